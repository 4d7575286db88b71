/*
 * Exercises a whole vehicle in a simulated world: suspension, drive, steering, braking, sound,
 * player input, sleeping, skid marks, chase camera and hill climbing. A test builds its scene
 * inside the World callback, lets the vehicle settle, sets inputs on the controller and steps time
 * with Run before reading the result. Inputs stay set until changed, so later steps of a test
 * often rely on a throttle given earlier. Forward is +Z for a vehicle placed without rotation,
 * speeds are in km/h, and limits are ranges because the outcome comes from physics, except where
 * two identical drives are compared exactly.
 */
using System.Numerics;
using Rickshaw.Platform;
using Rickshaw.Tests.Platform.Physics;
using Xunit;
using Xunit.Abstractions;

namespace Rickshaw.Tests.Platform.Vehicles;

public class VehicleTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sets externalController by default so that throttle, brake and steer written by a test stay
    /// in force. The player input test passes false, because there the vehicle has to read axes,
    /// pedals and keys itself.
    /// </summary>
    private static VehicleController Rickshaw(bool byCode = true)
    {
        var v = VehiclePresets.Rickshaw("rickshaw", new Vector3(0, 0.8f, 0));
        v.externalController = byCode;
        return v;
    }

    /// <summary>
    /// A signed angle makes a left turn negative, so a small drift to the left reads as about -1
    /// and not 359, and the range checks around zero work.
    /// </summary>
    private static float Yaw(VehicleController v) => MathX.WrapSigned(v.transform.eulerAngles.Y);
    /// <summary>
    /// The Y part of the up vector is the cosine of the tilt: 1 is level, 0.98 is about 11 degrees
    /// and 0.85 about 32 degrees.
    /// </summary>
    private static float Uprightness(VehicleController v) => v.transform.up.Y;

    [Fact]
    public void The_rickshaw_settles_on_its_wheels_at_rest()
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        w.Run(3);
        var y = v.transform.position.Y;
        w.Run(1);
        output.WriteLine($"y={v.transform.position.Y} speed={v.speed} grounded={v.wheels.Count(x => x.grounded)} comp={string.Join(",", v.wheels.Select(x => x.compression))}");
        Assert.All(v.wheels, wh => Assert.True(wh.grounded));
        // Compares with the height one second earlier to two decimals, so a vehicle still sinking
        // or bouncing fails even if its height lies in the allowed range.
        Assert.Equal(y, v.transform.position.Y, 2);
        Assert.InRange(v.transform.position.Y, 0.25f, 0.6f);
        Assert.True(v.speed < 0.3f);
        Assert.True(Uprightness(v) > 0.995f);
        // The spring must be pressed in somewhat, which shows that it carries weight, yet not by
        // more than 0.25.
        Assert.InRange(v.wheels[0].compression, 0.03f, 0.25f);
    }

    [Fact]
    public void Full_throttle_drives_straight_ahead_and_upright()
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(6);
        var p = v.transform.position;
        output.WriteLine($"p={p} speed={v.speed} yaw={Yaw(v)}");
        Assert.True(p.Z > 40f);
        Assert.InRange(p.X, -0.5f, 0.5f);
        Assert.InRange(Yaw(v), -1f, 1f);
        Assert.True(Uprightness(v) > 0.98f);
        Assert.True(v.forwardSpeed > 40f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Positive_steer_turns_right_and_negative_left_without_tipping(float steer)
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(3);
        // Steering begins after three seconds of driving, so the turn is made at speed, where
        // tipping over is most likely.
        v.steerInput = steer;
        var minUp = 1f;
        // Keeps the worst lean of the whole two seconds, since a vehicle that tips and recovers
        // would pass a check made only at the end.
        for (var i = 0; i < 120; i++) { w.Run(1.0 / 60); minUp = MathF.Min(minUp, Uprightness(v)); }
        output.WriteLine($"yaw={Yaw(v)} pos={v.transform.position} speed={v.speed} minUp={minUp}");
        // Multiplying by the steer sign lets one check serve both cases: a yaw of -35 with steer
        // -1 gives 35.
        Assert.True(Yaw(v) * steer > 30f);
        Assert.True(v.transform.position.X * steer > 2f);
        Assert.True(minUp > 0.85f, $"leaned to {minUp}");
    }

    [Theory]
    [InlineData(40f, 30)]
    [InlineData(70f, 20)]
    public void It_respects_its_top_speed(float top, int seconds)
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(2000); v = Rickshaw(); });
        v.maxspeed = top;
        w.Run(1);
        v.throttleInput = 1f;
        var max = 0f;
        for (var i = 0; i < seconds * 10; i++) { w.Run(0.1); max = MathF.Max(max, v.speed); }
        output.WriteLine($"max={max} now={v.speed}");
        // The lower bound proves that the vehicle nearly reaches its limit and the upper one that
        // it hardly overshoots: for 40 the peak must lie between 34 and 41.5.
        Assert.InRange(max, top - 6f, top + 1.5f);
    }

    [Fact]
    public void Lowering_the_top_speed_brings_a_fast_vehicle_down_to_it()
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(2000); v = Rickshaw(); });
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(12);
        Assert.True(v.speed > 60f);
        // The throttle is still fully open, so the drop in speed comes from the new limit and not
        // from coasting.
        v.maxspeed = 40f;
        w.Run(5);
        Assert.InRange(v.speed, 33f, 41.5f);
    }

    [Fact]
    public void The_handbrake_stops_it()
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(5);
        Assert.True(v.speed > 40f);
        // The throttle is released first so that the handbrake does not have to work against the
        // engine.
        v.throttleInput = 0f;
        v.handbrakeInput = 1f;
        w.Run(6);
        output.WriteLine($"speed={v.speed}");
        Assert.True(v.speed < 0.5f);
        Assert.True(Uprightness(v) > 0.98f);
    }

    [Fact]
    public void With_the_engine_off_it_neither_drives_nor_idles()
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        w.Run(1);
        // The throttle stays at 1 through the next checks: with the engine off it moves nothing,
        // and switching the engine on is enough to drive away.
        v.engineRunning = false;
        v.throttleInput = 1f;
        w.Run(3);
        Assert.True(v.speed < 0.3f);
        Assert.Equal(0f, v.engineAudio!.volume);
        v.engineRunning = true;
        w.Run(2);
        Assert.True(v.speed > 10f);
        Assert.True(v.engineAudio!.volume > 0f);
        // The engine is still running here, so silence can come only from the sound switch.
        v.useSounds = false;
        w.Run(0.1);
        Assert.Equal(0f, v.engineAudio!.volume);
    }

    [Fact]
    public void Holding_the_brake_at_a_stop_reverses_slowly()
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        w.Run(1);
        v.brakeInput = 1f;
        w.Run(6);
        Assert.True(v.transform.position.Z < -5f);
        // The position shows the direction, while speed stays positive in reverse, so it is
        // compared with maxReverseSpeed directly, with 1 km/h to spare.
        Assert.InRange(v.speed, 5f, v.maxReverseSpeed + 1f);
    }

    [Fact]
    public void At_top_speed_it_does_not_pass_through_a_thin_wall()
    {
        VehicleController v = null!;
        using var w = new World(() =>
        {
            World.Ground(2000);
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(0, 2, 120);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(20, 4, 0.2f));
            v = VehiclePresets.Car("car", new Vector3(0, 0.8f, 0));
        });
        v.maxspeed = 110f;
        // The raised force lets the car get above 100 km/h within the 120 m before the wall. At
        // 110 km/h it covers about 0.5 m in 1/60 s, more than the wall's 0.2 m.
        v.engineForce = 20000f;
        w.Run(1);
        v.throttleInput = 1f;
        var max = 0f;
        for (var i = 0; i < 100; i++)
        {
            w.Run(0.1);
            max = MathF.Max(max, v.speed);
            // Checked after each tenth of a second and not once at the end, so the failure message
            // gives the place and speed at which the car got through.
            Assert.True(v.transform.position.Z < 120f, $"through the wall at {v.transform.position} ({v.speed} km/h)");
        }
        output.WriteLine($"max={max}");
        // Without this the test would also pass for a car that never came near its top speed.
        Assert.True(max > 100f);
        Assert.False(float.IsNaN(v.transform.position.X));
    }

    [Fact]
    public void The_players_vehicle_reads_axes_pedals_space_and_only_interactable_steering_buttons()
    {
        VehicleController v = null!;
        VehiclePedal gas = null!;
        Button left = null!;
        using var w = new World(() =>
        {
            World.Ground();
            v = Rickshaw(byCode: false);
            var g = new GameObject("Gas");
            g.AddComponent<PointerArea>();
            gas = g.AddComponent<VehiclePedal>();
            v.gasPedal = gas;
            var l = new GameObject("Left");
            left = l.AddComponent<Button>();
            l.AddComponent<PointerArea>();
            v.steerLeftButton = left;
        });
        var input = w.Engine.Input;
        // Input is read while the world runs, so each change below is followed by a short Run
        // before the controller is checked.
        w.Run(0.5);
        input.SetAxis("Vertical", 0.6f);
        w.Run(0.1);
        Assert.Equal(0.6f, v.throttleInput, 3);
        // The axis goes back to zero first, so the full throttle that follows can come only from
        // the pedal.
        input.SetAxis("Vertical", 0f);
        gas.GetComponent<PointerArea>()!.PointerDown(Vector2.Zero);
        w.Run(0.1);
        Assert.True(gas.pressed);
        Assert.Equal(1f, v.throttleInput);
        gas.GetComponent<PointerArea>()!.PointerUp();
        gas.pressed = true; // held by code (cruise)
        w.Run(0.1);
        Assert.Equal(1f, v.throttleInput);
        gas.pressed = false;
        left.GetComponent<PointerArea>()!.PointerDown(Vector2.Zero);
        w.Run(0.1);
        Assert.Equal(-1f, v.steerInput);
        // The pointer is still down on the button, yet steering returns to 0, because a button
        // that is not interactable is ignored.
        left.interactable = false;
        w.Run(0.1);
        Assert.Equal(0f, v.steerInput);
        v.steeringMode = MobileSteering.Tilt;
        // A sideways tilt of 0.4 gives a steer of 0.6, so tilt is scaled up by 1.5 in this range.
        input.acceleration = new Vector3(0.4f, 0, 0);
        w.Run(0.1);
        Assert.Equal(0.6f, v.steerInput, 3);
        input.SetKey(Key.Space, true);
        w.Run(0.1);
        Assert.Equal(1f, v.handbrakeInput);
        // While the engine runs, the handbrake follows the key and drops back to 0 on release; the
        // last step shows that a value set by code outlives this once the engine is off.
        input.SetKey(Key.Space, false);
        w.Run(0.1);
        Assert.Equal(0f, v.handbrakeInput);
        // A handbrake set by code holds while the engine is off.
        v.engineRunning = false;
        v.handbrakeInput = 1f;
        w.Run(0.5);
        Assert.Equal(1f, v.handbrakeInput);
    }

    [Fact]
    public void The_same_inputs_give_the_same_positions_twice()
    {
        // Each call builds and disposes a world of its own, so nothing carries over from the first
        // drive. Crates stand across the road, so contacts can take part in the result as well as
        // the wheels.
        static (Vector3, Quaternion) Drive()
        {
            VehicleController v = null!;
            using var w = new World(() =>
            {
                World.Ground();
                for (var i = 0; i < 5; i++) World.Box("crate" + i, new Vector3(i * 1.5f - 3f, 0.5f, 25f), Vector3.One, mass: 20);
                v = Rickshaw();
            });
            w.Run(1);
            v.throttleInput = 1f;
            w.Run(2);
            v.steerInput = 0.3f;
            w.Run(2);
            v.steerInput = -0.5f;
            v.handbrakeInput = 0.5f;
            w.Run(2);
            return (v.transform.position, v.transform.rotation);
        }
        var a = Drive();
        var b = Drive();
        // Compared without tolerance: the same steps and inputs must give the same bits, so
        // anything that depends on real time or on varying order would show here.
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal(a.Item2, b.Item2);
    }

    [Fact]
    public void The_chase_camera_follows_behind_and_the_close_view_sits_at_the_vehicle()
    {
        VehicleController v = null!;
        VehicleCamera rig = null!;
        using var w = new World(() =>
        {
            World.Ground();
            v = Rickshaw();
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            rig = cam.AddComponent<VehicleCamera>(r => { r.target = v; r.chaseDistance = 6; r.chaseHeight = 2; });
        });
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(3);
        var cam = rig.transform.position;
        var car = v.transform.position;
        // The distance may differ a little from the set 6 m because the camera is following a
        // vehicle that is speeding up.
        Assert.InRange(car.Z - cam.Z, 5f, 6.5f);
        Assert.InRange(cam.Y - car.Y, 1.8f, 2.2f);
        Assert.True(rig.cam!.fieldOfView > rig.minimumFOV);
        // Mode 2 is the close view, and 0.05 seconds is all it gets, so the camera must change
        // place at once.
        rig.cameraMode = 2;
        w.Run(0.05);
        Assert.True(Vector3.Distance(rig.transform.position, v.transform.position) < 1.5f);
    }

    [Theory]
    [InlineData(false, true)]   // a wall behind: the view stands in front of it
    [InlineData(true, false)]   // a moving body behind (traffic) does not pull the view in
    public void The_chase_camera_keeps_in_front_of_a_wall_behind_the_vehicle_and_eases_back_once_it_is_gone(bool moving, bool pulled)
    {
        VehicleController v = null!;
        VehicleCamera rig = null!;
        GameObject wall = null!;
        using var w = new World(() =>
        {
            World.Ground();
            v = Rickshaw();
            // Its face 3 m behind the vehicle, well inside the 6 m chase distance.
            wall = World.Box("wall", new Vector3(0, 3, -4), new Vector3(20, 6, 2), mass: 500, body: moving);
            // A kinematic body is not moved by forces, so the wall stays in place while still
            // counting as a body and not as fixed scenery.
            if (moving) wall.GetComponent<Rigidbody>()!.isKinematic = true;
            var cam = new GameObject("cam");
            cam.AddComponent<Camera>();
            rig = cam.AddComponent<VehicleCamera>(r => { r.target = v; r.chaseDistance = 6; r.chaseHeight = 2; });
        });
        w.Run(1);
        var car = v.transform.position;
        var behind = car.Z - rig.transform.position.Z;
        if (pulled)
        {
            // The wall's face is 3 m behind the start point, so the view must stand at least
            // WallMargin in front of it, with 5 cm allowed for settling.
            Assert.InRange(behind, 0.5f, 3f - VehicleCamera.WallMargin + 0.05f);
            // The full global name is needed because in this class Rickshaw is also a method and
            // Physics also a test namespace. The ray ends at the car, so a hit means something
            // blocks the view.
            Assert.False(global::Rickshaw.Platform.Physics.Raycast(v.Rigid, rig.transform.position, car - rig.transform.position, out _,
                Vector3.Distance(car, rig.transform.position)), "the view sees the vehicle");
        }
        else Assert.InRange(behind, 5.5f, 6.1f);

        EngineObject.Destroy(wall);
        w.Run(0.1);
        // Applies to the pulled case alone; for the moving body the second half of the condition
        // is already true.
        Assert.True(car.Z - rig.transform.position.Z < 6f || !pulled, "it eases out, not snaps");
        w.Run(2);
        Assert.InRange(v.transform.position.Z - rig.transform.position.Z, 5.5f, 6.1f);
    }

    [Fact]
    public void A_parked_computer_car_falls_asleep_and_wakes_when_driven_while_the_players_vehicle_stays_awake()
    {
        VehicleController car = null!, player = null!;
        using var w = new World(() =>
        {
            World.Ground();
            car = VehiclePresets.Car("car", new Vector3(0, 0.8f, 0));
            player = VehiclePresets.Rickshaw("player", new Vector3(10, 0.8f, 0));
        });
        w.Run(5);
        Assert.True(car.Rigid.IsSleeping());
        Assert.False(player.Rigid.IsSleeping());
        // Setting an input has to wake the body, since a sleeping one would otherwise stay where
        // it is with its throttle open.
        car.throttleInput = 1f;
        w.Run(1);
        Assert.False(car.Rigid.IsSleeping());
        Assert.True(car.speed > 5f);
    }

    [Fact]
    public void Placed_at_a_drop_point_with_its_horizontal_position_frozen_it_stays_put_until_released()
    {
        VehicleController v = null!;
        using var w = new World(() =>
        {
            World.Ground();
            var drop = new GameObject("dropPoint") { tag = "drop" };
            drop.transform.SetPositionAndRotation(new Vector3(40, 0.6f, -30), MathX.Euler(0, 90, 0));
            v = Rickshaw();
        });
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(3);
        var drop = GameObject.FindWithTag("drop")!.transform;
        v.transform.SetPositionAndRotation(drop.position, drop.rotation);
        // Height is left free, so the vehicle can still drop from 0.6 m and come to rest on its
        // wheels while X and Z are held.
        v.Rigid.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        // The throttle from the drive before is still at 1, so the engine has to be off while the
        // vehicle is held. It is also why the vehicle leaves without new input after the release.
        v.engineRunning = false;
        w.Run(3);
        var p = v.transform.position;
        Assert.Equal(40f, p.X, 2);
        Assert.Equal(-30f, p.Z, 2);
        Assert.Equal(90f, v.transform.eulerAngles.Y, 0);
        Assert.True(v.wheels.All(x => x.grounded));
        v.Rigid.constraints = RigidbodyConstraints.None;
        v.engineRunning = true;
        w.Run(2);
        Assert.True(v.transform.position.X > 45f); // drives off along its new heading (+X)
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handbrake_turn_lays_skid_marks_only_when_they_are_on(bool on)
    {
        VehicleController v = null!;
        using var w = new World(() => { World.Ground(); v = Rickshaw(); });
        v.skidMarks = on;
        w.Run(1);
        v.throttleInput = 1f;
        w.Run(5);
        v.steerInput = 1f;
        v.handbrakeInput = 1f;
        w.Run(1.5);
        // Both cases make the same turn, so the one with marks on proves that the turn is hard
        // enough to leave some.
        Assert.Equal(on, v.skidTrail.Count > 0);
    }

    /// <summary>A level run-up, a hill of <paramref name="crest"/> metres rising and falling over <paramref name="half"/> metres each way, a level run-out.</summary>
    private static float Hill(float z, float crest, float half)
    {
        const float start = 30f;
        if (z <= start || z >= start + 2 * half) return 0f;
        // Half a cosine wave up and half down, so the slope is zero at the foot, the crest and the
        // end and the road has no kinks. With crest 4 and half 60, z = 60 gives 2 m and z = 90 the
        // full 4 m.
        return crest * (1 - MathF.Cos(MathF.PI * (z - start) / half)) / 2;
    }

    [Theory]
    [InlineData(4f, 60f, 0f)]   // 10.5 % at the steepest
    [InlineData(5.5f, 60f, 0f)] // 14.4 %
    [InlineData(5.5f, 60f, 1f)]
    public void The_rickshaw_climbs_a_hill_at_a_fair_speed_and_keeps_its_wheels_down_over_the_crest(float crest, float half, float fullThrottle)
    {
        VehicleController v = null!;
        using var w = new World(() =>
        {
            World.Ground(2000);
            var hill = new GameObject("hill");
            hill.AddComponent<MeshCollider>(c => c.sharedMesh = Physics.MeshColliderTests.Strip(-10, 250, 10, z => Hill(z, crest, half), 2f));
            v = VehiclePresets.Rickshaw("rickshaw", new Vector3(0, 0.8f, 0));
            v.externalController = true;
        });
        w.Run(1);
        // Holding 45 km/h like a careful driver, or flat out.
        var minClimbing = float.MaxValue;
        var maxAirborne = 0;
        var airborne = 0;
        var crestSpeed = 0f;
        var lowest = float.MaxValue;
        // Ends at 240 m, well past the hill's end at 150 m, or after 30 seconds; a vehicle that
        // gets stuck leaves by the time limit and fails the position check.
        for (var i = 0; i < 60 * 30 && v.transform.position.Z < 240f; i++)
        {
            // The careful driver gives 0.3 at 45 km/h, full throttle at 39.4 and below, and none
            // from 47.4 up.
            v.throttleInput = fullThrottle > 0 ? 1f : MathX.Clamp01((45f - v.speed) / 8f + 0.3f);
            w.Run(1.0 / 60);
            var p = v.transform.position;
            // Skips the first 30 percent of the rise, where the slope is still gentle: with half =
            // 60 the climb is measured from 48 to 90 m.
            var onHill = p.Z > 30 + half * 0.3f && p.Z < 30 + half;
            if (onHill) minClimbing = MathF.Min(minClimbing, v.speed);
            if (MathF.Abs(p.Z - (30 + half)) < 1.5f) crestSpeed = v.speed;
            // Counts frames in a row with no wheel down and starts again at the first touch, so
            // short hops do not add up.
            airborne = v.wheels.Any(x => x.grounded) ? 0 : airborne + 1;
            maxAirborne = Math.Max(maxAirborne, airborne);
            // Height above the road directly below, not above zero, so sinking into the slope
            // shows on the hill as well as on the flat.
            lowest = MathF.Min(lowest, p.Y - Hill(p.Z, crest, half));
        }
        output.WriteLine($"crest {crest} m over {half} m: steepest {crest * MathF.PI / (2 * half) * 100:F1} %, slowest on the climb {minClimbing:F1} km/h, at the crest {crestSpeed:F1} km/h, longest flight {maxAirborne} frames, lowest ride {lowest:F2} m");
        Assert.True(v.transform.position.Z >= 240f, $"stopped at {v.transform.position}");
        Assert.True(minClimbing > (fullThrottle > 0 ? 50f : 38f), $"slowed to {minClimbing} km/h on the climb");
        Assert.True(maxAirborne <= 2, $"all three wheels left the road for {maxAirborne} frames");
        Assert.True(lowest > 0.15f, $"the body sank to {lowest} m over the road");
        Assert.True(Uprightness(v) > 0.98f);
    }
}
