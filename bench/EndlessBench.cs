using System.Diagnostics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Bench;

/// <summary>
/// Ten simulated minutes of the endless highway driven by its autopilot without a window (a run that ends
/// is started again, as the restart button would): simulated seconds per real second against an empty
/// scene's frames in the same run, bytes allocated per frame while driving, and the number of live
/// objects sampled every 30 seconds, which must not grow with the distance driven.
/// </summary>
public static class EndlessBench
{
    private const double Frame = 1.0 / 60.0;
    private const double Minutes = 10;

    public static int Run()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SelectedModeIndex, 0);
        prefs.SetInt(PrefKeys.SelectedEnvIndex, 3);
        using var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs, FrameTime = Frame }, start: new LevelChoice(SceneNames.HighwaySunny) { Autopilot = true });
        host.Load(SceneNames.HighwaySunny);
        host.Step(120);

        var bytes = new List<long>();
        var counts = new List<(int Run, double At, float Distance, int Objects)>();
        var runs = 1;
        var runStart = host.Seconds;
        var nextSample = 30.0;
        var sw = Stopwatch.StartNew();
        var start = host.Seconds;
        while (host.Seconds - start < Minutes * 60)
        {
            var run = EndlessGameplay.instance!;
            if (run.isGameOver)
            {
                // Restart as the results panel would, and wait out the reload.
                host.RunUntil(() => run.gameOverPanel!.panel.activeSelf, 3);
                host.Click("OnRestart");
                host.Run(1.2);
                host.Step(3);
                runs++;
                runStart = host.Seconds;
                nextSample = 30.0;
                continue;
            }
            var driving = !run.isGameOver && EndlessPlayer.instance != null && EndlessPlayer.instance!.speed > 10f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (driving && !EndlessGameplay.instance!.isGameOver) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (host.Seconds - runStart >= nextSample)
            {
                counts.Add((runs, host.Seconds - runStart, EndlessGameplay.instance!.distance, host.Engine.Objects.Count));
                nextSample += 30.0;
            }
        }
        sw.Stop();
        var simulated = host.Seconds - start;
        var ratio = simulated / sw.Elapsed.TotalSeconds;
        var bare = BareFrames((long)(simulated / Frame));

        bytes.Sort();
        var median = bytes.Count > 0 ? bytes[bytes.Count / 2] : 0;
        var p99 = bytes.Count > 0 ? bytes[(int)(bytes.Count * 0.99)] : 0;
        Console.WriteLine($"{simulated:F0} s simulated in {sw.Elapsed.TotalSeconds:F2} s real over {runs} run(s): {ratio:F0} x real time " +
                          $"(an empty scene's frames: {bare:F0} x); exceptions {host.Engine.ExceptionCount}");
        Console.WriteLine($"driving frames: {bytes.Count}, bytes/frame median {median}, 99th percentile {p99}, mean {(bytes.Count > 0 ? bytes.Average() : 0):F0}, " +
                          $"frames without allocation {bytes.Count(b => b == 0)}");
        foreach (var g in counts.GroupBy(c => c.Run))
        {
            var list = g.ToList();
            Console.WriteLine($"run {g.Key}: live objects " + string.Join(", ", list.Select(c => $"{c.Objects} at {c.Distance:F0} m")));
        }
        var growth = counts.GroupBy(c => c.Run).Select(g => g.Max(c => c.Objects) - g.Min(c => c.Objects)).DefaultIfEmpty(0).Max();
        Console.WriteLine($"live objects: growth within a run at most {growth} (goal 0)");
        Console.WriteLine($"endless: {ratio:F0} x real time (goal 100)");
        return host.Engine.ExceptionCount == 0 ? 0 : 1;
    }

    /// <summary>Simulated seconds per real second of the same number of frames of an engine with an empty scene.</summary>
    private static double BareFrames(long frames)
    {
        using var engine = new Engine(new EngineOptions());
        engine.SceneRegistry.Add("empty", () => new GameObject("nothing"));
        engine.LoadNow(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
        sw.Stop();
        Console.WriteLine($"empty scene: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} bytes/frame");
        return frames * Frame / sw.Elapsed.TotalSeconds;
    }
}
