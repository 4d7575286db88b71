/*
 * Checks how the engine swaps scenes: a requested load waits for the next frame while LoadNow
 * builds at once, unknown scenes are refused, and a builder that throws is counted without
 * stopping the engine. Each test registers builders, drives frames by hand, then reads the live
 * objects, the log or the hook calls kept by Recorder. That call list is static per thread, so it
 * must be cleared before it is compared.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class SceneTests
{
    [Fact]
    public void A_load_happens_next_frame_keeps_survivors_and_leaves_statics_alone()
    {
        Recorder.Calls.Clear();
        using var e = new Engine(new EngineOptions());
        e.SceneRegistry.Add("one", () =>
        {
            var keep = new GameObject("keeper");
            keep.AddComponent<Recorder>(r => r.Label = "keeper");
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("local").AddComponent<Recorder>(r => r.Label = "local");
        });
        e.SceneRegistry.Add("two", () => new GameObject("fresh").AddComponent<Recorder>(r => r.Label = "fresh"));
        e.LoadNow("one");
        e.Frame(0.01);
        // Drops the wake and start calls of scene "one", so the list compared below holds only
        // what the switch causes.
        Recorder.Calls.Clear();

        Rickshaw.Platform.Scenes.LoadScene("two");
        Assert.Equal("one", e.ActiveScene.name);
        Assert.NotNull(GameObject.Find("local"));
        e.Frame(0.01);
        Assert.Equal("two", e.ActiveScene.name);
        Assert.Equal(1, e.ActiveScene.buildIndex);
        Assert.Null(GameObject.Find("local"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("fresh"));
        // old scene torn down before the new one wakes; the new one starts before its first update
        Assert.Equal(new[] { "local.OnDisable", "local.OnDestroy", "fresh.Awake", "fresh.OnEnable", "fresh.Start", "keeper.Update", "fresh.Update" },
            Recorder.Calls.Where(c => !c.EndsWith("LateUpdate") && !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_log_line()
    {
        using var e = TestKit.EngineWith(() => new GameObject("stay"));
        Assert.False(e.RequestLoad("nowhere"));
        // EngineWith registers a single scene at index 0, so 7 is out of range.
        Assert.False(e.RequestLoad(7));
        e.Frame(0.01);
        Assert.Equal("test", e.ActiveScene.name);
        Assert.NotNull(GameObject.Find("stay"));
        Assert.Contains(e.Log.Lines, l => l.Text.Contains("'nowhere' is not registered"));
    }

    [Fact]
    public void A_failing_scene_builder_is_reported_and_the_engine_goes_on()
    {
        using var e = new Engine(new EngineOptions());
        e.SceneRegistry.Add("broken", () =>
        {
            // Made before the throw: finding it afterwards shows that a failed build is not rolled
            // back.
            new GameObject("made");
            throw new InvalidOperationException("bad data");
        });
        e.LoadNow(0);
        e.Frame(0.01);
        Assert.Equal(1, e.ExceptionCount);
        Assert.NotNull(GameObject.Find("made"));
    }
}
