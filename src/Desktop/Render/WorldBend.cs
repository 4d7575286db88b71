using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// The world bend a scene asks for through the global shader values "_Curvature" (x, y, z, already divided
/// by the scene's scale) and "_Distance" (where the bend starts): the shaders move each vertex by
/// (z, y) of the curvature times the square of its distance along +z beyond the start. Culling moves each
/// object's bounds the same way, so what bends into view is drawn.
/// </summary>
public readonly struct WorldBend
{
    private static readonly int CurvatureId = Platform.Shader.PropertyToID("_Curvature");
    private static readonly int DistanceId = Platform.Shader.PropertyToID("_Distance");

    /// <summary>Up (y) and sideways (z) curvature, and the start distance in w.</summary>
    public readonly Vector4 Uniform;

    private WorldBend(Vector4 u) => Uniform = u;

    /// <summary>The bend of the running scene (none when the scene sets no curvature).</summary>
    public static WorldBend Current(Engine engine)
    {
        var g = engine.FindModule<ShaderGlobals>();
        if (g is null || !g.Vectors.TryGetValue(CurvatureId, out var c)) return default;
        var start = g.Vectors.TryGetValue(DistanceId, out var d) ? d.X : 0f;
        return new WorldBend(new Vector4(c.X, c.Y, c.Z, start));
    }

    public bool IsNone => Uniform.Y == 0f && Uniform.Z == 0f;

    /// <summary>Where a world point is drawn, seen from <paramref name="eye"/>.</summary>
    public Vector3 Apply(Vector3 p, Vector3 eye)
    {
        if (IsNone) return p;
        var d = MathF.Max(0f, p.Z - eye.Z - Uniform.W);
        return p + new Vector3(Uniform.Z, Uniform.Y, 0f) * (d * d);
    }
}
