using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using Material = Rickshaw.Platform.Material;
using Mesh = Raylib_cs.Mesh;
using PColor = Rickshaw.Platform.Color;
using PMesh = Rickshaw.Platform.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// Draws the engine's world: every enabled camera in depth order into its viewport (or its render texture),
/// lit primitives, line widgets with moving chevrons, 3D texts and particle bursts. Primitive sizes: box 1 m
/// cube, sphere 1 m across, cylinder and capsule 1 m across and 2 m tall (centred), plane 10x10 m facing
/// +Y, quad 1x1 m facing -Z; all centred on the object plus the renderer's centre offset.
/// </summary>
public sealed unsafe partial class WorldRenderer : IDisposable
{
    private const int GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100;
    [DllImport("libGL.so.1", EntryPoint = "glClear")] private static extern void GlClear(uint mask);

    private readonly ShaderSet _lit;
    private readonly ShaderSet _inst;
    private bool _shadersToBuild = true;
    /// <summary>The scene's world bend this frame (none outside the endless road).</summary>
    private WorldBend _bend;
    // 0 box, 1 sphere, 2 cylinder, 3 plane, 4 quad, then the coarse sphere and cylinder for far objects,
    // then the two cylinders with their side in one stack for untextured materials (the same pixels).
    private readonly Mesh[] _meshes = new Mesh[9];
    private const int SphereFar = 5, CylinderFar = 6, CylinderFlat = 7, CylinderFarFlat = 8;

    /// <summary>
    /// Objects smaller than this share of their distance use the coarse meshes: the software renderer shades
    /// vertices on one thread, so far trees and people cost as much as near ones otherwise.
    /// </summary>
    private const float FarSize = 0.06f;
    private readonly Matrix4x4[] _bases = new Matrix4x4[6];
    private Texture2D _none;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _unknownTextures = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    private readonly DiagnosticLog _log;

    // Collected once per frame.
    private readonly List<Camera> _cameras = new(8);
    private readonly List<MeshRenderer> _meshesToDraw = new(1024);
    private readonly List<LineWidget> _lines = new(16);
    private readonly List<TextMesh3D> _texts = new(32);
    private readonly List<ParticleBurst> _bursts = new(16);
    // Parallel arrays sorted by distance (Array.Sort on float keys sorts without allocating).
    // Opaque primitives in gathering order, with their sort keys; _opaqueOrder is the drawing order.
    private MeshRenderer[] _opaqueItems = new MeshRenderer[1024];
    private Matrix4x4[] _opaqueWorld = new Matrix4x4[1024];
    private float[] _opaqueDist = new float[1024];
    private float[] _opaqueSize = new float[1024];
    private Vector4[] _opaqueSphere = new Vector4[1024];
    private byte[] _opaqueBand = new byte[1024];
    private double[] _opaqueKey = new double[1024];
    private int[] _opaqueOrder = new int[1024];
    private int _opaqueCount;
    private float[] _ownDist = new float[1024];
    private MeshRenderer[] _ownItems = new MeshRenderer[1024];
    private int _ownCount;
    private float[] _transDist = new float[1024];
    private MeshRenderer[] _transItems = new MeshRenderer[1024];
    private int _transCount;
    private readonly List<Canvas> _worldCanvases = new(4);
    private Light? _sun;
    private readonly List<Light> _points = new(16);
    private const float PointLightReach = 45f;
    private readonly Vector4[] _pointPosRange = new Vector4[8];
    private readonly Vector3[] _pointColor = new Vector3[8];
    private readonly float[] _pointDist = new float[8];
    private int _passLights;
    private float _passFogStart;

    /// <summary>3D texts projected this frame, drawn by the interface pass over their camera's viewport.</summary>
    public readonly List<(Vector2 At, float Size, string Text, PColor Color)> ProjectedTexts = new(32);

    /// <summary>Draw calls of meshes in the last frame (for the benchmark).</summary>
    public int MeshDraws { get; private set; }

    public bool ShaderValid { get; }
    private long _frame;
    private int _textureLimit;

    public WorldRenderer(DiagnosticLog log)
    {
        _log = log;
        var img = Raylib.GenImageColor(1, 1, new RColor(255, 255, 255, 0));
        _none = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _lit = new ShaderSet(Shaders.LitVertex, _none, instanced: false);
        _inst = new ShaderSet(Shaders.InstancedVertex, _none, instanced: true);
        ShaderValid = _lit.Valid;
        if (!_lit.Valid) _log.Error("The lit shader did not compile; the world is drawn flat");
        if (!_inst.Valid) _log.Warning("The instanced shader did not compile; drawing one object at a time");

        _meshes[0] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[1] = Raylib.GenMeshSphere(0.5f, 10, 14);
        _meshes[2] = Raylib.GenMeshCylinder(0.5f, 2f, 14);
        _meshes[SphereFar] = Raylib.GenMeshSphere(0.5f, 6, 8);
        _meshes[CylinderFar] = Raylib.GenMeshCylinder(0.5f, 2f, 7);
        _meshes[CylinderFlat] = OneStack(_meshes[2]);
        _meshes[CylinderFarFlat] = OneStack(_meshes[CylinderFar]);
        foreach (var (full, flat) in new[] { (2, CylinderFlat), (CylinderFar, CylinderFarFlat) })
        {
            var shared = _meshes[flat].VaoId == _meshes[full].VaoId;
            _meshes[full] = Welded(_meshes[full]);
            if (shared) _meshes[flat] = _meshes[full];
        }
        _meshes[1] = Welded(_meshes[1]);
        _meshes[SphereFar] = Welded(_meshes[SphereFar]);
        _meshes[3] = Raylib.GenMeshPlane(10, 10, 1, 1);
        _meshes[4] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _bases[(int)PrimitiveType.Box] = Matrix4x4.Identity;
        _bases[(int)PrimitiveType.Sphere] = Matrix4x4.Identity;
        _bases[(int)PrimitiveType.Cylinder] = Matrix4x4.CreateTranslation(0, -1, 0);
        _bases[(int)PrimitiveType.Capsule] = Matrix4x4.CreateTranslation(0, -1, 0);
        _bases[(int)PrimitiveType.Plane] = Matrix4x4.Identity;
        // The plane mesh faces +Y; a quad faces -Z.
        _bases[(int)PrimitiveType.Quad] = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        MakeTextures();
    }

    /// <summary>Every generated texture, made with the renderer so that no scene's first frame waits on them.</summary>
    private void MakeTextures()
    {
        foreach (var name in Textures.Names) Texture(name);
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            // A cylinder that could not be simplified shares its source's buffers.
            if ((i == CylinderFlat && _meshes[i].VaoId == _meshes[2].VaoId) || (i == CylinderFarFlat && _meshes[i].VaoId == _meshes[CylinderFar].VaoId)) continue;
            Raylib.UnloadMesh(_meshes[i]);
        }
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        DisposeMaps();
        foreach (var u in _uploaded.Values) if (u.HasGpu) Raylib.UnloadMesh(u.Gpu);
        _uploaded.Clear();
        DisposeCount();
        StaticBatching = false;
        _lit.Dispose();
        _inst.Dispose();
        Raylib.UnloadTexture(_none);
        _textures.Clear();
        _targets.Clear();
    }

    /// <summary>The render texture a camera draws into (the minimap), made on first use.</summary>
    public bool TryGetTarget(string name, out RenderTexture2D target) => _targets.TryGetValue(name, out target);

    private RenderTexture2D Target(string name, int size)
    {
        if (_targets.TryGetValue(name, out var t))
        {
            if (t.Texture.Width == size) return t;
            Raylib.UnloadRenderTexture(t);
        }
        t = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[name] = t;
        return t;
    }

    /// <summary>
    /// The side of a camera's render texture: the power of two that covers the largest image showing it (as laid
    /// out last frame); unchanged while none does (512 at first). A minimap 220 pixels across costs a quarter of the
    /// pixels of a 512 one.
    /// </summary>
    private int TargetSize(UiModel ui, string name)
    {
        var px = LargestImage(ui, name);
        if (px > 0) return TargetSide(px);
        return _targets.TryGetValue(name, out var t) ? t.Texture.Width : 512;
    }

    /// <summary>The power of two from 128 to 1024 that covers <paramref name="px"/> pixels.</summary>
    public static int TargetSide(float px)
    {
        var size = 128;
        while (size < px && size < 1024) size *= 2;
        return size;
    }

    private Texture2D Texture(string? name)
    {
        if (name is null) return _none;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_unknownTextures.Contains(name)) return _none;
        var img = Textures.Make(name);
        if (img is null)
        {
            _unknownTextures.Add(name);
            _log.Warning($"Unknown generated texture '{name}'; drawing the flat colour");
            return _none;
        }
        var image = img.Value;
        // The quality's texture limit halves generated textures once per step (low-memory machines).
        if (_textureLimit > 0)
        {
            var size = Math.Max(8, image.Width >> Math.Min(_textureLimit, 3));
            Raylib.ImageResize(ref image, size, size);
        }
        // Mipmaps made here rather than by the driver, whose first mipmap pass costs a shader compile (80 ms here).
        Raylib.ImageMipmaps(ref image);
        t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[name] = t;
        return t;
    }

    public bool HasCameras => _cameras.Count > 0;

    /// <summary>Draws every camera. Leaves the 2D state of the window as raylib set it for the frame.</summary>
    public void Draw(Engine engine, UiModel ui, int width, int height)
    {
        MeshDraws = 0;
        _frame++;
        if (_shadersToBuild) _shadersToBuild = _lit.PrepareNext() | _inst.PrepareNext();
        if (_frame % UnusedFrames == 0) ReleaseUnused();
        ProjectedTexts.Clear();
        ui.ClearWorldPlacements();
        var settings = engine.RenderSettings;
        var fogOn = settings.fog && engine.Quality.fog;
        var time = (float)engine.Time.RealtimePrecise;
        Camera? screenMain = null;
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            return;
        }
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        foreach (var cam in _cameras)
        {
            int vx, vy, vw, vh, fbw, fbh;
            var toTexture = cam.targetTexture is not null;
            var miniMap = toTexture && cam.orthographic && PreDrawnMaps ? cam.GetComponent<MiniMap>() : null;
            if (miniMap != null)
            {
                DrawMiniMap(cam, miniMap, ui, settings, fogOn, time);
                continue;
            }
            if (toTexture)
            {
                // Minimaps change slowly: every other frame is enough and saves a third of a frame.
                if ((_frame & 1) == 1 && _targets.ContainsKey(cam.targetTexture!)) continue;
                var rt = Target(cam.targetTexture!, TargetSize(ui, cam.targetTexture!));
                Raylib.BeginTextureMode(rt);
                fbw = rt.Texture.Width; fbh = rt.Texture.Height;
                vx = 0; vy = 0; vw = fbw; vh = fbh;
            }
            else
            {
                fbw = width; fbh = height;
                var r = cam.rect;
                vx = (int)MathF.Round(MathX.Clamp01(r.X) * width);
                vy = (int)MathF.Round(MathX.Clamp01(r.Y) * height);
                vw = (int)MathF.Round(MathX.Clamp01(r.X + r.Z) * width) - vx;
                vh = (int)MathF.Round(MathX.Clamp01(r.Y + r.W) * height) - vy;
                if (vw <= 0 || vh <= 0) continue;
                if (screenMain == null && vw * vh >= width * height / 2) screenMain = cam;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(vx, vy, vw, vh);
            var sky = !toTexture && cam.clearFlags == CameraClearFlags.Skybox && !cam.orthographic;
            // Below the horizon the sky is one flat colour: the clear paints it, and only the gradient above is filled.
            Clear(cam, sky ? SkyLow(settings, fogOn) : settings.skyColor, vx, vy, vw, vh);
            if (!toTexture) CoverOverlays(cam, ui, vx, fbh - vy - vh, vw, vh, width, height);

            var (view, proj) = ViewMath.ForCamera(cam, vw / (float)vh);
            if (sky)
                Sky(cam, view * proj, settings, fogOn, savedProj, savedView, width, height, vx, vy, vw, vh);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            // The view mirrors handedness (see ViewMath): what faces the camera is wound clockwise.
            Rlgl.SetCullFace(0);
            SetFrameUniforms(cam, settings, fogOn);
            var main = ReferenceEquals(cam, screenMain);
            BeginCount(main);
            BeginShadows(main && !cam.orthographic, fogOn, settings);
            DrawMeshes(cam, view * proj, cam.orthographic ? 0f : vh * 0.5f * proj.M22, fogOn ? settings.fogEndDistance : 0f, vx, vy, vw, vh, chunks: !toTexture);
            EndCount(main);
            Rlgl.DisableBackfaceCulling();
            DrawLines(cam, time);
            DrawBursts(engine, cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();

            if (toTexture) Raylib.EndTextureMode();
            else
            {
                var viewProj = view * proj;
                ProjectTexts(cam, viewProj, vx, fbh - vy - vh, vw, vh);
                // Every full view places them: the last one on show keeps its places (see CoverOverlays).
                if (vw * vh >= width * height / 2) PlaceWorldCanvases(cam, ui, viewProj, vx, fbh - vy - vh, vw, vh);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    private void Clear(Camera cam, PColor skyColor, int vx, int vy, int vw, int vh)
    {
        uint mask;
        PColor c;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox: mask = GlColorBufferBit | GlDepthBufferBit; c = skyColor; break;
            case CameraClearFlags.SolidColor: mask = GlColorBufferBit | GlDepthBufferBit; c = cam.backgroundColor; break;
            case CameraClearFlags.Depth: mask = GlDepthBufferBit; c = PColor.black; break;
            default: return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Rlgl.ClearColor(B(c.r), B(c.g), B(c.b), 255);
        GlClear(mask);
        Rlgl.DisableScissorTest();
    }

    /// <summary>The sky's colour at and below the horizon: the fog colour when fog is on, else a paler sky.</summary>
    private static PColor SkyLow(RenderSettings s, bool fog) => fog ? s.fogColor : PColor.Lerp(s.skyColor, PColor.white, 0.35f);

    /// <summary>A sky from a deeper colour overhead to the pale horizon; below it the clear colour (<see cref="SkyLow"/>) shows.</summary>
    private static void Sky(Camera cam, Matrix4x4 viewProj, RenderSettings s, bool fog, Matrix4x4 proj2D, Matrix4x4 view2D,
        int width, int height, int vx, int vy, int vw, int vh)
    {
        var t = cam.transform;
        var flat = t.forward with { Y = 0 };
        if (flat.LengthSquared() < 1e-6f) return;
        var (ndc, front) = ViewMath.Project(viewProj, t.position + Vector3.Normalize(flat) * MathF.Min(cam.farClipPlane * 0.9f, 5000f));
        if (!front) return;
        var top = height - vy - vh;
        var horizon = Math.Clamp(ViewMath.NdcToScreen(ndc, vx, top, vw, vh).Y, top, top + vh);
        var sky = s.skyColor;
        var zenith = PColor.Lerp(sky, PColor.black, 0.12f);
        var low = SkyLow(s, fog);
        Rlgl.SetMatrixProjection(proj2D);
        Rlgl.SetMatrixModelView(view2D);
        Rlgl.Viewport(0, 0, width, height);
        Raylib.BeginScissorMode(vx, top, vw, vh);
        Raylib.DrawRectangleGradientV(vx, top, vw, (int)MathF.Ceiling(horizon - top), C(zenith), C(low));
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
    }

    private static Raylib_cs.Color C(PColor c) => new(B(c.r), B(c.g), B(c.b), (byte)255);

    private void SetFrameUniforms(Camera cam, RenderSettings s, bool fog, bool points = true)
    {
        Vector3 dir, col;
        if (_sun != null)
        {
            dir = Vector3.Normalize(_sun.transform.forward);
            col = new Vector3(_sun.color.r, _sun.color.g, _sun.color.b) * _sun.intensity;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));
            col = new Vector3(0.9f, 0.88f, 0.82f);
        }
        var pos = cam.transform.position;
        // The eight point lights nearest the camera (spots are lit as points). A light whose reach ends far off
        // only brightens what the fog already dims, and every light costs each pixel, so those are left out.
        var n = 0;
        foreach (var l in points ? _points : NoLights)
        {
            var lp = l.transform.position;
            var d = Vector3.Distance(lp, pos) - l.range;
            if (d > PointLightReach) continue;
            var at = n < 8 ? n++ : -1;
            if (at < 0)
            {
                var worst = 0;
                for (var i = 1; i < 8; i++) if (_pointDist[i] > _pointDist[worst]) worst = i;
                if (d >= _pointDist[worst]) continue;
                at = worst;
            }
            _pointDist[at] = d;
            _pointPosRange[at] = new Vector4(lp, l.range);
            _pointColor[at] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
        }
        _lit.Bend = _inst.Bend = _bend.Uniform;
        _passLights = n;
        _passFogStart = fog ? s.fogStartDistance : float.MaxValue;
        _lit.BeginPass(dir, col, s, pos, fog, _pointPosRange, _pointColor, n);
        if (_inst.Valid) _inst.BeginPass(dir, col, s, pos, fog, _pointPosRange, _pointColor, n);
    }

    private static void Push(ref float[] keys, ref MeshRenderer[] items, ref int count, MeshRenderer r, float key)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref items, count * 2);
        }
        keys[count] = key;
        items[count++] = r;
    }

    private void DrawMeshes(Camera cam, Matrix4x4 viewProj, float pixelsPerRadian, float fogEnd, int vx, int vy, int vw, int vh, Vector3? eye = null, bool chunks = false)
    {
        _opaqueCount = 0;
        _transCount = 0;
        _ownCount = 0;
        EnsureRoom(_meshesToDraw.Count);
        var frustum = new ViewMath.Frustum(viewProj);
        var camPos = eye ?? cam.transform.position;
        var mask = cam.cullingMask;
        BeginChunks(chunks, frustum, camPos, mask, pixelsPerRadian, fogEnd);
        foreach (var mr in _meshesToDraw)
        {
            var go = mr.gameObject;
            if ((mask & (1 << (go.layer & 31))) == 0) continue;
            if (InChunk(mr, out var still))
            {
                // A building off the picture may still throw its shadow into it.
                if (_shadowPass) AddShadow(mr, still, frustum, camPos);
                continue;
            }
            var t = mr.transform;
            var s = t.lossyScale;
            var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var own = mr.mesh;
            var world = t.localToWorldMatrix;
            if (_shadowPass) AddShadow(mr, world, frustum, camPos);
            Vector3 pos;
            float radius;
            if (own is not null)
            {
                var b = own.bounds;
                pos = Vector3.Transform(mr.center + b.center, world);
                radius = b.extents.Length() * scale;
            }
            else
            {
                pos = Vector3.Transform(mr.center, world);
                // A bounding sphere generous enough for every primitive (a plane is 10 m across).
                radius = scale * (mr.primitive == PrimitiveType.Plane ? 7.1f : 1.8f);
            }
            if (!frustum.Intersects(_bend.Apply(pos, camPos), radius)) continue;
            var dist = Vector3.Distance(pos, camPos);
            if (!DrawOrder.Shows(radius, dist, pixelsPerRadian, fogEnd)) continue;
            if (!mr.material.opaque && mr.material.color.a < 0.999f) { Push(ref _transDist, ref _transItems, ref _transCount, mr, -dist); continue; }
            // A scene's own meshes (hills, the roads over them) are big occluders: drawn first, nearest first.
            if (own is not null) { Push(ref _ownDist, ref _ownItems, ref _ownCount, mr, MathF.Max(0f, dist - radius)); continue; }
            PushOpaque(mr, world, pos, radius, dist, scale);
        }
        // Near first: the software rasteriser skips shading hidden pixels, and overdraw is much of a frame.
        for (var i = 0; i < _opaqueCount; i++) _opaqueOrder[i] = i;
        Array.Sort(_opaqueKey, _opaqueOrder, 0, _opaqueCount);
        Array.Sort(_ownDist, _ownItems, 0, _ownCount);
        for (var i = 0; i < _ownCount; i++) DrawOne(_ownItems[i]);
        if (_inst.Valid && _lit.Valid) DrawInstanced();
        else for (var i = 0; i < _opaqueCount; i++) DrawOne(_opaqueItems[_opaqueOrder[i]]);
        DrawShadows(vx, vy, vw, vh);
        if (_transCount == 0) return;
        // Far first for blending (keys are negated distances).
        Array.Sort(_transDist, _transItems, 0, _transCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var shared = _inst.Valid && _lit.Valid ? DrawSharedTranslucent() : 0;
        for (var i = 0; i < _transCount; i++)
        {
            var mr = _transItems[i];
            if (shared > 0 && _sharedTrans.Contains(mr.material)) continue;
            DrawOne(mr);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Room for a pass over <paramref name="renderers"/> renderers, taken when the scene grows past what it had,
    /// so steady frames allocate nothing.
    /// </summary>
    private void EnsureRoom(int renderers)
    {
        if (renderers > _opaqueItems.Length)
        {
            var n = Math.Max(renderers + renderers / 4, _opaqueItems.Length * 2);
            _opaqueItems = new MeshRenderer[n];
            _opaqueWorld = new Matrix4x4[n];
            _opaqueDist = new float[n];
            _opaqueSize = new float[n];
            _opaqueSphere = new Vector4[n];
            _opaqueBand = new byte[n];
            _opaqueKey = new double[n];
            _opaqueOrder = new int[n];
            _transDist = new float[n];
            _transItems = new MeshRenderer[n];
            _ownDist = new float[n];
            _ownItems = new MeshRenderer[n];
            // A box throws at most two shadow quads.
            _shadows = new Matrix4x4[2 * n];
        }
        EnsureInstanceRoom(_opaqueItems.Length);
    }

    private void PushOpaque(MeshRenderer mr, Matrix4x4 world, Vector3 pos, float radius, float dist, float scale)
    {
        var i = _opaqueCount++;
        var model = ViewMath.Model(world, mr.center, _bases[(int)mr.primitive]);
        var flat = DrawOrder.Flat(mr.primitive, model, out var top);
        _opaqueItems[i] = mr;
        _opaqueWorld[i] = world;
        _opaqueDist[i] = dist;
        _opaqueSize[i] = scale;
        _opaqueSphere[i] = new Vector4(pos, radius);
        _opaqueBand[i] = (byte)DrawOrder.Band(flat, dist);
        _opaqueKey[i] = DrawOrder.Key(flat, top, dist);
    }

    private void DrawOne(MeshRenderer mr)
    {
        var m = mr.material;
        var tex = Texture(m.texture);
        var program = _lit.For(m, tex.Id != _none.Id);
        program.SetMaterial(m, tex, colour: true);
        var world = mr.transform.localToWorldMatrix;
        if (mr.mesh is { } own)
        {
            if (Gpu(own) is { } gpu) Draw(gpu, program, ViewMath.Model(world, mr.center, Matrix4x4.Identity));
            return;
        }
        if (mr.primitive == PrimitiveType.Capsule)
        {
            Draw(_meshes[2], program, ViewMath.Model(world, mr.center, CapsuleBody));
            Draw(_meshes[1], program, ViewMath.Model(world, mr.center, CapsuleTop));
            Draw(_meshes[1], program, ViewMath.Model(world, mr.center, CapsuleBottom));
            return;
        }
        Draw(_meshes[MeshIndex(mr.primitive)], program, ViewMath.Model(world, mr.center, _bases[(int)mr.primitive]));
    }

    /// <summary>
    /// A scene's mesh on the graphics card, uploaded on first use and again when its version moved on; null
    /// (with one warning) when it cannot be drawn: unsound, or more vertices than 16-bit indices reach.
    /// </summary>
    private Mesh? Gpu(PMesh m)
    {
        if (!_uploaded.TryGetValue(m, out var u)) _uploaded[m] = u = new Uploaded();
        u.LastFrame = _frame;
        if (u.Version == m.version) return u.HasGpu ? u.Gpu : null;
        u.Version = m.version;
        if (u.HasGpu) { Raylib.UnloadMesh(u.Gpu); u.HasGpu = false; }
        if (MeshUpload.Problem(m) is { } problem)
        {
            _log.Warning($"Not drawn: {problem}");
            return null;
        }
        if (MeshUpload.Upload(m) is not { } gpu) return null;
        u.Gpu = gpu;
        u.HasGpu = true;
        return gpu;
    }

    private void Draw(Mesh mesh, LitProgram program, Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(model));
        MeshDraws++;
    }

    private static Vector3 V(PColor c) => new(c.r, c.g, c.b);
    public static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
