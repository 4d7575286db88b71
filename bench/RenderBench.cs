/*
 * Builds a scene in code, draws it through the real renderer, then times BareLoop on the same
 * engine in the same window and compares the medians. Run needs a display: if DisplayProbe reports
 * a problem, it leaves the work to Rerun, which starts the program again under xvfb-run and passes
 * on its exit code. The builder methods run inside the scene callback when the scene loads, with
 * Night last because it alters what they made. Renderers are made after InitWindow and disposed
 * before CloseWindow, since their GPU resources depend on the window's GL context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Render;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using Material = Rickshaw.Platform.Material;
using PColor = Rickshaw.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rickshaw.Bench;

/// <summary>
/// Frame time of the window's renderer on a busy street at 1280x720, against a bare raylib loop that draws
/// the same primitives with the same shader, in the same run. Needs a display; without one it runs itself
/// again under xvfb-run when that is installed.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// The first 90 frames are drawn but not recorded, which keeps first-use costs such as JIT
    /// compilation out of the numbers. The bare loop gets the same two counts.
    /// </summary>
    private const int Warmup = 90, Frames = 400;

    /// <summary>
    /// Element 0 is the program and element 1 the benchmark name, so the options start at element
    /// 2.
    /// </summary>
    public static int Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? shot = null;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--screenshot") shot = Path.GetFullPath(args[i + 1]);
        var hud = args.Contains("--hud");
        var menu = args.Contains("--menu");
        var night = args.Contains("--night");
        var problem = DisplayProbe.Problem(Environment.GetEnvironmentVariable);
        if (problem is not null) return Rerun(problem, args);

        using var engine = new Engine(new EngineOptions());
        var count = 0;
        // Order matters here: Night comes last because it dims lights and swaps materials that
        // must already exist. --menu brings the driving interface along as well.
        engine.SceneRegistry.Add("street", () =>
        {
            count = Environment.GetEnvironmentVariable("RB_EMPTY") is null ? BuildStreet() : BuildEmpty();
            if (hud || menu) BuildHud();
            if (menu) BuildPauseMenu();
            if (night) Night(engine);
        });
        engine.LoadNow(0);
        Console.WriteLine($"scene: a synthetic street of {count} primitives (no gameplay scene is built in this branch yet){(hud ? ", with a driving interface and a minimap camera" : "")}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(int.Parse(Environment.GetEnvironmentVariable("RB_W") ?? "1280"), int.Parse(Environment.GetEnvironmentVariable("RB_H") ?? "720"), "Rickshaw render bench");
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the times would
        // show the cap instead of the work.
        Raylib.SetTargetFPS(0);
        var log = new DiagnosticLog();
        var world = new WorldRenderer(log);
        var fonts = new Fonts();
        var ui = new UiRenderer(fonts, world);
        var model = new UiModel();
        var input = new UiInput();
        try
        {
            var sw = new Stopwatch();
            var ours = new double[Frames];
            long bytes = 0;
            var draws = 0;
            var swapMs = 0.0;
            // engine.Frame draws through this callback, so it is called between BeginDrawing and
            // EndDrawing. draws ends up holding the last frame's count, not a sum.
            engine.Render = () =>
            {
                FrameDrawer.Draw(engine, world, model, ui, input);
                draws = world.MeshDraws;
            };
            for (var f = 0; f < Warmup + Frames; f++)
            {
                // Read before the first recorded frame does any work. The counter covers this
                // thread alone.
                if (f == Warmup) bytes = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                if (menu)
                {
                    // Show the looks: the focus moved once by the keyboard, the pointer resting on another button.
                    model.Build(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    // The name has to match the button made in BuildPauseMenu. The Down key is
                    // sent only at f == 1, so the focus moves a single step and then stays.
                    var hover = model.Nodes.Find(n => n.Go.name == "onHome").Px;
                    input.Update(model, new PointerFrame { Position = new Vector2(hover.X + 20, hover.Y + 20) }, f == 1 ? new[] { Key.Down } : Array.Empty<Key>());
                }
                Raylib.BeginDrawing();
                engine.Frame(1.0 / 60.0);
                if (shot is not null && f == Warmup + Frames - 1)
                {
                    // Raylib queues draws in a batch, so it is flushed before the pixels are read,
                    // and the read comes before EndDrawing swaps the buffers. The capture's time
                    // falls into one sample of 400.
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, shot);
                    Raylib.UnloadImage(img);
                }
                var drawn = sw.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                // f 90 fills ours[0] and f 489 fills ours[399]. What passed since drawn was read
                // is the time spent in EndDrawing.
                if (f >= Warmup) { ours[f - Warmup] = sw.Elapsed.TotalMilliseconds; swapMs += sw.Elapsed.TotalMilliseconds - drawn; }
            }
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;

            var bare = Bare(engine, world);
            Array.Sort(ours);
            Array.Sort(bare);
            // Reads a percentile from an array already sorted in ascending order, without
            // interpolation: for 400 samples, q 0.5 gives index 200 and q 0.95 index 380. Math.Min
            // keeps q = 1 inside the array.
            double P(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(a.Length * q))];
            // Medians keep a few slow frames from swaying the result: 2.5 ms against 2.0 ms gives
            // 1.25, and below 1 the renderer beats the bare loop.
            var ratio = P(ours, 0.5) / P(bare, 0.5);
            Console.WriteLine($"renderer : p50 {P(ours, 0.5):F2} ms  p95 {P(ours, 0.95):F2} ms  {1000 / P(ours, 0.5):F0} fps  ({draws} mesh draws, scene and interface)");
            Console.WriteLine($"bare loop: p50 {P(bare, 0.5):F2} ms  p95 {P(bare, 0.95):F2} ms  {1000 / P(bare, 0.5):F0} fps  (same primitives, same shader, one DrawMesh each)");
            Console.WriteLine("(the renderer draws in instanced groups, culls what is out of view and uses coarse meshes for far spheres and cylinders; the bare loop draws everything at full detail)");
            Console.WriteLine($"of which presenting the frame (EndDrawing): {swapMs / Frames:F2} ms on average");
            Console.WriteLine($"bytes allocated per frame in steady state: {perFrame:F0} (goal 0)");
            Console.WriteLine($"frames per second: {1000 / P(ours, 0.5):F0} (goal 60)");
            // Stays the last goal line, because Program takes the last line that yields a verdict.
            Console.WriteLine($"renderbench: ratio {ratio:F2} (goal 1.25)");
        }
        finally
        {
            // Drops the callback before the objects it draws with are disposed. The engine itself
            // goes later than the window, when its using declaration ends with the method.
            engine.Render = null;
            fonts.Dispose();
            world.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Starts this program again under a virtual display and waits for it; name is the benchmark
    /// the child should run. A skip returns 0, so a machine without a display does not count as a
    /// failure.
    /// </summary>
    internal static int Rerun(string problem, string[] args, string name = "renderbench")
    {
        // The variable is set on the child below: if the child still finds no usable display, it
        // stops here instead of starting yet another process.
        if (Environment.GetEnvironmentVariable("RICKSHAW_BENCH_RERUN") is not null || !File.Exists("/usr/bin/xvfb-run"))
        {
            Console.WriteLine($"{name}: skipped ({problem}; install xvfb to measure under a virtual display)");
            return 0;
        }
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo("/usr/bin/xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", exe })
            info.ArgumentList.Add(a);
        var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        // Started as Rickshaw.Bench, the executable runs by itself. Started through the dotnet
        // host, ProcessPath is dotnet, which needs the assembly path first: dotnet, then entry,
        // then renderbench.
        if (!Path.GetFileName(exe).StartsWith("Rickshaw.Bench", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entry);
        info.ArgumentList.Add(name);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["RICKSHAW_BENCH_RERUN"] = "1";
        // The child writes straight to the inherited console, past the parent's tee, so the child
        // judges its own goal and reports through the exit code, which xvfb-run passes on.
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The same primitives drawn by a plain loop: precomputed matrices, one DrawMesh each, the same shader.</summary>
    private static double[] Bare(Engine engine, WorldRenderer world)
    {
        var cam = engine.AllComponents<Camera>().First();
        var (view, proj) = ViewMath.ForCamera(cam, 1280f / 720f);
        return BareLoop.Run(engine, Warmup, Frames, _ => (view, proj));
    }

    /// <summary>A driving screen over the street: gauges, pedals, buttons, a minimap from a second camera, a toast.</summary>
    private static void BuildHud()
    {
        // Looks straight down from a height of 80 and draws into the target named minimap, which
        // the miniMap image below shows by using the same name as its sprite.
        var mini = new GameObject("MiniMapCamera");
        mini.transform.position = new Vector3(0, 80, 30);
        mini.transform.rotation = MathX.Euler(90, 0, 0);
        mini.AddComponent<Camera>(c => { c.orthographic = true; c.orthographicSize = 40; c.targetTexture = "minimap"; c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = new PColor(0.1f, 0.1f, 0.12f); });
        var canvas = Rickshaw.Scenes.Ui.Canvas("HUD");
        var map = Rickshaw.Scenes.Ui.Node("miniMap", canvas.transform, new Vector2(0, 1), new Vector2(120, -120), new Vector2(200, 200));
        map.AddComponent<Rickshaw.Platform.Image>(i => i.sprite = "minimap");
        // Each gauge is two nodes at one place: a dark back and, added after it, a partly filled
        // front. The amounts are constants and the button actions are empty.
        var speedBack = Rickshaw.Scenes.Ui.Node("speedBack", canvas.transform, new Vector2(1, 0), new Vector2(-130, 130), new Vector2(200, 200));
        speedBack.AddComponent<Rickshaw.Platform.Image>(i => { i.sprite = "ring"; i.color = new PColor(0, 0, 0, 0.5f); });
        var speed = Rickshaw.Scenes.Ui.Node("speedFill", canvas.transform, new Vector2(1, 0), new Vector2(-130, 130), new Vector2(200, 200));
        speed.AddComponent<Rickshaw.Platform.Image>(i => { i.sprite = "ring"; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.62f; i.fillOrigin = 3; i.color = new PColor(0.98f, 0.78f, 0.1f); });
        Rickshaw.Scenes.Ui.Label("speedText", canvas.transform, "46", new Vector2(1, 0), new Vector2(-130, 140), new Vector2(160, 70), 56);
        Rickshaw.Scenes.Ui.Label("unit", canvas.transform, "km/h", new Vector2(1, 0), new Vector2(-130, 95), new Vector2(160, 30), 20);
        var fuelBack = Rickshaw.Scenes.Ui.Node("fuelBack", canvas.transform, new Vector2(1, 0), new Vector2(-330, 60), new Vector2(160, 22));
        fuelBack.AddComponent<Rickshaw.Platform.Image>(i => { i.color = new PColor(0, 0, 0, 0.5f); i.cornerRadius = 11; });
        var fuel = Rickshaw.Scenes.Ui.Node("fuelFill", canvas.transform, new Vector2(1, 0), new Vector2(-330, 60), new Vector2(160, 22));
        fuel.AddComponent<Rickshaw.Platform.Image>(i => { i.color = new PColor(0.3f, 0.85f, 0.35f); i.cornerRadius = 11; i.type = ImageType.Filled; i.fillAmount = 0.7f; });
        var gas = Rickshaw.Scenes.Ui.Node("gasPedal", canvas.transform, new Vector2(0, 0), new Vector2(300, 110), new Vector2(110, 160));
        gas.AddComponent<Rickshaw.Platform.Image>(i => { i.color = new PColor(0.15f, 0.15f, 0.18f, 0.8f); i.cornerRadius = 16; });
        gas.AddComponent<PointerArea>();
        Rickshaw.Scenes.Ui.Label("gasLabel", gas.transform, "GAS", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 40), 26);
        Rickshaw.Scenes.Ui.Button("onPause", canvas.transform, "II", new Vector2(1, 1), new Vector2(-60, -50), new Vector2(80, 70), () => { }, Key.P, Key.PadStart);
        Rickshaw.Scenes.Ui.Button("changeCamera", canvas.transform, "CAM", new Vector2(1, 1), new Vector2(-160, -50), new Vector2(100, 70), () => { }, Key.C);
        Rickshaw.Scenes.Ui.Label("cash", canvas.transform, "₹ 12,450", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 50), 40, PColor.white);
        var slider = Rickshaw.Scenes.Ui.Node("volume", canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 30));
        slider.AddComponent<Slider>(sl => { sl.value = 0.4f; sl.fillColor = new PColor(0.3f, 0.7f, 1f); });
        var dust = new GameObject("dust");
        dust.transform.position = new Vector3(1.75f, 0.3f, 4);
        // Looping keeps dust in view for the whole run; a single burst with a lifetime of 1.5
        // seconds would be over after about 90 frames, just as recording begins.
        dust.AddComponent<ParticleBurst>(b => { b.loop = true; b.count = 40; b.lifetime = 1.5f; b.speed = 2.5f; b.color = new PColor(0.8f, 0.7f, 0.5f, 0.9f); }).Play();
        var label = new GameObject("fareLabel");
        label.transform.position = new Vector3(-4, 4, 12);
        label.AddComponent<Canvas>(c => { c.renderMode = RenderMode.WorldSpace; c.worldScale = 0.01f; });
        label.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(300, 90));
        var plate = Rickshaw.Scenes.Ui.Panel("plate", label.transform);
        plate.GetComponent<Rickshaw.Platform.Image>()!.cornerRadius = 20;
        Rickshaw.Scenes.Ui.Label("fare", plate.transform, "Fare ₹ 85", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 90), 40, PColor.yellow);
        Toast.Show("Passenger picked up");
    }

    /// <summary>The same street at night: dark blue ambient, a dim moon, street lights, lit windows.</summary>
    private static void Night(Engine engine)
    {
        var rs = engine.RenderSettings;
        rs.ambientSkyColor = new PColor(0.12f, 0.14f, 0.25f);
        rs.ambientGroundColor = new PColor(0.05f, 0.05f, 0.08f);
        rs.skyColor = new PColor(0.03f, 0.04f, 0.1f);
        rs.fog = true;
        // Fog takes the sky colour set just above, so distant things fade into the sky without a
        // visible edge.
        rs.fogColor = rs.skyColor;
        rs.fogStartDistance = 40;
        rs.fogEndDistance = 160;
        // Has to run before the lamps below are added, or they would be dimmed to 0.15 too.
        foreach (var l in engine.AllComponents<Light>()) l.intensity = 0.15f;
        foreach (var mr in engine.AllComponents<MeshRenderer>())
            if (mr.material.texture == "windows")
            {
                // Works on a clone, so a renderer that shares the material would keep its daylight
                // look. Lerp by 0.6 towards black leaves 40 percent of the colour: 0.85 becomes
                // 0.34.
                var m = mr.material.Clone();
                m.texture = "windowsLit";
                m.color = PColor.Lerp(m.color, PColor.black, 0.6f);
                mr.material = m;
            }
        // Lamps alternate sides, 6 units apart from z 0 to 66. They bypass Prim, so the printed
        // count leaves them out.
        for (var i = 0; i < 12; i++)
        {
            var lamp = new GameObject("streetLight" + i);
            lamp.transform.position = new Vector3(i % 2 == 0 ? -4.5f : 4.5f, 5, i * 6f);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 12; l.intensity = 1.4f; l.color = new PColor(1f, 0.85f, 0.55f); });
            lamp.AddComponent<MeshRenderer>(r => { r.primitive = PrimitiveType.Sphere; r.material = new Material(new PColor(1f, 0.9f, 0.6f)) { unlit = true }; });
            lamp.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
        }
    }

    /// <summary>
    /// Stacks the menu down the middle of the panel, with anchors falling from 0.8 to 0.1. One
    /// button is disabled so that this look is drawn too. Run finds onHome by name, so a rename
    /// must be made in both places.
    /// </summary>
    private static void BuildPauseMenu()
    {
        var canvas = Rickshaw.Scenes.Ui.Canvas("PauseCanvas", 10);
        var panel = Rickshaw.Scenes.Ui.Panel("pausePanel", canvas.transform);
        Rickshaw.Scenes.Ui.Label("Title", panel.transform, "PAUSED", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(600, 80), 56, new PColor(0.98f, 0.78f, 0.1f));
        Rickshaw.Scenes.Ui.Button("onResume", panel.transform, "Resume", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(300, 70), () => { }, Key.Escape, Key.PadB);
        Rickshaw.Scenes.Ui.Button("onRestart", panel.transform, "Restart", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(300, 70), () => { }, Key.R);
        Rickshaw.Scenes.Ui.Button("onHome", panel.transform, "Main menu", new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(300, 70), () => { });
        var disabled = Rickshaw.Scenes.Ui.Button("onShop", panel.transform, "Shop", new Vector2(0.5f, 0.21f), Vector2.Zero, new Vector2(300, 70), () => { });
        disabled.interactable = false;
        var volume = Rickshaw.Scenes.Ui.Node("volumeSlider", panel.transform, new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(300, 30));
        volume.AddComponent<Slider>(sl => { sl.value = 0.7f; sl.fillColor = new PColor(0.98f, 0.78f, 0.1f); });
    }

    /// <summary>
    /// Chosen when RB_EMPTY is set, to show what a frame costs without the street. The camera is
    /// still needed, because Bare calls First(), which throws when there is none.
    /// </summary>
    private static int BuildEmpty()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        return 0;
    }

    /// <summary>A street with buildings, trees, cars and people: a few hundred primitives. Returns how many.</summary>
    private static int BuildStreet()
    {
        var n = 0;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 6, -18);
        cam.transform.LookAt(new Vector3(0, 1, 20));
        cam.AddComponent<Camera>(c => { c.fieldOfView = 60; c.farClipPlane = 400; });
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathX.Euler(50, 30, 0);
        sun.AddComponent<Light>();
        GameObject Prim(string name, PrimitiveType p, Vector3 pos, Vector3 scale, Material m)
        {
            var go = new GameObject(name);
            go.transform.position = pos;
            go.transform.localScale = scale;
            go.AddComponent<MeshRenderer>(r => { r.primitive = p; r.material = m; });
            n++;
            return go;
        }
        var road = new Material(new PColor(0.22f, 0.22f, 0.24f)) { texture = "dashes", textureScale = new Vector2(1, 8) };
        var pavement = new Material(new PColor(0.62f, 0.6f, 0.57f));
        var grass = new Material(new PColor(0.3f, 0.55f, 0.25f)) { texture = "grass", textureScale = new Vector2(10, 10) };
        var trunk = new Material(new PColor(0.45f, 0.3f, 0.18f));
        var leaves = new Material(new PColor(0.2f, 0.5f, 0.2f));
        // Sits 0.01 below the road, which keeps the two planes from flickering through each other.
        Prim("ground", PrimitiveType.Plane, new Vector3(0, -0.01f, 60), new Vector3(20, 1, 20), grass);
        Prim("road", PrimitiveType.Plane, new Vector3(0, 0, 60), new Vector3(0.8f, 1, 16), road);
        Prim("pavementL", PrimitiveType.Box, new Vector3(-6, 0.1f, 60), new Vector3(4, 0.2f, 160), pavement);
        Prim("pavementR", PrimitiveType.Box, new Vector3(6, 0.1f, 60), new Vector3(4, 0.2f, 160), pavement);
        // A fixed seed makes each run build the same street. Values depend on call order, so an
        // added Next() call changes what is built after it.
        var rnd = 12345u;
        // The product wraps at 32 bits. Dropping the low 8 leaves 24 bits, at most 16777215, which
        // a float holds exactly, so the result is at least 0 and always below 1.
        float Next() { rnd = rnd * 1664525u + 1013904223u; return (rnd >> 8) / 16777216f; }
        for (var i = 0; i < 40; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = (i / 2) * 8f;
            var hgt = 6 + Next() * 18;
            var col = PColor.Lerp(new PColor(0.85f, 0.75f, 0.6f), new PColor(0.6f, 0.65f, 0.75f), Next());
            var wall = new Material(col) { texture = "windows", textureScale = new Vector2(2, MathF.Round(hgt / 3)) };
            // Half the height lifts the box so that it stands on y 0. The roof's centre is 0.2
            // above the wall, half its own 0.4, so it rests on top.
            Prim("building" + i, PrimitiveType.Box, new Vector3(side * 14, hgt / 2, z), new Vector3(7, hgt, 7), wall);
            Prim("roof" + i, PrimitiveType.Box, new Vector3(side * 14, hgt + 0.2f, z), new Vector3(7.2f, 0.4f, 7.2f), new Material(PColor.Lerp(col, PColor.black, 0.3f)));
        }
        for (var i = 0; i < 30; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = i * 5f + 2;
            Prim("trunk" + i, PrimitiveType.Cylinder, new Vector3(side * 8.5f, 1.2f, z), new Vector3(0.3f, 1.2f, 0.3f), trunk);
            Prim("crown" + i, PrimitiveType.Sphere, new Vector3(side * 8.5f, 3.2f, z), new Vector3(2.4f, 2.4f, 2.4f), leaves);
            Prim("crown2" + i, PrimitiveType.Sphere, new Vector3(side * 8.5f + 0.4f, 4.2f, z + 0.3f), new Vector3(1.6f, 1.6f, 1.6f), leaves);
        }
        for (var i = 0; i < 24; i++)
        {
            var lane = i % 2 == 0 ? -1.75f : 1.75f;
            var z = 6 + i * 6f;
            var body = new Material(PColor.Lerp(new PColor(0.9f, 0.2f, 0.15f), new PColor(0.15f, 0.3f, 0.9f), Next()));
            Prim("car" + i, PrimitiveType.Box, new Vector3(lane, 0.7f, z), new Vector3(1.8f, 0.9f, 4.2f), body);
            Prim("cabin" + i, PrimitiveType.Box, new Vector3(lane, 1.4f, z - 0.2f), new Vector3(1.6f, 0.6f, 2.2f), new Material(new PColor(0.2f, 0.25f, 0.3f)));
            // w % 2 picks the side and w < 2 the axle, so 0 and 1 are in front. The turn about Z
            // lays the cylinder's axis across the car, and 0.35 is half the 0.7 diameter.
            for (var w = 0; w < 4; w++)
                Prim("wheel" + i + "_" + w, PrimitiveType.Cylinder, new Vector3(lane + (w % 2 == 0 ? -0.9f : 0.9f), 0.35f, z + (w < 2 ? 1.3f : -1.3f)),
                    new Vector3(0.7f, 0.12f, 0.7f), new Material(new PColor(0.08f, 0.08f, 0.08f))).transform.rotation = MathX.Euler(0, 0, 90);
        }
        for (var i = 0; i < 30; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = i * 4.5f + 1;
            var cloth = new Material(PColor.Lerp(new PColor(0.9f, 0.5f, 0.1f), new PColor(0.3f, 0.2f, 0.7f), Next()));
            Prim("person" + i, PrimitiveType.Capsule, new Vector3(side * 5.5f, 0.9f, z), new Vector3(0.45f, 0.6f, 0.45f), cloth);
            Prim("head" + i, PrimitiveType.Sphere, new Vector3(side * 5.5f, 1.75f, z), new Vector3(0.25f, 0.25f, 0.25f), new Material(new PColor(0.75f, 0.55f, 0.4f)));
        }
        // Handedness markers: red at +X (right of the camera), blue at -X (left).
        Prim("markerRight", PrimitiveType.Sphere, new Vector3(3, 3, -8), Vector3.One, new Material(PColor.red) { unlit = true });
        Prim("markerLeft", PrimitiveType.Sphere, new Vector3(-3, 3, -8), Vector3.One, new Material(PColor.blue) { unlit = true });
        // Lies 0.05 above the road so the two do not flicker. Route and sign bypass Prim and are
        // not counted.
        var route = new GameObject("route").AddComponent<LineWidget>(l =>
        {
            l.color = new PColor(0.2f, 0.8f, 1f);
            l.startWidth = l.endWidth = 1.2f;
        });
        route.SetPositions(new[] { new Vector3(-1.75f, 0.05f, -10), new Vector3(-1.75f, 0.05f, 30), new Vector3(4f, 0.05f, 45) });
        new GameObject("sign").AddComponent<TextMesh3D>(t => { t.text = "PICK UP"; t.characterSize = 1.2f; t.color = PColor.yellow; }).transform.position = new Vector3(3, 5, 25);
        // 4 ground pieces, 80 for buildings, 90 for trees, 144 for cars, 60 for people and 2
        // markers make 380.
        return n;
    }
}
