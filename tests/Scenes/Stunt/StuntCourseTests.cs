/*
 * Builds the stunt park in a running engine and checks its courses and ramps against the physics
 * that cars will meet. The course tests read the planned points in StuntCourses, or the lanes as
 * built, and cast rays to see that solid ground lies under them and that time trial legs are open.
 * The ramp test drives instead: Jump sends a rickshaw at a ramp, steps the host frame by frame and
 * reports whether it flew and how it came to rest. Each test opens its own park and disposes it,
 * and rays are cast only after Physics.SyncTransforms.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Scenes.Stunt;
using Xunit;
using static Rickshaw.Tests.Game.stunt.StuntWorld;

namespace Rickshaw.Tests.Scenes.Stunt;

public class StuntCourseTests
{
    /// <summary>The solid surface under a point, from well above it (triggers and the rickshaw aside).</summary>
    private static float? Surface(Vector3 at)
    {
        var from = new Vector3(at.X, at.Y + 30f, at.Z);
        // The ray runs from 30 m above the point to 30 m below it. The inverted mask leaves out
        // the player layer alone, and null means nothing solid was met.
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 60f, ~(1 << StuntScene.PlayerLayer), QueryTriggerInteraction.Ignore) ? hit.point.Y : null;
    }

    private static void OnTheSurface(string what, Vector3 at)
    {
        // Half is measured from the park's centre, so a point must keep 5 m clear of the walls on
        // both axes.
        Assert.InRange(MathF.Abs(at.X), 0f, StuntPark.Half - 5f);
        Assert.InRange(MathF.Abs(at.Z), 0f, StuntPark.Half - 5f);
        var y = Surface(at);
        // A null surface fails the pattern, so a point over a hole fails like one 0.6 m or more
        // off its height.
        Assert.True(y is { } s && MathF.Abs(s - at.Y) < 0.6f, $"{what} at {at} stands on the ground it means (found {y})");
    }

    [Fact]
    public void Every_checkpoint_box_start_and_finish_stands_on_the_park_within_its_walls()
    {
        using var host = Park();
        // No frame is stepped in this test before the rays, so the colliders are brought up to
        // their transforms by hand.
        Physics.SyncTransforms();
        for (var i = 0; i < StuntCourses.Parkour.Length; i++)
        {
            var lane = Built.park.parkour[i];
            OnTheSurface($"parkour {i} start", lane.Start);
            OnTheSurface($"parkour {i} finish", lane.Finish);
            foreach (var c in lane.Checkpoints) OnTheSurface($"parkour {i} checkpoint", c);
            // Ties the built lane to its plan: a step marked as a checkpoint but not built, or the
            // reverse, changes one count only.
            Assert.Equal(StuntCourses.Parkour[i].Steps.Count(s => s.Checkpoint), lane.Checkpoints.Length);
        }
        foreach (var l in StuntCourses.TimeTrail)
        {
            // Plan points are flat: their Y is the world's Z, and the height is taken as 0, so
            // these courses must lie at ground level.
            OnTheSurface($"time trial {l.Index} start", new Vector3(l.Start.X, 0, l.Start.Y));
            foreach (var c in l.Checkpoints) OnTheSurface($"time trial {l.Index} checkpoint", new Vector3(c.X, 0, c.Y));
        }
        foreach (var l in StuntCourses.StreetX)
        {
            OnTheSurface($"street X {l.Index} start", new Vector3(l.Start.X, 0, l.Start.Y));
            foreach (var b in l.Yellow.Concat(l.Red)) OnTheSurface($"street X {l.Index} box", new Vector3(b.X, 0, b.Y));
            // A level can't ask for more boxes filled than it has yellow ones, nor for none.
            Assert.InRange(l.Fill, 1, l.Yellow.Length);
        }
    }

    [Fact]
    public void Time_trial_legs_cross_open_ground_and_each_level_asks_more()
    {
        using var host = Park();
        Physics.SyncTransforms();
        foreach (var l in StuntCourses.TimeTrail)
        {
            // Legs are tested 1 m above the ground, the first from the start and each later one
            // from the checkpoint before it.
            var from = new Vector3(l.Start.X, 1f, l.Start.Y);
            foreach (var c in l.Checkpoints)
            {
                var to = new Vector3(c.X, 1f, c.Y);
                // The ray is as long as the leg, so a wall behind the checkpoint doesn't count
                // against it.
                Assert.False(Physics.Raycast(from, Vector3.Normalize(to - from), out var hit, Vector3.Distance(from, to), ~(1 << StuntScene.PlayerLayer), QueryTriggerInteraction.Ignore),
                    $"time trial {l.Index}: the leg to {c} is clear");
                from = to;
            }
        }
        // Harder: more checkpoints, or as many in less time.
        for (var i = 1; i < StuntCourses.TimeTrail.Length; i++)
        {
            var (a, b) = (StuntCourses.TimeTrail[i - 1], StuntCourses.TimeTrail[i]);
            // Five checkpoints in 60 s may be followed by five in 60 s or less, or by six in any
            // time, but not by five in 61 s.
            Assert.True(b.Checkpoints.Length > a.Checkpoints.Length || (b.Checkpoints.Length == a.Checkpoints.Length && b.Seconds <= a.Seconds), $"time trial {i + 1}");
        }
        for (var i = 1; i < StuntCourses.StreetX.Length; i++) Assert.True(StuntCourses.StreetX[i].Fill > StuntCourses.StreetX[i - 1].Fill);
    }

    [Fact]
    public void The_park_is_at_least_600_metres_square_with_every_kind_of_obstacle()
    {
        using var host = Park();
        Assert.True(2 * StuntPark.Half >= 600f);
        foreach (var name in new[] { "mega_left", "megaLanding_right", "pipeLeft", "pipeRight", "gapRamp", "gapLanding", "beam", "kicker3", "tableTop2", "yard0_0", "wallNorth" })
            Assert.True(host.Find(name) != null, name);
        Assert.Equal(3, Built.park.traps.Count);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Fire"));
        Assert.Single(GameObject.FindGameObjectsWithTag("left"));
        Assert.Single(GameObject.FindGameObjectsWithTag("right"));
    }
}

public class StuntRampTests
{
    /// <summary>Sends the rickshaw at a ramp at a speed, full throttle with the nitro's top speed; where it ends up after.</summary>
    private static (bool flew, float up, int wheels, Vector3 at) Jump(Vector3 from, float kmh, float seconds)
    {
        using var host = Park();
        M.Place(from, Quaternion.Identity);
        M.NOS();
        var v = M.vehicleController!;
        v.externalController = true;
        // Starts at full speed, since the run-up is short: 60 km/h is 16.7 m/s along +Z, the way
        // the identity rotation faces.
        M.playerRigid!.velocity = new Vector3(0, 0, kmh / 3.6f);
        var flew = false;
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            // Full throttle below the wanted speed and none at or above it holds the rickshaw near
            // kmh up to the ramp.
            v.throttleInput = v.speed < kmh ? 1f : 0f;
            host.Step();
            // Stays true once set. Both conditions must hold in the same frame, so neither a small
            // hop on the flat nor standing on top of a ramp counts as a flight.
            flew |= !v.isGrounded && v.transform.position.Y > 2f;
        }
        // Three seconds of braking let it settle, so that the tilt and wheel contacts returned are
        // those at rest and not in mid-bounce.
        v.throttleInput = 0f;
        v.brakeInput = 1f;
        host.Run(3);
        return (flew, v.transform.up.Y, v.wheels.Count(w => w.grounded), v.transform.position);
    }

    [Theory]
    [InlineData(85f, 105f, 60f, 3f)]
    [InlineData(85f, 165f, 60f, 3f)]
    [InlineData(85f, 225f, 80f, 3f)]
    [InlineData(150f, 45f, 110f, 4.5f)]
    [InlineData(215f, 45f, 120f, 4.5f)]
    public void The_park_s_ramps_throw_the_rickshaw_and_it_lands_on_its_wheels(float x, float z, float kmh, float seconds)
    {
        // Set off 30 m before a kicker (2, 3 and 4.5 m high) or a mega ramp.
        var (flew, up, wheels, at) = Jump(new Vector3(x, 0.45f, z), kmh, seconds);
        Assert.True(flew, "it took off");
        // An up vector with Y over 0.95 leans less than about 18 degrees.
        Assert.True(up > 0.95f, $"upright after landing ({up}, at {at})");
        Assert.Equal(3, wheels);
    }
}
