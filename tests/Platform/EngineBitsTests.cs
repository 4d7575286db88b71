/*
 * Checks engine pieces one by one: rotation maths and parented transforms, the seeded random
 * source, the web address filter, button clicks, and events sent by animations. Most tests build
 * their objects in the callback given to TestKit.EngineWith, which has run by the time that call
 * returns, and then drive time by hand with Run. Small private Behaviours and a fake opener write
 * down what reached them, so each test asserts on a recorded list or count.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class EngineBitsTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 75)]
    [InlineData(89, 10, -40)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The two rotations are compared, not the angles, because different angle triples can
        // describe one rotation: a yaw of 200 may come back as -160 and still be right.
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.QuaternionAngle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_right_and_parents_compose()
    {
        using var e = TestKit.EngineWith(() => { });
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        // The parent's yaw of 90 turns the local offset (0, 0, 2) into (2, 0, 0), and its position
        // adds (10, 0, 0), giving (12, 0, 0). A yaw of the other sign would give (8, 0, 0).
        child.transform.localPosition = new Vector3(0, 0, 2);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.position = new Vector3(10, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.transform.forward) < 1e-4f);
        // Writing the world position must solve for the local one: (10, 5, 0) less the parent's
        // (10, 0, 0) leaves (0, 5, 0), which a turn about Y doesn't change.
        child.transform.position = new Vector3(10, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.transform.localPosition) < 1e-4f);
        // Leaving the parent keeps the world position, so the local one has to be rewritten in the
        // same call.
        child.transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), child.transform.position) < 1e-4f);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_keeps_its_ranges()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seenMin = false;
        var seenMax = false;
        // With 500 possible values, 10,000 draws miss a given one with a chance of about e^-20,
        // and the fixed seed makes the outcome the same on every run.
        for (var i = 0; i < 10_000; i++)
        {
            var v = a.Range(1000, 1500);
            Assert.Equal(v, b.Range(1000, 1500));
            // The integer range leaves out its upper bound, so 1499 is the largest value, while
            // the check on the float range below accepts both ends.
            Assert.InRange(v, 1000, 1499);
            seenMin |= v == 1000;
            seenMax |= v == 1499;
            var f = a.Range(2f, 3f);
            // The result is dropped, but the draw is needed: without it b would fall one step
            // behind a and the next integer comparison would fail.
            b.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
        }
        Assert.True(seenMin && seenMax);
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingOpener();
        using var e = TestKit.EngineWith(() => { }, new EngineOptions { UrlOpener = opener });
        // The return value and the opener are both checked, so an address that is refused must
        // also never reach the opener.
        Assert.Equal(opened, App.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    /// <summary>
    /// Stands in for the system's opener through EngineOptions, so that no browser starts while the
    /// tests run.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    [Fact]
    public void Clicks_reach_listeners_only_on_active_interactable_buttons()
    {
        var clicks = 0;
        Button b = null!;
        CanvasGroup g = null!;
        using var e = TestKit.EngineWith(() =>
        {
            var panel = new GameObject("panel");
            g = panel.AddComponent<CanvasGroup>();
            b = new GameObject("onNext", panel.transform).AddComponent<Button>();
        });
        b.onClick.AddListener(() => clicks++);
        Assert.True(b.Click());
        b.interactable = false;
        Assert.False(b.Click());
        // Each obstacle is lifted before the next is set, so every refused click has a single
        // cause: the button itself, then the group above it, then the inactive parent. Four clicks
        // are tried and only the first counts.
        b.interactable = true;
        g.interactable = false;
        Assert.False(b.Click());
        g.interactable = true;
        b.transform.parent!.gameObject.SetActive(false);
        Assert.False(b.Click());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Animation_events_fire_once_at_their_clip_times()
    {
        var fired = new List<(string, double)>();
        LegacyAnimation anim = null!;
        using var e = TestKit.EngineWith(() =>
        {
            var go = new GameObject("driver");
            go.AddComponent<EventSink>(s => s.Fired = fired);
            anim = go.AddComponent<LegacyAnimation>(a => a.playAutomatically = false);
            // "Sit" lies exactly at the clip's end of 2 s, so the event has to be sent before the
            // animation stops.
            anim.AddClip(new AnimationClip("walk", 2f).WithEvent(0.5f, "Step").WithEvent(2f, "Sit"));
        });
        anim.Play("walk");
        // Play was called before any frame, so clip time and engine time agree and the recorded
        // times can be compared with 0.5 and 2.0. The run goes on a second past the end to show
        // that nothing fires twice.
        e.Run(3.0, 0.1);
        Assert.Equal(new[] { "Step", "Sit" }, fired.Select(f => f.Item1));
        Assert.Equal(0.5, fired[0].Item2, 6);
        Assert.Equal(2.0, fired[1].Item2, 6);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Animations_tick_in_the_order_their_objects_were_made_and_a_first_event_allocates_nothing()
    {
        var fired = new List<string>();
        LegacyAnimation late = null!;
        using var e = TestKit.EngineWith(() =>
        {
            // Old and new animation components mixed: their events at one time come in the objects' order.
            foreach (var name in new[] { "a", "b", "c", "d" })
            {
                var go = new GameObject(name);
                go.AddComponent<NameSink>(s => s.Fired = fired);
                // The two component types alternate. Ticking all of one type before the other
                // would give a, c, b, d or b, d, a, c instead of the objects' order.
                if (name == "b" || name == "d") go.AddComponent<Animator>(an => an.AddState("go", 1f, false, (0.5f, "Heard")));
                else go.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("go", 1f).WithEvent(0.5f, "Heard")));
            }
            var quiet = new GameObject("quiet");
            quiet.AddComponent<NameSink>(s => s.Fired = fired);
            late = quiet.AddComponent<LegacyAnimation>(a => a.playAutomatically = false);
            late.AddClip(new AnimationClip("wave", 1f).WithEvent(0.1f, "Waved"));
        });
        e.Run(1.0);
        Assert.Equal(new[] { "a", "b", "c", "d" }, fired);
        // A name never sent before, long after the start, is found without reading the type's methods again:
        // they were read when the component was added.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.NotNull(MessageDispatch.Find(typeof(NameSink), nameof(NameSink.Waved)));
        // A name with no method must be answered without allocating too, so the miss lies inside
        // the measured span.
        Assert.Null(MessageDispatch.Find(typeof(NameSink), "Nobody"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        late.Play("wave");
        e.Run(0.5);
        Assert.Equal("waved", fired[^1]);
        // Heard again and again (the runtime's reflection settles on its second call), it costs nothing.
        late.Play("wave");
        e.Run(0.5);
        // Play comes before the reading is taken, so only the frames that deliver the event are
        // measured. The list doesn't grow here either: its fifth entry raised the capacity to 8
        // and this adds the seventh.
        late.Play("wave");
        before = GC.GetAllocatedBytesForCurrentThread();
        e.Run(0.5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four "Heard" entries and three waves make 7, which also shows that the "go" clips did
        // not start again during the later runs.
        Assert.Equal(7, fired.Count);
    }

    private sealed class NameSink : Behaviour
    {
        public List<string> Fired = null!;
        /// <summary>
        /// Adds the object's own name, so the order of the list is the order in which the objects
        /// ticked.
        /// </summary>
        public void Heard() => Fired.Add(gameObject.name);
        public void Waved() => Fired.Add("waved");
    }

    private sealed class EventSink : Behaviour
    {
        public List<(string, double)> Fired = null!;
        /// <summary>
        /// Reads the clock while the event is being handled, so the list holds the engine time of
        /// delivery and not the time written in the clip.
        /// </summary>
        public void Step() => Fired.Add(("Step", Engine.Current!.Time.TimePrecise));
        public void Sit() => Fired.Add(("Sit", Engine.Current!.Time.TimePrecise));
    }

    [Fact]
    public void Animator_states_follow_integer_parameters()
    {
        Animator a = null!;
        using var e = TestKit.EngineWith(() => a = new GameObject("p").AddComponent<Animator>(an =>
            an.AddState("idle").AddState("walk", 1f, loop: true).WhenInt("state", 1, "walk").WhenInt("state", 0, "idle")));
        Assert.Equal("idle", a.CurrentState);
        // No frame is run between setting the parameter and reading the state, so the transition
        // must happen inside SetInteger.
        a.SetInteger("state", 1);
        Assert.Equal("walk", a.CurrentState);
        a.SetInteger("state", 0);
        Assert.True(a.IsInState("idle"));
    }
}
