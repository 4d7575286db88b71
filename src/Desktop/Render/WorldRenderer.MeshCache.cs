using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using Material = Rickshaw.Platform.Material;
using Mesh = Raylib_cs.Mesh;
using PColor = Rickshaw.Platform.Color;
using PMesh = Rickshaw.Platform.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Rickshaw.Desktop.Render;

// The scene's own meshes on the graphics card: read, welded, uploaded and let go when no longer drawn.

public sealed unsafe partial class WorldRenderer
{
    /// <summary>A scene's own mesh on the graphics card, with the version it was made from.</summary>
    private sealed class Uploaded
    {
        public Mesh Gpu;
        public bool HasGpu;
        public int Version = -1;
        public long LastFrame;
    }

    private readonly Dictionary<PMesh, Uploaded> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _stale = new();
    /// <summary>Frames a scene's mesh may go undrawn before its buffers are let go (it belonged to an unloaded scene).</summary>
    private const int UnusedFrames = 600;

    private static MeshShapes.Triangles Read(Mesh source)
    {
        var n = source.VertexCount;
        return new MeshShapes.Triangles(
            new ReadOnlySpan<float>(source.Vertices, n * 3).ToArray(),
            new ReadOnlySpan<float>(source.Normals, n * 3).ToArray(),
            new ReadOnlySpan<float>(source.TexCoords, n * 2).ToArray());
    }

    private static bool Readable(Mesh m) => m.Vertices != null && m.Normals != null && m.TexCoords != null && m.Indices == null;

    /// <summary>A copy of a raylib cylinder with its inner stacks merged, welded and uploaded; the source when that fails.</summary>
    private static Mesh OneStack(Mesh source)
    {
        if (!Readable(source)) return source;
        var src = Read(source);
        var shape = MeshShapes.OneStackCylinder(src);
        return ReferenceEquals(shape.Positions, src.Positions) ? source : Upload(shape) ?? source;
    }

    /// <summary>A generated mesh with its repeated vertices shared (the same triangles); the mesh itself when that fails.</summary>
    private static Mesh Welded(Mesh source)
    {
        if (!Readable(source)) return source;
        var welded = Upload(Read(source));
        if (welded is null) return source;
        Raylib.UnloadMesh(source);
        return welded.Value;
    }

    private static Mesh? Upload(MeshShapes.Triangles shape)
    {
        if (MeshShapes.Weld(shape) is not { } w || w.TriangleCount == 0) return null;
        var mesh = new Mesh(w.VertexCount, w.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        w.Positions.CopyTo(new Span<float>(mesh.Vertices, w.VertexCount * 3));
        w.Normals.CopyTo(new Span<float>(mesh.Normals, w.VertexCount * 3));
        w.TexCoords.CopyTo(new Span<float>(mesh.TexCoords, w.VertexCount * 2));
        w.Indices.CopyTo(new Span<ushort>(mesh.Indices, w.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Lets go of the buffers of meshes no longer drawn (a scene that was unloaded).</summary>
    private void ReleaseUnused()
    {
        _stale.Clear();
        foreach (var (m, u) in _uploaded)
            if (_frame - u.LastFrame > UnusedFrames) _stale.Add(m);
        foreach (var m in _stale)
        {
            if (_uploaded[m].HasGpu) Raylib.UnloadMesh(_uploaded[m].Gpu);
            _uploaded.Remove(m);
        }
        _stale.Clear();
    }

    /// <summary>How many scene meshes are on the graphics card (for tests of the clean-up).</summary>
    public int UploadedMeshes => _uploaded.Count;
}
