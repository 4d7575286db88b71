/*
 * Checks the navigation data derived from a town plan: the surface polygons, point-to-point routes
 * and closed traffic loops. The polygon tests share one Hillwood plan and one polygon list, and
 * look at shape, position and connectedness. Routes are tested on a tiny handmade plan whose
 * answers can be worked out on paper, while the loop tests follow named node sequences through
 * Hillwood at a lateral offset from the centreline.
 */
using System.Numerics;
using Rickshaw.Scenes.Town;
using Xunit;

namespace Rickshaw.Tests.Scenes.Town;

/// <summary>The navigation polygons: convex, on the paved ground, and joined edge to edge into one network.</summary>
public class TownNavSurfaceTests
{
    /// <summary>
    /// Must stay above Polys: static initialisers run in textual order, and Polys reads this field.
    /// </summary>
    private static readonly TownPlan Plan = Hillwood.Plan();
    private static readonly List<(Vector3[] corners, int area)> Polys = new TownNavigation(Plan).SurfacePolygons();

    [Fact]
    public void Every_polygon_is_convex_and_lies_on_a_road_its_pavement_or_a_lot()
    {
        var lots = Plan.fuelStations.Select(s => s.lot.Inflate(0.1f)).ToList();
        foreach (var (c, area) in Polys)
        {
            Assert.True(c.Length >= 3);
            // Holds the first non-zero turn direction. Later corners must match it, so either
            // winding passes; corners in a straight line give 0 and are skipped.
            var sign = 0;
            for (var i = 0; i < c.Length; i++)
            {
                var a = Geo.Flat(c[i]);
                var b = Geo.Flat(c[(i + 1) % c.Length]);
                var d = Geo.Flat(c[(i + 2) % c.Length]);
                var turn = MathF.Sign(Geo.Cross(b - a, d - b));
                if (turn == 0) continue;
                Assert.True(sign == 0 || turn == sign, "a polygon bends both ways");
                sign = turn;
            }
            // The mean of the corners lies inside a convex polygon, so this one point stands for
            // the polygon's place.
            var centre = Geo.Flat(c.Aggregate(Vector3.Zero, (s, v) => s + v) / c.Length);
            var off = Plan.DistanceOffRoad(centre, out _);
            var allowed = area == TownNavigation.PavementArea ? TownPlan.PavementWidth : 6.1f;
            Assert.True(off <= allowed || lots.Any(l => l.Contains(centre)), $"polygon at {centre} is {off:0.0} m off the roads");
        }
    }

    [Fact]
    public void The_road_polygons_join_edge_to_edge_into_one_network()
    {
        var roads = Polys.Where(p => p.area == TownNavigation.RoadArea).Select(p => p.corners).ToList();
        // Union-find: each polygon starts as its own group, and Find flattens the chain of parents
        // on the way back to the root.
        var parent = Enumerable.Range(0, roads.Count).ToArray();
        int Find(int i) => parent[i] == i ? i : parent[i] = Find(parent[i]);
        // Bucket the edges by where they are, then join polygons whose edges lie on one line and share a stretch.
        var buckets = new Dictionary<(int, int), List<(int poly, Vector2 a, Vector2 b)>>();
        for (var p = 0; p < roads.Count; p++)
            for (var i = 0; i < roads[p].Length; i++)
            {
                var a = Geo.Flat(roads[p][i]);
                var b = Geo.Flat(roads[p][(i + 1) % roads[p].Length]);
                // Uses the edge midpoint's 20 m cell. Floor keeps negative coordinates apart: a
                // midpoint at X = -5 goes to cell -1, where a plain cast would put it in cell 0
                // beside X = 5.
                var key = ((int)MathF.Floor((a.X + b.X) / 2 / 20), (int)MathF.Floor((a.Y + b.Y) / 2 / 20));
                if (!buckets.TryGetValue(key, out var l)) buckets[key] = l = new();
                l.Add((p, a, b));
            }
        foreach (var (key, list) in buckets)
        {
            // Edges that share a stretch can have midpoints in different cells, so the eight
            // neighbours are searched as well. Midpoints up to 20 m apart on each axis are sure to
            // be compared.
            var near = new List<(int poly, Vector2 a, Vector2 b)>();
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                    if (buckets.TryGetValue((key.Item1 + dx, key.Item2 + dz), out var n)) near.AddRange(n);
            foreach (var e in list)
                foreach (var f in near)
                    if (e.poly != f.poly && Shares(e.a, e.b, f.a, f.b)) parent[Find(e.poly)] = Find(f.poly);
        }
        var groups = Enumerable.Range(0, roads.Count).Select(Find).Distinct().Count();
        Assert.Equal(1, groups);
    }

    /// <summary>
    /// Projects edge b onto the line of edge a and measures the common stretch. With a from 0 to
    /// 10, b from 8 to 14 gives 10 - 8 = 2 and joins; b from 10 to 14 gives 0, because touching at
    /// a corner is no passage.
    /// </summary>
    private static bool Shares(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        var d = a1 - a0;
        var len = d.Length();
        // An edge with almost no length has no direction, and dividing by its length would spoil
        // the projections.
        if (len < 1e-4f) return false;
        d /= len;
        var n = new Vector2(-d.Y, d.X);
        if (MathF.Abs(Vector2.Dot(b0 - a0, n)) > 0.05f || MathF.Abs(Vector2.Dot(b1 - a0, n)) > 0.05f) return false;
        var t0 = Vector2.Dot(b0 - a0, d);
        var t1 = Vector2.Dot(b1 - a0, d);
        // Ordering t0 and t1 makes b's direction irrelevant, which matters since neighbouring
        // polygons may run a common edge in opposite directions.
        return MathF.Min(len, MathF.Max(t0, t1)) - MathF.Max(0, MathF.Min(t0, t1)) >= 0.1f;
    }
}

public class TownRouteFixtureTests
{
    /// <summary>Two streets that never meet, and a bent one: small enough to reason about by hand.</summary>
    private static TownPlan Fixture() => new("fixture", 1, 200,
        new[]
        {
            new RoadNode("a", new Vector2(0, 0)), new RoadNode("b", new Vector2(100, 0)), new RoadNode("c", new Vector2(100, 100)),
            new RoadNode("x", new Vector2(0, 150)), new RoadNode("y", new Vector2(100, 150)),
        },
        new[] { new RoadEdge("a", "b", 2), new RoadEdge("b", "c", 2), new RoadEdge("x", "y", 2) });

    [Fact]
    public void Routes_turn_at_junctions_and_are_empty_between_roads_that_never_meet()
    {
        var nav = new TownNavigation(Fixture());
        // The route goes from the start straight to the centreline at (10, 0), through junction b
        // at (100, 0), along to (100, 90), the foot of the target, and then out to the target
        // itself.
        var path = nav.FindPath(new Vector3(10, 0, 1), new Vector3(99, 0, 90));
        Assert.Equal(new[] { new Vector3(10, 0, 1), new Vector3(10, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 90), new Vector3(99, 0, 90) }, path);
        // The street x-y shares no node with the others, and the answer is an empty path rather
        // than an exception.
        Assert.Empty(nav.FindPath(new Vector3(10, 0, 0), new Vector3(50, 0, 150)));
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a", "nowhere")]
    public void A_bad_road_in_a_town_description_is_refused_with_its_name(string from, string to)
    {
        // The cases are a road from a node to itself and one to an unknown node. Both must fail in
        // the constructor, with the town's name in the message.
        var e = Assert.Throws<ArgumentException>(() => new TownPlan("bad", 1, 100,
            new[] { new RoadNode("a", Vector2.Zero), new RoadNode("b", Vector2.One) }, new[] { new RoadEdge(from, to, 2) }));
        Assert.Contains("bad", e.Message);
    }
}

public class TownLoopTests
{
    [Theory]
    [InlineData("ring")]
    [InlineData("roundabout")]
    [InlineData("centre")]
    public void Loops_keep_to_the_kerb_lane_of_their_roads_and_close(string loop)
    {
        var plan = Hillwood.Plan();
        var nav = new TownNavigation(plan);
        var ids = Hillwood.Loops[loop];
        Assert.Equal(ids[0], ids[^1]);
        // Half the road width less half a lane is the middle of the lane next to the kerb.
        var pts = nav.Follow(ids, r => r.halfWidth - TownPlan.LaneWidth / 2);
        Assert.True(pts.Count >= ids.Length);
        // Every point sits in some road's kerb lane, and the gap across each junction is short.
        foreach (var p in pts)
            Assert.Contains(plan.roads, r => MathF.Abs(r.DistanceTo(Geo.Flat(p), out _) - (r.halfWidth - TownPlan.LaneWidth / 2)) < 0.3f);
        for (var i = 0; i + 1 < pts.Count; i++) Assert.True(Vector3.Distance(pts[i], pts[i + 1]) < 80);
        Assert.True(Vector3.Distance(pts[0], pts[^1]) < 40, "the loop closes");
        Assert.Throws<ArgumentException>(() => nav.Follow(new[] { "A1", "G7" }, r => 0));
    }

    [Fact]
    public void The_roundabout_loop_runs_round_the_outside_lane_without_doubling_back()
    {
        var nav = new TownNavigation(Hillwood.Plan());
        var pts = nav.Follow(Hillwood.Loops["roundabout"], r => r.halfWidth - TownPlan.LaneWidth / 2);
        var length = 0f;
        for (var i = 0; i + 1 < pts.Count; i++) length += Vector3.Distance(pts[i], pts[i + 1]);
        // Counter-clockwise with the traffic on the right: the lane outside the centreline.
        var radius = Hillwood.RoundaboutRadius + TownPlan.LaneWidth / 2;
        // Chords are slightly shorter than their arc and the ends need not meet, hence the looser
        // lower bound. Doubling back would add length and break the upper one.
        Assert.InRange(length, 2 * MathF.PI * radius * 0.9f, 2 * MathF.PI * radius * 1.01f);
        // Measures from the world origin, so the roundabout must be centred there.
        Assert.All(pts, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), radius - 1.5f, radius + 0.5f));
    }
}
