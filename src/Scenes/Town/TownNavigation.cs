using System.Numerics;

namespace Rickshaw.Scenes.Town;

/// <summary>A walkable or drivable graph as plain data: points and the links between them, each with its width.</summary>
public sealed class NavGraph
{
    public List<Vector3> points { get; } = new();
    public List<(int a, int b, float width)> links { get; } = new();

    internal int Add(Vector2 p, float y = 0f)
    {
        points.Add(Geo.At(p, y));
        return points.Count - 1;
    }
}

/// <summary>
/// The drivable and walkable description of a town for navigation: the road centreline graph (with lane
/// offsets on each road) and the pavement graph with its crossings. Also answers shortest routes over the
/// roads, so guidance has a path even where no navigation surface is loaded. Over a climb every point and
/// polygon takes the road's height, with a point at each of the road's cuts so lines follow the profile.
/// </summary>
public sealed class TownNavigation
{
    public TownPlan plan { get; }
    /// <summary>Road centrelines: every bend of every road, linked along the road; the width is the road's.</summary>
    public NavGraph roads { get; } = new();
    /// <summary>Pavement centrelines, linked around each junction corner and across each road at its ends.</summary>
    public NavGraph pavements { get; } = new();

    private readonly int[] _nodePoint;

    public TownNavigation(TownPlan plan)
    {
        this.plan = plan;
        _nodePoint = new int[plan.nodes.Count];
        for (var n = 0; n < plan.nodes.Count; n++) _nodePoint[n] = roads.Add(plan.nodes[n].position);
        foreach (var r in plan.roads)
        {
            var prev = _nodePoint[r.from];
            var cuts = r.Cuts(0, r.length);
            for (var i = 1; i + 1 < cuts.Count; i++)
            {
                var p = roads.Add(r.PointAt(cuts[i]), r.HeightAt(cuts[i]));
                roads.links.Add((prev, p, 2 * r.halfWidth));
                prev = p;
            }
            roads.links.Add((prev, _nodePoint[r.to], 2 * r.halfWidth));
        }
        BuildPavements();
    }

    /// <summary>A lane of a road as a polyline, in the road's own direction (lane 0 leftmost).</summary>
    public Vector3[] Lane(int road, int lane)
    {
        var r = plan.roads[road];
        var off = r.LaneOffset(lane);
        var cuts = r.Cuts(0, r.length);
        var pts = new Vector3[cuts.Count];
        for (var k = 0; k < cuts.Count; k++)
        {
            var s = cuts[k];
            var i = Array.IndexOf(r.along, s);
            var dir = i < 0 ? r.DirectionAt(s) : i == 0 ? r.DirectionAt(0) : i == r.points.Length - 1 ? r.DirectionAt(r.length) : Vector2.Normalize(r.points[i + 1] - r.points[i - 1]);
            pts[k] = Geo.At(r.PointAt(s) + Geo.Right(dir) * off, r.HeightAt(s));
        }
        return pts;
    }

    /// <summary>
    /// A polyline along the roads through the listed nodes in order (each next to the last), held at
    /// <paramref name="offset"/> to the right of the way of travel: the kerb lane is halfWidth - 1.75, the
    /// middle of the pavement halfWidth + 1.5. A route whose last node is its first is a closed loop.
    /// </summary>
    public List<Vector3> Follow(IReadOnlyList<string> nodeIds, Func<Road, float> offset, float y = 0f)
    {
        var pts = new List<Vector3>();
        for (var i = 0; i + 1 < nodeIds.Count; i++)
        {
            var r = plan.RoadBetween(nodeIds[i], nodeIds[i + 1], out var forward);
            var off = offset(r) * (forward ? 1 : -1);
            var trimA = plan.Trim(r.index, forward);
            var trimB = plan.Trim(r.index, !forward);
            var s0 = forward ? trimA : r.length - trimA;
            var s1 = forward ? r.length - trimB : trimB;
            // The bends and the climb's cuts in the way of travel.
            var cuts = r.Cuts(MathF.Min(s0, s1), MathF.Max(s0, s1));
            if (!forward) cuts.Reverse();
            foreach (var c in cuts) pts.Add(Geo.At(Offset(r, c, off), y + r.HeightAt(c)));
        }
        return pts;
    }

    /// <summary>
    /// The shortest way along the roads between two points, as corners: the start, the point on the road
    /// nearest to it, every bend and junction on the way, the road point nearest the end, and the end.
    /// Empty when the roads do not connect them.
    /// </summary>
    public List<Vector3> FindPath(Vector3 from, Vector3 to)
    {
        var result = new List<Vector3>();
        var a = Geo.Flat(from);
        var b = Geo.Flat(to);
        var ra = Nearest(a, out var sa);
        var rb = Nearest(b, out var sb);
        var pa = ra.PointAt(sa);
        var pb = rb.PointAt(sb);
        result.Add(from);
        if (ra.index == rb.index)
        {
            result.Add(Geo.At(pa, ra.HeightAt(sa)));
            AddBetween(result, ra, sa, sb);
            result.Add(Geo.At(pb, rb.HeightAt(sb)));
            result.Add(to);
            return result;
        }

        // Dijkstra from both ends of the start road (A* with the straight-line bound).
        var n = plan.nodes.Count;
        var dist = new float[n];
        var back = new int[n];
        var viaRoad = new int[n];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(back, -1);
        Array.Fill(viaRoad, -1);
        var open = new PriorityQueue<int, float>();
        var target = pb;
        dist[ra.from] = sa;
        dist[ra.to] = ra.length - sa;
        open.Enqueue(ra.from, dist[ra.from] + Vector2.Distance(plan.nodes[ra.from].position, target));
        open.Enqueue(ra.to, dist[ra.to] + Vector2.Distance(plan.nodes[ra.to].position, target));
        var closed = new bool[n];
        while (open.TryDequeue(out var u, out _))
        {
            if (closed[u]) continue;
            closed[u] = true;
            foreach (var ri in plan.RoadsAt(u))
            {
                var r = plan.roads[ri];
                var v = r.from == u ? r.to : r.from;
                var d = dist[u] + r.length;
                if (d < dist[v])
                {
                    dist[v] = d;
                    back[v] = u;
                    viaRoad[v] = ri;
                    open.Enqueue(v, d + Vector2.Distance(plan.nodes[v].position, target));
                }
            }
        }
        var endFrom = dist[rb.from] + sb;
        var endTo = dist[rb.to] + (rb.length - sb);
        if (float.IsInfinity(MathF.Min(endFrom, endTo)) || MathF.Min(endFrom, endTo) >= float.MaxValue / 2) return new List<Vector3>();
        var last = endFrom <= endTo ? rb.from : rb.to;

        var chain = new List<int>();
        for (var x = last; x >= 0; x = back[x]) chain.Add(x);
        chain.Reverse();
        result.Add(Geo.At(pa, ra.HeightAt(sa)));
        AddBetween(result, ra, sa, chain[0] == ra.from ? 0 : ra.length);
        result.Add(Geo.At(plan.nodes[chain[0]].position));
        for (var i = 1; i < chain.Count; i++)
        {
            var r = plan.roads[viaRoad[chain[i]]];
            if (r.from == chain[i - 1]) AddBetween(result, r, 0, r.length);
            else AddBetween(result, r, r.length, 0);
            result.Add(Geo.At(plan.nodes[chain[i]].position));
        }
        AddBetween(result, rb, last == rb.from ? 0 : rb.length, sb);
        result.Add(Geo.At(pb, rb.HeightAt(sb)));
        result.Add(to);
        return result;
    }

    /// <summary>The road nearest to a point, and the distance along it of the nearest point.</summary>
    public Road Nearest(Vector2 p, out float s)
    {
        var best = float.MaxValue;
        var road = plan.roads[0];
        s = 0;
        foreach (var r in plan.roads)
        {
            var d = r.DistanceTo(p, out var rs);
            if (d < best) { best = d; road = r; s = rs; }
        }
        return road;
    }

    /// <summary>The inner bends and climb cuts of a road strictly between two distances along it, in travel order.</summary>
    private static void AddBetween(List<Vector3> into, Road r, float s0, float s1)
    {
        var lo = MathF.Min(s0, s1);
        var hi = MathF.Max(s0, s1);
        if (hi - lo < 0.02f) return;
        var cuts = r.Cuts(lo, hi);
        if (s0 > s1) cuts.Reverse();
        for (var i = 1; i + 1 < cuts.Count; i++)
        {
            var c = cuts[i];
            if (c > lo + 0.01f && c < hi - 0.01f) into.Add(Geo.At(r.PointAt(c), r.HeightAt(c)));
        }
    }

    // ------------------------------------------------------------------ navigation surface

    public const int RoadArea = 0;
    public const int PavementArea = 1;
    /// <summary>
    /// How long the surface's pieces over a climb are: twice the drawn pieces, which halves what a path query
    /// searches there; flat pieces that long sag under the profile by 2.5 cm at most, under the route line's lift.
    /// </summary>
    public const float NavStep = 2 * TownPlan.ClimbStep;

    /// <summary>
    /// Lays the town's navigation surface through <paramref name="addPolygon"/> (corners, area): convex
    /// polygons whose shared edges coincide exactly, so a surface that joins collinear edges links them.
    /// Roads, junctions and lots are area <see cref="RoadArea"/>, pavements <see cref="PavementArea"/>.
    /// Returns the number of polygons laid.
    /// </summary>
    public int LayOnto(Action<Vector3[], int> addPolygon)
    {
        var polys = SurfacePolygons();
        foreach (var (corners, area) in polys) addPolygon(corners, area);
        return polys.Count;
    }

    public List<(Vector3[] corners, int area)> SurfacePolygons()
    {
        var list = new List<(Vector3[], int)>();
        var trims = JunctionTrims();
        foreach (var r in plan.roads)
        {
            var t0 = trims[r.index, 0];
            var t1 = r.length - trims[r.index, 1];
            AddBand(list, r, t0, t1, -r.halfWidth, r.halfWidth, 0f, RoadArea);
        }
        for (var n = 0; n < plan.nodes.Count; n++) AddJunction(list, n, trims);
        foreach (var p in plan.pavements)
        {
            var r = plan.roads[p.road];
            var (a, b) = p.side > 0 ? (r.halfWidth, r.halfWidth + TownPlan.PavementWidth) : (-r.halfWidth - TownPlan.PavementWidth, -r.halfWidth);
            AddBand(list, r, p.s0, p.s1, a, b, TownPlan.KerbHeight, PavementArea);
        }
        foreach (var d in plan.driveways)
        {
            var r = plan.roads[d.road];
            var parking = plan.parkingBays.Any(b => r.DistanceTo(b.rect.centre, out var bs) < r.halfWidth + 8 && bs >= d.s0 - 0.1f && bs <= d.s1 + 0.1f);
            // Parking bays reach 6 m from the kerb line; a station's driveway ends where its lot begins.
            var depth = parking ? 6f : TownPlan.PavementWidth;
            var (a, b) = d.side > 0 ? (r.halfWidth, r.halfWidth + depth) : (-r.halfWidth - depth, -r.halfWidth);
            AddBand(list, r, d.s0, d.s1, a, b, 0f, RoadArea);
        }
        foreach (var st in plan.fuelStations)
            list.Add((st.lot.Corners().Select(p => Geo.At(p)).ToArray(), RoadArea));
        return list;
    }

    private static Vector2 Offset(Road r, float s, float offset) => r.Beside(s, offset);

    /// <summary>
    /// Quads between offsets a and b from s0 to s1, cut at every bend and climb cut, at <paramref name="y"/>
    /// over the road's height. A piece whose corners are not on one plane (a climb round a bend) is laid as two
    /// triangles, so heights inside it are exact.
    /// </summary>
    private static void AddBand(List<(Vector3[], int)> list, Road r, float s0, float s1, float a, float b, float y, int area)
    {
        if (s1 - s0 < 0.2f) return;
        var cuts = r.Cuts(s0, s1, NavStep);
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var y0 = y + r.HeightAt(cuts[i]);
            var y1 = y + r.HeightAt(cuts[i + 1]);
            var q = new[]
            {
                Geo.At(Offset(r, cuts[i], a), y0), Geo.At(Offset(r, cuts[i + 1], a), y1),
                Geo.At(Offset(r, cuts[i + 1], b), y1), Geo.At(Offset(r, cuts[i], b), y0),
            };
            var n = Vector3.Cross(q[1] - q[0], q[3] - q[0]);
            if (MathF.Abs(Vector3.Dot(Vector3.Normalize(n), q[2] - q[0])) < 0.005f) list.Add((q, area));
            else
            {
                list.Add((new[] { q[0], q[1], q[2] }, area));
                list.Add((new[] { q[0], q[2], q[3] }, area));
            }
        }
    }

    /// <summary>How far each road's drivable piece stops short of its ends, leaving room for the junction polygon.</summary>
    private float[,] JunctionTrims()
    {
        var trims = new float[plan.roads.Count, 2];
        foreach (var r in plan.roads)
            foreach (var atStart in new[] { true, false })
            {
                var node = atStart ? r.from : r.to;
                var u = atStart ? Vector2.Normalize(r.points[1] - r.points[0]) : Vector2.Normalize(r.points[^2] - r.points[^1]);
                var t = 0f;
                foreach (var fi in plan.RoadsAt(node))
                {
                    if (fi == r.index) continue;
                    var f = plan.roads[fi];
                    var v = f.from == node ? Vector2.Normalize(f.points[1] - f.points[0]) : Vector2.Normalize(f.points[^2] - f.points[^1]);
                    var cos = Math.Clamp(Vector2.Dot(u, v), -1f, 1f);
                    if (cos < -0.985f) continue;
                    var sin = MathF.Max(MathF.Sqrt(1 - cos * cos), 0.2f);
                    t = MathF.Max(t, f.halfWidth / sin + r.halfWidth * MathF.Max(cos, 0) / sin + 0.5f);
                }
                trims[r.index, atStart ? 0 : 1] = MathF.Min(t, r.length / 2 - 0.1f);
            }
        return trims;
    }

    /// <summary>
    /// A junction as a fan round its node: a triangle on each road's end, and one filling each corner
    /// between neighbouring roads. Neighbours share their edges, so the surface joins them.
    /// </summary>
    private void AddJunction(List<(Vector3[], int)> list, int n, float[,] trims)
    {
        var centre = plan.nodes[n].position;
        var ends = new List<(float angle, Vector2 dir, Vector2 left, Vector2 right)>();
        foreach (var ri in plan.RoadsAt(n))
        {
            var r = plan.roads[ri];
            var atStart = r.from == n;
            var s = atStart ? trims[ri, 0] : r.length - trims[ri, 1];
            var a = Offset(r, s, -r.halfWidth);
            var b = Offset(r, s, r.halfWidth);
            var dir = atStart ? Vector2.Normalize(r.points[1] - r.points[0]) : Vector2.Normalize(r.points[^2] - r.points[^1]);
            // Looking out of the junction along the road, "left" is counter-clockwise.
            var (left, right) = Geo.Cross(dir, a - centre) > 0 ? (a, b) : (b, a);
            ends.Add((MathF.Atan2(dir.Y, dir.X), dir, left, right));
        }
        if (ends.Count < 2) return;
        ends.Sort((x, y) => x.angle.CompareTo(y.angle));
        void Tri(Vector2 p, Vector2 q, Vector2 r)
        {
            if (MathF.Abs(Geo.Cross(q - p, r - p)) < 0.05f) return;
            list.Add((new[] { Geo.At(p), Geo.At(q), Geo.At(r) }, RoadArea));
        }
        for (var i = 0; i < ends.Count; i++)
        {
            var e = ends[i];
            var f = ends[(i + 1) % ends.Count];
            Tri(centre, e.right, e.left);
            // The corner up to the next road counter-clockwise, unless it opens wider than a straight line.
            if (Geo.Cross(e.dir, f.dir) < -1e-3f && ends.Count > 2) continue;
            // Where the two roads' facing edges meet: the corner stops there rather than cutting across.
            var cross = Geo.Cross(e.dir, f.dir);
            if (MathF.Abs(cross) > 0.05f)
            {
                var a = Geo.Cross(f.right - e.left, f.dir) / cross;
                var b = Geo.Cross(f.right - e.left, e.dir) / cross;
                var x = e.left + e.dir * a;
                var ea = Vector2.Dot(e.left - centre, e.dir);
                var fb = Vector2.Dot(f.right - centre, f.dir);
                var xa = Vector2.Dot(x - centre, e.dir);
                var xb = Vector2.Dot(x - centre, f.dir);
                if (a <= 0.01f && b <= 0.01f && xa >= -0.01f && xb >= -0.01f && xa <= ea + 0.01f && xb <= fb + 0.01f)
                {
                    Tri(centre, e.left, x);
                    Tri(centre, x, f.right);
                    continue;
                }
            }
            Tri(centre, e.left, f.right);
        }
    }

    private void BuildPavements()
    {
        var w = TownPlan.PavementWidth;
        var y = TownPlan.KerbHeight;
        // The pavement ends around each junction, with the side of the road and the way it leaves the node.
        var ends = new List<(int node, Vector2 dir, int point, int side, int road)>();
        foreach (var r in plan.roads)
            foreach (var side in new[] { 1, -1 })
            {
                var off = side * (r.halfWidth + w / 2);
                Vector2 At(float s) => r.PointAt(s) + Geo.Right(r.DirectionAt(s)) * off;
                var s0 = plan.Trim(r.index, true);
                var s1 = r.length - plan.Trim(r.index, false);
                if (s1 <= s0) continue;
                // The walk runs on through driveways: people cross them on foot.
                var first = pavements.Add(At(s0), y + r.HeightAt(s0));
                var prev = first;
                var cuts = r.Cuts(s0, s1);
                for (var k = 1; k + 1 < cuts.Count; k++)
                {
                    var c = cuts[k];
                    var i = Array.IndexOf(r.along, c);
                    var at = i > 0 ? r.points[i] + Geo.Right(Vector2.Normalize(r.points[i + 1] - r.points[i - 1])) * off : At(c);
                    var p = pavements.Add(at, y + r.HeightAt(c));
                    pavements.links.Add((prev, p, w));
                    prev = p;
                }
                var lastP = pavements.Add(At(s1), y + r.HeightAt(s1));
                pavements.links.Add((prev, lastP, w));
                ends.Add((r.from, r.DirectionAt(0), first, side, r.index));
                ends.Add((r.to, -r.DirectionAt(r.length), lastP, -side, r.index));
            }
        for (var n = 0; n < plan.nodes.Count; n++)
        {
            var here = ends.Where(e => e.node == n).ToList();
            if (here.Count == 0) continue;
            // Across each road at its end: a crossing.
            foreach (var g in here.GroupBy(e => e.road * 2 + (plan.roads[e.road].from == n ? 0 : 1)))
            {
                var pair = g.ToList();
                if (pair.Count == 2) pavements.links.Add((pair[0].point, pair[1].point, w));
            }
            // Round the corners: going counter-clockwise round the junction, each road's left-hand pavement
            // (looking out of the junction) joins the right-hand pavement of the next road.
            var byAngle = here.OrderBy(e => MathF.Atan2(e.dir.Y, e.dir.X)).ThenByDescending(e => e.side).ToList();
            var roadsHere = byAngle.Select(e => e.road).Distinct().Count();
            if (roadsHere < 2) continue;
            for (var i = 0; i < byAngle.Count; i++)
            {
                var e = byAngle[i];
                var f = byAngle[(i + 1) % byAngle.Count];
                if (e.road != f.road || e.side == f.side)
                    if (Vector3.Distance(pavements.points[e.point], pavements.points[f.point]) < 3 * plan.JunctionRadius(n) + 10)
                        pavements.links.Add((e.point, f.point, w));
            }
        }
    }
}
