using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// The order opaque primitives are drawn in, so the depth test throws away hidden pixels before they are
/// shaded: upright things near first, then the flat layers of the ground (markings over roads over pavements
/// over the grass) from the highest top down, so each layer hides the one beneath instead of painting over it.
/// Also what is too small or too deep in the fog to show.
/// </summary>
public static class DrawOrder
{
    /// <summary>Height over the smaller width below which a horizontal primitive counts as a ground layer.</summary>
    public const float FlatRatio = 0.2f;

    /// <summary>Things nearer than this are drawn in draws of their own, before the far ones of the same look.</summary>
    public const float NearBand = 60f;

    /// <summary>Objects whose picture would be under this many pixels across are not drawn.</summary>
    public const float MinPixels = 1.5f;

    /// <summary>
    /// Whether a primitive with this model matrix (row-vector convention, base shape included) lies flat, and
    /// the height of its top. Boxes and cylinders span -0.5..0.5 and -1..1 upwards in their own units, planes 0.
    /// </summary>
    public static bool Flat(PrimitiveType primitive, Matrix4x4 world, out float top)
    {
        top = world.M42;
        float up, across;
        switch (primitive)
        {
            case PrimitiveType.Box: up = 0.5f; across = 1f; break;
            case PrimitiveType.Cylinder: up = 1f; across = 1f; break;
            case PrimitiveType.Plane: up = 0f; across = 10f; break;
            default: return false;
        }
        var y = new Vector3(world.M21, world.M22, world.M23);
        var ly = y.Length();
        // Lying level: its own up is the world's up (or down) within a few degrees.
        if (ly < 1e-6f || MathF.Abs(y.Y) < 0.98f * ly) return false;
        var wx = new Vector3(world.M11, world.M12, world.M13).Length();
        var wz = new Vector3(world.M31, world.M32, world.M33).Length();
        if (2 * up * ly > FlatRatio * across * MathF.Min(wx, wz)) return false;
        top = world.M42 + up * MathF.Abs(y.Y);
        return true;
    }

    /// <summary>
    /// The sort key (smaller first): upright things by distance, after them the ground layers by their top,
    /// highest first, and near first within one height (to the centimetre).
    /// </summary>
    public static double Key(bool flat, float top, float distance)
    {
        var d = Math.Clamp(distance, 0f, 99_999f);
        if (!flat) return d;
        return 1e12 + Math.Round((10_000.0 - Math.Clamp(top, -9_999f, 9_999f)) * 100.0) * 1e5 + d;
    }

    /// <summary>
    /// Whether an object of this bounding radius at this distance shows: not when its picture is under
    /// <see cref="MinPixels"/> across, nor when all of it lies beyond the fog's end (it would be the fog's colour,
    /// which is the sky's colour at the horizon). <paramref name="pixelsPerRadian"/> is half the viewport height
    /// over the tangent of half the field of view; 0 or less for an orthographic camera (size is not culled).
    /// </summary>
    public static bool Shows(float radius, float distance, float pixelsPerRadian, float fogEnd)
    {
        if (fogEnd > 0 && distance - radius > fogEnd) return false;
        if (pixelsPerRadian <= 0 || distance <= radius) return true;
        return 2 * radius / distance * pixelsPerRadian >= MinPixels;
    }

    /// <summary>The draw band: 0 near and 1 far for upright things, 2 near and 3 far for ground layers.</summary>
    public static int Band(bool flat, float distance) => (flat ? 2 : 0) + (distance < NearBand ? 0 : 1);
}
