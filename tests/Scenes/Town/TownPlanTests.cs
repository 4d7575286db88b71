/*
 * Tests the generated town plan as pure data, without an engine. The first class covers
 * determinism and the overall make-up of Hillwood; the second samples points on rectangles and
 * along routes to show that buildings, trees, lots, sites, routes and pavements keep clear of one
 * another and stay connected. The last class repeats a pavement check for three towns. The
 * Hillwood classes each keep one static plan that their tests share, so a test must only read it.
 */
using System.Numerics;
using Rickshaw.Scenes.Town;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Scenes.Town;

public class TownPlanTests
{
    private static readonly TownPlan Plan = Hillwood.Plan();
    private readonly ITestOutputHelper _out;

    public TownPlanTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_same_seed_gives_the_same_town_and_another_seed_other_buildings()
    {
        var again = Hillwood.Plan();
        // The lists are compared element by element and in order, so a change in the order of
        // generation fails this as surely as a changed building.
        Assert.Equal(Plan.buildings, again.buildings);
        Assert.Equal(Plan.trees, again.trees);
        Assert.Equal(Plan.sites, again.sites);
        // One step away from the default seed must already change the buildings, while sites and
        // fuel stations stay equal below.
        var other = Hillwood.Plan(Hillwood.DefaultSeed + 1);
        Assert.NotEqual(Plan.buildings, other.buildings);
        // The roads and places are fixed data: only what grows from the seed changes.
        Assert.Equal(Plan.sites, other.sites);
        Assert.Equal(Plan.fuelStations, other.fuelStations);
    }

    [Fact]
    public void Hillwood_has_the_parts_a_town_needs()
    {
        _out.WriteLine($"nodes {Plan.nodes.Count} roads {Plan.roads.Count} buildings {Plan.buildings.Count} trees {Plan.trees.Count} lights {Plan.streetLights.Count} crossings {Plan.crossings.Count} pavements {Plan.pavements.Count}");
        foreach (var d in Enum.GetValues<District>()) _out.WriteLine($"{d}: {Plan.buildings.Count(b => b.district == d)}");
        Assert.InRange(Plan.fuelStations.Count, 2, 3);
        Assert.Single(Plan.parks);
        Assert.True(Plan.sites.Count >= 20);
        Assert.True(Plan.parkingBays.Count >= 10);
        Assert.InRange(Plan.buildings.Count, 150, 400);
        Assert.Contains(Plan.roads, r => r.isArc);
        // Looks for a straight diagonal road. The X part of its unit direction between 0.3 and 0.9
        // means roughly 26 to 73 degrees off the X axis, which rules out roads along either axis.
        Assert.Contains(Plan.roads, r => !r.isArc && MathF.Abs(Vector2.Normalize(r.points[^1] - r.points[0]).X) is > 0.3f and < 0.9f);
        // Tall in the middle, low at the edges.
        var centre = Plan.buildings.Where(b => b.district == District.Centre).ToList();
        var edge = Plan.buildings.Where(b => b.district == District.Edge).ToList();
        Assert.NotEmpty(centre);
        // Compares extremes, not averages: the lowest building in the centre must top the tallest
        // at the edge. An empty edge list fails too, since Max throws on it.
        Assert.True(centre.Min(b => b.height) > edge.Max(b => b.height));
        // Roughly 600 m across.
        var xs = Plan.nodes.Select(n => n.position.X).ToList();
        Assert.InRange(xs.Max() - xs.Min(), 500f, 620f);
    }
}

/// <summary>Geometry checks made by sampling points, independent of the layout's own overlap tests.</summary>
public class TownLayoutTests
{
    private static readonly TownPlan Plan = Hillwood.Plan();

    /// <summary>
    /// Yields a grid of (n + 1) squared points, 49 by default, including corners and borders. On a
    /// side of 12 m the offsets run from -6 to 6 in steps of 2; the float cast prevents an integer
    /// division that would collapse the grid.
    /// </summary>
    private static IEnumerable<Vector2> Samples(GroundRect r, int n = 6)
    {
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
                yield return r.centre + r.AxisX * (r.size.X * (i / (float)n - 0.5f)) + r.AxisZ * (r.size.Y * (j / (float)n - 0.5f));
    }

    /// <summary>How far a point is from the paved area (road plus pavements) of the nearest road; negative inside it.</summary>
    private static float OutsidePaved(Vector2 p) =>
        Plan.roads.Min(r => r.DistanceTo(p, out _) - r.halfWidth - TownPlan.PavementWidth);

    [Fact]
    public void Every_road_node_reaches_every_other()
    {
        var seen = new bool[Plan.nodes.Count];
        // Walks the road graph from node 0 with a stack. Roads count in both directions, so the
        // next node is whichever end is not the current one.
        var todo = new Stack<int>();
        todo.Push(0);
        seen[0] = true;
        while (todo.Count > 0)
        {
            var n = todo.Pop();
            foreach (var ri in Plan.RoadsAt(n))
            {
                var r = Plan.roads[ri];
                var m = r.from == n ? r.to : r.from;
                if (!seen[m]) { seen[m] = true; todo.Push(m); }
            }
        }
        // Collects the ids of unreached nodes, so that a failure names them.
        var lost = Enumerable.Range(0, Plan.nodes.Count).Where(i => !seen[i]).Select(i => Plan.nodes[i].id).ToList();
        Assert.Empty(lost);
        Assert.All(Plan.nodes.Select((n, i) => Plan.RoadsAt(i).Count), c => Assert.True(c >= 2, "a dead end"));
    }

    [Fact]
    public void No_building_stands_on_a_road_a_pavement_or_another_building()
    {
        foreach (var b in Plan.buildings)
        {
            // The smallest value belongs to the sample deepest in a paved area; a positive minimum
            // clears all the samples at once.
            var worst = Samples(b.footprint).Min(OutsidePaved);
            Assert.True(worst > 0, $"building at {b.footprint.centre} reaches {-worst:0.0} m into a road");
            Assert.True(Samples(b.footprint).All(p => Vector2.Distance(p, Vector2.Zero) > Plan.plazas[0].radius), "a building on the plaza");
        }
        for (var i = 0; i < Plan.buildings.Count; i++)
        {
            // Takes 0.1 m off each side, so walls that merely touch do not count as overlapping.
            var inner = Plan.buildings[i].footprint with { size = Plan.buildings[i].footprint.size - new Vector2(0.2f) };
            // Tests each pair both ways round, because the check is one-sided: a small building
            // could lie between the samples of a large one, but its own samples would then fall
            // inside the large one.
            for (var j = 0; j < Plan.buildings.Count; j++)
                if (i != j)
                    Assert.False(Samples(inner).Any(Plan.buildings[j].footprint.Contains), $"buildings {i} and {j} overlap");
        }
    }

    [Fact]
    public void Trees_grow_off_the_roads_and_outside_buildings()
    {
        foreach (var t in Plan.trees)
        {
            // Half a metre beyond the pavement's outer border, not just off the paving.
            Assert.True(OutsidePaved(t.position) > 0.5f, $"tree at {t.position} on a road or pavement");
            Assert.DoesNotContain(Plan.buildings, b => b.footprint.Inflate(0.5f).Contains(t.position));
            Assert.DoesNotContain(Plan.fuelStations, s => s.lot.Contains(t.position));
        }
    }

    [Fact]
    public void Stations_parking_and_the_park_stay_clear_of_buildings_and_other_roads()
    {
        // Station lots, parks and parking bays reduce to plain rectangles here, so one loop checks
        // them all.
        var lots = Plan.fuelStations.Select(s => s.lot).Concat(Plan.parks.Select(p => p.area)).Concat(Plan.parkingBays.Select(b => b.rect)).ToList();
        foreach (var lot in lots)
        {
            var inner = lot with { size = lot.size - new Vector2(0.2f) };
            Assert.DoesNotContain(Plan.buildings, b => Samples(inner).Any(b.footprint.Contains));
        }
        foreach (var s in Plan.fuelStations)
        {
            // The lot begins at the kerb of its own road and touches no other road.
            var own = Plan.roads[s.road];
            // The parking spot lies 2 to 8 m behind the outer border of the pavement, measured
            // from the station's own road.
            Assert.InRange(own.DistanceTo(s.parkSpot, out _), own.halfWidth + TownPlan.PavementWidth + 2, own.halfWidth + TownPlan.PavementWidth + 8);
            // Shrinks the lot by 0.5 m on each side and tests it against the carriageways of the
            // other roads only, so a lot may come close to a neighbouring pavement.
            Assert.True(Samples(s.lot with { size = s.lot.size - new Vector2(1) }).All(p => Plan.roads.Where(r => r != own).All(r => r.DistanceTo(p, out _) > r.halfWidth)),
                $"{s.name} reaches onto another road");
            Assert.True(s.trigger.Contains(s.parkSpot));
            Assert.True(s.attendantTrigger.Contains(s.attendant));
            // Vehicles get in: the pavement in front of the station is open.
            Assert.Contains(Plan.driveways, d => d.road == s.road);
        }
    }

    [Fact]
    public void Named_sites_stand_in_the_kerb_lane_with_the_kerb_on_the_pavement()
    {
        // Names serve as lookup keys for sites, so they must be unique.
        Assert.Equal(Plan.sites.Count, Plan.sites.Select(s => s.name).Distinct().Count());
        foreach (var s in Plan.sites)
        {
            var road = Plan.roads[s.road];
            Assert.Equal(road.halfWidth - TownPlan.LaneWidth / 2, road.DistanceTo(s.position, out _), 2);
            var kerb = road.DistanceTo(s.kerb, out _);
            Assert.InRange(kerb, road.halfWidth, road.halfWidth + TownPlan.PavementWidth);
            // Facing with the traffic: the kerb is on the right.
            var facing = new Vector2(MathF.Sin(s.yaw * MathF.PI / 180), MathF.Cos(s.yaw * MathF.PI / 180));
            // Yaw 0 faces along the plan's +Y and yaw 90 along +X. A positive dot product with the
            // right-hand vector puts the kerb on the right, the side used by the traffic.
            Assert.True(Vector2.Dot(Geo.Right(facing), s.kerb - s.position) > 0, $"{s.name} faces against the traffic");
        }
        Assert.Throws<ArgumentException>(() => Plan.Site("nowhere"));
    }

    [Theory]
    [InlineData(10f, 37f)]      // beside the x = 0 avenue, east side
    [InlineData(-12f, 100f)]    // west side of the same avenue
    [InlineData(-72f, -69f)]    // right at a busy junction
    [InlineData(360f, 120f)]    // outside the town: onto the ring road
    [InlineData(3f, 2f)]        // the plaza in the roundabout
    public void A_rough_position_snaps_to_a_kerb_lane_on_its_own_side_clear_of_junctions(float x, float z)
    {
        var p = new Vector2(x, z);
        var spot = Plan.SpotNear(p);
        var road = Plan.roads[spot.road];
        Assert.Equal(road.halfWidth - TownPlan.LaneWidth / 2, road.DistanceTo(spot.position, out var s), 2);
        // Here s is the distance along the road in metres. Trim gives the length taken by the
        // junction at each end, and the spot must keep about 4 m clear of both.
        Assert.InRange(s, Plan.Trim(road.index, true) + 3.9f, road.length - Plan.Trim(road.index, false) - 3.9f);
        var facing = new Vector2(MathF.Sin(spot.yaw * MathF.PI / 180), MathF.Cos(spot.yaw * MathF.PI / 180));
        Assert.True(Vector2.Dot(Geo.Right(facing), spot.kerb - spot.position) > 0, "the kerb is on the right");
        // Applies only to positions off the carriageway. Twice the centreline point minus the kerb
        // mirrors the kerb across the road: with the centreline at x = 0, the kerb at 5 and p at
        // 10, the distances are 5 and 15, so the near side was chosen.
        if (road.DistanceTo(p, out _) > road.halfWidth)
            Assert.True(Vector2.Distance(spot.kerb, p) < Vector2.Distance(2 * road.PointAt(s) - spot.kerb, p), "snapped to the far side");
    }

    [Fact]
    public void A_route_between_far_sites_exists_and_follows_the_roads()
    {
        var nav = new TownNavigation(Plan);
        // The last pair starts and ends at the same site, which must still give a path of at least
        // two points.
        foreach (var (a, b) in new[] { ("home", "hospital"), ("zoo", "garden"), ("lakeside", "busStand"), ("market", "market") })
        {
            var from = Geo.At(Plan.Site(a).position);
            var to = Geo.At(Plan.Site(b).position);
            var path = nav.FindPath(from, to);
            Assert.True(path.Count >= 2, $"no route {a} to {b}");
            Assert.Equal(from, path[0]);
            Assert.Equal(to, path[^1]);
            var length = 0f;
            for (var i = 0; i + 1 < path.Count; i++)
            {
                length += Vector3.Distance(path[i], path[i + 1]);
                // Five samples per leg, both ends included, catch a leg that cuts a corner between
                // two points that are themselves on a road.
                for (var k = 0; k <= 4; k++)
                {
                    var p = Geo.Flat(Vector3.Lerp(path[i], path[i + 1], k / 4f));
                    Assert.True(Plan.DistanceOffRoad(p, out _) < 0.05f, $"route {a} to {b} leaves the road at {p}");
                }
            }
            var straight = Vector3.Distance(from, to);
            // No path can be shorter than the straight line, save for rounding. The constant 30 m
            // leaves room for short trips, where the factor alone would allow too little: from a
            // site to itself it would allow nothing.
            Assert.InRange(length, straight - 0.01f, straight * 1.5f + 30);
        }
    }

    [Fact]
    public void The_pavements_form_one_walkable_network()
    {
        var nav = new TownNavigation(Plan);
        var g = nav.pavements;
        var adj = new List<int>[g.points.Count];
        for (var i = 0; i < adj.Length; i++) adj[i] = new List<int>();
        // Links are stored once but can be walked both ways, so each is entered at both ends.
        foreach (var (a, b, _) in g.links) { adj[a].Add(b); adj[b].Add(a); }
        var seen = new bool[adj.Length];
        var todo = new Stack<int>();
        todo.Push(0);
        seen[0] = true;
        var count = 1;
        // Pop runs once per pass to choose the list being walked; pushes go to the stack and leave
        // that list untouched.
        while (todo.Count > 0)
            foreach (var m in adj[todo.Pop()])
                if (!seen[m]) { seen[m] = true; count++; todo.Push(m); }
        Assert.Equal(adj.Length, count);
        // Walkers stay beside the roads, never on them, except where they cross.
        foreach (var (a, b, _) in g.links)
        {
            // Measures a point of the link and not the stretch to its other end, because a
            // crossing rightly runs over the carriageway.
            var pa = Geo.Flat(g.points[a]);
            Assert.True(Plan.DistanceOffRoad(pa, out _) > 0, $"pavement point {pa} on a road");
        }
    }
}

public class PavementOverlapTests
{
    public static TheoryData<string> Towns() => new() { "Hillwood", "CloudCity", "SouthPark" };

    /// <summary>
    /// The last arm takes any other name, so a town added to the list needs its own arm or
    /// SouthPark would be tested in its place.
    /// </summary>
    private static TownPlan PlanOf(string name) => name switch
    {
        "Hillwood" => Hillwood.Plan(),
        "CloudCity" => CloudCity.Plan(),
        _ => SouthPark.Plan(),
    };

    [Theory]
    [MemberData(nameof(Towns))]
    public void No_pavement_lies_on_another_roads_carriageway(string town)
    {
        var plan = PlanOf(town);
        var bad = new List<string>();
        foreach (var strip in plan.pavements)
        {
            var r = plan.roads[strip.road];
            // Samples near both borders of the pavement and along its middle.
            foreach (var across in new[] { 0.3f, TownPlan.PavementWidth / 2, TownPlan.PavementWidth - 0.3f })
                for (var s = strip.s0; s <= strip.s1; s += 1f)
                {
                    // The strip's side sets the sign of the offset, which places the sample left
                    // or right of the centreline.
                    var p = r.Beside(s, strip.side * (r.halfWidth + across));
                    foreach (var o in plan.roads)
                        if (o.index != r.index && o.DistanceTo(p, out _) < o.halfWidth - 0.2f)
                        {
                            bad.Add($"{plan.nodes[r.from].id}-{plan.nodes[r.to].id} side {strip.side} at {s:F0} m on {plan.nodes[o.from].id}-{plan.nodes[o.to].id}");
                            // One road is enough to condemn a sample, so it is listed just once.
                            break;
                        }
                }
        }
        // Failures are gathered first, so the message gives the total and the first eight places
        // instead of stopping at one.
        Assert.True(bad.Count == 0, $"{bad.Count} pavement samples on a road: {string.Join("; ", bad.Take(8))}");
    }
}
