/*
 * Rebuilds the renderer's per-frame lists from the engine's active components, then puts the
 * cameras in drawing order and refreshes the merged static chunks. Collect clears and refills
 * fields shared with the rest of the class, so it has to run before the frame's drawing reads
 * them. CameraOrder supplies the comparison for the camera sort.
 */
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

// What a frame draws, gathered from the engine's running components, and the order of the cameras.

public sealed unsafe partial class WorldRenderer
{
    /// <summary>Gathers what this frame draws from the engine's running components.</summary>
    public void Collect(Engine engine)
    {
        // Textures live on the graphics card and are not garbage collected, so they are unloaded
        // before the dictionary forgets them and MakeTextures runs again.
        if (engine.Quality.masterTextureLimit != _textureLimit)
        {
            _textureLimit = engine.Quality.masterTextureLimit;
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
            _textures.Clear();
            MakeTextures();
        }
        _cameras.Clear(); _meshesToDraw.Clear(); _lines.Clear(); _texts.Clear(); _bursts.Clear(); _worldCanvases.Clear();
        // Reset so that a light switched off since the last frame does not linger as the sun.
        _sun = null;
        _points.Clear();
        _bend = WorldBend.Current(engine);
        // The engine's sets hold only running components (enabled, on active objects).
        var renderers = engine.ActiveAndEnabled<MeshRenderer>();
        for (var i = 0; i < renderers.Count; i++) _meshesToDraw.Add(renderers[i]);
        var cameras = engine.ActiveAndEnabled<Camera>();
        for (var i = 0; i < cameras.Count; i++) _cameras.Add(cameras[i]);
        var lights = engine.ActiveAndEnabled<Light>();
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // The first directional light becomes the sun; further ones are dropped and do not
            // fall through to the point lights.
            if (light.type == LightType.Directional) { if (_sun == null) _sun = light; }
            else if (light.intensity > 0 && light.range > 0) _points.Add(light);
        }
        var lines = engine.ActiveAndEnabled<LineWidget>();
        // A line needs two points to have a segment.
        for (var i = 0; i < lines.Count; i++) if (lines[i].positionCount >= 2) _lines.Add(lines[i]);
        var texts = engine.ActiveAndEnabled<TextMesh3D>();
        for (var i = 0; i < texts.Count; i++) if (texts[i].text.Length > 0) _texts.Add(texts[i]);
        var bursts = engine.ActiveAndEnabled<ParticleBurst>();
        for (var i = 0; i < bursts.Count; i++) if (bursts[i].isPlaying) _bursts.Add(bursts[i]);
        var canvases = engine.ActiveAndEnabled<Canvas>();
        for (var i = 0; i < canvases.Count; i++) if (canvases[i].renderMode == RenderMode.WorldSpace) _worldCanvases.Add(canvases[i]);
        // Render-texture cameras first (the interface shows them), then by depth; stable for equal depths.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var x = _cameras[i];
            var j = i - 1;
            // Insertion sort in place; the strict comparison never moves a camera past an equal
            // one, which List.Sort would not guarantee.
            while (j >= 0 && CameraOrder(_cameras[j], x) > 0) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = x;
        }
        // Must follow the filling of _meshesToDraw, which the chunks are updated from.
        UpdateChunks();
    }

    /// <summary>
    /// A camera with a target texture ranks 0 and one without ranks 1, so a target camera at depth
    /// 5 still precedes a window camera at depth -1.
    /// </summary>
    private static int CameraOrder(Camera a, Camera b)
    {
        var ta = a.targetTexture is null ? 1 : 0;
        var tb = b.targetTexture is null ? 1 : 0;
        return ta != tb ? ta.CompareTo(tb) : a.depth.CompareTo(b.depth);
    }
}
