using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Plays a career level by itself, for tests, demos and soak runs: drives the current rickshaw along the
/// road route to the current target with the vehicle's own inputs, skips the intro, answers calls, takes
/// the fuel offer when the cash is there, and presses next on the complete panel. Buttons are pressed
/// through their click path, by name, like a player's.
/// </summary>
public partial class CareerAutopilot : Behaviour
{
    /// <summary>The host's switch: scenes with a career level add an autopilot while it is on.</summary>
    public static bool On;
    /// <summary>Levels to finish before handing the rickshaw back (0: every level it meets).</summary>
    public static int LevelsToPlay = 1;
    /// <summary>Levels finished by autopilots in this run.</summary>
    public static int LevelsFinished;
    /// <summary>Times autopilots in this run had the rickshaw towed free (a last resort, logged).</summary>
    public static int Tows;

    public float cruiseKmh = 45f;
    public float cornerKmh = 16f;
    public float arriveKmh = 12f;
    /// <summary>How far in from a road corner the route is kept, in metres.</summary>
    public float cornerClearance = 3.5f;
    /// <summary>How far right of the shortest line the route's corners are moved, toward the right-hand lane.</summary>
    public float laneOffset = 1.75f;
    /// <summary>Seconds between two route plans.</summary>
    public float replanEvery = 1f;
    public bool skipIntro = true;
    /// <summary>Below this much fuel, with the cash for it, the rickshaw calls at the nearest pump first.</summary>
    public float refuelBelow = 0.45f;

    /// <summary>The route being followed (corners on the road surface).</summary>
    public int cornerCount => _count;
    public Vector3 Corner(int i) => _corners[i];
    public Transform? goal => _goal;
    public bool handedBack => _handedBack;

    private const int RoadAreas = 1 << 0;
    private readonly NavMeshPath _path = new();
    private Vector3[] _raw = new Vector3[64];
    private Vector3[] _corners = new Vector3[64];
    private int _count, _next;
    private Transform? _goal;
    private float _planAge = float.MaxValue;
    private float _stuckFor, _reverseFor;
    private float _completeWait;
    private bool _pressedNext, _handedBack;
    private readonly Dictionary<string, List<Button>> _buttons = new();
    private float _lookedAt = float.NegativeInfinity;

    public override void Start()
    {
        // A level reached by pressing next counts against the limit only once it is finished.
        if (LevelsToPlay > 0 && LevelsFinished >= LevelsToPlay) _handedBack = true;
    }

    // ---------------------------------------------------------------- buttons

    public override void Update()
    {
        var g = gameplay.instace;
        if (g == null || _handedBack && !_pressedNext) return;
        if (skipIntro) Press("skip");
        // Each call is answered once: the intro's ring, then each dashboard ring.
        var intro = driverScript.instance;
        if (intro != null && !intro.callPicked) Press("answerCall");
        var dash = pickUpCall.instance;
        if (dash != null && dash.callStarted) Press("pickCall");
        if (g.completePanel && g.completePanel.activeInHierarchy) NextWhenPaid(g);
        Refuel(g);
    }

    private void NextWhenPaid(gameplay g)
    {
        if (_pressedNext) return;
        var slip = g.completePanel!.GetComponent<slipDetails>();
        if (slip != null && slip.fare == 0) return;
        // Every line of the slip typed out first, as a player would read it.
        if (slip != null && (StillTyping(slip.distanceTxt) || StillTyping(slip.passengerTxt) || StillTyping(slip.fareTxt) || StillTyping(slip.timeTxt))) return;
        // Let the last line of the slip show before leaving.
        _completeWait += Time.unscaledDeltaTime;
        // The controller reports the completed level 2.5 s after the panel opens; the next scene loads 1 s after the press.
        // The gift panel comes up over the slip then: it is looked at, and closed as a player does.
        if (_completeWait < 4f) return;
        Press("ClosePopUp_giftPanel");
        if (Press("onNext"))
        {
            _pressedNext = true;
            LevelsFinished++;
        }
    }

    private static bool StillTyping(Text? t)
    {
        if (t == null) return false;
        var w = t.GetComponent<typeWriter>();
        return w != null && w.IsTyping;
    }

    private bool Press(string name)
    {
        if (!_buttons.TryGetValue(name, out var list) || list.Count == 0 || list.Exists(b => !b))
        {
            // Looking through the scene is dear: at most twice a second for buttons not seen yet.
            var now = Time.unscaledTime;
            if (now - _lookedAt < 0.5f && _buttons.ContainsKey(name)) return false;
            _lookedAt = now;
            foreach (var l in _buttons.Values) l.Clear();
            // The engine's own set of running buttons: no array made for each look.
            var running = Engine.Current!.ActiveAndEnabled<Button>();
            for (var i = 0; i < running.Count; i++)
            {
                var found = running[i];
                if (!_buttons.TryGetValue(found.gameObject.name, out var same)) _buttons[found.gameObject.name] = same = new List<Button>(1);
                same.Add(found);
            }
            if (!_buttons.TryGetValue(name, out list)) _buttons[name] = list = new List<Button>(0);
        }
        // Panels share names (each offer of a video has its own "onWatchVideo"): the one on show is pressed.
        foreach (var b in list)
        {
            if (!b || !b.gameObject.activeInHierarchy || !b.IsClickable) continue;
            b.Click();
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- driving

    public override void FixedUpdate()
    {
        var v = CareerKit.CurrentVehicle();
        if (!v || !v.gameObject.activeInHierarchy) return;
        if (_handedBack)
        {
            v.externalController = false;
            return;
        }
        v.externalController = true;
        var dt = Time.fixedDeltaTime;
        var target = CurrentGoal();
        var body = v.GetComponent<Rigidbody>();
        var held = body != null && (body.constraints & RigidbodyConstraints.FreezePositionX) != 0;
        if (target == null || !v.engineRunning || held)
        {
            Coast(v, target == null ? 1f : 0f);
            return;
        }
        if (target != _goal)
        {
            _goal = target;
            _turnRoundWay = Vector3.Zero;
            _planAge = float.MaxValue;
        }
        _planAge += dt;
        if (_planAge >= replanEvery) Plan(v.transform.position, v.transform.forward, target.position);
        // Already there (a drop-off that has let the rickshaw go): wait for what the level does next.
        if (_count == 0 || Flat2(target.position - v.transform.position) < 3f)
        {
            Coast(v, 1f);
            return;
        }
        if (Wedged(v, target, dt)) return;
        Drive(v, dt);
    }

    /// <summary>Seconds standing within a few metres of one place (wedged), or without getting nearer the goal along the route (lost), before the rickshaw is towed back onto its lane.</summary>
    public float towAfter = 30f, lostAfter = 120f;
    /// <summary>Times the rickshaw was towed free.</summary>
    public int tows { get; private set; }
    private float _bestToGoal = float.MaxValue, _sinceNearer, _sinceMoved;
    private Vector3 _anchor;
    private Transform? _towGoal;

    /// <summary>
    /// Caught for long where it cannot get on (wedged among cars, up on a kerb), the rickshaw is towed onto the
    /// nearest lane going its way and drives on from there. A last resort: each tow is logged and counted.
    /// </summary>
    private bool Wedged(VehicleController v, Transform goal, float dt)
    {
        var pos = v.transform.position;
        // Progress is measured along the route: a way round a block leads away from the goal for a while.
        var d = Distance(pos, _count - 1);
        if (goal != _towGoal)
        {
            _towGoal = goal;
            _bestToGoal = d;
            _sinceNearer = _sinceMoved = 0f;
            _anchor = pos;
            return false;
        }
        if (d < _bestToGoal - 3f)
        {
            _bestToGoal = d;
            _sinceNearer = 0f;
        }
        else _sinceNearer += dt;
        if (Flat2(pos - _anchor) > 6f)
        {
            _anchor = pos;
            _sinceMoved = 0f;
        }
        else _sinceMoved += dt;
        if (_sinceMoved < towAfter && _sinceNearer < lostAfter) return false;
        _sinceNearer = _sinceMoved = 0f;
        _bestToGoal = d;
        var sys = TrafficSystem.active;
        if (sys == null || !sys.network.Locate(v.transform.position, v.transform.forward, out var lane, out var along)) return false;
        var l = sys.network.lanes[lane];
        var from = v.transform.position;
        var s = MathX.Clamp(along, 0f, l.length);
        var at = l.PointAt(s) + new Vector3(0, 0.45f, 0);
        var body = v.GetComponent<Rigidbody>();
        v.transform.SetPositionAndRotation(at, MathX.LookRotation(l.DirectionAt(s), Vector3.UnitY));
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        tows++;
        Tows++;
        _anchor = at;
        _planAge = float.MaxValue;
        Log.Info($"autopilot: towed back onto the road from {from.X:F0}, {from.Z:F0} on the way to {goal.name} ({d:F0} m along the route, clear way {trafficGap:F0} m)");
        return true;
    }

    private fuelFilling[]? _pumps;

    /// <summary>Where the level wants the rickshaw now: the point whose route is drawn, or a pump when the tank runs low.</summary>
    private Transform? CurrentGoal()
    {
        var g = gameplay.instace;
        if (g != null && g.fuel < refuelBelow && CanRefill(g) && NearestPump() is var pump && pump != null)
            return pump;
        var t = GpsHandler.target;
        if (t == null || !t.gameObject || !t.gameObject.activeInHierarchy) return null;
        return t;
    }

    private Transform? NearestPump()
    {
        _pumps ??= GameObject.FindObjectsOfType<fuelFilling>();
        var v = CareerKit.CurrentVehicle();
        if (!v) return null;
        var at = v.transform.position;
        Transform? best = null;
        var bestD = float.MaxValue;
        foreach (var p in _pumps)
        {
            if (p == null || !p.gameObject.activeInHierarchy) continue;
            var d = Flat2(p.transform.position - at);
            if (d < bestD) { bestD = d; best = p.transform; }
        }
        return best;
    }

    // On the handbrake: the brake held at a stop reverses, back into the cars coming up behind.
    private static void HoldStill(VehicleController v)
    {
        v.throttleInput = 0f;
        v.brakeInput = v.speed > 2f ? 1f : 0f;
        v.handbrakeInput = 1f;
        v.steerInput = 0f;
    }

    private static void Coast(VehicleController v, float brake)
    {
        v.throttleInput = 0f;
        v.brakeInput = brake;
        v.steerInput = 0f;
    }

    private void Plan(Vector3 from, Vector3 heading, Vector3 to)
    {
        _planAge = 0f;
        var found = NavMesh.CalculatePath(from, to, RoadAreas, _path) || NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path);
        // In traffic keep to the lanes, unless they go a long way round (a pump across a divided road when the tank is low).
        var sys = TrafficSystem.active;
        if (sys != null && PlanOnLanes(sys.network, from, heading, to, found ? PathLength(_path) * LongWayRound + 40f : float.MaxValue)) return;
        _laneCaps = false;
        if (!found)
        {
            _count = 0;
            return;
        }
        var n = _path.cornerCount;
        if (_raw.Length < n) { _raw = new Vector3[n * 2]; _corners = new Vector3[n * 2]; }
        _path.GetCornersNonAlloc(_raw);
        // Corners of a shortest path touch the kerb at every turn: keep them a lane's width in.
        for (var i = 0; i < n; i++)
        {
            var c = _raw[i];
            if (i > 0 && i < n - 1)
            {
                var d1 = Flat(c - _raw[i - 1]);
                var d2 = Flat(_raw[i + 1] - c);
                var inner = d2 - d1;
                if (inner.LengthSquared() > 1e-4f) c -= Vector3.Normalize(inner) * cornerClearance;
            }
            _corners[i] = c;
        }
        KeepRight(n);
        if (sys != null) n = JoinLaneAhead(sys.network, heading, n);
        _count = n;
        _next = n > 1 ? 1 : 0;
    }

    /// <summary>How much longer than the shortest way over the road a route along the lanes may be.</summary>
    private const float LongWayRound = 1.25f;

    private float PathLength(NavMeshPath path)
    {
        var n = path.cornerCount;
        if (_raw.Length < n) { _raw = new Vector3[n * 2]; _corners = new Vector3[n * 2]; }
        path.GetCornersNonAlloc(_raw);
        var d = 0f;
        for (var i = 1; i < n; i++) d += Flat2(_raw[i] - _raw[i - 1]);
        return d;
    }

    private readonly List<Vector3> _lanePoints = new(), _backPoints = new();
    private readonly List<float> _backSpeeds = new();
    /// <summary>Metres a turn in the road must save over driving on before the rickshaw turns round.</summary>
    private const float UTurnSaving = 60f;

    private static float RouteLength(Vector3 from, List<Vector3> points)
    {
        var length = Flat2(points[0] - from);
        for (var i = 1; i < points.Count; i++) length += Flat2(points[i] - points[i - 1]);
        return length;
    }

    private static bool SlowEnoughToTurn()
    {
        var v = CareerKit.CurrentVehicle();
        return v && v.speed <= 12f;
    }

    /// <summary>No car near enough to be cut across by a turn in the road: none beside, none coming within 40 m.</summary>
    private static bool TurnRoundClear(Vector3 at)
    {
        var sys = TrafficSystem.active;
        if (sys == null) return true;
        foreach (var car in sys.cars)
        {
            if (car == null || !car.gameObject.activeInHierarchy || car.givingWay) continue;
            var rel = at - car.transform.position;
            rel.Y = 0f;
            var d = rel.Length();
            if (d < 10f) return false;
            if (d < 40f && car.speed > 1f && Vector3.Dot(Flat(car.transform.forward), rel) > 0.5f * d) return false;
        }
        return true;
    }

    /// <summary>Longest wait for a clear road before turning round anyway (the cars stop for a rickshaw in their way).</summary>
    private const float TurnWaitLimit = 8f;
    private float _turnWait;

    // The way a turn in the road is turning to (zero: none), and when the turn was chosen.
    private Vector3 _turnRoundWay;
    private float _turnRoundAt;
    private const float TurnedRound = 0.7f, TurnRoundLongest = 20f;

    private readonly List<float> _laneSpeeds = new();
    private float[] _caps = new float[64];
    private bool _laneCaps;

    /// <summary>In a town with traffic, the route keeps to the traffic's lanes (right-hand, through the junctions as the cars go).</summary>
    private bool PlanOnLanes(TrafficNetwork net, Vector3 from, Vector3 heading, Vector3 to, float longest)
    {
        // Halfway round, the way it is turning to still holds: planned from the heading across the road, the
        // route flips between the two ways and the rickshaw never finishes the turn.
        var turning = _turnRoundWay != Vector3.Zero;
        var along = turning ? Vector3.Dot(Flat(heading), _turnRoundWay) : 0f;
        if (turning && (along > TurnedRound || Time.time - _turnRoundAt > TurnRoundLongest))
        {
            _turnRoundWay = Vector3.Zero;
            turning = false;
        }
        // Not yet under way, the turn is chosen afresh.
        turning &= along >= -TurnedRound;
        if (turning) heading = _turnRoundWay;
        // A goal far off the lanes (none in the towns) is reached over the road surface.
        var ahead = net.Route(from, heading, to, _lanePoints, _laneSpeeds, reach: 40f) && _lanePoints.Count > 0;
        var length = ahead ? RouteLength(from, _lanePoints) : float.MaxValue;
        var way = heading;
        // Standing (at a kerb stop, a pump) with the goal behind: turn round in the road rather than drive round the blocks.
        if (!turning && length > UTurnSaving && SlowEnoughToTurn())
        {
            if (net.Route(from, -heading, to, _backPoints, _backSpeeds, reach: 40f) && _backPoints.Count > 0 && RouteLength(from, _backPoints) + UTurnSaving < length)
            {
                _lanePoints.Clear();
                _lanePoints.AddRange(_backPoints);
                _laneSpeeds.Clear();
                _laneSpeeds.AddRange(_backSpeeds);
                length = RouteLength(from, _lanePoints);
                ahead = true;
                way = -heading;
                _turnRoundWay = Flat(way);
                _turnRoundAt = Time.time;
            }
        }
        if (!ahead || length > longest) return false;
        JoinLane(net, from, way);
        var n = _lanePoints.Count + 1;
        if (_corners.Length < n) { _raw = new Vector3[n * 2]; _corners = new Vector3[n * 2]; }
        if (_caps.Length < n) _caps = new float[n * 2];
        _corners[0] = from;
        _caps[0] = float.MaxValue;
        for (var i = 0; i < _lanePoints.Count; i++)
        {
            _corners[i + 1] = _lanePoints[i];
            _caps[i + 1] = _laneSpeeds[i] * 3.6f + 6f;
        }
        _count = n;
        _next = 1;
        _laneCaps = true;
        return true;
    }

    /// <summary>
    /// Off its lane (turned round across the road, up on a kerb), the rickshaw is led onto the lane a few metres on:
    /// aimed at the lane's next point, which may lie a street away, it would creep along beside the lane.
    /// </summary>
    private void JoinLane(TrafficNetwork net, Vector3 from, Vector3 way)
    {
        if (!LaneJoin(net, from, way, false, out var join, out _)) return;
        if (Flat2(join - from) < Flat2(_lanePoints[0] - from) - 1f)
        {
            _lanePoints.Insert(0, join);
            _laneSpeeds.Insert(0, _laneSpeeds[0]);
        }
    }

    /// <summary>Where a rickshaw off its lane joins it: a few metres on along the lane nearest its way. False when it is on it.</summary>
    private static bool LaneJoin(TrafficNetwork net, Vector3 from, Vector3 way, bool streetsOnly, out Vector3 join, out float off)
    {
        join = default;
        off = 0f;
        if (!net.Locate(from, way, out var lane, out var along, streetsOnly)) return false;
        var l = net.lanes[lane];
        off = Flat2(l.PointAt(along) - from);
        if (off < JoinOffset) return false;
        join = l.PointAt(MathF.Min(along + MathF.Max(JoinLead, 1.6f * off), l.length));
        return true;
    }

    /// <summary>
    /// A route over the road surface runs straight from corner to corner: out of a turn it can run down the
    /// middle of the road for a street, face to face with the oncoming cars. Where the way on follows the lane,
    /// the rickshaw is led onto it first. Returns the new corner count.
    /// </summary>
    private int JoinLaneAhead(TrafficNetwork net, Vector3 heading, int n)
    {
        // Out of a turn in a junction, the lane to join is the street's, not one across the junction beside it.
        if (n < 2 || !LaneJoin(net, _corners[0], heading, true, out var join, out var off) || off > RoadJoinReach) return n;
        var from = _corners[0];
        if (Flat2(join - from) >= Flat2(_corners[1] - from) - 1f || OffSegment(join, from, _corners[1]) > RoadJoinOff || !OnRoad(join)) return n;
        if (_corners.Length < n + 1)
        {
            Array.Resize(ref _corners, (n + 1) * 2);
            _raw = new Vector3[_corners.Length];
        }
        Array.Copy(_corners, 1, _corners, 2, n - 1);
        _corners[1] = join;
        return n + 1;
    }

    private const float JoinOffset = 1.5f, JoinLead = 8f, RoadJoinReach = 5f, RoadJoinOff = 4.5f;

    private static float OffSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        ab.Y = 0f;
        var ap = p - a;
        ap.Y = 0f;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-6f ? MathX.Clamp01(Vector3.Dot(ap, ab) / len2) : 0f;
        return (ap - ab * t).Length();
    }

    /// <summary>
    /// Moves the route's inner corners into the right-hand lane, where a corner so moved still lies on the road:
    /// the traffic keeps right and the kerb stops are on the right.
    /// </summary>
    private void KeepRight(int n)
    {
        for (var i = 1; i < n - 1; i++)
        {
            var d1 = Flat(_corners[i] - _corners[i - 1]);
            var d2 = Flat(_corners[i + 1] - _corners[i]);
            var right = new Vector3(d1.Z + d2.Z, 0, -(d1.X + d2.X));
            if (right.LengthSquared() < 1e-4f) continue;
            var moved = _corners[i] + Vector3.Normalize(right) * laneOffset;
            if (OnRoad(moved)) _corners[i] = moved;
        }
    }

    private static bool OnRoad(Vector3 p) =>
        NavMesh.SamplePosition(p, out var hit, 1f, RoadAreas) && Flat2(hit.position - p) < 0.1f;

    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0;
        var l = d.Length();
        return l > 1e-5f ? d / l : Vector3.Zero;
    }

    private void Drive(VehicleController v, float dt)
    {
        var pos = v.transform.position;
        var fwd = v.transform.forward;
        // Move on past corners already reached, or already behind.
        while (_next < _count - 1)
        {
            var to = _corners[_next] - pos;
            to.Y = 0;
            var past = Vector3.Dot(Flat(_corners[_next + 1] - _corners[_next]), -to) > 0f;
            if (to.Length() < 4f || past && to.Length() < 12f) _next++;
            else break;
        }
        // Along the lanes the way is drawn round each corner: a shorter look keeps to it.
        var aim = _laneCaps ? LookAhead(pos, MathX.Clamp(v.speed / 3.6f * 0.5f, 3f, 9f)) : LookAhead(pos, MathX.Clamp(v.speed / 3.6f * 0.8f, 4f, 14f));
        if (_overtake > 0f) aim += LeftOf(pos, aim) * OvertakeShift;
        var angle = MathX.SignedAngle(fwd * new Vector3(1, 0, 1), Flat(aim - pos), Vector3.UnitY);
        // Turning round from a stop at the kerb: swing out across the road, not over the pavement. Along the
        // lanes the way back starts in the other lane, which lies across the road already.
        if (MathF.Abs(angle) > 75f && !_laneCaps)
        {
            var toward = Flat(v.transform.right) * MathF.Sign(angle);
            if (RoadRoom(pos, toward) < RoadRoom(pos, -toward)) angle = -MathF.Sign(angle) * 180f;
        }
        var steer = MathX.Clamp(angle / MathF.Max(8f, v.steerAngleLimit), -1f, 1f);
        // Turning round from a stop: wait at the kerb until no car comes.
        if (MathF.Abs(angle) > 75f && v.speed < 8f && _turnWait < TurnWaitLimit && !TurnRoundClear(pos))
        {
            _turnWait += dt;
            HoldStill(v);
            return;
        }
        if (MathF.Abs(angle) <= 75f) _turnWait = 0f;

        // Speed: slow for the next turn and for the goal.
        var toGoal = Distance(pos, _count - 1);
        var want = cruiseKmh;
        if (_next < _count - 1)
        {
            var turn = MathF.Abs(MathX.SignedAngle(Flat(_corners[_next] - pos), Flat(_corners[_next + 1] - _corners[_next]), Vector3.UnitY));
            var toCorner = Flat2(_corners[_next] - pos);
            if (turn > 25f) want = MathF.Min(want, cornerKmh + toCorner * 1.2f);
        }
        if (_laneCaps) want = MathF.Min(want, LaneCap(pos));
        want = MathF.Min(want, arriveKmh + toGoal * 1.5f);
        if (MathF.Abs(angle) > 45f) want = MathF.Min(want, cornerKmh);

        var speed = v.speed;
        want = Traffic(pos, fwd, speed / 3.6f, want, dt);
        // Wedged against something: back off a little and try again.
        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            v.throttleInput = 0f;
            v.brakeInput = 1f;
            v.steerInput = -steer;
            v.handbrakeInput = 0f;
            return;
        }
        _stuckFor = speed < 1.5f && want > 5f ? _stuckFor + dt : 0f;
        if (_stuckFor > 2.5f)
        {
            _stuckFor = 0f;
            _reverseFor = 1.5f;
            _planAge = float.MaxValue;
        }
        v.handbrakeInput = 0f;
        v.steerInput = steer;
        if (speed < want)
        {
            v.throttleInput = MathX.Clamp01((want - speed) / 8f + 0.3f);
            v.brakeInput = 0f;
        }
        else
        {
            v.throttleInput = 0f;
            v.brakeInput = speed > want + 4f ? MathX.Clamp01((speed - want) / 15f) : 0f;
            // A stop is held: coasting creeps on into what it stopped for, and the brake held at a stop reverses.
            if (want < 0.5f)
            {
                v.brakeInput = speed > 2f ? 1f : 0f;
                v.handbrakeInput = 1f;
            }
        }
    }

    // ---------------------------------------------------------------- traffic

    /// <summary>Metres of clear way ahead on the route (to the nearest car or walker on it), as last measured.</summary>
    public float trafficGap { get; private set; } = float.MaxValue;
    /// <summary>Metres still to drive beside a stopped car being overtaken.</summary>
    public float overtaking => _overtake;

    private const float Braking = 3.5f, CarGap = 3f, StandGap = 5f, WalkerGap = 4.5f, OvertakeShift = 3.2f, DeadlockSeconds = 15f;
    private float _blockedFor, _overtake, _pushOn;

    /// <summary>
    /// The speed (km/h) the traffic ahead allows: keep a gap to the car in front on the route and stop short of
    /// walkers; a car that has stood in the way for a while is passed on the left when that side is clear.
    /// Oncoming cars stop for the rickshaw themselves, so only one right in front counts.
    /// </summary>
    private float Traffic(Vector3 pos, Vector3 fwd, float speedMs, float want, float dt)
    {
        var sys = TrafficSystem.active;
        var reach = 8f + speedMs * speedMs / (2f * Braking) + CarGap;
        var shift = _overtake > 0f ? OvertakeShift : 0f;
        var flatFwd = Flat(fwd);
        var best = float.MaxValue;
        var otherSpeed = 0f;
        TrafficCar? blocker = null;
        if (sys != null)
        {
            foreach (var car in sys.cars)
            {
                if (car == null || !car.gameObject.activeInHierarchy || car.givingWay) continue;
                var p = car.transform.position;
                if (Flat2(p - pos) > reach + 8f || _pushOn > 0f && car.hold == TrafficHold.Player) continue;
                // One behind (where the route turns round) waits for the rickshaw.
                if (Vector3.Dot(p - pos, flatFwd) < 0f) continue;
                var along = AlongRoute(pos, p, 0.7f + car.width * 0.5f + 0.3f, reach, shift);
                if (along < 0f) continue;
                var gap = along - 1.3f - car.length * 0.5f;
                var heading = Vector3.Dot(Flat(car.transform.forward), flatFwd);
                if (heading < -0.3f && gap > 4f) continue;
                if (gap < best)
                {
                    best = gap;
                    otherSpeed = MathF.Max(0f, car.speed * heading);
                    blocker = car;
                }
            }
        }
        var carGap = best;
        var walkerGap = float.MaxValue;
        if (sys != null) foreach (var w in sys.yielding)
        {
            if (w == null) continue;
            var p = w.transform.position;
            if (Flat2(p - pos) > reach + 8f) continue;
            var along = AlongRoute(pos, p, 0.7f + w.radius + 0.5f, reach, shift);
            if (along < 0f) continue;
            // A route over the road surface may brush a pavement: the walkers there keep to it.
            if (!_laneCaps && !OnRoad(p)) continue;
            walkerGap = MathF.Min(walkerGap, along - 1.3f - w.radius);
        }
        trafficGap = MathF.Min(carGap, walkerGap);
        var limit = want;
        // Behind a car that stands, room to pull out round it.
        if (carGap < float.MaxValue) limit = MathF.Min(limit, Safe(otherSpeed, carGap - (otherSpeed < 0.3f ? StandGap : CarGap)));
        if (walkerGap < float.MaxValue) limit = MathF.Min(limit, Safe(0f, walkerGap - WalkerGap));
        if (sys != null) limit = StopLine(sys, pos, reach, shift, limit, dt);

        // A car standing in the way: after a while, go round it when the other side is clear; held up for
        // long (cars waiting for each other and for the rickshaw), drive on past those that wait on it for a moment.
        if (_pushOn > 0f) _pushOn -= dt;
        if (limit < 3f && want > 5f) _blockedFor += dt;
        else _blockedFor = 0f;
        if (_overtake > 0f) _overtake -= MathF.Max(speedMs, 0.5f) * dt;
        else if (_blockedFor > 6f && blocker != null && blocker.speed < 0.3f && (Stranded(blocker) || _blockedFor > QueueGivenUp && sys != null && !StopLineAhead(sys, pos, QueuePass + 15f)))
        {
            // A queue that has not moved for long stands behind a car that never will: it is passed whole.
            var pass = carGap + blocker.length + 14f + (Stranded(blocker) ? 0f : QueuePass);
            if (SideClear(pos, blocker, PassingRoom(pass))) _overtake = pass;
        }
        if (_blockedFor > DeadlockSeconds && walkerGap > WalkerGap + 0.3f)
        {
            _pushOn = 3f;
            _blockedFor = 0f;
        }
        return limit;
    }

    /// <summary>A car standing for itself (stopped by the game, at a dead end), not one waiting its turn at a junction or in a queue.</summary>
    private static bool Stranded(TrafficCar car) => car.hold != TrafficHold.StopLine && car.hold != TrafficHold.Car;

    /// <summary>How far ahead the other side must be free for a pass of this length: an oncoming car must not arrive before it is done.</summary>
    private static float PassingRoom(float pass) => MathF.Min(pass + OncomingMs * pass / PassingMs, 100f);

    private const float OncomingMs = 12f, PassingMs = 5f, QueueGivenUp = 12f, QueuePass = 30f;

    private static float Safe(float otherMs, float room) =>
        room < 0.3f ? 0f : MathF.Sqrt(otherMs * otherMs + 2f * Braking * room) * 3.6f;

    private bool SideClear(Vector3 pos, TrafficCar blocker, float reach)
    {
        var sys = TrafficSystem.active;
        if (sys == null) return true;
        foreach (var car in sys.cars)
        {
            if (car == null || car == blocker || !car.gameObject.activeInHierarchy) continue;
            var p = car.transform.position;
            if (Flat2(p - pos) > reach + 8f) continue;
            if (AlongRoute(pos, p, 2.4f, reach, OvertakeShift) >= 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// How far along the route from the rickshaw a point comes within <paramref name="width"/> of it, with the
    /// route moved <paramref name="shift"/> metres to the left; -1 when not within <paramref name="reach"/>.
    /// </summary>
    private float AlongRoute(Vector3 pos, Vector3 p, float width, float reach, float shift)
    {
        // Moved over, the way starts beside the rickshaw: the car it goes round is not on it.
        var from = shift != 0f && _next < _count ? pos + LeftOf(pos, _corners[_next]) * shift : pos;
        var travelled = 0f;
        var w2 = width * width;
        for (var i = _next; i < _count && travelled < reach; i++)
        {
            var to = _corners[i];
            if (shift != 0f) to += LeftOf(from, to) * shift;
            var seg = to - from;
            seg.Y = 0f;
            var len2 = seg.LengthSquared();
            if (len2 < 1e-6f) continue;
            var rel = p - from;
            rel.Y = 0f;
            var t = MathX.Clamp01(Vector3.Dot(rel, seg) / len2);
            var off = rel - seg * t;
            var len = MathF.Sqrt(len2);
            if (off.LengthSquared() < w2 && (t > 0f || travelled > 0f)) return travelled + t * len;
            travelled += len;
            from = to;
        }
        return -1f;
    }

    private static Vector3 LeftOf(Vector3 from, Vector3 to)
    {
        var d = Flat(to - from);
        return new Vector3(-d.Z, 0f, d.X);
    }

    /// <summary>The speed the lanes ahead allow (slow through the turns), braking in time for each.</summary>
    private float LaneCap(Vector3 pos)
    {
        var cap = float.MaxValue;
        var d = 0f;
        var from = pos;
        for (var i = _next; i < _count && d < 60f; i++)
        {
            d += Flat2(_corners[i] - from);
            from = _corners[i];
            var c = _caps[i] / 3.6f;
            cap = MathF.Min(cap, MathF.Sqrt(c * c + 2f * Braking * d) * 3.6f);
        }
        return cap;
    }

    /// <summary>How many metres of road lie to this side of the rickshaw, up to ten.</summary>
    private static float RoadRoom(Vector3 pos, Vector3 side)
    {
        var room = 0f;
        for (var d = 2f; d <= 10f; d += 2f)
        {
            if (!OnRoad(pos + side * d)) break;
            room = d;
        }
        return room;
    }

    private static float Flat2(Vector3 d)
    {
        d.Y = 0;
        return d.Length();
    }

    private float Distance(Vector3 pos, int last)
    {
        var d = Flat2(_corners[_next] - pos);
        for (var i = _next; i < last; i++) d += Flat2(_corners[i + 1] - _corners[i]);
        return d;
    }

    /// <summary>The point <paramref name="ahead"/> metres along the route from the nearest place on it.</summary>
    private Vector3 LookAhead(Vector3 pos, float ahead)
    {
        var from = pos;
        var left = ahead;
        for (var i = _next; i < _count; i++)
        {
            var seg = Flat2(_corners[i] - from);
            if (seg >= left) return from + (_corners[i] - from) * (left / MathF.Max(seg, 1e-4f));
            left -= seg;
            from = _corners[i];
        }
        return _corners[_count - 1];
    }
}
