/*
 * Runs the ad, remote config, analytics and task services on an engine whose only scene is empty,
 * and checks their answers, log lines and failure handling. Start builds the engine, loads the
 * scene and installs the services; StartedAds goes on until the ad service is initialized. Answers
 * arrive while frames run, so a test makes a request, calls Run to pass the delay, and then looks
 * at the result. The engine and services are kept in fields, and Dispose ends the engine after
 * each test.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.PlatformServices;

/// <summary>The stand-ins on a bare engine, without the game.</summary>
public sealed class OutsideServicesTests : IDisposable
{
    private Engine _engine = null!;
    private OutsideServices _s = null!;

    /// <summary>
    /// Call this once per test: it overwrites both fields, and Dispose reaches only the engine
    /// stored last. The scene is loaded before the services are installed on the engine.
    /// </summary>
    private OutsideServices Start(ServiceOptions options, bool offline = false)
    {
        _engine = new Engine(new EngineOptions { Offline = offline, Scenes = new SceneRegistry().Add("empty", () => { }) });
        _engine.LoadNow("empty");
        _s = OutsideServices.Install(_engine, options);
        return _s;
    }

    /// <summary>
    /// Steps whole frames of 1/60 s, so it can overshoot by up to one frame. The 1e-9 of slack
    /// keeps rounding from adding a frame: Run(0.1) should stop after 6 frames, not 7.
    /// </summary>
    private void Run(double seconds)
    {
        var end = _engine.Time.RealtimePrecise + seconds - 1e-9;
        while (_engine.Time.RealtimePrecise < end) _engine.Frame(1 / 60.0);
    }

    public void Dispose() => _engine?.Dispose();

    /// <summary>
    /// Collects successes too, as "loaded", next to the failure codes. The list is live and fills
    /// as frames run, so call this before the load whose answer is wanted.
    /// </summary>
    private List<string> Failures(AdFormatEvents events)
    {
        var codes = new List<string>();
        events.OnAdLoadFailedEvent += (_, e) => codes.Add(e.Code);
        events.OnAdLoadedEvent += (_, _) => codes.Add("loaded");
        return codes;
    }

    /// <summary>
    /// The key has to be set before InitializeSdk, which refuses to start without one.
    /// Initialization ends only after AdSdkInitDelay, so the frames run 0.05 s past it before the
    /// check.
    /// </summary>
    private AdMediationService StartedAds(ServiceOptions options, bool offline = false)
    {
        var ads = Start(options, offline).Ads;
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        Run(options.AdSdkInitDelay + 0.05);
        Assert.True(ads.IsInitialized);
        return ads;
    }

    // Options, offline, what the load reports after its delay.
    public static TheoryData<ServiceOptions, bool, string> LoadCases => new()
    {
        { new ServiceOptions { AdFillRate = 1 }, false, "loaded" },
        { new ServiceOptions { AdFillRate = 0 }, false, "NoFill" },
        { new ServiceOptions { AdFailureRate = 1, AdFillRate = 1 }, false, "NetworkError" },
        { new ServiceOptions { AdFillRate = 1 }, true, "NoNetwork" },
    };

    /// <summary>
    /// The cases also fix which cause wins. The third has a fill rate of 1 yet expects
    /// NetworkError, and the last would load if it were not offline, so a fill rate of 1 does not
    /// override either failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_load_fills_or_fails_after_its_delay(ServiceOptions options, bool offline, string outcome)
    {
        var ads = StartedAds(options, offline);
        var seen = Failures(ads.Interstitial);
        ads.LoadInterstitial("unit");
        Assert.Equal(AdState.Loading, ads.StateOf(AdKind.Interstitial));
        // Stops about 0.1 s short of the delay to show that nothing is reported early; the next
        // 0.2 s carries the clock past it.
        Run(options.AdLoadDelay - 0.1);
        Assert.Empty(seen);
        Run(0.2);
        Assert.Equal(new[] { outcome }, seen);
        Assert.Equal(outcome == "loaded", ads.IsInterstitialReady("unit"));
        // Readiness belongs to the unit that was loaded, not to the ad format as a whole.
        Assert.False(ads.IsInterstitialReady("another-unit"));
    }

    [Fact]
    public void Never_mode_leaves_loads_pending_and_repeated_loads_are_not_doubled()
    {
        var ads = StartedAds(new ServiceOptions { Ads = AdsMode.Never });
        var seen = Failures(ads.Rewarded);
        ads.LoadRewardedAd("unit");
        ads.LoadRewardedAd("unit");
        Run(30);
        Assert.Empty(seen);
        // Two requests leave one recorded load time, so the second was absorbed by the load still
        // pending.
        Assert.Single(ads.LoadTimes(AdKind.Rewarded));
        Assert.Equal(AdState.Loading, ads.StateOf(AdKind.Rewarded));
    }

    [Fact]
    public void Bad_settings_get_a_clear_message_and_no_crash()
    {
        var ads = Start(new ServiceOptions { Ads = AdsMode.Ready }).Ads;
        // Without a key the call logs a message and leaves the service uninitialized instead of
        // throwing.
        ads.InitializeSdk();
        Run(1);
        Assert.False(ads.IsInitialized);
        Assert.True(_engine.Log.Contains("no SDK key is set"));
        ads.LoadInterstitial("unit");
        Assert.True(_engine.Log.Contains("before the service has started"));

        // The refused start must not block a later one: with a key set, the same service
        // initializes and can answer loads.
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        Run(0.1);
        var seen = Failures(ads.Interstitial);
        ads.LoadInterstitial("");
        Run(0.1);
        Assert.Equal(new[] { "InvalidAdUnitId" }, seen);
        ads.ShowBanner("never-created");
        Assert.True(_engine.Log.Contains("no BANNER 'never-created' has been created"));
        // Covers the whole test: each misuse above ended in a log line or a failure event, and
        // none was counted as an exception.
        Assert.Equal(0, _engine.ExceptionCount);
    }

    [Fact]
    public void The_full_window_ad_counts_down_and_a_rewarded_one_pays_only_at_its_end()
    {
        var ads = StartedAds(new ServiceOptions { Ads = AdsMode.Ready, RewardedSeconds = 3 });
        var rewards = 0;
        var hidden = 0;
        ads.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => rewards++;
        ads.Rewarded.OnAdHiddenEvent += (_, _) => hidden++;
        ads.LoadRewardedAd("unit");
        Run(0.05);
        ads.ShowRewardedAd("unit");
        var overlay = _engine.FindIncludingInactive(AdMediationService.FullScreenName)!;
        Assert.Equal(30000, overlay.GetComponent<Canvas>()!.sortingOrder);
        Run(0.5);
        var countdown = _engine.Objects.Single(o => o.name == "countdown").GetComponent<Text>()!;
        // The label rounds the remaining time up: about 0.5 s into a 3 s ad, 2.5 s are left and it
        // reads 3. After 2.1 s, 0.9 s is left and it reads 1.
        Assert.Equal("Reward in 3 s", countdown.text);
        Run(1.6);
        Assert.Equal("Reward in 1 s", countdown.text);
        Assert.Equal(0, rewards);
        // Brings the total to about 3.1 s, just past the end, where the reward and the hidden
        // event each arrive once.
        Run(1);
        Assert.Equal(1, rewards);
        Assert.Equal(1, hidden);
        Assert.Null(ads.FullScreenShowing);
        // A shown ad is used up, so another load is needed before the next show.
        Assert.Equal(AdState.NotLoaded, ads.StateOf(AdKind.Rewarded));
    }

    [Fact]
    public void Banners_sit_where_their_position_says_and_survive_loads()
    {
        var ads = StartedAds(new ServiceOptions { Ads = AdsMode.Ready });
        ads.CreateBanner("b", BannerPosition.TopRight);
        ads.SetBannerWidth("b", 320);
        ads.ShowBanner("b");
        Run(0.1);
        var box = _engine.Objects.Single(o => o.name == "clickBanner").GetComponent<RectTransform>()!;
        Assert.Equal(new System.Numerics.Vector2(1, 1), box.anchorMin);
        // The vectors hold x, y, width and height, with y measured upwards from the bottom. In a
        // 1280 by 720 window the banner's corner is therefore at x = 960, y = 670.
        Assert.Equal(new System.Numerics.Vector4(1280 - 320, 720 - 50, 320, 50), box.Resolve(new System.Numerics.Vector4(0, 0, 1280, 720)));
        // A scene load tears down ordinary objects, so the banner has to be kept apart from the
        // scene to stay on screen.
        _engine.LoadNow("empty");
        Assert.True(ads.BannerOnScreen);
    }

    [Theory]
    [InlineData("true", true, null)]
    [InlineData("0", false, 0.0)]
    [InlineData("2.5", null, 2.5)]
    [InlineData("hello", null, null)]
    public void Remote_values_read_as_their_type_or_refuse(string text, bool? asBool, double? asDouble)
    {
        var v = new ConfigValue(text, ValueSource.RemoteValue);
        // A null expectation means that the getter must throw: "2.5" is a number but no boolean,
        // and "hello" is neither.
        if (asBool is { } b) Assert.Equal(b, v.BooleanValue); else Assert.Throws<FormatException>(() => v.BooleanValue);
        // For "true" no claim is made about the number, so that case is passed over here.
        if (asDouble is { } d) Assert.Equal(d, v.DoubleValue); else if (text != "true") Assert.Throws<FormatException>(() => v.DoubleValue);
        Assert.Equal(text, v.StringValue);
    }

    [Fact]
    public void Remote_values_come_from_the_file_only_after_activation()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), """{"NewMenu": false, "Extra": 3}""");
        var rc = Start(new ServiceOptions { DataDir = dir.Path, RemoteFetchDelay = 0.5 }).RemoteConfig;
        // "NewMenu" is in both the defaults and the file, with opposite values, so its reading
        // tells which source is in force. "Gap" is only in the defaults and must keep its 30 after
        // activation.
        rc.SetDefaultsAsync(new KeyValuePair<string, object>[] { new("NewMenu", true), new("Gap", 30f) });
        var fetch = rc.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Pending, rc.Info.LastFetchStatus);
        Run(0.6);
        Assert.True(fetch.IsCompleted);
        Assert.Equal(FetchStatus.Success, rc.Info.LastFetchStatus);
        // The fetch has succeeded, but fetched values stay aside until they are activated, so the
        // default still answers.
        Assert.True(rc.GetValue("NewMenu").BooleanValue);
        var activate = rc.ActivateAsync();
        Run(0.05);
        Assert.True(activate.IsCompleted && activate.Result);
        Assert.False(rc.GetValue("NewMenu").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, rc.GetValue("NewMenu").Source);
        Assert.Equal(30, rc.GetValue("Gap").DoubleValue);
        // A key found in neither source yields a value marked StaticValue rather than an
        // exception.
        Assert.Equal(ValueSource.StaticValue, rc.GetValue("Missing").Source);
    }

    [Fact]
    public void A_throwing_handler_is_counted_and_the_other_answers_still_arrive()
    {
        var ads = StartedAds(new ServiceOptions { Ads = AdsMode.Ready });
        var loaded = 0;
        // The fault sits on one format's event and the counter on another's, so a count of 1 shows
        // that the throw did not stop later answers.
        ads.Interstitial.OnAdLoadedEvent += (_, _) => throw new InvalidOperationException("handler fault");
        ads.Rewarded.OnAdLoadedEvent += (_, _) => loaded++;
        ads.LoadInterstitial("i");
        ads.LoadRewardedAd("r");
        Run(0.1);
        Assert.Equal(1, loaded);
        Assert.Equal(1, _engine.ExceptionCount);
        // The unit counts as ready although its own handler threw.
        Assert.True(ads.IsInterstitialReady("i"));
    }

    [Fact]
    public void Continuations_run_on_completion_and_their_faults_are_logged()
    {
        // The task is given no engine, yet its fault must reach this engine's log, so the engine
        // has to exist before the task is used.
        Start(new ServiceOptions());
        var t = new ServiceTask();
        var ran = 0;
        t.ContinueWith(_ => ran++);
        t.ContinueWith(_ => throw new InvalidOperationException("boom"));
        t.Complete();
        // Added after completion, this one runs at once, with no frame in between. With the first
        // continuation that makes 2, so the fault between them stopped neither.
        t.ContinueWith(_ => ran++);
        Assert.Equal(2, ran);
        Assert.True(_engine.Log.Contains("boom"));
        Assert.Equal(1, _engine.ExceptionCount);
    }

    [Fact]
    public void An_unwritable_events_file_keeps_events_in_memory()
    {
        using var dir = new TempFolder();
        var blocked = Path.Combine(dir.Path, "analytics.jsonl");
        Directory.CreateDirectory(blocked); // a folder where the file should be
        var s = Start(new ServiceOptions { DataDir = dir.Path });
        s.Analytics.SetAnalyticsCollectionEnabled(true);
        s.Analytics.LogEvent("one");
        s.Analytics.LogEvent("two");
        Assert.Equal(new[] { "one", "two" }, s.Analytics.EventNames);
        // Two events could not be written but only one line is logged, so the log does not grow
        // with each event.
        Assert.Single(_engine.Log.Lines, l => l.Text.Contains("kept in memory only"));
    }

    /// <summary>
    /// A using declaration deletes the folder with its contents when the test method ends, which is
    /// before xUnit calls the class's Dispose and so while the engine is still alive.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("rickshaw-standins-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }
}
