/*
 * Drives the mediation service's banner, medium rectangle, interstitial and rewarded ads, and
 * passes their events to analytics and attribution. Awake chooses the ad units and starts the SDK;
 * OnSdkInitialized then sets up the first three formats, while rewarded ads wait for a call to
 * InitializeRewardedAds. From there callbacks keep the full-screen formats loaded: a new load
 * follows when an ad is hidden or fails to display, and comes after a delay when loading fails. An
 * earned reward travels through isRewardGranted to Update, which calls
 * AdsHandler.OnRewardedVideoComplete.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The game's only client of the ad mediation service: one unit per format, loads with growing retry delays,
/// shows on the facade's request, turns an earned reward into the facade's dispatch on the next frame, and
/// reports ad events to analytics and attribution.
/// </summary>
public class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    public const string DefaultTestInterstitialAdUnitId = "c4e08b7d91a6f253";
    public const string DefaultTestRewardedAdUnitId = "5b0f3e9c2d87a164";
    public const string DefaultTestBannerAdUnitId = "e83a1c6f0b29d475";
    public const string DefaultTestMRecAdUnitId = "qwmzpoxnrtvbl";
    /// <summary>Reported as "ad_platform" and as the mediation network of revenue reports.</summary>
    public const string MediationPlatform = "LocalMediation";
    public const string NotificationPermission = "android.permission.POST_NOTIFICATIONS";

    public string SdkKey = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public BannerPosition BannerAdPosition = BannerPosition.BottomCenter;
    // The units used in test mode (settings too, though they rarely change).
    public string TestInterstitialAdUnitId = DefaultTestInterstitialAdUnitId;
    public string TestRewardedAdUnitId = DefaultTestRewardedAdUnitId;
    public string TestBannerAdUnitId = DefaultTestBannerAdUnitId;
    public string TestMRecAdUnitId = DefaultTestMRecAdUnitId;
    public bool ShowDebugLogs;

    /// <summary>
    /// True from ShowBannerAd until HideBannerAd, whatever later loads do.
    /// </summary>
    public bool isBannerShowing;
    /// <summary>
    /// Works as "a banner is loaded": set by a successful load, cleared by a failed one and left
    /// alone by HideBannerAd.
    /// </summary>
    public bool IsBannerShown;
    /// <summary>
    /// Load failures in a row. A successful load sets it back to 0, so the next failure starts
    /// again from the shortest delay.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int interstitialAdCount;
    public int rewardedAdCount;
    public bool isRewardGranted;

    /// <summary>
    /// These four flags keep a repeated set-up call from attaching the handlers twice, which would
    /// report each impression's revenue twice.
    /// </summary>
    private bool _interstitialHandlers;
    private bool _rewardedHandlers;
    private bool _bannerStarted;
    private bool _mrecStarted;

    private static AdMediationService Ads => OutsideServices.Current.Ads;
    private static AttributionService Attribution => OutsideServices.Current.Attribution;

    public override void Awake()
    {
        // The first instance stays across scene changes. A later one destroys its object and
        // returns before it subscribes or starts the SDK, so initialisation is handled once.
        if (Instance == null) Instance = this;
        else if (Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        // The test units overwrite the normal fields, so the rest of the class needs no test-mode
        // check. AdsHandler's Awake must have run before this, or the configured units stay in
        // use.
        if (AdsHandler.instance != null && AdsHandler.instance.isTestAds)
        {
            InterstitialAdUnitId = TestInterstitialAdUnitId;
            RewardedAdUnitId = TestRewardedAdUnitId;
            BannerAdUnitId = TestBannerAdUnitId;
            MRecAdUnitId = TestMRecAdUnitId;
        }
        // Subscribed before InitializeSdk, so the event isn't missed even if initialisation ends
        // at once.
        Ads.OnSdkInitializedEvent += OnSdkInitialized;
        Ads.SetSdkKey(SdkKey);
        Ads.InitializeSdk();
        Invoke(nameof(SendInstallAndLaunch), 5f);
    }

    public override void OnDestroy()
    {
        if (Engine.Current != null) Ads.OnSdkInitializedEvent -= OnSdkInitialized;
    }

    private void OnSdkInitialized(SdkConfiguration config)
    {
        if (ShowDebugLogs) Log.Info("Ad service initialised");
        // The privacy settings go in before the calls below create or load the first ads, so those
        // requests are made under them.
        Ads.SetHasUserConsent(true);
        Ads.SetIsAgeRestrictedUser(false);
        Ads.SetDoNotSell(false);
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeMRecAds();
    }

    public override void Update()
    {
        // Runs on the first frame after the reward callback. Without an AdsHandler the flag is
        // still cleared, so the reward isn't kept for later.
        if (!isRewardGranted) return;
        if (AdsHandler.instance != null) AdsHandler.instance.OnRewardedVideoComplete();
        isRewardGranted = false;
        // Sent after the reward is dispatched, not when the video appears, so a video that earned
        // nothing doesn't raise this event.
        LogAttributionEvent("af_ad_rewarded_shown", "ad_rewarded_shown");
    }

    // ---------------------------------------------------------------- banner

    public void InitializeBannerAds()
    {
        if (_bannerStarted) return;
        _bannerStarted = true;
        Ads.Banner.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        Ads.Banner.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        Ads.Banner.OnAdClickedEvent += OnBannerAdClickedEvent;
        Ads.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        // Created only after the handlers are attached, so the first load result reaches them.
        Ads.CreateBanner(BannerAdUnitId, BannerAdPosition);
        Ads.SetBannerWidth(BannerAdUnitId, 320);
    }

    public void ShowBannerAd()
    {
        // A request made before a banner has loaded is dropped, not queued. This is also what
        // makes the first call from OnBannerAdLoadedEvent do nothing.
        if (isBannerShowing || !IsBannerShown) return;
        Ads.SetBannerBackgroundColor(BannerAdUnitId, new Color(0, 0, 0, 1));
        Ads.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
        IsBannerShown = true;
        LogAttributionEvent("af_ad_banner_shown", "ad_banner_shown");
    }

    public void HideBannerAd()
    {
        if (!isBannerShowing) return;
        Ads.HideBanner(BannerAdUnitId);
        // IsBannerShown stays true, so ShowBannerAd can bring the banner back without a new load,
        // and BannerArea keeps reporting its place.
        isBannerShowing = false;
    }

    public bool IsBannerShow() => IsBannerShown;

    /// <summary>
    /// Where the banner sits (reference pixels from the bottom left of a canvas <paramref name="width"/> by 720)
    /// while it has a place on the screen: shown, or loaded and only put away for a moment (a notification).
    /// </summary>
    public bool BannerArea(float width, out System.Numerics.Vector4 area)
    {
        area = default;
        if (!isBannerShowing && !IsBannerShown) return false;
        var size = Ads.BannerSize;
        var a = Ads.BannerAnchor;
        // The anchor is a share of the space the banner leaves free. With a width of 1280, a 320
        // by 50 banner and an anchor of (0.5, 0), the area is (480, 0, 320, 50).
        area = new System.Numerics.Vector4(a.X * (width - size.X), a.Y * (720f - size.Y), size.X, size.Y);
        return true;
    }

    private void OnBannerAdLoadedEvent(string unit, AdInfo info)
    {
        // Shown before the flag is set: the first load after start stays off screen.
        ShowBannerAd();
        IsBannerShown = true;
        Log.Info("Banner ad loaded.");
    }

    private void OnBannerAdLoadFailedEvent(string unit, AdError error)
    {
        // ShowBannerAd now refuses until another load succeeds. A banner already showing keeps
        // isBannerShowing, so BannerArea still returns its place.
        IsBannerShown = false;
        Log.Info("Banner ad failed to load.");
    }

    private void OnBannerAdClickedEvent(string unit, AdInfo info) => Log.Info("Banner ad clicked");

    // ---------------------------------------------------------------- medium rectangle

    public void InitializeMRecAds()
    {
        // The lambdas below can't be detached later, so this flag alone keeps them from piling up.
        if (_mrecStarted) return;
        _mrecStarted = true;
        Ads.MRec.OnAdLoadedEvent += (_, _) => Log.Info("MRec ad loaded");
        Ads.MRec.OnAdLoadFailedEvent += (_, e) => Log.Info("MRec ad failed to load with error code: " + e.Code);
        Ads.MRec.OnAdClickedEvent += (_, _) => Log.Info("MRec ad clicked");
        Ads.MRec.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        Ads.CreateMRec(MRecAdUnitId, BannerPosition.BottomLeft);
    }

    public void ShowMRec()
    {
        // The rectangle is created in OnSdkInitialized, so a request before initialisation is
        // dropped.
        if (!Ads.IsInitialized) return;
        Ads.ShowMRec(MRecAdUnitId);
        Log.Info("<color=cyan>MRec Banner Show Called :</color>");
    }

    public void HideMRec()
    {
        if (Ads.IsInitialized) Ads.HideMRec(MRecAdUnitId);
    }

    // ---------------------------------------------------------------- interstitial

    public void InitializeInterstitialAds()
    {
        // Handlers are attached on the first call only, but each call requests a load.
        // AdsHandler.RequestInterstitialMediation comes through here as well.
        if (!_interstitialHandlers)
        {
            _interstitialHandlers = true;
            Ads.Interstitial.OnAdLoadedEvent += OnInterstitialLoadedEvent;
            Ads.Interstitial.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
            Ads.Interstitial.OnAdDisplayFailedEvent += OnInterstitialFailedToDisplayEvent;
            Ads.Interstitial.OnAdHiddenEvent += OnInterstitialDismissedEvent;
            Ads.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            Ads.Interstitial.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        }
        LoadInterstitial();
    }

    private void LoadInterstitial() => Ads.LoadInterstitial(InterstitialAdUnitId);

    public void ShowInterstitialMediation()
    {
        // With no ad ready nothing is shown and no event is sent. The "shown" event below marks
        // the request; interstitialAdCount rises only when the service reports the ad displayed.
        if (!isInterstitialLoaded()) return;
        Ads.ShowInterstitial(InterstitialAdUnitId);
        LogAttributionEvent("af_ad_interstitial_shown", "ad_interstitial_shown");
    }

    public bool isInterstitialLoaded() => Ads.IsInterstitialReady(InterstitialAdUnitId);

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4, ... 64.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    private void OnInterstitialLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string unit, AdError error)
    {
        // Raised before the delay is worked out, so the first failure waits 2 seconds, the third
        // 8, and the sixth and later ones 64.
        interstitialRetryAttempt++;
        LogAnalytics("Interstitial_ad_failed_to_load");
        Log.Info("Interstitial failed to load with error code: ");
        Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
    }

    private void OnInterstitialDisplayedEvent(string unit, AdInfo info)
    {
        LogAnalytics("Interstitial_ad_displayed");
        Log.Info("Interstitial displsyed");
        interstitialAdCount++;
        // The event title stays fixed and the running count goes into the value: the third ad
        // sends "Interstitial_ad_count3".
        LogAttributionEvent("af_Interstitial_ad_count", "Interstitial_ad_count" + interstitialAdCount);
    }

    private void OnInterstitialFailedToDisplayEvent(string unit, AdError error, AdInfo info)
    {
        LogAnalytics("Interstitial_ad_failed_to_show");
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        // Loads again at once and leaves the retry counter alone; the growing delay is only for
        // failed loads.
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string unit, AdInfo info)
    {
        Log.Info("Interstitial dismissed");
        // A shown ad is used up, so the next one is requested as soon as this one closes.
        LoadInterstitial();
    }

    // ---------------------------------------------------------------- rewarded video

    public void InitializeRewardedAds()
    {
        // As with interstitials, the handlers are attached once and each call loads.
        // OnSdkInitialized doesn't call this, so no rewarded ad is ready until
        // AdsHandler.RequestRewardedVideoAd has been used.
        if (!_rewardedHandlers)
        {
            _rewardedHandlers = true;
            Ads.Rewarded.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
            Ads.Rewarded.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
            Ads.Rewarded.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
            Ads.Rewarded.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
            Ads.Rewarded.OnAdClickedEvent += (_, _) => Log.Info("Rewarded ad clicked");
            Ads.Rewarded.OnAdHiddenEvent += OnRewardedAdDismissedEvent;
            Ads.Rewarded.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
            Ads.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        }
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => Ads.LoadRewardedAd(RewardedAdUnitId);

    public void ShowRewardedVideo()
    {
        // Without a ready ad this does nothing and tells the caller nothing; isRewardedAdLoaded
        // gives the answer beforehand.
        if (isRewardedAdLoaded()) Ads.ShowRewardedAd(RewardedAdUnitId);
    }

    public bool isRewardedAdLoaded() => Ads.IsRewardedAdReady(RewardedAdUnitId);

    public bool isRewardedVideoAdLoaded() => isRewardedAdLoaded();

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string unit, AdError error)
    {
        // Counted apart from the interstitial failures, so trouble with one format doesn't
        // lengthen the other's delay.
        rewardedRetryAttempt++;
        LogAnalytics("Rewarded_ad_failed_to_load");
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string unit, AdInfo info)
    {
        LogAnalytics("Rewarded_ad_displayed");
        Log.Info("Rewarded ad displayed");
    }

    private void OnRewardedAdFailedToDisplayEvent(string unit, AdError error, AdInfo info)
    {
        LogAnalytics("Rewarded_ad_failed_to_display");
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        // A video that couldn't be displayed is replaced without a delay, and the retry counter
        // isn't touched.
        LoadRewardedAd();
    }

    /// <summary>
    /// The amount in the reward argument isn't read. What the player gets is decided by AdsHandler
    /// from the scene and panels open when Update runs, for example 500 cash on the fail panel.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info)
    {
        // Only a flag here: the reward is handed out from the next frame's Update.
        isRewardGranted = true;
        Log.Info("Rewarded ad received reward");
        rewardedAdCount++;
        LogAttributionEvent("af_rewarded_ad_count", "rewarded_ad_count" + rewardedAdCount);
    }

    private void OnRewardedAdDismissedEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad dismissed");
        // Closing the video only loads the next one. The reward depends on
        // OnRewardedAdReceivedRewardEvent alone, so a video closed without that event pays
        // nothing.
        LoadRewardedAd();
    }

    // ---------------------------------------------------------------- events and revenue

    private void OnAdRevenuePaidEvent(string unit, AdInfo info)
    {
        // All four formats report their revenue here. The call goes straight to the analytics
        // service because LogAnalytics passes on a name without parameters.
        OutsideServices.Current.Analytics.LogEvent("ad_impression",
            new("ad_platform", MediationPlatform),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", info.AdUnitIdentifier),
            new("ad_format", info.AdFormat),
            new("value", info.Revenue),
            new("currency", "USD"));
        Attribution.LogAdRevenue(info.NetworkName, MediationPlatform, info.Revenue, "USD",
            new Dictionary<string, string> { ["ad_type"] = info.AdFormat });
    }

    private static void LogAnalytics(string name)
    {
        // An event raised while there is no AnalyticsManager is dropped, not kept for later.
        if (AnalyticsManager.instance != null) AnalyticsManager.instance.LogEvent(name);
    }

    /// <summary>Sends the attribution event <paramref name="Title"/> with the one parameter <paramref name="Title"/> = <paramref name="Event"/>.</summary>
    public void LogAttributionEvent(string Title, string Event) =>
        Attribution.SendEvent(Title, new Dictionary<string, string> { [Title] = Event });

    public void SendInstallAndLaunch()
    {
        // The stored 1 makes the install event go out once for as long as the preferences last.
        // The first run sends install and then launch; later runs send only launch. Awake
        // schedules this 5 seconds after it starts the SDK.
        if (Prefs.GetInt(PrefKeys.installedapp) != 1)
        {
            LogAttributionEvent("af_app_install", "app_installed");
            Prefs.SetInt(PrefKeys.installedapp, 1);
        }
        LogAttributionEvent("af_app_launch", "app_launch");
    }

    public void RequestNotificationPermission()
    {
        if (Device.platformApiLevel == 33) OutsideServices.Current.RequestPermission(NotificationPermission);
    }

    public void ShowMediationDebugger() => Ads.ShowMediationDebugger();
}
