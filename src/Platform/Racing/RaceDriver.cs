using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A computer driver that races: it takes over the judgement of the <see cref="ComputerDriver"/> on its
/// object and follows the track's racing line at the speed its car can carry there (braking before the
/// bends by their curvature), moves to a free lane to pass a slower car, brakes for a car right ahead,
/// backs out of a wall when stuck, and keeps to a bounded catch-up on the player.
/// </summary>
public sealed class RaceDriver : Behaviour, IDriveBrain
{
    public RaceManager? manager;
    /// <summary>0.7 to 1: scales grip, braking, acceleration and top speed (the level's difficulty).</summary>
    public float skill = 1f;
    /// <summary>The car's real top speed in km/h; the driver never asks for more than this times 1 + <see cref="catchUpMargin"/>.</summary>
    public float topSpeed = 160f;
    /// <summary>Lateral grip planned for in the bends, m/s², before the skill.</summary>
    public float lateralGrip = 7f;
    public float braking = 6f;
    public float acceleration = 4f;
    /// <summary>At most this fraction faster (far behind the player) or slower (far ahead).</summary>
    public float catchUpMargin = 0.08f;
    /// <summary>Gap to the player, in metres, at which the whole catch-up applies.</summary>
    public float catchUpGap = 250f;
    /// <summary>Wander off the racing line, in metres (easy levels make small mistakes).</summary>
    public float lineError;
    public float laneWidth = 3.2f;
    public float wheelbase = 1.8f;
    /// <summary>Seed of this driver's wander, so two drivers do not wander together.</summary>
    public float phase;

    private ComputerDriver? _driver;
    private Racer? _racer;
    private float[] _profile = Array.Empty<float>();
    private int _idx = -1;
    private float _offset, _targetOffset, _laneTime, _push;
    private float _stuck, _stuckFrom, _reverse, _reverseSteer;
    private float _wander;

    /// <summary>Times the driver found itself turned round (after a spin or a knock), for the benchmark.</summary>
    public int spins { get; private set; }
    private bool _wasTurned;

    /// <summary>Speed the driver aims at now, in km/h (for the benchmark and tests).</summary>
    public float wantedSpeed { get; private set; }

    public override void Awake()
    {
        _driver = GetComponent<ComputerDriver>();
        if (_driver == null) _driver = gameObject.AddComponent<ComputerDriver>();
        _driver.brain = this;
        _racer = GetComponent<Racer>();
    }

    public override void Start()
    {
        if (manager == null) manager = RaceManager.instance;
        BuildProfile();
    }

    /// <summary>Plans the speeds of the lap again (after the skill changed).</summary>
    public void BuildProfile()
    {
        var t = manager != null ? manager.track : null;
        if (t == null) return;
        _profile = t.SpeedProfile(lateralGrip * skill, braking * skill, acceleration * skill, topSpeed / 3.6f * skill);
    }

    public void Respawned()
    {
        _idx = -1;
        _stuck = _reverse = 0f;
        _offset = _targetOffset = _push = 0f;
    }

    FollowDemand IDriveBrain.Drive(VehicleController v)
    {
        var m = manager;
        if (m == null || m.track == null || _profile.Length != m.track.Count) return new FollowDemand(0f, 0f, 0f, false);
        var t = m.track;
        var dt = Time.fixedDeltaTime;
        var pos = transform.position;
        var fwd = transform.forward;
        _idx = t.Nearest(pos, _idx);
        var speed = MathF.Max(0f, v.forwardSpeed / 3.6f);

        // Backing out of a wall: reverse with the opposite lock for a moment.
        if (_reverse > 0f)
        {
            _reverse -= dt;
            return new FollowDemand(0f, 1f, _reverseSteer, false);
        }

        ChooseLane(t, m, dt);
        _wander = lineError > 0f ? lineError * MathF.Sin(Time.fixedTime * 0.35f + phase) : 0f;

        // Pure pursuit of a point on the chosen lane some way ahead, nudged away from a car alongside.
        var look = 5f + 0.5f * speed;
        var ahead = t.Wrap(_idx + (int)(look / t.spacing) + 1);
        _push = MathX.MoveTowards(_push, Alongside(t, m), 2.5f * dt);
        var target = t.Beside(ahead, t.lineOffset[ahead] + _offset + _wander + _push, 1.2f);
        var to = target - pos;
        to.Y = 0;
        var f = new Vector3(fwd.X, 0, fwd.Z);
        var alphaDeg = MathX.SignedAngle(f, to, Vector3.UnitY);
        var alpha = alphaDeg * MathX.Deg2Rad;
        var dist = MathF.Max(1f, to.Length());
        var steerDeg = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / dist) * MathX.Rad2Deg;
        var steer = MathX.Clamp(steerDeg / MathF.Max(3f, v.steerAngleLimit), -1f, 1f);
        // Turned round after a spin: full lock back toward the line, at a crawl.
        var turnedRound = MathF.Abs(alphaDeg) > 75f;
        if (turnedRound) steer = MathF.Sign(alphaDeg);
        if (turnedRound && !_wasTurned) spins++;
        _wasTurned = turnedRound;

        // The planned speed a little ahead, where the car will be by the time braking bites.
        var want = float.MaxValue;
        var reach = Math.Max(1, (int)(speed * 0.35f / t.spacing) + 1);
        for (var k = 0; k <= reach; k++) want = MathF.Min(want, _profile[t.Wrap(_idx + k)]);
        // Off the racing line the bend is tighter than planned: ease off a little.
        want *= CatchUp(m) * (1f - MathF.Min(0.15f, 0.035f * MathF.Abs(_offset + _push)));
        var cap = MathF.Min(v.maxspeed, topSpeed * (1f + catchUpMargin)) / 3.6f;
        want = MathF.Min(want, cap);
        var bend = _profile[_idx] < topSpeed / 3.6f * skill * 0.85f;
        want = MathF.Min(want, CarAhead(t, m, speed, bend));
        if (turnedRound) want = MathF.Min(want, 6f);
        wantedSpeed = want * 3.6f;

        var err = want - speed;
        var throttle = err > 0f ? MathX.Clamp01(err * 0.6f + 0.35f) : 0f;
        // Gentle on the power through a bend: the driven rear wheels keep their grip for turning.
        if (bend) throttle = MathF.Min(throttle, 0.6f);
        var brake = err < -0.8f ? MathX.Clamp01(-err * 0.35f) : 0f;

        // No headway while asking to go: stuck against something, so back out with the wheel the other way.
        var progress = _racer != null ? _racer.progress : 0f;
        if (!v.engineRunning || throttle < 0.3f || progress > _stuckFrom + 4f)
        {
            _stuck = 0f;
            _stuckFrom = progress;
        }
        else _stuck += dt;
        if (_stuck > 2.5f)
        {
            _stuck = 0f;
            _stuckFrom = progress;
            _reverse = 1.5f;
            _reverseSteer = -MathF.Sign(alphaDeg == 0f ? 1f : alphaDeg);
        }
        return new FollowDemand(throttle, brake, steer, false);
    }

    // Far behind the player a little faster, far ahead a little slower, never beyond the margin.
    private float CatchUp(RaceManager m)
    {
        var p = m.player;
        if (p == null || _racer == null || p == _racer || catchUpMargin <= 0f) return 1f;
        var gap = p.progress - _racer.progress;
        return 1f + MathX.Clamp(gap / catchUpGap, -1f, 1f) * catchUpMargin;
    }

    private static float ArcAhead(RaceTrack t, int from, int to)
    {
        var d = t.distance[to] - t.distance[from];
        if (d < -t.length * 0.5f) d += t.length;
        else if (d > t.length * 0.5f) d -= t.length;
        return d;
    }

    private float MyLateral(RaceTrack t) => t.lineOffset[_idx] + _offset;

    // Stay in the lane while it is free ahead; otherwise take the lane with the most room.
    private void ChooseLane(RaceTrack t, RaceManager m, float dt)
    {
        _laneTime -= dt;
        if (_laneTime <= 0f)
        {
            _laneTime = 0.5f;
            var lim = t.halfWidth - 1.4f;
            var bestRoom = -1f;
            var best = _targetOffset;
            var currentRoom = Room(t, m, _targetOffset);
            if (currentRoom < 30f)
            {
                for (var lane = -1; lane <= 1; lane++)
                {
                    var off = lane * laneWidth;
                    var lateral = t.lineOffset[_idx] + off;
                    if (lateral < -lim || lateral > lim) continue;
                    var room = Room(t, m, off) - MathF.Abs(off - _targetOffset) * 0.5f;
                    if (room > bestRoom) { bestRoom = room; best = off; }
                }
                _targetOffset = best;
            }
            else if (_targetOffset != 0f && Room(t, m, 0f) >= 30f) _targetOffset = 0f;
        }
        _offset = MathX.MoveTowards(_offset, _targetOffset, 1.6f * dt);
    }

    // Free distance ahead in a lane: the nearest car in front within a car's width of it.
    private float Room(RaceTrack t, RaceManager m, float off)
    {
        var room = 60f;
        var lateral = t.lineOffset[_idx] + off;
        foreach (var o in m.standings)
        {
            if (o == _racer || o.knockedOut || o.trackIndex < 0 || !o.gameObject.activeInHierarchy) continue;
            var d = ArcAhead(t, _idx, o.trackIndex);
            if (d <= -2f || d > room) continue;
            if (MathF.Abs(o.lateral - lateral) < 2.2f) room = MathF.Max(0f, d);
        }
        return room;
    }

    // A car beside us, closer than a car's width and a half: steer to open the gap.
    private float Alongside(RaceTrack t, RaceManager m)
    {
        var push = 0f;
        var me = _racer != null ? _racer.lateral : MyLateral(t);
        foreach (var o in m.standings)
        {
            if (o == _racer || o.knockedOut || o.trackIndex < 0 || !o.gameObject.activeInHierarchy) continue;
            var d = ArcAhead(t, _idx, o.trackIndex);
            if (d < -5f || d > 7f) continue;
            var gap = me - o.lateral;
            if (MathF.Abs(gap) > 3.2f) continue;
            push += (gap >= 0f ? 1f : -1f) * (3.2f - MathF.Abs(gap)) * 1.2f;
        }
        return MathX.Clamp(push, -3f, 3f);
    }

    // Brake for a slower car right in front, closer than it takes to slow to its speed.
    private float CarAhead(RaceTrack t, RaceManager m, float speed, bool bend)
    {
        var limit = float.MaxValue;
        var me = MyLateral(t);
        foreach (var o in m.standings)
        {
            if (o == _racer || o.knockedOut || o.trackIndex < 0 || !o.gameObject.activeInHierarchy) continue;
            var d = ArcAhead(t, _idx, o.trackIndex);
            var ov = o.vehicle;
            var os = ov != null ? MathF.Max(0f, ov.forwardSpeed / 3.6f) : 0f;
            // Side by side through a bend, the one behind gives way.
            if (d > 0f && d < 6f && MathF.Abs(o.lateral - me) < 3.2f && bend) limit = MathF.Min(limit, os - 1f);
            if (d <= 0f || d > 40f || MathF.Abs(o.lateral - me) > 2.3f) continue;
            if (os >= speed) continue;
            var need = (speed * speed - os * os) / (2f * braking) + 7f;
            if (d < need) limit = MathF.Min(limit, os + MathF.Max(0f, d - 7f) * 0.3f);
        }
        return limit;
    }
}
