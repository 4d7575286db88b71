using System.Numerics;
using Rickshaw.Platform;
using PColor = Rickshaw.Platform.Color;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// The town's statically batched boxes merged into one mesh per square of ground, look, layer and size, so a
/// frame neither gathers, sorts nor uploads them one by one: a chunk is culled by its bounds as a whole. What
/// stands still is checked every frame: a member that moves is drawn on its own from then on; one that hides,
/// changes its look or goes see-through leaves its chunk, which is merged again (a few chunks a frame, its other
/// members drawn on their own meanwhile); one whose look changed joins again once it has kept its look for a while.
/// Ground layers stay out: they are drawn from the top down.
/// </summary>
public sealed class StaticChunks
{
    /// <summary>Side of a chunk's square of ground, in metres.</summary>
    public const float Cell = 96f;
    /// <summary>A merged mesh is drawn with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;
    /// <summary>Bounding radii that part small props from the houses: each size is culled on its own.</summary>
    private static readonly float[] SizeLimits = { 1.5f };
    /// <summary>Vertices merged a frame at most (one chunk always), so a scene's first frame or the dusk does not stall.</summary>
    public const int VerticesPerFrame = 24_000;
    /// <summary>A member switched off this often is drawn on its own for good rather than merged again and again.</summary>
    private const int RestlessAfter = 2;
    /// <summary>
    /// Frames a member whose look changed is drawn on its own before it joins a chunk again: a look that fades (the
    /// dusk) or scrolls (an advert) is not merged again every frame.
    /// </summary>
    public const int SettleFrames = 30;

    /// <summary>A primitive's triangles in its own space (the box the window draws).</summary>
    public sealed record Shape(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices);

    /// <summary>What a chunk's members share; each one's texture scale and offset go into its texture coordinates.</summary>
    public readonly record struct Look(string? Texture, PColor Emission, bool Unlit)
    {
        public static Look Of(Material m) => new(m.texture, m.emission, m.unlit);
    }

    public readonly record struct Key(int X, int Z, int Layer, int Size, Look Look, int Part);

    public sealed class Member
    {
        public MeshRenderer Renderer = null!;
        public Matrix4x4 World;
        public Vector3 Centre;
        public Material Material = null!;
        public PColor Colour;
        public Look Look;
        public Vector2 TexScale, TexOffset;
        public int Layer;
        public PrimitiveType Primitive;
        public bool HasMesh;
        public bool Opaque;
        public Chunk? Chunk;
        public long SeenFrame;
        /// <summary>Not a shape that merges (a ground layer, a sphere): nothing to check but its shape.</summary>
        public bool Apart;
        /// <summary>Moved, or switched off too often: drawn on its own for good.</summary>
        public bool Live;
        public int Hidings;
        /// <summary>Frames since its look last changed.</summary>
        public int Calm = SettleFrames;
    }

    public sealed class Chunk
    {
        public Key Key;
        public readonly List<Member> Members = new();
        /// <summary>Members changed since the mesh was merged: not drawn until merged again.</summary>
        public bool Dirty = true;
        public bool Queued;
        /// <summary>Moves on with every merge (the window uploads the mesh again).</summary>
        public int Version;
        /// <summary>The chunk's look to draw with: its members' texture, emission and light, scale and offset left at rest.</summary>
        public Material Sample = null!;
        public Vector3 Min, Max;
        /// <summary>The largest member's bounding radius: the chunk is too small to see when that is.</summary>
        public float Largest;
        public int Seen;
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector2[] Uvs = Array.Empty<Vector2>();
        public PColor[] Colours = Array.Empty<PColor>();
        public ushort[] Indices = Array.Empty<ushort>();
        public int VertexCount, IndexCount;
        public Vector3 Centre => (Min + Max) * 0.5f;
        public float Radius => (Max - Min).Length() * 0.5f;
    }

    private readonly Shape _box;
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Key, Chunk> _byKey = new();
    private readonly List<Chunk> _chunks = new();
    private readonly List<Chunk> _dirty = new();
    private readonly List<Chunk> _gone = new();
    private readonly List<MeshRenderer> _stale = new();
    private long _frame;

    public StaticChunks(Shape box) => _box = box;

    /// <summary>Every chunk; only those not <see cref="Chunk.Dirty"/> are drawn.</summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Chunks emptied since the last call: their meshes can be let go.</summary>
    public List<Chunk> TakeGone() => _gone;

    /// <summary>Members merged last frame (for tests and the benchmark).</summary>
    public int Merged { get; private set; }

    /// <summary>Whether this renderer is drawn by a chunk this frame (and so not on its own).</summary>
    public bool Drawn(MeshRenderer r) => Drawn(r, out _);

    /// <summary>Whether this renderer is drawn by a chunk this frame, with where it stands (unchanged since it was merged).</summary>
    public bool Drawn(MeshRenderer r, out Matrix4x4 world)
    {
        if (_members.TryGetValue(r, out var m) && m.Chunk is { Dirty: false })
        {
            world = m.World;
            return true;
        }
        world = default;
        return false;
    }

    /// <summary>Whether this renderer has left static batching for good (it moved).</summary>
    public bool IsLive(MeshRenderer r) => _members.TryGetValue(r, out var m) && m.Live;

    /// <summary>Takes the frame's running renderers: new members join their chunks, changed ones leave, dirty chunks merge.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _frame++;
        foreach (var c in _chunks) c.Seen = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isPartOfStaticBatch) continue;
            if (!_members.TryGetValue(r, out var m))
            {
                _members[r] = m = new Member { Renderer = r };
                Capture(m);
                Place(m);
            }
            else if (m.Apart)
            {
                // A ground layer or a round shape: drawn on its own, unless it becomes a box.
                if (r.primitive != m.Primitive || (r.mesh is not null) != m.HasMesh)
                {
                    Capture(m);
                    Place(m);
                }
            }
            else if (!m.Live)
            {
                if (m.SeenFrame < _frame - 1 && ++m.Hidings >= RestlessAfter) m.Live = true;
                else if (r.transform.localToWorldMatrix != m.World) m.Live = true;
                if (m.Live) Leave(m);
                else if (Changed(m))
                {
                    Leave(m);
                    Capture(m);
                    m.Calm = 0;
                }
                else if (m.Chunk == null && (m.Calm = Math.Min(m.Calm + 1, SettleFrames)) == SettleFrames) Place(m);
            }
            m.SeenFrame = _frame;
            if (m.Chunk != null) m.Chunk.Seen++;
        }
        // Members not among the running renderers were switched off or destroyed.
        foreach (var c in _chunks)
        {
            if (c.Seen == c.Members.Count) continue;
            for (var k = c.Members.Count - 1; k >= 0; k--)
            {
                var m = c.Members[k];
                if (m.SeenFrame == _frame) continue;
                c.Members.RemoveAt(k);
                m.Chunk = null;
            }
            MarkDirty(c);
        }
        if (_frame % 600 == 0) Prune();
        Merge();
        Merged = 0;
        foreach (var c in _chunks) if (!c.Dirty) Merged += c.Members.Count;
    }

    private static Look LookOf(Material m) => Look.Of(m);

    private static bool Changed(Member m)
    {
        var r = m.Renderer;
        var mat = r.material;
        return !ReferenceEquals(mat, m.Material) || mat.color != m.Colour || LookOf(mat) != m.Look || r.center != m.Centre ||
               mat.textureScale != m.TexScale || mat.textureOffset != m.TexOffset ||
               r.gameObject.layer != m.Layer || r.primitive != m.Primitive || (r.mesh is not null) != m.HasMesh || mat.opaque != m.Opaque;
    }

    private static void Capture(Member m)
    {
        var r = m.Renderer;
        m.World = r.transform.localToWorldMatrix;
        m.Centre = r.center;
        m.Material = r.material;
        m.Colour = m.Material.color;
        m.Look = LookOf(m.Material);
        m.TexScale = m.Material.textureScale;
        m.TexOffset = m.Material.textureOffset;
        m.Layer = r.gameObject.layer;
        m.Primitive = r.primitive;
        m.HasMesh = r.mesh is not null;
        m.Opaque = m.Material.opaque;
    }

    /// <summary>
    /// Whether a member can be merged: an opaque upright box. Ground layers and other shapes are left apart for
    /// good (<see cref="Member.Apart"/>), see-through ones until they are opaque again.
    /// </summary>
    private static bool Mergeable(Member m)
    {
        var r = m.Renderer;
        m.Apart = true;
        if (r.mesh is not null || r.primitive != PrimitiveType.Box) return false;
        var model = ViewMath.Model(m.World, m.Centre, Matrix4x4.Identity);
        if (DrawOrder.Flat(PrimitiveType.Box, model, out _) || model.GetDeterminant() == 0f) return false;
        m.Apart = false;
        return m.Opaque || m.Colour.a >= 0.999f;
    }

    private void Place(Member m)
    {
        if (!Mergeable(m)) return;
        var model = ViewMath.Model(m.World, m.Centre, Matrix4x4.Identity);
        var at = model.Translation;
        // Half the box's diagonal.
        var radius = 0.5f * MathF.Sqrt(new Vector3(model.M11, model.M12, model.M13).LengthSquared() + new Vector3(model.M21, model.M22, model.M23).LengthSquared() +
                                       new Vector3(model.M31, model.M32, model.M33).LengthSquared());
        var size = 0;
        while (size < SizeLimits.Length && radius > SizeLimits[size]) size++;
        var key = new Key((int)MathF.Floor(at.X / Cell), (int)MathF.Floor(at.Z / Cell), m.Layer, size, m.Look, 0);
        Chunk? c;
        while (_byKey.TryGetValue(key, out c) && (c.Members.Count + 1) * _box.Positions.Length > MaxVertices) key = key with { Part = key.Part + 1 };
        if (c == null)
        {
            c = new Chunk { Key = key, Sample = new Material { texture = m.Look.Texture, emission = m.Look.Emission, unlit = m.Look.Unlit, opaque = true } };
            _byKey[key] = c;
            _chunks.Add(c);
        }
        c.Members.Add(m);
        m.Chunk = c;
        MarkDirty(c);
    }

    private void Leave(Member m)
    {
        var c = m.Chunk;
        if (c == null) return;
        c.Members.Remove(m);
        m.Chunk = null;
        MarkDirty(c);
    }

    private void MarkDirty(Chunk c)
    {
        c.Dirty = true;
        if (c.Queued) return;
        c.Queued = true;
        _dirty.Add(c);
    }

    /// <summary>Forgets renderers not seen for a while (destroyed with their scene).</summary>
    private void Prune()
    {
        _stale.Clear();
        foreach (var (r, m) in _members)
            if (m.SeenFrame < _frame - 300 && m.Chunk == null) _stale.Add(r);
        foreach (var r in _stale) _members.Remove(r);
        _stale.Clear();
    }

    private void Merge()
    {
        var budget = VerticesPerFrame;
        for (var i = 0; i < _dirty.Count && budget > 0;)
        {
            var c = _dirty[i];
            _dirty.RemoveAt(i);
            c.Queued = false;
            if (c.Members.Count == 0)
            {
                _byKey.Remove(c.Key);
                _chunks.Remove(c);
                _gone.Add(c);
                continue;
            }
            Build(c);
            budget -= c.VertexCount;
        }
    }

    private void Build(Chunk c)
    {
        var shape = _box;
        var nv = c.Members.Count * shape.Positions.Length;
        var ni = c.Members.Count * shape.Indices.Length;
        if (c.Positions.Length < nv)
        {
            c.Positions = new Vector3[nv];
            c.Normals = new Vector3[nv];
            c.Uvs = new Vector2[nv];
            c.Colours = new PColor[nv];
        }
        if (c.Indices.Length < ni) c.Indices = new ushort[ni];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var largest = 0f;
        int v = 0, x = 0;
        foreach (var m in c.Members)
        {
            var model = ViewMath.Model(m.World, m.Centre, Matrix4x4.Identity);
            // As the instanced shader does: normals through the inverse transpose of the rotation and scale.
            var sq = new Vector3(new Vector3(model.M11, model.M12, model.M13).LengthSquared(), new Vector3(model.M21, model.M22, model.M23).LengthSquared(),
                new Vector3(model.M31, model.M32, model.M33).LengthSquared());
            sq = Vector3.Max(sq, new Vector3(1e-8f));
            var colour = m.Colour with { a = 1f };
            var mMin = new Vector3(float.MaxValue);
            var mMax = new Vector3(float.MinValue);
            var first = v;
            for (var k = 0; k < shape.Positions.Length; k++, v++)
            {
                var p = Vector3.Transform(shape.Positions[k], model);
                c.Positions[v] = p;
                var n = Vector3.TransformNormal(shape.Normals[k] / sq, model);
                c.Normals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                c.Uvs[v] = shape.Uvs[k] * m.TexScale + m.TexOffset;
                c.Colours[v] = colour;
                mMin = Vector3.Min(mMin, p);
                mMax = Vector3.Max(mMax, p);
            }
            foreach (var idx in shape.Indices) c.Indices[x++] = (ushort)(first + idx);
            min = Vector3.Min(min, mMin);
            max = Vector3.Max(max, mMax);
            largest = MathF.Max(largest, (mMax - mMin).Length() * 0.5f);
        }
        c.VertexCount = v;
        c.IndexCount = x;
        c.Min = min;
        c.Max = max;
        c.Largest = largest;
        c.Dirty = false;
        c.Version++;
    }

    /// <summary>Every member and chunk forgotten (the renderer is let go).</summary>
    public void Clear()
    {
        _gone.AddRange(_chunks);
        _chunks.Clear();
        _byKey.Clear();
        _dirty.Clear();
        _members.Clear();
    }
}
