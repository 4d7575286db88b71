using System.Numerics;
using Raylib_cs;
using PMesh = Rickshaw.Platform.Mesh;

namespace Rickshaw.Desktop.Render;

/// <summary>Puts a scene's own mesh on the graphics card, for the window and the render benchmarks alike.</summary>
public static class MeshUpload
{
    /// <summary>Why <paramref name="m"/> cannot be drawn, or null: unsound, or more vertices than 16-bit indices reach.</summary>
    public static string? Problem(PMesh m) =>
        m.Problem() ?? (m.vertexCount > ushort.MaxValue ? $"mesh '{m.name}': {m.vertexCount} vertices, more than one draw takes" : null);

    /// <summary>The uploaded mesh, or null when it has no triangles or cannot be drawn (see <see cref="Problem"/>).</summary>
    public static unsafe Mesh? Upload(PMesh m)
    {
        if (Problem(m) is not null || m.triangleCount == 0) return null;
        var n = m.vertexCount;
        var normals = m.normals.Length == n ? m.normals : null;
        var uvs = m.uv.Length == n ? m.uv : null;
        var gpu = new Mesh(n, m.triangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        for (var i = 0; i < n; i++)
        {
            var v = m.vertices[i];
            gpu.Vertices[i * 3] = v.X; gpu.Vertices[i * 3 + 1] = v.Y; gpu.Vertices[i * 3 + 2] = v.Z;
            var nr = normals?[i] ?? Vector3.UnitY;
            gpu.Normals[i * 3] = nr.X; gpu.Normals[i * 3 + 1] = nr.Y; gpu.Normals[i * 3 + 2] = nr.Z;
            var uv = uvs?[i] ?? Vector2.Zero;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < m.triangles.Length; i++) gpu.Indices[i] = (ushort)m.triangles[i];
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
