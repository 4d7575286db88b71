using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// Triangles a scene makes itself (a road over a hill and its flanks), in the local space of the object
/// that draws them (<see cref="MeshRenderer.mesh"/>) or collides with them (<see cref="MeshCollider"/>).
/// A triangle's front is the side <c>Cross(b - a, c - a)</c> points to: only fronts are drawn and hit.
/// After changing the arrays of a mesh already in use, call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name { get; set; } = "Mesh";
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    /// <summary>One per vertex; <see cref="RecalculateNormals"/> fills them from the triangles.</summary>
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Texture coordinates, one per vertex, or none (then every vertex reads (0, 0)).</summary>
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get; set; } = Array.Empty<int>();

    /// <summary>Raised by <see cref="MarkChanged"/>: the renderer uploads a mesh again when it moved on.</summary>
    public int version { get; private set; }
    public Bounds bounds { get; private set; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>The arrays changed: bounds are measured again and users pick the new shape up.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the fronts of its triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        var t = triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= (uint)n.Length || (uint)t[i + 1] >= (uint)n.Length || (uint)t[i + 2] >= (uint)n.Length) continue;
            var a = vertices[t[i]];
            var face = Vector3.Cross(vertices[t[i + 1]] - a, vertices[t[i + 2]] - a);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>What makes the mesh unusable (for a clear message), or null when it is sound.</summary>
    public string? Problem()
    {
        if (triangles.Length % 3 != 0) return $"mesh '{name}': {triangles.Length} indices is not a whole number of triangles";
        if (normals.Length != 0 && normals.Length != vertices.Length) return $"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices";
        if (uv.Length != 0 && uv.Length != vertices.Length) return $"mesh '{name}': {uv.Length} texture coordinates for {vertices.Length} vertices";
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) return $"mesh '{name}': index {i} outside its {vertices.Length} vertices";
        foreach (var v in vertices)
            if (!float.IsFinite(v.X + v.Y + v.Z)) return $"mesh '{name}': a vertex is not a finite point";
        return null;
    }
}
