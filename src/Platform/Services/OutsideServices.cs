namespace Rickshaw.Platform;

/// <summary>Answer of the services' start-up check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableOther }

/// <summary>
/// The local stand-ins of the outside services (ad mediation, analytics, attribution, remote values,
/// messaging, in-app review), as one engine module. Their answers are timed on the engine's real-time clock
/// and delivered after the frame's scheduled calls and routines, on the main thread, so a test can run
/// "2 s later" and see them. Nothing is sent anywhere.
/// </summary>
public sealed class OutsideServices : IEngineModule
{
    private readonly List<(double Due, long Seq, Action Action)> _pending = new();
    private long _seq;
    private Engine? _engine;

    public ServiceOptions Options { get; private set; } = new();
    internal RandomSource Random { get; private set; } = new(1);
    public ServiceJournal Journal { get; private set; } = new(null);
    public AdMediationService Ads { get; }
    public AnalyticsService Analytics { get; }
    public AttributionService Attribution { get; }
    public RemoteConfigService RemoteConfig { get; }
    public MessagingService Messaging { get; }
    public ReviewService Review { get; }

    /// <summary>Operating-system permissions the game asked for, in order.</summary>
    public List<string> RequestedPermissions { get; } = new();

    public OutsideServices()
    {
        Ads = new AdMediationService(this);
        Analytics = new AnalyticsService(this);
        Attribution = new AttributionService(this);
        RemoteConfig = new RemoteConfigService(this);
        Messaging = new MessagingService(this);
        Review = new ReviewService(this);
    }

    /// <summary>The running engine's services (created with default options on first use).</summary>
    public static OutsideServices Current => Engine.Require().GetModule<OutsideServices>();

    /// <summary>Creates the services of <paramref name="engine"/> with these options.</summary>
    public static OutsideServices Install(Engine engine, ServiceOptions options)
    {
        var s = engine.GetModule<OutsideServices>();
        s.Options = options;
        s.Random = new RandomSource(options.Seed ^ 0x5EC7_1CE5UL);
        s.Journal = new ServiceJournal(options.DataDir is null ? null : Path.Combine(options.DataDir, options.JournalFile));
        return s;
    }

    public void Attach(Engine engine) => _engine = engine;

    internal Engine Engine => _engine ?? Engine.Require();
    internal double Now => Engine.Time.RealtimePrecise;
    internal bool Online => Engine.Device.internetReachability != NetworkReachability.NotReachable;
    internal DiagnosticLog Log => Engine.Log;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed (never inside the asking call).</summary>
    internal void After(double seconds, Action action) => _pending.Add((Now + Math.Max(0, seconds), _seq++, action));

    /// <summary>True with probability <paramref name="p"/>.</summary>
    internal bool Chance(double p) => p >= 1 || (p > 0 && Random.NextFloat() < p);

    public void AfterTimers()
    {
        if (_pending.Count > 0)
        {
            // Answers queued while delivering wait for the next frame.
            var now = Now + 1e-9;
            var passSeq = _seq;
            var due = _pending.Where(p => p.Due <= now && p.Seq < passSeq).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
            _pending.RemoveAll(p => p.Due <= now && p.Seq < passSeq);
            foreach (var p in due)
            {
                try { p.Action(); }
                catch (Exception e) { Engine.ReportServiceException(e, "outside service callback"); }
            }
        }
        Ads.Tick();
        Review.Tick();
    }

    /// <summary>Asks whether the services can run; answered a moment later.</summary>
    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var t = new ServiceTask<DependencyStatus>();
        var status = Options.ServicesAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        After(Options.DependencyCheckDelay, () => t.Complete(status));
        return t;
    }

    /// <summary>True once the dependency check would answer available (analytics and messaging need it).</summary>
    internal bool Available => Options.ServicesAvailable;

    /// <summary>Asks the operating system for a permission; the desktop grants it.</summary>
    public void RequestPermission(string permission)
    {
        RequestedPermissions.Add(permission);
        Log.Info($"Permission requested: {permission}");
    }
}
