/*
 * Checks walking surfaces and what moves on them. NavSurface is tested directly for paths
 * (FindPath) and nearest points (SamplePosition), on a pavement around a block, a hill road and a
 * city grid. NavMeshAgent, NavMeshObstacle and PathMover are tested inside a World, whose callback
 * sets NavMesh.surface where one is needed and whose Run moves time on. Expected values follow
 * from the geometry, so changing a surface builder changes the numbers in the tests that use it.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Tests.Platform.Physics;
using Xunit;

namespace Rickshaw.Tests.Platform.Navigation;

public class NavigationTests
{
    /// <summary>A ring of pavement around a 20 x 20 block (the block itself is not walkable), and a separate island.</summary>
    internal static NavSurface Block()
    {
        var s = new NavSurface();
        // The sizes are full widths around the centre: this strip covers x from -14 to 14 and z
        // from -14 to -10. The side strips end at z = -10 and 10 and so touch it along part of its
        // edge.
        s.AddRect(new Vector3(0, 0, -12), 28, 4);   // south
        s.AddRect(new Vector3(0, 0, 12), 28, 4);    // north
        s.AddRect(new Vector3(-12, 0, 0), 4, 20);   // west
        s.AddRect(new Vector3(12, 0, 0), 4, 20);    // east
        s.AddRect(new Vector3(100, 0, 100), 10, 10); // island
        return s;
    }

    /// <summary>
    /// Adds up the legs between neighbouring corners; a list with no corner or one gives 0.
    /// </summary>
    private static float Length(List<Vector3> c)
    {
        var d = 0f;
        for (var i = 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }

    [Fact]
    public void A_path_around_the_block_goes_by_its_corners()
    {
        var s = Block();
        var corners = new List<Vector3>();
        // The mask -1 has all bits set and so closes no area.
        Assert.True(s.FindPath(new Vector3(-12, 0, -12), new Vector3(12, 0, 12), -1, corners));
        Assert.Equal(new Vector3(-12, 0, -12), corners[0]);
        Assert.Equal(new Vector3(12, 0, 12), corners[^1]);
        Assert.Equal(3, corners.Count);
        // The corner is the block's inner corner, on one side or the other.
        var mid = corners[1];
        Assert.True(Vector3.Distance(mid, new Vector3(10, 0, -10)) < 0.01f || Vector3.Distance(mid, new Vector3(-10, 0, 10)) < 0.01f, mid.ToString());
        // Never through the block.
        for (var i = 1; i < corners.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                // The limit is 9.9 and not 10 because a correct path touches the block's corner,
                // and rounding may put a sample just inside.
                Assert.False(MathF.Abs(p.X) < 9.9f && MathF.Abs(p.Z) < 9.9f, $"through the block at {p}");
            }
    }

    [Fact]
    public void A_path_along_one_side_is_straight_and_a_path_across_is_pulled_tight()
    {
        var s = Block();
        var corners = new List<Vector3>();
        Assert.True(s.FindPath(new Vector3(-13, 0, -12), new Vector3(13, 0, -12), -1, corners));
        Assert.Equal(2, corners.Count);
        // The way by (10, 0, -10) is hypot(23, 3) + hypot(2, 15), about 38.3 m, which lies inside
        // the range checked below.
        Assert.True(s.FindPath(new Vector3(-13, 0, -13), new Vector3(12, 0, 5), -1, corners));
        Assert.Equal(3, corners.Count);
        Assert.True(Vector3.Distance(corners[1], new Vector3(10, 0, -10)) < 0.01f);
        Assert.InRange(Length(corners), 25f, 42f);
    }

    [Theory]
    [InlineData(100f, 100f)] // the island
    [InlineData(0f, 0f)]     // inside the block
    [InlineData(300f, 0f)]   // nowhere near
    public void An_unreachable_or_off_surface_point_gives_no_corners(float x, float z)
    {
        var s = Block();
        // The list starts with an old point in it, so a failed query has to clear it and not
        // merely add nothing.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(s.FindPath(new Vector3(-12, 0, -12), new Vector3(x, 0, z), -1, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Area_masks_close_areas_off()
    {
        var s = new NavSurface();
        s.AddRect(new Vector3(0, 0, 0), 10, 4, area: 0);
        s.AddRect(new Vector3(10, 0, 0), 10, 4, area: 3);
        s.AddRect(new Vector3(20, 0, 0), 10, 4, area: 0);
        var corners = new List<Vector3>();
        Assert.True(s.FindPath(new Vector3(-4, 0, 0), new Vector3(24, 0, 0), -1, corners));
        // The mask has every bit except bit 3. The middle strip, from x = 5 to 15, is the only
        // link between the outer two, so closing it cuts the path.
        Assert.False(s.FindPath(new Vector3(-4, 0, 0), new Vector3(24, 0, 0), ~(1 << 3), corners));
    }

    [Fact]
    public void Sampling_finds_the_nearest_point_within_the_radius()
    {
        var s = Block();
        // The point lies in the block, 2 m from the south strip, whose edge is at z = -10. From
        // the centre the pavement is 10 m away on every side, so a radius of 9 fails and 10.5
        // succeeds.
        Assert.True(s.SamplePosition(new Vector3(1, 0, -8), 3f, -1, out var p, out _));
        Assert.True(Vector3.Distance(p, new Vector3(1, 0, -10)) < 1e-3f, p.ToString());
        Assert.False(s.SamplePosition(new Vector3(0, 0, 0), 9f, -1, out _, out _));
        Assert.True(s.SamplePosition(new Vector3(0, 0, 0), 10.5f, -1, out _, out _));
        // Height counts as well: the point is 5 m above the pavement, within the radius of 6, and
        // the result lies on the surface.
        Assert.True(s.SamplePosition(new Vector3(-12, 5, -12), 6f, -1, out p, out _));
        Assert.Equal(new Vector3(-12, 0, -12), p);
    }

    [Fact]
    public void Polygons_meeting_along_part_of_an_edge_join_and_slopes_give_heights()
    {
        var s = new NavSurface();
        s.AddRect(new Vector3(0, 0, 0), 40, 6);             // a long road
        s.AddRect(new Vector3(5, 0, 6), 4, 6);              // a side street meeting part of its edge
        // A ramp up from the side street's end.
        s.AddPolygon(new[] { new Vector3(3, 0, 9), new Vector3(7, 0, 9), new Vector3(7, 4, 19), new Vector3(3, 4, 19) });
        var corners = new List<Vector3>();
        Assert.True(s.FindPath(new Vector3(-18, 0, 0), new Vector3(5, 4, 18.9f), -1, corners));
        Assert.Equal(4f, corners[^1].Y, 1);
        // At z = 14 the ramp is halfway up, so its height is 2. The point straight below is
        // chosen, although the spot nearest in space is further up the ramp, at a height of about
        // 3.1.
        Assert.True(s.SamplePosition(new Vector3(5, 10, 14), 10f, -1, out var p, out _));
        Assert.Equal(2f, p.Y, 2);
    }

    [Fact]
    public void An_agent_walks_to_its_destination_reporting_what_is_left_and_waits_while_stopped()
    {
        NavMeshAgent agent = null!;
        using var w = new World(() =>
        {
            NavMesh.surface = Block();
            var go = new GameObject("walker");
            go.transform.position = new Vector3(-12, 0, -12);
            agent = go.AddComponent<NavMeshAgent>(a => a.speed = 4f);
        });
        Assert.True(agent.SetDestination(new Vector3(12, 0, 12)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        var total = agent.remainingDistance;
        Assert.InRange(total, 44.1f, 44.3f); // by an inner corner of the block: 2 x hypot(22, 2)
        w.Run(2);
        // Two seconds at 4 m/s take 8 m off the distance, which leaves no room for a slow start.
        Assert.Equal(total - 8f, agent.remainingDistance, 1);
        agent.isStopped = true;
        var at = agent.transform.position;
        w.Run(1);
        Assert.Equal(at, agent.transform.position);
        agent.Resume();
        // About 36.2 m are left, which takes 9.05 s at 4 m/s, so ten seconds are just enough.
        w.Run(10);
        Assert.True(agent.remainingDistance <= 0.01f);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(12, 0, 12)) < 0.05f);
        Assert.False(agent.SetDestination(new Vector3(100, 0, 100)));
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.pathStatus);
        // A failed request also leaves 0 here, so a distance of 0 means arrival only when
        // pathStatus is not PathInvalid.
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void An_agent_waits_for_an_obstacle_until_it_is_switched_off()
    {
        NavMeshAgent agent = null!;
        NavMeshObstacle obstacle = null!;
        using var w = new World(() =>
        {
            NavMesh.surface = Block();
            var go = new GameObject("walker");
            go.transform.position = new Vector3(-12, 0, -12);
            agent = go.AddComponent<NavMeshAgent>(a => a.speed = 4f);
            var car = new GameObject("car");
            car.transform.position = new Vector3(0, 0, -12);
            // The obstacle is 4 m deep and fills the strip's width, so there is no way round it.
            // Its near face is at x = -1, while an unhindered agent would reach x = 8 in five
            // seconds.
            obstacle = car.AddComponent<NavMeshObstacle>(o => o.size = new Vector3(2, 2, 4));
        });
        agent.SetDestination(new Vector3(12, 0, -12));
        w.Run(5);
        Assert.True(agent.isBlocked);
        Assert.True(agent.transform.position.X < -1f);
        obstacle.enabled = false;
        w.Run(5);
        Assert.True(agent.remainingDistance < 0.01f);
    }

    [Fact]
    public void The_path_mover_follows_its_points_and_pauses_and_resumes()
    {
        PathMover mover = null!;
        using var w = new World(() =>
        {
            var go = new GameObject("walker");
            mover = go.AddComponent<PathMover>(m =>
            {
                m.points = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
                m.speed = 5f;
                m.loop = PathLoop.Once;
            });
        });
        w.Run(1);
        Assert.Equal(5f, mover.transform.position.X, 1);
        // Moving toward +X is a yaw of 90, so the mover faces the way it goes.
        Assert.Equal(90f, mover.transform.eulerAngles.Y, 0);
        mover.Pause();
        w.Run(1);
        Assert.Equal(5f, mover.transform.position.X, 1);
        mover.Resume();
        // Two seconds at 5 m/s are 10 m: 5 to the corner and 5 along the second leg. The paused
        // second must not count, or the mover would already be at the end.
        w.Run(2);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), mover.transform.position) < 0.01f);
        w.Run(5);
        Assert.True(mover.finished);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), mover.transform.position) < 0.001f);
    }

    /// <summary>
    /// Level up to z = 10 and from z = 90, with one cosine wave between: 2.5 m high at z = 30, 5 m
    /// at the crest at z = 50, and level again where it meets the flat parts.
    /// </summary>
    private static float HillY(float z) => z <= 10 || z >= 90 ? 0f : 5f * (1 - MathF.Cos(MathF.PI * (z - 10) / 40)) / 2;

    /// <summary>A road 6 m wide along +Z over a 5 m hill in 2 m pieces, with a level road off to the east at its far end.</summary>
    private static NavSurface HillRoad()
    {
        var s = new NavSurface();
        // The small margin keeps rounding from adding a piece beyond z = 100. Height depends on z
        // alone, so the four points of each piece lie in one plane.
        for (var z = 0f; z < 100f - 1e-3f; z += 2f)
            s.AddPolygon(new[] { new Vector3(-3, HillY(z), z), new Vector3(3, HillY(z), z), new Vector3(3, HillY(z + 2), z + 2), new Vector3(-3, HillY(z + 2), z + 2) });
        // This square covers x from -6 to 0 and the next rectangle x from 0 to 40, so the road's
        // end, from -3 to 3, borders on both.
        s.AddRect(new Vector3(-3, 0, 103), 6, 6);
        s.AddRect(new Vector3(20, 0, 103), 40, 6);
        s.Build();
        return s;
    }

    [Theory]
    [InlineData(-2f, 2f, 2f, 98f)]  // straight over the crest
    [InlineData(-2.5f, 1f, 2.5f, 99f)] // slanting across the road as it climbs
    [InlineData(0f, 1f, 30f, 103f)]  // over the crest, then round the corner
    public void A_path_over_a_crest_keeps_to_the_surface_with_corners_where_the_slope_changes(float x0, float z0, float x1, float z1)
    {
        var s = HillRoad();
        var corners = new List<Vector3>();
        Assert.True(s.FindPath(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), -1, corners));
        var worst = 0f;
        for (var i = 1; i < corners.Count; i++)
            for (var t = 0f; t <= 1f; t += 0.1f)
            {
                // Points between the corners are tested as well, since a path with too few corners
                // would cut through the hill or hang above a dip. The sag of a 2 m piece is at
                // most about 0.008 m here, well under the limit of 0.03.
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                var want = p.Z <= 100 ? HillY(p.Z) : 0f;
                worst = MathF.Max(worst, MathF.Abs(p.Y - want));
            }
        // Each 2 m piece is flat, so a line on it is off the curve by its sag at most.
        Assert.True(worst < 0.03f, $"the path leaves the surface by {worst} m");
        Assert.Contains(corners, c => MathF.Abs(c.Z - 50f) < 2.1f && MathF.Abs(c.Y - 5f) < 0.05f);
        // Seen from above it is still the tight path: no corner leaves the straight way over the hill.
        foreach (var c in corners.Where(c => c.Z > z0 + 0.1f && c.Z < 99f))
        {
            // The share of the way covered in z gives the x a straight line would have there. The
            // third case turns a corner, so its x is not checked.
            var along = (c.Z - z0) / (MathF.Min(z1, 100f) - z0);
            if (x1 < 5) Assert.InRange(c.X, x0 + (x1 - x0) * along - 0.05f, x0 + (x1 - x0) * along + 0.05f);
        }
    }

    [Fact]
    public void On_level_ground_a_path_gets_no_extra_corners()
    {
        var s = Block();
        var corners = new List<Vector3>();
        Assert.True(s.FindPath(new Vector3(-13, 0, -12), new Vector3(13, 0, -12), -1, corners));
        Assert.Equal(2, corners.Count);
        // Nor at a step of constant slope (a kerb): only a change of slope makes a corner.
        var k = new NavSurface();
        k.AddRect(new Vector3(0, 0, 0), 10, 4);
        // The facing edges differ by 0.15 m in height and must still be joined for the path to
        // exist.
        k.AddRect(new Vector3(0, 0.15f, 4), 10, 4);
        Assert.True(k.FindPath(new Vector3(-4, 0, -1), new Vector3(4, 0.15f, 5), -1, corners));
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void Sampling_on_a_slope_gives_its_height_and_normal()
    {
        using var w = new World(() => NavMesh.surface = HillRoad());
        Assert.True(NavMesh.SamplePosition(new Vector3(1, HillY(30) + 0.3f, 30), out var hit, 2f, NavMesh.AllAreas));
        Assert.InRange(hit.position.Y, HillY(30) - 0.05f, HillY(30) + 0.05f);
        // The slope at z = 30 is about 0.196, which gives a normal of roughly (0, 0.98, -0.19): it
        // leans back against the climb.
        Assert.True(hit.normal.Y < 0.995f && hit.normal.Z < 0f, $"normal {hit.normal}: the road climbs toward +Z");
    }

    [Fact]
    public void Path_queries_over_a_hill_allocate_nothing()
    {
        var s = HillRoad();
        var corners = new List<Vector3>(128);
        var from = new Vector3(0, 0, 1);
        var to = new Vector3(30, 0, 103);
        // The first query runs before the reading, so that buffers the surface sets up on first
        // use are not counted. The list has room for 128 corners from the start.
        Assert.True(s.FindPath(from, to, -1, corners));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) s.FindPath(from, to, -1, corners);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Shows that the measured queries produced a real path over the crest, as an empty result
        // would also cost nothing.
        Assert.True(corners.Count > 20);
    }

    [Fact]
    public void Path_queries_on_a_city_grid_allocate_nothing()
    {
        var s = CityGrid.Build(12);
        var corners = new List<Vector3>(64);
        var from = new Vector3(2, 0, 2);
        // For 12 blocks this is 12 x 48 + 2 = 578 on both axes, so the path crosses the whole
        // grid.
        var to = CityGrid.FarCorner(12);
        Assert.True(s.FindPath(from, to, -1, corners));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) s.FindPath(from, to, -1, corners);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(corners.Count >= 2);
    }
}

/// <summary>A city of square blocks with roads between them, for tests and the bench.</summary>
internal static class CityGrid
{
    public const float Block = 40f;
    public const float Road = 8f;

    public static NavSurface Build(int blocks) => NavSurface.RoadGrid(blocks, blocks, Block, Road);

    /// <summary>
    /// Blocks repeat every 48 m, a block plus a road. The extra 2 m put the point as far into the
    /// last road as a start at (2, 0, 2) is into the first.
    /// </summary>
    public static Vector3 FarCorner(int blocks) => new(blocks * (Block + Road) + 2f, 0, blocks * (Block + Road) + 2f);
}
