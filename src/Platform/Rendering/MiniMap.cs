using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Marks a camera with a <see cref="Camera.targetTexture"/> as a minimap drawn from a pre-drawn map: the still
/// part of the world is drawn once from above, and each frame only what moves (vehicles, people, the marks on
/// <see cref="liveLayers"/>) and the route lines are drawn over it. What the map shows is kept by
/// <see cref="content"/>.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>Layers always drawn live, never into the pre-drawn map (the map's own marks).</summary>
    public int liveLayers;
    /// <summary>Route lines are drawn at least this many pixels of the minimap's texture wide, edged, so they read on any ground.</summary>
    public float routePixels = 7f;
    /// <summary>Colour of the edge round route lines.</summary>
    public Color routeEdge = new(1f, 1f, 1f);
    /// <summary>Shortest time in seconds between two redraws of the map.</summary>
    public float redrawInterval = 1f;
    /// <summary>Shortest time in seconds between redraws for a change of the light alone (each costs about a frame, and dusk changes it for a minute).</summary>
    public float lightRedrawInterval = 5f;

    public MiniMapContent content { get; } = new();

    /// <summary>Draws the map again at the next frame (after the scene changed what stands still).</summary>
    public void Redraw() => content.Invalidate();
}

/// <summary>
/// Which renderers a minimap draws into its pre-drawn map and which it draws live. The map holds the renderers
/// that stood still when it was drawn; one that later moves is drawn live from then on, and one that hides,
/// changes its look, or a change of the light, has the map drawn again (no more often than the intervals).
/// </summary>
public sealed class MiniMapContent
{
    private struct Stamp
    {
        public ulong Place;
        public int Look;
        public float LookChanged;
    }

    private readonly Dictionary<MeshRenderer, Stamp> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _moving = new(ReferenceEqualityComparer.Instance);
    // Kept between redraws so a redraw allocates nothing.
    private readonly Dictionary<MeshRenderer, float> _kept = new(ReferenceEqualityComparer.Instance);
    private bool _valid;
    private bool _stale;
    private bool _lightStale;
    private int _light;
    private float _lastDrawn = float.NegativeInfinity;

    /// <summary>A look that changes again this soon after its last change counts as animated: drawn live.</summary>
    public const float AnimatedWithin = 10f;

    /// <summary>What the map holds after the last redraw.</summary>
    public List<MeshRenderer> Baked { get; } = new(1024);
    /// <summary>What is drawn over the map this frame.</summary>
    public List<MeshRenderer> Live { get; } = new(128);
    /// <summary>Times the map was drawn (for tests and the benchmark).</summary>
    public int Redraws { get; private set; }

    public void Invalidate() => _valid = false;

    /// <summary>
    /// Sorts this frame's running renderers (those in <paramref name="cullingMask"/>) into <see cref="Live"/>, and
    /// answers true when the map must be drawn now, with <see cref="Baked"/> filled anew. <paramref name="light"/>
    /// is any number that changes when the scene's lighting visibly changes.
    /// </summary>
    public bool Update(IReadOnlyList<MeshRenderer> renderers, int cullingMask, int liveLayers, int light, float now, float interval, float lightInterval)
    {
        Live.Clear();
        if (_valid && light != _light) _lightStale = true;
        if (!_valid) return Rebuild(renderers, cullingMask, liveLayers, light, now);
        var seen = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!InMask(r, cullingMask)) continue;
            if (!_baked.TryGetValue(r, out var s)) { Live.Add(r); continue; }
            seen++;
            if (PlaceOf(r) != s.Place)
            {
                _moving.Add(r);
                _stale = true;
                Live.Add(r);
                continue;
            }
            var look = LookOf(r);
            if (look != s.Look)
            {
                if (now - s.LookChanged < AnimatedWithin) _moving.Add(r);
                s.Look = look;
                s.LookChanged = now;
                _baked[r] = s;
                _stale = true;
            }
        }
        // A renderer in the map has hidden or gone.
        if (seen < _baked.Count) _stale = true;
        var since = now - _lastDrawn;
        if ((_stale && since >= interval) || (_lightStale && since >= lightInterval)) return Rebuild(renderers, cullingMask, liveLayers, light, now);
        return false;
    }

    private bool Rebuild(IReadOnlyList<MeshRenderer> renderers, int cullingMask, int liveLayers, int light, float now)
    {
        var kept = _kept;
        kept.Clear();
        foreach (var (r, s) in _baked) if (s.LookChanged > float.NegativeInfinity) kept[r] = s.LookChanged;
        _baked.Clear();
        Baked.Clear();
        Live.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!InMask(r, cullingMask)) continue;
            if (_moving.Contains(r) || (liveLayers & (1 << (r.gameObject.layer & 31))) != 0 || r.GetComponentInParent<Rigidbody>() != null)
            {
                Live.Add(r);
                continue;
            }
            _baked[r] = new Stamp { Place = PlaceOf(r), Look = LookOf(r), LookChanged = kept.TryGetValue(r, out var t) ? t : float.NegativeInfinity };
            Baked.Add(r);
        }
        _valid = true;
        _stale = false;
        _lightStale = false;
        _light = light;
        _lastDrawn = now;
        Redraws++;
        return true;
    }

    private static bool InMask(MeshRenderer r, int mask) => (mask & (1 << (r.gameObject.layer & 31))) != 0;

    /// <summary>Grows whenever the renderer's transform or one of its parents changes.</summary>
    private static ulong PlaceOf(MeshRenderer r)
    {
        ulong sum = 0;
        for (var t = r.transform; !ReferenceEquals(t, null); t = t.parent) sum += t.Version + 1UL;
        return sum;
    }

    private static int LookOf(MeshRenderer r)
    {
        var m = r.material;
        return HashCode.Combine(m, m.color, m.emission, m.texture, m.textureOffset, m.textureScale, r.mesh?.version ?? -1, r.primitive);
    }

    /// <summary>Renderers wider than this (in metres from their centre) do not widen the map.</summary>
    public const float BeyondMap = 250f;

    /// <summary>The square on the ground (centre and half side, in metres) that holds every renderer of the map.</summary>
    public static (Vector2 Centre, float Half) Extent(IReadOnlyList<MeshRenderer> renderers, float maxHalf)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            var t = r.transform;
            var s = t.lossyScale;
            var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            Vector3 p;
            float radius;
            if (r.mesh is { } own)
            {
                p = t.TransformPoint(r.center + own.bounds.center);
                radius = own.bounds.extents.Length() * scale;
            }
            else
            {
                p = t.TransformPoint(r.center);
                radius = scale * (r.primitive == PrimitiveType.Plane ? 7.1f : 0.87f);
            }
            // Ground slabs reaching far past the town would spend the map on empty land: what lies beyond shows the clear colour.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z) || !float.IsFinite(radius) || radius > BeyondMap) continue;
            min = Vector2.Min(min, new Vector2(p.X - radius, p.Z - radius));
            max = Vector2.Max(max, new Vector2(p.X + radius, p.Z + radius));
        }
        if (min.X > max.X) return (Vector2.Zero, 1f);
        var centre = (min + max) * 0.5f;
        var half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;
        return (centre, Math.Clamp(half, 1f, maxHalf));
    }
}
