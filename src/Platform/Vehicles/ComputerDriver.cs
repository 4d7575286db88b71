using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Drives the vehicle controller on its object along a path of points at a target speed, slowing for the
/// turns ahead. <see cref="Stop"/> switches the engine off and pulls the handbrake; <see cref="Resume"/>
/// drives on. A path that does not loop ends with a stop at its last point. The driver never switches the
/// engine on by itself: while the game keeps it off (before a race starts, after the finish) it only steers.
/// </summary>
public sealed class ComputerDriver : Behaviour, IPathPoints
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
            _vehicle.externalController = true;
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
        _vehicle.engineRunning = false;
        _vehicle.throttleInput = 0f;
        _vehicle.brakeInput = 0f;
        _vehicle.handbrakeInput = 1f;
    }

    public void Resume()
    {
        stopped = false;
        finished = false;
        if (_vehicle == null) return;
        _vehicle.engineRunning = true;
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

    private readonly PathFollower _follower = new();

    /// <summary>Another judgement in place of the path (a racing driver); null drives the path.</summary>
    internal IDriveBrain? brain;

    public override void FixedUpdate()
    {
        var v = _vehicle;
        if (v == null || stopped) return;
        FollowDemand r;
        if (brain != null) r = brain.Drive(v);
        else
        {
            if (PointCount == 0) return;
            _follower.CurrentIndex = currentIndex;
            r = _follower.Step(this, loop, targetSpeed, v.maxspeed, reachRadius, cornerSpeedFactor, lookAheadDistance, braking,
                transform.position, transform.forward, v.speed, v.steerAngleLimit);
            currentIndex = _follower.CurrentIndex;
        }
        if (r.Finished)
        {
            finished = true;
            Stop();
            return;
        }
        v.steerInput = r.Steer;
        // The engine is the game's to switch (a race start, a finish line): with it off the driver only steers.
        if (!v.engineRunning)
        {
            v.throttleInput = 0f;
            v.brakeInput = 0f;
            return;
        }
        v.handbrakeInput = 0f;
        v.throttleInput = r.Throttle;
        v.brakeInput = r.Brake;
        v.steerInput = r.Steer;
    }
}
