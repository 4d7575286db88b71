using System.Diagnostics;
using Rickshaw.Platform;

namespace Rickshaw.Bench;

/// <summary>
/// The engine's frame loop with many components whose per-frame hook is empty, against a bare loop that
/// makes the same virtual calls on the same objects, in the same run.
/// </summary>
public static class FrameLoopBench
{
    private sealed class Empty : Behaviour
    {
        public override void Update() { }
    }

    public static int Run()
    {
        var worst = 0.0;
        foreach (var count in new[] { 1_000, 10_000 })
        {
            var (ours, bare, bytes) = Measure(count);
            var ratio = ours / bare;
            worst = Math.Max(worst, ratio);
            Console.WriteLine($"{count,6} components: engine {ours:F2} ns/component/frame, bare loop {bare:F2} ns, ratio {ratio:F2}, {bytes:F1} bytes/frame");
        }
        Console.WriteLine($"empty frame: {EmptyFrameNs():F0} ns of fixed cost per frame");
        Console.WriteLine($"frameloop: ratio {worst:F2} (goal 1.5)");
        return 0;
    }

    private static (double Ours, double Bare, double BytesPerFrame) Measure(int count)
    {
        using var engine = new Engine(new EngineOptions());
        var all = new Behaviour[count];
        engine.SceneRegistry.Add("bench", () =>
        {
            for (var i = 0; i < count; i++) all[i] = new GameObject("c" + i).AddComponent<Empty>();
        });
        engine.LoadNow(0);
        const double dt = 1.0 / 60.0;
        var frames = Math.Max(200, 2_000_000 / count);
        for (var i = 0; i < 300; i++) engine.Frame(dt);

        double best = double.MaxValue, bestBare = double.MaxValue;
        var bytes = long.MaxValue;
        for (var round = 0; round < 7; round++)
        {
            var sw = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (var f = 0; f < frames; f++) engine.Frame(dt);
            sw.Stop();
            // The quietest round: a stray allocation by the runtime itself (tier-up) is not the loop's.
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / frames / count);

            sw.Restart();
            for (var f = 0; f < frames; f++) BareLoop(all);
            sw.Stop();
            bestBare = Math.Min(bestBare, sw.Elapsed.TotalNanoseconds / frames / count);
        }
        return (best, bestBare, (double)bytes / frames);
    }

    /// <summary>What a frame costs with nothing in it: the part of the ratio no component causes.</summary>
    private static double EmptyFrameNs()
    {
        using var engine = new Engine(new EngineOptions());
        engine.SceneRegistry.Add("empty", () => { });
        engine.LoadNow(0);
        for (var i = 0; i < 10_000; i++) engine.Frame(1.0 / 60.0);
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < 100_000; i++) engine.Frame(1.0 / 60.0);
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / 100_000);
        }
        return best;
    }

    private static void BareLoop(Behaviour[] all)
    {
        for (var i = 0; i < all.Length; i++) all[i].Update();
    }
}
