/*
 * Plays endless runs through the game host and checks how they end, what they bank and what
 * survives a restart or a pause; further classes cover the views, near misses, roadside props and
 * steering. Tests start from EndlessWorld.Host and reach the running scene through the static
 * Built, Run and Player, which must be read anew after a scene load. Host.Run goes on counting
 * seconds while the time scale is 0, so results and menus can be followed in a frozen game. Tests
 * that need a quiet road call NoTraffic and NoPickups first.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using static Rickshaw.Tests.Game.endless.EndlessWorld;

namespace Rickshaw.Tests.Game.endless;

public class EndlessRunTests
{
    [Fact]
    public void With_no_input_the_rickshaw_crashes_and_its_coins_are_banked_once()
    {
        // Traffic stays on here, since a crash is what should end the run. Starting with 100 in
        // cash shows that the coins are added to the balance and do not replace it.
        using var host = Host(new EndlessSetup { Kind = 0, Env = 1, Cash = 100 });
        Assert.True(host.RunUntil(() => Run.isGameOver, 120), "the run ends in a crash");
        Assert.False(Run.timeUp);
        var coins = EndlessModeManager.coins;
        Assert.Equal(100 + coins, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0f, host.TimeScale);
        Assert.True(Built.manager.isOver);
        Assert.True(TargetChaser.Instance!.stopChasing);
        // The time scale is already 0, so the panel can appear only if its delay counts real time.
        Assert.True(host.UntilResults(3));
        Assert.False(Player.gameObject.activeSelf);
        // The results count up while the run stays frozen, and end on the run's numbers.
        var panel = Run.gameOverPanel!;
        Assert.True(panel.scoreCount!.isStarted && !panel.scoreCount.isEnded);
        host.Run(1.5);
        // The score and the distance are cut to whole numbers, not rounded: a score of 123.9 is
        // shown as 123.
        Assert.Equal(((int)Run.score).ToString(), panel.scoreText!.text);
        Assert.Equal(coins.ToString(), panel.coinsText!.text);
        Assert.Equal((int)Run.distance + " m", panel.distanceText!.text);
        host.Run(5);
        // Five more seconds on the results must leave the balance alone; a second banking would
        // give 100 plus twice the coins.
        Assert.Equal(100 + coins, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Every_coin_driven_through_counts_once_and_comes_back_after_two_seconds()
    {
        using var host = Host(new EndlessSetup { Cash = 0 });
        host.NoTraffic();
        host.NoPickups();
        var coin = Built.road.GetComponentsInChildren<CoinPickUp>()[0];
        var row = coin.transform.parent!;
        var before = EndlessModeManager.coins;
        // Line the row up in the rickshaw's lane just ahead.
        row.position = new Vector3(Player.transform.position.X, 0, Player.transform.position.Z + 8f);
        host.Run(2);
        // The row adds exactly its number of coins, so a coin touched in several steps must still
        // count once.
        Assert.Equal(before + HighwaySunnyScene.CoinsPerRow, EndlessModeManager.coins);
        Assert.False(coin.obj!.activeSelf);
        // The coin was taken somewhere in the 2 seconds before, so after 3.2 in all its two
        // seconds of absence are over.
        host.Run(1.2);
        Assert.True(coin.obj!.activeSelf);
        Run.GameOver();
        // Cash began at 0, so the stored amount must equal the coins of this run.
        Assert.Equal(EndlessModeManager.coins, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void The_time_attack_clock_ends_the_run()
    {
        using var host = Host(new EndlessSetup { Kind = 2, Cash = 10 });
        host.NoTraffic();
        host.NoPickups();
        Assert.True(Built.run.dashboard!.timePanel!.activeSelf);
        // NoTraffic may have used up to 3 seconds of the clock already. Stopping 5 seconds early
        // leaves room for that, and the 8 seconds allowed next cover what is left.
        host.Run(EndlessGameplay.TimeAttackStart - 5);
        Assert.False(Run.isGameOver);
        Assert.True(host.RunUntil(() => Run.isGameOver, 8));
        Assert.True(Run.timeUp);
        Assert.Equal(10 + EndlessModeManager.coins, host.Prefs.GetInt(PrefKeys.cash));
        // The rickshaw is stopped at once; time itself stops half a second later, in real time.
        Assert.Equal(1f, host.TimeScale);
        host.Run(0.55);
        Assert.Equal(0f, host.TimeScale);
        Assert.True(host.UntilResults(1.2));
        Assert.Equal("Time Up", Run.gameOverPanel!.titleText!.text);
        // The results take the screen: the clock, the gauges and the driving buttons are put away.
        Assert.False(Built.run.dashboard!.timePanel!.activeInHierarchy);
        Assert.Null(host.Find("RotatingRikshaw"));
        Assert.Null(host.Find("OnPause"));
    }

    [Fact]
    public void A_time_pickup_adds_seconds_to_the_clock()
    {
        using var host = Host(new EndlessSetup { Kind = 2 });
        host.NoTraffic();
        host.NoPickups();
        var time = Built.pickups.pooledObjects.First(p => p.tag == "time");
        var left = Run.timeLeft;
        host.DriveInto(time);
        // The clock keeps running during the 0.6 seconds of DriveInto, so the gain may fall up to
        // one second short. The upper bound would catch a pickup that counted twice.
        Assert.InRange(Run.timeLeft, left + EndlessGameplay.TimePickupSeconds - 1f, left + EndlessGameplay.TimePickupSeconds);
    }

    [Fact]
    public void Restart_plays_the_same_kind_environment_and_rickshaw()
    {
        // Kind, environment and rickshaw all differ from their defaults of 0, so a restart that
        // lost one of them would show.
        using var host = Host(new EndlessSetup { Kind = 1, Env = 2, Rickshaw = 3 });
        Assert.Equal(EndlessMode.TwoWay, Run.mode);
        Run.GameOver();
        Assert.True(host.UntilResults(3));
        Assert.Equal(ClickOutcome.Clicked, host.Click("OnRestart"));
        Assert.True((host.Find("LoadingPanel") != null));
        // The click first shows the loading panel; the new scene is there only after this wait,
        // and Run and Built then refer to it.
        host.Run(1.2);
        host.Step(2);
        Assert.Equal(SceneNames.HighwaySunny, host.SceneName);
        Assert.False(Run.isGameOver);
        Assert.Equal(EndlessMode.TwoWay, Run.mode);
        Assert.Equal(EndlessEnvironments.Snow, Built.road.environmentIndex);
        Assert.Contains(host.Find("Model")!.GetComponentsInChildren<MeshRenderer>(), r => r.material.name == "RickshawBody3");
        Assert.Equal(1f, host.TimeScale);
        // The coin count is static and outlives the scene, so the new run has to clear it.
        Assert.Equal(0, EndlessModeManager.coins);
    }

    [Fact]
    public void A_restart_ends_a_rickshaw_trial()
    {
        using var host = Host(new EndlessSetup { Rickshaw = 5 });
        // This sets up a trial by hand: rickshaw 5 is being driven and 1 is the one to return to.
        // The restart must copy 1 back and drop the trial flag.
        host.Prefs.SetInt(PrefKeys.LastcurrentPlayer, 1);
        Store_Controller.tryRikshaw = true;
        Built.manager.OnPause();
        host.Click("OnRestart");
        host.Run(1.2);
        host.Step(2);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.False(Store_Controller.tryRikshaw);
    }

    [Fact]
    public void Pause_stops_time_and_mutes_and_the_menu_button_works_while_paused()
    {
        using var host = Host(new EndlessSetup());
        Assert.Equal(ClickOutcome.Clicked, host.Click("OnPause"));
        Assert.Equal(0f, host.TimeScale);
        Assert.Equal(0f, App.volume);
        Assert.True((host.Find("PausePanel") != null));
        var z = Player.transform.position.Z;
        // Two seconds pass for the host but none for the game, so the rickshaw must not move at
        // all.
        host.Run(2);
        Assert.Equal(z, Player.transform.position.Z);
        host.Click("OnResume");
        Assert.Equal(1f, host.TimeScale);
        // Paused a second time, so the menu scene has to load while the time scale is 0.
        host.Click("OnPause");
        host.Click("OnMenu");
        host.Run(1.2);
        host.Step(2);
        Assert.Equal(SceneNames.mainmenu, host.SceneName);
        Assert.True((host.Find("modePanel") != null));
    }

    [Fact]
    public void Without_a_video_the_watch_button_says_so()
    {
        using var host = Host(new EndlessSetup());
        Built.manager.OnWatchVideo();
        Assert.Contains("No Video Found", Toast.History);
    }
}

public class EndlessViewTests
{
    [Fact]
    public void Pausing_puts_the_views_back_to_full_screen_and_hides_the_banner_camera()
    {
        using var host = Host(new EndlessSetup());
        var m = Built.manager;
        // The shifted view and the visible banner camera are set by hand, so that the pause has
        // something to undo.
        m.MainCam!.rect = new Vector4(0, EndlessModeManager.BannerShift, 1, 1);
        m.BannerCam!.SetActive(true);
        m.OnPause();
        Assert.Equal(new Vector4(0, 0, 1, 1), m.MainCam.rect);
        Assert.Equal(new Vector4(0, 0, 1, 1), m.UiCam!.rect);
        Assert.False(m.BannerCam.activeSelf);
    }

    [Fact]
    public void The_camera_button_switches_the_follow_style()
    {
        using var host = Host(new EndlessSetup());
        var rig = EndlessCamera.instance!;
        // The scene's value is turned over once at the start.
        Assert.True(Built.manager.CameraFollow);
        Assert.True(rig.smoothFollow);
        host.Click("ChangeCameraMode");
        // The rig is read after one step, which gives it a frame in which to take over the new
        // setting.
        host.Step();
        Assert.False(rig.smoothFollow);
    }

    [Theory]
    [InlineData(EndlessEnvironments.NightCity, true)]
    [InlineData(EndlessEnvironments.Coast, false)]
    public void Head_lights_fade_in_only_at_night(int env, bool lit)
    {
        using var host = Host(new EndlessSetup { Env = env });
        host.NoTraffic();
        host.Run(10);
        var alpha = Built.manager.Head_Lights_Mat!.color.a;
        // The lights fade in gradually, so at night any value from 0.1 up to the full level will
        // do; by day the alpha must be exactly 0.
        if (lit) Assert.InRange(alpha, 0.1f, EndlessModeManager.HeadLightsOn);
        else Assert.Equal(0f, alpha);
    }

    [Fact]
    public void Each_environment_builds_its_own_props()
    {
        var seen = new List<string>();
        for (var env = 0; env < 4; env++)
        {
            // The host is disposed at the end of each pass, before the next environment is built.
            using var host = Host(new EndlessSetup { Env = env });
            Assert.Equal(env, Built.road.environmentIndex);
            var names = Built.road.GetComponentsInChildren<Transform>().Select(t => t.name).ToHashSet();
            // The sorted, distinct object names serve as a fingerprint. The number of copies does
            // not matter, so two environments differ only if some name does.
            seen.Add(string.Join(",", names.Order()));
            Assert.Equal(env == EndlessEnvironments.Desert, host.Find("CargoTrain") != null);
        }
        Assert.Equal(4, seen.Distinct().Count());
    }
}

public class NearMissTests
{
    // Sideways gap, rickshaw speed (km/h): near miss or not.
    [Theory]
    [InlineData(3.5f, 110f, true)]
    [InlineData(3.5f, 70f, false)]
    [InlineData(7.0f, 110f, false)]
    public void A_fast_close_pass_is_a_near_miss(float gap, float speed, bool counted)
    {
        // The first row counts. The other two change one figure each, the speed from 110 to 70 or
        // the gap from 3.5 to 7, and either change is enough to lose the near miss.
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        host.NoPickups();
        Player.maxspeed = speed;
        Player.permanentGas = true;
        // Three seconds of full gas bring the rickshaw up to speed before the car is put on the
        // road.
        host.Run(3);
        // NoTraffic switched the pool's cars off, so this one is alone on the road and any near
        // miss must come from it.
        var car = Built.traffic._trafficCars[0];
        car.gameObject.SetActive(true);
        car.speed = 5f;
        var p = Player.transform.position;
        car.transform.position = new Vector3(p.X - gap, 0, p.Z + 30f);
        var before = Run.nearMisses;
        // Even at 70 km/h the rickshaw covers about 58 metres in 3 seconds, so a row without a
        // near miss is not simply one where the car was never reached.
        host.Run(3);
        Assert.False(Run.isGameOver);
        Assert.Equal(counted ? before + 1 : before, Run.nearMisses);
    }
}

public class RoadsidePropTests
{
    [Fact]
    public void A_knocked_crate_scatters_and_stands_again_seven_seconds_later()
    {
        using var host = Host(new EndlessSetup { Env = EndlessEnvironments.Desert });
        host.NoTraffic();
        host.NoPickups();
        var crate = Built.road.GetComponentsInChildren<Dropable_Prop>()[0];
        var p = Player.transform.position;
        crate.transform.position = new Vector3(p.X, 0, p.Z + 8f);
        host.Run(0.6);
        // The crate hides its mesh and collider and stays in the scene, while the flying pieces
        // are a separate object.
        Assert.False(crate.mesh!.enabled);
        Assert.False(crate.col!.enabled);
        var bits = host.Find("CrateBits");
        Assert.NotNull(bits);
        // About 6.1 seconds after the crate was placed the pieces are gone; 1.2 more reach 7.3,
        // when the crate must stand again.
        host.Run(5.5);
        Assert.Null(host.Find("CrateBits"));
        host.Run(1.2);
        Assert.True(crate.mesh!.enabled && crate.col!.enabled);
    }
}

/// <summary>The keys, the lane buttons and the stick.</summary>
public class EndlessSteeringTests
{
    /// <summary>
    /// The rickshaw counts as in a lane when it is within 0.15 of the lane's middle on either side.
    /// </summary>
    private static void InLane(int lane) => Assert.InRange(MathF.Abs(Player.transform.position.X - Player.lanes[lane]), 0f, 0.15f);

    [Fact]
    public void A_steering_key_or_lane_button_moves_one_lane_a_press_however_long_it_is_held()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        int Lane() => Player.NearestLane(Player.transform.position.X);
        var start = Lane();
        // The test goes one lane right of the start and later one left of it, so the start must
        // not be an outer lane.
        Assert.InRange(start, 1, Player.lanes.Length - 2);
        // The buttons show the steering keys, which move the rickshaw themselves: a press must not count twice.
        Assert.Equal((Key.A, Key.PadLeft), host.Find("SteerLeft")!.GetComponent<Button>()!.ChipKeys());
        Assert.Equal((Key.D, Key.PadRight), host.Find("SteerRight")!.GetComponent<Button>()!.ChipKeys());

        // Holding the key for two seconds must still give a single lane; a repeating key would
        // carry the rickshaw further.
        host.Key(Key.D, true);
        host.Run(2);
        host.Key(Key.D, false);
        host.Run(1);
        InLane(start + 1);
        host.Key(Key.Left, true);
        host.Step();
        host.Key(Key.Left, false);
        host.Run(1);
        InLane(start);
        Assert.Equal(ClickOutcome.Clicked, host.Click("SteerLeft"));
        host.Run(1);
        InLane(start - 1);
        // Paused, the arrows belong to the menu: no lane change waits for the resume.
        Assert.Equal(ClickOutcome.Clicked, host.Click("OnPause"));
        host.Key(Key.Right, true);
        host.Step();
        host.Key(Key.Right, false);
        Assert.Equal(ClickOutcome.Clicked, host.Click("OnResume"));
        host.Run(1);
        InLane(start - 1);
    }

    [Fact]
    public void The_stick_still_steers_freely_between_the_lanes()
    {
        using var host = Host(new EndlessSetup());
        host.NoTraffic();
        var x = Player.transform.position.X;
        host.Axis("Horizontal", -1f);
        host.Run(0.2);
        host.Axis("Horizontal", 0f);
        host.Run(0.5);
        // Old position minus new, so a move to the left comes out positive. The range demands a
        // real shift without fixing where it ends.
        var moved = x - Player.transform.position.X;
        Assert.InRange(moved, 0.5f, 3f);
    }
}
