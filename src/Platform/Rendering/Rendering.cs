using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color cyan = new(0, 1, 1);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>From 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }
}

public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>Surface look of a drawn object. Shared by reference: changing it changes every renderer using it.</summary>
public sealed class Material
{
    public string name { get; set; } = "Material";
    public Color color { get; set; } = Color.white;
    public Color emission { get; set; } = Color.black;
    /// <summary>Name of a generated texture (windows, stripes, dashes...), or null for a flat colour.</summary>
    public string? texture { get; set; }
    public Vector2 textureOffset { get; set; }
    public Vector2 textureScale { get; set; } = Vector2.One;
    /// <summary>Drawn without light (signs, beacons, lines).</summary>
    public bool unlit { get; set; }
    /// <summary>Drawn solid whatever the colour's alpha says, for materials whose tints carry an alpha of no meaning.</summary>
    public bool opaque { get; set; }

    /// <summary>The shader's name, for effects that switch it (the renderer draws every shader the same way).</summary>
    public string shader { get; set; } = "Standard";

    private Dictionary<string, float>? _floats;

    public Material() { }
    public Material(Color c, string? name = null) { color = c; if (name is not null) this.name = name; }

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        if (_floats is not null) m._floats = new Dictionary<string, float>(_floats);
        return m;
    }

    /// <summary>A named shader value (e.g. a blend amount); 0 until set.</summary>
    public float GetFloat(string property) => _floats is not null && _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => (_floats ??= new Dictionary<string, float>())[property] = value;

    /// <summary>"_MainTex" is the texture's offset; other names are kept as two values.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") textureOffset = offset;
        else { SetFloat(property + ".x", offset.X); SetFloat(property + ".y", offset.Y); }
    }

    public Vector2 GetTextureOffset(string property) =>
        property == "_MainTex" ? textureOffset : new Vector2(GetFloat(property + ".x"), GetFloat(property + ".y"));
}

/// <summary>Draws its object as a lit primitive, scaled by the transform, or as its own <see cref="mesh"/> when it has one.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType primitive { get; set; } = PrimitiveType.Box;
    /// <summary>Triangles drawn instead of the primitive, in the object's local space.</summary>
    public Mesh? mesh { get; set; }
    public Material material { get; set; } = new();
    public bool castShadows { get; set; } = true;
    /// <summary>Offset of the primitive from the object's origin, in local units.</summary>
    public Vector3 center { get; set; }
    /// <summary>
    /// Combined by <see cref="StaticBatchingUtility"/>: expected to stand still, so the window may draw it merged with
    /// its neighbours. One that moves, hides or changes its look anyway is still drawn as it is.
    /// </summary>
    public bool isPartOfStaticBatch { get; internal set; }
}

/// <summary>Marks renderers that never move as one static batch, which the window may draw as merged meshes.</summary>
public static class StaticBatchingUtility
{
    /// <summary>Every renderer of the root and everything under it, inactive ones included.</summary>
    public static void Combine(GameObject staticBatchRoot)
    {
        if (staticBatchRoot == null) return;
        foreach (var r in staticBatchRoot.GetComponentsInChildren<MeshRenderer>(true)) r.isPartOfStaticBatch = true;
    }

    /// <summary>The renderers of the given objects and everything under them (the root only names the batch).</summary>
    public static void Combine(IEnumerable<GameObject> gos, GameObject staticBatchRoot)
    {
        foreach (var go in gos) if (go != null) Combine(go);
    }
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view into the scene, drawn in its viewport in depth order.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public float depth { get; set; }
    /// <summary>Viewport in normalised window coordinates (x, y from the bottom left, width, height).</summary>
    public Vector4 rect { get; set; } = new(0, 0, 1, 1);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Name of a render texture this camera draws into (the minimap), or null for the window.</summary>
    public string? targetTexture { get; set; }

    public static Camera? main
    {
        get
        {
            var tagged = GameObject.FindWithTag("MainCamera");
            var cam = tagged != null ? tagged.GetComponent<Camera>() : null;
            return cam != null && cam.enabled ? cam : null;
        }
    }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
}

/// <summary>The active scene's ambient light, fog and sky colour (reset at each load).</summary>
public sealed class RenderSettings
{
    public Color ambientSkyColor { get; set; } = new(0.62f, 0.7f, 0.8f);
    public Color ambientGroundColor { get; set; } = new(0.35f, 0.32f, 0.28f);
    public Color ambientEquatorColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>The sky's material, or null for the plain sky colour.</summary>
    public Material? skybox { get; set; }
    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.7f, 0.8f, 0.9f);
    public float fogStartDistance { get; set; } = 150f;
    public float fogEndDistance { get; set; } = 600f;
    public Color skyColor { get; set; } = new(0.53f, 0.75f, 0.95f);
}

/// <summary>A burst of simple particles the renderer draws (dust, sparks, smoke).</summary>
public sealed class ParticleBurst : Behaviour
{
    public Color color { get; set; } = Color.white;
    public int count { get; set; } = 20;
    public float lifetime { get; set; } = 1f;
    public float speed { get; set; } = 3f;
    public bool isPlaying { get; private set; }
    public float StartedAt { get; private set; }
    public bool loop { get; set; }

    public void Play()
    {
        isPlaying = true;
        StartedAt = Time.time;
    }

    public void Stop() => isPlaying = false;
}
