using System.Collections;
using System.Numerics;

namespace Rickshaw.Platform;

public enum RaceType { Circuit, LapKnockout, Elimination }

public enum RaceState { StartingGrid, Countdown, Racing, Complete }

/// <summary>
/// The racing framework: runs a circuit race on a <see cref="RaceTrack"/> for the racers of the scene.
/// It reads the race setting ("RaceType", "Laps", "Opponents") when it starts, puts the racers on the grid,
/// counts down, tracks laps and checkpoints, ranks the racers, knocks racers out (the last of each lap in a
/// lap knockout, the last one whenever the elimination timer runs out), respawns racers that are stuck, off
/// the road or upside down, keeps the best lap of the scene, and hands the end of the race to the game through
/// its hooks and result panels.
/// </summary>
public sealed class RaceManager : Behaviour
{
    public const string NoTime = "--:--:--";
    public const string RaceTypeKey = "RaceType", LapsKey = "Laps", OpponentsKey = "Opponents";
    public const string BestTimeKey = "BestTime", BestTimeFloatKey = "BestTimeFloat";

    public static RaceManager? instance;

    // ---------------------------------------------------------------- set in the scene

    public RaceTrack? track;
    /// <summary>Every racer of the scene, the player's among them; opponents beyond "Opponents" are left out.</summary>
    public Racer[] racers = Array.Empty<Racer>();
    public int checkpointsPerLap = 16;
    /// <summary>Grid slots behind the start line, metres apart along and across the track.</summary>
    public float gridRowGap = 9f, gridColumnGap = 4f, gridFirstRow = 8f;
    /// <summary>Seconds on the grid before the count starts; seconds counted.</summary>
    public float gridPause = 1.5f;
    public int countdownFrom = 3;
    /// <summary>Seconds between two eliminations in an elimination race.</summary>
    public float eliminationInterval = 30f;
    public float eliminationWarning = 3f;
    /// <summary>How far beyond the road's edge counts as off the track.</summary>
    public float offTrackMargin = 10f;
    public GameObject? victoryEffect, failureEffect, raceCompletePanel, failPanel, loadingPanel;
    public string mainMenuScene = "";

    /// <summary>The race state became complete (the player finished, or no one is left to race).</summary>
    public Action? onRaceComplete;
    /// <summary>The player was knocked out.</summary>
    public Action? onPlayerKnockedOut;
    /// <summary>The elimination timer has <see cref="eliminationWarning"/> seconds or less left (once a cycle).</summary>
    public Action? onEliminationWarning;
    /// <summary>The count: 3, 2, 1, then 0 at the start signal.</summary>
    public Action<int>? onCountdown;
    public Action<Racer>? onRacerOut;
    public Action<Racer>? onLap;

    // ---------------------------------------------------------------- run time

    public RaceType raceType { get; set; }
    public int laps { get; set; } = 1;
    public int opponents { get; set; } = 5;
    public RaceState state { get; set; }
    public float raceTime { get; private set; }
    public float eliminationTimer { get; private set; }
    public Racer? player { get; private set; }
    /// <summary>Racers in this race, ordered by place after each step.</summary>
    public Racer[] standings { get; private set; } = Array.Empty<Racer>();
    public int finishedCount { get; private set; }
    private int _outCount;
    private bool _warned;

    public override void Awake() => instance = this;

    public override void Start()
    {
        ReadSetting();
        var list = new List<Racer>();
        var others = 0;
        foreach (var r in racers)
        {
            if (r == null) continue;
            if (!r.isPlayer && others++ >= opponents) { r.gameObject.SetActive(false); continue; }
            list.Add(r);
            if (r.isPlayer) player = r;
        }
        standings = list.ToArray();
        PlaceOnGrid();
        Rank();
        foreach (var r in standings) Hold(r, true);
        eliminationTimer = eliminationInterval;
        StartCoroutine(Countdown());
    }

    /// <summary>Reads the race type, laps and opponents the menu wrote.</summary>
    public void ReadSetting()
    {
        raceType = ParseType(Prefs.GetString(RaceTypeKey));
        laps = Math.Max(1, Prefs.GetInt(LapsKey));
        opponents = Math.Clamp(Prefs.GetInt(OpponentsKey), 0, 32);
        if (!Prefs.HasKey(OpponentsKey)) opponents = 5;
    }

    public static RaceType ParseType(string s) => s switch
    {
        "Lap Knockout" => RaceType.LapKnockout,
        "Elimination" => RaceType.Elimination,
        _ => RaceType.Circuit,
    };

    private void PlaceOnGrid()
    {
        var t = track;
        if (t == null) return;
        // The player starts at the back: the race is won by coming through the field.
        var order = new List<Racer>();
        foreach (var r in standings) if (!r.isPlayer) order.Add(r);
        if (player != null) order.Add(player);
        for (var k = 0; k < order.Count; k++)
        {
            var back = gridFirstRow + (k / 2) * gridRowGap + (k % 2) * gridRowGap * 0.5f;
            var i = t.Wrap(-(int)MathF.Round(back / t.spacing));
            var side = (k % 2 == 0 ? -1f : 1f) * gridColumnGap * 0.5f;
            Place(t, order[k], i, side);
        }
    }

    private void Place(RaceTrack t, Racer r, int i, float offset)
    {
        var at = t.Beside(i, offset) + new Vector3(0, 0.45f, 0);
        r.transform.SetPositionAndRotation(at, MathX.LookRotation(t.tangent[i], Vector3.UnitY));
        var body = r.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        r.trackIndex = i;
        r.lap = -1;
        r.checkpoint = checkpointsPerLap - 1;
        Track(t, r);
    }

    private static void Hold(Racer r, bool hold)
    {
        var v = r.vehicle;
        if (v == null) return;
        v.engineRunning = !hold;
        v.handbrakeInput = hold ? 1f : 0f;
        if (hold) v.throttleInput = 0f;
    }

    private IEnumerator Countdown()
    {
        state = RaceState.StartingGrid;
        yield return new WaitForSeconds(gridPause);
        state = RaceState.Countdown;
        var second = new WaitForSeconds(1f);
        for (var c = countdownFrom; c > 0; c--)
        {
            onCountdown?.Invoke(c);
            yield return second;
        }
        onCountdown?.Invoke(0);
        state = RaceState.Racing;
        raceTime = 0f;
        foreach (var r in standings)
        {
            r.LapStart = 0f;
            Hold(r, false);
        }
    }

    public override void FixedUpdate()
    {
        var t = track;
        if (t == null || state is RaceState.StartingGrid or RaceState.Countdown) return;
        var dt = Time.fixedDeltaTime;
        raceTime += dt;
        foreach (var r in standings)
        {
            if (r == null || r.knockedOut) continue;
            if (!r.finished) r.totalTime = raceTime;
            Track(t, r);
            if (r.running) Watch(t, r, dt);
        }
        Rank();
        if (state != RaceState.Racing) return;
        if (raceType == RaceType.Elimination) EliminationStep(dt);
        CheckEnd();
    }

    // ---------------------------------------------------------------- laps and checkpoints

    private void Track(RaceTrack t, Racer r)
    {
        var pos = r.position;
        var i = t.Nearest(pos, r.trackIndex);
        r.trackIndex = i;
        r.lateral = t.Lateral(pos, i);
        var d = t.Along(pos, i);
        var k = checkpointsPerLap;
        var section = t.length / k;
        if (r.running && state != RaceState.StartingGrid && state != RaceState.Countdown)
        {
            var next = r.checkpoint + 1;
            if (next < k)
            {
                var target = next * section;
                if (d >= target && d < target + section) r.checkpoint = next;
            }
            else if (d < section * 0.5f)
            {
                // Over the line, having passed every checkpoint in order.
                r.checkpoint = 0;
                r.lap++;
                if (r.lap >= 1) LapDone(r);
            }
        }
        var from = r.checkpoint * section;
        var into = r.checkpoint == k - 1 && d < section ? d + t.length - from : d - from;
        into = MathX.Clamp(into, 0f, section);
        r.distanceToNext = section - into;
        r.progress = r.lap * t.length + from + into;
    }

    private void LapDone(Racer r)
    {
        var time = raceTime - r.LapStart;
        r.LapStart = raceTime;
        r.lastLapTime = time;
        if (r.bestLapTime <= 0f || time < r.bestLapTime) r.bestLapTime = time;
        if (r.isPlayer) StoreBestLap(Scenes.ActiveSceneName, time);
        onLap?.Invoke(r);
        Log.Info($"Race: {r.racerName} lap {r.lap} in {time:0.00} s, place {r.rank}");
        if (r.lap >= laps)
        {
            r.finished = true;
            r.finishOrder = ++finishedCount;
            r.totalTime = raceTime;
        }
        if (raceType == RaceType.LapKnockout) KnockoutAfterLap(r.lap);
    }

    /// <summary>Stores the lap as the scene's best when there is none yet or it beats the stored one.</summary>
    public static bool StoreBestLap(string scene, float seconds)
    {
        var key = BestTimeFloatKey + scene;
        if (Prefs.HasKey(key) && Prefs.GetFloat(key) <= seconds) return false;
        Prefs.SetFloat(key, seconds);
        var chars = new char[8];
        Format(seconds, chars);
        Prefs.SetString(BestTimeKey + scene, new string(chars));
        return true;
    }

    private static string[]? _tenths;
    private const int TableTenths = 20 * 60 * 10;

    /// <summary>
    /// A running clock's text, to the tenth ("mm:ss:t0"), from a table made once, so a clock that changes every
    /// frame makes no garbage; beyond twenty minutes it is formatted each time.
    /// </summary>
    public static string TimeText(float seconds)
    {
        var t = (int)(seconds * 10f);
        if (t < 0) t = 0;
        if (t >= TableTenths)
        {
            var c = new char[8];
            Format(seconds, c);
            return new string(c);
        }
        var table = _tenths ??= BuildTenths();
        return table[t];
    }

    private static string[] BuildTenths()
    {
        var table = new string[TableTenths];
        var c = new char[8];
        for (var i = 0; i < table.Length; i++)
        {
            Format(i / 10f + 0.001f, c);
            table[i] = new string(c);
        }
        return table;
    }

    /// <summary>Writes seconds as "mm:ss:cc" into eight characters.</summary>
    public static void Format(float seconds, char[] into)
    {
        var h = Math.Clamp((int)(seconds * 100f), 0, 99 * 6000 + 5999);
        var m = h / 6000;
        var s = h / 100 % 60;
        var c = h % 100;
        into[0] = (char)('0' + m / 10); into[1] = (char)('0' + m % 10); into[2] = ':';
        into[3] = (char)('0' + s / 10); into[4] = (char)('0' + s % 10); into[5] = ':';
        into[6] = (char)('0' + c / 10); into[7] = (char)('0' + c % 10);
    }

    // The last racer still running the given lap, once every other has completed it, is out.
    private void KnockoutAfterLap(int lap)
    {
        Racer? last = null;
        var done = 0;
        var active = 0;
        foreach (var r in standings)
        {
            if (r.knockedOut) continue;
            active++;
            if (r.lap >= lap) done++;
            else last = r;
        }
        if (active > 1 && done == active - 1 && last != null) KnockOut(last);
    }

    private void EliminationStep(float dt)
    {
        eliminationTimer -= dt;
        if (!_warned && eliminationTimer <= eliminationWarning)
        {
            _warned = true;
            onEliminationWarning?.Invoke();
        }
        if (eliminationTimer > 0f) return;
        eliminationTimer += eliminationInterval;
        _warned = false;
        for (var k = standings.Length - 1; k >= 0; k--)
        {
            var r = standings[k];
            if (!r.running) continue;
            KnockOut(r);
            break;
        }
    }

    /// <summary>Takes a racer out of the race.</summary>
    public void KnockOut(Racer r)
    {
        if (r.knockedOut || r.finished) return;
        r.knockedOut = true;
        r.OutOrder = ++_outCount;
        var v = r.vehicle;
        if (r.isPlayer) Hold(r, true);
        // A computer car that is out coasts (no sudden stop for the cars behind) until it leaves the race.
        else if (v != null) v.engineRunning = false;
        onRacerOut?.Invoke(r);
        Log.Info($"Race: {r.racerName} is out");
        if (r.isPlayer)
        {
            state = raceType == RaceType.Elimination ? state : RaceState.Complete;
            if (failPanel != null) onPlayerKnockedOut?.Invoke();
        }
        else StartCoroutine(Remove(r));
    }

    // A car that is out leaves the race a moment later.
    private static IEnumerator Remove(Racer r)
    {
        yield return new WaitForSeconds(1.5f);
        if (r != null) r.gameObject.SetActive(false);
    }

    private void CheckEnd()
    {
        if (player == null || player.knockedOut) return;
        var othersRunning = 0;
        foreach (var r in standings) if (!r.isPlayer && r.running) othersRunning++;
        // The player is done when over the line, or when no one else is left on the track.
        if (!player.finished && othersRunning > 0) return;
        if (!player.finished)
        {
            player.finished = true;
            player.finishOrder = ++finishedCount;
            player.totalTime = raceTime;
            Rank();
        }
        state = RaceState.Complete;
        Log.Info($"Race: complete, {player.racerName} placed {player.rank}");
        Hold(player, false);
        var v = player.vehicle;
        if (v != null && player.GetComponent<ComputerDriver>() == null)
        {
            // Past the line the car rolls to a stop by itself.
            v.externalController = true;
            v.throttleInput = 0f;
            v.brakeInput = 0.4f;
        }
        if (raceCompletePanel != null) onRaceComplete?.Invoke();
    }

    // ---------------------------------------------------------------- places

    private void Rank()
    {
        var s = standings;
        for (var i = 1; i < s.Length; i++)
        {
            var x = s[i];
            var j = i - 1;
            while (j >= 0 && Ahead(x, s[j]))
            {
                s[j + 1] = s[j];
                j--;
            }
            s[j + 1] = x;
        }
        for (var i = 0; i < s.Length; i++) s[i].rank = i + 1;
    }

    /// <summary>Whether <paramref name="a"/> is placed before <paramref name="b"/>.</summary>
    public static bool Ahead(Racer a, Racer b)
    {
        if (a.knockedOut != b.knockedOut) return b.knockedOut;
        if (a.knockedOut) return a.OutOrder > b.OutOrder;
        if (a.finished != b.finished) return a.finished;
        if (a.finished) return a.finishOrder < b.finishOrder;
        return a.progress > b.progress;
    }

    // ---------------------------------------------------------------- respawn

    private void Watch(RaceTrack t, Racer r, float dt)
    {
        var v = r.vehicle;
        if (v == null) return;
        var upright = r.transform.up.Y > 0.3f;
        r.FlipTime = upright ? 0f : r.FlipTime + dt;
        var off = MathF.Abs(r.lateral) > t.halfWidth + offTrackMargin;
        r.OffTime = off ? r.OffTime + dt : 0f;
        // A computer driver that gains no ground for a while, or drives the wrong way, is stuck.
        var computer = !r.isPlayer || v.externalController;
        var backwards = Vector3.Dot(r.transform.forward, t.tangent[r.trackIndex]) < -0.3f;
        if (!computer || r.progress > r.StuckFrom + 10f)
        {
            r.StuckTime = 0f;
            r.StuckFrom = r.progress;
        }
        else r.StuckTime += dt;
        if (backwards && computer) r.StuckTime += dt;
        if (r.FlipTime > 2.5f || r.OffTime > 4f || r.StuckTime > 7f)
        {
            Log.Info($"Race: {r.racerName} back on the track ({(r.FlipTime > 2.5f ? "upside down" : r.OffTime > 4f ? "off the road" : "stuck")})");
            Respawn(r);
        }
    }

    /// <summary>Puts a racer back on the racing line a little behind where it is, facing the way of the race.</summary>
    public void Respawn(Racer r)
    {
        if (track == null || r == null) return;
        var t = track;
        var i = t.Wrap(r.trackIndex - 3);
        // Not on top of another car.
        for (var tries = 0; tries < 8; tries++)
        {
            var free = true;
            var p = t.LinePoint(i);
            foreach (var o in standings)
                if (o != r && o.gameObject.activeInHierarchy && Vector3.DistanceSquared(o.position, p) < 25f) free = false;
            if (free) break;
            i = t.Wrap(i - 3);
        }
        var at = t.LinePoint(i) + new Vector3(0, 0.5f, 0);
        r.transform.SetPositionAndRotation(at, MathX.LookRotation(t.tangent[i], Vector3.UnitY));
        var body = r.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = t.tangent[i] * 6f;
            body.angularVelocity = Vector3.Zero;
        }
        r.trackIndex = i;
        r.respawns++;
        r.FlipTime = r.OffTime = r.StuckTime = 0f;
        r.StuckFrom = r.progress;
        var drv = r.GetComponent<RaceDriver>();
        if (drv != null) drv.Respawned();
    }

    // ---------------------------------------------------------------- scene loads (invoked by name)

    public void ReloadScene() => Scenes.LoadScene(Scenes.ActiveSceneName);

    public void LoadMainMenu()
    {
        if (mainMenuScene.Length > 0) Scenes.LoadScene(mainMenuScene);
    }
}
