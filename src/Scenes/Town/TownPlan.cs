using System.Numerics;

namespace Rickshaw.Scenes.Town;

/// <summary>A road junction or bend, by id.</summary>
public sealed record RoadNode(string id, Vector2 position);

/// <summary>
/// A two-way road between two nodes: straight, or a circular arc around <paramref name="arcCentre"/>. A
/// <paramref name="crest"/> above 0 makes it a climb: level where it meets the junctions (and for
/// <paramref name="levelEnds"/> metres more at each end), rising smoothly to that height in metres at its
/// middle and falling again, with banks falling away to the fields on both sides.
/// </summary>
public sealed record RoadEdge(string from, string to, int lanes, Vector2? arcCentre = null, float crest = 0f, float levelEnds = 0f);

public enum District { Centre, Middle, Edge }

public sealed record Building(GroundRect footprint, float height, District district, int shade);

public sealed record ParkArea(string name, GroundRect area);

/// <summary>A round open space (the roundabout's plaza).</summary>
public sealed record Plaza(string name, Vector2 centre, float radius);

public sealed record Tree(Vector2 position, float height, bool garden = false);

public sealed record StreetLight(Vector2 position, float yaw);

/// <summary>A striped crossing over road <paramref name="road"/> covering distances along it from s0 to s1.</summary>
public sealed record Crossing(int road, float s0, float s1);

/// <summary>A length of pavement along one side of a road (side +1 right of its direction, -1 left).</summary>
public sealed record PavementStrip(int road, int side, float s0, float s1);

/// <summary>A gap in a pavement where vehicles leave the road (fuel stations, parking).</summary>
public sealed record Driveway(int road, int side, float s0, float s1);

/// <summary>
/// A place beside a road that levels refer to by name: <see cref="position"/> lies in the kerb lane facing
/// the traffic direction <see cref="yaw"/>; <see cref="kerb"/> is the spot on the pavement beside it.
/// </summary>
public sealed record NamedSite(string name, Vector2 position, float yaw, Vector2 kerb, int road);

public sealed record ParkingBay(string name, GroundRect rect);

/// <summary>
/// A fuel station beside a road: the lot, the spot where the rickshaw is parked at the pump, the trigger
/// volumes (around the parking spot, and the wider one around the attendant) and the attendant's place.
/// Its local frame has +Z along the road and +X toward the lot when the yaw is applied.
/// </summary>
public sealed record FuelStationSite(string name, GroundRect lot, float yaw, Vector2 parkSpot, GroundRect trigger,
    Vector2 attendant, GroundRect attendantTrigger, Vector2 towardLot, int road);

/// <summary>The shape of one road: its polyline, width and lengths.</summary>
public sealed class Road
{
    public int index { get; }
    public int from { get; }
    public int to { get; }
    public int lanes { get; }
    public bool isArc { get; }
    public Vector2[] points { get; }
    /// <summary>Distance along the road at each point.</summary>
    public float[] along { get; }
    public float length => along[^1];
    public float halfWidth => lanes * TownPlan.LaneWidth / 2f;

    /// <summary>Height of the crest in metres; 0 for a level road.</summary>
    public float crest { get; }
    public bool climbs => crest > 0f;
    /// <summary>Distances along the road where the climb begins, tops out and ends (0 on a level road).</summary>
    public float riseStart { get; private set; }
    public float crestAt { get; private set; }
    public float riseEnd { get; private set; }

    internal Road(int index, int from, int to, int lanes, bool isArc, Vector2[] points, float crest = 0f)
    {
        this.index = index;
        this.from = from;
        this.to = to;
        this.lanes = lanes;
        this.isArc = isArc;
        this.points = points;
        this.crest = crest;
        along = new float[points.Length];
        for (var i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
    }

    internal void SetClimb(float start, float end)
    {
        riseStart = start;
        riseEnd = end;
        crestAt = (start + end) / 2;
    }

    /// <summary>
    /// Height of the road's surface bed at distance s along it: 0 on the level, and over a climb half a cosine
    /// wave up to the crest and another down, so the grade eases in and out with no kink.
    /// </summary>
    public float HeightAt(float s)
    {
        if (!climbs || s <= riseStart || s >= riseEnd) return 0f;
        var half = crestAt - riseStart;
        var k = s <= crestAt ? (s - riseStart) / half : (riseEnd - s) / half;
        return crest * (1 - MathF.Cos(MathF.PI * k)) / 2;
    }

    /// <summary>The grade at distance s, rise over run along the road's own direction.</summary>
    public float GradeAt(float s)
    {
        if (!climbs || s <= riseStart || s >= riseEnd) return 0f;
        var half = crestAt - riseStart;
        var k = s <= crestAt ? (s - riseStart) / half : (riseEnd - s) / half;
        var g = crest * MathF.PI / (2 * half) * MathF.Sin(MathF.PI * k);
        return s <= crestAt ? g : -g;
    }

    /// <summary>The steepest grade of the climb (0 on a level road).</summary>
    public float steepestGrade => climbs ? crest * MathF.PI / (2 * (crestAt - riseStart)) : 0f;

    /// <summary>
    /// Where pieces of the road from s0 to s1 are cut: s0, its bends between, on a climb a cut about every
    /// <paramref name="step"/> metres (<see cref="TownPlan.ClimbStep"/> unless given) from the foot over the
    /// crest to the foot (flat pieces between them follow the profile within a few millimetres), and s1.
    /// </summary>
    public List<float> Cuts(float s0, float s1, float step = TownPlan.ClimbStep)
    {
        var cuts = new List<float> { s0 };
        var inner = new List<float>();
        foreach (var a in along)
            if (a > s0 + 0.05f && a < s1 - 0.05f) inner.Add(a);
        if (climbs)
        {
            // An even number of pieces, so one cut falls on the crest.
            var n = 2 * (int)MathF.Ceiling((riseEnd - riseStart) / (2 * MathF.Max(step, 0.5f)));
            for (var i = 0; i <= n; i++)
            {
                var c = riseStart + (riseEnd - riseStart) * i / n;
                if (c > s0 + 0.05f && c < s1 - 0.05f) inner.Add(c);
            }
        }
        inner.Sort();
        foreach (var c in inner)
            if (c - cuts[^1] > 0.05f) cuts.Add(c);
        if (s1 - cuts[^1] <= 0.05f && cuts.Count > 1) cuts[^1] = s1;
        else cuts.Add(s1);
        return cuts;
    }

    /// <summary>
    /// A point beside the road: the centreline at distance s moved across by <paramref name="offset"/> (right
    /// of the road's direction), with bends mitred so that neighbouring pieces share their edges exactly.
    /// </summary>
    public Vector2 Beside(float s, float offset)
    {
        var i = 0;
        while (i < points.Length - 2 && s > along[i + 1]) i++;
        var segLen = along[i + 1] - along[i];
        var t = segLen <= 0 ? 0 : Math.Clamp((s - along[i]) / segLen, 0f, 1f);
        var a = points[i] + Mitre(i) * offset;
        var b = points[i + 1] + Mitre(i + 1) * offset;
        return Vector2.Lerp(a, b, t);
    }

    /// <summary>The direction across the road at bend i, long enough that an offset along it keeps its distance from both pieces.</summary>
    internal Vector2 Mitre(int i)
    {
        var p = points;
        if (i == 0) return Geo.Right(Vector2.Normalize(p[1] - p[0]));
        if (i == p.Length - 1) return Geo.Right(Vector2.Normalize(p[^1] - p[^2]));
        var d0 = Vector2.Normalize(p[i] - p[i - 1]);
        var d1 = Vector2.Normalize(p[i + 1] - p[i]);
        var n = Geo.Right(Vector2.Normalize(d0 + d1));
        return n / MathF.Max(0.5f, Vector2.Dot(n, Geo.Right(d0)));
    }

    /// <summary>
    /// The distance along and the offset across of a point, the inverse of <see cref="Beside"/>: false when
    /// the point lies beyond the road's ends.
    /// </summary>
    public bool Locate(Vector2 p, out float s, out float offset)
    {
        s = 0;
        offset = float.MaxValue;
        var found = false;
        var best = double.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            // p = a + t d + u M(t), M(t) the mitre lerped along the piece: Cross(q - t d, M(t)) = 0 is a
            // quadratic in t, solved in doubles and in its stable form (on an arc it is nearly linear).
            double qx = p.X - points[i].X, qy = p.Y - points[i].Y;
            double dx = points[i + 1].X - points[i].X, dy = points[i + 1].Y - points[i].Y;
            var m0 = Mitre(i);
            var m1 = Mitre(i + 1);
            double mx = m0.X, my = m0.Y, ex = m1.X - m0.X, ey = m1.Y - m0.Y;
            var c0 = qx * my - qy * mx;
            var c1 = (qx * ey - qy * ex) - (dx * my - dy * mx);
            var c2 = -(dx * ey - dy * ex);
            double r0 = double.NaN, r1 = double.NaN;
            if (Math.Abs(c2) < 1e-12) { if (Math.Abs(c1) > 1e-12) r0 = -c0 / c1; }
            else
            {
                var disc = c1 * c1 - 4 * c2 * c0;
                if (disc < 0) continue;
                var k = -0.5 * (c1 + (c1 >= 0 ? Math.Sqrt(disc) : -Math.Sqrt(disc)));
                r0 = k / c2;
                if (Math.Abs(k) > 1e-12) r1 = c0 / k;
            }
            for (var which = 0; which < 2; which++)
            {
                var root = which == 0 ? r0 : r1;
                if (double.IsNaN(root) || root < -1e-6 || root > 1 + 1e-6) continue;
                var t = Math.Clamp(root, 0, 1);
                double wx = mx + ex * t, wy = my + ey * t;
                var u = ((qx - dx * t) * wx + (qy - dy * t) * wy) / (wx * wx + wy * wy);
                if (Math.Abs(u) >= best) continue;
                best = Math.Abs(u);
                offset = (float)u;
                s = (float)(along[i] + t * (along[i + 1] - along[i]));
                found = true;
            }
        }
        return found;
    }

    private int SegmentAt(float s)
    {
        for (var i = 1; i < along.Length; i++)
            if (s <= along[i]) return i - 1;
        return along.Length - 2;
    }

    public Vector2 PointAt(float s)
    {
        var i = SegmentAt(s);
        var segLen = along[i + 1] - along[i];
        var t = segLen <= 0 ? 0 : Math.Clamp((s - along[i]) / segLen, 0f, 1f);
        return Vector2.Lerp(points[i], points[i + 1], t);
    }

    public Vector2 DirectionAt(float s)
    {
        var i = SegmentAt(s);
        return Vector2.Normalize(points[i + 1] - points[i]);
    }

    /// <summary>Lateral offset of lane <paramref name="lane"/> (0 = leftmost looking from <see cref="from"/>; traffic keeps right).</summary>
    public float LaneOffset(int lane) => (lane + 0.5f) * TownPlan.LaneWidth - halfWidth;

    /// <summary>Shortest distance from a point to the centreline, and the distance along the road of the nearest point.</summary>
    public float DistanceTo(Vector2 p, out float s)
    {
        var best = float.MaxValue;
        s = 0;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var c = Geo.ClosestOnSegment(p, points[i], points[i + 1], out var t);
            var d = Vector2.Distance(p, c);
            if (d < best)
            {
                best = d;
                s = along[i] + t * (along[i + 1] - along[i]);
            }
        }
        return best;
    }
}

/// <summary>
/// A whole town as data: the road network and everything beside it. Made by a layout such as
/// <see cref="Hillwood"/>; the builder and the navigation data are derived from it and from nothing else.
/// </summary>
public sealed class TownPlan
{
    public const float LaneWidth = 3.5f;
    public const float PavementWidth = 3f;
    public const float KerbHeight = 0.15f;
    /// <summary>How far apart the flat pieces of a climb are cut, in metres along the road.</summary>
    public const float ClimbStep = 2.5f;
    /// <summary>How far the bank beside a climb reaches out for each metre it stands above the fields.</summary>
    public const float FlankRun = 4f;
    /// <summary>How far beyond the junction trims a climb stays level before it rises.</summary>
    public const float ClimbLead = 2f;
    /// <summary>The steepest grade a climb may have.</summary>
    public const float MaxGrade = 0.2f;

    public string name { get; }
    public ulong seed { get; }
    /// <summary>Half the side of the square the town fills, centred on the origin.</summary>
    public float halfSize { get; }
    public IReadOnlyList<RoadNode> nodes { get; }
    public IReadOnlyList<RoadEdge> edges { get; }
    public IReadOnlyList<Road> roads { get; }
    public List<Building> buildings { get; } = new();
    public List<ParkArea> parks { get; } = new();
    public List<Plaza> plazas { get; } = new();
    public List<Tree> trees { get; } = new();
    public List<StreetLight> streetLights { get; } = new();
    public List<Crossing> crossings { get; } = new();
    public List<PavementStrip> pavements { get; } = new();
    public List<Driveway> driveways { get; } = new();
    public List<NamedSite> sites { get; } = new();
    public List<ParkingBay> parkingBays { get; } = new();
    public List<FuelStationSite> fuelStations { get; } = new();

    private readonly Dictionary<string, int> _nodeIndex = new();
    private readonly float[,] _trim;
    private readonly List<int>[] _roadsAt;

    public TownPlan(string name, ulong seed, float halfSize, IReadOnlyList<RoadNode> nodes, IReadOnlyList<RoadEdge> edges)
    {
        this.name = name;
        this.seed = seed;
        this.halfSize = halfSize;
        this.nodes = nodes;
        this.edges = edges;
        for (var i = 0; i < nodes.Count; i++)
            if (!_nodeIndex.TryAdd(nodes[i].id, i)) throw new ArgumentException($"town {name}: node '{nodes[i].id}' is listed twice");
        var roads = new List<Road>(edges.Count);
        _roadsAt = new List<int>[nodes.Count];
        for (var i = 0; i < nodes.Count; i++) _roadsAt[i] = new List<int>();
        foreach (var e in edges)
        {
            var a = Node(e.from);
            var b = Node(e.to);
            if (a == b) throw new ArgumentException($"town {name}: road from '{e.from}' to itself");
            if (e.lanes < 1) throw new ArgumentException($"town {name}: road {e.from}-{e.to} has no lanes");
            if (!float.IsFinite(e.crest) || e.crest < 0 || e.crest > 50) throw new ArgumentException($"town {name}: road {e.from}-{e.to} has a crest of {e.crest} m (0 to 50 m, 0 for level)");
            if (!float.IsFinite(e.levelEnds) || e.levelEnds < 0) throw new ArgumentException($"town {name}: road {e.from}-{e.to} keeps {e.levelEnds} m level at its ends");
            var pts = e.arcCentre is { } c ? ArcPoints(nodes[a].position, nodes[b].position, c) : new[] { nodes[a].position, nodes[b].position };
            var road = new Road(roads.Count, a, b, e.lanes, e.arcCentre is not null, pts, e.crest);
            roads.Add(road);
            _roadsAt[a].Add(road.index);
            _roadsAt[b].Add(road.index);
        }
        this.roads = roads;
        _trim = new float[roads.Count, 2];
        foreach (var r in roads)
        {
            _trim[r.index, 0] = ComputeTrim(r, true);
            _trim[r.index, 1] = ComputeTrim(r, false);
        }
        for (var i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            if (!r.climbs) continue;
            var e = edges[i];
            var start = _trim[i, 0] + ClimbLead + e.levelEnds;
            var end = r.length - _trim[i, 1] - ClimbLead - e.levelEnds;
            if (end - start < 20f) throw new ArgumentException($"town {name}: road {e.from}-{e.to} is too short for a climb ({MathF.Max(0, end - start):F0} m between its level ends)");
            r.SetClimb(start, end);
            if (r.steepestGrade > MaxGrade)
                throw new ArgumentException($"town {name}: the climb on road {e.from}-{e.to} is too steep ({r.steepestGrade * 100:F0} % at its steepest, {MaxGrade * 100:F0} % at most)");
        }
    }

    // ------------------------------------------------------------------ heights

    /// <summary>
    /// Height of the ground at a point: the bed of a climbing road and its pavements (a kerb stands on top,
    /// as on the level), the banks beside it falling from the pavement's top to the fields, and 0 everywhere
    /// else. What stands near a climb (trees, houses, people, points) takes its height from here.
    /// </summary>
    public float HeightAt(Vector2 p)
    {
        var best = 0f;
        foreach (var r in roads)
        {
            if (!r.climbs || !r.Locate(p, out var s, out var u)) continue;
            best = MathF.Max(best, SectionHeight(r, s, u));
        }
        return best;
    }

    public float HeightAt(float x, float z) => HeightAt(new Vector2(x, z));

    /// <summary>
    /// The ground across road r at distance s along it and <paramref name="offset"/> across: the road's height
    /// on the road and (between the junction trims) its pavements, then the bank, whose top is the pavement's
    /// and which reaches out <see cref="FlankRun"/> times as far as it is high, easing into the fields.
    /// </summary>
    public float SectionHeight(Road r, float s, float offset)
    {
        if (s < 0 || s > r.length) return 0f;
        var h = r.HeightAt(s);
        var across = MathF.Abs(offset);
        if (across <= r.halfWidth) return h;
        if (s < Trim(r.index, true) || s > r.length - Trim(r.index, false)) return 0f;
        var verge = across - r.halfWidth - PavementWidth;
        if (verge <= 0) return h;
        var top = h + KerbHeight;
        var width = FlankRun * top;
        return verge >= width ? 0f : top * (1 + MathF.Cos(MathF.PI * verge / width)) / 2;
    }

    /// <summary>How far the bank beside road r reaches beyond its pavement at distance s along it.</summary>
    public float FlankWidth(Road r, float s) => FlankRun * (r.HeightAt(s) + KerbHeight);

    /// <summary>
    /// The ground the climbing roads take with their pavements and banks, as rectangles along them grown by
    /// <paramref name="margin"/>: houses and knolls keep off it.
    /// </summary>
    public IEnumerable<GroundRect> ClimbFootprint(float margin = 0f)
    {
        const float piece = 8f;
        foreach (var r in roads)
        {
            if (!r.climbs) continue;
            var n = Math.Max(1, (int)MathF.Ceiling((r.riseEnd - r.riseStart) / piece));
            for (var i = 0; i < n; i++)
            {
                var sa = r.riseStart + (r.riseEnd - r.riseStart) * i / n;
                var sb = r.riseStart + (r.riseEnd - r.riseStart) * (i + 1) / n;
                var high = MathF.Max(r.HeightAt(sa), r.HeightAt(sb));
                if (sa < r.crestAt && sb > r.crestAt) high = r.crest;
                var half = r.halfWidth + PavementWidth + FlankRun * (high + KerbHeight) + margin;
                yield return GroundRect.AlongSegment(r.PointAt(sa), r.PointAt(sb), 2 * half, 2 * margin + 1f);
            }
        }
    }

    public int Node(string id) =>
        _nodeIndex.TryGetValue(id, out var i) ? i : throw new ArgumentException($"town {name}: no road node '{id}'");

    public bool HasNode(string id) => _nodeIndex.ContainsKey(id);

    public IReadOnlyList<int> RoadsAt(int node) => _roadsAt[node];

    /// <summary>The road joining two nodes and whether it runs from <paramref name="fromId"/> to <paramref name="toId"/>.</summary>
    public Road RoadBetween(string fromId, string toId, out bool forward)
    {
        var a = Node(fromId);
        var b = Node(toId);
        foreach (var ri in _roadsAt[a])
        {
            var r = roads[ri];
            if (r.from == a && r.to == b) { forward = true; return r; }
            if (r.from == b && r.to == a) { forward = false; return r; }
        }
        throw new ArgumentException($"town {name}: no road between '{fromId}' and '{toId}'");
    }

    /// <summary>How far from a road's end its markings and pavements stop to leave the junction clear.</summary>
    public float Trim(int road, bool atStart) => _trim[road, atStart ? 0 : 1];

    /// <summary>Distance from the nearest road centreline, minus that road's half width (negative on the road).</summary>
    public float DistanceOffRoad(Vector2 p, out Road nearest)
    {
        var best = float.MaxValue;
        nearest = roads[0];
        foreach (var r in roads)
        {
            var d = r.DistanceTo(p, out _) - r.halfWidth;
            if (d < best) { best = d; nearest = r; }
        }
        return best;
    }

    /// <summary>The ground a road takes with its pavements, as rectangles along its segments.</summary>
    public IEnumerable<GroundRect> Corridor(Road r, float margin = 0f)
    {
        var width = 2 * (r.halfWidth + PavementWidth + margin);
        for (var i = 0; i + 1 < r.points.Length; i++)
            yield return GroundRect.AlongSegment(r.points[i], r.points[i + 1], width, 2 * margin);
    }

    /// <summary>Radius of the junction area around a node that roads and pavements cover.</summary>
    public float JunctionRadius(int node)
    {
        var hw = 0f;
        foreach (var ri in _roadsAt[node]) hw = MathF.Max(hw, roads[ri].halfWidth);
        return hw + PavementWidth;
    }

    /// <summary>
    /// The kerb-lane spot nearest to a point, on the side of the road the point is on, facing the traffic
    /// there and kept clear of junctions: for placing level points given only roughly.
    /// </summary>
    public NamedSite SpotNear(Vector2 p, string spotName = "spot")
    {
        DistanceOffRoad(p, out var road);
        road.DistanceTo(p, out var s);
        // Traffic keeps right: on the road's left-hand side it runs the other way.
        var reverse = Vector2.Dot(p - road.PointAt(s), Geo.Right(road.DirectionAt(s))) < 0;
        var lo = MathF.Min(Trim(road.index, true) + 4f, road.length / 2);
        var hi = MathF.Max(road.length - Trim(road.index, false) - 4f, road.length / 2);
        s = Math.Clamp(s, lo, hi);
        var at = road.PointAt(s);
        var dir = road.DirectionAt(s) * (reverse ? -1 : 1);
        var right = Geo.Right(dir);
        return new NamedSite(spotName, at + right * (road.halfWidth - LaneWidth / 2), Geo.Yaw(dir),
            at + right * (road.halfWidth + PavementWidth / 2), road.index);
    }

    public NamedSite Site(string siteName) =>
        sites.FirstOrDefault(s => s.name == siteName) ?? throw new ArgumentException($"town {name}: no site '{siteName}'");

    private float ComputeTrim(Road r, bool atStart)
    {
        var node = atStart ? r.from : r.to;
        var u = atStart ? Vector2.Normalize(r.points[1] - r.points[0]) : Vector2.Normalize(r.points[^2] - r.points[^1]);
        var trim = 0f;
        foreach (var fi in _roadsAt[node])
        {
            if (fi == r.index) continue;
            var f = roads[fi];
            var v = f.from == node ? Vector2.Normalize(f.points[1] - f.points[0]) : Vector2.Normalize(f.points[^2] - f.points[^1]);
            var cos = Math.Clamp(Vector2.Dot(u, v), -1f, 1f);
            if (cos < -0.85f) continue; // carries straight on: no corner to clear
            var sin = MathF.Max(MathF.Sqrt(1 - cos * cos), 0.34f);
            var s = (f.halfWidth + PavementWidth) / sin + (r.halfWidth + PavementWidth) * cos / sin;
            trim = MathF.Max(trim, s);
        }
        return MathF.Min(trim, r.length / 2 - 0.5f);
    }

    /// <summary>Points of the shorter arc from a to b around c, at most 16 m apart.</summary>
    private static Vector2[] ArcPoints(Vector2 a, Vector2 b, Vector2 c)
    {
        var ra = Vector2.Distance(a, c);
        var rb = Vector2.Distance(b, c);
        if (MathF.Abs(ra - rb) > 0.05f * MathF.Max(ra, rb)) throw new ArgumentException("an arc's ends must lie on one circle");
        var a0 = MathF.Atan2(a.Y - c.Y, a.X - c.X);
        var a1 = MathF.Atan2(b.Y - c.Y, b.X - c.X);
        var sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        var n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * ra / 16f));
        var pts = new Vector2[n + 1];
        pts[0] = a;
        pts[n] = b;
        for (var i = 1; i < n; i++)
        {
            var ang = a0 + sweep * i / n;
            pts[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ra;
        }
        return pts;
    }

    /// <summary>Splits each side of each road into pavement strips between the junction trims, leaving the driveways open.</summary>
    internal void LayPavements()
    {
        pavements.Clear();
        foreach (var r in roads)
        {
            var near = RoadsNear(r);
            foreach (var side in new[] { 1, -1 })
            {
                var s0 = Trim(r.index, true);
                var s1 = r.length - Trim(r.index, false);
                var gaps = driveways.Where(d => d.road == r.index && d.side == side).OrderBy(d => d.s0).ToList();
                foreach (var g in gaps)
                {
                    if (g.s0 - s0 > 1f) AddPavement(r, side, s0, MathF.Min(g.s0, s1), near);
                    s0 = MathF.Max(s0, g.s1);
                }
                if (s1 - s0 > 1f) AddPavement(r, side, s0, s1, near);
            }
        }
    }

    // A pavement never lies on another road: where a road runs alongside or over it (a bend leaving a
    // junction along a lane), the strip is cut, so no kerb stands across a carriageway.
    private void AddPavement(Road r, int side, float s0, float s1, List<Road> near)
    {
        const float step = 1f;
        float? start = null;
        var last = s0;
        for (var s = s0; ; s += step)
        {
            var at = MathF.Min(s, s1);
            if (PavementFree(r, side, at, near)) { start ??= at; last = at; }
            else if (start is { } a)
            {
                if (last - a > 1f) pavements.Add(new PavementStrip(r.index, side, a, last));
                start = null;
            }
            if (at >= s1) break;
        }
        if (start is { } b && last - b > 1f) pavements.Add(new PavementStrip(r.index, side, b, last));
    }

    private static bool PavementFree(Road r, int side, float s, List<Road> near)
    {
        foreach (var across in stackalloc[] { 0.2f, PavementWidth / 2, PavementWidth - 0.2f })
        {
            var p = r.Beside(s, side * (r.halfWidth + across));
            foreach (var o in near)
                if (o.DistanceTo(p, out _) < o.halfWidth - 0.1f) return false;
        }
        return true;
    }

    private List<Road> RoadsNear(Road r)
    {
        var reach = 2 * (PavementWidth + 1f);
        var (min, max) = Extent(r, reach);
        var near = new List<Road>();
        foreach (var o in roads)
        {
            if (o.index == r.index) continue;
            var (omin, omax) = Extent(o, 0f);
            if (omin.X <= max.X && omax.X >= min.X && omin.Y <= max.Y && omax.Y >= min.Y) near.Add(o);
        }
        return near;
    }

    private static (Vector2 min, Vector2 max) Extent(Road r, float grow)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in r.points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var g = new Vector2(r.halfWidth + grow);
        return (min - g, max + g);
    }
}
