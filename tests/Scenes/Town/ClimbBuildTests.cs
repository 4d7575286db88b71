/*
 * Compares Cloud City's climbs as built with the heights its plan gives. One test casts rays down
 * on the built town, one inspects the meshes, trees and knolls, one checks the navigation polygons
 * and the paths found over them, and the last drives a rickshaw along a lane over a climb. All
 * take their expected heights from the one static Plan, so an error in the plan itself won't show
 * here. The engine made by TestKit.EngineWith runs the building code and has to stay open while
 * the town is examined.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;
using Xunit;
using Xunit.Abstractions;
using PhysicsApi = Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.Scenes.Town;

/// <summary>Cloud City's climbs as built: what is drawn, what is solid, what the navigation sees, and a drive over each.</summary>
public class ClimbBuildTests(ITestOutputHelper output)
{
    private static readonly TownPlan Plan = CloudCity.Plan();

    private static string Name(Road r) => $"{Plan.nodes[r.from].id}-{Plan.nodes[r.to].id}";
    /// <summary>
    /// Filtered anew at each use, in the order of Plan.roads.
    /// </summary>
    private static IEnumerable<Road> Climbs => Plan.roads.Where(r => r.climbs);

    /// <summary>Offsets across a climb to probe: lanes, the pavements, up and down the banks; with what each should read.</summary>
    private static IEnumerable<(float u, string what)> Across(Road r, float s)
    {
        // Distance from the centre line to the pavement's outer edge, where the bank begins.
        var kerb = r.halfWidth + TownPlan.PavementWidth;
        // The bank's width changes along the road, so its probes are placed by share of the width:
        // on a 10 m bank they fall 2.5 m and 7 m beyond the pavement.
        var bank = Plan.FlankWidth(r, s);
        foreach (var side in new[] { -1, 1 })
        {
            yield return (side * 0.9f, "road");
            yield return (side * (r.halfWidth - 0.4f), "road");
            yield return (side * (r.halfWidth + 1.5f), "pavement");
            yield return (side * (kerb + 0.25f * bank), "bank");
            yield return (side * (kerb + 0.7f * bank), "bank");
        }
    }

    [Fact]
    public void Rays_from_above_meet_the_road_pavements_and_banks_at_the_plans_heights()
    {
        using var e = TestKit.EngineWith(() => TownBuilder.Build(Plan, CloudCity.Day));
        var worstBank = 0f;
        foreach (var r in Climbs)
            for (var s = 1.1f; s < r.length - 1; s += 1.7f)
                foreach (var (u, what) in Across(r, s))
                {
                    // Turns metres along the road and metres across it into a point on the town's
                    // plan.
                    var p = r.Beside(s, u);
                    // Where the bend runs alongside the lanes it leaves, their pavements lie over its edge: not the climb's doing.
                    if (Plan.roads.Any(o => o != r && o.DistanceTo(p, out _) < o.halfWidth + TownPlan.PavementWidth + 0.1f)) continue;
                    // The ray falls from 40 m up to 40 m below zero, so it meets the topmost solid
                    // thing over the point.
                    Assert.True(PhysicsApi.Raycast(Geo.At(p, 40f), -Vector3.UnitY, out var hit, 80f), $"nothing solid under {p} on {Name(r)}");
                    var want = Plan.HeightAt(p);
                    // The raised slab is expected only between the trimmed ends of the road, less
                    // 0.2 m at each. With trims of 6 m on a 100 m road that is from 6.2 m to 93.8
                    // m; nearer the junctions the bare plan height is wanted.
                    var pavement = what == "pavement" && s > Plan.Trim(r.index, true) + 0.2f && s < r.length - Plan.Trim(r.index, false) - 0.2f;
                    if (pavement) want += TownPlan.KerbHeight;
                    var off = MathF.Abs(hit.point.Y - want);
                    // Kept only for the report below; the limit is asserted for each probe on its
                    // own.
                    if (what == "bank") worstBank = MathF.Max(worstBank, off);
                    // The banks are drawn in seven steps across; the road and pavements are exact to the millimetre.
                    Assert.True(off < (what == "bank" ? 0.2f : 0.01f), $"{Name(r)} {what} at s {s:F1}, {u:F1} across: hit {hit.point.Y:F3}, plan {want:F3}");
                }
        output.WriteLine($"banks within {worstBank:F3} m of the plan's curve");
    }

    [Fact]
    public void Each_climb_is_drawn_on_its_profile_and_what_stands_near_it_stands_on_the_ground()
    {
        // Filled in by the lambda, which EngineWith has run by the time the loop reads it.
        BuiltTown town = null!;
        using var e = TestKit.EngineWith(() => { town = TownBuilder.Build(Plan, CloudCity.Day); CloudCity.AddMounds(town); });
        foreach (var r in Climbs)
        {
            // The builder's object names are part of what is tested: a climb is found as "climb
            // A2-A3", its ends in the plan's from and to order.
            var climb = town.root.transform.Find("Roads")!.Find("climb " + Name(r))!;
            // Keyed by the first word of each mesh's name. ToDictionary throws on a repeated key,
            // so two meshes of one kind under a climb fail the test.
            var drawn = climb.gameObject.GetComponentsInChildren<MeshRenderer>().ToDictionary(m => m.gameObject.name.Split(' ')[0], m => m);
            Assert.Equal(new[] { "bank", "dashes", "edges", "pavement", "road" }, drawn.Keys.Order());
            Assert.Equal("road", drawn["road"].material.name);
            Assert.Equal("grass", drawn["bank"].material.name);
            Assert.Equal("edge", drawn["edges"].material.texture);
            // The asphalt's vertices lie on the profile, a couple of centimetres up like a level road's top.
            foreach (var v in drawn["road"].mesh!.vertices)
                Assert.InRange(v.Y - Plan.HeightAt(Geo.Flat(v)), 0.02f, 0.04f);
            // The vertices could all lie on the profile and still skip its top. As the asphalt
            // sits at least 2 cm up, its highest point must pass the crest.
            Assert.True(drawn["road"].mesh!.bounds.max.Y > r.crest);
            Assert.NotNull(climb.gameObject.GetComponent<MeshCollider>());
            Assert.Null(drawn["road"].mesh!.Problem());
            // Under 65,535 vertices, so that 16-bit indices can reach them all.
            Assert.True(drawn["bank"].mesh!.vertexCount < ushort.MaxValue);
        }
        // Level roads leave the climbs to their meshes: no flat asphalt box runs through a hill.
        foreach (Transform t in town.root.transform.Find("Roads")!.children)
        {
            if (t.gameObject.name != "road") continue;
            Assert.True(Plan.HeightAt(Geo.Flat(t.position)) < 0.2f, $"a flat road box at {t.position}");
        }
        // Trees on a bank stand on it: the trunk's foot a little into the slope, never above it.
        var green = town.root.transform.Find("Green")!;
        // Counts trees on ground over 0.3 m high, to show that the loop really met some on a bank.
        var onBanks = 0;
        foreach (Transform t in green.children)
        {
            if (!t.gameObject.name.StartsWith("tree ")) continue;
            var ground = Plan.HeightAt(Geo.Flat(t.position));
            // The trunk reaches one localScale.Y below its position: at height 2.5 with a scale of
            // 1.5 its foot is at 1.0.
            var foot = t.position.Y - t.localScale.Y;
            if (ground > 0.3f) onBanks++;
            Assert.InRange(foot, ground - 0.3f, ground + 0.001f);
        }
        Assert.True(onBanks >= 1);
        // Knolls keep off the climbs' banks.
        foreach (Transform m in town.root.transform.Find("mounds")!.children)
        {
            // A knoll is a squashed sphere: it stays inside the circle of its widest radius.
            var radius = MathF.Max(m.localScale.X, m.localScale.Z) / 2;
            Assert.DoesNotContain(Plan.ClimbFootprint(), f => Geo.Overlap(f, Geo.Flat(m.position), radius));
        }
    }

    [Fact]
    public void The_navigation_surface_lies_on_the_climbs_and_routes_over_them_keep_to_it()
    {
        var nav = new TownNavigation(Plan);
        var polys = nav.SurfacePolygons();
        var onClimbs = 0;
        foreach (var (corners, area) in polys)
        {
            // The mean of the corners stands for the whole polygon when deciding which road it
            // belongs to.
            var centre = Geo.Flat(corners.Aggregate(Vector3.Zero, (a, v) => a + v) / corners.Length);
            // A polygon is a climb's if its centre lies between the road's ends and no further out
            // than the pavement's edge. Otherwise climb is null and level ground is expected.
            var climb = Climbs.FirstOrDefault(r => r.Locate(centre, out var s, out var u) && s >= 0 && s <= r.length && MathF.Abs(u) <= r.halfWidth + TownPlan.PavementWidth);
            var kerb = area == TownNavigation.PavementArea ? TownPlan.KerbHeight : 0f;
            if (climb is not null) onClimbs++;
            foreach (var v in corners)
            {
                // Each corner is measured at its own distance along the climb, not at the
                // centre's, since the polygon slopes. Pavement corners lie a kerb higher than the
                // road.
                var want = (climb is null ? 0f : climb.HeightAt(Locate(climb, Geo.Flat(v)))) + kerb;
                Assert.True(MathF.Abs(v.Y - want) < 0.01f, $"a polygon corner at {v} is off the ground ({want})");
            }
        }
        // Road and pavements on each climb, a piece every few metres.
        Assert.True(onClimbs > 6 * 3 * 20, $"{onClimbs} pieces over the climbs");

        // The polygons have to be added before Build, and paths are asked for only after it.
        var surface = new NavSurface();
        nav.LayOnto((v, a) => surface.AddPolygon(v, a));
        surface.Build();
        var corners3 = new List<Vector3>();
        foreach (var r in Climbs)
        {
            // From the kerb lane at one junction to the other's, over the crest.
            var lane = nav.Follow(new[] { Plan.nodes[r.from].id, Plan.nodes[r.to].id }, x => x.halfWidth - TownPlan.LaneWidth / 2);
            // Checks the lane's own points first, as two of them are the ends of the path search
            // below.
            Assert.All(lane, p => Assert.Equal(Plan.HeightAt(Geo.Flat(p)), p.Y, 3));
            // The mask admits the road area alone, so a path that needs the pavement counts as
            // none.
            Assert.True(surface.FindPath(lane[0], lane[^1], 1 << TownNavigation.RoadArea, corners3), $"no path over {Name(r)}");
            var worst = 0f;
            var top = 0f;
            for (var i = 1; i < corners3.Count; i++)
                for (var t = 0f; t <= 1f; t += 0.05f)
                {
                    // Samples twentieths of each stretch, because a path can be right at its
                    // corners and still cut through the hill or hang over it between them.
                    var p = Vector3.Lerp(corners3[i - 1], corners3[i], t);
                    worst = MathF.Max(worst, MathF.Abs(p.Y - Plan.HeightAt(Geo.Flat(p))));
                    top = MathF.Max(top, p.Y);
                }
            output.WriteLine($"{Name(r)}: {corners3.Count} corners, within {worst * 100:F1} cm of the road, top {top:F2} m");
            Assert.True(worst < 0.03f, $"the route over {Name(r)} leaves the road by {worst} m");
            // For a 5 m crest the top must come between 4.95 m and 5.01 m, so a route that goes
            // round the hill or clips its top fails.
            Assert.InRange(top, r.crest - 0.05f, r.crest + 0.01f);
        }
    }

    /// <summary>
    /// Gives the distance along the road, or 0 when the point is beyond its ends, where a climb is
    /// level anyway.
    /// </summary>
    private static float Locate(Road r, Vector2 p) => r.Locate(p, out var s, out _) ? s : 0f;

    /// <summary>
    /// From and to name the climb; the third junction, if there is one, carries the drive on past
    /// it.
    /// </summary>
    public static TheoryData<string, string, string?> Drives() => new()
    {
        { "A2", "A3", "A4" },
        { "B1", "B2", "B3" },
        { "A3", "B3", "C3" },
        { "C3", "D3", null },
        { "C2", "B2", "A2" },
        { "D3", "C4", null },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_rickshaw_drives_over_a_climb_on_its_wheels_and_reaches_the_far_junction(string from, string to, string? onTo)
    {
        var ids = onTo is null ? new[] { from, to } : new[] { from, to, onTo };
        // The middle of the lane next to the kerb: with a half width of 6 m and 3 m lanes it is
        // 4.5 m from the centre line.
        var lane = new TownNavigation(Plan).Follow(ids, x => x.halfWidth - TownPlan.LaneWidth / 2).ToArray();
        VehicleController v = null!;
        using var e = TestKit.EngineWith(() =>
        {
            TownBuilder.Build(Plan, CloudCity.Day);
            var ahead = lane[1] - lane[0];
            // Starts half a metre above the lane and facing along it, with the slope taken out of
            // the heading so that it drops level onto its wheels.
            v = VehiclePresets.Rickshaw("rickshaw", lane[0] + new Vector3(0, 0.5f, 0), MathX.LookRotation(ahead with { Y = 0 }, Vector3.UnitY));
            // The path must not loop, as the frame loop below ends early only when the driver has
            // finished.
            v.gameObject.AddComponent<ComputerDriver>(d => { d.path = lane; d.loop = false; d.targetSpeed = 50f; });
        });
        var road = Plan.RoadBetween(from, to, out _);
        var driver = v.GetComponent<ComputerDriver>()!;
        float highest = 0f, fastest = 0f, lowRide = float.MaxValue, highRide = 0f, leastUp = 1f, crestSpeed = 0f;
        var flying = 0;
        var longestFlight = 0;
        // At most 40 seconds of driving; a rickshaw that gets stuck leaves the loop here and fails
        // on driver.finished.
        for (var frame = 0; frame < 60 * 40 && !driver.finished; frame++)
        {
            e.Frame(1.0 / 60);
            var p = v.transform.position;
            // Height of the rickshaw's position over the planned ground: too low means it sinks
            // in, too high that it leaves the road.
            var ride = p.Y - Plan.HeightAt(Geo.Flat(p));
            lowRide = MathF.Min(lowRide, ride);
            highRide = MathF.Max(highRide, ride);
            leastUp = MathF.Min(leastUp, v.transform.up.Y);
            // Counts frames in a row with no wheel down and starts again at any contact: air, air,
            // ground, air gives a longest flight of 2.
            flying = v.wheels.Any(w => w.grounded) ? 0 : flying + 1;
            longestFlight = Math.Max(longestFlight, flying);
            fastest = MathF.Max(fastest, v.speed);
            // The speed is noted at each new highest point, so what remains is the speed at the
            // top of the drive.
            if (p.Y > highest) { highest = p.Y; crestSpeed = v.speed; }
        }
        var end = v.transform.position;
        output.WriteLine($"{string.Join("-", ids)}: top {highest:F2} m at {crestSpeed:F0} km/h, fastest {fastest:F0} km/h, ride {lowRide:F2}..{highRide:F2} m, leaning to {leastUp:F3}, longest flight {longestFlight} frames, ended {Vector2.Distance(Geo.Flat(end), Geo.Flat(lane[^1])):F1} m from the far end");
        Assert.True(driver.finished, $"stuck at {end} ({v.speed:F0} km/h)");
        Assert.True(Vector2.Distance(Geo.Flat(end), Geo.Flat(lane[^1])) < 8f);
        Assert.True(highest > road.crest, "it never went over the crest");
        Assert.True(crestSpeed > 35f, $"over the crest at {crestSpeed} km/h");
        Assert.True(longestFlight <= 2, $"all wheels off the road for {longestFlight} frames");
        Assert.InRange(lowRide, 0.15f, 0.6f);
        Assert.True(highRide < 0.8f, $"rode {highRide} m over the road");
        // The slope alone barely shows here: a 14 % grade still leaves about 0.99, so 0.95 allows
        // for some lean on top.
        Assert.True(leastUp > 0.95f, $"leaned to {leastUp}");
        Assert.Equal(0, e.ExceptionCount);
    }
}
