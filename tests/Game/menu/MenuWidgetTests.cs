/*
 * Tests the smaller parts of the main menu through their buttons: reward, start settings, traffic
 * density, sound, race details, turning stage, page links, exit, privacy and video. Most tests
 * start a host with Menu, press buttons by name with Walk and read the preferences, the shown
 * objects or the recorded state of the app. The reward test builds its own host and keeps the
 * store, because it loads the menu twice on the same preferences. ClampAngle is pure arithmetic
 * and is called without a host.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Game.menu;

public class MenuWidgetTests
{
    [Fact]
    public void The_notification_reward_is_paid_once()
    {
        var store = new MemoryPreferenceStore();
        // This key is what earns the reward: 50 in cash becomes 150, and the key is deleted with
        // the payment.
        store.SetInt(PrefKeys.OpenNoti, 1);
        store.SetInt(PrefKeys.cash, 50);
        using var host = Rickshaw.Scenes.GameSetup.CreateHost(new HostOptions { Prefs = store, Offline = true });
        host.Start();
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.mainmenu, 10));
        host.Step();
        Assert.Equal(150, store.GetInt(PrefKeys.cash));
        Assert.False(store.HasKey(PrefKeys.OpenNoti));
        Assert.True(host.Shown("rewardedRikshawPanell"));
        host.Walk("ClosePopUp_rewardedRikshawPanell");

        // The second load runs on the same store. Only the missing key keeps the cash at 150; if
        // it stayed behind, the reward would be paid again at every menu start.
        host.Load(SceneNames.mainmenu);
        host.Step(2);
        Assert.Equal(150, store.GetInt(PrefKeys.cash));
        Assert.False(host.Shown("rewardedRikshawPanell"));
    }

    [Fact]
    public void The_menu_start_applies_its_settings_and_first_session_once()
    {
        // Sound stored as 1 means muted, hence the volume of 0. The three statics are set to true
        // beforehand so that the checks for false prove the menu start clears them, and do not
        // just see their default.
        using var host = Menu(true, p =>
        {
            p.SetInt(PrefKeys.sound, 1);
        }, statics: () =>
        {
            UI_Controller.freeMode = true;
            UI_Controller.highwayFreeMode = true;
            activePickUpPoint.activePickPoint = true;
        });
        Assert.Equal(0f, host.Engine.App.volume);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.once));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.VeryFirstSession));
        Assert.False(UI_Controller.freeMode);
        Assert.False(UI_Controller.highwayFreeMode);
        Assert.False(activePickUpPoint.activePickPoint);
        Assert.True(host.Engine.App.keepScreenOn);
        Assert.True(host.Shown("mainPanel"));
        Assert.Contains(host.LogLines, l => l.Text == "Logging an Event: MainMenu_FirstEvent");
    }

    [Fact]
    public void Traffic_density_opens_at_two_and_steps_by_tenths_of_the_bar()
    {
        using var host = Menu(false);
        host.Walk("PlayButtonClicked", "SelectEndlessMode_2", "SelectModeForEndless_3");
        var t = host.Component<TrafficDensityHandler>("trafficDensityPanel");
        float Traffic() => host.Prefs.GetFloat(PrefKeys.traffic);
        Assert.Equal(2.0f, Traffic());
        Assert.Equal("30%", t.PercentageTxt!.text);

        // 30% is the lowest step, so Minus leaves both the bar and the stored 2.0 alone. Once a
        // press really moves the bar, the stored number is the percentage divided by ten, which is
        // why coming back down to 30% stores 3.0 and not the opening 2.0.
        host.Walk("Minus");
        Assert.Equal(2.0f, Traffic());
        Assert.Equal(30, t.Percentage);
        host.Walk("Plus");
        Assert.Equal(4.0f, Traffic());
        host.Walk("Minus");
        Assert.Equal(3.0f, Traffic());
        Assert.Equal("30%", t.PercentageTxt.text);

        // Seven presses take 30% to 100%; the other three show that the bar stops there.
        for (var i = 0; i < 10; i++) host.Walk("Plus");
        Assert.Equal(10.0f, Traffic());
        Assert.Equal(100, t.Percentage);
        Assert.Equal(1f, t.fillImg!.fillAmount);
        Assert.Equal("100%", t.PercentageTxt.text);
    }

    [Fact]
    public void The_sound_toggle_flips_and_writes_each_time()
    {
        using var host = Menu(true);
        host.Walk("OpenPopUp_mainMenuPopUp");
        Assert.True(host.Shown("soundOnImg"));
        // The preference works the opposite way to the volume: 1 is silent and 0 is audible. Both
        // are checked after each press, so the stored choice and what is heard cannot drift apart.
        host.Walk("sound_On_Off");
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.sound));
        Assert.Equal(0f, host.Engine.App.volume);
        Assert.True(host.Shown("soundOffImg"));
        host.Walk("sound_On_Off");
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.sound));
        Assert.Equal(1f, host.Engine.App.volume);
        Assert.True(host.Shown("soundOnImg"));
        Assert.False(host.Shown("soundOffImg"));
    }

    [Theory]
    [InlineData(0, "snow", "BestTimeCarRace")]
    [InlineData(1, "green", "BestTimeCarRaceGreen")]
    public void Race_details_show_the_race_and_the_best_lap_of_its_track(int level, string background, string key)
    {
        using var host = Menu(false, p =>
        {
            p.SetInt(PrefKeys.RacingLevels, 1);
            // The stored lap time carries dashes between its digits, and the panel drops them:
            // "01-:2-3:45" is shown as "01:23:45". Only the key of the tested track is filled, so
            // reading the other track's key would show dashes alone.
            p.SetString(key, "01-:2-3:45");
        });
        host.Walk("PlayButtonClicked", "SelectRacingMode_1", "selectMRacingLevel_" + level);
        var d = host.Component<TracDetail>("TrackDetailsPanel");
        Assert.Equal(background, d.bg!.sprite);
        // Levels count from 0 in code and from 1 on the panel.
        Assert.Equal((level + 1).ToString(), d.levelNum!.text);
        Assert.Equal("5", d.AiRacer!.text);
        Assert.Equal(level == 0 ? "1" : "2", d.Laps!.text);
        Assert.Equal("01:23:45", d.BesrtTimeLap!.text);
    }

    [Fact]
    public void Without_a_best_lap_the_details_show_dashes()
    {
        using var host = Menu(false);
        host.Walk("PlayButtonClicked", "SelectRacingMode_1", "selectMRacingLevel_0");
        Assert.Equal("--:--:--", host.Component<TracDetail>("TrackDetailsPanel").BesrtTimeLap!.text);
    }

    /// <summary>
    /// An angle beyond 360 either way is moved back by one turn, then held between min and max:
    /// -400 becomes -40 and is raised to 10, 400 becomes 40 and stays. Only one turn is taken off,
    /// so 725 gives 365, which a range up to 720 lets through.
    /// </summary>
    [Theory]
    [InlineData(-400f, 10f, 80f, 10f)]
    [InlineData(400f, 10f, 80f, 40f)]
    [InlineData(30f, 10f, 80f, 30f)]
    [InlineData(-20f, -90f, 90f, -20f)]
    [InlineData(725f, 0f, 720f, 365f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraMove.ClampAngle(angle, min, max), 3);

    [Fact]
    public void The_stage_keeps_turning_the_way_of_the_last_drag_and_reopens_at_its_start_angles()
    {
        using var host = Menu(true);
        host.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode");
        host.Step();
        // In this camera x is the yaw and y the pitch, while angles holds the start pitch in X and
        // the start yaw in Y.
        var cam = CameraMove.instance!;
        var startYaw = cam.angles.Y;
        var startPitch = cam.angles.X;
        var x0 = cam.x;
        host.Step(60);
        Assert.True(cam.x > x0, "the stage turns by itself");

        // The pointer goes from 600 to 560, a drag of 40 to the left. No further drag follows, so
        // the 30 frames below show the stage turning on by itself in the new direction.
        host.Component<PointerArea>("StageDragArea").PointerDown(new Vector2(600, 300));
        host.Component<PointerArea>("StageDragArea").Drag(new Vector2(560, 300));
        host.Step();
        var x1 = cam.x;
        host.Step(30);
        Assert.True(cam.x < x1, "after a drag to the left it turns the other way");
        Assert.InRange(cam.y, cam.yMinLimit, cam.yMaxLimit);
        // The camera sits on a sphere around its target: a vector of length distance pointing
        // backwards is turned by pitch and yaw, then added to the target's position.
        var expected = cam.target!.position + Vector3.Transform(new Vector3(0, 0, -cam.distance), MathX.Euler(cam.y, cam.x, 0));
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f);

        host.Walk("notFreeMode");
        host.Run(0.6);
        host.Walk("SelectStuntFunMode_3");
        host.Click("SelectMode");
        // No Step stands between the click and these checks, because the stage turns by itself and
        // would move away from its start yaw.
        Assert.Equal(startYaw, cam.x, 3);
        Assert.Equal(startPitch, cam.y, 3);
    }

    [Fact]
    public void Page_buttons_open_the_addresses_set_for_them()
    {
        using var host = Menu(true);
        host.Walk("moreGames", "rateUs", "OpenPopUp_mainMenuPopUp", "Ad_Link", "OnPointerClick");
        var s = new Rickshaw.Scenes.GameSettings();
        // The addresses are compared in the order of the presses. Opening the pop-up adds none, so
        // five presses leave four addresses.
        Assert.Equal(new[] { s.DeveloperPageUrl, s.StorePageUrl, s.OtherGameUrl, s.PrivacyPolicyUrl }, host.Engine.App.OpenedUrls);
    }

    [Fact]
    public void Exit_asks_first_and_staying_returns_to_the_main_panel()
    {
        using var host = Menu(true);
        host.Walk("ExitButton");
        Assert.True(host.Shown("exitPanel"));
        Assert.False(host.Shown("mainPanel"));
        host.Walk("hideLoading");
        Assert.True(host.Shown("mainPanel"));
        host.Walk("ExitButton", "onExitClick");
        Assert.True(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void Accepting_privacy_shows_loading_for_two_seconds_then_the_main_panel()
    {
        using var host = Menu(true);
        host.Walk("OpenPopUp_mainMenuPopUp", "acceptPrivacy");
        Assert.True(host.Shown("loadingPanel"));
        // The acceptance is stored at the press, not after the loading time, so it does not depend
        // on the wait being finished.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.once));
        // 1.9 and then 0.2 seconds fall on either side of the two-second wait.
        host.Run(1.9);
        Assert.False(host.Shown("mainPanel"));
        host.Run(0.2);
        Assert.True(host.Shown("mainPanel"));
        Assert.False(host.Shown("loadingPanel"));
    }

    [Fact]
    public void Watching_a_video_without_one_ready_says_so()
    {
        using var host = Menu(true);
        host.Walk("ShowPanel_addCashPanel", "watchVideo");
        Assert.Equal("No Video Found", Toast.Current);
    }
}
