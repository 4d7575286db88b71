using System.Numerics;

namespace Rickshaw.Scenes.Town;

/// <summary>A rectangle on the ground (x, z), turned by a yaw in degrees (positive turns +Z toward +X).</summary>
public readonly record struct GroundRect(Vector2 centre, Vector2 size, float yaw = 0f)
{
    /// <summary>Unit vector of the rectangle's local +X (its width) on the ground.</summary>
    public Vector2 AxisX
    {
        get
        {
            var r = yaw * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), -MathF.Sin(r));
        }
    }

    /// <summary>Unit vector of the rectangle's local +Z (its length) on the ground.</summary>
    public Vector2 AxisZ
    {
        get
        {
            var r = yaw * MathF.PI / 180f;
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Vector2[] Corners()
    {
        var ax = AxisX * (size.X / 2);
        var az = AxisZ * (size.Y / 2);
        return new[] { centre - ax - az, centre + ax - az, centre + ax + az, centre - ax + az };
    }

    public GroundRect Inflate(float by) => this with { size = size + new Vector2(2 * by) };

    public bool Contains(Vector2 p)
    {
        var d = p - centre;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= size.X / 2 && MathF.Abs(Vector2.Dot(d, AxisZ)) <= size.Y / 2;
    }

    /// <summary>The rectangle with this length along the segment a to b and this full width across it.</summary>
    public static GroundRect AlongSegment(Vector2 a, Vector2 b, float width, float extraLength = 0f)
    {
        var d = b - a;
        var len = d.Length();
        return new GroundRect((a + b) / 2, new Vector2(width, len + extraLength), Geo.Yaw(d));
    }
}

/// <summary>Plane geometry on the ground: x is east, the second component is z (north).</summary>
public static class Geo
{
    public static Vector3 At(Vector2 p, float y = 0f) => new(p.X, y, p.Y);
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Yaw in degrees that faces along <paramref name="dir"/>.</summary>
    public static float Yaw(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;

    /// <summary>The right-hand side of a direction on the ground (facing +Z, right is +X).</summary>
    public static Vector2 Right(Vector2 dir) => new(dir.Y, -dir.X);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Closest point of the segment a..b to p, and its parameter 0..1.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var d = b - a;
        var len2 = d.LengthSquared();
        t = len2 <= 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
        return a + d * t;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b) => Vector2.Distance(p, ClosestOnSegment(p, a, b, out _));

    /// <summary>Whether two turned rectangles overlap (separating axis test); touching edges do not count.</summary>
    public static bool Overlap(in GroundRect a, in GroundRect b)
    {
        var ca = a.Corners();
        var cb = b.Corners();
        Span<Vector2> axes = stackalloc Vector2[] { a.AxisX, a.AxisZ, b.AxisX, b.AxisZ };
        foreach (var axis in axes)
        {
            Project(ca, axis, out var minA, out var maxA);
            Project(cb, axis, out var minB, out var maxB);
            if (maxA <= minB + 1e-4f || maxB <= minA + 1e-4f) return false;
        }
        return true;
    }

    /// <summary>Whether a rectangle comes closer than <paramref name="radius"/> to a point.</summary>
    public static bool Overlap(in GroundRect r, Vector2 centre, float radius)
    {
        var d = centre - r.centre;
        var lx = Math.Clamp(Vector2.Dot(d, r.AxisX), -r.size.X / 2, r.size.X / 2);
        var lz = Math.Clamp(Vector2.Dot(d, r.AxisZ), -r.size.Y / 2, r.size.Y / 2);
        var closest = r.centre + r.AxisX * lx + r.AxisZ * lz;
        return Vector2.DistanceSquared(closest, centre) < radius * radius;
    }

    private static void Project(Vector2[] corners, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var c in corners)
        {
            var v = Vector2.Dot(c, axis);
            if (v < min) min = v;
            if (v > max) max = v;
        }
    }
}
