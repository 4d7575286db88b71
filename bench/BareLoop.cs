/*
 * Gives render benchmarks their yardstick and the means to report against it. BareLoop.Run turns
 * the engine's renderers into one flat draw list before timing starts, so its measured frames hold
 * little but state changes and DrawMesh calls. The times it returns go to BenchReport.Compare
 * beside the game's own, which reduces both to percentiles and a ratio. AllocationSampler is
 * independent of the two: it listens to runtime events while its switch is on and prints its tally
 * on request. The drawing code needs an open raylib window.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Render;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using Mesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Rickshaw.Bench;

/// <summary>The baseline of the render benchmarks: the same primitives as the scene, drawn by a plain loop.</summary>
public static class BareLoop
{
    /// <summary>
    /// Draws every active primitive of the engine's scene with one DrawMesh each, precomputed matrices and the
    /// renderer's shader, for <paramref name="warmup"/> + <paramref name="frames"/> frames; the camera of
    /// measured frame i is <paramref name="camera"/>(i). Returns the measured frame times in milliseconds.
    /// </summary>
    public static unsafe double[] Run(Engine engine, int warmup, int frames, Func<int, (Matrix4x4 View, Matrix4x4 Proj)> camera)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        // The order is a contract: the primitive switch below refers to these meshes by index, and
        // a scene's own meshes are appended after them.
        var meshes = new[] { Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshSphere(0.5f, 10, 14), Raylib.GenMeshCylinder(0.5f, 2f, 14), Raylib.GenMeshPlane(10, 10, 1, 1), Raylib.GenMeshPlane(1, 1, 1, 1) };
        var blank = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 0));
        var none = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        var textures = new Dictionary<string, Texture2D>();
        // Textures are made once per name and shared. A null name, or a name Textures.Make knows
        // nothing for, falls back to the 1x1 white texture with zero alpha; that fallback is not
        // stored under the name.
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
        var meshList = meshes.ToList();
        foreach (var mr in engine.AllComponents<MeshRenderer>())
        {
            // The same test as BenchReport.Renderers, so both speak of the same set of renderers.
            if (!mr.gameObject.activeInHierarchy || !mr.enabled) continue;
            var c = mr.material.color;
            var rc = new RColor(WorldRenderer.B(c.r), WorldRenderer.B(c.g), WorldRenderer.B(c.b), WorldRenderer.B(c.a));
            // Matrices are taken once here, so an object that moves later is still drawn where it
            // stood.
            var m = mr.transform.localToWorldMatrix;
            var tex = Tex(mr.material.texture);
            var sc = mr.material.textureScale;
            var centre = Matrix4x4.CreateTranslation(mr.center);
            // System.Numerics multiplies row vectors, so the primitive's correction applies first,
            // then the centre offset, then the world matrix. The transpose gives raylib its
            // column-vector layout.
            void Add(int mesh, Matrix4x4 baseM) => list.Add((mesh, Matrix4x4.Transpose(baseM * centre * m), rc, tex, sc));
            if (mr.mesh is { } own)
            {
                // A scene's own mesh, uploaded once like the renderer does.
                if (MeshUpload.Upload(own) is { } gpu) { meshList.Add(gpu); Add(meshList.Count - 1, Matrix4x4.Identity); }
                // An own mesh takes precedence over the primitive kind; when its upload yields
                // null, nothing is drawn for this renderer.
                continue;
            }
            switch (mr.primitive)
            {
                case PrimitiveType.Box: Add(0, Matrix4x4.Identity); break;
                case PrimitiveType.Sphere: Add(1, Matrix4x4.Identity); break;
                // raylib's cylinder stands on its base, from y 0 to 2; moving it down by 1 centres
                // it on the origin.
                case PrimitiveType.Cylinder: Add(2, Matrix4x4.CreateTranslation(0, -1, 0)); break;
                case PrimitiveType.Plane: Add(3, Matrix4x4.Identity); break;
                // The generated plane faces +Y; this quarter turn makes it face -Z.
                case PrimitiveType.Quad: Add(4, Matrix4x4.CreateRotationX(-MathF.PI / 2)); break;
                case PrimitiveType.Capsule:
                    // Three draws make one capsule of height 2: the cylinder, halved to height 1,
                    // spans -0.5 to 0.5, and spheres of radius 0.5 centred at both ends reach -1
                    // and 1.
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
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var f = 0; f < warmup + frames; f++)
        {
            // Warm-up frames all use camera 0. With a warm-up of 60, frame 60 is the first one
            // measured and also gets camera 0, and frame 61 gets camera 1.
            var i = Math.Max(0, f - warmup);
            var (view, proj) = camera(i);
            // Started after the camera callback, so its cost is not measured; EndDrawing, with its
            // buffer swap, is.
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(135, 190, 240, 255));
            // Flushes what is already batched, which would otherwise be drawn later with the
            // scene's matrices.
            Rlgl.DrawRenderBatchActive();
            var sp = Rlgl.GetMatrixProjection();
            var sv = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            // NaN equals nothing, so the first draw of each frame sets the uniform; later draws
            // set it only when the scale changes.
            var lastScale = new Vector2(float.NaN);
            foreach (var (mesh, m, c, t, sc) in list)
            {
                mat.Maps[0].Color = c;
                mat.Maps[0].Texture = t;
                if (sc != lastScale) { var v = sc; Raylib.SetShaderValue(shader, locScale, &v, ShaderUniformDataType.Vec2); lastScale = sc; }
                Raylib.DrawMesh(meshList[mesh], mat, m);
            }
            // Puts back the culling, depth and matrix state that raylib's own 2D drawing expects,
            // before EndDrawing flushes its batch.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(sp);
            Rlgl.SetMatrixModelView(sv);
            Raylib.EndDrawing();
            if (f >= warmup) times[f - warmup] = sw.Elapsed.TotalMilliseconds;
        }
        // The list holds generated and uploaded meshes alike, so this releases both.
        foreach (var m in meshList) Raylib.UnloadMesh(m);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(none);
        mat.Maps[0].Texture = default;
        Raylib.UnloadShader(shader);
        return times;
    }
}

/// <summary>The lines every render benchmark prints: the game's frames against the bare loop's.</summary>
public static class BenchReport
{
    /// <summary>
    /// Counts renderers, not draws: a capsule counts once here but costs the bare loop three
    /// DrawMesh calls.
    /// </summary>
    public static int Renderers(Engine engine)
    {
        var n = 0;
        foreach (var mr in engine.AllComponents<MeshRenderer>()) if (mr.gameObject.activeInHierarchy && mr.enabled) n++;
        return n;
    }

    /// <summary>Prints p50 and p95 of both (sorting them), the ratio and the bytes; returns the game's fps at the median.</summary>
    public static double Compare(string ourLabel, double[] ours, double[] bare, double drawsPerFrame, double bytesPerFrame)
    {
        Array.Sort(ours);
        Array.Sort(bare);
        // Picks a sample without interpolating: of 100 sorted values, 0.5 takes index 50 and 0.95
        // index 95. The arrays must be sorted and hold at least one value.
        double P(double[] a, double q) => a[Math.Min(a.Length - 1, (int)(a.Length * q))];
        Console.WriteLine($"  {ourLabel,-9}: p50 {P(ours, 0.5):F2} ms  p95 {P(ours, 0.95):F2} ms  {1000 / P(ours, 0.5):F0} fps  ({drawsPerFrame:F0} mesh draws a frame on average)");
        Console.WriteLine($"  bare loop: p50 {P(bare, 0.5):F2} ms  p95 {P(bare, 0.95):F2} ms  {1000 / P(bare, 0.5):F0} fps  (every primitive, one DrawMesh each, same shader, same camera path)");
        Console.WriteLine($"  ratio {P(ours, 0.5) / P(bare, 0.5):F2} (goal 1.25); bytes allocated per frame in steady state: {bytesPerFrame:F0} (goal 0)");
        return 1000 / P(ours, 0.5);
    }

    /// <summary>Saves the frame drawn so far (call before EndDrawing).</summary>
    public static void Shot(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        // Geometry still waiting in the batch would be missing from the image read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.Combine(folder, name));
        Raylib.UnloadImage(img);
    }
}

/// <summary>Counts the runtime's sampled allocations (one event per ~100 KB) by type, to find what a frame allocates.</summary>
public sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Events arrive on whichever thread allocates, so access goes through a lock on this
    /// dictionary. Its initialiser runs before the base constructor, which may already call back
    /// for existing sources.
    /// </summary>
    public readonly Dictionary<string, int> ByType = new();
    public bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // Keyword 0x1 selects the runtime's GC events, and allocation ticks are raised only at
        // Verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        // A count of 3 stands for roughly 300 KB, an estimate from samples rather than an exact
        // sum.
        lock (ByType)
            foreach (var (k, v) in ByType.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"    {v,5} x ~100 KB  {k}");
    }
}
