/*
 * Walks the menu from the main panel to the gameplay scenes by button name, then checks the loaded
 * scene and the choices left behind. Those choices travel in two ways, as static fields on
 * UI_Controller and as stored preferences, so a test may have to look at both. Most routes run in
 * both layouts, with two small helpers adding the confirm button where the layout needs it. The
 * later tests cover the ways back: returning from a level, leaving the garage, and the timing of
 * the play and back buttons.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>Every way from the main panel to a gameplay scene, in both layouts, by clicking the buttons.</summary>
public class MenuPathTests
{
    // In "mainmenu" a tap highlights and a confirm button acts; in "mainmenuOld" the tap acts.
    private static string[] Mode(bool twoStep, string button) => twoStep ? new[] { button, "SelectMode" } : new[] { button };
    /// <summary>
    /// Builds the clicks for one choice. With twoStep, "SelectCityMode_0" and "selectCarrierMode"
    /// are both pressed; without it the confirm name is dropped, because that layout acts on the
    /// first tap.
    /// </summary>
    private static string[] Confirmed(bool twoStep, string button, string confirm) => twoStep ? new[] { button, confirm } : new[] { button };

    /// <summary>
    /// Columns are layout, environment button, environment index and expected scene. The index also
    /// picks the preference key, the level button and the static field in the test, so it must
    /// agree with the button on its row.
    /// </summary>
    public static TheoryData<bool, string, int, string> CareerCases() => new()
    {
        { true, "SelectCityMode_0", 0, SceneNames.city },
        { false, "SelectCityMode_0", 0, SceneNames.city },
        { true, "selectOffroadMode_1", 1, SceneNames.offroad },
        { false, "selectOffroadMode_1", 1, SceneNames.offroad },
        { true, "SelectHighwayMode_2", 2, SceneNames.highway },
        { false, "SelectHighwayMode_2", 2, SceneNames.highway },
    };

    [Theory]
    [MemberData(nameof(CareerCases))]
    public void Career_environment_and_level_lead_to_its_scene_with_the_level_chosen(bool twoStep, string envButton, int env, string scene)
    {
        var key = env switch { 0 => PrefKeys.levels, 1 => PrefKeys.offroadLevels, _ => PrefKeys.highwaylevels };
        // Only the stem of the button name; the level number is added when it is clicked, giving
        // "selectLevel_3" for the city.
        var setter = env switch { 0 => "selectLevel", 1 => "selectOffroadLevel", _ => "SelectHighwayLevel" };
        // The progress value has to be in the store before the game starts, which is why it goes
        // through the callback of Menu.
        using var host = Menu(twoStep, p => p.SetInt(key, 4));
        host.Walk("PlayButtonClicked");
        host.Walk(Mode(twoStep, "SelectCareerMode_0"));
        host.Walk(Confirmed(twoStep, envButton, "selectCarrierMode"));
        host.Walk(setter + "_3");
        Assert.True(host.Shown("storePanel"));
        host.Play();

        Assert.Equal(scene, host.SceneName);
        // Each environment keeps its level in a field of its own, so the check reads the one that
        // belongs to env.
        var level = env switch { 0 => UI_Controller.levelNum, 1 => UI_Controller.offroadLevelNum, _ => UI_Controller.highwayLevelNum };
        Assert.Equal(3, level);
        // The highway scene serves both career and free roam, so the scene name alone cannot tell
        // them apart; these flags do.
        Assert.Equal(env == 2, UI_Controller.highwayMode);
        Assert.False(UI_Controller.freeMode);
        Assert.False(UI_Controller.highwayFreeMode);
    }

    [Theory]
    [InlineData(true, 0, SceneNames.city)]
    [InlineData(false, 0, SceneNames.city)]
    [InlineData(true, 1, SceneNames.highway)]
    [InlineData(false, 1, SceneNames.highway)]
    public void Free_roam_loads_its_city_with_the_right_flag(bool twoStep, int env, string scene)
    {
        using var host = Menu(twoStep);
        host.Walk("PlayButtonClicked");
        host.Walk(Mode(twoStep, "selectFreeMode_4"));
        // Both environments share the confirm button SelectFreeMode. Highway in two steps is
        // therefore SelectHighway_FreeMode_1 followed by SelectFreeMode.
        host.Walk(Confirmed(twoStep, env == 0 ? "SelectCity_Freemode_0" : "SelectHighway_FreeMode_1", "SelectFreeMode"));
        Assert.True(host.Shown("storePanel"));
        host.Play();

        Assert.Equal(scene, host.SceneName);
        // The city and highway scenes are also used by the career, so one free-roam flag must be
        // set and the other flags left off.
        Assert.Equal(env == 0, UI_Controller.freeMode);
        Assert.Equal(env == 1, UI_Controller.highwayFreeMode);
        Assert.False(UI_Controller.highwayMode);
    }

    /// <summary>
    /// Columns are level, race type, laps and track scene. The track follows neither the race type
    /// nor a strict alternation: Lap Knockout runs on CarRaceGreen at level 2 but on CarRace at
    /// level 6, and levels 3 and 4 share a track.
    /// </summary>
    public static TheoryData<int, string, int, string> RaceTable() => new()
    {
        { 0, "Circuit", 1, SceneNames.CarRace },
        { 1, "Lap Knockout", 2, SceneNames.CarRaceGreen },
        { 2, "Elimination", 1, SceneNames.CarRace },
        { 3, "Circuit", 2, SceneNames.CarRaceGreen },
        { 4, "Circuit", 2, SceneNames.CarRaceGreen },
        { 5, "Elimination", 1, SceneNames.CarRace },
        { 6, "Lap Knockout", 2, SceneNames.CarRace },
        { 7, "Circuit", 2, SceneNames.CarRaceGreen },
        { 8, "Circuit", 2, SceneNames.CarRace },
        { 9, "Circuit", 2, SceneNames.CarRaceGreen },
    };

    [Theory]
    [MemberData(nameof(RaceTable))]
    public void Each_racing_level_writes_its_race_and_loads_its_track(int level, string raceType, int laps, string scene)
    {
        // The two layouts take turns so both walk the table.
        var twoStep = level % 2 == 0;
        // Even levels run in the two-step layout and odd ones in the one-tap layout, so a given
        // level is tried in just one of them.
        using var host = Menu(twoStep, p => p.SetInt(PrefKeys.RacingLevels, 9));
        host.Walk("PlayButtonClicked");
        host.Walk(Mode(twoStep, "SelectRacingMode_1"));
        host.Walk(Confirmed(twoStep, "selectMRacingLevel_" + level, "selectedMRacingLevel"));
        Assert.True(host.Shown("TrackDetailsPanel"));
        // The panel shows the type in capitals, "LAP KNOCKOUT", while the preference checked below
        // keeps "Lap Knockout".
        Assert.Equal(raceType.ToUpperInvariant(), host.Component<Text>("trackDetails").text);
        // Racing has a details panel between the level list and the garage, so one more click is
        // needed before Play.
        host.Walk("ShowPanel_storePanel");
        host.Play();

        Assert.Equal(scene, host.SceneName);
        Assert.Equal(raceType, host.Prefs.GetString(PrefKeys.RaceType));
        Assert.Equal(laps, host.Prefs.GetInt(PrefKeys.Laps));
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.Opponents));
        Assert.Equal(level, UI_Controller.racingLevelnum);
        // The two track flags exclude each other and must match the scene that was loaded.
        Assert.Equal(scene == SceneNames.CarRace, UI_Controller.snowMode);
        Assert.Equal(scene == SceneNames.CarRaceGreen, UI_Controller.greenMode);
    }

    /// <summary>
    /// Kind 3 runs in both layouts because it alone takes the detour through the traffic panel; the
    /// other kinds run in one layout each.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 3)]
    public void Endless_kind_and_road_lead_to_the_endless_highway(bool twoStep, int kind)
    {
        using var host = Menu(twoStep);
        host.Walk("PlayButtonClicked");
        host.Walk(Mode(twoStep, "SelectEndlessMode_2"));
        host.Walk(Confirmed(twoStep, "SelectModeForEndless_" + kind, "EndlessModeSelected"));
        // The kind is stored as soon as it is confirmed, before a road has been chosen.
        Assert.Equal(kind, host.Prefs.GetInt(PrefKeys.SelectedModeIndex));
        if (kind == 3)
        {
            // Only the free kind asks for the traffic density first.
            Assert.True(host.Shown("trafficDensityPanel"));
            Assert.False(host.Shown("EnvForEndless"));
            // The density already has a value when the panel opens, without the player touching
            // it.
            Assert.Equal(2.0f, host.Prefs.GetFloat(PrefKeys.traffic));
            host.Walk("ShowPanel_EnvForEndless");
        }
        else Assert.False(host.Shown("trafficDensityPanel"));
        Assert.True(host.Shown("EnvForEndless"));
        host.Walk(Confirmed(twoStep, "SelectEnvForEndless_2", "EndlessEnvSelected"));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.SelectedEnvIndex));
        host.Play();
        Assert.Equal(SceneNames.HighwaySunny, host.SceneName);
        // The real road in the chosen kind and environment, not a stand-in.
        Assert.Null(host.Find("comingSoonPanel"));
        // The cast ties the button's number to the order of the EndlessMode values, so reordering
        // that enum breaks this match.
        Assert.Equal((EndlessMode)kind, EndlessGameplay.instance!.mode);
        Assert.Equal(2, EndlessRoad.instance!.environmentIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stunt_goes_straight_to_the_garage(bool twoStep)
    {
        using var host = Menu(twoStep);
        host.Walk("PlayButtonClicked");
        host.Walk(Mode(twoStep, "SelectStuntFunMode_3"));
        // No environment or level list comes between the mode and the garage.
        Assert.True(host.Shown("storePanel"));
        host.Play();
        Assert.Equal(SceneNames.StuntFun, host.SceneName);
    }

    [Fact]
    public void The_passenger_race_has_its_own_list_and_scene()
    {
        using var host = Menu(true, p => p.SetInt(PrefKeys.multiPlayerLevels, 2));
        // SelectMultiPlayerMode opens its list on the first tap even in the two-step layout, so no
        // SelectMode follows it; the level still needs its confirm.
        host.Walk("PlayButtonClicked", "SelectMultiPlayerMode", "selectMultiPlayerLevel_2", "selectedMultiPlayerLevel");
        host.Play();
        Assert.Equal(SceneNames.multiPlayer, host.SceneName);
        Assert.Equal(2, UI_Controller.multiPlayerLevelNum);
    }

    [Fact]
    public void In_the_two_step_layout_a_tap_only_moves_the_highlight_until_confirmed()
    {
        using var host = Menu(true);
        host.Walk("PlayButtonClicked", "SelectRacingMode_1");
        Assert.True(host.Shown("modePanel"));
        Assert.False(host.Shown("racingLevelsPanel"));
        Assert.True(host.Shown("SelectRacingMode_1Highlight"));
        // The highlight has to leave the other card, or two modes would look chosen.
        Assert.False(host.Shown("SelectCareerMode_0Highlight"));
        host.Walk("SelectMode");
        Assert.True(host.Shown("racingLevelsPanel"));
    }

    [Fact]
    public void In_the_one_tap_layout_racing_opens_at_once_and_there_is_no_confirm_button()
    {
        using var host = Menu(false);
        host.Walk("PlayButtonClicked", "SelectRacingMode_1");
        Assert.True(host.Shown("racingLevelsPanel"));
        // FindAny also finds hidden objects, so null means that this scene has no such button at
        // all, and not just that it is out of sight.
        Assert.Null(host.FindAny("SelectMode"));
        Assert.Null(host.FindAny("SelectRacingMode_1Highlight"));
    }

    [Fact]
    public void Backing_out_of_cloud_city_and_choosing_hillwood_plays_the_city()
    {
        using var host = Menu(true);
        // Confirming the offroad environment records a choice that the way back has to undo. If it
        // lingered, the city level picked later would load the offroad scene.
        host.Walk("PlayButtonClicked", "SelectCareerMode_0", "SelectMode", "selectOffroadMode_1", "selectCarrierMode");
        Assert.True(host.Shown("offroadLevelsPanel"));
        host.Walk("notOffroad");
        Assert.True(host.Shown("envPanel"));
        host.Walk("SelectCityMode_0", "selectCarrierMode", "selectLevel_0");
        host.Play();
        Assert.Equal(SceneNames.city, host.SceneName);
    }

    [Fact]
    public void Play_loads_the_level_two_seconds_later_and_not_before()
    {
        using var host = Menu(true);
        // startGamePlay is clicked through Walk because the Play helper would run past the moment
        // to be checked.
        host.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode", "startGamePlay");
        Assert.True(host.Shown("loading"));
        host.Run(1.9);
        Assert.Equal(SceneNames.mainmenu, host.SceneName);
        // Brings the total to 2.1 seconds, just past the two-second delay; at 1.9 the menu had to
        // be still there.
        host.Run(0.2);
        Assert.Equal(SceneNames.StuntFun, host.SceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_endless_roads_menu_button_reopens_the_current_menu_on_the_mode_panel(bool twoStep)
    {
        using var host = Menu(twoStep);
        host.Walk("PlayButtonClicked");
        host.Walk(Mode(twoStep, "SelectEndlessMode_2"));
        host.Walk(Confirmed(twoStep, "SelectModeForEndless_0", "EndlessModeSelected"));
        host.Walk(Confirmed(twoStep, "SelectEnvForEndless_2", "EndlessEnvSelected"));
        host.Play();
        Assert.Equal(SceneNames.HighwaySunny, host.SceneName);
        host.Walk("OnPause", "OnMenu");
        // Both cases wait for "mainmenu", so a game started in the one-tap layout also comes back
        // to the two-step scene.
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.mainmenu, 5), "the menu never loaded");
        host.Step(2);
        Assert.True(host.Shown("modePanel"));
        Assert.False(host.Shown("mainPanel"));
        // The request to open on the modes is used up by the menu, and the endless choice is
        // dropped, so neither affects the next selection.
        Assert.False(UI_Controller.isModeSelection);
        Assert.False(host.Controller().isEndlessMode);
    }

    [Theory]
    [InlineData(true, "highwayLevelsPanel")]
    [InlineData(false, "cityLevelsPanel")]
    public void Coming_back_for_the_next_level_opens_the_list_left(bool highway, string panel)
    {
        // Menu runs this callback after creating the host and before starting it, so the flags are
        // in place when the menu scene loads.
        using var host = Menu(true, statics: () =>
        {
            UI_Controller.isNext = true;
            UI_Controller.highwayMode = highway;
        });
        Assert.True(host.Shown(panel));
        Assert.False(host.Shown("mainPanel"));
        // The flag works once: left set, it would open the level list again on a later visit to
        // the menu.
        Assert.False(UI_Controller.isNext);
    }

    [Fact]
    public void The_garage_back_button_returns_to_where_the_player_came_from()
    {
        using var host = Menu(true, p => p.SetInt(PrefKeys.RacingLevels, 3));
        // One host reaches the garage by three routes in turn, free roam, racing and endless. This
        // also checks that an earlier route does not decide where a later press of notFreeMode
        // leads.
        host.Walk("PlayButtonClicked", "selectFreeMode_4", "SelectMode", "SelectHighway_FreeMode_1", "SelectFreeMode", "notFreeMode");
        Assert.True(host.Shown("envPanel2"));
        Assert.False(UI_Controller.highwayFreeMode);

        // The garage's back button ignores presses for half a second after one that worked, so 0.6
        // seconds must pass before it is used again.
        host.Run(0.6);
        host.Walk("ShowPanel_modePanel", "SelectRacingMode_1", "SelectMode", "selectMRacingLevel_3", "selectedMRacingLevel",
            "ShowPanel_storePanel", "notFreeMode");
        Assert.True(host.Shown("TrackDetailsPanel"));

        host.Run(0.6);
        // No endless card is tapped: the confirm buttons take the choices already in force when
        // the panels open.
        host.Walk("ShowPanel_racingLevelsPanel", "notRacingMOde", "SelectEndlessMode_2", "SelectMode", "EndlessModeSelected",
            "EndlessEnvSelected", "notFreeMode");
        Assert.True(host.Shown("EnvForEndless"));
    }

    [Fact]
    public void The_garage_back_button_acts_once_within_half_a_second()
    {
        using var host = Menu(true);
        host.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode");
        var c = host.Controller();
        // Click is used without Walk, which would step the game after the press and let time run
        // inside the cool-down.
        Assert.Equal(ClickOutcome.Clicked, host.Click("notFreeMode"));
        Assert.True(host.Shown("modePanel"));

        // A second press inside the cool-down is swallowed, even when the garage is open again.
        c.ShowPanel(c.storePanel);
        // The press still reports Clicked, because the button receives it and the ignoring happens
        // behind it. The open garage on the next check is the real proof.
        Assert.Equal(ClickOutcome.Clicked, host.Click("notFreeMode"));
        Assert.True(host.Shown("storePanel"));
        host.Run(0.5);
        Assert.Equal(ClickOutcome.Clicked, host.Click("notFreeMode"));
        Assert.True(host.Shown("modePanel"));
    }
}
