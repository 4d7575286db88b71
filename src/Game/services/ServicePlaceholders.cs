using Rickshaw.Platform;

namespace Rickshaw.Game;

// Stand-ins until the ad and analytics services are built: they live on the first scene's objects,
// survive loads and answer as a device with no ad ready and default remote values. Every facade
// operation exists so screens can call it now.

public partial class AdsHandler : Behaviour
{
    public static AdsHandler? instance;
    public bool isTestAds;
    public bool ishighEndDevice;
    public GameObject? adsMangerObj;

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start() => ishighEndDevice = true;

    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public bool IsBannerShow() => false;
    public void ShowMRec() { }
    public void HideMRec() { }
    public void RequestInterstitialMediation() { }
    public void ShowInterstitialMediation() { }
    public void ShowInterstitialLoading() { }
    public void ShowInterstitialMediation_EndlessMode() { }
    /// <summary>True when an interstitial is ready to show.</summary>
    public bool is_interstitialLoading() => false;
    public void RequestRewardedVideoAd() { }
    public void ShowRewardedVideoAd() { }
    public bool isRewardedVideoAdLoaded() => false;
    public bool isRewardedVideoLoaded() => false;
    public void RequestNotificationsPermission() { }
    public void LogEvent(string name) { if (ishighEndDevice && AnalyticsManager.instance != null) AnalyticsManager.instance!.LogEvent(name); }
    public void LogAttributionEvent(string Title, string Event) => Log.Info($"Attribution event {Title}: {Event}");
    public void OnRewardedVideoComplete() { }
    public void KeepToast(GameObject obj) { }
}

public sealed class FloatValues { public string Name = ""; public float defaultValue; public float value; }
public sealed class StringValues { public string Name = ""; public string defaultValue = ""; public string value = ""; }
public sealed class BoleanValues { public string Name = ""; public bool defaultValue; public bool value; }

public partial class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? instance;
    public FloatValues[] _FloatValues = System.Array.Empty<FloatValues>();
    public StringValues[] _StringValues = System.Array.Empty<StringValues>();
    public BoleanValues[] _BoleanValues = System.Array.Empty<BoleanValues>();

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        foreach (var b in _BoleanValues) b.value = b.defaultValue;
    }

    /// <summary>Boolean remote value at <paramref name="index"/>; false when there is none.</summary>
    public bool BooleanValue(int index) => index >= 0 && index < _BoleanValues.Length && _BoleanValues[index].value;

    /// <summary>The first boolean remote configuration value (true: "mainmenu").</summary>
    public bool FirstBooleanValue => BooleanValue(0);

    public void LogEvent(string name) => Log.Info("Logging an Event: " + name);
}

public partial class IARManager : Behaviour
{
    public static IARManager? Instance;

    public override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void CallInappReview() { }
}
