/*
 * Checks the climbs in Cloud City's plan as plain numbers, without an engine or meshes. The tests
 * sample HeightAt and GradeAt along and across each climb to see that it is smooth, level at its
 * junctions and falls away to flat fields, then check that sites, lots, houses and other roads
 * keep off it. The last ones build small two-node plans to see that bad climbs, and places put on
 * a climb, are refused with an ArgumentException. Distances along a road are s and distances
 * across it u; Beside turns the pair into a point and Locate turns it back.
 */
using System.Numerics;
using Rickshaw.Scenes.Town;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Scenes.Town;

/// <summary>The climbs of Cloud City as plan data: where they rise, how smoothly, and what keeps off them.</summary>
public class ClimbPlanTests(ITestOutputHelper output)
{
    private static readonly TownPlan Plan = CloudCity.Plan();

    private static string Name(Road r) => $"{Plan.nodes[r.from].id}-{Plan.nodes[r.to].id}";
    private static IEnumerable<Road> Climbs => Plan.roads.Where(r => r.climbs);

    [Theory]
    [InlineData("A2", "A3", 5f)]
    [InlineData("B1", "B2", 5.4f)]
    [InlineData("A3", "B3", 4.5f)]
    [InlineData("C3", "D3", 5f)]
    [InlineData("B2", "C2", 4f)]
    [InlineData("C4", "D3", 4f)]
    public void Each_climb_tops_out_at_its_crest_and_is_level_where_it_meets_its_junctions(string from, string to, float crest)
    {
        var r = Plan.RoadBetween(from, to, out _);
        output.WriteLine($"{from}-{to}: rises {r.riseStart:F1} to {r.riseEnd:F1} m of {r.length:F1}, steepest {r.steepestGrade * 100:F1} %");
        Assert.True(r.climbs);
        Assert.Equal(crest, Plan.HeightAt(r.PointAt(r.crestAt)), 3);
        // The steepest point must be between 10 % and 14 %, so a climb can be neither hardly felt
        // nor too steep.
        Assert.InRange(r.steepestGrade, 0.10f, 0.14f);
        foreach (var end in new[] { r.from, r.to }) Assert.Equal(0f, Plan.HeightAt(Plan.nodes[end].position));
        // The road must already be flat at the trimmed junction edges and where the rise starts
        // and ends. With the grade zero there as well, the slope begins without a corner.
        foreach (var s in new[] { Plan.Trim(r.index, true), r.riseStart, r.riseEnd, r.length - Plan.Trim(r.index, false) })
        {
            Assert.Equal(0f, r.HeightAt(s));
            Assert.Equal(0f, r.GradeAt(s), 4);
        }
    }

    [Fact]
    public void Cloud_City_has_six_climbs_and_every_other_road_stays_level()
    {
        Assert.Equal(6, Climbs.Count());
        Assert.Single(Climbs, r => r.isArc);
        foreach (var r in Plan.roads.Where(r => !r.climbs))
            for (var s = 0f; s <= r.length; s += 5f)
                Assert.Equal(0f, Plan.HeightAt(r.PointAt(s)));
    }

    [Fact]
    public void A_climb_rises_and_falls_without_a_kink()
    {
        const float step = 0.5f;
        foreach (var r in Climbs)
        {
            // Starting from 0 makes the change from a level junction into the first step count as
            // a bend too.
            var prevGrade = 0f;
            var worstBend = 0f;
            for (var s = step; s <= r.length; s += step)
            {
                // The mean grade over the last half metre, worked out from heights alone. It is
                // compared with GradeAt in the middle of that step, where the two agree best on a
                // curve.
                var grade = (r.HeightAt(s) - r.HeightAt(s - step)) / step;
                Assert.True(MathF.Abs(grade) <= r.steepestGrade + 1e-3f, $"{Name(r)}: {grade} at {s}");
                Assert.InRange(r.GradeAt(s - step / 2), grade - 2e-3f, grade + 2e-3f);
                // Change of grade per metre, which on gentle slopes is about one over the radius:
                // from 0.020 to 0.024 in half a metre is 0.008, a radius of 125 m.
                worstBend = MathF.Max(worstBend, MathF.Abs(grade - prevGrade) / step);
                // A step with the crest inside it is held to neither sign below, since its mean
                // grade may go either way.
                prevGrade = grade;
                // Rising to the crest, falling after it.
                if (s < r.crestAt) Assert.True(grade >= -1e-5f);
                else if (s - step > r.crestAt) Assert.True(grade <= 1e-5f);
            }
            // The tightest bend of the profile: a crest taken at the top speed of 70 km/h takes less than half of
            // the rickshaw's weight off its wheels.
            var radius = 1 / worstBend;
            // At 70 km/h, or 19.4 m/s, a 100 m radius needs 3.8 m/s² downwards, against the 4.9
            // that is half of gravity.
            output.WriteLine($"{Name(r)}: tightest vertical curve {radius:F0} m");
            Assert.True(radius > 100f, $"{Name(r)}: a vertical curve of {radius} m");
        }
    }

    [Fact]
    public void Across_a_climb_the_ground_keeps_the_road_level_and_the_banks_fall_to_the_fields()
    {
        foreach (var r in Climbs)
        {
            // The section is cut at the crest, where the road stands highest over the fields.
            var s = r.crestAt;
            var h = r.HeightAt(s);
            var kerb = r.halfWidth + TownPlan.PavementWidth;
            var width = Plan.FlankWidth(r, s);
            foreach (var side in new[] { -1, 1 })
            {
                // Here u counts outwards from the centre line on either side, so the same checks
                // serve both banks.
                float At(float u) => Plan.HeightAt(r.Beside(s, side * u));
                Assert.Equal(h, At(0.01f), 3);
                Assert.Equal(h, At(r.halfWidth - 0.05f), 3);
                Assert.Equal(h, At(kerb - 0.05f), 3); // the pavement's bed: its slab stands on it
                // Just outside the pavement the ground is a kerb higher than the road, level with
                // the slab's top, and falls from there. Two decimals allow for the first
                // centimetre of slope.
                Assert.Equal(h + TownPlan.KerbHeight, At(kerb + 0.01f), 2);
                // The largest float lets the first sample pass, as it has none before it to
                // compare with.
                var last = float.MaxValue;
                // Runs 2 m past the foot of the bank, so a rise just beyond it would show as well.
                for (var u = kerb + 0.01f; u < kerb + width + 2f; u += 0.5f)
                {
                    var y = At(u);
                    Assert.True(y <= last + 1e-4f, $"{Name(r)}: the bank rises again at {u} m");
                    last = y;
                }
                Assert.Equal(0f, At(kerb + width + 0.5f));
            }
        }
    }

    [Fact]
    public void Nothing_stands_on_a_climb_and_the_banks_keep_off_every_other_road_and_house()
    {
        // Sites, stations and driveways name their road by index, so a set of the climbs' indices
        // is enough to look them up.
        var climbing = Climbs.Select(r => r.index).ToHashSet();
        Assert.DoesNotContain(Plan.sites, s => climbing.Contains(s.road));
        Assert.DoesNotContain(Plan.fuelStations, s => climbing.Contains(s.road));
        Assert.DoesNotContain(Plan.driveways, d => climbing.Contains(d.road));
        Assert.All(Plan.parkingBays, b => Assert.Equal(0f, Plan.HeightAt(b.rect.centre)));
        Assert.All(Plan.fuelStations, f => Assert.All(f.lot.Corners(), c => Assert.Equal(0f, Plan.HeightAt(c))));
        // The centre is added to the corners because a bank could reach the middle of an area and
        // miss its corners.
        Assert.All(Plan.parks, p => Assert.All(p.area.Corners().Append(p.area.centre), c => Assert.Equal(0f, Plan.HeightAt(c))));
        // Houses keep half a metre more than their footprint clear of the banks.
        Assert.All(Plan.buildings, b =>
            Assert.All(b.footprint.Inflate(0.5f).Corners().Append(b.footprint.centre), c => Assert.Equal(0f, Plan.HeightAt(c))));
        // Another road's lanes and pavements see at most the kerb-high lip where two pavements meet.
        foreach (var o in Plan.roads.Where(r => !r.climbs))
            for (var s = 0f; s <= o.length; s += 1f)
                for (var u = -o.halfWidth - TownPlan.PavementWidth; u <= o.halfWidth + TownPlan.PavementWidth; u += 0.5f)
                    Assert.True(Plan.HeightAt(o.Beside(s, u)) <= TownPlan.KerbHeight + 1e-3f, $"a bank rises over {Name(o)} at {s} m, {u} m across");
    }

    [Fact]
    public void Houses_keep_off_the_banks_and_some_trees_grow_on_them()
    {
        // Only ground over half a metre high counts, which leaves out trees at the very foot of a
        // bank.
        var onBanks = Plan.trees.Count(t => Plan.HeightAt(t.position) > 0.5f);
        output.WriteLine($"{Plan.buildings.Count} houses, {Plan.trees.Count} trees of which {onBanks} on banks");
        Assert.True(Plan.buildings.Count >= 50);
        Assert.True(onBanks >= 1, "no tree grows on a bank");
        // The distance is taken from the road's edge, so a tree has to stand beyond the pavement.
        Assert.All(Plan.trees, t => Assert.True(Plan.DistanceOffRoad(t.position, out _) > TownPlan.PavementWidth, "a tree on the road"));
    }

    [Fact]
    public void Locating_a_point_undoes_placing_it_beside_a_straight_or_curved_road()
    {
        // A straight road and an arc, as the two are located by different geometry.
        foreach (var r in new[] { Plan.RoadBetween("A2", "A3", out _), Plan.roads.First(x => x.isArc) })
            for (var s = 0.3f; s < r.length; s += 3.7f)
                for (var u = -30f; u <= 30f; u += 2.9f)
                {
                    // Points up to 30 m to either side must come back within a centimetre both
                    // along and across, with the sign of u kept.
                    Assert.True(r.Locate(r.Beside(s, u), out var s2, out var u2));
                    Assert.InRange(s2, s - 0.01f, s + 0.01f);
                    Assert.InRange(u2, u - 0.01f, u + 0.01f);
                }
        Assert.False(Plan.RoadBetween("A2", "A3", out _).Locate(new Vector2(-210, -90), out _, out _), "beyond the road's end");
    }

    [Theory]
    [InlineData(-1f, 0f, "crest of -1")]
    [InlineData(float.NaN, 0f, "crest of NaN")]
    [InlineData(60f, 0f, "crest of 60")]
    [InlineData(20f, 0f, "too steep")]
    [InlineData(4f, 60f, "too short")]
    [InlineData(4f, -2f, "level at its ends")]
    public void A_bad_climb_is_refused_with_its_road_named(float crest, float levelEnds, string says)
    {
        // One straight road 140 m long, so a crest of 20 m would have at most 70 m to climb in, a
        // mean grade of over 28 %. NaN has its own case because it fails every comparison and can
        // slip through a range check.
        var nodes = new[] { new RoadNode("P", new Vector2(0, 0)), new RoadNode("Q", new Vector2(0, 140)) };
        // The constructor itself must throw, so a plan with a bad climb never comes into being.
        var e = Assert.Throws<ArgumentException>(() => new TownPlan("T", 1, 200, nodes, new[] { new RoadEdge("P", "Q", 2, crest: crest, levelEnds: levelEnds) }));
        Assert.Contains("P-Q", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_place_on_a_climb_is_refused()
    {
        var nodes = new[] { new RoadNode("P", new Vector2(0, 0)), new RoadNode("Q", new Vector2(0, 140)) };
        // Outside the Throws on purpose: this 4 m climb is a valid one, and only the places put on
        // it below may be refused.
        var plan = new TownPlan("T", 1, 200, nodes, new[] { new RoadEdge("P", "Q", 2, crest: 4f) });
        var e = Assert.Throws<ArgumentException>(() => Hillwood.AddSite(plan, "inn", "P", "Q", 0.5f));
        Assert.Contains("climb P-Q", e.Message);
        // The road is named from Q to P here, so the refusal mustn't depend on the order of its
        // ends.
        Assert.Throws<ArgumentException>(() => Hillwood.AddStation(plan, "fuel", "Q", "P", 0.5f, 1));
        Assert.Throws<ArgumentException>(() => Hillwood.AddParking(plan, "bay", "P", "Q", 0.5f, 1, 3));
    }
}
