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

// Line widgets with moving chevrons, particle bursts, 3D texts and canvases placed in the world.

public sealed unsafe partial class WorldRenderer
{
    /// <summary>
    /// The line widgets; on a minimap at least <paramref name="minWidth"/> wide, opaque, without chevrons, over an
    /// <paramref name="edge"/> band <paramref name="edgeWidth"/> wider each side, with round joints.
    /// </summary>
    private void DrawLines(Camera cam, float time, float minWidth = 0f, PColor? edge = null, float edgeWidth = 0f)
    {
        if (edge is { } e)
        {
            for (var pass = 0; pass < 2; pass++)
                foreach (var line in _lines) MapLine(line, minWidth, pass == 0 ? e : line.color with { a = 1f }, pass == 0 ? edgeWidth : 0f);
            return;
        }
        var camPos = cam.transform.position;
        Span<(float From, float To)> pieces = stackalloc (float, float)[2];
        foreach (var line in _lines)
        {
            // A camera that only clears depth for what it draws (and draws nothing) must not lay the route over the picture.
            if ((cam.cullingMask & (1 << (line.gameObject.layer & 31))) == 0) continue;
            var pts = line.Points;
            var c = line.color;
            var total = 0f;
            for (var i = 0; i + 1 < pts.Length; i++) total += Vector3.Distance(pts[i], pts[i + 1]);
            if (total <= 1e-4f) continue;
            // Over the road's markings (their tops are up to 7 cm over the road's bed), so they never hide it.
            var up = new Vector3(0, 0.1f, 0);
            var along = 0f;
            var dark = PColor.Lerp(c, PColor.white, 0.75f);
            var skip = MathF.Min(line.trimStart, total);
            // A route that starts under a vehicle is not drawn nearer the chase camera than the vehicle: a route
            // that turns back would otherwise run under the camera as a blot across the bottom of the view.
            var clear = line.trimStart > 0f && !cam.orthographic ? Vector3.Distance(camPos, Point(line, pts[0]) + up) : 0f;
            for (var i = 0; i + 1 < pts.Length; i++)
            {
                var a = Point(line, pts[i]) + up;
                var b = Point(line, pts[i + 1]) + up;
                var len = Vector3.Distance(a, b);
                if (len < 1e-4f) continue;
                var d = (b - a) / len;
                if (along + len <= skip) { along += len; continue; }
                if (along < skip)
                {
                    // The part of this segment under the vehicle is left out.
                    a += d * (skip - along);
                    len -= skip - along;
                    along = skip;
                }
                var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
                if (!float.IsFinite(side.X)) side = Vector3.UnitX;
                var n = LineClip.OutsideSphere(a, d, len, camPos, clear, pieces);
                for (var k = 0; k < n; k++)
                {
                    var (from, to) = pieces[k];
                    if (to - from > 1e-3f) Piece(line, a + d * from, d, side, along + from, along + to, total, time, dark);
                }
                along += len;
            }
        }
    }

    private static void Piece(LineWidget line, Vector3 a, Vector3 d, Vector3 side, float from, float to, float total, float time, PColor dark)
    {
        var b = a + d * (to - from);
        var wa = MathX.LerpUnclamped(line.startWidth, line.endWidth, from / total) * 0.5f;
        var wb = MathX.LerpUnclamped(line.startWidth, line.endWidth, to / total) * 0.5f;
        Quad(a - side * wa, a + side * wa, b + side * wb, b - side * wb, line.color);
        if (!line.chevrons) return;
        // Chevrons every 3 m, moving along the line at 2 m/s so its direction reads without colour.
        const float spacing = 3f;
        var phase = (time * 2f) % spacing;
        var first = MathF.Ceiling((from - phase) / spacing) * spacing + phase;
        for (var s = first; s < to; s += spacing)
        {
            var p = a + d * (s - from) + new Vector3(0, 0.01f, 0);
            var w = MathX.LerpUnclamped(line.startWidth, line.endWidth, s / total) * 0.35f;
            Chevron(p, d, side, w, dark);
        }
    }

    private static Vector3 Point(LineWidget line, Vector3 p) => line.useWorldSpace ? p : line.transform.TransformPoint(p);

    private static void Chevron(Vector3 tip, Vector3 d, Vector3 side, float w, PColor c)
    {
        var back = tip - d * w;
        var t = w * 0.35f;
        Quad(back - side * w, back - side * w - d * t, tip - d * t, tip, c);
        Quad(tip, tip - d * t, back + side * w - d * t, back + side * w, c);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, PColor col)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(B(col.r), B(col.g), B(col.b), B(col.a));
        Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(c.X, c.Y, c.Z); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    private void DrawBursts(Engine engine, Camera cam)
    {
        var now = engine.Time.time;
        foreach (var b in _bursts)
        {
            if ((cam.cullingMask & (1 << (b.gameObject.layer & 31))) == 0) continue;
            var life = MathF.Max(0.05f, b.lifetime);
            var age = now - b.StartedAt;
            if (b.loop) age %= life;
            if (age < 0 || age > life) continue;
            var k = age / life;
            var origin = b.transform.position;
            var c = b.color;
            var col = new RColor(B(c.r), B(c.g), B(c.b), B(c.a * (1 - k)));
            var n = Math.Min(b.count, 200);
            for (var i = 0; i < n; i++)
            {
                // Fixed directions from a hash of the index: the same burst looks the same each time.
                var h = (uint)(i + 1) * 2654435761u;
                var az = (h & 0xffff) / 65535f * MathF.Tau;
                var el = ((h >> 16) & 0xffff) / 65535f * 1.2f + 0.2f;
                var dir = new Vector3(MathF.Cos(az) * MathF.Cos(el), MathF.Sin(el), MathF.Sin(az) * MathF.Cos(el));
                var p = origin + dir * b.speed * age + new Vector3(0, -2f * age * age, 0);
                var size = 0.15f * (1 - k) + 0.03f;
                Raylib.DrawCube(p, size, size, size, col);
            }
        }
    }

    /// <summary>
    /// A camera that paints its whole view hides the texts and world canvases placed by the cameras under it
    /// (a cut-scene camera over the driving camera): only the view on show keeps its overlays.
    /// </summary>
    private void CoverOverlays(Camera cam, UiModel ui, int vx, int vyTop, int vw, int vh, int width, int height)
    {
        if (cam.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) return;
        for (var i = ProjectedTexts.Count - 1; i >= 0; i--)
        {
            var at = ProjectedTexts[i].At;
            if (at.X >= vx && at.X < vx + vw && at.Y >= vyTop && at.Y < vyTop + vh) ProjectedTexts.RemoveAt(i);
        }
        if (vw * vh >= width * height / 2) ui.ClearWorldPlacements();
    }

    private void ProjectTexts(Camera cam, Matrix4x4 viewProj, int vx, int vyTop, int vw, int vh)
    {
        var camPos = cam.transform.position;
        var tanHalf = MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2);
        foreach (var t in _texts)
        {
            if ((cam.cullingMask & (1 << (t.gameObject.layer & 31))) == 0) continue;
            var pos = t.transform.position;
            var (ndc, front) = ViewMath.Project(viewProj, pos);
            if (!front || ndc.Z > 1 || MathF.Abs(ndc.X) > 1.2f || MathF.Abs(ndc.Y) > 1.2f) continue;
            var dist = Vector3.Distance(pos, camPos);
            var px = cam.orthographic ? t.characterSize / cam.orthographicSize * vh / 2 : t.characterSize / MathF.Max(dist * tanHalf, 1e-3f) * vh / 2;
            if (px < 6) continue;
            ProjectedTexts.Add((ViewMath.NdcToScreen(ndc, vx, vyTop, vw, vh), MathF.Min(px, 200), t.text, t.color));
        }
    }

    private void PlaceWorldCanvases(Camera cam, UiModel ui, Matrix4x4 viewProj, int vx, int vyTop, int vw, int vh)
    {
        var tanHalf = MathF.Tan(cam.fieldOfView * MathX.Deg2Rad / 2);
        foreach (var c in _worldCanvases)
        {
            var pos = c.transform.position;
            var (ndc, front) = ViewMath.Project(viewProj, pos);
            if (!front || ndc.Z > 1) continue;
            var dist = Vector3.Distance(pos, cam.transform.position);
            var pxPerMetre = vh / 2f / MathF.Max(dist * tanHalf, 1e-3f);
            ui.SetWorldPlacement(c, ViewMath.NdcToScreen(ndc, vx, vyTop, vw, vh), c.worldScale * c.transform.lossyScale.Y * pxPerMetre);
        }
    }
}
