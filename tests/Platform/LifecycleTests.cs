/*
 * Checks when the engine calls the hooks of a Behaviour: on building a scene, switching objects on
 * and off, destroying them, and copying them with Instantiate. Most tests attach a Recorder, which
 * adds "label.Hook" to the shared list Recorder.Calls, and compare that list after each step.
 * Switching and destroying are split on purpose between what happens inside the call and what
 * waits for a frame. Some tests also measure that a warmed-up engine allocates nothing.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Calls is static and outlives a test. xUnit makes a new instance of the class for each test,
    /// so clearing it here gives every test an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Scene_objects_wake_before_any_enable_and_start_before_the_first_update()
    {
        using var e = TestKit.EngineWith(() =>
        {
            new GameObject("a").AddComponent<Recorder>(r => r.Label = "a");
            new GameObject("b").AddComponent<Recorder>(r => r.Label = "b");
        });
        // The order is by phase and then by object: b must be awake before a is enabled, so that
        // OnEnable in one object can rely on the others' Awake.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        e.Frame(0.02); // exactly one physics step
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            Recorder.Calls);
    }

    [Fact]
    public void Fields_set_by_the_builder_are_there_in_Awake()
    {
        string? seen = null;
        // The callback given to AddComponent runs before Awake. If it ran after, OnAwake would
        // still be unset and seen would stay null.
        using var e = TestKit.EngineWith(() =>
            new GameObject("x").AddComponent<Probe>(p => { p.Value = "authored"; p.OnAwake = () => seen = p.Value; }));
        Assert.Equal("authored", seen);
    }

    private sealed class Probe : Behaviour
    {
        public string Value = "";
        public Action? OnAwake;
        public override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Activation_runs_awake_and_enable_inside_the_call_and_start_next_frame()
    {
        GameObject parent = null!, child = null!;
        using var e = TestKit.EngineWith(() =>
        {
            // The child is active itself, but its parent is not. That alone holds back every hook,
            // Awake included, even when a frame is run.
            parent = new GameObject("p", null, active: false);
            child = new GameObject("c", parent.transform);
            child.AddComponent<Recorder>(r => r.Label = "c");
        });
        e.Frame(0.01);
        Assert.Empty(Recorder.Calls);
        Assert.False(child.activeInHierarchy);

        // No frame separates this from the assertion, so Awake and OnEnable must run before
        // SetActive returns.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Calls); // Awake only once
        Recorder.Calls.Clear();
        e.Frame(0.01);
        // FixedUpdate is filtered out because a physics step is 0.02 s, so whether a 0.01 s frame
        // contains one depends on the time carried over from earlier frames.
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, Recorder.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Disabled_components_get_no_frame_hooks_and_start_waits_for_enabling()
    {
        Recorder r = null!;
        using var e = TestKit.EngineWith(() => r = new GameObject("x").AddComponent<Recorder>(c => { c.Label = "x"; c.enabled = false; }));
        // A disabled component on an active object still gets Awake. Only OnEnable, Start and the
        // frame hooks wait until it is enabled.
        Assert.Equal(new[] { "x.Awake" }, Recorder.Calls);
        e.Frame(0.01);
        Assert.Equal(new[] { "x.Awake" }, Recorder.Calls);
        r.enabled = true;
        e.Frame(0.01);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate" }, Recorder.Calls.Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Destroy_is_seen_at_once_and_carried_out_at_the_end_of_the_frame()
    {
        GameObject go = null!;
        using var e = TestKit.EngineWith(() =>
        {
            go = new GameObject("victim") { tag = "Enemy" };
            go.AddComponent<Recorder>(r => r.Label = "v");
            new GameObject("child", go.transform).AddComponent<Recorder>(r => r.Label = "c");
        });
        e.Frame(0.01);
        Recorder.Calls.Clear();

        // Both references are taken before the destroy, so that they can be compared afterwards,
        // when they must already count as gone.
        var child = go.transform.GetChild(0).gameObject;
        var comp = go.GetComponent<Recorder>();
        EngineObject.Destroy(go);
        // The variable still holds a reference. The type's own == reports a destroyed object as
        // null, and this reaches the children and components of the destroyed object as well.
        Assert.True(go == null);
        Assert.True(child == null);
        Assert.True(comp == null);
        Assert.False(go);
        Assert.Null(GameObject.Find("victim"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Empty(Recorder.Calls); // teardown not yet

        e.Frame(0.01);
        // Children are torn down before their parent, and each component gets OnDisable before
        // OnDestroy.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "v.OnDisable", "v.OnDestroy" }, Recorder.Calls);
        Assert.DoesNotContain(go, e.Objects);
    }

    [Fact]
    public void Tearing_down_objects_mid_drive_allocates_nothing_once_warm()
    {
        // As passengers and pickup points taken away: a small tree each, the second destroyed once the first has
        // warmed the teardown.
        var trees = new GameObject[2];
        using var e = TestKit.EngineWith(() =>
        {
            for (var i = 0; i < trees.Length; i++)
            {
                trees[i] = new GameObject("point" + i);
                trees[i].AddComponent<Doomed>();
                for (var k = 0; k < 3; k++) new GameObject("passenger", trees[i].transform).AddComponent<Doomed>();
            }
        });
        e.Frame(0.01);
        EngineObject.Destroy(trees[0]);
        e.Frame(0.01);
        // The reading is taken after the first tree is gone, so buffers that grew for its teardown
        // are not counted. The Destroy call and the frame that carries it out are both measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Destroy(trees[1]);
        e.Frame(0.01);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two trees of one parent and three passengers: 2 x 4 = 8. This shows that the measured
        // teardown really ran.
        Assert.Equal(8, Doomed.Destroyed);
    }

    private sealed class Doomed : Behaviour
    {
        /// <summary>
        /// Counted per thread, so tests running on other threads at the same time can't change the
        /// number.
        /// </summary>
        [ThreadStatic] public static int Destroyed;
        public override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        GameObject go = null!;
        using var e = TestKit.EngineWith(() => go = new GameObject("x"));
        var r = go.AddComponent<Recorder>(c => c.Label = "x");
        // Destroyed before a frame has run, so the expected list holds neither Start nor Update.
        EngineObject.Destroy(r);
        e.Frame(0.01);
        Assert.True(go != null);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.OnDisable", "x.OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_names_and_the_others_still_run()
    {
        using var e = TestKit.EngineWith(() =>
        {
            // The failing object is made first, so its exception comes before the other's Update
            // in the same frame.
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>(r => r.Label = "good");
        });
        e.Frame(0.01);
        e.Frame(0.01);
        // One exception for each of the two frames: a component that throws is not switched off
        // but called again next frame.
        Assert.Equal(2, e.ExceptionCount);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("Thrower on 'bad' in Update"));
        Assert.Equal(2, Recorder.Calls.Count(c => c == "good.Update"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lookups_see_only_active_objects()
    {
        using var e = TestKit.EngineWith(() =>
        {
            new GameObject("shown") { tag = "T" };
            var hidden = new GameObject("hidden", null, active: false) { tag = "T" };
            // This object is active itself and is hidden only by its parent, so a lookup that read
            // just the object's own flag would wrongly find it. Of three objects tagged T, one is
            // visible.
            new GameObject("under", hidden.transform) { tag = "T" };
        });
        Assert.NotNull(GameObject.Find("shown"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.Find("under"));
        Assert.Single(GameObject.FindGameObjectsWithTag("T"));
        Assert.NotNull(e.FindIncludingInactive("under"));
    }

    private sealed class Quiet : Behaviour { }

    [Fact]
    public void Switching_objects_on_and_off_allocates_nothing()
    {
        GameObject panel = null!;
        using var e = TestKit.EngineWith(() =>
        {
            panel = new GameObject("panel");
            for (var i = 0; i < 4; i++) new GameObject($"row{i}", panel.transform).AddComponent<Doomed>();
        });
        e.Frame(1 / 60.0);
        // The warm-up ends with i = 19, which leaves the panel off. The measured loop begins by
        // switching it on, so each of its 100 calls is a real change that reaches all four rows.
        for (var i = 0; i < 20; i++) panel.SetActive(i % 2 == 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) panel.SetActive(i % 2 == 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class InstantiateTests
{
    /// <summary>
    /// Holds one field of each kind that copying must treat differently: a reference inside the
    /// template, one outside it, a list, and a plain number.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public int Woke;
        public override void Awake() => Woke++;
    }

    [Fact]
    public void A_copy_points_inside_itself_keeps_outside_references_and_wakes_on_its_own()
    {
        Holder h = null!;
        GameObject outside = null!;
        using var e = TestKit.EngineWith(() =>
        {
            outside = new GameObject("outside");
            var template = new GameObject("checkPoint");
            var inner = new GameObject("beacon", template.transform);
            h = template.AddComponent<Holder>(x => { x.Inner = inner; x.Outside = outside; x.Points.Add(inner.transform); });
            new GameObject("button", template.transform).AddComponent<Button>();
        });
        var clicks = 0;
        var original = h.gameObject;
        original.transform.Find("button")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);

        var copy = GameObject.Instantiate(original, new System.Numerics.Vector3(5, 0, 0));
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Equal(h.Woke + 1, ch.Woke); // field values are copied, then the copy wakes
        // A reference to something inside the template must lead to its counterpart in the copy;
        // otherwise the copy would act on the template's child.
        Assert.True(ch.Inner == copy.transform.Find("beacon")!.gameObject);
        Assert.True(ch.Outside == outside);
        // The list must be a new one and its elements redirected too, or adding a point to the
        // copy would change the template.
        Assert.NotSame(h.Points, ch.Points);
        Assert.True(ch.Points[0] == ch.Inner!.transform);
        Assert.Equal(5f, copy.transform.position.X);

        var copiedButton = copy.transform.Find("button")!.GetComponent<Button>()!;
        copiedButton.onClick.AddListener(() => clicks += 10);
        original.transform.Find("button")!.GetComponent<Button>()!.Click();
        Assert.Equal(1, clicks); // the copy's listener list is its own
        // The copy also carries the listener added before Instantiate, so this click adds 1 and
        // 10: 1 + 1 + 10 = 12.
        copiedButton.Click();
        Assert.Equal(12, clicks);

        // Destroying the copy must leave the template alive, which it would not if the two shared
        // an object.
        EngineObject.Destroy(copy);
        e.Frame(0.01);
        Assert.True(h != null);
    }
}
