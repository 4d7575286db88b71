using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// One way a car can drive: a polyline in driving order. Road lanes run between junctions; connector lanes
/// cross a junction from the end of one road lane to the start of another.
/// </summary>
public sealed class TrafficLane
{
    public int index { get; internal set; }
    public Vector3[] points { get; }
    /// <summary>Distance along the lane at each point.</summary>
    public float[] along { get; }
    public float length => along[^1];
    /// <summary>Cruising speed in m/s.</summary>
    public float speed { get; }
    /// <summary>For a connector: the junction it crosses; -1 for a road lane.</summary>
    public int junction { get; internal set; } = -1;
    /// <summary>For a road lane that ends at a stop line: the junction beyond it; -1 otherwise.</summary>
    public int stopAt { get; internal set; } = -1;
    /// <summary>Lanes a car may take from the end of this one.</summary>
    public List<int> next { get; } = new(4);
    /// <summary>How sharply a connector turns, 0 straight on to 1 at a right angle or more.</summary>
    public float turn { get; internal set; }

    public TrafficLane(Vector3[] points, float speed)
    {
        if (points.Length < 2) throw new ArgumentException("a lane needs two points at least");
        this.points = points;
        this.speed = speed;
        along = new float[points.Length];
        for (var i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    private int SegmentAt(float s)
    {
        var lo = 0;
        var hi = along.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (along[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    public Vector3 PointAt(float s)
    {
        if (s <= 0f) return points[0];
        if (s >= length) return points[^1];
        var i = SegmentAt(s);
        var len = along[i + 1] - along[i];
        return len <= 1e-5f ? points[i] : Vector3.Lerp(points[i], points[i + 1], (s - along[i]) / len);
    }

    public Vector3 DirectionAt(float s)
    {
        var i = SegmentAt(MathX.Clamp(s, 0f, length));
        var d = points[i + 1] - points[i];
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}

/// <summary>
/// The lanes of a town for the traffic system: road lanes, the connectors that join them across junctions,
/// and the junctions themselves (centre and radius, where cars from one approach at a time may cross).
/// </summary>
public sealed class TrafficNetwork
{
    public List<TrafficLane> lanes { get; } = new();
    public List<Vector3> junctionCentres { get; } = new();
    public List<float> junctionRadii { get; } = new();

    public int AddJunction(Vector3 centre, float radius)
    {
        junctionCentres.Add(centre);
        junctionRadii.Add(radius);
        return junctionCentres.Count - 1;
    }

    public int AddLane(Vector3[] points, float speed, int stopAt = -1)
    {
        var l = new TrafficLane(points, speed) { index = lanes.Count, stopAt = stopAt };
        lanes.Add(l);
        return l.index;
    }

    /// <summary>
    /// Joins the end of lane <paramref name="from"/> to the start of <paramref name="to"/> with a curve across
    /// <paramref name="junction"/> (a quadratic through the crossing of the two lanes' lines), slower the sharper it turns.
    /// </summary>
    public int Connect(int from, int to, int junction, float turnSpeed = 4.5f)
    {
        var a = lanes[from];
        var b = lanes[to];
        var p0 = a.points[^1];
        var p2 = b.points[0];
        var d0 = a.DirectionAt(a.length);
        var d2 = b.DirectionAt(0);
        var cos = Vector3.Dot(FlatUnit(d0), FlatUnit(d2));
        var control = (p0 + p2) * 0.5f;
        // Where the two lines meet (in the ground plane), when they are not nearly parallel.
        var cross = d0.X * d2.Z - d0.Z * d2.X;
        if (MathF.Abs(cross) > 0.2f)
        {
            var w = p2 - p0;
            var t = (w.X * d2.Z - w.Z * d2.X) / cross;
            var span = Vector3.Distance(p0, p2);
            if (t > 0f && t < span * 1.5f) control = p0 + d0 * t;
        }
        var gap = Vector3.Distance(p0, p2);
        var n = Math.Clamp((int)(gap / 2.5f), 3, 12);
        var pts = new Vector3[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            pts[i] = u * u * p0 + 2 * u * t * control + t * t * p2;
        }
        var turn = MathX.Clamp01((1f - cos) / 1f);
        var speed = MathX.Lerp(MathF.Min(a.speed, b.speed), turnSpeed, MathX.Clamp01(turn * 1.6f));
        var c = new TrafficLane(pts, speed) { index = lanes.Count, junction = junction, turn = turn };
        lanes.Add(c);
        c.next.Add(to);
        a.next.Add(c.index);
        return c.index;
    }

    /// <summary>
    /// The lane point nearest to <paramref name="p"/> (in the ground plane), preferring lanes that run within
    /// 60 degrees of <paramref name="heading"/> when one is given; false when there are no lanes.
    /// <paramref name="streetsOnly"/> leaves out the lanes across junctions.
    /// </summary>
    public bool Locate(Vector3 p, Vector3? heading, out int lane, out float distance, bool streetsOnly = false)
    {
        lane = -1;
        distance = 0f;
        var best = float.MaxValue;
        var want = heading is { } h ? FlatUnit(h) : Vector3.Zero;
        foreach (var l in lanes)
        {
            if (streetsOnly && l.junction >= 0) continue;
            for (var i = 0; i + 1 < l.points.Length; i++)
            {
                var a = l.points[i];
                var seg = l.points[i + 1] - a;
                seg.Y = 0;
                var len2 = seg.LengthSquared();
                if (len2 < 1e-6f) continue;
                var rel = p - a;
                rel.Y = 0;
                var t = Math.Clamp(Vector3.Dot(rel, seg) / len2, 0f, 1f);
                var d = (rel - seg * t).LengthSquared();
                // A lane the wrong way counts as 40 m further off: turning round on the spot takes more road than a street has.
                if (heading is not null && Vector3.Dot(seg, want) < 0.5f * MathF.Sqrt(len2)) d = MathF.Pow(MathF.Sqrt(d) + 40f, 2);
                if (d < best)
                {
                    best = d;
                    lane = l.index;
                    distance = l.along[i] + t * (l.along[i + 1] - l.along[i]);
                }
            }
        }
        return lane >= 0;
    }

    /// <summary>
    /// The way along the lanes from a point (driving along <paramref name="heading"/>) to another: the lane points
    /// in driving order into <paramref name="points"/>, each with the cruising speed of its lane (m/s) in
    /// <paramref name="speeds"/>, ending at <paramref name="to"/>. False when the lanes do not lead there, or
    /// either end lies further than <paramref name="reach"/> from its nearest lane.
    /// </summary>
    public bool Route(Vector3 from, Vector3 heading, Vector3 to, List<Vector3> points, List<float> speeds, float reach = float.MaxValue)
    {
        points.Clear();
        speeds.Clear();
        if (!Locate(from, heading, out var la, out var sa) || !Locate(to, null, out var lb, out var sb)) return false;
        if (Flat(lanes[lb].PointAt(sb) - to) > reach || Flat(lanes[la].PointAt(sa) - from) > reach) return false;
        var n = lanes.Count;
        if (_cost.Length != n) { _cost = new float[n]; _prev = new int[n]; }
        Array.Fill(_cost, float.MaxValue);
        _queue.Clear();
        var direct = la == lb && sb >= sa;
        if (!direct)
        {
            var first = lanes[la].length - sa;
            foreach (var nx in lanes[la].next)
            {
                _cost[nx] = first;
                _prev[nx] = -1;
                _queue.Enqueue(nx, first);
            }
            var found = false;
            while (_queue.TryDequeue(out var u, out var c))
            {
                if (c > _cost[u]) continue;
                if (u == lb) { found = true; break; }
                var through = c + lanes[u].length;
                foreach (var nx in lanes[u].next)
                {
                    if (through >= _cost[nx]) continue;
                    _cost[nx] = through;
                    _prev[nx] = u;
                    _queue.Enqueue(nx, through);
                }
            }
            if (!found) return false;
        }
        // Start lane, then the chain of lanes back from the goal's, in order.
        Emit(lanes[la], sa, direct ? sb : lanes[la].length, points, speeds);
        if (!direct)
        {
            _chain.Clear();
            for (var u = lb; u >= 0; u = _prev[u]) _chain.Add(u);
            for (var i = _chain.Count - 1; i >= 0; i--)
            {
                var l = lanes[_chain[i]];
                Emit(l, 0f, _chain[i] == lb ? sb : l.length, points, speeds);
            }
        }
        points.Add(to);
        speeds.Add(lanes[lb].speed);
        return true;
    }

    private static void Emit(TrafficLane l, float s0, float s1, List<Vector3> points, List<float> speeds)
    {
        for (var i = 0; i < l.points.Length; i++)
        {
            var s = l.along[i];
            if (s <= s0 + 0.5f || s >= s1 - 0.5f) continue;
            points.Add(l.points[i]);
            speeds.Add(l.speed);
        }
        points.Add(l.PointAt(s1));
        speeds.Add(l.speed);
    }

    private float[] _cost = Array.Empty<float>();
    private int[] _prev = Array.Empty<int>();
    private readonly PriorityQueue<int, float> _queue = new();
    private readonly List<int> _chain = new();

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private static Vector3 FlatUnit(Vector3 d)
    {
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
