using System.Numerics;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// Cheaper copies of raylib's generated meshes that draw the same pixels. raylib's cylinder splits its side
/// into eight stacks although it is straight along its height; the software renderer shades every vertex
/// on one thread, so the far town's trunks and poles cost more than its buildings.
/// </summary>
public static class MeshShapes
{
    /// <summary>Unindexed triangles: positions and normals (3 floats each), texture coordinates (2 each).</summary>
    public readonly record struct Triangles(float[] Positions, float[] Normals, float[] TexCoords)
    {
        public int VertexCount => Positions.Length / 3;
    }

    private readonly record struct Column(Vector3 BottomPos, Vector3 TopPos, Vector3 Normal, Vector2 BottomUv, Vector2 TopUv);

    /// <summary>
    /// The cylinder with the inner stacks of its side merged into one. Caps and the first and last stacks
    /// are kept as they are (their normals lean toward the caps); the inner rows share their normals, so
    /// one stack between the second and the second-to-last rows shades the same. Returns the mesh itself
    /// when it is not laid out so.
    /// </summary>
    public static Triangles OneStackCylinder(Triangles mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.TexCoords;
        var count = mesh.VertexCount;
        if (count == 0 || count % 3 != 0 || n.Length != p.Length || uv.Length != count * 2) return mesh;
        Vector3 P(int i) => new(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);
        Vector3 N(int i) => new(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]);
        Vector2 T(int i) => new(uv[i * 2], uv[i * 2 + 1]);
        bool Cap(int tri) => MathF.Abs(N(tri).Y) > 0.5f && MathF.Abs(N(tri + 1).Y) > 0.5f && MathF.Abs(N(tri + 2).Y) > 0.5f;

        // The side's rows, by height.
        var rows = new List<float>();
        float minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < count; i++) { minY = MathF.Min(minY, p[i * 3 + 1]); maxY = MathF.Max(maxY, p[i * 3 + 1]); }
        var eps = (maxY - minY) * 1e-4f + 1e-6f;
        for (var tri = 0; tri < count; tri += 3)
        {
            if (Cap(tri)) continue;
            for (var k = 0; k < 3; k++)
            {
                var y = P(tri + k).Y;
                if (!rows.Exists(r => MathF.Abs(r - y) < eps)) rows.Add(y);
            }
        }
        rows.Sort();
        if (rows.Count < 5) return mesh;
        float first = rows[0], last = rows[^1], lo = rows[1], hi = rows[^2];
        bool At(float y, float row) => MathF.Abs(y - row) < eps;

        var outP = new List<float>(count);
        var outN = new List<float>(count);
        var outUv = new List<float>(count);
        var bottoms = new Dictionary<int, (Vector3 Pos, Vector3 Normal, Vector2 Uv)>();
        var tops = new Dictionary<int, (Vector3 Pos, Vector3 Normal, Vector2 Uv)>();
        var inner = new List<(Vector3 Pos, Vector3 Normal, Vector2 Uv)>();
        var winding = 0f;
        // A column round the axis is one value of the texture's v (the seam's two columns differ).
        static int Key(Vector2 t) => (int)MathF.Round(t.Y * 1e4f);
        for (var tri = 0; tri < count; tri += 3)
        {
            var keep = Cap(tri);
            for (var k = 0; k < 3 && !keep; k++) keep = At(P(tri + k).Y, first) || At(P(tri + k).Y, last);
            if (keep)
            {
                for (var k = 0; k < 3; k++) Emit(outP, outN, outUv, P(tri + k), N(tri + k), T(tri + k));
                continue;
            }
            if (winding == 0)
            {
                var face = Vector3.Cross(P(tri + 1) - P(tri), P(tri + 2) - P(tri));
                winding = MathF.Sign(Vector3.Dot(face, N(tri) + N(tri + 1) + N(tri + 2)));
            }
            for (var k = 0; k < 3; k++)
            {
                var pos = P(tri + k);
                if (At(pos.Y, lo)) bottoms[Key(T(tri + k))] = (pos, N(tri + k), T(tri + k));
                else if (At(pos.Y, hi)) tops[Key(T(tri + k))] = (pos, N(tri + k), T(tri + k));
                else inner.Add((pos, N(tri + k), T(tri + k)));
            }
        }
        var columns = new List<Column>();
        foreach (var (key, b) in bottoms)
        {
            if (!tops.TryGetValue(key, out var t)) return mesh;
            // Merging is exact only where the rows share their normals.
            if (Vector3.DistanceSquared(b.Normal, t.Normal) > 1e-8f) return mesh;
            columns.Add(new Column(b.Pos, t.Pos, b.Normal, b.Uv, t.Uv));
        }
        if (columns.Count < 3 || columns.Count != tops.Count || winding == 0) return mesh;
        // ...and where every inner vertex is what one stack would give there: its column's normal and
        // texture coordinates along the height.
        foreach (var v in inner)
        {
            if (!bottoms.TryGetValue(Key(v.Uv), out var b) || !tops.TryGetValue(Key(v.Uv), out var t)) return mesh;
            var k = (v.Pos.Y - lo) / (hi - lo);
            if (Vector3.DistanceSquared(v.Normal, b.Normal) > 1e-8f) return mesh;
            if (Vector2.Distance(v.Uv, Vector2.Lerp(b.Uv, t.Uv, k)) > 1e-4f) return mesh;
            if (Vector3.Distance(v.Pos, Vector3.Lerp(b.Pos, t.Pos, k)) > eps * 10) return mesh;
        }
        columns.Sort((a, b) => a.BottomUv.Y.CompareTo(b.BottomUv.Y));
        for (var i = 0; i + 1 < columns.Count; i++)
        {
            var a = columns[i];
            var b = columns[i + 1];
            Side(outP, outN, outUv, winding, (a.BottomPos, a.Normal, a.BottomUv), (b.BottomPos, b.Normal, b.BottomUv), (b.TopPos, b.Normal, b.TopUv));
            Side(outP, outN, outUv, winding, (a.BottomPos, a.Normal, a.BottomUv), (b.TopPos, b.Normal, b.TopUv), (a.TopPos, a.Normal, a.TopUv));
        }
        return new Triangles(outP.ToArray(), outN.ToArray(), outUv.ToArray());
    }

    /// <summary>An indexed mesh: each distinct vertex once.</summary>
    public readonly record struct Indexed(float[] Positions, float[] Normals, float[] TexCoords, ushort[] Indices)
    {
        public int VertexCount => Positions.Length / 3;
        public int TriangleCount => Indices.Length / 3;
    }

    /// <summary>
    /// The same triangles sharing their equal vertices (position, normal and texture coordinate bit for bit),
    /// without the ones of no area (a sphere's poles): generated meshes repeat every vertex of every
    /// triangle, and the software renderer shades each repeat. Null when more than 65535 vertices remain.
    /// </summary>
    public static Indexed? Weld(Triangles mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.TexCoords;
        var count = mesh.VertexCount;
        if (count % 3 != 0 || n.Length != p.Length || uv.Length != count * 2) return null;
        var map = new Dictionary<(Vector3, Vector3, Vector2), int>();
        var outP = new List<float>();
        var outN = new List<float>();
        var outUv = new List<float>();
        var indices = new List<ushort>(count);
        Span<int> tri = stackalloc int[3];
        for (var t = 0; t < count; t += 3)
        {
            var a = new Vector3(p[t * 3], p[t * 3 + 1], p[t * 3 + 2]);
            var b = new Vector3(p[t * 3 + 3], p[t * 3 + 4], p[t * 3 + 5]);
            var c = new Vector3(p[t * 3 + 6], p[t * 3 + 7], p[t * 3 + 8]);
            // No area, no pixels.
            if (a == b || b == c || a == c) continue;
            for (var k = 0; k < 3; k++)
            {
                var i = t + k;
                var key = (new Vector3(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]), new Vector3(n[i * 3], n[i * 3 + 1], n[i * 3 + 2]), new Vector2(uv[i * 2], uv[i * 2 + 1]));
                if (!map.TryGetValue(key, out var index))
                {
                    index = map.Count;
                    if (index > ushort.MaxValue) return null;
                    map[key] = index;
                    outP.Add(key.Item1.X); outP.Add(key.Item1.Y); outP.Add(key.Item1.Z);
                    outN.Add(key.Item2.X); outN.Add(key.Item2.Y); outN.Add(key.Item2.Z);
                    outUv.Add(key.Item3.X); outUv.Add(key.Item3.Y);
                }
                tri[k] = index;
            }
            indices.Add((ushort)tri[0]); indices.Add((ushort)tri[1]); indices.Add((ushort)tri[2]);
        }
        return new Indexed(outP.ToArray(), outN.ToArray(), outUv.ToArray(), indices.ToArray());
    }

    private static void Side(List<float> p, List<float> n, List<float> uv, float winding,
        (Vector3 P, Vector3 N, Vector2 T) a, (Vector3 P, Vector3 N, Vector2 T) b, (Vector3 P, Vector3 N, Vector2 T) c)
    {
        var face = Vector3.Cross(b.P - a.P, c.P - a.P);
        if (MathF.Sign(Vector3.Dot(face, a.N + b.N + c.N)) != winding) (b, c) = (c, b);
        Emit(p, n, uv, a.P, a.N, a.T);
        Emit(p, n, uv, b.P, b.N, b.T);
        Emit(p, n, uv, c.P, c.N, c.T);
    }

    private static void Emit(List<float> p, List<float> n, List<float> uv, Vector3 pos, Vector3 nor, Vector2 t)
    {
        p.Add(pos.X); p.Add(pos.Y); p.Add(pos.Z);
        n.Add(nor.X); n.Add(nor.Y); n.Add(nor.Z);
        uv.Add(t.X); uv.Add(t.Y);
    }
}
