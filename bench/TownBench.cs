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
/// shader from the same camera path in the same run. <c>--town cloudcity</c> drives the country town instead,
/// over its highest climb and on along the lanes, with the country camera's far clip and fog. Needs a
/// display; without one it runs itself again under xvfb-run when that is installed.
/// </summary>
public static class TownBench
{
    // RB_FRAMES shortens a run while trying things; the shots are taken at the same frame unless RB_SHOT names another.
    private static readonly int Warmup = 120, Frames = int.TryParse(Environment.GetEnvironmentVariable("RB_FRAMES"), out var n) && n > 0 ? n : 600;
    private static readonly int ShotFrame = int.TryParse(Environment.GetEnvironmentVariable("RB_SHOT"), out var f) && f >= 0 ? f : 240;

    public static int Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? shots = null;
        var country = false;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--shots") shots = Path.GetFullPath(args[i + 1]);
            if (args[i] == "--town") country = args[i + 1].Equals("cloudcity", StringComparison.OrdinalIgnoreCase);
        }
        var night = args.Contains("--night");
        var problem = DisplayProbe.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null) return RenderBench.Rerun(problem, args, "town");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Rickshaw town bench");
        Raylib.SetTargetFPS(0);
        var worst = double.MaxValue;
        try
        {
            var fpsOf = new Dictionary<string, double>();
            foreach (var view in country ? new[] { "country" } : new[] { "townpreview", "drive", "traffic" })
            {
                var fps = Measure(view, night, shots);
                fpsOf[view] = fps;
                worst = Math.Min(worst, fps);
            }
            // The same drive with the city's cars and pedestrians about, against the empty streets.
            if (fpsOf.TryGetValue("traffic", out var busy))
                Console.WriteLine($"traffic: frame time {1000 / busy:F2} ms against {1000 / fpsOf["drive"]:F2} ms without, ratio {fpsOf["drive"] / busy:F2} (goal 1.25)");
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
        engine.SceneRegistry.Add(view, () =>
        {
            if (view == "townpreview") TownPreview.Build(night);
            else if (view == "country") Country(night);
            else
            {
                var town = TownBuilder.Build(Hillwood.Plan(), night ? TownLook.Night : TownLook.Day);
                Drive(town);
                if (view == "traffic") Rickshaw.Scenes.LivingTown.PopulateTown(town.plan, "city", Array.Empty<GameObject>());
            }
        });
        engine.LoadNow(0);
        var renderers = BenchReport.Renderers(engine);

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
                    BenchReport.Shot(shots, $"town-{view}.png");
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
            Console.WriteLine($"{view}: {renderers} renderers, {Frames} frames at 1280x720");
            return BenchReport.Compare("renderer", ours, bare, drawsSum / (double)Frames, perFrame);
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

    /// <summary>Cloud City with its knolls, and a chase camera up and over the highest climb and on to the next lanes.</summary>
    private static void Country(bool night)
    {
        var town = TownBuilder.Build(CloudCity.Plan(), night ? CloudCity.Night : CloudCity.Day);
        CloudCity.AddMounds(town);
        var nav = new TownNavigation(town.plan);
        var high = town.plan.roads.Where(r => r.climbs).OrderByDescending(r => r.crest).First();
        var from = town.plan.nodes[high.from].id;
        var to = town.plan.nodes[high.to].id;
        // On through the next junction along the same line, where there is one.
        var ids = new List<string> { from, to };
        var dir = high.DirectionAt(high.length);
        foreach (var ri in town.plan.RoadsAt(high.to))
        {
            var r = town.plan.roads[ri];
            if (r.index == high.index || r.from != high.to || Vector2.Dot(r.DirectionAt(0), dir) < 0.9f) continue;
            ids.Add(town.plan.nodes[r.to].id);
            break;
        }
        var lane = nav.Follow(ids, r => r.halfWidth - TownPlan.LaneWidth / 2).ToArray();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.farClipPlane = 250f);
        cam.AddComponent<LaneDriver>(d => d.lane = lane);
    }

    /// <summary>Along a lane's points at 12 m/s, a chase camera 5 m behind and 2.6 m over the road, looking 12 m ahead.</summary>
    private sealed class LaneDriver : Behaviour
    {
        public Vector3[] lane = Array.Empty<Vector3>();

        private Vector3 At(float d)
        {
            for (var i = 0; i + 1 < lane.Length; i++)
            {
                var len = Vector3.Distance(lane[i], lane[i + 1]);
                if (d <= len) return Vector3.Lerp(lane[i], lane[i + 1], len > 0 ? d / len : 0);
                d -= len;
            }
            return lane[^1];
        }

        public override void LateUpdate()
        {
            var total = 0f;
            for (var i = 0; i + 1 < lane.Length; i++) total += Vector3.Distance(lane[i], lane[i + 1]);
            var d = (Time.time * 12f) % MathF.Max(total - 20f, 1f);
            var back = At(MathF.Max(0, d - 5f));
            transform.position = new Vector3(back.X, back.Y + 2.6f, back.Z);
            transform.LookAt(At(d + 12f) + new Vector3(0, 1.2f, 0));
        }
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
