using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Platform;
using Material = Rickshaw.Platform.Material;
using PColor = Rickshaw.Platform.Color;

namespace Rickshaw.Desktop.Render;

// Sun shadows of buildings: the ground each tall box hides from the sun, darkened in one instanced draw that
// multiplies what is already there. The stencil keeps overlapping shadows from darkening twice.

public sealed unsafe partial class WorldRenderer
{
    private const uint GlStencilTest = 0x0B90, GlStencilBufferBit = 0x400, GlEqual = 0x0202, GlKeep = 0x1E00, GlIncr = 0x1E02;
    [DllImport("libGL.so.1", EntryPoint = "glEnable")] private static extern void GlEnable(uint cap);
    [DllImport("libGL.so.1", EntryPoint = "glDisable")] private static extern void GlDisable(uint cap);
    [DllImport("libGL.so.1", EntryPoint = "glClearStencil")] private static extern void GlClearStencil(int s);
    [DllImport("libGL.so.1", EntryPoint = "glStencilFunc")] private static extern void GlStencilFunc(uint func, int reference, uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glStencilOp")] private static extern void GlStencilOp(uint fail, uint zfail, uint zpass);
    [DllImport("libGL.so.1", EntryPoint = "glStencilMask")] private static extern void GlStencilMask(uint mask);

    /// <summary>Over the ground's layers (pavements are 15 cm high), so the shadow lies on all of them.</summary>
    private const float ShadowLift = 0.17f;
    /// <summary>How much of the ground's light a shadow takes away under a full sun.</summary>
    private const float ShadowDarkness = 0.4f;
    private static readonly Material ShadowLook = new(PColor.white, "sunShadow") { unlit = true };

    private Matrix4x4[] _shadows = new Matrix4x4[2048];
    private int _shadowCount;
    private bool _shadowPass;
    private Vector3 _shadowDir;
    private float _shadowStrength, _shadowFadeStart, _shadowFadeEnd;
    private readonly Matrix4x4[] _shadowQuads = new Matrix4x4[2];

    /// <summary>Sets up this pass's shadows: only the views that fill the window draw them.</summary>
    private void BeginShadows(bool main, bool fog, RenderSettings s)
    {
        _shadowCount = 0;
        _shadowPass = main && _inst.Valid;
        if (!_shadowPass) return;
        if (_sun != null)
        {
            _shadowDir = _sun.transform.forward;
            var c = _sun.color;
            _shadowStrength = ShadowDarkness * MathX.Clamp01((0.3f * c.r + 0.59f * c.g + 0.11f * c.b) * _sun.intensity);
        }
        else
        {
            _shadowDir = new Vector3(0.35f, -1f, 0.5f);
            _shadowStrength = ShadowDarkness;
        }
        // They fade out before the fog would turn them into grey patches.
        _shadowFadeEnd = fog ? MathF.Max(1f, s.fogEndDistance * 0.7f) : 400f;
        _shadowFadeStart = _shadowFadeEnd * 0.6f;
        if (_shadowStrength < 0.02f) _shadowPass = false;
    }

    /// <summary>Adds a box's shadow when it casts one and some of it may show.</summary>
    private void AddShadow(MeshRenderer mr, Matrix4x4 world, in ViewMath.Frustum frustum, Vector3 camPos)
    {
        if (!_shadowPass || !mr.castShadows || mr.primitive != PrimitiveType.Box || mr.mesh is not null) return;
        var m = mr.material;
        if (!m.opaque && m.color.a < 0.999f) return;
        var box = ViewMath.Model(world, mr.center, Matrix4x4.Identity);
        if (!ShadowShapes.Casts(box)) return;
        var n = ShadowShapes.Quads(box, _shadowDir, ShadowLift, _shadowQuads, out var bounds);
        if (n == 0) return;
        var centre = new Vector3(bounds.X, bounds.Y, bounds.Z);
        if (!frustum.Intersects(_bend.Apply(centre, camPos), bounds.W)) return;
        var fade = 1f - MathX.Clamp01((Vector3.Distance(centre, camPos) - bounds.W - _shadowFadeStart) / (_shadowFadeEnd - _shadowFadeStart));
        if (fade <= 0) return;
        var shade = 1f - _shadowStrength * fade;
        for (var i = 0; i < n; i++)
        {
            if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
            var q = _shadowQuads[i];
            q.M14 = shade; q.M24 = shade; q.M34 = shade;
            _shadows[_shadowCount++] = Matrix4x4.Transpose(q);
        }
    }

    /// <summary>Multiplies the shadows into the opaque world drawn so far, each pixel at most once.</summary>
    private void DrawShadows(int vx, int vy, int vw, int vh)
    {
        if (_shadowCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        GlStencilMask(0xFF);
        GlClearStencil(0);
        GlClear(GlStencilBufferBit);
        Rlgl.DisableScissorTest();
        GlEnable(GlStencilTest);
        GlStencilFunc(GlEqual, 0, 0xFF);
        GlStencilOp(GlKeep, GlKeep, GlIncr);
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Multiplied);
        var program = _inst.For(ShadowLook, textured: false, lights: 0, fog: false);
        program.SetMaterial(ShadowLook, _none, colour: false);
        Raylib.DrawMeshInstanced(_meshes[3], program.Material, _shadows, _shadowCount);
        MeshDraws++;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        GlDisable(GlStencilTest);
    }
}
