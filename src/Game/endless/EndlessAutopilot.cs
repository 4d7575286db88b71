using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Drives an endless run by itself. Every tenth of a second it tries short plans (a lane and a throttle for a
/// moment, then a lane and a throttle to the horizon) against where the traffic will be, and takes the first
/// step of the plan that stays clear of every car longest; among clear plans it prefers the lane with the most
/// room ahead, speed, coins and power-ups, and on a two-way road its own side. It keeps going until the run ends.
/// </summary>
public class EndlessAutopilot : Behaviour
{
    /// <summary>Whether runs drive themselves (set from the command line).</summary>
    public static bool On;

    /// <summary>How far plans look (s) and the simulation step.</summary>
    public const float Horizon = 3.5f, SimStep = 0.1f;
    /// <summary>
    /// In slow motion the traffic crawls at about the slowest the rickshaw can go, so a car ahead is closed on over
    /// many seconds: plans look farther, to leave its lane while there is still a gap beside it.
    /// </summary>
    public const float SlowMoHorizon = 6f;
    /// <summary>How often the plan is made again (s).</summary>
    public const float ReplanSeconds = 0.1f;
    /// <summary>The rickshaw's half size on the road, and the room kept round every car on top of it.</summary>
    public const float PlayerHalfWidth = 0.65f, PlayerHalfLength = 1.3f, SideMargin = 0.35f, LengthMargin = 1.5f;
    /// <summary>Seconds of room ahead a lane is worth at most when choosing among clear plans.</summary>
    public const float RoomCap = 6f;
    /// <summary>What driving on the oncoming side of a two-way road costs a plan: only a way out of trouble.</summary>
    public const float OncomingCost = 60f;
    /// <summary>Cars farther than this behind or ahead cannot reach the rickshaw within the horizon.</summary>
    public const float WatchBehind = 40f, WatchAhead = 220f;
    public const int MaxCars = 64;
    /// <summary>Smashing, cars count again this long before the nitro bar runs out, in case the bar runs a little ahead of the boost.</summary>
    public const float SmashLead = 0.3f;
    /// <summary>A blast holds the boosted rickshaw to this top speed (km/h) for this long (s).</summary>
    public const float BlastSpeed = 80f, BlastHold = 2.5f;

    private enum CarKind : byte { Plain, Ambulance, Ramp }

    private static readonly float[] Throttles = { 1f, 0f, -1f };
    /// <summary>How long a plan's first step lasts: a short one to react, a long one to drop back behind a car alongside.</summary>
    private static readonly float[] FirstSteps = { 0.5f, 1.2f };

    public CarPooling? pool;

    // The cars watched this plan: position, signed speed along the road, the lane centre they drift to, half sizes.
    private readonly float[] _cx = new float[MaxCars], _cz = new float[MaxCars], _cv = new float[MaxCars];
    private readonly float[] _lx = new float[MaxCars], _hw = new float[MaxCars], _hl = new float[MaxCars];
    private readonly bool[] _drift = new bool[MaxCars];
    private readonly CarKind[] _kind = new CarKind[MaxCars];
    // Slow-motion pickups ahead, and how long the slow motion on now still lasts (0 when off).
    private const int MaxTimers = 8;
    private readonly float[] _timerX = new float[MaxTimers], _timerZ = new float[MaxTimers];
    private int _timers;
    private float _slowLeft;
    private int _cars;
    private float _smashLeft, _gasLeft;
    private readonly float[] _room = new float[8];
    private readonly float[] _bonus = new float[8];
    private float _replan;
    private float _horizon = Horizon;
    private int _lane = -1;
    private float _throttle;

    public override void FixedUpdate()
    {
        var player = EndlessPlayer.instance;
        if (!On || player == null || player.isOver || pool == null) return;
        _replan -= Time.fixedDeltaTime;
        if (_replan <= 0f || _lane < 0)
        {
            _replan = ReplanSeconds;
            Plan(player, pool);
        }
        var lanes = player.lanes;
        var x = player.transform.position.X;
        if (_lane >= 0 && _lane < lanes.Length && MathF.Abs(x - lanes[_lane]) > 0.05f) player.targetX = lanes[_lane];
        player.autoThrottle = _throttle;
    }

    private void Plan(EndlessPlayer player, CarPooling traffic)
    {
        var lanes = player.lanes;
        var n = Math.Min(lanes.Length, _room.Length);
        var p = player.transform.position;
        _horizon = player.SlowMo ? SlowMoHorizon : Horizon;
        var dash = EndlessDashboard.instance;
        _slowLeft = player.SlowMo && dash != null && dash.timeFill != null ? dash.timeFill.fillAmount * EndlessDashboard.TimerSeconds : 0f;
        Watch(traffic, p.Z);
        var nitro = NitroLeft(player);
        _smashLeft = player.CanDestroy ? nitro - SmashLead : 0f;
        _gasLeft = !player.permanentGas ? 0f : player.CanDestroy ? nitro : float.PositiveInfinity;
        Room(player, lanes, n, p);
        Prizes(lanes, n, p.Z);
        var twoWay = EndlessGameplay.instance != null && EndlessGameplay.instance.mode == EndlessMode.TwoWay;

        var cur = player.NearestLane(player.targetX ?? p.X);
        var own = player.NearestLane(p.X);
        var bestScore = float.NegativeInfinity;
        var bestLane = cur;
        var bestThrottle = 0f;
        // The lanes beside the one it heads for, and the one it is still in when halfway across.
        for (var c = -1; c <= 2; c++)
        {
            var l = c <= 1 ? cur + c : own;
            if (l < 0 || l >= n || c == 2 && Math.Abs(own - cur) <= 1) continue;
            for (var t = 0; t < Throttles.Length * FirstSteps.Length; t++)
            {
                var thr = Throttles[t % Throttles.Length];
                var score = BestContinuation(player, lanes, n, l, thr, FirstSteps[t / Throttles.Length], p.X, p.Z, player.speed)
                    + Preference(l, thr, cur, twoWay && lanes[l] <= 0f);
                if (score > bestScore) { bestScore = score; bestLane = l; bestThrottle = thr; }
            }
        }
        _lane = bestLane;
        _throttle = bestThrottle;
    }

    /// <summary>How a clear plan's first step is valued: room ahead, speed, prizes, staying put, keeping to its side.</summary>
    private float Preference(int lane, float throttle, int cur, bool oncoming)
    {
        var room = MathF.Min(_room[lane], RoomCap);
        var s = room * 0.5f + (throttle > 0f ? 1f : throttle == 0f ? 0.3f : 0f) + (lane == cur ? 0.3f : 0f);
        if (room >= RoomCap * 0.5f) s += _bonus[lane] * 0.5f;
        if (oncoming) s -= OncomingCost * (lane == 0 ? 1.5f : 1f);
        return s;
    }

    /// <summary>Where a plan has got to: the rickshaw, the time, the first time inside a car's margins, and what smashing changed.</summary>
    private struct Course
    {
        public float X, Z, Speed, T, Close;
        /// <summary>The watched cars blasted (or jumped) on the way, one bit each.</summary>
        public ulong Gone;
        /// <summary>A blast holds the boosted rickshaw to <see cref="BlastSpeed"/> until then.</summary>
        public float HeldUntil;
        /// <summary>When the course drives over a slow-motion pickup and the traffic drops to half speed (infinity: never).</summary>
        public float SlowFrom;
    }

    /// <summary>
    /// The worth of the best plan that starts with <paramref name="lane"/> at <paramref name="throttle"/> for
    /// <paramref name="first"/> seconds: above all the later it touches a car, then the later it comes closer than
    /// the margins.
    /// </summary>
    private float BestContinuation(EndlessPlayer player, float[] lanes, int n, int lane, float throttle, float first, float x, float z, float speed)
    {
        var c0 = new Course { X = x, Z = z, Speed = speed, Close = _horizon, SlowFrom = float.PositiveInfinity };
        var contact = Simulate(player, lanes[lane], throttle, ref c0, first);
        if (contact < first) return Worth(contact, c0.Close);
        var best = float.NegativeInfinity;
        for (var l = Math.Max(0, lane - 1); l <= Math.Min(n - 1, lane + 1); l++)
            for (var k = 0; k < Throttles.Length; k++)
            {
                var c = c0;
                var hit = Simulate(player, lanes[l], Throttles[k], ref c, _horizon);
                var w = Worth(hit, c.Close);
                if (w > best) best = w;
                if (hit >= _horizon && c.Close >= _horizon) return w;
            }
        return best;
    }

    // A plan that never touches a car beats any that does; one that keeps its margins beats one that does not.
    private float Worth(float contact, float close) =>
        (contact >= _horizon ? 500f : 0f) + contact * 100f + (close >= _horizon ? 100f : 0f) + close * 40f;

    /// <summary>
    /// Moves the rickshaw as <see cref="EndlessPlayer"/> would, toward <paramref name="targetX"/> at
    /// <paramref name="throttle"/>, from the course's time to <paramref name="until"/>; returns the time of the
    /// first contact with a watched car, or <paramref name="until"/> when there is none, and lowers the course's
    /// close time to the first time inside a car's margins.
    /// </summary>
    private float Simulate(EndlessPlayer player, float targetX, float throttle, ref Course c, float until)
    {
        // The nitro holds the throttle down until it runs out; then the top speed is the normal one again.
        var top = _gasLeft > 0f && _gasLeft < float.PositiveInfinity ? PickUpCollision.NormalSpeed : player.maxspeed;
        var own = throttle > 0.1f ? top : throttle < -0.1f ? EndlessPlayer.BrakeSpeed : MathF.Min(EndlessPlayer.CruiseSpeed, top);
        while (c.T < until - 1e-4f)
        {
            float x0 = c.X, z0 = c.Z;
            var aim = c.T < _gasLeft ? (c.T < c.HeldUntil ? BlastSpeed : player.maxspeed) : own;
            c.Speed = MathX.MoveTowards(c.Speed, aim, (aim > c.Speed ? 25f : 60f) * SimStep);
            c.X += MathX.Clamp((targetX - c.X) * 4f, -player.steerSpeed, player.steerSpeed) * SimStep;
            c.Z += c.Speed / 3.6f * SimStep;
            c.T += SimStep;
            if (_slowLeft <= 0f && float.IsPositiveInfinity(c.SlowFrom)) TakesTimer(x0, z0, ref c);
            var hit = Hits(x0, c.X, z0, c.Z, ref c);
            if (hit > 0 && c.T < c.Close) c.Close = c.T;
            if (hit == 2) return c.T;
        }
        return until;
    }

    /// <summary>
    /// 2 when the rickshaw, moving from (<paramref name="x0"/>, <paramref name="z0"/>) to (<paramref name="x1"/>,
    /// <paramref name="z1"/>) in the step that ends at the course's time, may touch a watched car, 1 when it only
    /// comes inside the margins, else 0. The whole step is swept, so a fast pass cannot slip between two samples.
    /// Smashing, a car touched is blasted off the road for the rest of the course (the ambulance is only passed
    /// through); the ramp car is never a crash, it throws the rickshaw over the traffic.
    /// </summary>
    private int Hits(float x0, float x1, float z0, float z1, ref Course c)
    {
        var hit = 0;
        var t = c.T;
        var smashing = t < _smashLeft;
        for (var i = 0; i < _cars; i++)
        {
            if ((c.Gone & (1UL << i)) != 0) continue;
            var kind = _kind[i];
            var harmless = kind == CarKind.Ramp || smashing;
            var dz = Apart(z0 - (_cz[i] + _cv[i] * CarTime(t - SimStep, c.SlowFrom)), z1 - (_cz[i] + _cv[i] * CarTime(t, c.SlowFrom)));
            var lz = PlayerHalfLength + _hl[i];
            if (dz >= (harmless ? lz : lz + LengthMargin)) continue;
            var cx = _drift[i] ? MathX.MoveTowards(_cx[i], _lx[i], 2f * t) : _cx[i];
            var dx = Apart(x0 - cx, x1 - cx);
            var lx = PlayerHalfWidth + _hw[i];
            if (dx >= (harmless ? lx : lx + SideMargin)) continue;
            if (harmless)
            {
                if (dz >= lz || dx >= lx || kind == CarKind.Ambulance) continue;
                c.Gone |= 1UL << i;
                if (kind != CarKind.Ramp && t < _gasLeft) c.HeldUntil = t + BlastHold;
                continue;
            }
            if (dz < lz && dx < lx) return 2;
            hit = 1;
        }
        return hit;
    }

    /// <summary>
    /// How far (in seconds at their speed now) the traffic gets by time <paramref name="t"/>: twice as fast once
    /// the slow motion on now ends, half as fast once the course takes a slow-motion pickup at <paramref name="slowFrom"/>.
    /// </summary>
    private float CarTime(float t, float slowFrom)
    {
        if (_slowLeft > 0f) return t <= _slowLeft ? t : _slowLeft + 2f * (t - _slowLeft);
        return t <= slowFrom ? t : slowFrom + 0.5f * (t - slowFrom);
    }

    /// <summary>Whether the step from (<paramref name="x0"/>, <paramref name="z0"/>) to the course's place drives over a slow-motion pickup.</summary>
    private void TakesTimer(float x0, float z0, ref Course c)
    {
        for (var k = 0; k < _timers; k++)
            if (_timerZ[k] > z0 && _timerZ[k] <= c.Z && MathF.Abs(_timerX[k] - (x0 + c.X) * 0.5f) < PlayerHalfWidth + 1f)
            {
                c.SlowFrom = c.T;
                return;
            }
    }

    // The least distance between two things whose offset went from a to b: nothing when it changed sides.
    private static float Apart(float a, float b) => a * b <= 0f ? 0f : MathF.Min(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Seconds of nitro left, as its bar shows them (0 without the bar).</summary>
    private static float NitroLeft(EndlessPlayer player)
    {
        var dash = EndlessDashboard.instance;
        if (!player.permanentGas && !player.CanDestroy || dash == null || dash.NitroFill == null) return 0f;
        return dash.NitroFill.fillAmount * EndlessDashboard.NitroSeconds;
    }

    /// <summary>Takes in the cars near enough to matter, where they are and how they move.</summary>
    private void Watch(CarPooling traffic, float z)
    {
        _cars = 0;
        foreach (var car in traffic._trafficCars)
        {
            if (_cars == MaxCars) break;
            if (!car.gameObject.activeInHierarchy) continue;
            // A blasted car is off the road and comes back out of sight.
            if (!car.enabled) continue;
            var cp = car.transform.position;
            var dz = cp.Z - z;
            if (dz < -WatchBehind || dz > WatchAhead) continue;
            _cx[_cars] = cp.X;
            _cz[_cars] = cp.Z;
            _cv[_cars] = car.CurrentSpeed * (car.transform.forward.Z >= 0f ? 1f : -1f);
            _drift[_cars] = car.isLerpTrue && car.currentLane != null;
            var name = car.gameObject.name;
            _kind[_cars] = name == TrafficBlastTrigger.Ambulance ? CarKind.Ambulance : name == TrafficBlastTrigger.RampCar ? CarKind.Ramp : CarKind.Plain;
            _lx[_cars] = car.currentLane != null ? car.currentLane.position.X : cp.X;
            var size = car.volume != null ? car.volume.size : new System.Numerics.Vector3(2f, 1.5f, 5f);
            _hw[_cars] = size.X / 2f;
            _hl[_cars] = size.Z / 2f;
            _cars++;
        }
    }

    /// <summary>Seconds to contact with the nearest car ahead in each lane at the rickshaw's speed.</summary>
    private void Room(EndlessPlayer player, float[] lanes, int n, System.Numerics.Vector3 p)
    {
        var v = MathF.Max(1f, player.SpeedMs);
        for (var i = 0; i < n; i++) _room[i] = RoomCap * 2f;
        for (var i = 0; i < _cars; i++)
        {
            var lane = player.NearestLane(_lx[i]);
            if (lane >= n) continue;
            var gap = _cz[i] - p.Z - _hl[i] - PlayerHalfLength;
            if (gap < -2f * PlayerHalfLength - 2f * _hl[i]) continue;
            var closing = v - _cv[i];
            var t = gap <= 0f ? 0f : closing > 0.1f ? gap / closing : RoomCap * 2f;
            if (t < _room[lane]) _room[lane] = t;
        }
    }

    /// <summary>Coins and power-ups ahead make a clear lane worth more.</summary>
    private void Prizes(float[] lanes, int n, float z)
    {
        for (var i = 0; i < n; i++) _bonus[i] = 0f;
        _timers = 0;
        var road = EndlessRoad.instance;
        if (road != null)
            foreach (var patch in road.patches)
            {
                var coins = patch.Find("Coins");
                if (coins == null) continue;
                var dz = coins.position.Z - z;
                if (dz > 0f && dz < 60f) _bonus[Nearest(lanes, n, coins.position.X)] += 1.5f;
            }
        var pickups = PickupPool.instance;
        if (pickups == null) return;
        foreach (var go in pickups.pooledObjects)
        {
            if (!go.activeInHierarchy) continue;
            var dz = go.transform.position.Z - z;
            if (_timers < MaxTimers && dz > 0f && dz < WatchAhead && go.CompareTag("timer"))
            {
                _timerX[_timers] = go.transform.position.X;
                _timerZ[_timers] = go.transform.position.Z;
                _timers++;
            }
            if (dz > 0f && dz < 70f) _bonus[Nearest(lanes, n, go.transform.position.X)] += 2f;
        }
    }

    private static int Nearest(float[] lanes, int n, float x)
    {
        var best = 0;
        for (var i = 1; i < n; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[best] - x)) best = i;
        return best;
    }
}
