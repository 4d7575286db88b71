using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A closed circuit: its centreline as points a few metres apart, the half-width of the road, and what the
/// computer drivers read from it (tangents, curvature, a racing line that cuts the apexes). Progress along
/// the lap is the arc length of the nearest centreline point.
/// </summary>
public sealed class RaceTrack
{
    public Vector3[] centre { get; }
    public float halfWidth { get; }
    /// <summary>Arc length at each point, from the start line.</summary>
    public float[] distance { get; }
    public float length { get; }
    public Vector3[] tangent { get; }
    /// <summary>Unit vectors to the right of the direction of travel.</summary>
    public Vector3[] right { get; }
    /// <summary>The racing line, as a lateral offset from the centre at each point (positive to the right).</summary>
    public float[] lineOffset { get; }
    /// <summary>Curvature (1 / radius) of the racing line at each point.</summary>
    public float[] lineCurvature { get; }
    /// <summary>Cross slope of the road at each point (height gained per metre to the right); 0 where it is flat.</summary>
    public float[] bankSlope { get; private set; }
    /// <summary>Width beside each edge over which a banked bend's run-off comes back down to the ground.</summary>
    public float runOff { get; private set; }
    public int Count => centre.Length;
    public float spacing => length / centre.Length;

    public RaceTrack(Vector3[] points, float halfWidth, float lineMargin = 1.6f, int relax = 120)
    {
        if (points.Length < 8) throw new ArgumentException("a track needs at least 8 points", nameof(points));
        centre = points;
        this.halfWidth = halfWidth;
        var n = points.Length;
        distance = new float[n];
        for (var i = 1; i < n; i++) distance[i] = distance[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        length = distance[n - 1] + Vector3.Distance(points[n - 1], points[0]);
        tangent = new Vector3[n];
        right = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var d = points[(i + 1) % n] - points[(i - 1 + n) % n];
            d.Y = 0;
            tangent[i] = Vector3.Normalize(d);
            right[i] = new Vector3(tangent[i].Z, 0, -tangent[i].X);
        }

        // The elastic band: each point moves toward the middle of its neighbours, kept inside the edges.
        bankSlope = new float[n];
        lineOffset = new float[n];
        var limit = MathF.Max(0f, halfWidth - lineMargin);
        var pos = new Vector3[n];
        for (var it = 0; it < relax; it++)
        {
            for (var i = 0; i < n; i++) pos[i] = points[i] + right[i] * lineOffset[i];
            for (var i = 0; i < n; i++)
            {
                var mid = (pos[(i - 1 + n) % n] + pos[(i + 1) % n]) * 0.5f;
                var off = Vector3.Dot(mid - points[i], right[i]);
                lineOffset[i] = MathX.Clamp(off, -limit, limit);
            }
        }
        lineCurvature = new float[n];
        for (var i = 0; i < n; i++) pos[i] = LinePoint(i);
        for (var i = 0; i < n; i++) lineCurvature[i] = Curvature(pos[(i - 2 + n) % n], pos[i], pos[(i + 2) % n]);
    }

    /// <summary>Smooth closed track through control points (Catmull-Rom), with points about <paramref name="step"/> metres apart.</summary>
    public static RaceTrack Through(Vector2[] control, float halfWidth, float step = 3f)
    {
        var pts = new List<Vector3>();
        var m = control.Length;
        for (var k = 0; k < m; k++)
        {
            var p0 = control[(k - 1 + m) % m];
            var p1 = control[k];
            var p2 = control[(k + 1) % m];
            var p3 = control[(k + 2) % m];
            var seg = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            for (var j = 0; j < seg; j++)
            {
                var t = j / (float)seg;
                var t2 = t * t;
                var t3 = t2 * t;
                var q = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
                pts.Add(new Vector3(q.X, 0, q.Y));
            }
        }
        return new RaceTrack(pts.ToArray(), halfWidth);
    }

    public Vector3 LinePoint(int i) => centre[i] + right[i] * lineOffset[i] + new Vector3(0, Height(i, lineOffset[i]), 0);

    /// <summary>A point on the surface beside the centre, its offset kept <paramref name="margin"/> inside the edges (a negative margin: anywhere).</summary>
    public Vector3 Beside(int i, float offset, float margin = 1f)
    {
        var lim = MathF.Max(0f, halfWidth - margin);
        var w = Wrap(i);
        var o = margin < 0f ? offset : MathX.Clamp(offset, -lim, lim);
        return centre[w] + right[w] * o + new Vector3(0, Height(w, o), 0);
    }

    /// <summary>
    /// Banks the bends: the outside edge rises with the bend's curvature, up to <paramref name="maxDegrees"/>,
    /// turning about the inside edge, and the outside run-off slopes back to the ground over <paramref name="runOffWidth"/>.
    /// </summary>
    public void Bank(float maxDegrees, float runOffWidth)
    {
        var n = Count;
        runOff = runOffWidth;
        var raw = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = tangent[(i - 2 + n) % n];
            var b = tangent[(i + 2) % n];
            var turn = a.Z * b.X - a.X * b.Z; // > 0 turning right
            var degrees = MathF.Min(maxDegrees, lineCurvature[i] * 600f);
            raw[i] = -MathF.Sign(turn) * MathF.Tan(degrees * MathX.Deg2Rad);
        }
        // Eased in and out along the lap.
        const int reach = 10;
        for (var i = 0; i < n; i++)
        {
            var sum = 0f;
            for (var k = -reach; k <= reach; k++) sum += raw[(i + k + n) % n];
            bankSlope[i] = sum / (2 * reach + 1);
        }
    }

    /// <summary>Height of the road surface at point <paramref name="i"/>, <paramref name="lateral"/> metres right of the centre.</summary>
    public float Height(int i, float lateral)
    {
        var s = bankSlope[i];
        if (s == 0f) return 0f;
        var l = MathX.Clamp(lateral, -halfWidth, halfWidth);
        var h = MathF.Max(0f, s * l + MathF.Abs(s) * halfWidth);
        var beyond = MathF.Abs(lateral) - halfWidth;
        if (beyond <= 0f) return h;
        return runOff > 0f ? h * MathF.Max(0f, 1f - beyond / runOff) : 0f;
    }

    public int Wrap(int i) => ((i % Count) + Count) % Count;

    /// <summary>Index of the centreline point nearest to <paramref name="p"/>, searched near <paramref name="hint"/> (or everywhere when it is negative).</summary>
    public int Nearest(Vector3 p, int hint = -1, int window = 40)
    {
        var n = Count;
        var best = float.MaxValue;
        var bi = 0;
        if (hint < 0)
        {
            for (var i = 0; i < n; i++) Check(i);
            return bi;
        }
        for (var k = -window; k <= window; k++) Check(Wrap(hint + k));
        return bi;

        void Check(int i)
        {
            var dx = centre[i].X - p.X;
            var dz = centre[i].Z - p.Z;
            var d = dx * dx + dz * dz;
            if (d < best) { best = d; bi = i; }
        }
    }

    /// <summary>Signed distance of <paramref name="p"/> from the centre at point <paramref name="i"/> (positive to the right).</summary>
    public float Lateral(Vector3 p, int i) => Vector3.Dot(p - centre[i], right[i]);

    /// <summary>Arc length of <paramref name="p"/> along the lap, near point <paramref name="i"/>.</summary>
    public float Along(Vector3 p, int i)
    {
        var s = distance[i] + Vector3.Dot(p - centre[i], tangent[i]);
        return s < 0 ? s + length : s >= length ? s - length : s;
    }

    /// <summary>
    /// Speed in m/s that a car with this grip, braking and acceleration can carry at each point of the
    /// racing line: the corner limit, then the braking pass backwards and the acceleration pass forwards.
    /// </summary>
    public float[] SpeedProfile(float lateralGrip, float braking, float acceleration, float topSpeed)
    {
        var n = Count;
        var v = new float[n];
        for (var i = 0; i < n; i++) v[i] = MathF.Min(topSpeed, MathF.Sqrt(lateralGrip / MathF.Max(lineCurvature[i], 1e-4f)));
        var ds = spacing;
        for (var pass = 0; pass < 2; pass++)
            for (var k = 2 * n - 1; k >= 0; k--)
            {
                var i = k % n;
                var next = v[(i + 1) % n];
                v[i] = MathF.Min(v[i], MathF.Sqrt(next * next + 2f * braking * ds));
            }
        for (var pass = 0; pass < 2; pass++)
            for (var k = 0; k < 2 * n; k++)
            {
                var i = k % n;
                var prev = v[(i - 1 + n) % n];
                v[i] = MathF.Min(v[i], MathF.Sqrt(prev * prev + 2f * acceleration * ds));
            }
        return v;
    }

    private static float Curvature(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var bc = new Vector2(c.X - b.X, c.Z - b.Z);
        var ac = new Vector2(c.X - a.X, c.Z - a.Z);
        var cross = MathF.Abs(ab.X * bc.Y - ab.Y * bc.X);
        var den = ab.Length() * bc.Length() * ac.Length();
        return den < 1e-6f ? 0f : 2f * cross / den;
    }
}
