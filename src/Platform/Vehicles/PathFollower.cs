using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Points of a path, in driving order.</summary>
internal interface IPathPoints
{
    int PointCount { get; }
    Vector3 Point(int i);
}

/// <summary>What drives a <see cref="ComputerDriver"/> instead of its path.</summary>
internal interface IDriveBrain
{
    FollowDemand Drive(VehicleController vehicle);
}

internal readonly record struct FollowDemand(float Throttle, float Brake, float Steer, bool Finished);

/// <summary>
/// The computer driver's judgement, apart from any component so the bench's bare world drives the same way:
/// steer for a point some way further along the path (pure pursuit), and plan the speed so that braking at
/// a steady rate meets the corner speed of every turn ahead.
/// </summary>
internal sealed class PathFollower
{
    public int CurrentIndex;
    private Vector3 _start;
    private bool _hasStart;

    public FollowDemand Step(IPathPoints path, bool loop, float targetSpeed, float maxspeed, float reachRadius, float cornerFactor,
        float lookAheadDistance, float braking, Vector3 pos, Vector3 forward, float speedKmh, float steerLimit)
    {
        var n = path.PointCount;
        var flat = new Vector3(1, 0, 1);
        if (CurrentIndex >= n) CurrentIndex = 0;

        // Progress along the current stretch, from the previous point to the current one.
        Vector3 a, b;
        float t;
        for (var guard = 0; ; guard++)
        {
            a = SegmentStart(path, loop, pos);
            b = path.Point(CurrentIndex);
            var ab = (b - a) * flat;
            var len2 = ab.LengthSquared();
            t = len2 < 1e-6f ? 1f : Vector3.Dot((pos - a) * flat, ab) / len2;
            var close = Vector3.Distance(pos * flat, b * flat) < reachRadius;
            if ((t < 1f && !close) || guard >= n) break;
            if (CurrentIndex == n - 1 && !loop) return new FollowDemand(0f, 0f, 0f, true);
            CurrentIndex = (CurrentIndex + 1) % n;
            _hasStart = false;
        }

        var speedMs = speedKmh / 3.6f;
        var look = MathX.Clamp(speedMs * 0.9f, 5f, 25f);
        var on = a + (b - a) * MathX.Clamp01(t);
        var target = Along(path, loop, on, look);
        var fwd = forward * flat;
        var angle = MathX.SignedAngle(fwd, (target - pos) * flat, Vector3.UnitY);
        var steer = MathX.Clamp(angle / MathF.Max(5f, steerLimit), -1f, 1f);

        var cruise = MathF.Min(targetSpeed, maxspeed) / 3.6f;
        var want = Corner(cruise, cornerFactor, MathF.Abs(angle) * 0.5f);
        var travelled = Vector3.Distance(on * flat, b * flat);
        var heading = (b - a) * flat;
        var prev = b;
        for (var k = 1; k <= n && travelled < lookAheadDistance; k++)
        {
            var idx = CurrentIndex + k;
            if (idx >= n) { if (!loop) break; idx %= n; }
            var p = path.Point(idx);
            var seg = (p - prev) * flat;
            if (seg.LengthSquared() < 1e-4f) continue;
            var c = Corner(cruise, cornerFactor, MathX.Angle(heading, seg));
            want = MathF.Min(want, MathF.Sqrt(c * c + 2f * braking * travelled));
            heading = seg;
            travelled += seg.Length();
            prev = p;
        }
        if (!loop && CurrentIndex == n - 1)
            want = MathF.Min(want, MathF.Sqrt(2f * braking * MathF.Max(0f, Vector3.Distance(pos * flat, b * flat) - reachRadius * 0.5f)) + 0.5f);
        want *= 3.6f;
        var err = want - speedKmh;
        var throttle = MathX.Clamp01(err * 0.15f + 0.1f);
        var brake = err < -2f ? MathX.Clamp01(-err * 0.15f) : 0f;
        if (brake > 0f) throttle = 0f;
        return new FollowDemand(throttle, brake, steer, false);
    }

    private static float Corner(float cruise, float factor, float turnDegrees) =>
        cruise * MathX.LerpUnclamped(1f, factor, MathX.Clamp01(turnDegrees / 90f));

    private Vector3 SegmentStart(IPathPoints path, bool loop, Vector3 pos)
    {
        if (CurrentIndex > 0) return path.Point(CurrentIndex - 1);
        if (loop && path.PointCount > 1) return path.Point(path.PointCount - 1);
        if (!_hasStart) { _start = pos; _hasStart = true; }
        return _start;
    }

    // The point some distance further along the path from a point on the current stretch.
    private Vector3 Along(IPathPoints path, bool loop, Vector3 from, float distance)
    {
        var n = path.PointCount;
        var idx = CurrentIndex;
        var at = from;
        for (var k = 0; k <= n; k++)
        {
            var p = path.Point(idx);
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
