using Rickshaw.Platform;

namespace Rickshaw.Game;

// Stand-ins until the ad and analytics services are built: they live on the first scene's objects,
// survive loads and answer as a device with no ad ready and default remote values.

public partial class AdsHandler : Behaviour
{
    public static AdsHandler? instance;
    public bool ishighEndDevice;

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start() => ishighEndDevice = true;

    /// <summary>True when an interstitial is ready to show.</summary>
    public bool is_interstitialLoading() => false;

    public void LogEvent(string name) => AnalyticsManager.instance?.LogEvent(name);
}

public partial class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? instance;
    /// <summary>Default of the first boolean remote value: the current menu layout.</summary>
    public bool firstBooleanDefault = true;

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The first boolean remote configuration value (true: "mainmenu").</summary>
    public bool FirstBooleanValue => firstBooleanDefault;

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
}
