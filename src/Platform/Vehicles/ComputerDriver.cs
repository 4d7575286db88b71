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
    /// <summary>How far ahead turns are read, in metres.</summary>
    public float lookAheadDistance = 120f;
    /// <summary>Deceleration planned for when slowing for a turn, in m/s².</summary>
    public float braking = 4f;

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

    private float CornerSpeed(float cruise, float turnDegrees) =>
        cruise * MathX.LerpUnclamped(1f, cornerSpeedFactor, MathX.Clamp01(turnDegrees / 90f));

    public override void FixedUpdate()
    {
        var v = _vehicle;
        var n = PointCount;
        if (v == null || stopped || n == 0) return;
        var pos = transform.position;
        var flat = new Vector3(1, 0, 1);

        // Progress along the current stretch, from the previous point to the current one.
        Vector3 a, b;
        float t;
        for (var guard = 0; ; guard++)
        {
            a = SegmentStart();
            b = Point(currentIndex);
            var ab = (b - a) * flat;
            var len2 = ab.LengthSquared();
            t = len2 < 1e-6f ? 1f : Vector3.Dot((pos - a) * flat, ab) / len2;
            var close = Vector3.Distance(pos * flat, b * flat) < reachRadius;
            if ((t < 1f && !close) || guard >= n) break;
            if (currentIndex == n - 1 && !loop)
            {
                if (close || t >= 1f)
                {
                    finished = true;
                    Stop();
                    return;
                }
                break;
            }
            currentIndex = (currentIndex + 1) % n;
            _hasStart = false;
        }

        // Steer for a point some way further along the path (pure pursuit).
        var speedMs = v.speed / 3.6f;
        var look = MathX.Clamp(speedMs * 0.9f, 5f, 25f);
        var on = a + (b - a) * MathX.Clamp01(t);
        var target = Along(on, look);
        var fwd = transform.forward * flat;
        var angle = MathX.SignedAngle(fwd, (target - pos) * flat, Vector3.UnitY);
        v!.steerInput = MathX.Clamp(angle / MathF.Max(5f, v.steerAngleLimit), -1f, 1f);

        // Plan the speed: every turn ahead allows a corner speed, and a speed now from which braking
        // at a steady rate reaches it in time.
        var cruise = MathF.Min(targetSpeed, v.maxspeed) / 3.6f;
        var want = CornerSpeed(cruise, MathF.Abs(angle) * 0.5f);
        var travelled = Vector3.Distance(on * flat, b * flat);
        var heading = (b - a) * flat;
        var prev = b;
        for (var k = 1; k <= n && travelled < lookAheadDistance; k++)
        {
            var idx = currentIndex + k;
            if (idx >= n) { if (!loop) break; idx %= n; }
            var p = Point(idx);
            var seg = (p - prev) * flat;
            if (seg.LengthSquared() < 1e-4f) continue;
            var corner = CornerSpeed(cruise, MathX.Angle(heading, seg));
            want = MathF.Min(want, MathF.Sqrt(corner * corner + 2f * braking * travelled));
            heading = seg;
            travelled += seg.Length();
            prev = p;
        }
        if (!loop && currentIndex == n - 1)
            want = MathF.Min(want, MathF.Sqrt(2f * braking * MathF.Max(0f, Vector3.Distance(pos * flat, b * flat) - reachRadius * 0.5f)) + 0.5f);
        want *= 3.6f;
        var err = want - v.speed;
        v.engineRunning = true;
        v.handbrakeInput = 0f;
        v.throttleInput = MathX.Clamp01(err * 0.15f + 0.1f);
        v.brakeInput = err < -2f ? MathX.Clamp01(-err * 0.15f) : 0f;
        if (v.brakeInput > 0f) v.throttleInput = 0f;
    }

    private Vector3 _start;
    private bool _hasStart;

    private Vector3 SegmentStart()
    {
        if (currentIndex > 0) return Point(currentIndex - 1);
        if (loop && PointCount > 1) return Point(PointCount - 1);
        if (!_hasStart) { _start = transform.position; _hasStart = true; }
        return _start;
    }

    // The point <paramref name="distance"/> further along the path from a point on the current stretch.
    private Vector3 Along(Vector3 from, float distance)
    {
        var n = PointCount;
        var idx = currentIndex;
        var at = from;
        for (var k = 0; k <= n; k++)
        {
            var p = Point(idx);
            var d = Vector3.Distance(at, p);
            if (d >= distance) return at + (p - at) / d * distance;
            distance -= d;
            at = p;
            idx++;
            if (idx >= n) { if (!loop) return at; idx %= n; }
        }
        return at;
    }
}
