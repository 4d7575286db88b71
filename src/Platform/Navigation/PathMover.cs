using System.Numerics;

namespace Rickshaw.Platform;

public enum PathLoop { Loop, PingPong, Once }

/// <summary>
/// The waypoint path mover: moves its object along authored points (pedestrians, city cars) at a steady
/// speed, turning to face the way. <see cref="Pause"/> halts it where it is; <see cref="Resume"/> goes on
/// from there. It moves the transform; colliders and bodies on the object follow it.
/// </summary>
public sealed class PathMover : Behaviour
{
    /// <summary>The points, as scene objects; or leave empty and set <see cref="points"/>.</summary>
    public Transform[] waypoints = Array.Empty<Transform>();
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>A parent whose children, in order, are the points (used when both lists are empty).</summary>
    public Transform? pathRoot;
    public float speed = 1.5f;
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 360f;
    public PathLoop loop = PathLoop.Loop;
    /// <summary>Keep the object's own height instead of the points' heights.</summary>
    public bool keepHeight;
    public float reachDistance = 0.05f;
    /// <summary>Moves every this many frames (the time in between is caught up at once): far walkers need no more.</summary>
    public int stride = 1;
    private float _owed;
    private int _frame;

    public int currentIndex { get; private set; }
    public bool isPaused { get; private set; }
    public bool finished { get; private set; }
    private int _direction = 1;

    public void Pause() => isPaused = true;
    public void Resume() => isPaused = false;

    public int PointCount => waypoints.Length > 0 ? waypoints.Length : points.Length > 0 ? points.Length : pathRoot != null ? pathRoot.childCount : 0;

    public Vector3 Point(int i)
    {
        if (waypoints.Length > 0) return waypoints[i] != null ? waypoints[i].position : transform.position;
        if (points.Length > 0) return points[i];
        return pathRoot!.GetChild(i).position;
    }

    /// <summary>Continues from the point nearest to the object.</summary>
    public void SnapToNearest()
    {
        var best = float.MaxValue;
        for (var i = 0; i < PointCount; i++)
        {
            var d = Vector3.DistanceSquared(Point(i), transform.position);
            if (d < best) { best = d; currentIndex = i; }
        }
    }

    public override void Update()
    {
        var n = PointCount;
        if (isPaused || finished || n == 0) return;
        if (currentIndex >= n) currentIndex = n - 1;
        _owed += Time.deltaTime;
        if (stride > 1 && ++_frame % stride != 0) return;
        var dt = _owed;
        _owed = 0f;
        var pos = transform.position;
        var step = speed * dt;
        var start = pos;
        for (var guard = 0; guard < n + 1 && step > 1e-6f; guard++)
        {
            var target = Point(currentIndex);
            if (keepHeight) target.Y = pos.Y;
            var to = target - pos;
            var dist = to.Length();
            if (dist > reachDistance && dist > step)
            {
                pos += to / dist * step;
                break;
            }
            pos = target;
            step -= dist;
            if (!Advance(n)) break;
        }
        var moved = pos - start;
        transform.position = pos;
        var flat = new Vector3(moved.X, 0, moved.Z);
        if (flat.LengthSquared() > 1e-10f && turnSpeed > 0f)
        {
            var want = MathX.LookRotation(flat, Vector3.UnitY);
            var rot = MathX.RotateTowards(transform.rotation, want, turnSpeed * dt);
            transform.rotation = rot;
        }
    }

    private bool Advance(int n)
    {
        switch (loop)
        {
            case PathLoop.Loop:
                currentIndex = (currentIndex + 1) % n;
                return true;
            case PathLoop.PingPong:
                if (n == 1) return false;
                if (currentIndex + _direction >= n || currentIndex + _direction < 0) _direction = -_direction;
                currentIndex += _direction;
                return true;
            default:
                if (currentIndex >= n - 1) { finished = true; return false; }
                currentIndex++;
                return true;
        }
    }
}
