using System.Diagnostics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Bench;

/// <summary>
/// Level 1 of the city played by the autopilot without a window, from the load to the press on next:
/// simulated seconds per real second over the level's frames (the load is shown apart), and bytes
/// allocated per frame while driving (the rickshaw above 10 km/h before and after the frame).
/// </summary>
public static class CityBench
{
    public static int Run()
    {
        const double frame = 1.0 / 60.0;
        const double limit = 400;
        var best = 0.0;
        var drivingBytes = new List<long>();
        var allBytes = 0L;
        long frames = 0;
        for (var round = 0; round < 5; round++)
        {
            var prefs = new MemoryPreferenceStore();
            using var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs, FrameTime = frame }, start: new LevelChoice(SceneNames.city) { Autopilot = true });
            var sw = Stopwatch.StartNew();
            host.Load(SceneNames.city);
            var loadSeconds = sw.Elapsed.TotalSeconds;
            // The rate is the level's frames; the load (town, navigation surface) is shown apart.
            sw.Restart();
            drivingBytes.Clear();
            allBytes = 0;
            frames = 0;
            var startAlloc = GC.GetAllocatedBytesForCurrentThread();
            while (UI_Controller.levelNum == 0 && host.Seconds < limit)
            {
                var v = CityScene.Last!.controller.myPlayer;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var wasDriving = v && v!.gameObject.activeInHierarchy && v.speed > 10f;
                host.Step();
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (wasDriving && v!.speed > 10f) drivingBytes.Add(used);
                frames++;
            }
            sw.Stop();
            allBytes = GC.GetAllocatedBytesForCurrentThread() - startAlloc;
            var finished = UI_Controller.levelNum == 1;
            var ratio = host.Seconds / sw.Elapsed.TotalSeconds;
            best = Math.Max(best, ratio);
            Console.WriteLine($"round {round}: {(finished ? "finished" : "NOT finished")} in {host.Seconds:F1} s simulated, {sw.Elapsed.TotalSeconds:F2} s real " +
                              $"(+ load {loadSeconds:F2} s), {ratio:F1} x real time, cash {prefs.GetInt(PrefKeys.cash)}, exceptions {host.Engine.ExceptionCount}");
            if (!finished) return 1;
        }
        drivingBytes.Sort();
        var median = drivingBytes.Count > 0 ? drivingBytes[drivingBytes.Count / 2] : 0;
        var mean = drivingBytes.Count > 0 ? drivingBytes.Average() : 0;
        var zero = drivingBytes.Count(b => b == 0);
        Console.WriteLine($"driving frames: {drivingBytes.Count}, bytes/frame median {median}, mean {mean:F0}, frames without allocation {zero}");
        Console.WriteLine($"whole level: {(double)allBytes / Math.Max(1, frames):F0} bytes/frame over {frames} frames");
        Console.WriteLine($"city: {best:F1} x real time (goal 100)");
        return 0;
    }
}
