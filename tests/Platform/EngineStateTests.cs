/*
 * Checks that state reached through static facades (GameObject.Find, Toast, AudioListener) belongs
 * to the engine that is current on the calling thread. Making an engine or running its frame makes
 * it current, so each test creates two engines, or fills one, and looks at which world the facades
 * then show.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

/// <summary>What belongs to one engine stays with it: the facades' world, toasts, the sound pause.</summary>
public class EngineStateTests
{
    private sealed class CountingModule : IEngineModule
    {
        public int Shutdowns;
        public void Shutdown() => Shutdowns++;
    }

    [Fact]
    public void A_second_engine_leaves_the_first_running_and_each_frame_runs_against_its_own()
    {
        using var first = TestKit.EngineWith(() => new GameObject("one"));
        var module = first.GetModule<CountingModule>();
        using var second = TestKit.EngineWith(() => new GameObject("two"));

        Assert.Equal(0, module.Shutdowns);
        Assert.Same(second, Engine.Current);
        first.Frame(TestKit.Frame);
        Assert.Same(first, Engine.Current);
        Assert.True(GameObject.Find("one") != null);
        Assert.True(GameObject.Find("two") == null);

        // Disposed twice here and once more by the using declaration, yet the module may be shut
        // down only once.
        first.Dispose();
        first.Dispose();
        Assert.Equal(1, module.Shutdowns);
    }

    [Fact]
    public void Engines_on_two_threads_do_not_see_each_other()
    {
        using var here = TestKit.EngineWith(() => new GameObject("here"));
        string? seen = null;
        var t = new Thread(() =>
        {
            using var there = TestKit.EngineWith(() => new GameObject("there"));
            Toast.Show("elsewhere");
            // The result leaves the thread as a string and is asserted after Join, because an
            // exception thrown on a plain thread would end the process instead of failing the
            // test.
            seen = GameObject.Find("here") == null && GameObject.Find("there") != null ? "own" : "shared";
        });
        t.Start();
        t.Join();
        Assert.Equal("own", seen);
        Assert.Same(here, Engine.Current);
        Assert.Empty(Toast.History);
    }

    [Fact]
    public void Toasts_keep_a_short_history_and_the_sound_pause_is_the_engines()
    {
        using var e = TestKit.EngineWith(() => { });
        // Ten messages too many push out m0 to m9, so the oldest one kept is m10.
        for (var i = 0; i < ToastDisplay.HistoryLength + 10; i++) Toast.Show("m" + i);
        Assert.Equal(ToastDisplay.HistoryLength, Toast.History.Count);
        Assert.Equal("m10", Toast.History[0]);
        Assert.Equal("m" + (ToastDisplay.HistoryLength + 9), Toast.Current);

        AudioListener.pause = true;
        // The new engine becomes current and starts unpaused, while e, read directly, keeps its
        // pause.
        using var other = TestKit.EngineWith(() => { });
        Assert.False(AudioListener.pause);
        Assert.Empty(Toast.History);
        Assert.True(e.App.audioPaused);
    }
}
