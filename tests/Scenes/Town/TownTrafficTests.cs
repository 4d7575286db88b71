/*
 * Builds the lane network of three towns and checks that each lane has finite points, a positive
 * speed and a following lane, so that traffic never meets a dead end, and that the stops have
 * usable directions.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;
using Xunit;

namespace Rickshaw.Tests.Scenes.Town;

/// <summary>The lanes the towns give their traffic.</summary>
public class TownTrafficTests
{
    public static TheoryData<string> Towns => new() { "Hillwood", "CloudCity", "SouthPark" };

    private static TownPlan PlanOf(string town) => town switch
    {
        "Hillwood" => Hillwood.Plan(),
        "CloudCity" => CloudCity.Plan(),
        _ => SouthPark.Plan(),
    };

    [Theory]
    [MemberData(nameof(Towns))]
    public void Every_lane_is_finite_and_leads_on(string town)
    {
        var plan = PlanOf(town);
        var net = TownTraffic.Network(plan, out var stops);
        Assert.NotEmpty(stops);
        foreach (var l in net.lanes)
        {
            // Adding the coordinates tests them together: a NaN or an infinity in one makes the
            // sum non-finite.
            foreach (var p in l.points) Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{town}: lane {l.index} has a point {p}");
            Assert.True(float.IsFinite(l.speed) && l.speed > 0f, $"{town}: lane {l.index} speed {l.speed}");
            Assert.True(l.next.Count > 0, $"{town}: lane {l.index} leads nowhere");
        }
        // The length check rejects a zero direction.
        foreach (var s in stops) Assert.True(float.IsFinite(s.direction.X + s.direction.Z) && s.direction.LengthSquared() > 0.5f);
    }
}
