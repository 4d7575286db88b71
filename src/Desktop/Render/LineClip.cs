using System.Numerics;

namespace Rickshaw.Desktop.Render;

/// <summary>Which parts of a line segment lie outside a sphere (the route line is not drawn between the camera and its vehicle).</summary>
public static class LineClip
{
    /// <summary>
    /// The parts of the segment from <paramref name="a"/> along the unit direction <paramref name="d"/> for
    /// <paramref name="length"/> metres that lie outside the sphere, as distances from <paramref name="a"/>;
    /// returns how many of <paramref name="pieces"/> (two at most) were written.
    /// </summary>
    public static int OutsideSphere(Vector3 a, Vector3 d, float length, Vector3 centre, float radius, Span<(float From, float To)> pieces)
    {
        var m = a - centre;
        var b = Vector3.Dot(d, m);
        var disc = b * b - (m.LengthSquared() - radius * radius);
        if (radius <= 0f || disc <= 0f)
        {
            pieces[0] = (0f, length);
            return 1;
        }
        var root = MathF.Sqrt(disc);
        var enter = -b - root;
        var leave = -b + root;
        var n = 0;
        if (enter > 0f) pieces[n++] = (0f, MathF.Min(enter, length));
        if (leave < length) pieces[n++] = (MathF.Max(leave, 0f), length);
        return n;
    }
}
