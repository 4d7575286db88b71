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
/// roads, so guidance has a path even where no navigation surface is loaded.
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
            for (var i = 1; i + 1 < r.points.Length; i++)
            {
                var p = roads.Add(r.points[i]);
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
        var pts = new Vector3[r.points.Length];
        for (var i = 0; i < r.points.Length; i++)
        {
            var s = r.along[i];
            var dir = i == 0 ? r.DirectionAt(0) : i == r.points.Length - 1 ? r.DirectionAt(r.length) : Vector2.Normalize(r.points[i + 1] - r.points[i - 1]);
            pts[i] = Geo.At(r.PointAt(s) + Geo.Right(dir) * off);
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
            result.Add(Geo.At(pa));
            AddBetween(result, ra, sa, sb);
            result.Add(Geo.At(pb));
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
        result.Add(Geo.At(pa));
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
        result.Add(Geo.At(pb));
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

    /// <summary>The inner bends of a road strictly between two distances along it, in travel order.</summary>
    private static void AddBetween(List<Vector3> into, Road r, float s0, float s1)
    {
        if (s0 <= s1)
        {
            for (var i = 0; i < r.points.Length; i++)
                if (r.along[i] > s0 + 0.01f && r.along[i] < s1 - 0.01f) into.Add(Geo.At(r.points[i]));
        }
        else
        {
            for (var i = r.points.Length - 1; i >= 0; i--)
                if (r.along[i] < s0 - 0.01f && r.along[i] > s1 + 0.01f) into.Add(Geo.At(r.points[i]));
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
                var first = pavements.Add(At(s0), y);
                var prev = first;
                for (var i = 1; i + 1 < r.points.Length; i++)
                {
                    if (r.along[i] <= s0 || r.along[i] >= s1) continue;
                    var dir = Vector2.Normalize(r.points[i + 1] - r.points[i - 1]);
                    var p = pavements.Add(r.points[i] + Geo.Right(dir) * off, y);
                    pavements.links.Add((prev, p, w));
                    prev = p;
                }
                var lastP = pavements.Add(At(s1), y);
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
