/*
 * Checks the advertising path from the AdsHandler facade through AdsManager to a simulated ad
 * service, along with the install, launch and permission calls that go through the same facade.
 * ServiceKit.Host builds the game, and the options passed to it decide whether ads load, fail or
 * never arrive. Tests call the facade, advance time, then read the service's record of load times,
 * what is on screen and which events were sent. Time has to be advanced because loads, retries and
 * refreshes happen as the host runs. Both singletons are static, so hosts are used one after
 * another.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Services;

public class AdsManagerTests
{
    [Fact]
    public void Guarded_calls_do_nothing_until_the_facade_has_started()
    {
        using var host = ServiceKit.Host(startFacade: false);
        // The mediation manager is up on its own here, so only the guard stands in the way.
        host.FindAny("AdsManager")!.SetActive(true);
        // Gives the manager time to load by itself. The two checks below prove that ads are ready,
        // so the refusals that follow can come only from the facade.
        host.Run(1);
        var facade = AdsHandler.instance!;
        Assert.True(AdsManager.Instance!.isInterstitialLoaded());
        Assert.True(AdsManager.Instance.IsBannerShown);

        facade.ShowBannerAd();
        facade.LogEvent("early_event");
        facade.RequestRewardedVideoAd();
        host.Step();
        // The manager has just reported a loaded interstitial, yet the facade answers false, as it
        // does for the banner and the rewarded video. The event sent early is dropped, not kept
        // for later.
        Assert.False(facade.is_interstitialLoading());
        Assert.False(facade.IsBannerShow());
        Assert.False(facade.isRewardedVideoAdLoaded());
        Assert.False(host.Services().Ads.BannerOnScreen);
        Assert.Empty(host.Events("analytics", "early_event"));

        // Enabling the component lets it start on the next step; from then on the same calls get
        // through.
        facade.enabled = true;
        host.Step();
        Assert.True(facade.ishighEndDevice);
        Assert.True(facade.is_interstitialLoading());
        facade.ShowBannerAd();
        Assert.True(host.Services().Ads.BannerOnScreen);
    }

    [Fact]
    public void Failed_interstitial_loads_retry_after_growing_delays_and_a_success_resets_them()
    {
        using var host = ServiceKit.Host(ServiceKit.Fast with { Ads = AdsMode.Fail });
        var ads = host.Services().Ads;
        // Adds up the seven expected waits, 190 s in all, plus one second so that the load after
        // the last wait is also recorded.
        host.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var times = ads.LoadTimes(AdKind.Interstitial);
        // Pairs each load time with the next one, so n loads give n - 1 gaps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // The wait doubles from 2 s up to 64 s and then stays there, which is why 64 appears
        // twice. Rounding to a tenth hides the length of the frame on which a timer fires.
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps.Take(7).Select(g => Math.Round(g, 1)));
        // Every load attempt must have logged exactly one failure.
        Assert.Equal(times.Count, host.LoggedCount("Interstitial failed to load with error code: "));

        // One success resets the series: the next failure waits 2 s again.
        ads.Mode = AdsMode.Ready;
        // The pending retry may be up to 64 s away, so the limit of 70 s leaves room for it to
        // come and succeed.
        Assert.True(host.RunUntil(() => AdsManager.Instance!.isInterstitialLoaded(), 70));
        Assert.Equal(0, AdsManager.Instance!.interstitialRetryAttempt);
        ads.Mode = AdsMode.Fail;
        AdsHandler.instance!.RequestInterstitialMediation();
        var failedAt = host.Seconds;
        // 2.5 s is enough for the first retry at 2 s but too short for a second one 4 s later, so
        // the last two load times are the failed request and its retry.
        host.Run(2.5);
        var t2 = ads.LoadTimes(AdKind.Interstitial);
        // Makes sure the earlier of the two loads is the one requested above and not one left from
        // the first series. The tiny margin allows for floating-point error.
        Assert.True(t2[^2] >= failedAt - 1e-6);
        Assert.Equal(2, Math.Round(t2[^1] - t2[^2], 1));
    }

    [Fact]
    public void Rewarded_retries_pause_with_the_game()
    {
        using var host = ServiceKit.Host(ServiceKit.Fast with { Ads = AdsMode.Fail });
        host.Step();
        AdsHandler.instance!.RequestRewardedVideoAd();
        host.Step();
        Assert.Equal(1, AdsManager.Instance!.rewardedRetryAttempt);
        // With the scale at zero, ten seconds of running must not use up any of the 2 s retry
        // wait, so only the first load is on record.
        Time.timeScale = 0f;
        host.Run(10);
        Assert.Single(host.Services().Ads.LoadTimes(AdKind.Rewarded));
        // The wait resumes with the clock, and 2.1 s takes it just past its end for the second
        // load. Setting the scale back also matters because it is static.
        Time.timeScale = 1f;
        host.Run(2.1);
        Assert.Equal(2, host.Services().Ads.LoadTimes(AdKind.Rewarded).Count);
    }

    [Fact]
    public void The_first_banner_load_stays_off_screen_and_later_loads_show_it()
    {
        using var host = ServiceKit.Host();
        var ads = host.Services().Ads;
        host.Run(0.5);
        var manager = AdsManager.Instance!;
        // IsBannerShown is true once a banner has loaded, even though nothing is visible;
        // isBannerShowing and the service tell whether it is on screen.
        Assert.True(manager.IsBannerShown);
        Assert.False(manager.isBannerShowing);
        Assert.False(ads.BannerOnScreen);
        Assert.Equal(320, ads.BannerWidth);

        AdsHandler.instance!.ShowBannerAd();
        Assert.True(ads.BannerOnScreen);
        Assert.Equal(new Color(0, 0, 0, 1), ads.BannerBackground);
        Assert.Single(host.Events("attribution", "af_ad_banner_shown"));
        Assert.Equal(ClickOutcome.Clicked, host.Click("clickBanner"));
        host.Step();
        Assert.True(host.Logged("Banner ad clicked"));
        Assert.True(host.Logged("MRec ad loaded"));

        AdsHandler.instance.HideBannerAd();
        Assert.False(ads.BannerOnScreen);
        host.Run(5.1); // the service's own refresh
        Assert.True(ads.BannerOnScreen);
        // Hiding lasts only until the next refresh: the load after about five seconds puts the
        // banner back and sends a second shown event.
        Assert.Equal(2, host.Events("attribution", "af_ad_banner_shown").Count());
    }

    [Fact]
    public void A_failed_banner_load_clears_the_loaded_flag()
    {
        using var host = ServiceKit.Host();
        host.Run(0.5);
        host.Services().Ads.Mode = AdsMode.Fail;
        // The banner loaded by now is kept until the service refreshes after about five seconds;
        // that load fails and clears the flag, after which asking for the banner shows nothing.
        host.Run(5.1);
        Assert.False(AdsManager.Instance!.IsBannerShown);
        Assert.False(AdsHandler.instance!.IsBannerShow());
        AdsHandler.instance.ShowBannerAd();
        Assert.False(host.Services().Ads.BannerOnScreen);
        Assert.True(host.Logged("Banner ad failed to load."));
    }

    [Fact]
    public void Each_interstitial_shown_counts_and_the_third_reports_count_three()
    {
        using var host = ServiceKit.Host();
        host.Run(0.5);
        for (var i = 0; i < 3; i++)
        {
            // A level start asks again while one is ready: still one display per show.
            AdsHandler.instance!.RequestInterstitialMediation();
            host.Step();
            Assert.True(AdsHandler.instance.is_interstitialLoading());
            AdsHandler.instance.ShowInterstitialMediation();
            Assert.NotNull(host.Find("closeAd"));
            // Only the second round closes the ad by a click. In the other two it has to go away
            // by itself within the 1.2 s that follow.
            if (i == 1) Assert.Equal(ClickOutcome.Clicked, host.Click("closeAd"));
            host.Run(1.2);
            Assert.Null(host.Find("closeAd"));
        }
        Assert.Equal(3, host.Events("analytics", "Interstitial_ad_displayed").Count());
        Assert.Equal(3, host.Events("attribution", "af_ad_interstitial_shown").Count());
        var counts = host.Events("attribution", "af_Interstitial_ad_count").Select(e => e["af_Interstitial_ad_count"]).ToArray();
        // The running number is part of the text value, so the third display reports
        // Interstitial_ad_count3.
        Assert.Equal(new object[] { "Interstitial_ad_count1", "Interstitial_ad_count2", "Interstitial_ad_count3" }, counts);
        Assert.Equal(3, host.LoggedCount("Interstitial dismissed"));
        // Other formats send ad_impression too, so the list is narrowed to interstitials before
        // counting.
        var impressions = host.Events("analytics", "ad_impression").Where(e => (string)e["ad_format"]! == "INTER").ToArray();
        Assert.Equal(3, impressions.Length);
        // Compares a sequence, so the order of the parameters is checked as well as their names.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, impressions[0].Parameters.Select(p => p.Key));
        Assert.Equal("c4e08b7d91a6f253", impressions[0]["ad_unit_name"]);
    }

    [Fact]
    public void Showing_with_nothing_ready_does_nothing()
    {
        using var host = ServiceKit.Host(ServiceKit.Fast with { Ads = AdsMode.Never });
        host.Run(0.5);
        AdsHandler.instance!.ShowInterstitialMediation();
        AdsHandler.instance.ShowRewardedVideoAd();
        host.Step(2);
        Assert.Null(host.Find("closeAd"));
        Assert.Empty(host.Events("attribution", "af_ad_interstitial_shown"));
        // If the request had gone on to the service, it would have been refused with this error.
        // Its absence shows the call ended earlier, at the readiness check.
        Assert.False(host.Logged("Interstitial failed to display with error code: AdNotReady"));
    }

    [Fact]
    public void A_failed_display_loads_again_at_once()
    {
        // A rate of 1 makes every display fail, while loading still works.
        using var host = ServiceKit.Host(ServiceKit.Fast with { AdShowFailureRate = 1 });
        host.Run(0.5);
        // Taken before the failure, so the later check for loads + 1 proves exactly one new load.
        // Two steps are too short for a retry delay, so that load was requested at once.
        var loads = host.Services().Ads.LoadTimes(AdKind.Interstitial).Count;
        AdsHandler.instance!.ShowInterstitialMediation();
        host.Step(2);
        Assert.True(host.Logged("Interstitial failed to display with error code: DisplayFailed"));
        Assert.Single(host.Events("analytics", "Interstitial_ad_failed_to_show"));
        Assert.Equal(loads + 1, host.Services().Ads.LoadTimes(AdKind.Interstitial).Count);
        Assert.True(AdsHandler.instance.is_interstitialLoading());
    }

    [Fact]
    public void Test_mode_uses_the_test_units_and_normal_mode_the_scene_units()
    {
        // The block disposes the first host before the second one starts, which keeps the static
        // instances from overlapping.
        using (var host = ServiceKit.Host(testAds: true))
        {
            host.Run(0.5);
            Assert.Equal("c4e08b7d91a6f253", host.Services().Ads.UnitIdOf(AdKind.Interstitial));
            Assert.Equal("qwmzpoxnrtvbl", host.Services().Ads.UnitIdOf(AdKind.MRec));
        }
        using (var host = ServiceKit.Host(testAds: false))
        {
            host.Run(0.5);
            Assert.Equal("inter-unit", host.Services().Ads.UnitIdOf(AdKind.Interstitial));
            Assert.Equal("banner-unit", host.Services().Ads.UnitIdOf(AdKind.Banner));
        }
    }

    [Fact]
    public void Install_is_reported_once_across_runs_and_launch_every_run()
    {
        // Shared by both runs, so the installedapp mark written in the first is found in the
        // second, as on a device that keeps its preferences.
        var store = new MemoryPreferenceStore();
        for (var run = 0; run < 2; run++)
        {
            using var host = ServiceKit.Host(prefs: store);
            // The reports are due at about five seconds: nothing at 4.9 s, both at 5.1 s. In the
            // second run only the launch is sent.
            host.Run(4.9);
            Assert.Empty(host.Events("attribution", "af_app_launch"));
            host.Run(0.2);
            Assert.Equal(run == 0 ? 1 : 0, host.Events("attribution", "af_app_install").Count());
            Assert.Equal("app_launch", host.Events("attribution", "af_app_launch").Single()["af_app_launch"]);
            Assert.Equal(1, store.GetInt("installedapp"));
        }
    }

    [Fact]
    public void Attribution_events_carry_one_parameter_named_after_the_event()
    {
        using var host = ServiceKit.Host();
        host.Step();
        AdsHandler.instance!.LogAttributionEvent("af_CareerMode_Hillwood_Lev_start", "CareerMode_Hillwood_Lev_start_levelnum_3");
        var e = host.Events("attribution", "af_CareerMode_Hillwood_Lev_start").Single();
        // Comparing the full list proves there is no parameter besides the one whose key repeats
        // the event name.
        Assert.Equal(new[] { new KeyValuePair<string, object>("af_CareerMode_Hillwood_Lev_start", "CareerMode_Hillwood_Lev_start_levelnum_3") }, e.Parameters);
    }

    /// <summary>
    /// The rows on both sides of 33 show an exact match, not a minimum: level 34 requests nothing.
    /// </summary>
    [Theory]
    [InlineData(32, false)]
    [InlineData(33, true)]
    [InlineData(34, false)]
    public void Notification_permission_is_asked_only_at_api_level_33(int apiLevel, bool asked)
    {
        using var host = ServiceKit.Host(device: new DeviceProfile { platformApiLevel = apiLevel });
        host.Step();
        AdsHandler.instance!.RequestNotificationsPermission();
        Assert.Equal(asked ? new[] { "android.permission.POST_NOTIFICATIONS" } : Array.Empty<string>(), host.Services().RequestedPermissions);
    }

    [Fact]
    public void The_medium_rectangle_follows_the_panels_that_carry_the_companions()
    {
        using var host = ServiceKit.Host();
        host.Run(0.5);
        // Created inactive so that adding the component has no visible effect yet; each SetActive
        // below is then the event under test.
        var panel = new GameObject("rectPanel", null, active: false);
        panel.AddComponent<StateBasedAdController>();
        var other = new GameObject("otherPanel", null, active: false);
        other.AddComponent<HandleRectBanner>();
        var ads = host.Services().Ads;

        panel.SetActive(true);
        Assert.True(ads.MRecOnScreen);
        Assert.True(host.Logged("<color=cyan>MRec Banner Show Called :</color>"));
        // The first panel is still active at this point, so it is the appearance of the second
        // that takes the rectangle away.
        other.SetActive(true);
        Assert.False(ads.MRecOnScreen);
        // The rectangle reacts to a panel being switched on, so the active panel must go off and
        // on again to bring it back.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(ads.MRecOnScreen);
        panel.SetActive(false);
        Assert.False(ads.MRecOnScreen);
    }

    [Fact]
    public void The_debug_panel_and_the_focus_handler_do_their_one_thing()
    {
        using var host = ServiceKit.Host();
        host.Run(0.5);
        var go = new GameObject("debug");
        var t = go.AddComponent<test>();
        var shown = new GameObject("pauseButton");
        // The object to hide is assigned through the callback given to AddComponent.
        go.AddComponent<HandleApplicationPause>(h => h.YourUIObject = shown);

        t.bannerShow();
        Assert.True(host.Services().Ads.BannerOnScreen);
        t.bannerhide();
        Assert.False(host.Services().Ads.BannerOnScreen);
        t.interstitialshow();
        Assert.NotNull(host.Find("closeAd"));
        // The handler only has to log, so a null sender and empty arguments are enough.
        t.HandleMediationTestSuiteDismissed(null, EventArgs.Empty);
        Assert.True(host.Logged("HandleMediationTestSuiteDismissed event received"));

        // Losing focus hides the assigned object and regaining it shows the object again.
        host.Engine.SetFocus(false);
        Assert.False(shown.activeSelf);
        host.Engine.SetFocus(true);
        Assert.True(shown.activeSelf);
    }
}
