using System.Diagnostics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Scenes.Racing;

namespace Rickshaw.Bench;

/// <summary>
/// A headless circuit race of six racers (five computer drivers and the autopilot) on the snow track:
/// simulated seconds per real second and bytes allocated per frame while racing
/// (warm, past the start). Then the best laps of the autopilot and the computer drivers at three levels, for tuning.
/// </summary>
public static class RaceBench
{
    public static int Run()
    {
        var rate = 0.0;
        var bytesPerFrame = 0.0;
        for (var round = 0; round < 3; round++)
        {
            using var host = Host(0);
            host.Load(SceneNames.CarRace);
            var race = RaceScene.Last!.race;
            host.RunUntil(() => race.state == RaceState.Racing, 10);
            host.Run(5);
            var frames = 0;
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var start = host.Seconds;
            while (race.state == RaceState.Racing && host.Seconds - start < 60)
            {
                host.Step();
                frames++;
            }
            var real = sw.Elapsed.TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
            var r = (host.Seconds - start) / real;
            if (r > rate) { rate = r; bytesPerFrame = bytes / (double)Math.Max(1, frames); }
            if (round == 0) Report(race);
        }
        Console.WriteLine($"racing: {rate:0}x real time, {bytesPerFrame:0.0} B per frame (goal 0); parked, no racing: {Parked():0}x real time");
        LoneLaps();
        Console.WriteLine($"race: {rate:F1} x real time (goal 100)");
        return 0;
    }

    // The same scene and frames with the racing switched off: the cars stand, the framework and drivers are idle.
    private static double Parked()
    {
        using var host = Host(0);
        host.Load(SceneNames.CarRace);
        host.Run(1);
        foreach (var b in host.All<Behaviour>())
            if (b is RaceManager or RaceDriver or ComputerDriver or AIHelper) b.enabled = false;
        host.Run(2);
        var sw = Stopwatch.StartNew();
        var start = host.Seconds;
        host.Run(30);
        return (host.Seconds - start) / sw.Elapsed.TotalSeconds;
    }

    private static GameHost Host(int level, bool autopilot = true)
    {
        var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), FrameTime = 1.0 / 60.0 },
            start: new LevelChoice(SceneNames.CarRace, level) { Autopilot = autopilot });
        // Every level as a plain circuit, so the laps compare.
        host.Prefs.SetString(PrefKeys.RaceType, "Circuit");
        return host;
    }

    private static int Spins(Racer r)
    {
        var d = r.GetComponent<RaceDriver>();
        return d != null ? d.spins : 0;
    }

    private static void Report(RaceManager race)
    {
        foreach (var r in race.standings)
            Console.WriteLine($"  {r.rank}. {r.racerName,-6} lap {r.lap} progress {r.progress,7:0} best {r.bestLapTime,6:0.0}s respawns {r.respawns} spins {Spins(r)}");
    }

    // Best laps of the autopilot and the five computer drivers of a level, each as a plain circuit.
    private static void LoneLaps()
    {
        foreach (var level in new[] { 0, 4, 9 })
        {
            using var host = Host(level, autopilot: true);
            host.Load(SceneNames.CarRace);
            var race = RaceScene.Last!.race;
            host.RunUntil(() => race.finishedCount >= 6 || race.raceTime > 400, 500);
            var laps = string.Join(", ", race.racers.Select(r => $"{r.racerName} {r.bestLapTime:0.0}"));
            Console.WriteLine($"  level {level + 1}: {laps}; track {race.track!.length:0} m");
        }
    }
}
