using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Render;
using Rickshaw.Desktop.Ui;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Camera = Rickshaw.Platform.Camera;

namespace Rickshaw.Bench;

/// <summary>
/// Every real scene in the window at 1280x720, the way the program draws it (world, interface, minimap): the
/// city by day and by night, each other level's scene driven by the autopilot, and the garage. The camera path
/// is the game's own after a 4 s warm-up past each level's intro (a fixed frame time and seed make it the same
/// each run); the bare loop then draws the scene's primitives from the same path. Prints median and p95 frame times, fps, the ratio to the bare loop,
/// bytes allocated per frame by the game's frame, and the time from creating the host to the first frame.
/// <c>--only NAME</c> runs the rows whose name contains NAME; <c>--shots DIR</c> saves one frame of each;
/// <c>--batching</c> runs each row without, with, with and without the town's static boxes merged into chunks
/// (the later rows of a run start with warmer code, so each side gets an early and a late turn);
/// <c>--allocs</c> measures only what the frames allocate, listing the parts of the frame that do and the types
/// (sampled; run with RB_FRAMES=6000 or so for those).
/// </summary>
public static class ScenesBench
{
    private static readonly int Warmup = 240, Frames = int.TryParse(Environment.GetEnvironmentVariable("RB_FRAMES"), out var n) && n > 0 ? n : 600;

    private static bool s_allocs;
    /// <summary>Each row once more with the minimap drawing the whole world each time, as it did before the pre-drawn map.</summary>
    private static bool s_wholeMap;
    /// <summary>Each row once without the merged chunks, then with them.</summary>
    private static bool s_batching;

    private sealed record Row(string Name, Func<GameHost> Open);

    private static IEnumerable<Row> Rows()
    {
        GameHost Level(string scene, ForcedTimeOfDay time = ForcedTimeOfDay.None)
        {
            var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), Offline = true, TimeOfDay = time },
                start: new LevelChoice(scene) { Autopilot = true });
            host.Load(scene);
            return host;
        }
        yield return new Row("city", () => Level(SceneNames.city, ForcedTimeOfDay.Day));
        yield return new Row("city-night", () => Level(SceneNames.city, ForcedTimeOfDay.Night));
        // Every other mode's scene as it registers its level-start row.
        foreach (var scene in LevelStarts.Scenes)
            if (scene != SceneNames.city) yield return new Row(scene, () => Level(scene));
        yield return new Row("garage", Garage);
    }

    /// <summary>The menu's garage, reached the way a player does.</summary>
    internal static GameHost Garage()
    {
        var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), Offline = true }, new GameSettings { NewMenuDefault = true });
        host.Start();
        host.RunUntil(() => host.SceneName == SceneNames.mainmenu, 10);
        host.Step(2);
        foreach (var b in new[] { "PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode" })
        {
            host.Click(b);
            host.Step();
        }
        if (host.Find("storePanel") == null) Console.WriteLine("  (the garage did not open; measuring the menu)");
        return host;
    }

    public static int Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? shots = null, only = null;
        s_allocs = args.Contains("--allocs");
        s_wholeMap = args.Contains("--whole-minimap");
        s_batching = args.Contains("--batching");
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--shots") shots = Path.GetFullPath(args[i + 1]);
            if (args[i] == "--only") only = args[i + 1];
        }
        var problem = DisplayProbe.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null) return RenderBench.Rerun(problem, args, "scenes");
        // As the program does before its window opens, so the first row's load and first frame are the program's.
        JitWarmup.Begin();

        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"scenes at 1280x720, {Frames} frames each, load average {load}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Rickshaw scenes bench");
        Raylib.SetTargetFPS(0);
        var worst = double.MaxValue;
        var worstName = "";
        try
        {
            foreach (var row in Rows())
            {
                if (only is not null && !row.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
                if (s_wholeMap) Measure(row, shots, preDrawn: false);
                var fps = s_batching ? CompareBatching(row, shots) : Measure(row, shots);
                if (fps < worst) { worst = fps; worstName = row.Name; }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Console.WriteLine($"slowest: {worstName}");
        Console.WriteLine($"scenes: worst fps {worst:F0} (goal 60)");
        return 0;
    }

    /// <summary>The row without chunks, with, with and without again; its fps with them (the mean of the two).</summary>
    private static double CompareBatching(Row row, string? shots)
    {
        var off = Measure(row, shots, batching: false);
        var on = Measure(row, shots, batching: true);
        on = (on + Measure(row, shots, batching: true)) / 2;
        off = (off + Measure(row, shots, batching: false)) / 2;
        Console.WriteLine($"{row.Name}: {off:F0} fps without chunks, {on:F0} fps with them (means of two turns each)");
        return on;
    }

    private static double Measure(Row row, string? shots, bool preDrawn = true, bool? batching = null)
    {
        var log = new DiagnosticLog();
        var world = new WorldRenderer(log) { PreDrawnMaps = preDrawn };
        if (batching is { } on) world.StaticBatching = on;
        var name = preDrawn ? row.Name : row.Name + " (minimap drawn whole)";
        if (batching is { } b) name += b ? " (chunks)" : " (no chunks)";
        var fonts = new Fonts();
        var ui = new UiRenderer(fonts, world);
        var opened = Stopwatch.StartNew();
        using var host = row.Open();
        var engine = host.Engine;
        var built = opened.Elapsed.TotalSeconds;
        var ours = new double[Frames];
        var views = new Matrix4x4[Frames];
        var projs = new Matrix4x4[Frames];
        var stepBytes = 0L;
        var lastUsed = 0L;
        var frameBytes = new long[Frames];
        var drawsSum = 0L;
        var firstFrame = 0.0;
        var fragments = 0L;
        var cpuStart = TimeSpan.Zero;
        Camera? main = null;
        var sw = new Stopwatch();
        using var sampler = s_allocs ? new AllocationSampler() : null;
        var probe = s_allocs ? new AllocationProbe { On = false } : null;
        engine.Probe = probe;
        try
        {
            var drawBytes = 0L;
            var measuring = false;
            engine.Render = () =>
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                FrameDrawer.Draw(engine, world, host.FrameInput.Model, ui, host.FrameInput.Ui);
                if (measuring) drawBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            };
            // Allocations of a race are counted after its start sequence.
            var afterStart = s_allocs && FrameAllocsBench.Race(engine);
            var warm = Warmup;
            for (var f = 0; f < warm + Frames; f++)
            {
                // A second after the start (40 s at most).
                if (afterStart && f >= warm - 60 && f < 2400 && !FrameAllocsBench.RaceUnderWay(engine)) warm = f + 61;
                sw.Restart();
                Raylib.BeginDrawing();
                engine.ScreenWidth = 1280;
                engine.ScreenHeight = 720;
                // Steady frames only: a frame after a big one (a level loading) is left out.
                if (sampler is not null) sampler.On = f >= warm && lastUsed < 4096;
                if (probe is not null) probe.On = f >= warm;
                measuring = f >= warm;
                // Overdraw is counted over the second half of the warm-up: the count waits for each frame's drawing.
                world.CountFragments = f >= warm / 2 && f < warm;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (sampler is not null) sampler.On = false;
                if (probe is not null) probe.On = false;
                lastUsed = used;
                if (shots is not null && f == warm + Frames / 2) BenchReport.Shot(shots, $"scene-{name}.png");
                Raylib.EndDrawing();
                if (f == 0) firstFrame = opened.Elapsed.TotalSeconds;
                if (world.CountFragments) fragments += world.FragmentsWritten;
                if (f == warm - 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                if (f < warm) continue;
                ours[f - warm] = sw.Elapsed.TotalMilliseconds;
                stepBytes += used;
                frameBytes[f - warm] = used;
                drawsSum += world.MeshDraws;
                if (main == null || !main.isActiveAndEnabled || main.targetTexture is not null) main = MainCamera(engine);
                (views[f - warm], projs[f - warm]) = main != null ? ViewMath.ForCamera(main, 1280f / 720f) : (Matrix4x4.Identity, Matrix4x4.Identity);
            }
            if (probe is not null)
            {
                // Allocations only: the bare loop and the minimap's own pass are left out.
                // The probe's total leaves out its own bookkeeping (a new source's entry, a routine's name found).
                Console.WriteLine($"{name}: bytes allocated per frame in steady state{(afterStart ? " after the race's start" : "")} {probe.Total / (double)Math.Max(1, probe.Frames):F1} (with the probe's own {stepBytes / (double)Frames:F1}), drawing {drawBytes / (double)Frames:F1}; " +
                                  $"{frameBytes.Count(b => b == 0) * 100 / Frames}% of frames allocate nothing, the largest {frameBytes.Max()} bytes; map drawn {world.MapRedraws} times");
                foreach (var (source, bytes) in probe.Sources().Take(15))
                    Console.WriteLine($"    {bytes / (double)Math.Max(1, probe.Frames),9:F1} B a frame  {source}");
                sampler?.Print();
                return ours.OrderBy(v => v).ElementAt(Frames / 2) is var p50 && p50 > 0 ? 1000 / p50 : 0;
            }
            // Processor time of every thread (the rasteriser's included): steadier than the frame time on a busy machine.
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Frames;
            // What finding the frame's cameras, renderers, lights and canvases costs the main thread.
            var gather = Stopwatch.StartNew();
            for (var i = 0; i < 200; i++)
            {
                world.Collect(engine);
                host.FrameInput.Model.Build(engine, 1280, 720);
            }
            var gatherUs = gather.Elapsed.TotalMilliseconds * 1000 / 200;
            var mapLine = MiniMapPass(engine, world, host.FrameInput.Model);
            var renderers = BenchReport.Renderers(engine);
            var bare = BareLoop.Run(engine, Warmup, Frames, i => (views[i], projs[i]));
            Console.WriteLine($"{name}: {renderers} renderers, scene built in {built:F2} s, first frame after {firstFrame:F2} s; " +
                              $"{frameBytes.Count(b => b == 0) * 100 / Frames}% of frames allocate nothing, the largest {frameBytes.Max()} bytes, drawing {drawBytes / (double)Frames:F0} bytes a frame; map drawn {world.MapRedraws} times; " +
                              $"gathering what to draw {gatherUs:F0} us a frame; {world.MergedRenderers} renderers merged in {world.ChunkMeshes} chunks; " +
                              $"the world's meshes write {fragments / (double)(Warmup - Warmup / 2) / (1280 * 720):F2} fragments a window pixel; processor time {cpuMs:F1} ms a frame");
            if (mapLine is not null) Console.WriteLine(mapLine);
            var fps = BenchReport.Compare("game", ours, bare, drawsSum / (double)Frames, stepBytes / (double)Frames);
            sampler?.Print();
            return fps;
        }
        finally
        {
            engine.Render = null;
            engine.Probe = null;
            fonts.Dispose();
            world.Dispose();
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")] private static extern void GlFinish();

    /// <summary>
    /// The minimap's own pass, alone (the other cameras off), drawn whole and from its pre-drawn map in turn, 100
    /// times each (two frames); then the map drawn anew 20 times in one frame (its slowest frame) and 20 times part
    /// by part (every frame until the new map is in), each waiting for the drawing to finish. Null where the scene has no minimap.
    /// </summary>
    private static string? MiniMapPass(Engine engine, WorldRenderer world, UiModel model)
    {
        var maps = engine.AllComponents<MiniMap>().Where(m => m.isActiveAndEnabled).ToList();
        if (maps.Count == 0) return null;
        var off = engine.AllComponents<Camera>().Where(c => c.isActiveAndEnabled && c.targetTexture is null).ToList();
        foreach (var c in off) c.enabled = false;
        var keep = world.PreDrawnMaps;
        var keepParts = world.MapPartsPerSide;
        var whole = new List<double>();
        var preDrawn = new List<double>();
        var redrawn = new List<double>();
        var partFrames = new List<double>();
        var framesToSwap = new List<double>();
        var sw = new Stopwatch();
        double Frame()
        {
            Raylib.BeginDrawing();
            world.Collect(engine);
            GlFinish();
            sw.Restart();
            world.Draw(engine, model, 1280, 720);
            GlFinish();
            var ms = sw.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            return ms;
        }
        // A redraw asked for, then frames until the new map is in: the time of each frame.
        void Redrawn(List<double> into, List<double> frames)
        {
            foreach (var m in maps) m.Redraw();
            var n = 0;
            do
            {
                into.Add(Frame());
                n++;
            } while ((world.MapInProgress || n < 2) && n < 400);
            frames.Add(n);
        }
        try
        {
            for (var i = 0; i < 200; i++)
            {
                world.PreDrawnMaps = i % 2 == 0;
                // Two frames: a minimap is drawn every other frame.
                (i % 2 == 0 ? preDrawn : whole).Add(Frame() + Frame());
            }
            world.PreDrawnMaps = true;
            // As it was before the parts: the whole map in one frame.
            world.MapPartsPerSide = 1;
            for (var i = 0; i < 20; i++)
            {
                var times = new List<double>();
                Redrawn(times, new List<double>());
                redrawn.Add(times.Max());
            }
            world.MapPartsPerSide = keepParts;
            for (var i = 0; i < 20; i++) Redrawn(partFrames, framesToSwap);
        }
        finally
        {
            world.PreDrawnMaps = keep;
            world.MapPartsPerSide = keepParts;
            foreach (var c in off) c.enabled = true;
        }
        static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        var content = maps[0].content;
        return $"  minimap pass alone (two frames): whole {Median(whole):F2} ms, from its pre-drawn map {Median(preDrawn):F2} ms, drawing the map anew in one frame: that frame {Median(redrawn):F2} ms; " +
               $"drawing it anew in {keepParts * keepParts} parts: a frame median {Median(partFrames):F2} ms, p95 {partFrames.OrderBy(v => v).ElementAt(partFrames.Count * 95 / 100):F2} ms, worst {partFrames.Max():F2} ms, new map in after {Median(framesToSwap):F0} frames " +
               $"({content.Live.Count} renderers drawn live, {content.Baked.Count} in the map, map drawn {content.Redraws} times)";
    }

    /// <summary>The camera that fills the window (the one the player looks through).</summary>
    private static Camera? MainCamera(Engine engine)
    {
        Camera? best = null;
        foreach (var c in engine.AllComponents<Camera>())
        {
            if (!c.isActiveAndEnabled || c.targetTexture is not null) continue;
            if (best == null || c.rect.Z * c.rect.W > best.rect.Z * best.rect.W || (c.rect.Z * c.rect.W == best.rect.Z * best.rect.W && c.depth > best.depth)) best = c;
        }
        return best;
    }
}
