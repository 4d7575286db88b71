using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Render;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Rickshaw.Scenes.Town;
using Camera = Rickshaw.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Rickshaw.Bench;

/// <summary>
/// The window's renderer on the real town at 1280x720: the "townpreview" fly-over and a street-level drive
/// along the town's longest road, each against a bare raylib loop drawing the same primitives with the same
/// shader from the same camera path in the same run. Needs a display; without one it runs itself again
/// under xvfb-run when that is installed.
/// </summary>
public static class TownBench
{
    // RB_FRAMES shortens a run while trying things; the shots are always taken at the same frame.
    private static readonly int Warmup = 120, Frames = int.TryParse(Environment.GetEnvironmentVariable("RB_FRAMES"), out var n) && n > 0 ? n : 600;
    private const int ShotFrame = 240;

    public static int Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? shots = null;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--shots") shots = Path.GetFullPath(args[i + 1]);
        var night = args.Contains("--night");
        var problem = DisplayProbe.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null) return RenderBench.Rerun(problem, args, "town");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Rickshaw town bench");
        Raylib.SetTargetFPS(0);
        var worst = double.MaxValue;
        try
        {
            foreach (var view in new[] { "townpreview", "drive" })
            {
                var fps = Measure(view, night, shots);
                worst = Math.Min(worst, fps);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Console.WriteLine($"town: {worst:F0} fps (goal 60)");
        return 0;
    }

    private static double Measure(string view, bool night, string? shots)
    {
        using var engine = new Engine(new EngineOptions());
        var renderers = 0;
        engine.SceneRegistry.Add(view, () =>
        {
            if (view == "townpreview") TownPreview.Build(night);
            else Drive(TownBuilder.Build(Hillwood.Plan(), night ? TownLook.Night : TownLook.Day));
        });
        engine.LoadNow(0);
        foreach (var mr in engine.AllComponents<MeshRenderer>()) if (mr.gameObject.activeInHierarchy && mr.enabled) renderers++;

        var log = new DiagnosticLog();
        var world = new WorldRenderer(log);
        var fonts = new Fonts();
        var ui = new UiRenderer(fonts, world);
        var model = new UiModel();
        var input = new UiInput();
        var ours = new double[Frames];
        var views = new Matrix4x4[Frames];
        var projs = new Matrix4x4[Frames];
        long bytes = 0;
        var draws = 0;
        var drawsSum = 0L;
        var sw = new Stopwatch();
        try
        {
            var main = engine.AllComponents<Camera>().First(c => c.targetTexture is null);
            engine.Render = () =>
            {
                FrameDrawer.Draw(engine, world, model, ui, input);
                draws = world.MeshDraws;
            };
            for (var f = 0; f < Warmup + Frames; f++)
            {
                if (f == Warmup) bytes = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                Raylib.BeginDrawing();
                engine.Frame(1.0 / 60.0);
                if (shots is not null && f == Math.Min(ShotFrame, Warmup + Frames - 1))
                {
                    Directory.CreateDirectory(shots);
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, Path.Combine(shots, $"town-{view}.png"));
                    Raylib.UnloadImage(img);
                }
                Raylib.EndDrawing();
                if (f >= Warmup)
                {
                    ours[f - Warmup] = sw.Elapsed.TotalMilliseconds;
                    drawsSum += draws;
                    (views[f - Warmup], projs[f - Warmup]) = ViewMath.ForCamera(main, 1280f / 720f);
                }
            }
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
            var bare = Bare(engine, views, projs);
            Array.Sort(ours);
            Array.Sort(bare);
            double P(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(a.Length * q))];
            Console.WriteLine($"{view}: {renderers} renderers, {Frames} frames at 1280x720");
            Console.WriteLine($"  renderer : p50 {P(ours, 0.5):F2} ms  p95 {P(ours, 0.95):F2} ms  {1000 / P(ours, 0.5):F0} fps  ({drawsSum / (double)Frames:F0} mesh draws a frame on average)");
            Console.WriteLine($"  bare loop: p50 {P(bare, 0.5):F2} ms  p95 {P(bare, 0.95):F2} ms  {1000 / P(bare, 0.5):F0} fps  (every primitive, one DrawMesh each, same shader, same camera path)");
            Console.WriteLine($"  ratio {P(ours, 0.5) / P(bare, 0.5):F2} (goal 1.25); bytes allocated per frame in steady state: {perFrame:F0} (goal 0)");
            return 1000 / P(ours, 0.5);
        }
        finally
        {
            engine.Render = null;
            fonts.Dispose();
            world.Dispose();
        }
    }

    /// <summary>A chase camera at a rickshaw's height driving the kerb lane of the town's longest road at 12 m/s.</summary>
    private static void Drive(BuiltTown town)
    {
        var road = town.plan.roads.OrderByDescending(r => r.length).First();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.farClipPlane = 250f);
        cam.AddComponent<Driver>(d => d.road = road);
    }

    private sealed class Driver : Behaviour
    {
        public Road road = null!;

        public override void LateUpdate()
        {
            var s = (Time.time * 12f) % MathF.Max(road.length - 1f, 1f);
            var p = road.PointAt(s);
            var d = road.DirectionAt(s);
            var side = new Vector2(d.Y, -d.X);
            var at = p + side * road.LaneOffset(0) - d * 5f;
            transform.position = new Vector3(at.X, 2.6f, at.Y);
            var ahead = p + side * road.LaneOffset(0) + d * 12f;
            transform.LookAt(new Vector3(ahead.X, 1.2f, ahead.Y));
        }
    }

    private static double[] Bare(Engine engine, Matrix4x4[] views, Matrix4x4[] projs) =>
        BareLoop.Run(engine, Warmup, views.Length, i => (views[i], projs[i]));
}
