using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>One wheel of a ray-cast vehicle: where it hangs, how big it is, what it does.</summary>
public sealed class VehicleWheel
{
    /// <summary>Top of the suspension travel, in the vehicle's local space.</summary>
    public Vector3 localPosition;
    public float radius = 0.3f;
    public bool steered;
    public bool driven;
    /// <summary>Optional model that is turned, spun and moved with the suspension.</summary>
    public Transform? model;

    // Run time, read by the game and the renderer.
    public bool grounded { get; internal set; }
    /// <summary>0 (fully out) to the rest length (fully in), in metres.</summary>
    public float compression { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    /// <summary>Sideways sliding speed in m/s: what makes skid marks and tyre noise.</summary>
    public float sideSlip { get; internal set; }
    /// <summary>Wheel spin angle in degrees.</summary>
    public float spinAngle { get; internal set; }
    internal float PrevCompression;
    internal float NormalLoad;
}

/// <summary>Finds the road under a wheel.</summary>
internal interface IWheelProbe
{
    bool Cast(Vector3 origin, Vector3 direction, float length, out float distance, out Vector3 normal);
}

/// <summary>The driver's demands for one step, already limited to their ranges.</summary>
internal struct VehicleDemand
{
    public float Throttle, Brake, Steer, Handbrake;
    public bool EngineRunning;
    public float MaxSpeedKmh, MaxReverseKmh;
}

/// <summary>
/// The ray-cast vehicle model shared by the vehicle controller and the bench's bare-world twin. Every wheel
/// is computed from one snapshot of the body's velocity, then all impulses are applied: a spring and damper
/// along the chassis' up axis, a side force that cancels sideways slip (less at the rear under the
/// handbrake), drive on the driven wheels, brakes, all held inside a friction circle. Side and drive forces
/// act partway up toward the centre of mass (<see cref="RollInfluence"/>), which keeps a tall, narrow
/// vehicle leaning in turns without tipping over.
/// </summary>
internal sealed class VehicleDynamics
{
    public VehicleWheel[] Wheels = Array.Empty<VehicleWheel>();
    public float Mass = 350f;
    public float RestLength = 0.3f;
    public float Spring = 12000f;
    public float Damper = 1100f;
    public float EngineForce = 1500f;
    public float BrakeForce = 5000f;
    public float Grip = 1.0f;
    public float RearGripUnderHandbrake = 0.35f;
    public float RollInfluence = 0.7f;
    public float AntiRoll = 4000f;
    public float MaxSteerAngle = 35f;
    public float HighSpeedSteerAngle = 10f;
    public float SteerSpeed = 160f;
    public float RollingResistance = 0.015f;
    /// <summary>Whether a parked vehicle may be put to sleep.</summary>
    public bool AllowSleep = true;

    public float SteerAngle;
    public float SpeedKmh;
    public float ForwardSpeed;
    public int GroundedCount;

    private Vector3[] _impulse = Array.Empty<Vector3>();
    private float _stillTime;
    private Vector3[] _at = Array.Empty<Vector3>();

    /// <summary>Sideways acceleration, m/s², that full lock may ask for at speed; 0 leaves the lock to the speed curve alone.</summary>
    public float SteerGripLimit;

    /// <summary>The steering lock at a speed: from the full lock at rest toward the high-speed lock, and no more than the grip limit allows.</summary>
    public float LockAngle(float speedKmh, float maxSpeedKmh)
    {
        var frac = maxSpeedKmh > 1f ? MathX.Clamp01(speedKmh / maxSpeedKmh) : 0f;
        var lockAngle = MathX.LerpUnclamped(MaxSteerAngle, HighSpeedSteerAngle, frac);
        if (SteerGripLimit <= 0f || speedKmh < 10f) return lockAngle;
        var v = speedKmh / 3.6f;
        var grip = MathF.Atan(WheelBase() * SteerGripLimit / (v * v)) * MathX.Rad2Deg;
        return MathF.Min(lockAngle, MathF.Max(0.3f, grip));
    }

    private float WheelBase()
    {
        var front = float.MinValue;
        var back = float.MaxValue;
        foreach (var w in Wheels)
        {
            front = MathF.Max(front, w.localPosition.Z);
            back = MathF.Min(back, w.localPosition.Z);
        }
        return front > back ? front - back : 1f;
    }

    public void Step(RigidBody body, float dt, in VehicleDemand d, IWheelProbe probe)
    {
        var n = Wheels.Length;
        if (_impulse.Length != n) { _impulse = new Vector3[n]; _at = new Vector3[n]; }
        // A parked vehicle with nobody at the controls may fall asleep like any resting body.
        var parked = d.Throttle <= 0.01f && d.Brake <= 0.01f && MathF.Abs(d.Steer - (SteerAngle / MathF.Max(1f, MaxSteerAngle))) < 0.02f;
        if (!body.IsActive && parked) return;
        var pos = V(body.Position);
        var rot = Q(body.Orientation);
        var vel = V(body.Velocity);
        var ang = V(body.AngularVelocity);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        SpeedKmh = vel.Length() * 3.6f;
        ForwardSpeed = Vector3.Dot(vel, fwd);

        // Steering: less lock at speed, and the wheel turns at a limited rate.
        var speedFrac = d.MaxSpeedKmh > 1f ? MathX.Clamp01(SpeedKmh / d.MaxSpeedKmh) : 0f;
        var lockAngle = LockAngle(SpeedKmh, d.MaxSpeedKmh);
        SteerAngle = MathX.MoveTowards(SteerAngle, d.Steer * lockAngle, SteerSpeed * dt);

        var driven = 0;
        foreach (var w in Wheels) if (w.driven) driven++;
        var share = Mass / Math.Max(1, n);

        // Drive: full force at rest, fading near the top speed; cut above it, with engine braking back down.
        var drive = 0f;
        var limiter = 0f;
        if (d.EngineRunning)
        {
            if (d.Throttle > 0.01f && SpeedKmh < d.MaxSpeedKmh)
                drive = d.Throttle * EngineForce * (1f - 0.6f * speedFrac * speedFrac);
            else if (d.Brake > 0.1f && d.Throttle <= 0.01f && ForwardSpeed < 0.5f && SpeedKmh < d.MaxReverseKmh)
                drive = -d.Brake * EngineForce * 0.6f;
            if (SpeedKmh > d.MaxSpeedKmh + 1f) limiter = MathF.Min(1f, (SpeedKmh - d.MaxSpeedKmh) / 10f) * BrakeForce * 0.5f;
        }
        var braking = d.Brake > 0.01f && ForwardSpeed > 0.5f ? d.Brake : 0f;
        // Throttle while rolling backward brakes first.
        if (d.Throttle > 0.01f && ForwardSpeed < -0.5f) braking = MathF.Max(braking, d.Throttle);

        GroundedCount = 0;
        for (var i = 0; i < n; i++)
        {
            var w = Wheels[i];
            _impulse[i] = Vector3.Zero;
            var attach = pos + Vector3.Transform(w.localPosition, rot);
            var reach = RestLength + w.radius;
            w.PrevCompression = w.compression;
            if (!probe.Cast(attach, -up, reach, out var dist, out var normal))
            {
                w.grounded = false;
                w.compression = 0f;
                w.NormalLoad = 0f;
                w.sideSlip = 0f;
                w.contactPoint = attach - up * reach;
                continue;
            }
            GroundedCount++;
            w.grounded = true;
            var comp = MathX.Clamp(reach - dist, 0f, RestLength);
            w.compression = comp;
            var compVel = (comp - w.PrevCompression) / dt;
            var load = MathF.Max(0f, Spring * comp + Damper * compVel);
            // A wheel that bottoms out takes the whole impact.
            if (reach - dist > RestLength) load += (reach - dist - RestLength) * Spring * 4f;
            w.NormalLoad = load;
            var contact = attach - up * dist;
            w.contactPoint = contact;
            if (normal.LengthSquared() < 0.5f) normal = up;

            var heading = w.steered ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad)) : fwd;
            var f = heading - normal * Vector3.Dot(heading, normal);
            f = f.LengthSquared() < 1e-8f ? fwd : Vector3.Normalize(f);
            var r = Vector3.Cross(normal, f);
            var pv = vel + Vector3.Cross(ang, contact - pos);
            var vLong = Vector3.Dot(pv, f);
            var vLat = Vector3.Dot(pv, r);

            var rear = !w.steered;
            var handbrake = rear ? d.Handbrake : 0f;
            // A locked wheel slides: a little less grip along it, much less across it.
            var maxF = Grip * load * MathX.LerpUnclamped(1f, 0.8f, handbrake);
            var maxLat = Grip * load * MathX.LerpUnclamped(1f, RearGripUnderHandbrake, handbrake);

            var fLat = MathX.Clamp(-vLat * share / dt * 0.8f, -maxLat, maxLat);
            var fLong = 0f;
            if (w.driven && driven > 0) fLong += drive / driven;
            var stopForce = MathF.Abs(vLong) * share / dt;
            var brake = braking * BrakeForce / n + limiter / n;
            if (handbrake > 0.01f) brake += handbrake * BrakeForce * 0.6f;
            var idle = MathF.Abs(drive) < 1e-3f && braking <= 0f;
            if (idle) brake += RollingResistance * load + (MathF.Abs(vLong) < 0.4f ? stopForce : 0f);
            if (brake > 0f) fLong -= MathF.Sign(vLong) * MathF.Min(brake, stopForce);

            var fl = new Vector2(fLong, fLat);
            var len = fl.Length();
            if (len > maxF && len > 1e-6f) fl *= maxF / len;
            w.sideSlip = MathF.Abs(vLat) > 0.5f && MathF.Abs(-vLat * share / dt * 0.8f) > MathF.Min(maxF, maxLat) ? MathF.Abs(vLat) : 0f;
            w.spinAngle = MathX.Wrap360(w.spinAngle + vLong / MathF.Max(0.05f, w.radius) * MathX.Rad2Deg * dt);

            _impulse[i] = (up * load + f * fl.X + r * fl.Y) * dt;
            // Tyre forces act partway up toward the centre of mass.
            var lift = Vector3.Dot(pos - contact, up) * RollInfluence;
            _at[i] = contact + up * lift;
        }

        // Anti-roll: wheels sharing an axle resist leaning apart.
        if (AntiRoll > 0f)
        {
            for (var i = 0; i < n; i++)
                for (var j = i + 1; j < n; j++)
                {
                    var a = Wheels[i];
                    var b = Wheels[j];
                    if (MathF.Abs(a.localPosition.Z - b.localPosition.Z) > 0.05f || !(a.grounded || b.grounded)) continue;
                    var force = (a.compression - b.compression) * AntiRoll;
                    if (a.grounded) _impulse[i] += up * (force * dt);
                    if (b.grounded) _impulse[j] -= up * (force * dt);
                }
        }

        // The wheels push every step, which the solver would never let sleep: a vehicle parked still for a
        // second is put to sleep here, and anything that touches it or a driver's input wakes it.
        var still = parked && SpeedKmh < 0.2f && ang.LengthSquared() < 0.0025f && GroundedCount == n;
        _stillTime = still ? _stillTime + dt : 0f;
        if (_stillTime > 1f && AllowSleep && body.Island is { } island && body.World is { } world)
        {
            _stillTime = 0f;
            world.ForceSleepIsland(island);
            return;
        }
        var wake = !parked || SpeedKmh > 1f || vel.Y * vel.Y > 0.01f;
        for (var i = 0; i < n; i++)
        {
            if (_impulse[i] == Vector3.Zero) continue;
            var imp = J(_impulse[i]);
            var at = J(_at[i]);
            body.ApplyImpulse(imp, at, wake);
        }
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    private static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
