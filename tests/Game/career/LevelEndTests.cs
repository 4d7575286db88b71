/*
 * Checks how a career level ends: victory and its fare slip, failure, running out of fuel, and
 * leaving by next, restart or menu. Most tests load a level, skip the intro, call a method on G or
 * click its button, and then advance the clock to either side of a delay; Won does the common part
 * up to the open complete panel. Results are read from the stored preferences, the active panels
 * and the log lines. Some waits follow game time and stretch under a pause, while others follow
 * real time and go on at time scale zero, so each test stops the clock in the way that tells them
 * apart. A few tests at the end cover what is set at load, such as fuel, texture quality and view
 * distance.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

public class LevelEndTests
{
    /// <summary>
    /// Plays a level to its complete panel. The panel opens 4.5 s after showVictory, so the caller
    /// starts about 0.05 s into the slip. The caller owns the returned host and disposes of it.
    /// </summary>
    private static GameHost Won(CareerSetup setup)
    {
        var host = Host(setup);
        SkipIntro(host);
        G.showVictory();
        host.Run(4.55);
        Assert.True(G.completePanel!.activeSelf);
        return host;
    }

    /// <summary>
    /// Looked up through G on each use, so it is the slip of the scene loaded at that moment.
    /// </summary>
    private static slipDetails Slip => G.completePanel!.GetComponent<slipDetails>()!;
    private static string Typed(Text? t) => t!.text;

    [Fact]
    public void The_fare_is_paid_once_and_the_slip_shows_it()
    {
        using var host = Won(new CareerSetup { Level = 0, Cash = 50 });
        Assert.True(Slip.pan!.activeSelf);
        // About 1.35 s into the slip, just short of the payment at 1.4 s, so the stored sum is
        // still the starting 50.
        host.Run(1.3);
        Assert.Equal(50, host.Prefs.GetInt(PrefKeys.cash));
        host.Run(0.15); // 1.4 s after the slip started
        var fare = Slip.fare;
        Assert.InRange(fare, 1000, 1499);
        Assert.Equal(50 + fare, host.Prefs.GetInt(PrefKeys.cash));
        host.Run(10);
        Assert.Equal("$" + fare, Typed(Slip.fareTxt));
        Assert.Equal(50 + fare, host.Prefs.GetInt(PrefKeys.cash));
        // Showing the panel again pays nothing more.
        G.completePanel!.SetActive(false);
        G.completePanel.SetActive(true);
        host.Run(5);
        Assert.Equal(50 + fare, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void Fares_stay_within_their_range_over_many_levels()
    {
        var seen = new HashSet<int>();
        // No starting cash is given, so the stored sum is the fare itself. Twelve seeds draw from
        // 500 possible fares; asking for more than six different ones leaves room for a chance
        // repeat but catches a constant fare.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var host = Won(new CareerSetup { Seed = seed });
            host.Run(1.5);
            Assert.InRange(host.Prefs.GetInt(PrefKeys.cash), 1000, 1499);
            seen.Add(host.Prefs.GetInt(PrefKeys.cash));
        }
        Assert.True(seen.Count > 6, "fares vary");
    }

    /// <summary>
    /// The level is a zero-based index: 3 is the fourth level and still has two passengers, 4 is
    /// the fifth and has four.
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(3, "2")]
    [InlineData(4, "4")]
    [InlineData(9, "4")]
    public void The_slip_counts_two_passengers_up_to_level_four_and_four_after(int level, string passengers)
    {
        using var host = Won(new CareerSetup { Level = level, Unlocked = 9 });
        host.Run(6);
        Assert.Equal(passengers, Typed(Slip.passengerTxt));
        Assert.EndsWith("Km", Typed(Slip.distanceTxt));
        Assert.Matches(@"^\d\d:\d\d$", Typed(Slip.timeTxt));
    }

    /// <summary>
    /// 1.125 lies halfway and goes down to the even 1.12, where rounding half up would give 1.13;
    /// 1.135 goes up to the even 1.14. Trailing zeros are dropped, so zero reads "0Km".
    /// </summary>
    [Theory]
    [InlineData(1.25f, "1.25Km")]
    [InlineData(1.125f, "1.12Km")]
    [InlineData(1.135f, "1.14Km")]
    [InlineData(0f, "0Km")]
    [InlineData(12.3456f, "12.35Km")]
    public void The_distance_line_rounds_to_two_decimals_ties_to_even(float km, string line) =>
        Assert.Equal(line, slipDetails.DistanceLine(km));

    /// <summary>
    /// Seconds are cut, not rounded: 125.5 is 2 x 60 + 5.5 and reads 02:05, and 59.7 stays at
    /// 00:59. Minutes do not roll over into hours, so 3600 reads 60:00.
    /// </summary>
    [Theory]
    [InlineData(125.5f, "02:05")]
    [InlineData(59.7f, "00:59")]
    [InlineData(187f, "03:07")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    public void The_time_line_reads_minutes_and_seconds(float seconds, string line) =>
        Assert.Equal(line, slipDetails.TimeLine(seconds));

    [Fact]
    public void The_slip_types_its_lines_in_real_time_while_the_game_is_stopped()
    {
        using var host = Won(new CareerSetup { Level = 0 });
        // At time scale zero a wait in game time would never end, so both the payment and the
        // typing below have to run on real time.
        Time.timeScale = 0f;
        host.Run(1.5);
        Assert.True(host.Prefs.GetInt(PrefKeys.cash) >= 1000);
        host.Run(3.5);
        Assert.Equal("$" + Slip.fare, Typed(Slip.fareTxt));
    }

    /// <summary>
    /// The columns are the level played, the highest level stored before, and the one stored after.
    /// Only playing the stored highest raises it, as in 3, 3 to 4; replaying 3 with 5 stored leaves
    /// 5. Index 9 is the last level, so 9 stays 9.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 5, 5)]
    [InlineData(2, 5, 5)]
    [InlineData(9, 9, 9)]
    [InlineData(0, 0, 1)]
    [InlineData(8, 8, 9)]
    public void Completing_a_level_unlocks_the_next_only_from_the_highest(int level, int stored, int after)
    {
        using var host = Won(new CareerSetup { Level = level, Unlocked = stored });
        Assert.Equal(after, host.Prefs.GetInt(PrefKeys.levels));
    }

    [Theory]
    [InlineData(SceneNames.highway, PrefKeys.highwaylevels)]
    [InlineData(SceneNames.offroad, PrefKeys.offroadLevels)]
    public void Each_environment_unlocks_its_own_list(string scene, string key)
    {
        using var host = Won(new CareerSetup { Scene = scene, Level = 2, Unlocked = 2 });
        Assert.Equal(3, host.Prefs.GetInt(key));
        // The city's list keeps its 2 while the played scene's own key goes to 3.
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.levels));
    }

    [Fact]
    public void Free_roam_completion_unlocks_by_the_leftover_level_number()
    {
        // Free roam still carries the level number of the last career choice, and completing it
        // counts as completing that level: 3 with 3 stored gives 4.
        using var host = Won(new CareerSetup { Level = 3, Unlocked = 3, FreeRoam = true });
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.levels));
    }

    [Fact]
    public void The_complete_panel_stops_everything_else_and_logs_the_completion_after_two_and_a_half_seconds()
    {
        using var host = Host(new CareerSetup { Level = 6, Unlocked = 9 });
        SkipIntro(host);
        G.showVictory();
        host.Run(2);
        // Just above zero, so that the next step with the engine running empties the tank and
        // starts the out-of-fuel wait. That wait lasts 3 s and would end about 5 s after the
        // victory, half a second after the complete panel opens.
        G.fuel = 0.000001f;
        Vehicle.engineRunning = true;
        host.Step();
        Assert.True(G.isOnce); // the out-of-fuel wait runs
        // Brings the time since the victory just past 4.5 s, when the panel opens and the
        // out-of-fuel wait has still to finish.
        host.Run(2.55);
        Assert.True(G.completePanel!.activeSelf);
        Assert.Equal(RenderMode.ScreenSpaceCamera, G.myCanvas!.renderMode);
        Assert.False(G.musicObj!.activeSelf);
        Assert.Equal(0f, App.volume);
        // Long enough for both the 2.5 s completion event and the continue offer that would have
        // come if its routine were still running.
        host.Run(5);
        Assert.False(G.continuePanel!.activeSelf, "the out-of-fuel routine was stopped");
        // Events count levels from one, so index 6 is logged as 7. One completion gives three
        // lines: the event, the attribution event and the coloured line.
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: CareerMode_Hillwood_Lev_complete_7");
        Assert.Contains(host.LogLines, l => l.Text == "Attribution event af_CareerMode_Hillwood_Lev_complete_: CareerMode_Hillwood_Lev_complete_levelnum_7");
        Assert.Contains(host.LogLines, l => l.Text == "<color=cyan>CareerMode_Hillwood_Lev_complete_</color>7");
    }

    [Fact]
    public void Pressing_next_before_the_completion_is_logged_still_logs_the_level_completed()
    {
        using var host = Host(new CareerSetup { Level = 6, Unlocked = 9 });
        SkipIntro(host);
        // Opens the panel directly, which starts the 2.5 s wait for the event. Next is pressed at
        // 2 s, the event is due at 2.5 s and the new scene loads at 3 s, so the check at 2.6 s
        // falls between the last two.
        G.onComplete();
        host.Run(2);
        G.onNext(); // the next level loads a second later, after the event is due
        host.Run(0.6);
        Assert.Contains(host.LogLines, l => l.Text == "<color=cyan>CareerMode_Hillwood_Lev_complete_</color>7");
        // onNext raises the level number at once, so an event that read the number only when it
        // fired would report level 8.
        Assert.DoesNotContain(host.LogLines, l => l.Text == "<color=cyan>CareerMode_Hillwood_Lev_complete_</color>8");
    }

    /// <summary>
    /// Each time lies before the payment: Won leaves the slip about 0.05 s old, so even 1.3 s gives
    /// 1.35 s against the 1.4 s needed.
    /// </summary>
    public static TheoryData<string, double> EarlyButtons => new()
    {
        { "onNext", 0.1 }, { "onNext", 1.3 }, { "restart", 0.5 }, { "onMenu", 0.2 },
    };

    [Theory]
    [MemberData(nameof(EarlyButtons))]
    public void Leaving_the_complete_panel_before_the_fare_line_still_pays_the_fare_and_logs_the_completion(string button, double after)
    {
        using var host = Won(new CareerSetup { Level = 2, Unlocked = 9, Cash = 50 });
        host.Run(after);
        Assert.Equal(50, host.Prefs.GetInt(PrefKeys.cash));
        // The last arm takes "onMenu", and would take any other name added to the data as well.
        Action press = button switch { "onNext" => G.onNext, "restart" => G.restart, _ => G.onMenu };
        press();
        host.Run(3); // the next scene has loaded
        var paid = host.Prefs.GetInt(PrefKeys.cash) - 50;
        // The upper limit of the fare is exclusive and InRange is inclusive, hence the minus one:
        // 1499 is the highest fare.
        Assert.InRange(paid, slipDetails.FareMin, slipDetails.FareMaxExclusive - 1);
        // Exactly one line may match, so leaving early and the delayed event must not both log the
        // completion. It names level 3, for index 2, even after onNext has moved the number on.
        Assert.Single(host.LogLines, l => l.Text == "<color=cyan>CareerMode_Hillwood_Lev_complete_</color>3");
    }

    [Fact]
    public void A_fare_on_top_of_the_largest_sum_keeps_it_there()
    {
        // Only 100 below the largest int, while a fare is at least 1000. A plain sum would wrap
        // round to a negative number; the stored cash has to stop at the maximum.
        using var host = Won(new CareerSetup { Level = 0, Cash = int.MaxValue - 100 });
        host.Run(1.5);
        Assert.Equal(int.MaxValue, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void Pausing_holds_the_victory_banner()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        G.showVictory();
        host.Run(2);
        G.onPause();
        Assert.True(G.pausePanel!.activeSelf);
        Assert.Equal(0f, host.TimeScale);
        Assert.Equal(0f, App.volume);
        // The banner waits in game time, so 30 s under pause add nothing to the 2 s already
        // counted.
        host.Run(30);
        Assert.False(G.completePanel!.activeSelf);
        G.onResume();
        Assert.Equal(1f, host.TimeScale);
        Assert.Equal(1f, App.volume);
        Assert.True(G.gamePlayPanel!.activeSelf);
        // 2 + 2.4 = 4.4 s of game time, still short of the 4.5 s; the 0.15 s below pass it.
        host.Run(2.4);
        Assert.False(G.completePanel.activeSelf);
        host.Run(0.15);
        Assert.True(G.completePanel.activeSelf);
    }

    [Fact]
    public void With_sound_off_resume_and_the_drive_keep_the_volume_at_zero()
    {
        // A stored Sound of 1 means that sound is off. Resuming and continuing with half a tank
        // both lead back into play, so each is checked for turning the volume up again.
        using var host = Host(new CareerSetup { Level = 0, Sound = 1 });
        SkipIntro(host);
        G.StartEngine();
        host.Run(1.05);
        Assert.False(G.musicObj!.activeSelf);
        Assert.False(G.skipBtn!.activeSelf);
        Assert.Equal(0f, App.volume);
        G.onPause();
        G.onResume();
        Assert.Equal(0f, App.volume);
        G.continueWithHalfTank();
        Assert.Equal(0f, App.volume);
    }

    [Fact]
    public void Starting_the_engine_begins_the_music_and_lights_the_checkpoint_route()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        // Created inactive, so finding it active after StartEngine shows that the call switched it
        // on.
        var spawner = new GameObject("Spawner", levels_Things.instance!.transform, false);
        levels_Things.instance.checkpointSpawner = spawner;
        G.StartEngine();
        Assert.True(spawner.activeSelf);
        Assert.True(G.startEngine);
        // The route lights at once, but the music is looked for only after a second has passed.
        host.Run(1.05);
        Assert.True(G.musicObj!.activeSelf);
        Assert.Equal(1f, App.volume);
        Assert.Equal(Rickshaw.Scenes.CareerSceneKit.TrackNames[0], G.musicSrc!.clip!.name);
    }

    [Fact]
    public void A_failure_shows_the_effect_then_the_panel_after_four_and_a_half_real_seconds_even_while_paused()
    {
        using var host = Host(new CareerSetup { Level = 4 });
        SkipIntro(host);
        G.failed();
        Assert.True(G.failEffect!.activeSelf);
        Assert.Equal("5", G.failLevelTxt!.text);
        // Stops game time, so the panel can appear at 4.5 s only if the wait runs on real time.
        Time.timeScale = 0f;
        host.Run(4.4);
        Assert.False(G.failPanel!.activeSelf);
        host.Run(0.15);
        Assert.True(G.failPanel.activeSelf);
        Assert.False(G.failEffect.activeSelf);
        // failing logs no event of its own
        Assert.DoesNotContain(host.LogLines, l => l.Text.Contains("_fail_"));
    }

    [Theory]
    [InlineData(SceneNames.city)]
    [InlineData(SceneNames.highway)]
    public void Free_roam_logs_neither_fail_nor_complete_events(string scene)
    {
        using var host = Host(new CareerSetup { Scene = scene, FreeRoam = true });
        SkipIntro(host);
        Vehicle.engineRunning = true;
        G.fuel = 0.000001f;
        // Passes the 3 s between an empty tank and the continue offer.
        host.Run(3.2);
        Assert.True(G.continuePanel!.activeSelf);
        G.continueWithHalfTank();
        G.showVictory();
        // The panel needs 4.5 s and a completion event 2.5 s more, 7 s in all, so an event would
        // be in the log by now.
        host.Run(8);
        Assert.True(G.completePanel!.activeSelf);
        Assert.DoesNotContain(host.LogLines, l => l.Text.Contains("CareerMode_"));
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: gameplay_" + scene + "_freemode");
    }

    [Fact]
    public void Pausing_stretches_the_wait_before_the_continue_offer()
    {
        using var host = Host(new CareerSetup { Level = 0 });
        SkipIntro(host);
        Vehicle.engineRunning = true;
        G.fuel = 0.000001f;
        host.Run(2);
        G.onPause();
        host.Run(10);
        Assert.True(G.pausePanel!.activeSelf);
        Assert.False(G.continuePanel!.activeSelf);
        G.onResume();
        // 2 s before the pause and 0.9 s after it make 2.9 s of game time; the next 0.2 s pass the
        // 3 s limit. The 10 s under pause do not count.
        host.Run(0.9);
        Assert.False(G.continuePanel.activeSelf);
        host.Run(0.2);
        Assert.True(G.continuePanel.activeSelf);
        Assert.False(G.gamePlayPanel!.activeSelf);
    }

    [Fact]
    public void A_failure_in_free_roam_opens_its_own_panel_at_once()
    {
        using var host = Host(new CareerSetup { FreeRoam = true });
        SkipIntro(host);
        G.failed();
        Assert.True(G.freeModeFailPanel!.activeSelf);
        Assert.False(G.failEffect!.activeSelf);
        // Longer than the 4.5 s after which a career failure opens its panel, so that route was
        // not started as well.
        host.Run(6);
        Assert.False(G.failPanel!.activeSelf);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("complete")]
    [InlineData("restart")]
    public void Failing_completing_or_restarting_ends_a_rickshaw_trial(string how)
    {
        using var host = Host(new CareerSetup { Rickshaw = 2 });
        // The trial puts rickshaw 4 in the stored choice in place of 2; whichever way the level
        // ends, 2 has to be put back.
        Progress.BeginTrial(4);
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.currentPlayer));
        SkipIntro(host);
        switch (how)
        {
            case "fail": G.failed(); break;
            // Completion is given the time to open its panel, while failing and restarting are
            // checked straight after the call.
            case "complete": G.showVictory(); host.Run(4.55); break;
            default: G.restart(); break;
        }
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.False(Store_Controller.tryRikshaw);
    }

    [Fact]
    public void Next_loads_the_following_level_after_a_real_second()
    {
        using var host = Won(new CareerSetup { Level = 0 });
        // Kept because G follows the loaded scene: comparing with the old object shows whether the
        // reload has happened yet.
        var old = G;
        Assert.Equal(ClickOutcome.Clicked, host.Click("onNext"));
        Assert.Equal(1, UI_Controller.levelNum);
        Assert.True(G.loadingPanel!.activeSelf);
        Assert.Equal(0, G.vehicleCamera!.cameraMode);
        // The mask has one bit for each layer, and shifting 1 by the layer's number picks that bit
        // out, as layer 3 gives 8. A result other than zero means the camera draws the layer.
        Assert.NotEqual(0, G.mainCamera!.cullingMask & (1 << G.lensFlareLayer));
        // With game time stopped, only a wait in real time can load the next level.
        Time.timeScale = 0f;
        host.Run(0.95);
        Assert.Same(old, gameplay.instace);
        host.Run(0.1);
        Assert.NotSame(old, gameplay.instace);
        Assert.Equal(SceneNames.city, host.SceneName);
        Assert.True(G.levels[1].activeSelf);
        Assert.False(G.levels[0].activeSelf);
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: CareerMode_Hillwood_Lev_start_2");
    }

    /// <summary>
    /// The environments follow one another from city to offroad to highway, and then the menu.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.city, SceneNames.offroad)]
    [InlineData(SceneNames.offroad, SceneNames.highway)]
    [InlineData(SceneNames.highway, SceneNames.mainmenuOld)]
    public void Next_after_the_tenth_level_moves_on_and_the_menu_opens_on_the_modes(string scene, string then)
    {
        using var host = Won(new CareerSetup { Scene = scene, Level = 9, Unlocked = 9 });
        G.onNext();
        // One past the last index, 9, so this value must not be used to index the levels.
        Assert.Equal(10, gameplay.CurrentLevelIndex(scene));
        Assert.True(UI_Controller.isModeSelection);
        Assert.False(UI_Controller.isNext);
        host.Run(1.05);
        Assert.Equal(then, host.SceneName);
    }

    [Fact]
    public void Restart_reloads_the_level_and_skips_the_intro()
    {
        using var host = Won(new CareerSetup { Level = 3, Unlocked = 3 });
        G.restart();
        Assert.True(gameplay.isRestart);
        host.Run(1.05);
        // One step in the new scene lets the intro see the restart flag, skip itself and clear the
        // flag.
        host.Step();
        Assert.Equal(3, UI_Controller.levelNum);
        Assert.False(gameplay.isRestart);
        Assert.True(G.startEngine);
        Assert.True(G.levels[3].activeSelf);
        host.Run(4);
        Assert.False(G.skipBtn!.activeSelf);
    }

    [Theory]
    [InlineData(false, SceneNames.mainmenuOld)]
    [InlineData(true, SceneNames.mainmenu)]
    public void Menu_returns_at_once_to_the_menu_chosen_by_the_remote_switch(bool newMenu, string menu)
    {
        using var host = Host(new CareerSetup { Level = 0 });
        // The remote value is replaced before the menu button is pressed, since it selects the
        // menu scene to load.
        AnalyticsManager.instance!._BoleanValues = new[] { new BoleanValues { Name = "newMenu", value = newMenu } };
        SkipIntro(host);
        G.onPause();
        Assert.Equal(ClickOutcome.Clicked, host.Click("onMenu"));
        Assert.True(UI_Controller.isModeSelection);
        // One step is enough: unlike next and restart, the menu does not wait a second.
        host.Step();
        Assert.Equal(menu, host.SceneName);
    }

    /// <summary>
    /// The city's attribution title has no underscore at its end, while those of the highway and
    /// offroad do; the match is exact, so the difference must be kept. Null marks the free roam
    /// rows, which send no attribution event.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.city, 0, false, "CareerMode_Hillwood_Lev_start_1", "af_CareerMode_Hillwood_Lev_start", "CareerMode_Hillwood_Lev_start_levelnum_1")]
    [InlineData(SceneNames.highway, 4, false, "CareerMode_SouthPark_Lev_start_5", "af_CareerMode_SouthPark_Lev_start_", "CareerMode_SouthPark_Lev_start_levelnum_5")]
    [InlineData(SceneNames.offroad, 9, false, "CareerMode_CloudCity_Lev_start_10", "af_CareerMode_CloudCity_Lev_start_", "CareerMode_CloudCity_Lev_start_levelnum_10")]
    [InlineData(SceneNames.city, 3, true, "gameplay_city_freemode", null, null)]
    [InlineData(SceneNames.highway, 3, true, "gameplay_highway_freemode", null, null)]
    public void Level_start_events_carry_the_environment_and_the_level_number(string scene, int level, bool free, string name, string? title, string? value)
    {
        using var host = Host(new CareerSetup { Scene = scene, Level = level, FreeRoam = free });
        host.Step();
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: " + name);
        var attributions = host.LogLines.Where(l => l.Text.StartsWith("Attribution event")).Select(l => l.Text).ToList();
        if (title is null) Assert.Empty(attributions);
        else Assert.Equal(new[] { $"Attribution event {title}: {value}" }, attributions);
    }

    [Theory]
    [InlineData(SceneNames.city, 1, 1f)]
    [InlineData(SceneNames.city, 2, 0.4f)]
    [InlineData(SceneNames.offroad, 0, 1f)]
    [InlineData(SceneNames.highway, 5, 0.4f)]
    public void The_tank_starts_full_on_the_first_two_levels_and_as_authored_after(string scene, int level, float fuel)
    {
        using var host = Host(new CareerSetup { Scene = scene, Level = level });
        Assert.Equal(fuel, G.fuel);
        // Reads as: show must differ from "not offroad". In the city that test is true, so the
        // arrow must be hidden; offroad it is false, so the arrow must show.
        Assert.False(WayPointArrowMy.instance!.show == (scene != SceneNames.offroad));
    }

    [Fact]
    public void A_level_number_outside_the_scene_is_reported_not_thrown()
    {
        // Index 12 lies beyond the ten levels, 0 to 9. The warning counts from one and so names
        // level 13.
        using var host = Host(new CareerSetup { Level = 12 });
        host.Run(1);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("Level 13"));
    }

    /// <summary>
    /// Less memory gives a higher limit, which means coarser textures, and the audience appears
    /// only in the 4096 row.
    /// </summary>
    [Theory]
    [InlineData(1024, 2, false)]
    [InlineData(2048, 1, false)]
    [InlineData(4096, 0, true)]
    public void Device_memory_sets_texture_quality_and_the_heavy_decorations(int memory, int limit, bool audience)
    {
        var store = new MemoryPreferenceStore();
        // The host is put together here so that the device profile is in place before the scene
        // loads and reads it.
        using var host = new GameHost(new HostOptions
        {
            Prefs = store,
            Device = new DeviceProfile { systemMemorySize = memory },
            StaticAssemblies = Rickshaw.Scenes.GameSetup.StaticAssemblies,
            RegisterScenes = r => r.Add(SceneNames.city, () => Build(new CareerSetup())),
        });
        host.Load(SceneNames.city);
        Assert.Equal(limit, App.Quality.masterTextureLimit);
        Assert.Equal(audience, G.audienceObject!.activeSelf);
    }

    /// <summary>
    /// The first row meets all the conditions and sees 250 far. Each other row misses one: too
    /// little memory, too low a shader level, or a listed model that gets 150 although its memory
    /// and shader level are high enough.
    /// </summary>
    [Theory]
    [InlineData(4096, 45, "Desktop", 250f)]
    [InlineData(2048, 45, "Desktop", 150f)]
    [InlineData(4096, 40, "Desktop", 150f)]
    [InlineData(4096, 50, "samsung SM-G610F", 150f)]
    public void Weak_devices_see_less_far_in_the_cloud_city(int memory, int shader, string model, float far)
    {
        using var host = new GameHost(new HostOptions
        {
            Prefs = new MemoryPreferenceStore(),
            Device = new DeviceProfile { systemMemorySize = memory, graphicsShaderLevel = shader, deviceModel = model },
            StaticAssemblies = Rickshaw.Scenes.GameSetup.StaticAssemblies,
            RegisterScenes = r => r.Add(SceneNames.offroad, () => Build(new CareerSetup { Scene = SceneNames.offroad })),
        });
        host.Load(SceneNames.offroad);
        Assert.Equal(far, G.mainCamera!.farClipPlane);
    }

    [Fact]
    public void The_speedometer_shows_whole_kilometres_with_separators()
    {
        using var host = Host(new CareerSetup());
        SkipIntro(host);
        // Velocity is in metres per second, so dividing by 3.6 makes this 1234.6 km/h, which is
        // shown rounded as 1,235.
        Ride.GetComponent<Rigidbody>()!.velocity = new System.Numerics.Vector3(1234.6f / 3.6f, 0, 0);
        host.Step();
        Assert.Equal("1,235", G.playerSpeedText!.text);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_setting()
    {
        using var host = Host(new CareerSetup());
        G.rateUs();
        // Compares the whole list, so one press must open exactly one page.
        Assert.Equal(new[] { "https://example.com/rickshaw/store" }, host.Engine.App.OpenedUrls);
    }
}
