using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;
using Material = Rickshaw.Platform.Material;
using PColor = Rickshaw.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Rickshaw.Desktop.Render;

/// <summary>A compiled lit shader with its raylib material and the uniforms it was last given (set only on change).</summary>
public sealed unsafe class LitProgram : IDisposable
{
    public Shader Shader;
    public RMaterial Material;
    public bool Valid { get; }
    private readonly int _decalGlow;
    private float _lastGlow;
    private readonly int _pointCount, _pointPosRange, _pointColor;
    private readonly int _lightDir, _lightColor, _ambSky, _ambGround, _emission, _unlit, _texOffset, _texScale, _viewPos, _fogColor, _fogRange;
    private Vector3 _lastEmission;
    private float _lastUnlit;
    private Vector2 _lastOffset, _lastScale;

    public LitProgram(string vertex, string fragment, Texture2D none, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib.IsShaderValid(Shader);
        // raylib 5.5 takes the instance matrix attribute from the model-matrix slot.
        if (instanced && Valid) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambSky = Loc("ambientSky");
        _ambGround = Loc("ambientGround");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _texOffset = Loc("texOffset");
        _texScale = Loc("texScale");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _pointCount = Loc("pointCount");
        _decalGlow = Loc("decalGlow");
        _pointPosRange = Loc("pointPosRange");
        _pointColor = Loc("pointColor");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = none;
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, RenderSettings s, Vector3 viewPos, bool fog)
    {
        Vec3(_lightDir, lightDir);
        Vec3(_lightColor, lightColor);
        Vec3(_ambSky, V(s.ambientSkyColor));
        Vec3(_ambGround, V(s.ambientGroundColor));
        Vec3(_viewPos, viewPos);
        Vec3(_fogColor, V(s.fogColor));
        Vec3(_fogRange, new Vector3(s.fogStartDistance, s.fogEndDistance, fog ? 1 : 0));
        _lastEmission = new Vector3(float.NaN);
        _lastUnlit = -1;
        _lastGlow = -1;
        _lastOffset = new Vector2(float.NaN);
        _lastScale = new Vector2(float.NaN);
    }

    /// <summary>The point lights of this frame (at most eight are read).</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colour, int count)
    {
        count = Math.Clamp(count, 0, 8);
        Raylib.SetShaderValue(Shader, _pointCount, &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector4* p = posRange) Raylib.SetShaderValueV(Shader, _pointPosRange, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* c = colour) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, count);
    }

    /// <summary>Takes a material's look; <paramref name="colour"/> false leaves the diffuse white (instances carry theirs).</summary>
    public void SetMaterial(Material m, Texture2D texture, bool colour)
    {
        var c = colour ? m.color : PColor.white;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(WorldRenderer.B(c.r), WorldRenderer.B(c.g), WorldRenderer.B(c.b), WorldRenderer.B(c.a));
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        var e = V(m.emission);
        if (e != _lastEmission) { Vec3(_emission, e); _lastEmission = e; }
        var u = m.unlit ? 1f : 0f;
        if (u != _lastUnlit) { Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float); _lastUnlit = u; }
        // Textures named "...Lit" (windowsLit) glow: lit windows at night.
        var glow = m.texture is not null && m.texture.EndsWith("Lit", StringComparison.Ordinal) ? 1f : 0f;
        if (glow != _lastGlow) { Raylib.SetShaderValue(Shader, _decalGlow, &glow, ShaderUniformDataType.Float); _lastGlow = glow; }
        var off = m.textureOffset;
        if (off != _lastOffset) { Raylib.SetShaderValue(Shader, _texOffset, &off, ShaderUniformDataType.Vec2); _lastOffset = off; }
        var sc = m.textureScale;
        if (sc != _lastScale) { Raylib.SetShaderValue(Shader, _texScale, &sc, ShaderUniformDataType.Vec2); _lastScale = sc; }
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private static Vector3 V(PColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
