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
        Assert.Equal(Plan.buildings, again.buildings);
        Assert.Equal(Plan.trees, again.trees);
        Assert.Equal(Plan.sites, again.sites);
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
        Assert.Contains(Plan.roads, r => !r.isArc && MathF.Abs(Vector2.Normalize(r.points[^1] - r.points[0]).X) is > 0.3f and < 0.9f);
        // Tall in the middle, low at the edges.
        var centre = Plan.buildings.Where(b => b.district == District.Centre).ToList();
        var edge = Plan.buildings.Where(b => b.district == District.Edge).ToList();
        Assert.NotEmpty(centre);
        Assert.True(centre.Min(b => b.height) > edge.Max(b => b.height));
        // Roughly 600 m across.
        var xs = Plan.nodes.Select(n => n.position.X).ToList();
        Assert.InRange(xs.Max() - xs.Min(), 500f, 620f);
    }
}
