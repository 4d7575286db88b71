using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Bench;

/// <summary>
/// Each scene's level under the autopilot without a window (and the garage): after a warm-up, the bytes a frame
/// allocates and which parts of the frame allocate them (components by type and hook, routines, scheduled
/// calls, modules). <c>--only NAME</c> runs the rows whose name contains NAME; RB_WARMUP and RB_SECONDS set the warm-up and the measured time.
/// Ends with the worst row's bytes a frame.
/// </summary>
public static class FrameAllocsBench
{
    public static int Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? only = null;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--only") only = args[i + 1];
        // As the scenes benchmark measures: 240 frames of warm-up, then 600.
        var warmup = double.TryParse(Environment.GetEnvironmentVariable("RB_WARMUP"), out var w) && w > 0 ? w : 4;
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("RB_SECONDS"), out var s) && s > 0 ? s : 10;
        var rows = new List<(string Name, Func<GameHost> Open)>
        {
            ("city", () => Level(SceneNames.city, ForcedTimeOfDay.Day, false)),
            ("city-free", () => Level(SceneNames.city, ForcedTimeOfDay.Day, true)),
            ("city-night", () => Level(SceneNames.city, ForcedTimeOfDay.Night, false)),
        };
        foreach (var scene in LevelStarts.Scenes)
            if (scene != SceneNames.city) rows.Add((scene, () => Level(scene, ForcedTimeOfDay.None, false)));
        rows.Add(("garage", ScenesBench.Garage));
        var worst = 0.0;
        foreach (var (name, open) in rows)
        {
            if (only is not null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            using var host = open();
            var race = Race(host.Engine);
            host.Run(warmup);
            if (race)
            {
                for (var i = 0; i < 40 && !RaceUnderWay(host.Engine); i++) host.Run(1);
                host.Run(1);
            }
            var probe = new AllocationProbe();
            host.Engine.Probe = probe;
            host.Run(seconds);
            host.Engine.Probe = null;
            var perFrame = probe.Total / (double)Math.Max(1, probe.Frames);
            worst = Math.Max(worst, perFrame);
            Console.WriteLine($"{name}: {perFrame:F1} bytes a frame over {probe.Frames} frames{(race ? " after the race's start" : "")}, exceptions {host.Engine.ExceptionCount}");
            foreach (var (source, bytes) in probe.Sources().Take(20))
                Console.WriteLine($"    {bytes / (double)probe.Frames,9:F1} B/frame  {bytes,10} B  {source}");
        }
        Console.WriteLine($"frameallocs: worst {worst:F0} bytes (goal 0)");
        return 0;
    }

    /// <summary>A race is measured from a second after its start (grid pause and count, the passenger race's panels):
    /// the one-off showing of its panels is not what a steady frame allocates.</summary>
    public static bool Race(Engine engine) =>
        engine.ActiveAndEnabled<RaceManager>().Count > 0 || engine.ActiveAndEnabled<MultiPlayer_Manager>().Count > 0;

    /// <summary>The circuit's count is over, or the passenger race's music plays (its start's last step).</summary>
    public static bool RaceUnderWay(Engine engine)
    {
        var races = engine.ActiveAndEnabled<RaceManager>();
        for (var i = 0; i < races.Count; i++)
            if (races[i].state is RaceState.StartingGrid or RaceState.Countdown) return false;
        var m = MultiPlayer_Manager.instance;
        return m == null || (m.musicObj != null && m.musicObj.activeSelf);
    }

    private static GameHost Level(string scene, ForcedTimeOfDay time, bool freeRoam)
    {
        var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), Offline = true, TimeOfDay = time },
            start: new LevelChoice(scene, 0, freeRoam) { Autopilot = true });
        host.Load(scene);
        return host;
    }
}
