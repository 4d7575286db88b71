using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform;
using Camera = Rickshaw.Platform.Camera;
using Mesh = Raylib_cs.Mesh;

namespace Rickshaw.Desktop.Render;

// The statically batched town drawn as merged chunks (see StaticChunks): in the views that fill the window, after
// the near upright things and before the far ones, nearest chunk first.

public sealed unsafe partial class WorldRenderer
{
    private sealed class ChunkMesh
    {
        public Mesh Gpu;
        public int Version = -1;
    }

    private StaticChunks? _static;
    private readonly Dictionary<StaticChunks.Chunk, ChunkMesh> _chunkMeshes = new(ReferenceEqualityComparer.Instance);
    private StaticChunks.Chunk[] _chunkItems = new StaticChunks.Chunk[256];
    private float[] _chunkDist = new float[256];
    private bool _chunkPass;
    private ViewMath.Frustum _passFrustum;
    private Vector3 _passEye;
    private int _passMask;
    private float _passPixels, _passFogEnd;

    /// <summary>Renderers marked static drawn as merged chunks; off, each is drawn like any other.</summary>
    public bool StaticBatching
    {
        get => _static != null;
        set
        {
            if (value == (_static != null)) return;
            if (value) _static = new StaticChunks(BoxShape());
            else
            {
                _static!.Clear();
                _static = null;
                ReleaseChunks(all: true);
            }
        }
    }

    /// <summary>Static renderers drawn merged last frame (for the benchmark and tests).</summary>
    public int MergedRenderers => _static?.Merged ?? 0;

    /// <summary>Chunk meshes on the graphics card (for tests of the clean-up).</summary>
    public int ChunkMeshes => _chunkMeshes.Count;

    /// <summary>The box the instanced draws use, read back, so merged walls take their windows the same way.</summary>
    private StaticChunks.Shape BoxShape()
    {
        var m = _meshes[0];
        var n = m.VertexCount;
        var p = new Vector3[n];
        var nr = new Vector3[n];
        var uv = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            p[i] = new Vector3(m.Vertices[3 * i], m.Vertices[3 * i + 1], m.Vertices[3 * i + 2]);
            nr[i] = new Vector3(m.Normals[3 * i], m.Normals[3 * i + 1], m.Normals[3 * i + 2]);
            uv[i] = m.TexCoords != null ? new Vector2(m.TexCoords[2 * i], m.TexCoords[2 * i + 1]) : Vector2.Zero;
        }
        var idx = m.Indices != null ? new ReadOnlySpan<ushort>(m.Indices, m.TriangleCount * 3).ToArray() : Enumerable.Range(0, n).Select(i => (ushort)i).ToArray();
        return new StaticChunks.Shape(p, nr, uv, idx);
    }

    private void UpdateChunks()
    {
        if (_static == null) return;
        _static.Update(_meshesToDraw);
        ReleaseChunks(all: false);
    }

    private void ReleaseChunks(bool all)
    {
        if (all)
        {
            foreach (var c in _chunkMeshes.Values) if (c.Version >= 0) Raylib.UnloadMesh(c.Gpu);
            _chunkMeshes.Clear();
            return;
        }
        var gone = _static!.TakeGone();
        foreach (var c in gone)
        {
            if (_chunkMeshes.Remove(c, out var g) && g.Version >= 0) Raylib.UnloadMesh(g.Gpu);
        }
        gone.Clear();
    }

    /// <summary>Sets up a pass's chunks: only the views that fill the window draw them; elsewhere the members are drawn one by one.</summary>
    private void BeginChunks(bool on, in ViewMath.Frustum frustum, Vector3 eye, int mask, float pixelsPerRadian, float fogEnd)
    {
        _chunkPass = on && _static != null && _inst.Valid && _lit.Valid;
        _passFrustum = frustum;
        _passEye = eye;
        _passMask = mask;
        _passPixels = pixelsPerRadian;
        _passFogEnd = fogEnd;
    }

    /// <summary>Whether this pass leaves a renderer to its chunk, with where it stands (checked this frame).</summary>
    private bool InChunk(MeshRenderer mr, out Matrix4x4 world)
    {
        if (_chunkPass) return _static!.Drawn(mr, out world);
        world = default;
        return false;
    }

    /// <summary>The pass's chunks that show, nearest first, one draw each.</summary>
    private void DrawChunks()
    {
        if (!_chunkPass) return;
        var chunks = _static!.Chunks;
        if (_chunkItems.Length < chunks.Count)
        {
            _chunkItems = new StaticChunks.Chunk[chunks.Count * 2];
            _chunkDist = new float[chunks.Count * 2];
        }
        var n = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Dirty || (_passMask & (1 << (c.Key.Layer & 31))) == 0) continue;
            if (!_passFrustum.Intersects(_bend.Apply(c.Centre, _passEye), c.Radius)) continue;
            var near = Vector3.Distance(Vector3.Clamp(_passEye, c.Min, c.Max), _passEye);
            if (_passFogEnd > 0 && near > _passFogEnd) continue;
            // Its largest member at the chunk's nearest point: the size test can only let more through.
            if (!DrawOrder.Shows(c.Largest, MathF.Max(near, c.Largest), _passPixels, 0f)) continue;
            _chunkItems[n] = c;
            _chunkDist[n++] = near;
        }
        Array.Sort(_chunkDist, _chunkItems, 0, n);
        for (var i = 0; i < n; i++)
        {
            var c = _chunkItems[i];
            if (ChunkGpu(c) is not { } gpu) continue;
            var sphere = new Vector4(c.Centre, c.Radius);
            var fog = Vector3.Distance(c.Centre, _passEye) + c.Radius > _passFogStart;
            var tex = Texture(c.Sample.texture);
            var program = _lit.For(c.Sample, tex.Id != _none.Id, LightsReaching(sphere), fog);
            program.SetMaterial(c.Sample, tex, colour: false);
            Draw(gpu, program, Matrix4x4.Identity);
        }
        // Keep the sorted arrays from holding chunks that were let go.
        Array.Clear(_chunkItems, 0, n);
    }

    /// <summary>A chunk's mesh on the graphics card, uploaded again when the chunk was merged again.</summary>
    private Mesh? ChunkGpu(StaticChunks.Chunk c)
    {
        if (!_chunkMeshes.TryGetValue(c, out var g)) _chunkMeshes[c] = g = new ChunkMesh();
        if (g.Version == c.Version) return g.Gpu;
        if (g.Version >= 0) Raylib.UnloadMesh(g.Gpu);
        g.Version = -1;
        if (c.VertexCount == 0 || c.VertexCount > StaticChunks.MaxVertices) return null;
        var mesh = new Mesh(c.VertexCount, c.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (var i = 0; i < c.VertexCount; i++)
        {
            var p = c.Positions[i];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            var nr = c.Normals[i];
            mesh.Normals[3 * i] = nr.X; mesh.Normals[3 * i + 1] = nr.Y; mesh.Normals[3 * i + 2] = nr.Z;
            var uv = c.Uvs[i];
            mesh.TexCoords[2 * i] = uv.X; mesh.TexCoords[2 * i + 1] = uv.Y;
            var col = c.Colours[i];
            mesh.Colors[4 * i] = B(col.r); mesh.Colors[4 * i + 1] = B(col.g); mesh.Colors[4 * i + 2] = B(col.b); mesh.Colors[4 * i + 3] = 255;
        }
        new ReadOnlySpan<ushort>(c.Indices, 0, c.IndexCount).CopyTo(new Span<ushort>(mesh.Indices, c.IndexCount));
        Raylib.UploadMesh(ref mesh, false);
        g.Gpu = mesh;
        g.Version = c.Version;
        return mesh;
    }
}
