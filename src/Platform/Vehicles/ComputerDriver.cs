using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Drives the vehicle controller on its object along a path of points at a target speed, slowing for the
/// turns ahead. <see cref="Stop"/> switches the engine off and pulls the handbrake; <see cref="Resume"/>
/// drives on. A path that does not loop ends with a stop at its last point.
/// </summary>
public sealed class ComputerDriver : Behaviour
{
    public Vector3[] path = Array.Empty<Vector3>();
    /// <summary>Points given as scene objects instead (used when <see cref="path"/> is empty).</summary>
    public Transform[]? waypoints;
    public bool loop = true;
    /// <summary>Cruising speed in km/h (the vehicle's top speed still applies).</summary>
    public float targetSpeed = 50f;
    /// <summary>Speed kept through a right-angle turn, as a fraction of the target.</summary>
    public float cornerSpeedFactor = 0.35f;
    /// <summary>A point counts as passed within this distance.</summary>
    public float reachRadius = 4f;
    /// <summary>Seconds of travel ahead at which turns are read.</summary>
    public float lookAheadTime = 1.6f;

    public int currentIndex { get; private set; }
    public bool stopped { get; private set; }
    public bool finished { get; private set; }

    private VehicleController? _vehicle;

    public VehicleController? vehicle => _vehicle;

    public override void Awake()
    {
        _vehicle = GetComponent<VehicleController>();
        if (_vehicle != null)
        {
            _vehicle!.externalController = true;
            _vehicle.canControl = false;
        }
    }

    public int PointCount => path.Length > 0 ? path.Length : waypoints?.Length ?? 0;

    public Vector3 Point(int i)
    {
        if (path.Length > 0) return path[i];
        var t = waypoints![i];
        return t != null ? t.position : Vector3.Zero;
    }

    public void Stop()
    {
        stopped = true;
        if (_vehicle == null) return;
        _vehicle!.engineRunning = false;
        _vehicle.throttleInput = 0f;
        _vehicle.brakeInput = 0f;
        _vehicle.handbrakeInput = 1f;
    }

    public void Resume()
    {
        stopped = false;
        finished = false;
        if (_vehicle == null) return;
        _vehicle!.engineRunning = true;
        _vehicle.handbrakeInput = 0f;
    }

    /// <summary>Starts again from the point nearest to the vehicle.</summary>
    public void RestartFromNearest()
    {
        var n = PointCount;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var d = Vector3.DistanceSquared(Point(i), transform.position);
            if (d < best) { best = d; currentIndex = i; }
        }
    }

    public override void FixedUpdate()
    {
        var v = _vehicle;
        var n = PointCount;
        if (v == null || stopped || n == 0) return;
        var pos = transform.position;
        var flat = new Vector3(1, 0, 1);

        // Advance past points reached, or passed beside.
        for (var guard = 0; guard < n; guard++)
        {
            var p = Point(currentIndex);
            var to = (p - pos) * flat;
            var passed = false;
            if (n > 1 && (loop || currentIndex < n - 1))
            {
                var next = Point((currentIndex + 1) % n);
                var seg = (next - p) * flat;
                passed = seg.LengthSquared() > 1e-6f && Vector3.Dot(-to, seg) > 0f && to.Length() < reachRadius * 3f;
            }
            if (to.Length() > reachRadius && !passed) break;
            if (currentIndex == n - 1 && !loop)
            {
                finished = true;
                Stop();
                return;
            }
            currentIndex = (currentIndex + 1) % n;
        }

        var target = Point(currentIndex);
        var fwd = transform.forward * flat;
        var toTarget = (target - pos) * flat;
        var angle = MathX.SignedAngle(fwd, toTarget, Vector3.UnitY);
        v!.steerInput = MathX.Clamp(angle / MathF.Max(5f, v.maxSteerAngle), -1f, 1f);

        // Slow for the sharpest turn within the look-ahead distance.
        var speedMs = v.speed / 3.6f;
        var ahead = MathF.Max(12f, speedMs * lookAheadTime * 2f);
        var turn = MathF.Abs(angle);
        var travelled = toTarget.Length();
        var prev = target;
        var heading = toTarget;
        for (var k = 1; k < n && travelled < ahead; k++)
        {
            var idx = currentIndex + k;
            if (idx >= n) { if (!loop) break; idx %= n; }
            var p = Point(idx);
            var seg = (p - prev) * flat;
            if (seg.LengthSquared() < 1e-4f) continue;
            turn = MathF.Max(turn, MathX.Angle(heading, seg));
            heading = seg;
            travelled += seg.Length();
            prev = p;
        }
        var want = MathF.Min(targetSpeed, v.maxspeed) * MathX.LerpUnclamped(1f, cornerSpeedFactor, MathX.Clamp01(turn / 90f));
        if (!loop && currentIndex == n - 1)
            want = MathF.Min(want, MathF.Max(8f, travelled * 2.5f));
        var err = want - v.speed;
        v.engineRunning = true;
        v.handbrakeInput = 0f;
        v.throttleInput = MathX.Clamp01(err * 0.15f + 0.1f);
        v.brakeInput = err < -4f ? MathX.Clamp01(-err * 0.06f) : 0f;
        if (v.brakeInput > 0f) v.throttleInput = 0f;
    }
}
