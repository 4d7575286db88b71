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

    public CarPooling? pool;
    private readonly float[] _room = new float[8];
    private readonly float[] _bonus = new float[8];
    private readonly bool[] _beside = new bool[8];
    private readonly bool[] _rear = new bool[8];

    public override void FixedUpdate()
    {
        var player = EndlessPlayer.instance;
        if (!On || player == null || player!.isOver || pool == null) return;
        var lanes = player.lanes;
        var n = Math.Min(lanes.Length, _room.Length);
        var p = player.transform.position;
        var v = MathF.Max(1f, player.SpeedMs);
        for (var i = 0; i < n; i++) { _room[i] = 10f; _bonus[i] = 0f; _beside[i] = false; _rear[i] = false; }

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
                if (lane == own && dz > 0f) _room[lane] = 0f;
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
            if (gap > LookAhead) continue;
            var closing = v - carV;
            var t = closing > 0.1f ? gap / closing : 10f;
            if (t < _room[lane]) _room[lane] = t;
        }
        // On a two-way road the left lanes carry oncoming traffic: pass there, never stay.
        if (EndlessGameplay.instance != null && EndlessGameplay.instance!.mode == EndlessMode.TwoWay)
            for (var i = 0; i < n; i++)
                if (lanes[i] <= 0f) _bonus[i] -= 2.5f;
        Prizes(lanes, n, p.Z);
        // Smashing: nothing in the way counts, and a lane full of cars is the one to take.
        if (player.CanDestroy)
            for (var i = 0; i < n; i++) { _bonus[i] += 10f - _room[i]; _room[i] = 10f; _beside[i] = false; _rear[i] = false; }

        var cur = player.NearestLane(player.targetX ?? p.X);
        var best = cur;
        var bestScore = Score(cur);
        for (var d = -1; d <= 1; d += 2)
        {
            var j = cur + d;
            if (j < 0 || j >= n || _beside[j]) continue;
            var s = Score(j) - 0.3f; // a little loyalty to the lane it is in
            if (s > bestScore) { best = j; bestScore = s; }
        }
        if (best != cur || player.targetX is null && MathF.Abs(p.X - lanes[cur]) > 0.2f) player.targetX = lanes[best];
        // Full speed when the way is clear; brake when every way is closing in.
        // A car closing from behind: speed away when the way ahead allows.
        player.autoThrottle = _room[best] > SafeSeconds || _rear[best] && _room[best] > 1.5f ? 1f : _room[best] < 1.2f ? -1f : 0f;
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
