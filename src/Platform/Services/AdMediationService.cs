/*
 * Simulates the loading, showing and closing of ads in four formats, with one unit of state per
 * format. Callers set a key, call InitializeSdk and wait for its event; then they create a banner
 * or medium rectangle, or load a full-window ad and show it once it is ready. Public calls change
 * state at once, while events reach handlers only from actions queued with _hub.After, never
 * inside the asking call. Finish settles each load that gets an answer, and Tick, called once per
 * frame, ends a full-window ad when its time is up. Interstitials and rewarded videos share one
 * overlay.
 */
using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// The ad mediation stand-in: one unit per format, loads that fill or fail after a delay (see
/// <see cref="ServiceOptions"/>), a banner and a medium rectangle drawn where their positions say, and
/// interstitials and rewarded videos shown as a full-window overlay with a countdown and a close button
/// (<c>closeAd</c>). A rewarded video reports its reward only when it has run to its end.
/// </summary>
public sealed class AdMediationService
{
    public const string NetworkName = "LocalTestNetwork";
    public const string FullScreenName = "AdOverlay";
    public const string BannerName = "BannerAd";
    public const string MRecName = "MRecAd";

    private readonly OutsideServices _hub;
    /// <summary>
    /// Indexed by the numeric value of AdKind, so the array order in the constructor must match the
    /// enum.
    /// </summary>
    private readonly Unit[] _units;
    /// <summary>
    /// Null until Mode is set; until then Mode follows the options, including options installed
    /// after this object was built.
    /// </summary>
    private AdsMode? _mode;
    private bool _initializing;
    /// <summary>
    /// Shared by both full-window formats; while it is set, ShowFullScreen refuses to open another
    /// ad.
    /// </summary>
    private GameObject? _overlay;
    private Text? _countdown;

    private sealed class Unit(AdKind kind, string format)
    {
        public readonly AdKind Kind = kind;
        public readonly string Format = format;
        public readonly AdFormatEvents Events = new();
        public readonly List<double> LoadTimes = new();
        public string Id = "";
        public bool Created;
        /// <summary>
        /// Inline formats move only between NotLoaded and Loading; Ready and Showing are reached by
        /// full-window formats alone.
        /// </summary>
        public AdState State;
        /// <summary>
        /// Raised by each new load and by closing a full-window ad. A queued answer carries the
        /// number it started with and is dropped when the two differ.
        /// </summary>
        public int Generation;
        public BannerPosition Position = BannerPosition.BottomCenter;
        public float Width;
        public Color Background = new(0.15f, 0.15f, 0.15f);
        /// <summary>
        /// What the game asked for, whether or not an ad has filled yet.
        /// </summary>
        public bool Shown;
        /// <summary>
        /// Set by the first fill and not cleared afterwards, so a banner keeps its ad text when a
        /// later refresh fails.
        /// </summary>
        public bool HasCreative;
        /// <summary>
        /// The root canvas, switched on and off; Box is the rectangle inside it that gets size,
        /// position and colour.
        /// </summary>
        public GameObject? Widget;
        public GameObject? Box;
        public int Displays;
        /// <summary>
        /// End time on the _hub.Now clock, not a duration.
        /// </summary>
        public double EndsAt;
        /// <summary>
        /// True once the ad has run its full time; it keeps Tick from giving the reward twice.
        /// </summary>
        public bool Finished;
        public AdInfo Info(double revenue = 0) => new(Id, Format, NetworkName, revenue);
    }

    internal AdMediationService(OutsideServices hub)
    {
        _hub = hub;
        // Same order as AdKind: Banner 0, MRec 1, Interstitial 2, Rewarded 3. A new kind needs its
        // unit at the matching index.
        _units = new[]
        {
            new Unit(AdKind.Banner, "BANNER"), new Unit(AdKind.MRec, "MREC"),
            new Unit(AdKind.Interstitial, "INTER"), new Unit(AdKind.Rewarded, "REWARDED"),
        };
    }

    private Unit U(AdKind k) => _units[(int)k];

    // ---------------------------------------------------------------- start-up and settings

    /// <summary>How loads are answered; starts as the options say and may be changed while running.</summary>
    public AdsMode Mode { get => _mode ?? _hub.Options.Ads; set => _mode = value; }

    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public bool DoNotSell { get; private set; }
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public AdFormatEvents Banner => U(AdKind.Banner).Events;
    public AdFormatEvents MRec => U(AdKind.MRec).Events;
    public AdFormatEvents Interstitial => U(AdKind.Interstitial).Events;
    public AdFormatEvents Rewarded => U(AdKind.Rewarded).Events;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>Starts the service; <see cref="OnSdkInitializedEvent"/> follows a moment later. Needs an SDK key.</summary>
    public void InitializeSdk()
    {
        // Repeated calls, during start-up or after it, are ignored, so the initialized event is
        // raised once.
        if (IsInitialized || _initializing) return;
        if (string.IsNullOrWhiteSpace(SdkKey))
        {
            // No flag has been set yet, so the game can set a key and call again.
            _hub.Log.Warning("Ad service: no SDK key is set; ads stay off");
            return;
        }
        _initializing = true;
        // Even with a delay of 0 the answer comes from the queue, so a handler added right after
        // this call still hears it.
        _hub.After(Mode == AdsMode.Ready ? 0 : _hub.Options.AdSdkInitDelay, () =>
        {
            // Set before the event is raised, so that handlers can create and load ads straight
            // away.
            IsInitialized = true;
            _initializing = false;
            OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true));
        });
    }

    public void SetHasUserConsent(bool v) => HasUserConsent = v;
    public void SetIsAgeRestrictedUser(bool v) => IsAgeRestrictedUser = v;
    public void SetDoNotSell(bool v) => DoNotSell = v;

    public void ShowMediationDebugger() => _hub.Log.Info($"Ad service debugger: initialised {IsInitialized}, mode {Mode}, " +
        string.Join(", ", _units.Select(u => $"{u.Format} '{u.Id}' {u.State}")));

    // ---------------------------------------------------------------- what tests and tools read

    public AdState StateOf(AdKind kind) => U(kind).State;
    public string UnitIdOf(AdKind kind) => U(kind).Id;
    /// <summary>Real times at which loads of that format were started.</summary>
    public IReadOnlyList<double> LoadTimes(AdKind kind) => U(kind).LoadTimes;
    public int DisplayCount(AdKind kind) => U(kind).Displays;
    public bool BannerOnScreen => U(AdKind.Banner).Widget != null && U(AdKind.Banner).Widget!.activeSelf;
    public bool MRecOnScreen => U(AdKind.MRec).Widget != null && U(AdKind.MRec).Widget!.activeSelf;
    public float BannerWidth => U(AdKind.Banner).Width;
    /// <summary>The banner's size in reference pixels (320 wide until a width is set).</summary>
    public Vector2 BannerSize => new(U(AdKind.Banner).Width > 0 ? U(AdKind.Banner).Width : 320, BannerHeight);
    public const float BannerHeight = 50;
    /// <summary>The banner's anchor and pivot on its canvas (0..1 from the bottom left).</summary>
    public Vector2 BannerAnchor => ServiceWidgets.Anchor(U(AdKind.Banner).Position);
    public Color BannerBackground => U(AdKind.Banner).Background;
    public BannerPosition BannerPositionOf => U(AdKind.Banner).Position;
    /// <summary>
    /// Only the two full-window formats open the overlay, so when the rewarded unit is not showing
    /// it must be the interstitial.
    /// </summary>
    public AdKind? FullScreenShowing => _overlay != null
        ? (U(AdKind.Rewarded).State == AdState.Showing ? AdKind.Rewarded : AdKind.Interstitial) : null;

    // ---------------------------------------------------------------- loading

    private bool Usable(Unit u, string what)
    {
        // Checked by creates and loads only; the show calls depend on Created or Ready, which
        // cannot be reached without passing here first.
        if (!IsInitialized)
        {
            _hub.Log.Warning($"Ad service: {what} before the service has started; ignored");
            return false;
        }
        return true;
    }

    private void StartLoad(Unit u)
    {
        // Recorded before any check, so loads that go on to fail, even for an empty id, are
        // counted too.
        u.LoadTimes.Add(_hub.Now);
        var gen = ++u.Generation;
        // A ready ad stays showable while its replacement loads.
        if (u.State != AdState.Ready) u.State = AdState.Loading;
        // Tested before the mode, so an empty id is answered with a failure even in Never mode.
        if (string.IsNullOrWhiteSpace(u.Id))
        {
            _hub.Log.Warning($"Ad service: {u.Format} ad unit id is empty");
            _hub.After(0, () => Finish(u, gen, new AdError("InvalidAdUnitId", "the ad unit id is empty")));
            return;
        }
        var opt = _hub.Options;
        switch (Mode)
        {
            // No answer is queued: the unit stays Loading, no event comes, and a banner's refresh
            // chain stops, because only Finish schedules the next load.
            case AdsMode.Never:
                return;
            case AdsMode.Ready:
                _hub.After(0, () => Finish(u, gen, null));
                return;
            case AdsMode.Fail:
                _hub.After(0, () => Finish(u, gen, new AdError("NoFill", "no ad to show")));
                return;
        }
        // The outcome is decided when the load starts, so a connection lost during the delay does
        // not change it. The fill rate applies only to requests that did not fail: with a failure
        // rate of 0.1 and a fill rate of 0.9, 10% give NetworkError, 9% NoFill and 81% an ad.
        AdError? error = !_hub.Online ? new AdError("NoNetwork", "no internet connection")
            : _hub.Chance(opt.AdFailureRate) ? new AdError("NetworkError", "the ad request failed")
            : !_hub.Chance(opt.AdFillRate) ? new AdError("NoFill", "no ad to show") : null;
        _hub.After(opt.AdLoadDelay, () => Finish(u, gen, error));
    }

    /// <summary>
    /// Applies a load's answer and raises its event. For inline formats it then queues the next
    /// load, after a failure as well as a fill; the generation check there keeps a single refresh
    /// chain alive when another load has started meanwhile.
    /// </summary>
    private void Finish(Unit u, int gen, AdError? error)
    {
        if (gen != u.Generation) return; // a newer load replaced this one
        // A ready ad can be reloaded and then shown before the answer arrives; that answer is
        // dropped without an event so that it cannot overwrite Showing.
        if (u.State == AdState.Showing) return;
        if (error is null)
        {
            u.HasCreative = true;
            var inline = u.Kind is AdKind.Banner or AdKind.MRec;
            // Banners have no ready state: a filled one shows its new ad wherever it is shown.
            u.State = inline ? AdState.NotLoaded : AdState.Ready;
            // Done before the event, so handlers find the widget already up to date.
            if (inline) RefreshWidget(u);
            u.Events.Loaded(u.Id, u.Info());
            // Each fill of a visible ad counts as a paid impression. Shown is read after the
            // Loaded handlers have run, so a handler that shows the banner there gets the revenue
            // event too.
            if (inline && u.Shown) u.Events.RevenuePaid(u.Id, u.Info(u.Kind == AdKind.Banner ? 0.0003 : 0.0005));
        }
        else
        {
            u.State = AdState.NotLoaded;
            u.Events.LoadFailed(u.Id, error);
        }
        // Banners and medium rectangles load again by themselves.
        if (u.Kind is AdKind.Banner or AdKind.MRec)
            _hub.After(_hub.Options.BannerRefreshSeconds, () => { if (gen == u.Generation) StartLoad(u); });
    }

    // ---------------------------------------------------------------- banner and medium rectangle

    public void CreateBanner(string unit, BannerPosition position) => Create(U(AdKind.Banner), unit, position);
    public void CreateMRec(string unit, BannerPosition position) => Create(U(AdKind.MRec), unit, position);

    /// <summary>
    /// Creates a unit once and starts its first load. A second call is refused even with another
    /// id, so an inline unit keeps its id from then on.
    /// </summary>
    private void Create(Unit u, string unit, BannerPosition position)
    {
        if (!Usable(u, "create " + u.Format)) return;
        if (u.Created) { _hub.Log.Warning($"Ad service: {u.Format} '{unit}' already created"); return; }
        u.Id = unit ?? "";
        u.Position = position;
        u.Created = true;
        if (u.Kind == AdKind.MRec) u.Width = 300;
        StartLoad(u);
    }

    /// <summary>
    /// Zero or a negative width falls back to 320 through BannerSize. On a hidden banner the value
    /// is only stored, and applied at the next show.
    /// </summary>
    public void SetBannerWidth(string unit, float width)
    {
        var u = U(AdKind.Banner);
        if (!Matches(u, unit)) return;
        u.Width = width;
        RefreshWidget(u);
    }

    public void SetBannerBackgroundColor(string unit, Color color)
    {
        var u = U(AdKind.Banner);
        if (!Matches(u, unit)) return;
        u.Background = color;
        RefreshWidget(u);
    }

    public void ShowBanner(string unit) => SetShown(U(AdKind.Banner), unit, true);
    public void HideBanner(string unit) => SetShown(U(AdKind.Banner), unit, false);
    public void ShowMRec(string unit) => SetShown(U(AdKind.MRec), unit, true);
    public void HideMRec(string unit) => SetShown(U(AdKind.MRec), unit, false);

    /// <summary>
    /// Guards the inline calls: the unit must exist and the id must be the one it was created with,
    /// otherwise the call is logged and dropped.
    /// </summary>
    private bool Matches(Unit u, string unit)
    {
        if (u.Created && u.Id == unit) return true;
        _hub.Log.Warning($"Ad service: no {u.Format} '{unit}' has been created");
        return false;
    }

    /// <summary>
    /// Showing before the first fill is allowed: the box appears without text, and Finish refreshes
    /// it when an ad arrives.
    /// </summary>
    private void SetShown(Unit u, string unit, bool shown)
    {
        if (!Matches(u, unit)) return;
        u.Shown = shown;
        RefreshWidget(u);
    }

    /// <summary>
    /// Brings the widget in line with the unit's fields. Callers change a field first and then call
    /// this, and repeating it does no harm.
    /// </summary>
    private void RefreshWidget(Unit u)
    {
        if (!u.Shown)
        {
            if (u.Widget != null) u.Widget!.SetActive(false);
            return;
        }
        // Built on first show, so a banner that is never shown creates no objects.
        if (u.Widget == null) u.Widget = BuildBox(u);
        var box = u.Box!;
        var rect = box.GetComponent<RectTransform>()!;
        rect.sizeDelta = u.Kind == AdKind.Banner ? BannerSize : new Vector2(300, 250);
        var a = ServiceWidgets.Anchor(u.Position);
        // Anchors and pivot share one point, which keeps the box inside its edge or corner: at
        // (0.5, 0) it sits centred on the bottom edge and grows upwards.
        rect.anchorMin = rect.anchorMax = rect.pivot = a;
        box.GetComponent<Image>()!.color = u.Background;
        // Looks the label up by the name given in BuildBox; the two must stay the same.
        box.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text = u.HasCreative ? "Test ad" : "";
        u.Widget!.SetActive(true);
    }

    /// <summary>
    /// Builds canvas, box, label and click handler, stores the box in the unit and returns the
    /// canvas. Size and anchors here are provisional, as RefreshWidget sets them right after.
    /// </summary>
    private GameObject BuildBox(Unit u)
    {
        var root = ServiceWidgets.Canvas(u.Kind == AdKind.Banner ? BannerName : MRecName, 29000);
        // The ad itself is a button: tapping it is the ad's click.
        var box = ServiceWidgets.Box(u.Kind == AdKind.Banner ? "clickBanner" : "clickMRec", root.transform, Vector2.Zero, Vector2.Zero,
            Vector2.Zero, new Vector2(320, 50), u.Background);
        ServiceWidgets.Label("Text", box.transform, "", new Vector2(0.5f, 0.5f), new Vector2(300, 40), 20, new Color(0.9f, 0.9f, 0.9f));
        box.AddComponent<Button>().onClick.AddListener(() => Click(u.Kind));
        u.Box = box;
        return root;
    }

    /// <summary>The player taps the ad of that format.</summary>
    public void Click(AdKind kind)
    {
        var u = U(kind);
        // Inline ads can be clicked while they are shown, full-window ads only while Showing;
        // other clicks raise no event.
        if (u.Kind is AdKind.Banner or AdKind.MRec ? !u.Shown : u.State != AdState.Showing) return;
        _hub.After(0, () => u.Events.Clicked(u.Id, u.Info()));
    }

    // ---------------------------------------------------------------- interstitial and rewarded

    public void LoadInterstitial(string unit) => LoadFullScreen(U(AdKind.Interstitial), unit);
    public void LoadRewardedAd(string unit) => LoadFullScreen(U(AdKind.Rewarded), unit);
    public bool IsInterstitialReady(string unit) => Ready(U(AdKind.Interstitial), unit);
    public bool IsRewardedAdReady(string unit) => Ready(U(AdKind.Rewarded), unit);
    public void ShowInterstitial(string unit) => ShowFullScreen(U(AdKind.Interstitial), unit);
    public void ShowRewardedAd(string unit) => ShowFullScreen(U(AdKind.Rewarded), unit);

    /// <summary>
    /// The id must match as well, so an ad loaded under one id cannot be shown under another.
    /// </summary>
    private static bool Ready(Unit u, string unit) => u.State == AdState.Ready && u.Id == unit;

    private void LoadFullScreen(Unit u, string unit)
    {
        if (!Usable(u, "load " + u.Format)) return;
        // A repeated request for the id already loading is ignored. A different id goes on and
        // starts a new load, whose higher generation discards the first answer.
        if (u.State == AdState.Showing || (u.State == AdState.Loading && u.Id == unit)) return;
        u.Id = unit ?? "";
        StartLoad(u);
    }

    private void ShowFullScreen(Unit u, string unit)
    {
        if (!Ready(u, unit))
        {
            // Taken now, so the event describes the unit as it was at the call. The state is left
            // alone, so a load under way still completes.
            var info = u.Info();
            _hub.After(0, () => u.Events.DisplayFailed(unit, new AdError("AdNotReady", "no ad is ready"), info));
            return;
        }
        if (_overlay != null || _hub.Chance(_hub.Options.AdShowFailureRate))
        {
            // A failed display uses the ad up; the game has to load again before the next try.
            u.State = AdState.NotLoaded;
            var info = u.Info();
            _hub.After(0, () => u.Events.DisplayFailed(unit, new AdError("DisplayFailed", "the ad could not be shown"), info));
            return;
        }
        u.State = AdState.Showing;
        u.Displays++;
        u.Finished = false;
        // Finished and EndsAt must be set before BuildOverlay, which writes the first countdown
        // text from them.
        u.EndsAt = _hub.Now + (u.Kind == AdKind.Rewarded ? _hub.Options.RewardedSeconds : _hub.Options.InterstitialSeconds);
        BuildOverlay(u);
        var revenue = u.Kind == AdKind.Rewarded ? 0.012 : 0.004;
        // One action raises both events, so Displayed comes before RevenuePaid. It is queued ahead
        // of any reward or hidden event of this ad, and so runs before them.
        _hub.After(0, () =>
        {
            u.Events.Displayed(u.Id, u.Info());
            u.Events.RevenuePaid(u.Id, u.Info(revenue));
        });
    }

    private void BuildOverlay(Unit u)
    {
        _overlay = ServiceWidgets.Canvas(FullScreenName, 30000);
        // Anchored from corner to corner, so a tap on the background counts as an ad click.
        var back = ServiceWidgets.Box("clickAd", _overlay.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.03f, 0.05f, 0.96f));
        back.AddComponent<Button>().onClick.AddListener(() => Click(u.Kind));
        ServiceWidgets.Label("Title", _overlay.transform, u.Kind == AdKind.Rewarded ? "Rewarded video" : "Advertisement",
            new Vector2(0.5f, 0.62f), new Vector2(900, 80), 52, Color.white);
        ServiceWidgets.Label("Note", _overlay.transform, "Test ad", new Vector2(0.5f, 0.52f), new Vector2(900, 40), 26, new Color(0.7f, 0.7f, 0.7f));
        _countdown = ServiceWidgets.Label("countdown", _overlay.transform, "", new Vector2(0.5f, 0.4f), new Vector2(900, 60), 34, new Color(0.98f, 0.78f, 0.1f));
        // Active from the first frame; an early close is allowed and simply earns no reward.
        var close = ServiceWidgets.Button("closeAd", _overlay.transform, "Close", new Vector2(0.93f, 0.92f), new Vector2(140, 56), CloseFullScreenAd);
        close.gameObject.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        UpdateCountdown(u);
    }

    private void UpdateCountdown(Unit u)
    {
        if (_countdown == null) return;
        // Rounds up, so 4.2 s left reads 5 and the count reaches 0 only at the end. The small
        // subtraction keeps clock noise such as 3.0000000001 from reading 4.
        var left = (int)Math.Ceiling(Math.Max(0, u.EndsAt - _hub.Now) - 1e-9);
        _countdown.text = u.Finished
            ? (u.Kind == AdKind.Rewarded ? "Reward earned" : "")
            : (u.Kind == AdKind.Rewarded ? $"Reward in {left} s" : $"Ad ends in {left} s");
    }

    /// <summary>Closes the full-window ad (its close button). A rewarded video closed before its end earns nothing.</summary>
    public void CloseFullScreenAd()
    {
        // Looked up before the state changes. When nothing is showing, the overlay fields are
        // still cleared but no event is raised.
        var u = Showing();
        if (_overlay != null) EngineObject.Destroy(_overlay);
        _overlay = null;
        _countdown = null;
        if (u is null) return;
        u.State = AdState.NotLoaded;
        // Discards the answer of a load that was started before the ad was shown and is still
        // under way.
        u.Generation++;
        var info = u.Info();
        _hub.After(0, () => u.Events.Hidden(u.Id, info));
    }

    // Apart from Tick: a lambda there capturing its locals would cost a closure on every frame.
    private void Reward(Unit u)
    {
        var info = u.Info();
        // Tick calls this before closing the ad, so the reward is queued first and reaches
        // handlers before Hidden.
        _hub.After(0, () => u.Events.ReceivedReward(u.Id, new AdReward("coins", 1), info));
    }

    /// <summary>
    /// A plain loop over the array, which allocates nothing, because Tick calls it every frame.
    /// </summary>
    private Unit? Showing()
    {
        foreach (var x in _units)
            if (x.State == AdState.Showing) return x;
        return null;
    }

    /// <summary>
    /// Runs after the frame's queued answers, so events queued from here are delivered on the next
    /// frame at the earliest.
    /// </summary>
    internal void Tick()
    {
        // Runs every frame: nothing to do (and nothing allocated) unless a full-window ad is up.
        var u = Showing();
        if (u is null) return;
        if (_overlay == null)
        {
            // The overlay was destroyed from outside: treat as closed.
            CloseFullScreenAd();
            return;
        }
        // With a 5 s video shown at 10 s, EndsAt is 15: closing it at 14 s never gets here, so no
        // reward is queued. The tolerance absorbs rounding in the clock.
        if (!u.Finished && _hub.Now + 1e-9 >= u.EndsAt)
        {
            u.Finished = true;
            if (u.Kind == AdKind.Rewarded) Reward(u);
            UpdateCountdown(u);
            // The ad has run its course: it closes by itself.
            CloseFullScreenAd();
            return;
        }
        UpdateCountdown(u);
    }
}
