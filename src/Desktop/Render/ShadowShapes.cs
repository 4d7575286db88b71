using System.Numerics;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// Sun shadows of upright boxes on flat ground, without a shadow map: the ground a box hides from the sun is its
/// footprint swept along the sun's offset, and outside the footprint that is two parallelograms, one from each
/// footprint edge turned away from the sun. Each is a plane (10x10 m, facing up) with a sheared model matrix.
/// </summary>
public static class ShadowShapes
{
    /// <summary>Boxes lower than this cast none (vehicles and people carry soft blob shadows).</summary>
    public const float MinHeight = 3f;

    /// <summary>A sun this close to the horizon (the sine of its height) casts no shadows: they would run off far.</summary>
    public const float MinSunHeight = 0.25f;

    /// <summary>
    /// Whether a box with this model matrix (row-vector convention, the 1 m cube's) stands upright, tall enough,
    /// on its bottom face: only those cast.
    /// </summary>
    public static bool Casts(Matrix4x4 box)
    {
        var y = new Vector3(box.M21, box.M22, box.M23);
        var h = y.Length();
        if (h < MinHeight || y.Y < 0.98f * h) return false;
        var w = new Vector3(box.M11, box.M12, box.M13).Length();
        var l = new Vector3(box.M31, box.M32, box.M33).Length();
        return MathF.Min(w, l) >= 1f;
    }

    /// <summary>
    /// The plane model matrices of a box's shadow (0 to 2 written to <paramref name="quads"/>), lifted
    /// <paramref name="lift"/> metres over the box's bottom so they lie over the ground's layers, for a light
    /// shining along <paramref name="lightDir"/>. Also the shadow's bounding sphere, for culling.
    /// </summary>
    public static int Quads(Matrix4x4 box, Vector3 lightDir, float lift, Span<Matrix4x4> quads, out Vector4 bounds)
    {
        bounds = default;
        var l = Vector3.Normalize(lightDir);
        if (-l.Y < MinSunHeight) return 0;
        var up = new Vector3(box.M21, box.M22, box.M23);
        var height = up.Length();
        var centre = new Vector3(box.M41, box.M42, box.M43);
        var bottom = centre.Y - height / 2;
        var offset = new Vector2(l.X, l.Z) * (height / -l.Y);
        var a = new Vector2(box.M11, box.M13) / 2;
        var b = new Vector2(box.M31, box.M33) / 2;
        var c = new Vector2(centre.X, centre.Z);
        var n = 0;
        n += Side(a, b, c, offset, bottom + lift, quads[n..]);
        n += Side(b, a, c, offset, bottom + lift, quads[n..]);
        var mid = c + offset / 2;
        bounds = new Vector4(mid.X, bottom + lift, mid.Y, (a + b).Length() + MathF.Max(a.Length(), b.Length()) + offset.Length() / 2);
        return n;
    }

    /// <summary>The parallelogram swept from the footprint edge at ±<paramref name="toEdge"/> on the shadow's side.</summary>
    private static int Side(Vector2 toEdge, Vector2 along, Vector2 c, Vector2 offset, float y, Span<Matrix4x4> quads)
    {
        var facing = Vector2.Dot(offset, toEdge);
        // Edges along the sun's offset sweep no area.
        if (MathF.Abs(facing) < 1e-4f * MathF.Max(1f, toEdge.LengthSquared() * offset.LengthSquared())) return 0;
        var q = c + MathF.Sign(facing) * toEdge + offset / 2;
        // The plane spans -5..5 on x and z: x runs along the edge, z along the offset.
        var x = along / 5;
        var z = offset / 10;
        // Keep the plane's front facing up (a mirrored one would be culled).
        if (x.X * z.Y - x.Y * z.X < 0) x = -x;
        quads[0] = new Matrix4x4(
            x.X, 0, x.Y, 0,
            0, 1, 0, 0,
            z.X, 0, z.Y, 0,
            q.X, y, q.Y, 1);
        return 1;
    }
}
