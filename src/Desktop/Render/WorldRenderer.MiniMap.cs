using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using PColor = Rickshaw.Platform.Color;

namespace Rickshaw.Desktop.Render;

// Minimaps drawn from a pre-drawn map: the still world is drawn once from above into a large texture, and each
// minimap frame shows that texture under the camera with what moves and the route drawn over it.

public sealed unsafe partial class WorldRenderer
{
    private sealed class PreDrawn
    {
        public RenderTexture2D Map;
        public Matrix4x4 ViewProj;
        public Vector2 Centre;
        public float Half;
    }

    private readonly Dictionary<string, PreDrawn> _maps = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _collected = new(1024);
    private readonly List<MeshRenderer> _visibleLive = new(256);
    /// <summary>Live renderers narrower than this many minimap pixels are left out.</summary>
    private const float SmallestOnMap = 0.8f;

    /// <summary>The pre-drawn map has this many texels per pixel of the minimap, so it stays sharp as it turns.</summary>
    private const float MapDetail = 2f;
    private const int MapMaxSide = 2048;
    /// <summary>Height of the camera that draws the map, above everything a scene builds.</summary>
    private const float MapEye = 2000f;

    private static readonly List<Light> NoLights = new();

    /// <summary>Minimaps from their pre-drawn maps; off, they draw the whole world each time (for comparison).</summary>
    public bool PreDrawnMaps { get; set; } = true;

    /// <summary>Times any pre-drawn map was drawn (for the benchmark).</summary>
    public int MapRedraws { get; private set; }

    private void DisposeMaps()
    {
        foreach (var m in _maps.Values) Raylib.UnloadRenderTexture(m.Map);
        _maps.Clear();
    }

    /// <summary>The side in pixels of the largest image showing a render texture (as laid out last frame), 0 when none does.</summary>
    private static float LargestImage(UiModel ui, string name)
    {
        var px = 0f;
        var nodes = ui.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var img = nodes[i].Image;
            if (img != null && string.Equals(img.sprite, name, StringComparison.Ordinal)) px = MathF.Max(px, MathF.Max(nodes[i].Px.Z, nodes[i].Px.W));
        }
        return px;
    }

    /// <summary>A minimap camera's frame: the pre-drawn map (drawn again when what stands still changed), then what moves and the route.</summary>
    private void DrawMiniMap(Camera cam, MiniMap mm, UiModel ui, RenderSettings settings, bool fogOn, float time)
    {
        var name = cam.targetTexture!;
        // Minimaps change slowly: every other frame is enough.
        if ((_frame & 1) == 1 && _targets.ContainsKey(name)) return;
        // Not on screen (the intro, a panel over it): nothing to draw, and the map waits until it is needed.
        if (LargestImage(ui, name) <= 0f) return;
        var rt = Target(name, TargetSize(ui, name));
        var side = rt.Texture.Width;
        var content = mm.content;
        var redraw = content.Update(_meshesToDraw, cam.cullingMask, mm.liveLayers, LightStamp(settings), time, mm.redrawInterval, mm.lightRedrawInterval);
        if (redraw || !_maps.ContainsKey(name)) DrawMap(cam, name, content.Baked, settings, side / (2f * MathF.Max(cam.orthographicSize, 1f)) * MapDetail);
        var map = _maps[name];

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Rlgl.Viewport(0, 0, side, side);
        Clear(cam, settings.skyColor, 0, 0, side, side);
        var (view, proj) = ViewMath.ForCamera(cam, 1f);
        var viewProj = view * proj;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        MapQuad(map, cam.transform.position.Y - cam.farClipPlane * 0.5f);

        // What moves, through the usual pass over just those renderers.
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        SetFrameUniforms(cam, settings, fogOn);
        // Limbs, heads and small props are under a pixel of the minimap: only what shows is drawn.
        var metresPerPixel = 2f * cam.orthographicSize / side;
        _visibleLive.Clear();
        foreach (var r in content.Live) if (Footprint(r) >= SmallestOnMap * metresPerPixel) _visibleLive.Add(r);
        DrawOnly(_visibleLive, cam, viewProj, null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();

        // The route over everything, at least a few pixels wide and edged, so it reads by day and by night.
        DrawLines(cam, time, mm.routePixels * metresPerPixel, mm.routeEdge, 1.5f * metresPerPixel);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
    }

    /// <summary>The widest a renderer can look from above, in metres.</summary>
    private static float Footprint(MeshRenderer r)
    {
        var s = r.transform.lossyScale;
        if (r.mesh is { } own) return 2f * own.bounds.extents.Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var flat = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        return r.primitive == PrimitiveType.Plane ? flat * 10f : flat;
    }

    /// <summary>The usual pass over some of this frame's renderers only.</summary>
    private void DrawOnly(List<MeshRenderer> some, Camera cam, Matrix4x4 viewProj, Vector3? eye)
    {
        _collected.Clear();
        _collected.AddRange(_meshesToDraw);
        _meshesToDraw.Clear();
        _meshesToDraw.AddRange(some);
        // No sun shadows, size culling or fog on the map: everything it holds is drawn as seen from above.
        _shadowPass = false;
        _shadowCount = 0;
        DrawMeshes(cam, viewProj, 0f, 0f, 0, 0, 0, 0, eye);
        _meshesToDraw.Clear();
        _meshesToDraw.AddRange(_collected);
    }

    /// <summary>Draws the still world from straight above into the map's texture.</summary>
    private void DrawMap(Camera cam, string name, List<MeshRenderer> baked, RenderSettings settings, float texelsPerMetre)
    {
        MapRedraws++;
        var (centre, half) = MiniMapContent.Extent(baked, MapMaxSide / (2f * texelsPerMetre) * 2f);
        var side = 256;
        while (side < 2f * half * texelsPerMetre && side < MapMaxSide) side *= 2;
        if (!_maps.TryGetValue(name, out var map)) _maps[name] = map = new PreDrawn();
        else if (map.Map.Texture.Width != side) Raylib.UnloadRenderTexture(map.Map);
        if (map.Map.Texture.Width != side || map.Map.Id == 0)
        {
            map.Map = Raylib.LoadRenderTexture(side, side);
            Raylib.SetTextureFilter(map.Map.Texture, TextureFilter.Bilinear);
        }
        var eye = new Vector3(centre.X, MapEye, centre.Y);
        var view = ViewMath.View(eye, MathX.Euler(90f, 0f, 0f));
        var proj = ViewMath.Orthographic(half, 1f, 1f, 2f * MapEye);
        map.ViewProj = view * proj;
        map.Centre = centre;
        map.Half = half;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(map.Map);
        Rlgl.Viewport(0, 0, side, side);
        Clear(cam, settings.skyColor, 0, 0, side, side);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        // No fog and no street lights: the map is seen from everywhere at once.
        SetFrameUniforms(cam, settings, fog: false, points: false);
        // The usual pass over just the map's renderers, seen from the map's camera.
        DrawOnly(baked, cam, map.ViewProj, eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>The map's texture laid flat on the ground it shows, under everything drawn after it.</summary>
    private static void MapQuad(PreDrawn map, float y)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(map.Map.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var c = map.Centre;
        var h = map.Half;
        Corner(map, new Vector3(c.X - h, y, c.Y - h));
        Corner(map, new Vector3(c.X + h, y, c.Y - h));
        Corner(map, new Vector3(c.X + h, y, c.Y + h));
        Corner(map, new Vector3(c.X - h, y, c.Y + h));
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Corner(PreDrawn map, Vector3 at)
    {
        // Where the map's camera saw this point is where the texture holds it (render textures start at the bottom).
        var (ndc, _) = ViewMath.Project(map.ViewProj, at with { Y = 0f });
        Rlgl.TexCoord2f(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    /// <summary>Changes when the scene's light changes enough to show on the map (about a twelfth of full).</summary>
    private int LightStamp(RenderSettings s)
    {
        static int Q(float v) => (int)MathF.Round(v * 12f);
        static int C(PColor c) => HashCode.Combine(Q(c.r), Q(c.g), Q(c.b));
        var sun = 0;
        if (_sun != null)
        {
            var d = _sun.transform.forward;
            var k = _sun.intensity;
            sun = HashCode.Combine(Q(d.X), Q(d.Y), Q(d.Z), Q(_sun.color.r * k), Q(_sun.color.g * k), Q(_sun.color.b * k));
        }
        return HashCode.Combine(sun, C(s.ambientSkyColor), C(s.ambientGroundColor), _textureLimit);
    }

    /// <summary>One route line on a minimap: its segments from <see cref="LineWidget.trimStart"/> on, with a disc at each joint.</summary>
    private static void MapLine(LineWidget line, float minWidth, PColor c, float extra)
    {
        var pts = line.Points;
        var skip = line.trimStart;
        var along = 0f;
        var total = 0f;
        for (var i = 0; i + 1 < pts.Length; i++) total += Vector3.Distance(pts[i], pts[i + 1]);
        if (total <= 1e-4f) return;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = Point(line, pts[i]);
            var b = Point(line, pts[i + 1]);
            var len = Vector3.Distance(a, b);
            if (len < 1e-4f) continue;
            var d = (b - a) / len;
            if (along + len <= skip) { along += len; continue; }
            if (along < skip) { a += d * (skip - along); along = skip; }
            var w = MathF.Max(MathX.LerpUnclamped(line.startWidth, line.endWidth, along / total), minWidth) * 0.5f + extra;
            var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
            if (!float.IsFinite(side.X)) side = Vector3.UnitX;
            Quad(a - side * w, a + side * w, b + side * w, b - side * w, c);
            Disc(a, w, c);
            Disc(b, w, c);
            along += len;
        }
    }

    private static void Disc(Vector3 at, float r, PColor c)
    {
        const int n = 8;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.Tau / n;
            var a1 = (i + 1) * MathF.Tau / n;
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
            Rlgl.Vertex3f(at.X + MathF.Cos(a0) * r, at.Y, at.Z + MathF.Sin(a0) * r);
            Rlgl.Vertex3f(at.X + MathF.Cos(a1) * r, at.Y, at.Z + MathF.Sin(a1) * r);
        }
        Rlgl.End();
    }
}
