using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using PColor = Rickshaw.Platform.Color;

namespace Rickshaw.Desktop.Render;

// Minimaps drawn from a pre-drawn map: the still world is drawn once from above into a large texture, and each
// minimap frame shows that texture under the camera with what moves and the route drawn over it. A map drawn
// again (the light, a look changed) is drawn into a second texture a part at a time, on the frames between
// minimap frames, and swapped in when whole, so no frame pays for a whole map; the parts are cut by how much stands
// in them, so no frame pays for the dense centre either.

public sealed unsafe partial class WorldRenderer
{
    private sealed class PreDrawn
    {
        public RenderTexture2D Map;
        public Matrix4x4 View, Proj, ViewProj;
        public Vector3 Eye;
        public Vector2 Centre;
        public float Half;
        /// <summary>The minimap whose map this is (a new scene's minimap of the same name starts afresh).</summary>
        public MiniMapContent? Content;
    }

    /// <summary>One minimap's maps: the one shown, the one being drawn part by part, and a texture kept for the next.</summary>
    private sealed class MapState
    {
        public PreDrawn? Shown, Next, Spare;
        public int NextPart;
        /// <summary>The parts the map being drawn is drawn in, one a frame.</summary>
        public readonly List<(int X, int Y, int W, int H)> Parts = new(32);
        /// <summary>How many of the map's renderers stand in each cell of the grid the parts are cut from.</summary>
        public float[] CellCost = Array.Empty<float>();
        /// <summary>What the shown map holds.</summary>
        public readonly HashSet<MeshRenderer> InShown = new(ReferenceEqualityComparer.Instance);
        /// <summary>What the map being drawn holds and the shown one does not: drawn live until the swap.</summary>
        public readonly List<MeshRenderer> Extra = new(64);
        /// <summary>The minimap waiting to be shown, and for how many frames.</summary>
        public MiniMapContent? Waiting;
        public int WaitedFrames;
    }

    /// <summary>Frames a minimap not yet shown waits before its first map is begun: the first frames of a scene are its slowest.</summary>
    private const int FirstMapAfter = 30;

    private static bool Waited(MapState state, MiniMapContent content)
    {
        if (!ReferenceEquals(state.Waiting, content)) (state.Waiting, state.WaitedFrames) = (content, 0);
        return ++state.WaitedFrames > FirstMapAfter;
    }

    private readonly Dictionary<string, MapState> _maps = new(StringComparer.Ordinal);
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

    /// <summary>Times any pre-drawn map was begun (for the benchmark).</summary>
    public int MapRedraws { get; private set; }

    /// <summary>
    /// A map drawn again is drawn in about the square of this many parts of equal cost, one part a frame (1: whole,
    /// in one frame): dense streets in small parts, open country in long strips.
    /// </summary>
    public int MapPartsPerSide { get; set; } = 4;

    /// <summary>Whether some minimap's map is being drawn part by part (for the benchmark).</summary>
    public bool MapInProgress
    {
        get
        {
            foreach (var m in _maps.Values) if (m.Next != null) return true;
            return false;
        }
    }

    private void DisposeMaps()
    {
        foreach (var m in _maps.Values)
            foreach (var p in new[] { m.Shown, m.Next, m.Spare })
                if (p is not null && p.Map.Id != 0) Raylib.UnloadRenderTexture(p.Map);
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
        var content = mm.content;
        _maps.TryGetValue(name, out var state);
        // Minimaps change slowly: every other frame is enough. The frames between carry on with a map being drawn.
        if ((_frame & 1) == 1 && _targets.ContainsKey(name))
        {
            if (state?.Next != null && ReferenceEquals(state.Next.Content, content) && LargestImage(ui, name) > 0f) DrawMapPart(cam, state, content.Baked, settings);
            return;
        }
        // Not on screen (the intro, a panel over it): nothing to draw. A minimap not shown yet has its first map
        // drawn meanwhile, a part a frame, so the frame that first shows it does not pay for a whole map.
        if (LargestImage(ui, name) <= 0f)
        {
            if (state?.Shown != null && ReferenceEquals(state.Shown.Content, content)) return;
            if (state == null) _maps[name] = state = new MapState();
            if (state.Next != null && ReferenceEquals(state.Next.Content, content)) DrawMapPart(cam, state, content.Baked, settings);
            else if (Waited(state, content) && content.Update(_meshesToDraw, cam.cullingMask, mm.liveLayers, LightStamp(settings), time, mm.redrawInterval, mm.lightRedrawInterval))
                BeginMap(state, content, TexelsPerMetre(cam, TargetSize(ui, name)), Math.Max(1, MapPartsPerSide));
            return;
        }
        var rt = Target(name, TargetSize(ui, name));
        var side = rt.Texture.Width;
        var redraw = content.Update(_meshesToDraw, cam.cullingMask, mm.liveLayers, LightStamp(settings), time, mm.redrawInterval, mm.lightRedrawInterval);
        if (state == null) _maps[name] = state = new MapState();
        // A minimap with no map of its own yet (a new scene's) has nothing to show meanwhile: its first map is finished now.
        var first = state.Shown == null || !ReferenceEquals(state.Shown.Content, content);
        if (redraw || first)
        {
            var begun = state.Next != null && ReferenceEquals(state.Next.Content, content);
            if (redraw || !begun) BeginMap(state, content, TexelsPerMetre(cam, side), first ? 1 : Math.Max(1, MapPartsPerSide));
            if (first) while (state.Next != null) DrawMapPart(cam, state, content.Baked, settings);
        }
        var map = state.Shown!;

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
        if (state.Next != null)
            foreach (var r in state.Extra)
                if (r != null && r.isActiveAndEnabled && Footprint(r) >= SmallestOnMap * metresPerPixel) _visibleLive.Add(r);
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

    /// <summary>The pre-drawn map's detail for a minimap texture of <paramref name="side"/> pixels.</summary>
    private static float TexelsPerMetre(Camera cam, int side) => side / (2f * MathF.Max(cam.orthographicSize, 1f)) * MapDetail;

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

    /// <summary>Starts a map of what stands still, seen from straight above, into the texture the minimap does not show.</summary>
    private void BeginMap(MapState state, MiniMapContent content, float texelsPerMetre, int perSide)
    {
        MapRedraws++;
        var baked = content.Baked;
        var (centre, half) = MiniMapContent.Extent(baked, MapMaxSide / (2f * texelsPerMetre) * 2f);
        var side = 256;
        while (side < 2f * half * texelsPerMetre && side < MapMaxSide) side *= 2;
        var map = state.Next ?? state.Spare ?? new PreDrawn();
        if (ReferenceEquals(map, state.Spare)) state.Spare = null;
        if (map.Map.Id != 0 && map.Map.Texture.Width != side)
        {
            Raylib.UnloadRenderTexture(map.Map);
            map.Map = default;
        }
        if (map.Map.Id == 0)
        {
            map.Map = Raylib.LoadRenderTexture(side, side);
            Raylib.SetTextureFilter(map.Map.Texture, TextureFilter.Bilinear);
        }
        map.Eye = new Vector3(centre.X, MapEye, centre.Y);
        map.View = ViewMath.View(map.Eye, MathX.Euler(90f, 0f, 0f));
        map.Proj = ViewMath.Orthographic(half, 1f, 1f, 2f * MapEye);
        map.ViewProj = map.View * map.Proj;
        map.Centre = centre;
        map.Half = half;
        map.Content = content;
        state.Next = map;
        state.NextPart = 0;
        PlanParts(state, map, baked, perSide);
        state.Extra.Clear();
        if (state.Shown != null && ReferenceEquals(state.Shown.Content, content))
            foreach (var r in baked)
                if (!state.InShown.Contains(r)) state.Extra.Add(r);
    }

    /// <summary>
    /// The parts of a new map, cut by where its renderers stand: the town's centre costs several times its open edges
    /// to draw, and equal squares left a frame of the centre at 8-13 ms on one rasteriser thread.
    /// </summary>
    private static void PlanParts(MapState state, PreDrawn map, List<MeshRenderer> baked, int perSide)
    {
        var side = map.Map.Texture.Width;
        state.Parts.Clear();
        if (perSide <= 1)
        {
            state.Parts.Add((0, 0, side, side));
            return;
        }
        var cells = 2 * perSide;
        if (state.CellCost.Length != cells * cells) state.CellCost = new float[cells * cells];
        var cost = state.CellCost;
        // Half of a cell's cost is its area (clearing, the ground), half the renderers in it.
        Array.Fill(cost, baked.Count / (float)cost.Length);
        foreach (var r in baked)
        {
            var (ndc, _) = ViewMath.Project(map.ViewProj, r.transform.position);
            var col = Math.Clamp((int)((ndc.X * 0.5f + 0.5f) * cells), 0, cells - 1);
            var row = Math.Clamp((int)((ndc.Y * 0.5f + 0.5f) * cells), 0, cells - 1);
            cost[row * cells + col] += 1f;
        }
        MapParts.Plan(side, cost, cells, perSide * perSide, state.Parts);
    }

    /// <summary>Draws the next part of the map being drawn; the last part swaps it in.</summary>
    private void DrawMapPart(Camera cam, MapState state, List<MeshRenderer> baked, RenderSettings settings)
    {
        var map = state.Next!;
        var (x, y, w, h) = state.Parts[state.NextPart];
        var proj = MapParts.Projection(map.Proj, map.Map.Texture.Width, (x, y, w, h));
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(map.Map);
        Rlgl.Viewport(x, y, w, h);
        Clear(cam, settings.skyColor, x, y, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(map.View));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        // No fog and no street lights: the map is seen from everywhere at once.
        SetFrameUniforms(cam, settings, fog: false, points: false);
        // The usual pass over just the map's renderers, seen from the map's camera; the part's own view culls the rest.
        DrawOnly(baked, cam, map.View * proj, map.Eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        if (++state.NextPart < state.Parts.Count) return;
        state.Spare = state.Shown;
        state.Shown = map;
        state.Next = null;
        state.Extra.Clear();
        state.InShown.Clear();
        foreach (var r in baked) state.InShown.Add(r);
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

/// <summary>
/// A square map drawn in rectangular parts (from the bottom left of its texture): each part has a projection that
/// shows exactly its share of the whole map's projection.
/// </summary>
internal static class MapParts
{
    /// <summary>The whole projection narrowed to a rectangle of the texture (from the bottom left), filling it.</summary>
    public static Matrix4x4 Projection(Matrix4x4 whole, int side, (int X, int Y, int W, int H) part)
    {
        var (x, y, w, h) = part;
        if (x == 0 && y == 0 && w == side && h == side) return whole;
        // The part's share of the picture, in the whole projection's -1..1, stretched to fill -1..1.
        float kx = side / (float)w, ky = side / (float)h;
        var cx = (2f * x + w) / side - 1f;
        var cy = (2f * y + h) / side - 1f;
        return whole * Matrix4x4.CreateScale(kx, ky, 1f) * Matrix4x4.CreateTranslation(-cx * kx, -cy * ky, 0f);
    }

    /// <summary>
    /// Parts of about equal cost, into <paramref name="parts"/>: the texture is a grid of <paramref name="cells"/> by
    /// <paramref name="cells"/> cells (rows from the bottom, <paramref name="cost"/> row by row), and each row is cut
    /// into runs of cells that together cost at most a <paramref name="share"/>th of the whole; a cell dearer than
    /// that is a part alone. Every pixel is in exactly one part.
    /// </summary>
    public static void Plan(int side, float[] cost, int cells, int share, List<(int X, int Y, int W, int H)> parts)
    {
        parts.Clear();
        var total = 0f;
        foreach (var c in cost) total += c;
        // A hair over the share, so that rounding never cuts a row that costs just that.
        var budget = total / Math.Max(1, share) * 1.0001f;
        int Edge(int i) => (int)((long)side * i / cells);
        for (var row = 0; row < cells; row++)
        {
            var start = 0;
            var run = 0f;
            for (var col = 0; col < cells; col++)
            {
                var c = cost[row * cells + col];
                if (col > start && run + c > budget)
                {
                    parts.Add((Edge(start), Edge(row), Edge(col) - Edge(start), Edge(row + 1) - Edge(row)));
                    (start, run) = (col, 0f);
                }
                run += c;
            }
            parts.Add((Edge(start), Edge(row), side - Edge(start), Edge(row + 1) - Edge(row)));
        }
    }
}
