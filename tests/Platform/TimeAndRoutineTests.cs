/*
 * Checks the engine's clocks, coroutines, calls scheduled by name and physics steps against
 * hand-driven frames. Waiter supplies routines that note a name and the real time whenever they
 * get past a wait, and the tests compare those marks in order. Make builds the engine with one
 * Waiter in its scene, and each caller disposes that engine. Real time moves with each frame's
 * length, while scaled time also depends on timeScale, which is what separates many of the cases.
 */
using System.Collections;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class TimeAndRoutineTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<(string What, double Real)> Marks = new();
        /// <summary>
        /// Reads the clock of Engine.Current, so an engine must be current whenever a routine or
        /// scheduled call marks.
        /// </summary>
        private void Mark(string what) => Marks.Add((what, Engine.Current!.Time.RealtimePrecise));

        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Mark("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Mark("real"); }
        public IEnumerator Ticker()
        {
            var w = new WaitForSeconds(1f); // reused, as the game does
            for (var i = 0; i < 3; i++) { yield return w; Mark("tick"); }
        }
        public IEnumerator Frames() { Mark("sync"); yield return null; Mark("next"); }
        public void Ping() => Mark("ping");
        /// <summary>
        /// Resumes only when the inner routine has ended, so "scaled" is always marked before
        /// "outer".
        /// </summary>
        public IEnumerator Outer() { yield return StartCoroutine(Scaled(1f)); Mark("outer"); }
        public IEnumerator Until(Func<bool> c) { yield return new WaitUntil(c); Mark("until"); }
        public IEnumerator Physics() { yield return WaitForFixedUpdate.Instance; Mark("physics"); }
    }

    /// <summary>
    /// The scene builder runs inside EngineWith, so the component is already set when the pair is
    /// returned. The caller takes over the engine and must dispose it.
    /// </summary>
    private static (Engine, Waiter) Make()
    {
        Waiter w = null!;
        var e = TestKit.EngineWith(() => w = new GameObject("w").AddComponent<Waiter>());
        return (e, w);
    }

    [Fact]
    public void While_paused_real_waits_end_and_scaled_waits_and_scheduled_calls_do_not()
    {
        var (e, w) = Make();
        using var _ = e;
        e.Time.timeScale = 0f;
        w.StartCoroutine(w.Scaled(1f));
        w.StartCoroutine(w.Real(1f));
        w.Invoke(nameof(Waiter.Ping), 0.5f);
        e.Run(3);
        Assert.Equal(new[] { "real" }, w.Marks.Select(m => m.What));
        // A wait ends on the first frame at or after its time, so it may be up to one frame late
        // but never early.
        Assert.InRange(w.Marks[0].Real, 1.0, 1.0 + TestKit.Frame + 1e-9);

        e.Time.timeScale = 1f;
        // Nothing was used up during the 3 paused seconds: the call still needs its full 0.5 s and
        // the routine its full 1 s, which gives this order.
        e.Run(1.01);
        Assert.Equal(new[] { "real", "ping", "scaled" }, w.Marks.Select(m => m.What));
    }

    [Fact]
    public void Waits_resume_on_the_frame_their_time_is_reached()
    {
        var (e, w) = Make();
        using var _ = e;
        // One wait object serves three rounds, so it must count afresh each time. If it kept its
        // first end time, the later ticks would come too soon.
        w.StartCoroutine(w.Ticker());
        e.Run(3.5, 0.1);
        Assert.Equal(3, w.Marks.Count);
        for (var i = 0; i < 3; i++) Assert.Equal(i + 1, w.Marks[i].Real, 6);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_null_waits_one_frame()
    {
        var (e, w) = Make();
        using var _ = e;
        w.StartCoroutine(w.Frames());
        // Checked before any frame has run: StartCoroutine itself executes the routine up to its
        // first yield.
        Assert.Equal(new[] { "sync" }, w.Marks.Select(m => m.What));
        e.Frame(0.01);
        Assert.Equal(new[] { "sync", "next" }, w.Marks.Select(m => m.What));
    }

    [Fact]
    public void Deactivation_ends_routines_but_scheduled_calls_go_on()
    {
        var (e, w) = Make();
        using var _ = e;
        w.StartCoroutine(w.Scaled(1f));
        w.Invoke(nameof(Waiter.Ping), 1f);
        w.gameObject.SetActive(false);
        // Switching back on at once does not revive the routine. Deactivation ended it, while the
        // scheduled call still fires.
        w.gameObject.SetActive(true);
        e.Run(2);
        Assert.Equal(new[] { "ping" }, w.Marks.Select(m => m.What));
        Assert.Equal(0, e.RunningRoutineCount);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines_and_destroying_it_ends_both()
    {
        var (e, w) = Make();
        using var _ = e;
        w.StartCoroutine(w.Scaled(1f));
        w.enabled = false;
        e.Run(1.5);
        Assert.Equal(new[] { "scaled" }, w.Marks.Select(m => m.What));

        // The component is still disabled here, and a routine can be started on it all the same.
        w.StartCoroutine(w.Scaled(1f));
        w.Invoke(nameof(Waiter.Ping), 1f);
        EngineObject.Destroy(w);
        e.Run(2);
        // The one mark left is from the first half, so destroying the component dropped both the
        // new routine and the scheduled call.
        Assert.Single(w.Marks);
    }

    [Fact]
    public void Repeating_calls_catch_up_and_cancel_stops_them()
    {
        var (e, w) = Make();
        using var _ = e;
        w.InvokeRepeating(nameof(Waiter.Ping), 0.1f, 0.025f);
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        // The first 0.1 s frame makes one call and each of the other nine makes the four that fell
        // due within it: 1 + 9 × 4 = 37.
        e.Run(1.0, 0.1); // frames longer than the period
        // Calls at 0.1, 0.125, ... 1.0: 37 in all
        Assert.Equal(37, w.Marks.Count);
        Assert.Equal(1.0, w.Marks[^1].Real, 6);
        w.CancelInvoke(nameof(Waiter.Ping));
        Assert.False(w.IsInvoking());
        e.Run(1);
        Assert.Equal(37, w.Marks.Count);
    }

    private sealed class Pinger : Behaviour
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void A_call_scheduled_by_name_again_and_again_allocates_nothing_and_a_copy_calls_its_own_method()
    {
        Pinger p = null!;
        using var e = TestKit.EngineWith(() => p = new GameObject("p").AddComponent<Pinger>());
        void Round() { p.Invoke(nameof(Pinger.Ping), 0.05f); e.Run(0.1); }
        // Warm-up rounds: one-time allocations, such as looking up the method by name, fall before
        // the measurement starts.
        for (var i = 0; i < 3; i++) Round();
        // Counts this thread's allocations only, which works because frames run on the calling
        // thread. Anything allocated inside Round, the test's own code included, would break the
        // zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(23, p.Pings);
        // The copy takes over the public Pings value of 23, which is why one call of its own
        // brings it to 24.
        var copy = GameObject.Instantiate(p.gameObject).GetComponent<Pinger>()!;
        copy.Invoke(nameof(Pinger.Ping), 0.05f);
        p.Invoke(nameof(Pinger.Ping), 0.05f);
        // Cancels the original's call alone; the copy's call stays scheduled.
        p.CancelInvoke();
        e.Run(0.1);
        Assert.Equal(23, p.Pings);
        Assert.Equal(24, copy.Pings);
    }

    [Fact]
    public void Waiting_on_another_routine_condition_or_physics_step()
    {
        var (e, w) = Make();
        using var _ = e;
        var flag = false;
        w.StartCoroutine(w.Outer());
        w.StartCoroutine(w.Until(() => flag));
        w.StartCoroutine(w.Physics());
        e.Frame(0.01); // no physics step yet (fixed step 0.02)
        Assert.Empty(w.Marks);
        // The second frame brings scaled time to 0.02, enough for the first physics step.
        e.Frame(0.01);
        Assert.Equal(new[] { "physics" }, w.Marks.Select(m => m.What));
        flag = true;
        // The condition is seen true on the next frame, well before the 1 s wait ends. The outer
        // routine comes last because it waits for that one.
        e.Run(1.0);
        Assert.Equal(new[] { "physics", "until", "scaled", "outer" }, w.Marks.Select(m => m.What));
    }

    [Fact]
    public void Clocks_scale_cap_and_restart_with_each_scene()
    {
        var e = TestKit.EngineWith(() => { });
        using var _ = e;
        e.Time.timeScale = 0.5f;
        e.Frame(0.1);
        Assert.Equal(0.05f, e.Time.deltaTime, 5);
        Assert.Equal(0.1f, e.Time.unscaledDeltaTime, 5);
        e.Frame(2.0); // a stall is cut to the cap
        // The cap is applied before the scale: 2 s is cut to 1/3 s, then halved to about 0.167 s.
        Assert.Equal(1f / 3f * 0.5f, e.Time.deltaTime, 5);
        e.Time.timeScale = 1f;
        e.Frame(0.5);
        // The 0.5 s frame is capped as well, so the level clock stands near 0.05 + 0.167 + 0.333 =
        // 0.55 s, enough to make the reset below visible.
        Assert.True(e.Time.timeSinceLevelLoad > 0.3f);
        e.LoadNow(0);
        Assert.Equal(0f, e.Time.timeSinceLevelLoad);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var steps = 0;
        var e = TestKit.EngineWith(() => new GameObject("f").AddComponent<StepCounter>(c => c.OnStep = () => steps++));
        using var _ = e;
        e.Run(1.0);
        // One second holds 50 steps of 0.02 s; 49 allows for rounding that leaves the last step
        // just short.
        Assert.InRange(steps, 49, 50);
        e.Time.timeScale = 0f;
        var before = steps;
        e.Run(1.0);
        Assert.Equal(before, steps);
        e.Time.timeScale = 1f;
        e.Time.fixedDeltaTime = 0.01f;
        e.Run(1.0);
        // With a step of 0.01 s, one second gives about 100. One either way covers rounding and
        // time left over from before the pause.
        Assert.InRange(steps - before, 99, 101);
    }

    /// <summary>
    /// OnStep is set in the AddComponent callback, so a test can count steps in a local variable;
    /// with none set, a step does nothing.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public Action? OnStep;
        public override void FixedUpdate() => OnStep?.Invoke();
    }
}
