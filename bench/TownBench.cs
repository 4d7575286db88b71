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
                world.Collect(engine);
                world.Draw(engine, model, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                model.Build(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                ui.Draw(model, input, engine.Time.RealtimePrecise);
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

    /// <summary>Every primitive by a plain loop: precomputed matrices, one DrawMesh each, the same shader and camera path.</summary>
    private static unsafe double[] Bare(Engine engine, Matrix4x4[] views, Matrix4x4[] projs)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        var meshes = new[] { Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 10, 14), Raylib.GenMeshCylinder(0.5f, 2f, 14), Raylib.GenMeshPlane(10, 10, 1, 1), Raylib.GenMeshPlane(1, 1, 1, 1) };
        var blank = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 0));
        var none = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        var textures = new Dictionary<string, Texture2D>();
        Texture2D Tex(string? name)
        {
            if (name is null) return none;
            if (textures.TryGetValue(name, out var t)) return t;
            var made = Textures.Make(name);
            if (made is null) return none;
            var img = made.Value;
            t = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Repeat);
            return textures[name] = t;
        }
        var list = new List<(int Mesh, Matrix4x4 M, RColor C, Texture2D T, Vector2 Scale)>();
        foreach (var mr in engine.AllComponents<MeshRenderer>())
        {
            if (!mr.gameObject.activeInHierarchy || !mr.enabled) continue;
            var c = mr.material.color;
            var rc = new RColor(WorldRenderer.B(c.r), WorldRenderer.B(c.g), WorldRenderer.B(c.b), WorldRenderer.B(c.a));
            var m = mr.transform.localToWorldMatrix;
            var tex = Tex(mr.material.texture);
            var sc = mr.material.textureScale;
            var centre = Matrix4x4.CreateTranslation(mr.center);
            void Add(int mesh, Matrix4x4 baseM) => list.Add((mesh, Matrix4x4.Transpose(baseM * centre * m), rc, tex, sc));
            switch (mr.primitive)
            {
                case PrimitiveType.Box: Add(0, Matrix4x4.Identity); break;
                case PrimitiveType.Sphere: Add(1, Matrix4x4.Identity); break;
                case PrimitiveType.Cylinder: Add(2, Matrix4x4.CreateTranslation(0, -1, 0)); break;
                case PrimitiveType.Plane: Add(3, Matrix4x4.Identity); break;
                case PrimitiveType.Quad: Add(4, Matrix4x4.CreateRotationX(-MathF.PI / 2)); break;
                case PrimitiveType.Capsule:
                    Add(2, Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.5f, 0));
                    Add(1, Matrix4x4.CreateTranslation(0, 0.5f, 0));
                    Add(1, Matrix4x4.CreateTranslation(0, -0.5f, 0));
                    break;
            }
        }
        mat.Maps[0].Texture = none;
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &v, ShaderUniformDataType.Vec3);
        var locScale = Raylib.GetShaderLocation(shader, "texScale");
        Set("lightDir", Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f)));
        Set("lightColor", new Vector3(0.9f, 0.88f, 0.82f));
        Set("ambientSky", new Vector3(0.62f, 0.7f, 0.8f));
        Set("ambientGround", new Vector3(0.35f, 0.32f, 0.28f));
        var times = new double[views.Length];
        var sw = new Stopwatch();
        for (var f = 0; f < Warmup + views.Length; f++)
        {
            var i = Math.Max(0, f - Warmup);
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(135, 190, 240, 255));
            Rlgl.DrawRenderBatchActive();
            var sp = Rlgl.GetMatrixProjection();
            var sv = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projs[i]));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(views[i]));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            var lastScale = new Vector2(float.NaN);
            foreach (var (mesh, m, c, t, sc) in list)
            {
                mat.Maps[0].Color = c;
                mat.Maps[0].Texture = t;
                if (sc != lastScale) { var v = sc; Raylib.SetShaderValue(shader, locScale, &v, ShaderUniformDataType.Vec2); lastScale = sc; }
                Raylib.DrawMesh(meshes[mesh], mat, m);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(sp);
            Rlgl.SetMatrixModelView(sv);
            Raylib.EndDrawing();
            if (f >= Warmup) times[f - Warmup] = sw.Elapsed.TotalMilliseconds;
        }
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(none);
        mat.Maps[0].Texture = default;
        Raylib.UnloadShader(shader);
        return times;
    }
}
