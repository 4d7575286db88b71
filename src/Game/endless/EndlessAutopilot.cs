using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Drives an endless run by itself: keeps to the lane with the most room ahead, changes lanes to pass, heads
/// for coins and power-ups when the lane is clear, and brakes when boxed in. It keeps going until the run ends.
/// </summary>
public class EndlessAutopilot : Behaviour
{
    /// <summary>Whether runs drive themselves (set from the command line).</summary>
    public static bool On;

    public const float LookAhead = 90f, SafeSeconds = 3.2f, RearSeconds = 2.5f, Alongside = 4f, PlayerHalfLength = 1.3f;
    /// <summary>Cars are watched this many seconds ahead at their closing speed: oncoming ones come from far.</summary>
    public const float HorizonSeconds = 9f;
    /// <summary>A lane change takes about this long; the lane taken must stay clear for it and the margin.</summary>
    public const float ChangeSeconds = 1.2f;
    /// <summary>An oncoming lane is taken to pass only with this much room.</summary>
    public const float OncomingSeconds = 4.5f;

    public CarPooling? pool;
    private readonly float[] _room = new float[8];
    private readonly float[] _bonus = new float[8];
    private readonly bool[] _beside = new bool[8];
    private readonly bool[] _rear = new bool[8];
    private readonly float[] _aheadSpeed = new float[8];
    private readonly float[] _aheadGap = new float[8];

    public override void FixedUpdate()
    {
        var player = EndlessPlayer.instance;
        if (!On || player == null || player!.isOver || pool == null) return;
        var lanes = player.lanes;
        var n = Math.Min(lanes.Length, _room.Length);
        var p = player.transform.position;
        var v = MathF.Max(1f, player.SpeedMs);
        for (var i = 0; i < n; i++) { _room[i] = 10f; _bonus[i] = 0f; _beside[i] = false; _rear[i] = false; _aheadSpeed[i] = 99f; _aheadGap[i] = 999f; }

        // Seconds to contact with the cars ahead in each lane; a car alongside the rickshaw closes its lane,
        // and one alongside and ahead in the rickshaw's own lane means brake now.
        var own = player.NearestLane(p.X);
        foreach (var car in pool!._trafficCars)
        {
            if (!car.gameObject.activeInHierarchy || !car.enabled) continue;
            var cp = car.transform.position;
            var lane = player.NearestLane(cp.X);
            if (lane >= n || MathF.Abs(cp.X - lanes[lane]) > 2.2f) continue;
            var half = car.volume != null ? car.volume!.size.Z / 2f : 2.5f;
            var dz = cp.Z - p.Z;
            if (dz + half > -Alongside && dz - half < Alongside)
            {
                _beside[lane] = true;
                // Alongside and ahead, in its own lane or the one it is moving to: no room at all.
                if (dz > 0f)
                {
                    _room[lane] = 0f;
                    _aheadGap[lane] = 0f;
                    _aheadSpeed[lane] = car.CurrentSpeed * (car.transform.forward.Z >= 0f ? 1f : -1f);
                }
                continue;
            }
            var carV = car.CurrentSpeed * (car.transform.forward.Z >= 0f ? 1f : -1f);
            if (dz < 0f)
            {
                // A faster car coming up from behind makes its lane a bad place to stay.
                var behindGap = -dz - half - PlayerHalfLength;
                var gaining = carV - v;
                if (gaining > 0.1f && behindGap / gaining < RearSeconds) _rear[lane] = true;
                continue;
            }
            var gap = dz - half - PlayerHalfLength;
            var closing = v - carV;
            if (gap > MathF.Max(LookAhead, closing * HorizonSeconds)) continue;
            var t = closing > 0.1f ? gap / closing : 10f;
            if (gap < _aheadGap[lane]) { _aheadGap[lane] = gap; _aheadSpeed[lane] = carV; }
            // An oncoming car about to pass shuts its lane like one alongside: there is no time to get in and out.
            if (carV < 0f && t < ChangeSeconds + 1f) _beside[lane] = true;
            if (t < _room[lane]) _room[lane] = t;
        }
        // On a two-way road the left lanes carry oncoming traffic: pass in the inner one with plenty of room,
        // never stay, and never go out to the far one.
        var twoWay = EndlessGameplay.instance != null && EndlessGameplay.instance!.mode == EndlessMode.TwoWay;
        if (twoWay)
            for (var i = 0; i < n; i++)
                if (lanes[i] <= 0f) _bonus[i] -= 2.5f;
        Prizes(lanes, n, p.Z);
        // Smashing, it still keeps to clear lanes: when the nitro runs out it would be right behind a car at full speed.

        var cur = player.NearestLane(player.targetX ?? p.X);
        var best = cur;
        var bestScore = Score(cur);
        for (var d = -1; d <= 1; d += 2)
        {
            var j = cur + d;
            // Out of an oncoming lane any gap beside will do.
            var escaping = twoWay && lanes[cur] <= 0f && d > 0;
            if (j < 0 || j >= n || _beside[j] || _room[j] < ChangeSeconds + 1f && !escaping) continue;
            if (twoWay && lanes[j] <= 0f && (j == 0 || _room[j] < OncomingSeconds) && d < 0) continue;
            var s = Score(j) - 0.3f; // a little loyalty to the lane it is in
            // Head-on closing in: out beats anything behind.
            if (escaping && _room[cur] < SafeSeconds) s += 10f;
            if (s > bestScore) { best = j; bestScore = s; }
        }
        // Halfway into a lane that closed: back to the one it came from.
        if (best != own && _room[best] < 1f && own < n && _room[own] > _room[best] && !_beside[own]) best = own;
        if (best != cur || player.targetX is null && MathF.Abs(p.X - lanes[cur]) > 0.2f) player.targetX = lanes[best];
        // Full speed when the way is clear; brake when every way is closing in.
        // A car closing from behind: speed away when the way ahead allows.
        // Between two lanes both matter.
        var room = MathF.Min(_room[best], _room[Math.Min(own, n - 1)]);
        // Boxed in: brake down to the speed of the car ahead, not below, or the traffic behind runs into it.
        var lead = _aheadGap[best] < _aheadGap[own] ? best : own;
        player.autoThrottle = room > SafeSeconds || _rear[best] && room > 1.5f ? 1f
            : room < 1.8f && v > _aheadSpeed[lead] - 0.5f ? -1f : 0f;
    }

    private float Score(int lane) =>
        MathF.Min(_room[lane], 6f) - (_rear[lane] ? 3f : 0f) + (_room[lane] > SafeSeconds || _bonus[lane] < 0f ? _bonus[lane] : 0f);

    /// <summary>Coins and power-ups ahead make a clear lane worth more.</summary>
    private void Prizes(float[] lanes, int n, float z)
    {
        var road = EndlessRoad.instance;
        if (road != null)
            foreach (var patch in road!.patches)
            {
                var coins = patch.Find("Coins");
                if (coins == null) continue;
                var dz = coins!.position.Z - z;
                if (dz > 0f && dz < 60f) _bonus[Nearest(lanes, n, coins.position.X)] += 1.5f;
            }
        var pickups = PickupPool.instance;
        if (pickups == null) return;
        foreach (var go in pickups!.pooledObjects)
        {
            if (!go.activeInHierarchy) continue;
            var dz = go.transform.position.Z - z;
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
