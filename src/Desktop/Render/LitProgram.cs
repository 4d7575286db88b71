using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;
using Material = Rickshaw.Platform.Material;
using PColor = Rickshaw.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Rickshaw.Desktop.Render;

/// <summary>A compiled lit shader with its raylib material and the uniforms it was last given (set only on change).</summary>
public sealed unsafe class LitProgram : IDisposable
{
    public Shader Shader;
    public RMaterial Material;
    public bool Valid { get; }
    public ShaderFeatures Features { get; }
    /// <summary>The point lights this variant's loop takes (0 without <see cref="ShaderFeatures.Points"/>).</summary>
    public int PointSlots { get; }
    /// <summary>The pass whose frame uniforms this program holds (see <see cref="ShaderSet"/>).</summary>
    internal long Pass = -1;
    /// <summary>Which of the pass's point lights this program holds (bit i for light i).</summary>
    internal uint LightMask;
    private readonly int _decalGlow;
    private float _lastGlow;
    private readonly int _pointPosRange, _pointColor;
    private readonly Vector3[] _slotColour = new Vector3[8];
    private readonly Vector4[] _slotPosRange = new Vector4[8];
    private static readonly Vector4 SpareLight = new(0f, -1e6f, 0f, 1f);
    private readonly int _bend, _bendEye;
    private readonly int _lightDir, _lightColor, _ambSky, _ambGround, _emission, _texOffset, _texScale, _viewPos, _fogColor, _fogRange;
    private Vector3 _lastEmission;
    private Vector2 _lastOffset, _lastScale;

    public LitProgram(string vertex, ShaderFeatures features, Texture2D none, bool instanced, int pointSlots = 8)
    {
        Features = features;
        PointSlots = (features & ShaderFeatures.Points) != 0 ? Math.Clamp(pointSlots, 1, 8) : 0;
        Shader = Raylib.LoadShaderFromMemory(vertex, Shaders.Fragment(features, PointSlots));
        Valid = Raylib.IsShaderValid(Shader);
        // raylib 5.5 takes the instance matrix attribute from the model-matrix slot.
        if (instanced && Valid) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // Only the uniforms this variant reads: the others are compiled out and have no location.
        var lit = Has(ShaderFeatures.Lit);
        var tex = Has(ShaderFeatures.Textured);
        var fog = Has(ShaderFeatures.Fog);
        var points = Has(ShaderFeatures.Points);
        _bend = Loc("bend");
        _bendEye = Loc("bendEye");
        _lightDir = lit ? Loc("lightDir") : -1;
        _lightColor = lit ? Loc("lightColor") : -1;
        _ambSky = lit ? Loc("ambientSky") : -1;
        _ambGround = lit ? Loc("ambientGround") : -1;
        _emission = Loc("emission");
        _texOffset = tex ? Loc("texOffset") : -1;
        _texScale = tex ? Loc("texScale") : -1;
        _decalGlow = tex ? Loc("decalGlow") : -1;
        _viewPos = fog ? Loc("viewPos") : -1;
        _fogColor = fog ? Loc("fogColor") : -1;
        _fogRange = fog ? Loc("fogRange") : -1;
        _pointPosRange = points ? Loc("pointPosRange") : -1;
        _pointColor = points ? Loc("pointColor") : -1;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = none;
    }

    private bool Has(ShaderFeatures f) => (Features & f) != 0;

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
        _lastGlow = -1;
        _lastOffset = new Vector2(float.NaN);
        _lastScale = new Vector2(float.NaN);
    }

    /// <summary>The world bend of this pass and the eye it is measured from.</summary>
    public void SetBend(Vector4 bend, Vector3 eye)
    {
        if (_bend >= 0) Raylib.SetShaderValue(Shader, _bend, &bend, ShaderUniformDataType.Vec4);
        Vec3(_bendEye, eye);
    }

    /// <summary>The point lights of this frame (as many as the variant has slots are read; spare slots are black).</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colour, int count)
    {
        if (PointSlots == 0 || _pointColor < 0) return;
        count = Math.Clamp(count, 0, PointSlots);
        colour[..count].CopyTo(_slotColour);
        Array.Clear(_slotColour, count, PointSlots - count);
        // Spare slots sit far off with a reach of a metre, so no pixel divides by a zero reach or distance.
        posRange[..count].CopyTo(_slotPosRange);
        Array.Fill(_slotPosRange, SpareLight, count, PointSlots - count);
        fixed (Vector4* p = _slotPosRange) Raylib.SetShaderValueV(Shader, _pointPosRange, p, ShaderUniformDataType.Vec4, PointSlots);
        fixed (Vector3* c = _slotColour) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, PointSlots);
    }

    /// <summary>Takes a material's look; <paramref name="colour"/> false leaves the diffuse white (instances carry theirs).</summary>
    public void SetMaterial(Material m, Texture2D texture, bool colour)
    {
        var c = colour ? (m.opaque ? m.color with { a = 1f } : m.color) : PColor.white;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(WorldRenderer.B(c.r), WorldRenderer.B(c.g), WorldRenderer.B(c.b), WorldRenderer.B(c.a));
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        var e = V(m.emission);
        if (e != _lastEmission) { Vec3(_emission, e); _lastEmission = e; }
        if (_texScale < 0 && _decalGlow < 0 && _texOffset < 0) return;
        // Textures named "...Lit" (windowsLit) glow: lit windows at night.
        var glow = m.texture is not null && m.texture.EndsWith("Lit", StringComparison.Ordinal) ? 1f : 0f;
        if (glow != _lastGlow) { Raylib.SetShaderValue(Shader, _decalGlow, &glow, ShaderUniformDataType.Float); _lastGlow = glow; }
        var off = m.textureOffset;
        if (off != _lastOffset) { Raylib.SetShaderValue(Shader, _texOffset, &off, ShaderUniformDataType.Vec2); _lastOffset = off; }
        var sc = m.textureScale;
        if (sc != _lastScale) { Raylib.SetShaderValue(Shader, _texScale, &sc, ShaderUniformDataType.Vec2); _lastScale = sc; }
    }

    /// <summary>Sets only the alpha of the material colour (instanced draws carry their colours per instance, opaque).</summary>
    public void SetAlpha(float a) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)255, (byte)255, (byte)255, WorldRenderer.B(a));

    private void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private static Vector3 V(PColor c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        if (Valid) Raylib.UnloadShader(Shader);
    }
}

/// <summary>
/// The variants of one vertex shader, compiled on first use. Frame uniforms (sun, ambient, fog, point
/// lights) are given once per camera pass and copied into a variant when a draw of that pass first uses it.
/// </summary>
public sealed class ShaderSet : IDisposable
{
    private readonly string _vertex;
    private readonly bool _instanced;
    private readonly Texture2D _none;
    // By features, then by point light slots (see Shaders.PointSlots): variant f with s slots at f + Variants * s.
    private const int Variants = (int)ShaderFeatures.All + 1;
    private readonly LitProgram?[] _programs = new LitProgram?[Variants * 9];
    private readonly LitProgram _full;
    private long _pass;
    private Vector3 _dir, _col, _viewPos;
    private RenderSettings _settings = null!;
    private bool _fog;
    private readonly Vector4[] _posRange = new Vector4[8];
    private readonly Vector3[] _colour = new Vector3[8];
    private int _points;
    private readonly Vector4[] _subPosRange = new Vector4[8];
    private readonly Vector3[] _subColour = new Vector3[8];

    /// <summary>The world bend of the coming passes (set before <see cref="BeginPass"/>).</summary>
    public Vector4 Bend { get; set; }

    public ShaderSet(string vertex, Texture2D none, bool instanced)
    {
        _vertex = vertex;
        _instanced = instanced;
        _none = none;
        _full = new LitProgram(vertex, ShaderFeatures.All, none, instanced);
        _programs[(int)ShaderFeatures.All] = _full;
    }

    private int _prepared;

    /// <summary>
    /// Builds the next program a draw may ask for (each feature set, and each point-light loop length of the lit
    /// ones) and returns true, or false once all are built. Called once a frame from the start, so the first
    /// seconds build them a few tenths of a millisecond at a time and no drive meets one unbuilt: building one
    /// makes its source text, 10 KB, in that frame.
    /// </summary>
    public bool PrepareNext()
    {
        if (!_full.Valid) return false;
        while (_prepared < _programs.Length)
        {
            var at = _prepared++;
            var f = (ShaderFeatures)(at % Variants);
            var slots = at / Variants;
            var points = (f & ShaderFeatures.Points) != 0;
            if (points && (f & ShaderFeatures.Lit) == 0) continue;
            if (points != slots > 0 || (slots > 0 && Shaders.PointSlots(slots) != slots) || _programs[at] is not null) continue;
            var p = new LitProgram(_vertex, f, _none, _instanced, slots);
            if (!p.Valid) { p.Dispose(); p = _full; }
            _programs[at] = p;
            return true;
        }
        return false;
    }

    /// <summary>Whether the shader with every feature compiled; the others are then expected to.</summary>
    public bool Valid => _full.Valid;

    public int PointLights => _points;

    public void BeginPass(Vector3 lightDir, Vector3 lightColor, RenderSettings s, Vector3 viewPos, bool fog,
        ReadOnlySpan<Vector4> posRange, ReadOnlySpan<Vector3> colour, int count)
    {
        _pass++;
        _dir = lightDir; _col = lightColor; _settings = s; _viewPos = viewPos; _fog = fog;
        _points = Math.Clamp(count, 0, 8);
        posRange[.._points].CopyTo(_posRange);
        colour[.._points].CopyTo(_colour);
    }

    /// <summary>The program for a material in this pass, holding this pass's frame uniforms.</summary>
    public LitProgram For(Material m, bool textured) => For(m, textured, AllLights, fog: true);

    private uint AllLights => _points == 0 ? 0u : (1u << _points) - 1;

    /// <summary>
    /// The program for a draw lit by only some of the pass's point lights (bit i for light i) and, with
    /// <paramref name="fog"/> false, wholly nearer than the fog's start: the lights and fog it cannot show are
    /// compiled out or left out of the loop.
    /// </summary>
    public LitProgram For(Material m, bool textured, uint lights, bool fog)
    {
        lights &= AllLights;
        var f = ShaderVariant.For(textured, m.unlit, lights == 0 ? 0 : _points, _fog && fog);
        var slots = (f & ShaderFeatures.Points) != 0 ? Shaders.PointSlots(BitOperations.PopCount(lights)) : 0;
        var at = (int)f + Variants * slots;
        var p = _programs[at];
        if (p is null)
        {
            p = new LitProgram(_vertex, f, _none, _instanced, slots);
            if (!p.Valid) { p.Dispose(); p = _full; }
            _programs[at] = p;
        }
        if (p.Pass != _pass)
        {
            p.SetFrame(_dir, _col, _settings, _viewPos, _fog);
            p.SetBend(Bend, _viewPos);
            p.Pass = _pass;
            p.LightMask = ~lights;
        }
        if (p.LightMask != lights && (p.Features & ShaderFeatures.Points) != 0)
        {
            var n = 0;
            for (var i = 0; i < _points; i++)
            {
                if ((lights & (1u << i)) == 0) continue;
                _subPosRange[n] = _posRange[i];
                _subColour[n++] = _colour[i];
            }
            p.SetPointLights(_subPosRange, _subColour, n);
        }
        p.LightMask = lights;
        return p;
    }

    public void Dispose()
    {
        for (var i = 0; i < _programs.Length; i++)
        {
            var p = _programs[i];
            if (p is null) continue;
            if (!ReferenceEquals(p, _full) || i == (int)ShaderFeatures.All) p.Dispose();
            _programs[i] = null;
        }
    }
}
