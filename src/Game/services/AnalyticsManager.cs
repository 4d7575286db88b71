/*
 * Brings up the outside services in a fixed order: dependency check, analytics and messaging,
 * remote defaults, then a fetch. Start launches this as a coroutine and separately schedules
 * ShowValues, while the fetch continues through task callbacks: FetchDataAsync, FetchComplete,
 * activation and getData. The three value tables are the shared state: getData writes them, and
 * BooleanValue and ShowValues read them. Other code reaches the live object through the static
 * instance and sends its events with LogEvent.
 */
using System.Collections;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Starts the analytics, remote configuration and messaging services once per run, sends the game's named
/// events, and keeps the remote switches in three small tables.
/// </summary>
public partial class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? instance;

    public const string TestTopic = "RickshawTestTopic";

    public DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    public FloatValues[] _FloatValues = Array.Empty<FloatValues>();
    public StringValues[] _StringValues = Array.Empty<StringValues>();
    public BoleanValues[] _BoleanValues = Array.Empty<BoleanValues>();

    private static OutsideServices S => OutsideServices.Current;

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        // Until a fetch says otherwise the switches read their defaults.
        foreach (var b in _BoleanValues) b.value = b.defaultValue;
    }

    public override void Start()
    {
        InitializeServices();
        // ShowValues runs three seconds later and does not wait for the fetch, so it stores and
        // logs whatever the first entry of each table holds then.
        Invoke(nameof(ShowValues), 3f);
    }

    /// <summary>Boolean remote value at <paramref name="index"/>; false when there is none.</summary>
    public bool BooleanValue(int index) => index >= 0 && index < _BoleanValues.Length && _BoleanValues[index].value;

    /// <summary>The first boolean remote configuration value (true: "mainmenu").</summary>
    public bool FirstBooleanValue => BooleanValue(0);

    public void LogEvent(string name)
    {
        // An analytics failure is logged and swallowed, so a click or level event cannot break the
        // game code that reported it.
        try
        {
            S.Analytics.LogEvent(name);
            Log.Info("Logging an Event: " + name);
        }
        catch (Exception e)
        {
            Log.Info("Exception Generated" + e.Message);
        }
    }

    public void InitializeServices() => StartCoroutine(StartServices());

    private IEnumerator StartServices()
    {
        var check = S.CheckAndFixDependenciesAsync();
        // The coroutine looks at the task between frames instead of blocking on Result, which
        // keeps the game drawing while the check runs.
        yield return new WaitUntil(() => check.IsCompleted);
        _dependencyStatus = check.Result;
        // Without the dependencies no handler is attached and no fetch begins. The status kept
        // here also makes getData return early.
        if (_dependencyStatus != DependencyStatus.Available)
        {
            Log.Info("Dependency status unavailable!");
            if (_BoleanValues.Length > 0) _BoleanValues[0].value = _BoleanValues[0].defaultValue;
            if (_FloatValues.Length > 0) _FloatValues[0].value = _FloatValues[0].defaultValue;
            if (_StringValues.Length > 0) _StringValues[0].value = _StringValues[0].defaultValue;
            yield break;
        }
        S.Analytics.SetAnalyticsCollectionEnabled(true);
        S.Messaging.TokenRegistrationOnInitEnabled = true;
        S.Messaging.MessageReceived += OnMessageReceived;
        S.Messaging.TokenReceived += OnTokenReceived;

        if (AdsHandler.instance != null && AdsHandler.instance.isTestAds)
        {
            S.Messaging.SubscribeAsync(TestTopic).ContinueWith(_ => Log.Info(TestTopic));
        }

        // Table entries become key and default pairs, so a key the server does not send still has
        // a value to read.
        var defaults = new List<KeyValuePair<string, object>>();
        foreach (var f in _FloatValues) defaults.Add(new(f.Name, f.defaultValue));
        foreach (var s in _StringValues) defaults.Add(new(s.Name, s.defaultValue));
        foreach (var b in _BoleanValues) defaults.Add(new(b.Name, b.defaultValue));
        // The fetch is chained to the defaults, so getData does not run before they are in place.
        S.RemoteConfig.SetDefaultsAsync(defaults).ContinueWith(_ => FetchDataAsync());
    }

    public ServiceTask FetchDataAsync()
    {
        var fetch = S.RemoteConfig.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWith(FetchComplete);
        return fetch;
    }

    public void FetchComplete(ServiceTask fetchTask)
    {
        // This first read comes before activation, so it gives the defaults or values activated
        // earlier. On success the tables are read again once ActivateAsync finishes, because
        // fetched values take effect only then.
        if (fetchTask.IsCompleted) getData();
        var info = S.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Failure:
                Log.Info($"Remote values fetch failed: {info.LastFetchFailureReason} {info.FailureMessage}");
                return;
            case FetchStatus.Success:
                S.RemoteConfig.ActivateAsync().ContinueWith(_ => getData());
                return;
            default:
                return;
        }
    }

    public void getData()
    {
        if (_dependencyStatus != DependencyStatus.Available) return;
        var rc = S.RemoteConfig;
        // Tables are filled in the order floats, strings, booleans. A value that cannot be
        // converted ends the pass: if the second float fails, the first keeps its new value and
        // all later entries keep their old ones.
        try
        {
            foreach (var f in _FloatValues) f.value = (float)rc.GetValue(f.Name).DoubleValue;
            foreach (var s in _StringValues) s.value = rc.GetValue(s.Name).StringValue;
            foreach (var b in _BoleanValues) b.value = rc.GetValue(b.Name).BooleanValue;
        }
        catch (FormatException e)
        {
            Log.Info("Error    " + e.Message);
        }
    }

    public void ShowValues()
    {
        if (_FloatValues.Length > 0)
        {
            var f = _FloatValues[0];
            // MayCache stands before each write because remote names and the game's own saves
            // share one preference store. A refused value is still logged below.
            if (MayCache(f.Name)) Prefs.SetFloat(f.Name, f.value);
            Log.Info(f.Name + " " + f.value.ToString(CultureInfo.InvariantCulture));
        }
        if (_BoleanValues.Length > 0)
        {
            var b = _BoleanValues[0];
            if (MayCache(b.Name)) Prefs.SetString(b.Name, b.value ? "True" : "False");
            Log.Info(b.Name + " " + (b.value ? "True" : "False"));
        }
        if (_StringValues.Length > 0)
        {
            var s = _StringValues[0];
            if (MayCache(s.Name)) Prefs.SetString(s.Name, s.value);
            Log.Info(s.Name + " " + s.value);
        }
    }

    /// <summary>A remote value named like one of the game's own keys would overwrite the player's progress: refused.</summary>
    private static bool MayCache(string name)
    {
        if (!string.IsNullOrEmpty(name) && !PrefKeys.IsGameKey(name)) return true;
        Log.Warning($"Remote value name {UserFiles.Quote(name)} is one of the game's own saved keys (or empty); its value is not stored");
        return false;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        // The token identifies this installation: say that it came, never what it is.
        Log.Info("Received Registration Token");
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => Log.Info("Received a new message from: " + e.Message.From);

    public override void OnDestroy()
    {
        // With no engine current the services are not touched. Removing handlers that were never
        // added, as after a failed dependency check, does nothing.
        if (Engine.Current == null) return;
        S.Messaging.MessageReceived -= OnMessageReceived;
        S.Messaging.TokenReceived -= OnTokenReceived;
    }
}
