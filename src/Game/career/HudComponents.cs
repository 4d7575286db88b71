using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Keeps the notification banner (and the radio set hung under it) in the free band at the top between the
/// minimap and the row of small buttons, and moves them under the row where the window is too narrow for
/// that (4:3), so nothing of the driving screen covers another.
/// </summary>
public sealed class BannerPlacement : Behaviour
{
    public RectTransform? banner;
    public RectTransform? under;
    /// <summary>Reference pixels taken on the left (pause button, minimap) and on the right (the row of buttons).</summary>
    public float left = 250f, right = 434f;
    public float widest = 600f, top = 20f, belowRow = 196f;
    /// <summary>The row of buttons (a child of a panel spanning the window), when it may move: the banner goes under it where it is now.</summary>
    public RectTransform? row;

    private float _laidOutFor = -1f, _laidOutUnder = -1f;

    public override void LateUpdate()
    {
        var w = HudRects.ReferenceWidth;
        var belowNow = row != null ? MathF.Max(belowRow, 720f - row.Resolve(new Vector4(0, 0, w, 720f)).Y + 16f) : belowRow;
        if ((w == _laidOutFor && belowNow == _laidOutUnder) || banner == null) return;
        _laidOutFor = w;
        _laidOutUnder = belowNow;
        var free = w - left - right;
        float width, centre, y;
        if (free >= 480f) { width = MathF.Min(widest, free - 20f); centre = left + free / 2f; y = top; }
        else { width = MathF.Min(widest, w - 2f * left); centre = w / 2f; y = belowNow; }
        var h = banner.sizeDelta.Y;
        Place(banner, centre, y, width, h);
        if (under != null) Place(under, centre, y + h + 8f, under.sizeDelta.X, under.sizeDelta.Y);
    }

    private static void Place(RectTransform r, float centreX, float fromTop, float width, float height)
    {
        r.anchorMin = r.anchorMax = new Vector2(0f, 1f);
        var at = new Vector2(centreX, -fromTop - height / 2f);
        r.anchoredPosition = at;
        r.sizeDelta = new Vector2(width, height);
        // A banner that slides in and out slides from its new place.
        var pose = r.gameObject.GetComponent<StatePose>();
        if (pose != null) pose.Rehome(at);
    }
}

/// <summary>
/// Keeps driving-screen widgets out from under the banner ad: one it would cover steps below it (a banner
/// at the top) or above it (lower down), and returns when no banner has a place on the screen. The widgets
/// are children of a panel that spans the window.
/// </summary>
public sealed class ClearOfBannerAd : Behaviour
{
    public RectTransform[] widgets = Array.Empty<RectTransform>();
    public float gap = 8f;
    /// <summary>The widgets are one stack (a timer over its counters): all move by the step the furthest needs.</summary>
    public bool together;
    private Vector2[] _home = Array.Empty<Vector2>();

    public override void Awake()
    {
        _home = new Vector2[widgets.Length];
        for (var i = 0; i < widgets.Length; i++) if (widgets[i] != null) _home[i] = widgets[i].anchoredPosition;
    }

    public override void LateUpdate()
    {
        var width = HudRects.ReferenceWidth;
        var ads = AdsManager.Instance;
        var banner = default(Vector4);
        var shown = ads != null && ads.BannerArea(width, out banner);
        var shared = 0f;
        for (var i = 0; i < widgets.Length && i < _home.Length; i++)
        {
            var w = widgets[i];
            if (w == null) continue;
            w.anchoredPosition = _home[i];
            if (!shown) continue;
            var step = Step(w.Resolve(new Vector4(0, 0, width, 720f)), banner, gap);
            if (MathF.Abs(step) > MathF.Abs(shared)) shared = step;
            if (!together && step != 0f) w.anchoredPosition = _home[i] + new Vector2(0, step);
        }
        if (!together || shared == 0f) return;
        for (var i = 0; i < widgets.Length && i < _home.Length; i++)
            if (widgets[i] != null) widgets[i].anchoredPosition = _home[i] + new Vector2(0, shared);
    }

    /// <summary>How far up (positive) a widget at <paramref name="rect"/> moves to clear the banner at <paramref name="banner"/>.</summary>
    public static float Step(Vector4 rect, Vector4 banner, float gap)
    {
        var apartX = rect.X + rect.Z <= banner.X || banner.X + banner.Z <= rect.X;
        var apartY = rect.Y + rect.W <= banner.Y - gap || banner.Y + banner.W + gap <= rect.Y;
        if (apartX || apartY) return 0f;
        var bannerAtTop = banner.Y + banner.W / 2f > 360f;
        return bannerAtTop ? banner.Y - gap - (rect.Y + rect.W) : banner.Y + banner.W + gap - rect.Y;
    }
}

/// <summary>
/// Keeps the on-screen target marker (and the distance under it) out of the driving screen's controls: the
/// edge it slides along is the free area inside the interface, not the window's edge.
/// </summary>
public sealed class MarkerArea : Behaviour
{
    public RectTransform? marker;
    /// <summary>What the marker keeps clear of, while shown.</summary>
    public RectTransform[] blocked = Array.Empty<RectTransform>();
    /// <summary>How far the marker and its distance label reach from its centre: left/right, down, up.</summary>
    public float halfWidth = 50f, below = 58f, above = 30f;

    public override void LateUpdate()
    {
        if (marker == null || !marker.gameObject.activeInHierarchy) return;
        var p = marker.anchoredPosition;
        var w = HudRects.ReferenceWidth;
        var moved = Keep(p, w, 720f);
        if (moved != p) marker.anchoredPosition = moved;
    }

    /// <summary>The nearest point to <paramref name="p"/> where the marker covers no shown control.</summary>
    public Vector2 Keep(Vector2 p, float width, float height)
    {
        var min = new Vector2(halfWidth, below);
        var max = new Vector2(width - halfWidth, height - above);
        p = Vector2.Clamp(p, min, max);
        // Each shown control grown by the marker's reach: the marker's centre must stay outside all of them.
        if (_zones.Length < blocked.Length) _zones = new Vector4[blocked.Length];
        var n = 0;
        foreach (var b in blocked)
        {
            if (b == null || !b.gameObject.activeInHierarchy) continue;
            var r = HudRects.Of(b);
            _zones[n++] = new Vector4(r.X - halfWidth, r.Y - above, r.X + r.Z + halfWidth, r.Y + r.W + below);
        }
        Span<Vector2> ways = stackalloc Vector2[4];
        // A few rounds: a push out of one control may land in its neighbour.
        for (var pass = 0; pass < 3; pass++)
        {
            var clear = true;
            for (var i = 0; i < n; i++)
            {
                var z = _zones[i];
                if (!Inside(p, z)) continue;
                clear = false;
                // Out by the shortest way that stays on the screen, into the open where there is one.
                ways[0] = new(z.X, p.Y); ways[1] = new(z.Z, p.Y); ways[2] = new(p.X, z.Y); ways[3] = new(p.X, z.W);
                var best = p;
                var bestD = float.MaxValue;
                var bestOpen = false;
                foreach (var q in ways)
                {
                    if (q.X < min.X || q.X > max.X || q.Y < min.Y || q.Y > max.Y) continue;
                    var open = true;
                    for (var j = 0; j < n && open; j++) open = j == i || !Inside(q, _zones[j]);
                    var d = Vector2.DistanceSquared(p, q);
                    if ((open && !bestOpen) || (open == bestOpen && d < bestD)) { bestD = d; best = q; bestOpen = open; }
                }
                p = best;
            }
            if (clear) break;
        }
        return p;
    }

    private Vector4[] _zones = Array.Empty<Vector4>();

    private static bool Inside(Vector2 p, Vector4 z) => p.X > z.X && p.X < z.Z && p.Y > z.Y && p.Y < z.W;
}

/// <summary>Fades its canvas out while any of the full-screen panels that cover the driving screen shows.</summary>
public sealed class HiddenUnder : Behaviour
{
    public GameObject[] panels = Array.Empty<GameObject>();
    private CanvasGroup? _group;

    public override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group == null) _group = gameObject.AddComponent<CanvasGroup>();
    }

    public override void LateUpdate()
    {
        var covered = false;
        foreach (var p in panels) covered |= p != null && p.activeInHierarchy;
        if (_group != null) _group.alpha = covered ? 0f : 1f;
    }
}

/// <summary>Shows the renderers under its object only while a screen is up and none of the panels that hide it.</summary>
public sealed class ShownWhile : Behaviour
{
    public GameObject? screen;
    public GameObject[] hiddenBy = Array.Empty<GameObject>();

    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private int _shown = -1;

    public override void Start() => _renderers = GetComponentsInChildren<MeshRenderer>(true);

    public override void LateUpdate()
    {
        var on = screen != null && screen.activeInHierarchy;
        foreach (var h in hiddenBy) on &= h == null || !h.activeInHierarchy;
        if ((on ? 1 : 0) == _shown) return;
        _shown = on ? 1 : 0;
        foreach (var r in _renderers) r.enabled = on;
    }
}

/// <summary>Side mirrors: cameras looking back from beside the rickshaw, drawn while this object is active.</summary>
public sealed class MirrorViews : Behaviour
{
    public Camera[] views = Array.Empty<Camera>();

    public override void OnEnable() => Show(true);

    public override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        foreach (var v in views)
            if (v != null) v.enabled = on;
    }
}

/// <summary>The radio set's display: the track the level's music plays, or that the music is off.</summary>
public sealed class RadioDisplay : Behaviour
{
    public gameplay? controller;
    public Text? track;
    private AudioClip? _shown;
    private bool _started;

    public override void Update()
    {
        if (controller == null || track == null) return;
        var src = controller!.musicSrc;
        var on = controller.musicObj != null && controller.musicObj!.activeInHierarchy && src != null && src!.clip != null;
        var clip = on ? src!.clip : null;
        // The text is made only when the track changes, not every frame.
        if (_started && clip == _shown) return;
        _started = true;
        _shown = clip;
        track!.text = clip != null ? "Now playing: " + clip.name : "Music off";
    }
}

/// <summary>Turns the dash speedometer's needle with the speed of the vehicle it rides in (none: it rests at zero).</summary>
public sealed class Speedometer : Behaviour
{
    public Transform? needle;
    /// <summary>The speed at the end of the dial, in km/h, reached after a quarter turn past straight up each way.</summary>
    public float fullScale = 80f;
    private VehicleController? _vehicle;
    private bool _looked;

    public override void Update()
    {
        if (needle == null) return;
        if (!_looked) { _vehicle = GetComponentInParent<VehicleController>(); _looked = true; }
        var kmh = _vehicle != null ? _vehicle.speed : 0f;
        // From the left end of the dial (-120 degrees) round to the right (+120).
        needle.localRotation = MathX.Euler(0, -120f + 240f * MathX.Clamp01(kmh / fullScale), 0);
    }
}

/// <summary>Shows a label's backing only while the label has something to say (an empty banner is no banner).</summary>
public sealed class BackWhileText : Behaviour
{
    public Image? back;
    public Text? text;
    /// <summary>The banner's time stamp: shown only with the banner.</summary>
    public Text? stamp;
    /// <summary>Full-screen panels the banner gives way to.</summary>
    public GameObject[] covers = Array.Empty<GameObject>();

    public override void LateUpdate()
    {
        if (back == null || text == null) return;
        var covered = false;
        foreach (var c in covers) covered |= c != null && c.activeInHierarchy;
        back.enabled = text.text.Length > 0 && !covered;
        text.enabled = !covered;
        if (stamp != null) stamp.enabled = back.enabled;
    }
}
