using System.Numerics;

namespace Rickshaw.Scenes.Town;

/// <summary>A road junction or bend, by id.</summary>
public sealed record RoadNode(string id, Vector2 position);

/// <summary>A two-way road between two nodes: straight, or a circular arc around <paramref name="arcCentre"/>.</summary>
public sealed record RoadEdge(string from, string to, int lanes, Vector2? arcCentre = null);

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

    internal Road(int index, int from, int to, int lanes, bool isArc, Vector2[] points)
    {
        this.index = index;
        this.from = from;
        this.to = to;
        this.lanes = lanes;
        this.isArc = isArc;
        this.points = points;
        along = new float[points.Length];
        for (var i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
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
            var pts = e.arcCentre is { } c ? ArcPoints(nodes[a].position, nodes[b].position, c) : new[] { nodes[a].position, nodes[b].position };
            var road = new Road(roads.Count, a, b, e.lanes, e.arcCentre is not null, pts);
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
            foreach (var side in new[] { 1, -1 })
            {
                var s0 = Trim(r.index, true);
                var s1 = r.length - Trim(r.index, false);
                var gaps = driveways.Where(d => d.road == r.index && d.side == side).OrderBy(d => d.s0).ToList();
                foreach (var g in gaps)
                {
                    if (g.s0 - s0 > 1f) pavements.Add(new PavementStrip(r.index, side, s0, MathF.Min(g.s0, s1)));
                    s0 = MathF.Max(s0, g.s1);
                }
                if (s1 - s0 > 1f) pavements.Add(new PavementStrip(r.index, side, s0, s1));
            }
    }
}
