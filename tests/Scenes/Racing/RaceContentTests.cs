/*
 * Checks the racing content as data, without running a race: the shape and banking of the built
 * circuits, the pickup distances of the passenger levels, and the skill given to computer drivers.
 * The track test works on arrays sampled along the lap, where one index means the same point in
 * each. The limits are ranges, so content can be tuned within them, while the order between
 * drivers and levels must hold.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes.Racing;
using Xunit;

namespace Rickshaw.Tests.Scenes.Racing;

public class RaceContentTests
{
    public static TheoryData<string> Circuits => new() { RaceTracks.Snow.Scene, RaceTracks.Green.Scene };

    [Theory]
    [MemberData(nameof(Circuits))]
    public void Each_circuit_is_a_real_lap_of_fast_and_slow_bends(string scene)
    {
        var t = RaceTracks.For(scene).Build();
        Assert.InRange(t.length, 1500f, 3000f);
        // Radius is 1 / curvature; the floor of 1e-4 avoids dividing by zero on a straight, which
        // then reads as 10000 m.
        var radii = t.lineCurvature.Select(k => 1f / MathF.Max(k, 1e-4f)).ToArray();
        Assert.Contains(radii, r => r < 90f);                        // a slow bend
        Assert.Contains(radii, r => r > 120f && r < 400f);            // a fast one
        // Points times spacing gives metres of straight road.
        Assert.True(radii.Count(r => r > 500f) * t.spacing > 300f);   // and straights
        // The bends are banked, the outside edge up; the start straight is all but flat.
        var steepest = t.bankSlope.Select(MathF.Abs).Max();
        // Exact comparison works because the maximum was taken from these same values.
        var tightest = Array.FindIndex(t.bankSlope, b => MathF.Abs(b) == steepest);
        Assert.True(radii[tightest] < 200f, "the steepest banking is in a bend");
        // The sign of the slope picks the raised edge; the opposite edge must stay at zero.
        var outside = MathF.Sign(t.bankSlope[tightest]) * t.halfWidth;
        Assert.InRange(t.Height(tightest, outside), 0.5f, 2f);
        Assert.Equal(0f, t.Height(tightest, -outside), 3);
        Assert.Equal(0f, t.Height(tightest, outside * 2.5f), 3);
        var straight = TrackGeometry.IndexAt(t, 150f);
        Assert.InRange(t.Height(straight, t.halfWidth) + t.Height(straight, -t.halfWidth), 0f, 0.15f);
        // The road never folds over itself: points far apart along the lap stay clear of each other.
        for (var i = 0; i < t.Count; i += 3)
            for (var j = i + 40; j < t.Count; j += 3)
            {
                // Takes the shorter way round: on a 2000 m lap, points at 50 and 1950 m are 100 m
                // apart and are skipped as neighbours.
                var along = MathF.Min(t.distance[j] - t.distance[i], t.length - (t.distance[j] - t.distance[i]));
                if (along < 150f) continue;
                var d = t.centre[i] - t.centre[j];
                // Compares squared distances on the ground plane, leaving height out. A half width
                // of 6 m demands 18 m between centre lines.
                Assert.True(d.X * d.X + d.Z * d.Z > MathF.Pow(2f * t.halfWidth + 6f, 2f), $"{scene}: points {i} and {j} overlap");
            }
    }

    [Fact]
    public void The_two_circuits_differ()
    {
        Assert.NotEqual(RaceTracks.Snow.Build().length, RaceTracks.Green.Build().length);
        Assert.NotEqual(RaceTracks.Snow.Control, RaceTracks.Green.Control);
    }

    [Fact]
    public void Every_passenger_race_puts_the_pickups_before_the_finish_and_enough_markers_for_the_reminder()
    {
        Assert.Equal(10, MultiPlayerLevels.All.Length);
        foreach (var l in MultiPlayerLevels.All)
        {
            // A pickup needs 100 m of run-up and 300 m left before the finish.
            Assert.InRange(l.PlayerPickup, 100f, l.Length - 300f);
            Assert.InRange(l.OpponentPickup, 100f, l.Length - 300f);
            Assert.InRange(l.Opponent2Pickup, 100f, l.Length - 300f);
            Assert.True(l.Markers > ShowPosition.ReminderFrom(l.Index), $"level {l.Index + 1}");
        }
        Assert.Contains(MultiPlayerLevels.All, l => l.TwoOpponents);
        Assert.Contains(MultiPlayerLevels.All, l => !l.TwoOpponents);
    }

    [Fact]
    public void Computer_drivers_get_quicker_with_the_level_and_stay_within_their_bounds()
    {
        // Uses a new driver per call and checks its bounds each time, so the comparisons below
        // check them too.
        float Skill(int level, int k)
        {
            var d = new RaceDriver();
            RaceScene.Difficulty(d, level, k);
            Assert.InRange(d.catchUpMargin, 0f, 0.1f);
            Assert.Equal(RaceSceneController.RaceSpeed, d.topSpeed);
            return d.skill;
        }
        for (var level = 1; level < 10; level++)
            for (var k = 0; k < RaceScene.Opponents; k++)
                Assert.True(Skill(level, k) >= Skill(level - 1, k));
        // Splits 0 to 49 into level and driver: 13 is level 2, driver 3.
        Assert.All(Enumerable.Range(0, 50), n => Assert.InRange(Skill(n / 5, n % 5), 0.55f, 1f));
        // The back marker (it starts in the middle of the grid) is far quicker on the last level than on the first.
        Assert.True(Skill(0, 2) < Skill(9, 2) - 0.2f);
        // The two quickest start behind the others: the field has to come through itself.
        for (var level = 0; level < 10; level++)
            for (var front = 0; front < 3; front++)
                Assert.True(MathF.Min(Skill(level, 3), Skill(level, 4)) > Skill(level, front), $"level {level + 1}");
    }
}
