/*
 * Checks what happens between launch and the menu: how long the splash waits, which menu scene
 * loads, the quality chosen from device memory, the end of an interrupted trial and the loading
 * percentage. Each test configures a host through TestKit.Game, starts it and steps frames until
 * the state it wants exists. Times are the host's own seconds, so they depend on frames stepped
 * and are compared with a small tolerance.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.app;

public class StartupTests
{
    /// <summary>Runs the first scene and answers when the menu scene became active (seconds of real time).</summary>
    private static double SecondsToMenu(GameHost host, Func<bool>? adReadyAt = null)
    {
        host.Start();
        // The limit of 20 lies well above the longest expected wait of 8 seconds, so reaching it
        // means the menu is not coming.
        var ok = host.RunUntil(() => host.SceneName is SceneNames.mainmenu or SceneNames.mainmenuOld, 20);
        Assert.True(ok, "the menu never loaded");
        return host.Seconds;
    }

    [Fact]
    public void Offline_the_menu_loads_after_two_seconds()
    {
        using var host = TestKit.Game(offline: true);
        var t = SecondsToMenu(host);
        // The scene change can only be noticed on a frame boundary, hence up to two frames of
        // lateness; loading early fails.
        Assert.InRange(t, 2.0, 2.0 + 2 * TestKit.Frame);
    }

    [Fact]
    public void Online_without_an_ad_the_menu_loads_after_eight_seconds()
    {
        using var host = TestKit.Game();
        var t = SecondsToMenu(host);
        Assert.InRange(t, 8.0, 8.0 + 2 * TestKit.Frame);
    }

    [Fact]
    public void The_splash_survives_and_the_menu_sees_consent_and_hides_the_loading_panel()
    {
        using var host = TestKit.Game(offline: true);
        host.Start();
        // One frame has to pass before splash.instance and its panels can be inspected.
        host.Step();
        var sp = splash.instance!;
        Assert.False(sp.privacyPanel!.activeSelf);
        Assert.True(sp.loadingPanel!.activeSelf);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.once));
        host.RunUntil(() => host.SceneName == SceneNames.mainmenu, 5);
        host.Step();
        // Comparing with the instance taken before the scene change proves that the same splash
        // lived through it, not a new one.
        Assert.True(splash.instance == sp);
        Assert.True(sp.newScene);
        Assert.False(sp.loadingPanel!.activeSelf);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.once));
        Assert.Equal(300, host.Engine.Quality.targetFrameRate);
    }

    /// <summary>
    /// Either flag alone is enough for the new menu; the old one loads only when both are off.
    /// </summary>
    [Theory]
    [InlineData(false, false, "mainmenuOld", false)]
    [InlineData(false, true, "mainmenu", true)]
    [InlineData(true, false, "mainmenu", true)]
    public void The_menu_layout_follows_the_switch_and_the_remote_value(bool showNewMenu, bool remote, string scene, bool newScene)
    {
        using var host = TestKit.Game(offline: true, settings: new GameSettings { ShowNewMenu = showNewMenu, NewMenuDefault = remote });
        SecondsToMenu(host);
        Assert.Equal(scene, host.SceneName);
        Assert.Equal(newScene, splash.instance!.newScene);
    }

    /// <summary>
    /// The limit of 2048 belongs to the low side: 2048 gives texture limit 1 and level 1, 2049
    /// gives 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(2048, 1, 1)]
    [InlineData(1024, 1, 1)]
    [InlineData(2049, 0, 2)]
    [InlineData(8192, 0, 2)]
    public void Quality_follows_the_device_memory(int memory, int textureLimit, int level)
    {
        using var host = TestKit.Game(device: DeviceProfile.Default with { systemMemorySize = memory });
        host.Start();
        host.Step();
        Assert.Equal(textureLimit, host.Engine.Quality.masterTextureLimit);
        Assert.Equal(level, host.Engine.Quality.qualityLevel);
    }

    [Fact]
    public void A_trial_cut_short_by_quitting_ends_at_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        // These two keys are what an unfinished trial leaves behind: rickshaw 2 remembered, 4
        // being driven. Nothing here calls EndTrial, so startup itself must restore 2.
        prefs.SetInt(PrefKeys.LastcurrentPlayer, 2);
        prefs.SetInt(PrefKeys.currentPlayer, 4);
        using var host = TestKit.Game(prefs, offline: true);
        host.Start();
        host.Step();
        Assert.Equal(2, prefs.GetInt(PrefKeys.currentPlayer));
    }

    [Fact]
    public void The_loading_count_climbs_and_never_passes_one_hundred()
    {
        using var host = TestKit.Game(offline: true);
        host.Start();
        host.Step(); // the splash shows the loading panel when it starts
        var label = host.Find("lodingText")!.GetComponent<lodingText>()!;
        var text = label.txt!;
        var seen = new List<int>();
        for (var i = 0; i < 110; i++)
        {
            host.Step();
            seen.Add(label.t);
            Assert.InRange(label.t, 0, 100);
        }
        // Pairs each reading with the next; equal neighbours are fine, because the count may stand
        // still for a frame.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.InRange(label.t, 98, 100);
        Assert.Equal(label.t + "%", text.text);

        // showing the panel again starts from 0
        label.gameObject.SetActive(false);
        // No frame is stepped before the check, so the reset has to happen in the act of enabling.
        label.gameObject.SetActive(true);
        Assert.Equal(0, label.t);
    }
}
