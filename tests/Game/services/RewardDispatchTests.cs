/*
 * Checks that a finished rewarded video gives the reward that fits the scene and what is open in
 * it. HostIn takes a situation such as "city:failPanel", stores 1000 cash, registers Build as the
 * builder of the scene "city" and loads it; Build then sets up a career level, a menu, a stunt
 * manager or nothing. Most tests call OnRewardedVideoComplete directly and compare the stored
 * cash, the toasts and the scene objects with that start. The last two go through a whole ad, from
 * request to closing, to check when the reward is paid and when it is not.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Services;

public class RewardDispatchTests
{
    private sealed class Career
    {
        public gameplay Controller = null!;
        public GameObject Fail = null!, Pause = null!, Continue = null!, Play = null!;
        public Image Fuel = null!;
        public VehicleController Vehicle = null!;
    }

    private static Career BuildCareer(string open)
    {
        var c = new Career();
        var root = new GameObject("gameplay");
        // A panel is active only if its name equals the open argument, so "none" leaves all three
        // closed.
        GameObject Panel(string name) => new(name, root.transform, active: open == name);
        c.Fail = Panel("failPanel");
        c.Pause = Panel("pausePanel");
        c.Continue = Panel("continuePanel");
        c.Play = new GameObject("gamePlayPanel", root.transform, active: open != "continuePanel");
        c.Fuel = new GameObject("fuel", c.Play.transform).AddComponent<Image>(i => i.fillAmount = 0f);
        // The engine is off, the tank at 0 and isOnce true, each the opposite of what the continue
        // reward leaves behind, so the test can see every one of them change.
        c.Vehicle = new GameObject("myPlayer").AddComponent<VehicleController>(v => v.engineRunning = false);
        c.Controller = root.AddComponent<gameplay>(g =>
        {
            g.failPanel = c.Fail;
            g.pausePanel = c.Pause;
            g.continuePanel = c.Continue;
            g.gamePlayPanel = c.Play;
            g.fuelImg = c.Fuel;
            g.players = new[] { c.Vehicle.gameObject };
            g.isOnce = true;
        });
        return c;
    }

    private static void BuildMenu(bool garageOpen)
    {
        var menu = new GameObject("UI_Controller");
        var store = new GameObject("storePanel", menu.transform, active: garageOpen);
        var loading = new GameObject("loadingPanel", menu.transform, active: false);
        menu.AddComponent<UI_Controller>(u =>
        {
            u.storePanel = store;
            u.loadingPanel = loading;
        });
        // The index is 4 so that the trial test can recognise it when it turns up as the stored
        // current player.
        new GameObject("Store_Controller").AddComponent<Store_Controller>(s => { Store_Controller.instance = s; s.index = 4; });
    }

    /// <summary>Builds the scene named by the situation; the scene's name is the part before the colon.</summary>
    private static void Build(string situation)
    {
        var parts = situation.Split(':');
        // "CarRace:" splits into "CarRace" and an empty text, which matches no case, so the scene
        // stays empty. That differs from "none", which builds a career level with its panels
        // closed.
        var what = parts.Length > 1 ? parts[1] : "";
        switch (what)
        {
            case "stunt": new GameObject("Manager").AddComponent<Rickshaw.Game.stuntfun.Manager>(); break;
            case "garageClosed": BuildMenu(false); break;
            case "garageOpen": BuildMenu(true); break;
            // The text is passed on as the name of the panel to open, so these cases must match
            // the names used in BuildCareer.
            case "failPanel" or "pausePanel" or "continuePanel" or "none": BuildCareer(what); break;
            case "fuelStation":
                BuildCareer("none");
                // the player has driven onto the station: it is the live one
                new GameObject("fuelFilling").AddComponent<fuelFilling>(f => fuelFilling.instance = f);
                break;
        }
    }

    private static GameHost HostIn(string situation, int sound = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, 1000);
        prefs.SetInt(PrefKeys.sound, sound);
        var scene = situation.Split(':')[0];
        var host = ServiceKit.Host(prefs: prefs, scenes: r => r.Add(scene, () => Build(situation)));
        host.Step(3);
        host.Go(scene);
        return host;
    }

    // Situation (scene:what is open), cash added, a line the reward leaves in the log (or none).
    [Theory]
    [InlineData("StuntFun:stunt", 0, "showDoublePOpup")]
    [InlineData("CarRace:", 500, null)]
    [InlineData("CarRaceGreen:", 500, null)]
    [InlineData("mainmenu:garageClosed", 500, null)]
    [InlineData("city:failPanel", 500, null)]
    [InlineData("highway:pausePanel", 500, null)]
    [InlineData("city:none", 0, null)]
    [InlineData("HighwaySunny:", 500, null)]
    [InlineData("HighwaySunny:none", 0, null)]
    [InlineData("multiPlayer:", 0, null)]
    [InlineData("StuntFun:", 0, null)]
    public void Each_situation_gets_its_reward(string situation, int cashAdded, string? line)
    {
        // The scene name alone does not decide: "HighwaySunny:" has no gameplay object and pays
        // 500, while "HighwaySunny:none" has one with no panel open and pays nothing.
        using var host = HostIn(situation);
        AdsHandler.instance!.OnRewardedVideoComplete();

        Assert.Equal(1000 + cashAdded, host.Prefs.GetInt(PrefKeys.cash));
        // This works both ways: the toast must be there when cash was added and must be missing
        // when it was not.
        Assert.Equal(cashAdded > 0, Toast.History.Contains("You Earned 500"));
        if (line is not null) Assert.True(host.Logged(line), $"expected '{line}' in the log");
        // Of these rows only the garageClosed one builds a UI_Controller; there the reward is
        // cash, and no level start may be pending.
        if (UI_Controller.Instance != null) Assert.False(UI_Controller.Instance!.IsInvoking("loadLevel"));
    }

    [Fact]
    public void At_a_fuel_station_the_tank_fills_without_payment()
    {
        using var host = HostIn("offroad:fuelStation");
        AdsHandler.instance!.OnRewardedVideoComplete();
        Assert.True(fuelFilling.startFilling);
        // Unchanged cash and no toast show that the station's reward replaces the 500 and does not
        // come on top of it.
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Empty(Toast.History);
    }

    [Fact]
    public void Garage_open_puts_the_shown_rickshaw_on_trial_and_starts_the_level_without_cash()
    {
        using var host = HostIn("mainmenu:garageOpen");
        var menu = UI_Controller.Instance!;
        AdsHandler.instance!.OnRewardedVideoComplete();

        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Empty(Toast.History);
        Assert.True(Store_Controller.tryRikshaw);
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.currentPlayer));
        // The level start is only scheduled at this point. No frame has run since the reward, so
        // the menu and its panels can still be inspected.
        Assert.True(menu.IsInvoking("loadLevel"));
        Assert.False(menu.storePanel!.activeSelf);
        Assert.True(menu.loadingPanel!.activeSelf);
    }

    [Fact]
    public void Pause_panel_reward_pays_and_does_not_resume_play()
    {
        using var host = HostIn("city:pausePanel");
        Time.timeScale = 0f;
        AdsHandler.instance!.OnRewardedVideoComplete();
        Assert.Equal(1500, host.Prefs.GetInt(PrefKeys.cash));
        // Time was stopped before the reward and must still be stopped after it, unlike with the
        // continue panel, which sets it back to 1.
        Assert.Equal(0f, host.TimeScale);
        Assert.True(gameplay.instace!.pausePanel!.activeSelf);
    }

    [Theory]
    [InlineData(0, 1f)]    // sound on: the master volume comes back
    [InlineData(1, 0.3f)]  // muted: it stays as it was
    public void Continue_panel_resumes_with_half_a_tank(int sound, float volumeAfter)
    {
        using var host = HostIn("city:continuePanel", sound);
        var career = gameplay.instace!;
        Time.timeScale = 0f;
        // 0.3 is neither silence nor full volume, so the last checks can tell a volume left alone
        // from one that was set to 1.
        App.volume = 0.3f;
        AdsHandler.instance!.OnRewardedVideoComplete();

        Assert.Equal(0.5f, career.fuelImg!.fillAmount);
        Assert.True(career.myPlayer!.engineRunning);
        Assert.Equal(1f, host.TimeScale);
        Assert.False(career.isOnce);
        Assert.False(career.continuePanel!.activeSelf);
        Assert.True(career.gamePlayPanel!.activeSelf);
        Assert.Equal(volumeAfter, App.volume);
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void A_watched_video_pays_on_the_frame_after_the_service_reports_the_reward()
    {
        using var host = HostIn("HighwaySunny:");
        AdsHandler.instance!.RequestRewardedVideoAd();
        host.Step();
        Assert.True(AdsHandler.instance.isRewardedVideoAdLoaded());
        AdsHandler.instance.ShowRewardedVideoAd();
        Assert.NotNull(host.Find("closeAd"));

        // The manager's flag is set by the service's callback; the cash comes a frame later.
        Assert.True(host.RunUntil(() => AdsManager.Instance!.isRewardGranted, 3));
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.cash));
        // The wait ended on the frame that raised the flag, with the cash still at 1000. This one
        // frame pays the 500 and lowers the flag again, so the reward is not paid twice.
        host.Step();
        Assert.Equal(1500, host.Prefs.GetInt(PrefKeys.cash));
        Assert.False(AdsManager.Instance!.isRewardGranted);
        // Single() throws on none or several, so this also checks that the count was reported
        // exactly once.
        Assert.Equal("rewarded_ad_count1", host.Events("attribution", "af_rewarded_ad_count").Single()["af_rewarded_ad_count"]);
        Assert.Single(host.Events("attribution", "af_ad_rewarded_shown"));
        host.Step(2);
        Assert.Null(host.Find("closeAd"));
        Assert.True(host.Logged("Rewarded ad dismissed"));
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing()
    {
        using var host = HostIn("HighwaySunny:");
        AdsHandler.instance!.RequestRewardedVideoAd();
        host.Step();
        AdsHandler.instance.ShowRewardedVideoAd();
        host.Run(1);
        Assert.Equal(ClickOutcome.Clicked, host.Click("closeAd"));
        // The ad was closed after 1 s of its 2 s; these 3 s go past the moment when a full view
        // would have paid.
        host.Run(3);
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Empty(host.Events("attribution", "af_rewarded_ad_count"));
        Assert.True(host.Logged("Rewarded ad dismissed"));
        // The next one is loading again at once.
        host.Step();
        Assert.True(AdsHandler.instance.isRewardedVideoAdLoaded());
    }
}
