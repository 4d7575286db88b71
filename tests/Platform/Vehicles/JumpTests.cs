/*
 * Sends a rickshaw at an obstacle at a set speed and checks how it ends up. Both tests let it
 * settle for half a second, then write its velocity directly, which saves a long run-up, and hold
 * the throttle while stepping frame by frame. One uses a tilted slab from Kicker and expects a
 * flight and an upright landing; the other uses a thin wall and expects the vehicle to stay in
 * front of it.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Tests.Platform.Physics;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Platform.Vehicles;

public class JumpTests(ITestOutputHelper output)
{
    /// <summary>A kicker: a slab tilted up by <paramref name="degrees"/>, its front edge at ground level at z.</summary>
    private static void Kicker(float z, float length, float degrees, float width = 6f)
    {
        var a = degrees * MathX.Deg2Rad;
        var go = new GameObject("kicker");
        const float thick = 0.6f;
        // Centre of a slab whose top face runs from (z, 0) up to (z + L cos a, L sin a).
        var topMid = new Vector3(0, length * 0.5f * MathF.Sin(a), z + length * 0.5f * MathF.Cos(a));
        // Points at right angles into the slab for half its thickness, so that moving the centre
        // along it puts the top face, not the middle, on the ramp line. With 12 degrees and a
        // length of 8 the lip is about 7.8 m on and 1.7 m up.
        var down = new Vector3(0, -MathF.Cos(a), MathF.Sin(a)) * (thick * 0.5f);
        go.transform.position = topMid + down;
        go.transform.rotation = MathX.Euler(-degrees, 0, 0);
        go.AddComponent<BoxCollider>(c => c.size = new Vector3(width, thick, length));
    }

    [Theory]
    [InlineData(60f, 12f, 8f)]
    [InlineData(60f, 18f, 10f)]
    [InlineData(90f, 15f, 10f)]
    [InlineData(130f, 12f, 10f)]
    public void A_rickshaw_flies_off_a_kicker_and_lands_on_its_wheels(float kmh, float degrees, float length)
    {
        VehicleController v = null!;
        using var w = new World(() =>
        {
            World.Ground(800f);
            Kicker(40f, length, degrees);
            v = VehiclePresets.Rickshaw("rickshaw", new Vector3(0, 0.6f, 0));
            v.externalController = true;
            v.maxspeed = kmh;
        });
        w.Run(0.5);
        v.rigid.velocity = new Vector3(0, 0, kmh / 3.6f);
        var airborne = false;
        var maxHeight = 0f;
        for (var f = 0; f < 60 * 8; f++)
        {
            v.throttleInput = 1f;
            w.Run(1.0 / 60);
            var p = v.transform.position;
            // The lip lies at 40 + length × cos a, slightly nearer than this mark, so wheels
            // lifting while still on the ramp do not count.
            if (p.Z > 40f + length && !v.isGrounded) airborne = true;
            maxHeight = MathF.Max(maxHeight, p.Y);
        }
        v.throttleInput = 0f;
        w.Run(2);
        var up = v.transform.up.Y;
        output.WriteLine($"kmh={kmh} deg={degrees} z={v.transform.position.Z} maxY={maxHeight} up={up} grounded={v.wheels.Count(x => x.grounded)}");
        Assert.True(airborne, "it left the ground");
        Assert.True(up > 0.95f, $"upright after landing ({up})");
        Assert.All(v.wheels, x => Assert.True(x.grounded));
    }

    [Theory]
    [InlineData(150f, 0.2f)]
    [InlineData(250f, 0.1f)]
    public void A_thin_wall_stops_the_rickshaw_at_top_speed(float kmh, float thickness)
    {
        VehicleController v = null!;
        using var w = new World(() =>
        {
            World.Ground(800f);
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(0, 1.5f, 30f);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(8f, 3f, thickness));
            v = VehiclePresets.Rickshaw("rickshaw", new Vector3(0, 0.6f, 0));
            v.externalController = true;
            v.maxspeed = kmh;
        });
        w.Run(0.5);
        // 250 km/h is about 69 m/s, or 1.2 m in one frame, far more than the 0.1 m wall, so a body
        // moved in plain frame-sized jumps could land beyond it.
        v.rigid.velocity = new Vector3(0, 0, kmh / 3.6f);
        for (var f = 0; f < 120; f++) { v.throttleInput = 1f; w.Run(1.0 / 60); }
        output.WriteLine($"z={v.transform.position.Z}");
        Assert.True(v.transform.position.Z < 30f, $"stopped before the wall ({v.transform.position.Z})");
    }
}
