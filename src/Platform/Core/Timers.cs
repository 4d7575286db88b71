/*
 * Runs delayed and repeating calls, and routines that pause at each yield, on the engine's clocks.
 * Schedule and StartRoutine add records to two lists; RunTimers then serves due calls first and
 * waiting routines second. Cancelling or stopping only marks a record, because a pass over the
 * lists may be under way; the pass itself removes marked records at its end. Step runs a routine
 * up to its next yield and stores what it waits for, and IsReady decides in later passes whether
 * it may go on.
 */
using System.Collections;

namespace Rickshaw.Platform;

// Pooled by the engine: a call scheduled again and again (a stop line's delay) makes no new record.
internal sealed class ScheduledCall
{
    public Behaviour? Owner;
    // A call scheduled by delegate finds its method's name only when asked (cancelled by name, an error).
    private string? _name;
    public string Name => _name ??= Action.Method.Name;
    public Action Action = null!;
    public double Due;
    public double Period; // < 0: once
    /// <summary>
    /// Breaks ties between equal due times, and lets a running pass tell which calls were added
    /// after it began.
    /// </summary>
    public long Seq;
    public bool Cancelled;

    /// <summary>
    /// A pooled record still carries its last use, so each field is set again, Cancelled included.
    /// </summary>
    public void Set(Behaviour? owner, string? name, Action action, double due, double period, long seq)
    {
        Owner = owner; _name = name; Action = action; Due = due; Period = period; Seq = seq; Cancelled = false;
    }
}

/// <summary>
/// Which pass is asking: PhysicsStep resumes only routines waiting on WaitForFixedUpdate, Frame
/// only the others.
/// </summary>
internal enum RoutineWake { Frame, PhysicsStep }

/// <summary>A running routine started with <see cref="Behaviour.StartCoroutine(IEnumerator)"/>.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Body;
    internal readonly string? MethodName;
    internal readonly long Seq;
    internal object? Wait;
    /// <summary>
    /// On the scaled clock for WaitForSeconds and on the real clock for WaitForSecondsRealtime;
    /// other waits do not read it.
    /// </summary>
    internal double WaitUntilTime;
    internal long YieldFrame;
    internal long YieldPhysicsStep;
    internal Routine? WaitingFor;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body, string? methodName, long seq)
    {
        Owner = owner; Body = body; MethodName = methodName; Seq = seq;
    }
}

/// <summary>Wait for a number of seconds of scaled time (stops while paused). Reusable.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    /// <summary>
    /// Step works out the deadline and keeps it in the routine, not here, so one instance can serve
    /// several routines at once.
    /// </summary>
    internal readonly double Precise;
    public WaitForSeconds(float seconds) { Seconds = seconds; Precise = MathX.Exact(seconds); }
}

/// <summary>Wait for a number of seconds of real time (runs while paused). Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    internal readonly double Precise;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; Precise = MathX.Exact(seconds); }
}

/// <summary>Wait for the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Wait until the condition holds (checked once per frame after Update).</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Wait while the condition holds.</summary>
public sealed class WaitWhile
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

public sealed partial class Engine
{
    // Stocked for the calls a busy scene keeps waiting at once, so the first of them makes no record mid-drive.
    private readonly List<ScheduledCall> _scheduled = new(ScheduledStock);
    private readonly List<ScheduledCall> _dueScratch = new(ScheduledStock);
    private readonly Stack<ScheduledCall> _scheduledPool = StockedCalls();
    private const int ScheduledStock = 64;

    private static Stack<ScheduledCall> StockedCalls()
    {
        var pool = new Stack<ScheduledCall>(ScheduledStock);
        for (var i = 0; i < ScheduledStock; i++) pool.Push(new ScheduledCall());
        return pool;
    }
    private long _scheduleSeq;
    private readonly List<Routine> _routines = new();
    private long _routineSeq;

    internal void Schedule(Behaviour owner, string? name, Action action, float delay, float period)
    {
        if (owner.DestroyRequested) return;
        var call = _scheduledPool.Count > 0 ? _scheduledPool.Pop() : new ScheduledCall();
        // A negative delay counts as 0 and a negative period is stored as -1, meaning once. The
        // due time is on the scaled clock, so calls wait while timeScale is 0.
        call.Set(owner, name, action, Time.timePrecise + Math.Max(0.0, MathX.Exact(delay)), period < 0 ? -1 : MathX.Exact(period), _scheduleSeq++);
        _scheduled.Add(call);
    }

    internal void CancelInvokes(Behaviour owner, string? name)
    {
        // Marked calls stay listed until RunScheduledCalls sweeps them out. A null name cancels
        // all of the owner's calls.
        foreach (var s in _scheduled)
            if (ReferenceEquals(s.Owner, owner) && (name is null || s.Name == name)) s.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var s in _scheduled)
            if (!s.Cancelled && ReferenceEquals(s.Owner, owner) && (name is null || s.Name == name)) return true;
        return false;
    }

    private void RunTimers()
    {
        RunScheduledCalls();
        ResumeRoutines(RoutineWake.Frame);
    }

    private void RunScheduledCalls()
    {
        if (_scheduled.Count == 0) return;
        var now = Time.timePrecise + 1e-9;
        var passSeq = _scheduleSeq;
        // Catch up on overdue repeats, in time order; a call scheduled during this pass waits for the next frame.
        for (var round = 0; round < 64; round++)
        {
            // Each round runs only the earliest due call and then collects again, because that
            // call may have cancelled others or be due again itself. With period 0.1, first due at
            // 0.1 and met at time 0.35, a call runs for 0.1, 0.2 and 0.3 and is then due at 0.4.
            // After 64 rounds, whatever is still overdue waits for the next frame.
            _dueScratch.Clear();
            foreach (var s in _scheduled)
                if (!s.Cancelled && s.Due <= now && s.Seq < passSeq) _dueScratch.Add(s);
            if (_dueScratch.Count == 0) break;
            _dueScratch.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
            var first = _dueScratch[0];
            // The record is moved on or marked before its action runs, so the action can cancel
            // its own repeat, and a one-time call no longer counts in IsInvoking while it runs.
            if (first.Period >= 0)
            {
                // A zero period repeats once a frame.
                first.Due = first.Period > 0 ? first.Due + first.Period : now + 1e-6;
            }
            else first.Cancelled = true;
            if (first.Owner is { DestroyRequested: true }) { first.Cancelled = true; continue; }
            var detail = Probe?.NameOf(first);
            var t = Probe?.Begin() ?? -1;
            if (first.Owner is var owner && !ReferenceEquals(owner, null))
            {
                try { first.Action(); }
                catch (Exception e) { ReportException(owner, first.Name, e); }
            }
            else
            {
                try { first.Action(); }
                catch (Exception e) { Log.Exception(e, first.Name); }
            }
            Probe?.End(t, ReferenceEquals(first.Owner, null) ? typeof(Engine) : first.Owner.GetType(), "call", detail);
            if (round == 63) break;
        }
        _dueScratch.Clear();
        // Done and cancelled calls go back to the pool, the rest keep their order.
        var kept = 0;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var s = _scheduled[i];
            if (!s.Cancelled) { _scheduled[kept++] = s; continue; }
            // Clearing the record lets go of the owner and action, which the pool would otherwise
            // keep alive.
            s.Set(null, "", null!, 0, -1, 0);
            _scheduledPool.Push(s);
        }
        _scheduled.RemoveRange(kept, _scheduled.Count - kept);
    }

    // ---------------------------------------------------------------- routines

    internal Routine? StartRoutine(Behaviour owner, IEnumerator body, string? methodName)
    {
        if (owner.DestroyRequested || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine '{methodName ?? body.GetType().Name}' not started: '{owner.gameObject.name}' is inactive");
            return null;
        }
        var r = new Routine(owner, body, methodName, _routineSeq++);
        // Listed before its first step, so a routine that stops itself by name is found. That step
        // runs at once: the code up to the first yield has run, and the routine may even be done,
        // when the caller gets it back.
        _routines.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Runs a routine up to its next wait, or to its end.</summary>
    private void Step(Routine r)
    {
        if (r.IsDone) return;
        bool more;
        var detail = Probe?.NameOf(r);
        var t = Probe?.Begin() ?? -1;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            ReportException(r.Owner, r.MethodName ?? "routine", e);
            more = false;
        }
        Probe?.End(t, r.Owner.GetType(), "routine", detail);
        if (r.IsDone) return; // stopped from inside
        if (!more) { Finish(r); return; }
        var w = r.Body.Current;
        r.Wait = w;
        r.YieldFrame = Time.frameCount;
        r.YieldPhysicsStep = Time.PhysicsStepCount;
        r.WaitingFor = null;
        switch (w)
        {
            case WaitForSeconds s: r.WaitUntilTime = Time.timePrecise + s.Precise; break;
            case WaitForSecondsRealtime s: r.WaitUntilTime = Time.realtimeSinceStartupPrecise + s.Precise; break;
            case Routine other: r.WaitingFor = other; break;
            case IEnumerator nested:
                // The child shares the owner and name, so stopping by name reaches both. If the
                // owner is inactive by now the child is null, and the parent goes on next frame as
                // after a plain yield.
                var child = StartRoutine(r.Owner, nested, r.MethodName);
                r.WaitingFor = child;
                break;
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        _routinesDirty = true;
    }

    private bool _routinesDirty;

    private bool IsReady(Routine r, RoutineWake wake)
    {
        switch (r.Wait)
        {
            case WaitForFixedUpdate:
                return wake == RoutineWake.PhysicsStep && Time.PhysicsStepCount > r.YieldPhysicsStep;
            case WaitForSeconds:
                return wake == RoutineWake.Frame && Time.frameCount > r.YieldFrame && Time.timePrecise + 1e-9 >= r.WaitUntilTime;
            case WaitForSecondsRealtime:
                return wake == RoutineWake.Frame && Time.frameCount > r.YieldFrame && Time.realtimeSinceStartupPrecise + 1e-9 >= r.WaitUntilTime;
            case WaitUntil u:
                return wake == RoutineWake.Frame && Time.frameCount > r.YieldFrame && SafeCondition(r, u.Condition, true);
            case WaitWhile ww:
                return wake == RoutineWake.Frame && Time.frameCount > r.YieldFrame && !SafeCondition(r, ww.Condition, false);
            default:
                // A routine that was stopped or threw counts as done too. With no frame check, a
                // waiter listed after the routine it waits for goes on in the same pass.
                if (r.WaitingFor is not null)
                    return wake == RoutineWake.Frame && (r.WaitingFor.IsDone);
                return wake == RoutineWake.Frame && Time.frameCount > r.YieldFrame;
        }
    }

    private bool SafeCondition(Routine r, Func<bool> condition, bool onError)
    {
        try { return condition(); }
        catch (Exception e)
        {
            ReportException(r.Owner, "wait condition", e);
            // WaitUntil passes true and WaitWhile false, so a condition that throws ends either
            // wait and the routine goes on.
            return onError;
        }
    }

    private void ResumeRoutines(RoutineWake wake)
    {
        // A step may append routines, so the count is taken first and the loop goes by index;
        // newcomers have had their first step and wait for a later pass.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !IsReady(r, wake)) continue;
            Step(r);
        }
        if (_routinesDirty)
        {
            _routinesDirty = false;
            _routines.RemoveAll(static r => r.IsDone);
        }
    }

    internal void StopRoutine(Routine r)
    {
        if (r.IsDone) return;
        // Marked done before Dispose, so a finally block in the body that stops the routine again
        // returns at the check above.
        Finish(r);
        (r.Body as IDisposable)?.Dispose();
    }

    internal void StopRoutine(Behaviour owner, IEnumerator body)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner) && ReferenceEquals(r.Body, body)) StopRoutine(r);
    }

    internal void StopRoutines(Behaviour owner, string? methodName)
    {
        foreach (var r in _routines)
            if (!r.IsDone && ReferenceEquals(r.Owner, owner) && (methodName is null || r.MethodName == methodName)) StopRoutine(r);
    }

    private void StopRoutinesOf(GameObject go)
    {
        foreach (var r in _routines)
            if (!r.IsDone && ReferenceEquals(r.Owner.gameObjectField, go)) StopRoutine(r);
    }

    /// <summary>Number of routines still running (for tests and tools).</summary>
    public int RunningRoutineCount
    {
        get
        {
            var n = 0;
            // Finished routines stay listed until the next ResumeRoutines, so they are left out
            // here.
            foreach (var r in _routines) if (!r.IsDone) n++;
            return n;
        }
    }
}
