/*
 * Plays the first scene with the game's own setup and local services, and checks how long the
 * splash lasts and which menu follows it. RunSplash builds the host, runs it until the scene
 * changes and hands back the new scene, the time and the live host. The tests vary the ad
 * behaviour, the connection and the remote values. The later ones start from command line text:
 * parsing alone, a complete headless run, and a host made by Launch.
 */
using Rickshaw.Desktop;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Services;

/// <summary>The first scene with the real service objects and the local services behind them.</summary>
public class StartupWithServicesTests
{
    private static (string Scene, double At, GameHost Host) RunSplash(ServiceOptions services, bool offline = false, GameSettings? settings = null)
    {
        var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), Offline = offline, Device = new DeviceProfile() },
            settings, services);
        host.Start();
        // The limit of 12 s lies above the splash's longest wait of 8 s, so a run that hits it is
        // stuck, not slow. The host is returned open, and the caller has to dispose it.
        Assert.True(host.RunUntil(() => host.SceneName != SceneNames.Splash, 12));
        return (host.SceneName, host.Seconds, host);
    }

    // Ad service behaviour, offline, earliest and latest moment the menu may load.
    [Theory]
    [InlineData(AdsMode.Never, true, 2.0, 2.1)]
    [InlineData(AdsMode.Never, false, 8.0, 8.1)]
    [InlineData(AdsMode.Fail, false, 8.0, 8.1)]
    [InlineData(AdsMode.Ready, false, 2.0, 2.1)]
    public void The_splash_waits_for_an_interstitial_between_two_and_eight_seconds(AdsMode ads, bool offline, double earliest, double latest)
    {
        // The splash waits the full 8 s only when online without an ad, whether loading fails or
        // no answer comes. Offline it leaves at 2 s, as it does with an ad ready.
        var (scene, at, host) = RunSplash(new ServiceOptions { Ads = ads }, offline);
        using (host)
        {
            Assert.Equal(SceneNames.mainmenu, scene);
            Assert.InRange(at, earliest, latest);
            Assert.Equal(0, host.Engine.ExceptionCount);
        }
    }

    [Fact]
    public void An_interstitial_ready_at_four_seconds_ends_the_wait_within_a_second()
    {
        // The service starts at once and fills the first load just before the splash's check at 4 s.
        var (_, at, host) = RunSplash(new ServiceOptions { AdSdkInitDelay = 0, AdLoadDelay = 3.95, AdFillRate = 1 });
        using (host)
        {
            // The ad arrives at 3.95 s, the check at 4 s finds it and the menu follows about a
            // second later, near 5 s. Had the ad been missed, the wait would have run to 8 s.
            Assert.InRange(at, 4.9, 5.05);
            Assert.True(host.Logged("Interstitial loaded"));
        }
    }

    [Theory]
    [InlineData(false, false, SceneNames.mainmenuOld)]
    [InlineData(true, false, SceneNames.mainmenu)]
    public void With_the_services_unavailable_the_menu_comes_from_the_switch_default(bool newMenuDefault, bool available, string menu)
    {
        using var dir = new ServiceKit.TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), """{"NewMenu": true}""");
        // The file says true, yet the row with a false default must end in the old menu: with the
        // services unavailable the file has no effect. The other row would pass either way.
        var (scene, _, host) = RunSplash(new ServiceOptions { Ads = AdsMode.Never, ServicesAvailable = available, DataDir = dir.Path },
            settings: new GameSettings { NewMenuDefault = newMenuDefault });
        using (host)
        {
            Assert.Equal(menu, scene);
            Assert.Equal(menu == SceneNames.mainmenu, splash.instance!.newScene);
            Assert.True(host.Logged("Dependency status unavailable!"));
        }
    }

    [Fact]
    public void A_remote_values_file_flips_the_menu_layout()
    {
        using var dir = new ServiceKit.TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), """{"NewMenu": false}""");
        var (scene, _, host) = RunSplash(new ServiceOptions { Ads = AdsMode.Never, DataDir = dir.Path });
        // Without a file the same ad setting leads to mainmenu, so the old menu here comes from
        // the file's false.
        using (host) Assert.Equal(SceneNames.mainmenuOld, scene);
    }

    [Fact]
    public void The_service_objects_survive_the_menu_load()
    {
        var (_, _, host) = RunSplash(new ServiceOptions { Ads = AdsMode.Ready });
        using (host)
        {
            // A destroyed object counts as false here even if the static field still refers to it,
            // so these checks cover more than null.
            Assert.True(AdsHandler.instance);
            Assert.True(AdsManager.Instance);
            Assert.True(AnalyticsManager.instance);
            Assert.True(IARManager.Instance);
            Assert.True(AdsHandler.instance!.is_interstitialLoading());
            Assert.Equal("e83a1c6f0b29d475", host.Services().Ads.UnitIdOf(AdKind.Banner));
        }
    }

    [Theory]
    [InlineData(new[] { "--ads", "ready" }, AdsMode.Ready, false)]
    [InlineData(new[] { "--ads", "never", "--services", "unavailable" }, AdsMode.Never, true)]
    [InlineData(new[] { "--ads", "fail" }, AdsMode.Fail, false)]
    public void The_command_line_chooses_how_the_services_answer(string[] args, AdsMode ads, bool unavailable)
    {
        var o = CommandLine.Parse(args);
        Assert.Equal(ads, o.Ads);
        Assert.Equal(unavailable, o.ServicesUnavailable);
    }

    [Theory]
    [InlineData("--ads", "sometimes")]
    [InlineData("--services", "down")]
    public void Unknown_service_choices_are_refused_with_a_message(string option, string value)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { option, value }));
        // The message has to name the refused value, so the user can see which word was wrong.
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public void A_plain_headless_run_reaches_the_menu_and_writes_the_events_file()
    {
        using var dir = new ServiceKit.TempDir();
        var report = Path.Combine(dir.Path, "report.json");
        // Ten seconds are enough for the menu even if the splash waits its full 8 s. The report
        // and the events file both land in the temporary folder, which is removed at the end.
        var code = HeadlessRunner.Run(CommandLine.Parse(new[] { "--headless", "--seconds", "10", "--data-dir", dir.Path, "--report", report }),
            TextWriter.Null);
        Assert.Equal(0, code);
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("mainmenu", json.GetProperty("scene").GetString());
        Assert.Equal(0, json.GetProperty("exceptions").GetInt32());
        var events = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"));
        // The quotes are part of the search, so a longer event name that merely starts the same
        // way does not match.
        Assert.Contains(events, l => l.Contains("\"af_app_launch\""));
    }

    [Fact]
    public void Ads_ready_on_the_command_line_leaves_the_splash_at_two_seconds()
    {
        using var dir = new ServiceKit.TempDir();
        var o = CommandLine.Parse(new[] { "--headless", "--ads", "ready", "--data-dir", dir.Path });
        using var host = Launch.CreateHost(o, new MemoryPreferenceStore(), new DiagnosticLog());
        host.Start();
        // The limit of 3 s is below the 8 s wait, so the test fails early if the "ready" option
        // does not reach the ad service.
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.mainmenu, 3));
        Assert.InRange(host.Seconds, 2.0, 2.1);
    }
}
