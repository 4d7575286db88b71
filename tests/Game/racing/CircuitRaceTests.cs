/*
 * Runs the circuit race scenes and checks results, rewards, panels, driving, nitro, track objects
 * and device settings. Race starts a level through GameSetup, and B then gives access to what the
 * scene built: player, racers, race, controller and track. Tests about the result skip the driving
 * by setting a rank and starting the controller's completed coroutine through Finish; tests about
 * objects place the player on them with DriveInto or by hand. The autopilot and knockout tests
 * play a race out in full. Time passes only when a test calls Step, Run or RunUntil, so the waits
 * in seconds are part of what is tested.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Scenes.Racing;
using Rickshaw.Tests.Scenes.menu;
using Xunit;

namespace Rickshaw.Tests.Game.racing;

public class CircuitRaceTests
{
    /// <summary>
    /// The scene comes from the level's row in RaceTable, snow or green, unless one is given.
    /// Without autopilot the player's rickshaw gets no input except what the test presses. The
    /// single Step lets the scene start before B is used.
    /// </summary>
    private static GameHost Race(int level, string? scene = null, Action<MemoryPreferenceStore>? prefs = null, DeviceProfile? device = null, bool autopilot = false)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var s = scene ?? (RaceSceneController.RaceTable[level].Snow ? SceneNames.CarRace : SceneNames.CarRaceGreen);
        var host = GameSetup.StartLevel(new LevelChoice(s, level) { Autopilot = autopilot }, new HostOptions { Prefs = store, Device = device });
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up again at each use, so it gives the scene built last. Race has to run first, as
    /// there is nothing to return before.
    /// </summary>
    private static RaceBuilt B => RaceScene.Last!;

    // Puts the player's rickshaw where a trigger is (a little off it) and lets the physics notice.
    private static GameObject DriveInto(GameHost host, string name, Vector3 offset)
    {
        var target = host.Find(name)!;
        B.player.transform.position = target.transform.position + offset;
        // Setting the position only moves the rickshaw; the trigger is noticed when physics runs,
        // so a few frames must pass before the result can be checked.
        host.Step(6);
        return target;
    }

    // The race ends for the player in the given place, as the framework reports it.
    private static void Finish(GameHost host, int rank)
    {
        host.Step();
        B.player.rank = rank;
        // The rank is set right before the start, leaving no frame between in which it could be
        // worked out again. A coroutine runs at once up to its first wait, which is why callers
        // can check cash and unlocked levels straight after this.
        B.controller.StartCoroutine(B.controller.completed());
    }

    [Theory]
    [InlineData(4, 5, 4, 5)] // 5th of 6 still wins, and unlocks the next level
    [InlineData(2, 1, 5, 5)] // an older level pays but unlocks nothing
    [InlineData(9, 2, 9, 9)] // the last level never raises the count beyond 9
    public void A_finish_above_last_place_pays_1000_and_moves_on(int level, int rank, int unlockedBefore, int unlockedAfter)
    {
        // The 30 already in cash shows that the prize is added and does not replace the sum: 30 +
        // 1000 = 1030.
        using var host = Race(level, prefs: p => { p.SetInt(PrefKeys.RacingLevels, unlockedBefore); p.SetInt(PrefKeys.cash, 30); });
        Finish(host, rank);
        Assert.Equal(1030, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(unlockedAfter, host.Prefs.GetInt(PrefKeys.RacingLevels));
        // The chosen level moves on even after an old level or the last one, where it becomes 10.
        // Only the unlocked count stops at 9.
        Assert.Equal(level + 1, UI_Controller.racingLevelnum);
        Assert.True(B.race.victoryEffect!.activeSelf);
        Assert.True(B.controller.NextButton!.activeSelf);
        Assert.False(B.controller.RetryButton!.activeSelf);
        // The victory effect lasts three seconds, then gives way to the result panel. With the 2.6
        // seconds below, the gift panel is up 5.65 seconds after the finish.
        host.Run(3.05);
        Assert.False(B.race.victoryEffect.activeSelf);
        Assert.True(B.race.raceCompletePanel!.activeSelf);
        // A won race is a completed level: the gift panel comes up over the result and counts it once.
        Assert.False(host.Shown("giftPanel"));
        host.Run(2.6);
        Assert.True(host.Shown("giftPanel"));
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
        host.Walk("ClosePopUp_giftPanel");
        // Next has to take the click again once the gift panel is closed.
        Assert.True(host.Click("Next") == ClickOutcome.Clicked);
    }

    [Fact]
    public void The_gift_panel_comes_up_over_every_button_of_the_result()
    {
        using var host = Race(1);
        Finish(host, 1);
        // Just past the 5.65 seconds the gift panel needs after a win.
        host.Run(5.7);
        var gift = host.Find("giftPanel")!;
        Assert.NotNull(gift);
        // Asks for the result buttons that can still be reached while the gift panel is up. None
        // may be, or a press beside the gift could leave the scene under it. After closing,
        // menuButton must be reachable again, which shows that the empty list was due to the
        // cover.
        Assert.Empty(host.ButtonsReachedBeside(B.race.raceCompletePanel!, gift));
        host.Walk("ClosePopUp_giftPanel");
        Assert.Contains("menuButton", host.ButtonsReachedBeside(B.race.raceCompletePanel!, gift));
    }

    [Fact]
    public void Last_place_pays_nothing_and_offers_a_retry()
    {
        using var host = Race(4, prefs: p => p.SetInt(PrefKeys.RacingLevels, 4));
        // 6th of 6 is the only place that does not win. The level to play stays at 4, so Retry
        // runs the same one.
        Finish(host, 6);
        host.Run(3.05);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.RacingLevels));
        Assert.Equal(4, UI_Controller.racingLevelnum);
        Assert.True(B.race.raceCompletePanel!.activeSelf);
        Assert.True(B.controller.RetryButton!.activeSelf);
        Assert.False(B.controller.NextButton!.activeSelf);
        // Waits as long as a win needs to bring up the gift panel, so its absence means it is not
        // coming, not that it is late.
        host.Run(2.6);
        Assert.False(host.Shown("giftPanel"));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.XP));
    }

    [Fact]
    public void Next_after_a_win_plays_the_following_level_with_its_setting()
    {
        using var host = Race(4, prefs: p => p.SetInt(PrefKeys.RacingLevels, 4));
        Finish(host, 3);
        host.Run(3.1);
        host.Click("Next");
        // The click writes the settings of level 5 and shows its details at once; the scene itself
        // changes three seconds later. 2.9 and 0.2 seconds fall on either side of that, and the
        // change from green to snow proves that the new level's own scene is loaded.
        Assert.True(B.hud.trackDetailsPanel.activeSelf);
        Assert.Equal("Elimination", host.Prefs.GetString(PrefKeys.RaceType));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Laps));
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.Opponents));
        host.Run(2.9);
        Assert.Equal(SceneNames.CarRaceGreen, host.SceneName);
        host.Run(0.2);
        Assert.Equal(SceneNames.CarRace, host.SceneName);
        Assert.True(UI_Controller.snowMode);
    }

    [Fact]
    public void Next_after_winning_the_last_level_goes_to_the_main_menu()
    {
        using var host = Race(9);
        Finish(host, 1);
        host.Run(3.1);
        // Level 10 does not exist, since the list ends at 9, so Next has no race to load and leads
        // to the menu.
        Assert.Equal(10, UI_Controller.racingLevelnum);
        host.Click("Next");
        host.Step(2);
        Assert.Equal(SceneNames.mainmenu, host.SceneName);
    }

    [Fact]
    public void The_elimination_countdown_counts_three_seconds_and_stops_at_the_race_end()
    {
        using var host = Race(2);
        Assert.Equal(RaceType.Elimination, B.race.raceType);
        var text = B.controller.eliminationsCounterText!;
        // Started by hand here, so the test need not wait for the race to reach an elimination.
        B.controller.eliminationCounterFuntion();
        Assert.Equal("3", text.text);
        host.Run(1.05);
        Assert.Equal("2", text.text);
        Finish(host, 2);
        Assert.Equal("", text.text);
        // Three more seconds outlast what was left of the count. A countdown still running would
        // write its next number over the empty text.
        host.Run(3);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void The_on_screen_pedals_and_steering_buttons_drive_the_players_rickshaw()
    {
        using var host = Race(0);
        // Waits for the start, since engines are off during the count and the pedal would move
        // nothing.
        Assert.True(host.RunUntil(() => B.race.state == RaceState.Racing, 20), "the race starts");
        var v = B.player.vehicle!;
        // Both presses are never released, so pedal and steering stay held for the whole 1.5
        // seconds. Left is the negative side of steerInput.
        host.Find("gasPedal")!.GetComponent<PointerArea>()!.PointerDown(Vector2.Zero);
        host.Find("steerLeft")!.GetComponent<PointerArea>()!.PointerDown(Vector2.Zero);
        host.Run(1.5);
        Assert.Equal(1f, v.throttleInput);
        Assert.True(v.steerInput < 0f, "steering left");
        Assert.True(v.speed > 10f, $"moving off at {v.speed} km/h");
    }

    [Fact]
    public void Nitro_boosts_drains_a_full_bar_in_twenty_seconds_and_ends_when_bar_one_is_empty()
    {
        using var host = Race(0);
        var c = B.controller;
        var v = B.player.vehicle!;
        // With empty bars the button does nothing: no draining and no higher top speed.
        c.NOS();
        Assert.False(c.isFillReducing);
        Assert.Equal(RaceSceneController.RaceSpeed, v.maxspeed);
        foreach (var bar in c.fillImagNitro) bar.fillAmount = 1f;
        c.NOS();
        Assert.Equal(RaceSceneController.NitroSpeed, v.maxspeed);
        Assert.Equal(1f, c.NOSEffect!.alpha);
        // A full bar lasts twenty seconds, so it loses 0.05 a second and stands at 0.9 after two.
        host.Run(2);
        Assert.InRange(c.fillImagNitro[1].fillAmount, 0.89f, 0.91f);
        // 0.01 lasts 0.2 seconds at that rate, well inside the half second below. Only the bar at
        // index 1 is lowered, which shows that this one ends the boost while the others still hold
        // some.
        c.fillImagNitro[1].fillAmount = 0.01f;
        host.Run(0.5);
        Assert.False(c.isFillReducing);
        Assert.Equal(RaceSceneController.RaceSpeed, v.maxspeed);
        Assert.Equal(0f, c.NOSEffect.alpha);
    }

    [Fact]
    public void Pausing_with_an_empty_nitro_bar_stays_paused()
    {
        using var host = Race(0);
        host.Click("onPause");
        // Several frames pass while paused, so code that runs each frame and sets the time scale
        // back to 1 would be caught here.
        host.Step(5);
        Assert.Equal(0f, host.TimeScale);
        host.Click("onResume");
        host.Step();
        Assert.Equal(1f, host.TimeScale);
    }

    [Fact]
    public void Driving_through_a_nitro_pickup_fills_the_bars_and_the_pickup_comes_back_five_seconds_later()
    {
        using var host = Race(0);
        var pickup = host.Find("NitroPickups")!.transform.GetChild(0).gameObject;
        var rickshaw = B.player.transform;
        host.Run(1);
        rickshaw.position = pickup.transform.position;
        host.Step(6);
        // Makes sure the rickshaw is still at the pickup, so a failure below points to the pickup
        // and not to the placing.
        Assert.True(Vector3.Distance(rickshaw.position, pickup.transform.position) < 2f, $"{rickshaw.position} {pickup.transform.position}");
        Assert.True(B.controller.isNitro);
        Assert.All(B.controller.fillImagNitro, b => Assert.Equal(1f, b.fillAmount));
        Assert.False(pickup.activeSelf);
        // Standing in it when it comes back would take it again.
        rickshaw.position += B.track.right[0] * 20f;
        host.Run(5.1);
        Assert.True(pickup.activeSelf);
    }

    [Fact]
    public void Driving_into_a_snowman_bursts_it_and_a_brake_zone_holds_the_boost_lower()
    {
        using var host = Race(0);
        var man = DriveInto(host, "snowMan0", new Vector3(0, 0.5f, 0));
        // The snowman's object stays and only its renderers are switched off, unlike a hen, whose
        // whole object is deactivated.
        Assert.All(man.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
        Assert.True(B.controller.snowBreakPartilces!.activeSelf);
        // The burst particles are switched off again after two seconds.
        host.Run(2.1);
        Assert.False(B.controller.snowBreakPartilces.activeSelf);

        // On nitro, a brake zone before a bend holds the boost a little lower.
        foreach (var bar in B.controller.fillImagNitro) bar.fillAmount = 1f;
        B.controller.NOS();
        var zone = host.Find("brakeZone")!;
        // Takes the zone's rotation too, so the rickshaw stands along the track. The zone is
        // tested with nitro running, as it sets the top speed of a boost.
        B.player.transform.SetPositionAndRotation(zone.transform.position, zone.transform.rotation);
        host.Step(6);
        Assert.Equal(MyBrakeZone.InsideSpeed, B.player.vehicle!.maxspeed);
        // 40 to the side is out of the zone, and leaving it brings the higher of the two boost
        // speeds back.
        B.player.transform.position += zone.transform.right * 40f;
        host.Step(6);
        Assert.Equal(MyBrakeZone.OutsideSpeed, B.player.vehicle.maxspeed);
    }

    [Fact]
    public void A_tyre_stack_hit_by_the_player_is_knocked_loose()
    {
        using var host = Race(0);
        // Checked before the hit, because a stack that was loose from the start would pass the
        // last check without being touched.
        Assert.True(host.Find("tyreStack0")!.GetComponent<Rigidbody>()!.isKinematic);
        var stack = DriveInto(host, "tyreStack0", new Vector3(0, 0.6f, 1.2f));
        Assert.False(stack.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void Hens_on_the_green_track_flutter_off_when_the_player_comes_through()
    {
        using var host = Race(1);
        var hen = DriveInto(host, "hen0", new Vector3(0, 0.5f, 0));
        Assert.False(hen.activeSelf);
        Assert.True(B.controller.featherparticles!.activeSelf);
    }

    /// <summary>
    /// Memory alone sets the texture limit: up to 1024 gives 2, up to 2048 gives 1, more gives 0.
    /// The long view of 400 needs three things at once: more than 2048 of memory, a shader level
    /// above 40, and a model that is not singled out by name. The fourth row fails on the shader
    /// level and the last on the model, in spite of plenty of memory.
    /// </summary>
    [Theory]
    [InlineData(1024, 45, "Desktop", 2, 150f)]
    [InlineData(2048, 45, "Desktop", 1, 150f)]
    [InlineData(2049, 41, "Desktop", 0, 400f)]
    [InlineData(4096, 40, "Desktop", 0, 150f)]
    [InlineData(8192, 45, "samsung SM-G610F", 0, 150f)]
    public void Texture_size_and_view_distance_follow_the_device(int memory, int shaderLevel, string model, int textureLimit, float farClip)
    {
        using var host = Race(0, device: new DeviceProfile { systemMemorySize = memory, graphicsShaderLevel = shaderLevel, deviceModel = model });
        Assert.Equal(textureLimit, host.Engine.Quality.masterTextureLimit);
        Assert.Equal(farClip, B.controller.raceCamera!.farClipPlane);
        // Snow and the high-quality objects follow the same decision as the view distance, so one
        // flag covers both.
        var weak = farClip < 400f;
        Assert.Equal(!weak, B.controller.snow!.activeSelf);
        Assert.Equal(!weak, B.controller.highQualityVariable!.activeSelf);
    }

    [Fact]
    public void The_player_starts_at_the_back_of_the_grid_and_the_count_holds_everyone()
    {
        using var host = Race(0);
        Assert.Equal(6, B.player.rank);
        Assert.All(B.racers, r => Assert.False(r.vehicle!.engineRunning));
        // 1.5 seconds before the count and three for the count itself, with 0.1 to spare. Until
        // then no engine runs, so nobody can leave early.
        host.Run(1.5 + 3.1);
        Assert.Equal(RaceState.Racing, B.race.state);
        Assert.All(B.racers, r => Assert.True(r.vehicle!.engineRunning));
    }

    [Fact]
    public void A_steering_key_held_at_racing_speed_turns_without_spinning()
    {
        using var host = Race(0);
        // The other racers are taken out so that a bump cannot cause or stop a spin.
        foreach (var r in B.racers) if (!r.isPlayer) r.gameObject.SetActive(false);
        // Just past the 4.6 seconds the start takes, so the throttle below acts for its full six
        // seconds.
        host.Run(4.7);
        host.Axis("Vertical", 1);
        host.Run(6);
        Assert.True(B.player.vehicle!.speed > 120f);
        host.Axis("Horizontal", 1);
        var yaw = 0f;
        for (var f = 0; f < 150; f++)
        {
            // The key is held for 90 frames and released for the last 60, because a spin can also
            // begin when the steering swings back. The highest turn rate over the whole stretch
            // counts, in either direction.
            if (f == 90) host.Axis("Horizontal", 0);
            host.Step();
            yaw = MathF.Max(yaw, MathF.Abs(B.player.vehicle.rigid.angularVelocity.Y));
        }
        Assert.True(yaw < 2f, $"spun at {yaw} rad/s");
        Assert.True(B.player.vehicle.speed > 120f, "kept its speed");
    }

    [Fact]
    public void Only_the_levels_own_dressing_is_shown()
    {
        using var host = Race(6);
        for (var n = 0; n < B.controller.levels.Length; n++) Assert.Equal(n == 6, B.controller.levels[n].levelObject!.activeSelf);
    }

    [Fact]
    public void The_autopilot_wins_the_first_race_cleanly_against_five_computer_drivers()
    {
        // The limits of 200 and 120 only stop the test if a race never ends. No result is set by
        // hand here: cash, unlocked level and best time come from the race itself.
        using var host = Race(0, autopilot: true);
        Assert.True(host.RunUntil(() => B.race.state == RaceState.Complete, 200));
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.RacingLevels));
        Assert.True(host.Prefs.HasKey(PrefKeys.BestTime(SceneNames.CarRace)));
        // Everyone else finishes too, and nobody had to be put back on the track.
        Assert.True(host.RunUntil(() => B.race.finishedCount == 6, 120));
        // A respawn would mean that a racer got stuck or left the track, even if it finished
        // later.
        Assert.All(B.racers, r => Assert.Equal(0, r.respawns));
    }

    [Fact]
    public void An_idle_player_is_knocked_out_after_the_first_lap_of_a_lap_knockout()
    {
        using var host = Race(1);
        Assert.Equal(RaceType.LapKnockout, B.race.raceType);
        // The player never moves, so the others complete lap 1 and the player, last of six, is
        // out.
        Assert.True(host.RunUntil(() => B.player.knockedOut, 200));
        Assert.All(B.racers, r => Assert.True(r.isPlayer || r.lap >= 1));
        Assert.Equal(6, B.player.rank);
        host.Run(3.1);
        // A knockout leads to the fail panel, whereas finishing last leads to the result panel
        // with Retry. Neither pays nor unlocks anything.
        Assert.True(B.race.failPanel!.activeSelf);
        Assert.False(B.race.raceCompletePanel!.activeSelf);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.RacingLevels));
    }
}
