using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// The town's traffic: drives its cars along the lanes of a <see cref="TrafficNetwork"/>, keeping a safe gap
/// to whatever is ahead on their way (cars, the player's rickshaw, walkers), taking a random way at each
/// junction, crossing a junction one approach at a time from its stop lines, and stopping there while the
/// rickshaw is in the junction (driving on 3 to 5 seconds after it has gone). Cars that fall far behind the
/// camera come back among the streets round it, beyond <see cref="spawnNear"/>, so the town stays busy
/// where the player is without a car appearing in view. The player's rickshaw is the entry of
/// <see cref="players"/> that the preference "currentPlayer" names.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public TrafficNetwork network = new();
    public List<TrafficCar> cars = new();
    /// <summary>The rickshaws of the scene, one per index of "currentPlayer".</summary>
    public GameObject[] players = Array.Empty<GameObject>();
    /// <summary>Where the camera is (the object tagged "MainCamera" when unset).</summary>
    public Transform? viewer;
    /// <summary>Cars come back no nearer the camera than this, and no further than <see cref="spawnFar"/>.</summary>
    public float spawnNear = 80f;
    public float spawnFar = 220f;
    /// <summary>Cars further than this from the camera come back nearer.</summary>
    public float despawnDistance = 260f;
    /// <summary>Cars within this distance of the rickshaw are solid.</summary>
    public float solidRadius = 60f;
    /// <summary>Cars further than this from the camera move every other frame, and beyond <see cref="farDistance"/> every fourth.</summary>
    public float nearDistance = 50f;
    public float farDistance = 110f;
    public float acceleration = 2.2f;
    public float braking = 5f;
    /// <summary>Gap kept to a car ahead, bumper to bumper, when stopped.</summary>
    public float standoff = 2.2f;
    /// <summary>Gap kept to the rickshaw and to walkers.</summary>
    public float yieldStandoff = 3f;
    /// <summary>Seconds after the rickshaw has left a junction before its waiting cars drive on.</summary>
    public float restartMin = 3f, restartMax = 5f;
    /// <summary>Seconds held up by the rickshaw before a car sounds its horn, and between honks.</summary>
    public float honkAfter = 2.5f, honkEvery = 6f;

    public static TrafficSystem? instance;

    /// <summary>The running scene's traffic system, or null (none, switched off, or left from an engine that has gone).</summary>
    public static TrafficSystem? active =>
        instance != null && ReferenceEquals(instance.gameObject.Owner, Engine.Current) && instance.isActiveAndEnabled ? instance : null;

    /// <summary>Cars on the road now (active, not destroyed).</summary>
    public int activeCars
    {
        get
        {
            var n = 0;
            foreach (var c in cars) if (c != null && c.gameObject.activeInHierarchy) n++;
            return n;
        }
    }

    private int[] _occupants = Array.Empty<int>();
    private int[] _occupantLane = Array.Empty<int>();
    // Per junction, the car that has waited long at one of its lines and goes next (null: none).
    private TrafficCar?[] _turn = Array.Empty<TrafficCar?>();
    private float[] _turnSince = Array.Empty<float>();
    private int[] _roadLanes = Array.Empty<int>();
    private int _frame;
    private int _sweep;
    private bool _placed;
    private bool _playerMoving, _hadPlayer;
    private Vector3 _lastPlayer;
    private Vector3[] _carAt = Array.Empty<Vector3>();
    private Vector3[] _walkerAt = Array.Empty<Vector3>();
    private readonly List<TrafficYield> _walkers = new();

    /// <summary>What the traffic yields to in this scene now (walkers), as gathered this frame; a span, so a loop over it allocates nothing.</summary>
    public ReadOnlySpan<TrafficYield> yielding => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_walkers);
    private const float RickshawRadius = 0.9f;
    /// <summary>Seconds a car waits on the rickshaw before it gives way, and how far off the rickshaw must be for it to be solid again.</summary>
    public float giveWayAfter = 12f;
    private const float GiveWayClear = 9f;
    /// <summary>Seconds at a stop line before a car has the next turn through its junction, and the longest it keeps it without going.</summary>
    private const float TurnAfter = 10f, TurnLapse = 20f;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start() => PlaceAll();

    /// <summary>Puts every car on the road round the camera (done once when the system starts).</summary>
    public void PlaceAll()
    {
        _placed = true;
        var jn = network.junctionCentres.Count;
        _occupants = new int[jn];
        _occupantLane = new int[jn];
        _turn = new TrafficCar?[jn];
        _turnSince = new float[jn];
        var road = new List<int>();
        foreach (var l in network.lanes) if (l.junction < 0 && l.length > 12f) road.Add(l.index);
        _roadLanes = road.ToArray();
        var eye = Eye();
        foreach (var c in cars)
        {
            if (c == null) continue;
            c.colliders = c.GetComponentsInChildren<Collider>(true);
            // A car put on its lane by hand stays there.
            if (c.lane >= 0) continue;
            c.temper = Rand.Range(0.85f, 1.1f);
            if (!Place(c, eye, 12f, spawnFar, 60)) Place(c, eye, 0f, float.MaxValue, 60);
        }
    }

    /// <summary>Puts a car on a lane at a distance along it (before the system starts, it stays there).</summary>
    public void Put(TrafficCar car, int lane, float distance)
    {
        Release(car);
        car.lane = lane;
        car.distance = distance;
        car.speed = 0f;
        car.granted = false;
        car.route[0] = Pick(lane);
        car.route[1] = Pick(car.route[0]);
        car.route[2] = Pick(car.route[1]);
        Pose(car);
    }

    private Vector3 Eye()
    {
        if (viewer == null)
        {
            var cam = GameObject.FindWithTag("MainCamera");
            viewer = cam != null ? cam.transform : null;
        }
        if (viewer != null) return viewer.position;
        var p = Player();
        return p != null ? p.transform.position : Vector3.Zero;
    }

    /// <summary>The player's rickshaw, when it is in the scene and active.</summary>
    public GameObject? Player()
    {
        var i = Prefs.GetInt("currentPlayer");
        if (i < 0 || i >= players.Length) return null;
        var p = players[i];
        return p != null && p.activeInHierarchy ? p : null;
    }

    // ---------------------------------------------------------------- placing

    private bool Place(TrafficCar car, Vector3 eye, float near, float far, int tries)
    {
        if (_roadLanes.Length == 0) return false;
        var player = Player();
        for (var k = 0; k < tries; k++)
        {
            var lane = network.lanes[_roadLanes[Rand.Range(0, _roadLanes.Length)]];
            var s = Rand.Range(car.length, lane.length - car.length);
            var p = lane.PointAt(s);
            var d = Flat(p - eye);
            if (d < near || d > far) continue;
            if (player != null && Flat(player.transform.position - p) < 12f) continue;
            if (!Clear(car, p, 12f)) continue;
            Release(car);
            car.Resume();
            car.lane = lane.index;
            car.distance = s;
            car.speed = lane.speed * 0.6f;
            car.waited = 0f;
            car.playerHeld = false;
            car.holdUntil = 0f;
            car.granted = false;
            car.route[0] = Pick(lane.index);
            car.route[1] = Pick(car.route[0]);
            car.route[2] = Pick(car.route[1]);
            Pose(car);
            return true;
        }
        return false;
    }

    private bool Clear(TrafficCar self, Vector3 p, float gap)
    {
        foreach (var c in cars)
        {
            if (c == null || c == self || c.lane < 0 || !c.gameObject.activeInHierarchy) continue;
            if (Flat(c.transform.position - p) < gap) return false;
        }
        return true;
    }

    /// <summary>A way on from the end of a lane: straight on more often than a turn, never straight back.</summary>
    private int Pick(int from)
    {
        if (from < 0) return -1;
        var l = network.lanes[from];
        if (l.next.Count == 0) return -1;
        if (l.next.Count == 1) return l.next[0];
        var total = 0f;
        foreach (var n in l.next) total += Weight(network.lanes[n]);
        var r = Rand.Range(0f, total);
        foreach (var n in l.next)
        {
            r -= Weight(network.lanes[n]);
            if (r <= 0f) return n;
        }
        return l.next[^1];
    }

    private static float Weight(TrafficLane connector) => connector.turn < 0.3f ? 2f : connector.turn > 1.5f ? 0.05f : 1f;

    // ---------------------------------------------------------------- driving

    public override void Update()
    {
        if (!_placed) PlaceAll();
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        _frame++;
        var eye = Eye();
        var player = Player();
        var rick = player != null ? player.transform.position : new Vector3(float.MaxValue, 0, float.MaxValue);
        _playerMoving = player != null && _hadPlayer && Flat(rick - _lastPlayer) > 1f * dt;
        _hadPlayer = player != null;
        _lastPlayer = rick;
        var now = Time.unscaledTime;
        for (var i = cars.Count - 1; i >= 0; i--)
        {
            var c = cars[i];
            if (c == null)
            {
                if (!ReferenceEquals(c, null)) Release(c);
                cars.RemoveAt(i);
            }
        }
        // Where everything is, read once a frame.
        if (_carAt.Length < cars.Count) _carAt = new Vector3[cars.Count * 2];
        for (var i = 0; i < cars.Count; i++) _carAt[i] = cars[i].transform.position;
        TrafficYield.Gather(gameObject.Owner, _walkers);
        var walkers = _walkers;
        if (_walkerAt.Length < walkers.Count) _walkerAt = new Vector3[walkers.Count * 2];
        for (var i = 0; i < walkers.Count; i++) _walkerAt[i] = walkers[i] != null ? walkers[i].transform.position : new Vector3(float.MaxValue);
        for (var i = cars.Count - 1; i >= 0; i--)
        {
            var c = cars[i];
            if (!c.gameObject.activeInHierarchy || c.lane < 0) continue;
            var d = Flat(_carAt[i] - eye);
            // Farther cars move in larger steps, a few at a time.
            c.pending += dt;
            if (d > farDistance && ((_frame + i) & 3) != 0) continue;
            if (d > nearDistance && ((_frame + i) & 1) != 0) continue;
            var step = c.pending;
            c.pending = 0f;
            Drive(c, i, step, rick, now);
            SetSolid(c, Flat(_carAt[i] - rick));
        }
        Sweep(eye);
    }

    /// <summary>Brings back one car a frame that has fallen too far from the camera, or has been stuck out of sight.</summary>
    private void Sweep(Vector3 eye)
    {
        if (cars.Count == 0) return;
        _sweep = (_sweep + 1) % cars.Count;
        var c = cars[_sweep];
        if (c == null || !c.gameObject.activeInHierarchy) return;
        var p = c.transform.position;
        var d = Flat(p - eye);
        var behind = viewer != null && Vector3.Dot(p - eye, viewer.forward) < 0f;
        // One at the end of a lane that leads nowhere goes as soon as the camera cannot see it go.
        var outOfSight = behind || d > spawnNear;
        if (d > despawnDistance || c.waited > 30f && d > 70f && behind || c.hold == TrafficHold.LaneEnd && outOfSight) Place(c, eye, spawnNear, spawnFar, 8);
    }

    private void SetSolid(TrafficCar c, float toRickshaw)
    {
        if (c.givingWay && toRickshaw > GiveWayClear) c.givingWay = false;
        var want = !c.givingWay && (c.solid ? toRickshaw < solidRadius + 10f : toRickshaw < solidRadius);
        if (want == c.solid) return;
        c.solid = want;
        foreach (var col in c.colliders) if (col != null) col.enabled = want;
    }

    private void Drive(TrafficCar c, int self, float dt, Vector3 rick, float now)
    {
        var lane = network.lanes[c.lane];
        var cruise = lane.speed * c.temper;
        if (lane.junction < 0 && c.route[0] >= 0)
        {
            // Slow down ahead of a turn.
            var turn = network.lanes[c.route[0]];
            var toEnd = lane.length - c.distance;
            cruise = MathF.Min(cruise, MathF.Sqrt(turn.speed * turn.speed + 2f * braking * 0.5f * MathF.Max(0f, toEnd)));
        }
        // A lane that leads nowhere: stop at its end rather than at once.
        if (c.route[0] < 0) cruise = MathF.Min(cruise, MathF.Sqrt(2f * braking * 0.5f * MathF.Max(0f, lane.length - c.distance - 0.5f)));
        var want = cruise;
        var hold = TrafficHold.None;

        // Whatever is on the way ahead.
        var reach = c.length * 0.5f + standoff + c.speed * c.speed / (2f * braking) + 8f;
        var (gap, what, otherSpeed) = Ahead(c, self, reach, rick);
        if (what != TrafficHold.None)
        {
            var keep = what == TrafficHold.Car ? standoff : yieldStandoff;
            var safe = MathF.Sqrt(otherSpeed * otherSpeed + 2f * braking * MathF.Max(0f, gap - keep));
            if (gap - keep < 0.3f) safe = 0f;
            if (safe < want)
            {
                want = safe;
                hold = what;
            }
        }

        // A car let into a junction that still stands at its line (held up behind it) lets the others go first.
        if (lane.stopAt >= 0 && c.granted && c.waited > 3f)
        {
            c.granted = false;
            Release(c);
        }
        // The stop line at the end of the lane.
        if (lane.stopAt >= 0 && !c.granted)
        {
            var toLine = lane.length - c.distance - c.length * 0.5f;
            if (toLine < 30f)
            {
                var j = lane.stopAt;
                var playerIn = PlayerInJunction(j, lane, rick);
                if (playerIn) c.playerHeld = true;
                else if (c.playerHeld)
                {
                    c.playerHeld = false;
                    c.holdUntil = now + Rand.Range(restartMin, restartMax);
                }
                var turn = HasTurn(j, c, now);
                var free = turn && (_occupants[j] == 0 || _occupantLane[j] == lane.index) && !playerIn && now >= c.holdUntil;
                // Held at the line while the cars of another way keep coming through: this one goes next. Only the
                // first of a queue: one behind it could not go when its turn came, and would hold the junction shut.
                var first = what != TrafficHold.Car || gap > toLine;
                if (!free && turn && first && toLine < 10f && c.waited > TurnAfter && !ReferenceEquals(_turn[j], c))
                {
                    _turn[j] = c;
                    _turnSince[j] = now;
                }
                if (free && toLine < 10f)
                {
                    if (ReferenceEquals(_turn[j], c)) _turn[j] = null;
                    c.granted = true;
                    c.junctionHeld = j;
                    _occupants[j]++;
                    _occupantLane[j] = lane.index;
                }
                else if (!free)
                {
                    var safe = MathF.Sqrt(2f * braking * MathF.Max(0f, toLine - 0.5f));
                    if (toLine < 0.8f) safe = 0f;
                    if (safe < want)
                    {
                        want = safe;
                        hold = TrafficHold.StopLine;
                    }
                }
            }
        }
        if (c.isPaused && !c.givingWay)
        {
            want = 0f;
            hold = TrafficHold.Paused;
        }
        if (c.route[0] < 0 && hold == TrafficHold.None)
        {
            // A way on may have opened since the route was chosen; without one the car waits to be sent back out of sight.
            c.route[0] = Pick(c.lane);
            if (c.route[0] < 0 && lane.length - c.distance < 1f) hold = TrafficHold.LaneEnd;
            else if (c.route[0] >= 0) c.route[1] = Pick(c.route[0]);
        }
        c.hold = hold;

        // Speed: gentle up, as firm as needed down.
        if (want > c.speed) c.speed = MathF.Min(want, c.speed + acceleration * dt);
        else c.speed = MathF.Max(want, c.speed - MathF.Max(braking * 1.6f, (c.speed - want) * 4f) * dt);
        if (want < 0.05f && c.speed < 0.6f) c.speed = 0f;

        if (c.speed < 0.1f && hold != TrafficHold.None) c.waited += dt;
        else c.waited = 0f;
        if ((hold == TrafficHold.Player || hold == TrafficHold.Paused) && c.waited > giveWayAfter)
        {
            // Held for the rickshaw long after it has gone: drive on. Still face to face with it: give way, and
            // the hold is spent with it, or the car would stop again the moment it is clear of the rickshaw.
            if (Flat(rick - c.transform.position) <= GiveWayClear) c.givingWay = true;
            c.Resume();
        }
        if (hold == TrafficHold.Player && c.waited > honkAfter && now >= c.nextHonk)
        {
            c.nextHonk = now + honkEvery;
            c.honks++;
            if (c.horn != null) c.horn.PlayOneShot(c.hornClip);
        }

        var rolls = c.speed > 0.3f;
        if (rolls != c.rolling)
        {
            c.rolling = rolls;
            foreach (var sp in c.spinners) if (sp != null) sp.enabled = rolls;
        }

        c.distance += c.speed * dt;
        while (c.distance > lane.length)
        {
            var next = c.route[0];
            if (next < 0)
            {
                c.distance = lane.length;
                c.speed = 0f;
                c.hold = TrafficHold.LaneEnd;
                break;
            }
            c.distance -= lane.length;
            if (lane.junction >= 0 && c.junctionHeld == lane.junction) Release(c);
            if (lane.stopAt >= 0) c.granted = false;
            var prev = c.lane;
            c.lane = next;
            lane = network.lanes[next];
            // A car that crossed a junction it had no turn for (placed on its connector) holds nothing.
            if (lane.junction >= 0 && c.junctionHeld < 0)
            {
                c.junctionHeld = lane.junction;
                _occupants[lane.junction]++;
                _occupantLane[lane.junction] = prev;
            }
            c.route[0] = c.route[1];
            c.route[1] = c.route[2];
            c.route[2] = Pick(c.route[1]);
        }
        Pose(c);
        _carAt[self] = c.transform.position;
    }

    /// <summary>
    /// Whether the car may be let into junction <paramref name="j"/>: no other car has the turn there. A stream of
    /// cars from one way would otherwise hold a junction for as long as it lasts, the other ways waiting at their lines.
    /// </summary>
    private bool HasTurn(int j, TrafficCar c, float now)
    {
        var first = _turn[j];
        if (first == null || ReferenceEquals(first, c)) return true;
        // Only while it still stands at a line of this junction (waiting for it, or for a car still crossing its
        // way), and not for ever: held there by something else, it must not hold up the other ways.
        if (first.gameObject.activeInHierarchy && first.lane >= 0 && network.lanes[first.lane].stopAt == j && !first.granted
            && first.hold != TrafficHold.None && now - _turnSince[j] < TurnLapse) return false;
        _turn[j] = null;
        return true;
    }

    private void Release(TrafficCar c)
    {
        var j = c.junctionHeld;
        if (j >= 0 && j < _occupants.Length && _occupants[j] > 0) _occupants[j]--;
        c.junctionHeld = -1;
    }

    private bool PlayerInJunction(int j, TrafficLane lane, Vector3 rick)
    {
        // A rickshaw standing still is only in the way of the cars whose way it is on (they see it ahead).
        if (!_playerMoving) return false;
        var centre = network.junctionCentres[j];
        var r = network.junctionRadii[j] + 3f;
        if (Flat(rick - centre) > r) return false;
        // The rickshaw queued behind the stop line is not in the way.
        var line = lane.points[^1];
        return Vector3.Dot(rick - line, lane.DirectionAt(lane.length)) > -1f;
    }

    /// <summary>
    /// The nearest thing on the car's way within <paramref name="reach"/> metres of its centre: the gap from its
    /// front bumper, what it is and how fast it goes.
    /// </summary>
    private (float gap, TrafficHold what, float speed) Ahead(TrafficCar c, int self, float reach, Vector3 rick)
    {
        var best = float.MaxValue;
        var what = TrafficHold.None;
        var otherSpeed = 0f;
        var at = _carAt[self];
        var cull = (reach + 6f) * (reach + 6f);
        var half = c.width * 0.5f;
        for (var k = 0; k < cars.Count; k++)
        {
            if (k == self) continue;
            var p = _carAt[k];
            if (FlatSq(p - at) > cull) continue;
            var o = cars[k];
            if (o == null || o.lane < 0 || !o.gameObject.activeInHierarchy) continue;
            var along = AlongPath(c, p, half + o.width * 0.5f + 0.2f, reach);
            if (along < 0f) continue;
            var gap = along - c.length * 0.5f - o.length * 0.5f;
            if (gap < best) { best = gap; what = TrafficHold.Car; otherSpeed = o.speed; }
        }
        if (FlatSq(rick - at) < cull && !c.givingWay)
        {
            var along = AlongPath(c, rick, half + RickshawRadius, reach);
            if (along >= 0f)
            {
                var gap = along - c.length * 0.5f - 1.3f;
                if (gap < best) { best = gap; what = TrafficHold.Player; otherSpeed = 0f; }
            }
        }
        var walkers = _walkers;
        for (var i = 0; i < walkers.Count && i < _walkerAt.Length; i++)
        {
            var p = _walkerAt[i];
            if (FlatSq(p - at) > cull) continue;
            var w = walkers[i];
            if (w == null) continue;
            var along = AlongPath(c, p, half + w.radius + 0.4f, reach);
            if (along < 0f) continue;
            var gap = along - c.length * 0.5f - w.radius;
            if (gap < best) { best = gap; what = TrafficHold.Walker; otherSpeed = 0f; }
        }
        return (best, what, otherSpeed);
    }

    /// <summary>
    /// How far along the car's way from its centre the point comes within <paramref name="width"/> of it
    /// (in the ground plane), or -1 when it does not within <paramref name="reach"/>.
    /// </summary>
    private float AlongPath(TrafficCar c, Vector3 p, float width, float reach)
    {
        var lane = network.lanes[c.lane];
        var from = lane.PointAt(c.distance);
        var travelled = 0f;
        var w2 = width * width;
        // The rest of this lane, then the lanes of the route.
        for (var k = -1; k < c.route.Length && travelled < reach; k++)
        {
            TrafficLane l;
            var startIndex = 0;
            if (k < 0)
            {
                l = lane;
                startIndex = 1;
                while (startIndex < l.along.Length - 1 && l.along[startIndex] <= c.distance) startIndex++;
            }
            else
            {
                if (c.route[k] < 0) break;
                l = network.lanes[c.route[k]];
            }
            for (var i = startIndex; i < l.points.Length && travelled < reach; i++)
            {
                var to = l.points[i];
                var seg = to - from;
                seg.Y = 0;
                var len2 = seg.LengthSquared();
                if (len2 < 1e-6f) { from = to; continue; }
                var rel = p - from;
                rel.Y = 0;
                var t = MathX.Clamp01(Vector3.Dot(rel, seg) / len2);
                var off = rel - seg * t;
                var len = MathF.Sqrt(len2);
                if (off.LengthSquared() < w2 && (travelled > 0f || t > 0f)) return travelled + t * len;
                travelled += len;
                from = to;
            }
        }
        return -1f;
    }

    private void Pose(TrafficCar c)
    {
        var lane = network.lanes[c.lane];
        var p = lane.PointAt(c.distance);
        // Heading from a little behind to a little ahead, across into the next lane, so turns are smooth.
        var back = c.distance > 1.2f ? lane.PointAt(c.distance - 1.2f) : p - lane.DirectionAt(0) * 1.2f;
        Vector3 ahead;
        if (c.distance + 1.2f <= lane.length || c.route[0] < 0) ahead = lane.PointAt(c.distance + 1.2f);
        else ahead = network.lanes[c.route[0]].PointAt(c.distance + 1.2f - lane.length);
        var dir = ahead - back;
        var flat = new Vector3(dir.X, 0, dir.Z);
        var rot = flat.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : c.transform.rotation;
        c.transform.SetPositionAndRotation(p, rot);
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    private static float FlatSq(Vector3 d) => d.X * d.X + d.Z * d.Z;
}
