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

// Objects of one mesh and look gathered into groups and drawn in one instanced draw each.

public sealed unsafe partial class WorldRenderer
{
    private readonly record struct GroupKey(int Mesh, string? Texture, Vector2 Offset, Vector2 Scale, Vector3 Emission, bool Unlit, int Band, bool Points);

    /// <summary>Translucent instances of one material gathered for one draw.</summary>
    private sealed class Group
    {
        public Material Sample = null!;
        public int Mesh;
        public Matrix4x4[] Transforms = Array.Empty<Matrix4x4>();
        public int Count;
    }

    /// <summary>
    /// Opaque instances of one mesh, look and band: a run of the shared instance buffer. Slots are kept from
    /// frame to frame, so a group seen again costs nothing.
    /// </summary>
    private struct Slot
    {
        public Material Sample;
        public int Mesh;
        /// <summary>The pass's point lights that reach any instance (bit i for light i).</summary>
        public uint Lights;
        /// <summary>Whether any instance reaches past the fog's start.</summary>
        public bool Fog;
        public int Band;
    }

    private readonly Dictionary<GroupKey, int> _groups = new(256);
    private Slot[] _slots = new Slot[256];
    private int[] _slotCounts = new int[256], _slotStarts = new int[256], _slotFill = new int[256];
    private int _slotCount;
    private int[] _activeSlots = new int[256];
    private int _activeCount;

    // Every opaque instance of a pass in drawing order with its slot, then the same sorted into runs by slot.
    // Sized with the scene's renderers (a capsule is three instances), never while a scene stays as it is.
    private Matrix4x4[] _instModel = new Matrix4x4[3072];
    private int[] _instSlot = new int[3072];
    private Matrix4x4[] _instRuns = new Matrix4x4[3072];
    private int _instCount;

    /// <summary>Translucent materials drawn at least this often in a frame go in one instanced draw.</summary>
    private const int SharedTranslucent = 4;
    private readonly Dictionary<Material, Group> _transGroups = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Material> _sharedTrans = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Translucent primitives of one material seen many times (the soft shadows under vehicles and people) in
    /// one instanced draw each, before the other translucent objects: they lie low and seldom cross one
    /// another, so their order does not show. Returns how many materials were drawn so.
    /// </summary>
    private int DrawSharedTranslucent()
    {
        _sharedTrans.Clear();
        foreach (var g in _transGroups.Values) g.Count = 0;
        for (var i = 0; i < _transCount; i++)
        {
            var mr = _transItems[i];
            if (!_transGroups.TryGetValue(mr.material, out var g)) _transGroups[mr.material] = g = NewGroup(mr.material);
            var mesh = mr.mesh is not null || mr.primitive == PrimitiveType.Capsule ? -1
                : mr.primitive switch { PrimitiveType.Sphere => 1, PrimitiveType.Cylinder => mr.material.texture is null ? CylinderFlat : 2, _ => MeshIndex(mr.primitive) };
            // One primitive mesh a group: a material also used on another shape, a capsule or a mesh of its own
            // stays with the one-by-one draws.
            if (mesh < 0 || (g.Count > 0 && g.Mesh != mesh)) { g.Count = int.MinValue / 2; continue; }
            g.Mesh = mesh;
            if (g.Count < 0) continue;
            if (g.Count == g.Transforms.Length) Array.Resize(ref g.Transforms, Math.Max(16, g.Count * 2));
            var model = ViewMath.Model(mr.transform.localToWorldMatrix, mr.center, _bases[(int)mr.primitive]);
            var c = mr.material.color;
            model.M14 = c.r; model.M24 = c.g; model.M34 = c.b;
            g.Transforms[g.Count++] = Matrix4x4.Transpose(model);
        }
        foreach (var (m, g) in _transGroups)
        {
            if (g.Count < SharedTranslucent) continue;
            var tex = Texture(m.texture);
            var program = _inst.For(m, tex.Id != _none.Id);
            program.SetMaterial(m, tex, colour: false);
            program.SetAlpha(m.color.a);
            Raylib.DrawMeshInstanced(_meshes[g.Mesh], program.Material, g.Transforms, g.Count);
            MeshDraws++;
            _sharedTrans.Add(m);
        }
        return _sharedTrans.Count;
    }

    // Room for every renderer of the scene wearing the material (the blob shadows under the whole town's cars
    // and people), so the group does not grow the first time more of them come into view.
    private Group NewGroup(Material m)
    {
        var n = 0;
        foreach (var mr in _meshesToDraw)
            if (ReferenceEquals(mr.material, m)) n++;
        return new Group { Sample = m, Transforms = new Matrix4x4[Math.Max(16, n)] };
    }

    private static Matrix4x4 CapsuleBody => Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.5f, 0);
    private static readonly Matrix4x4 CapsuleTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
    private static readonly Matrix4x4 CapsuleBottom = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private static int MeshIndex(PrimitiveType p) => p switch
    {
        PrimitiveType.Box => 0,
        PrimitiveType.Sphere => 1,
        PrimitiveType.Cylinder => 2,
        PrimitiveType.Plane => 3,
        _ => 4,
    };

    // Opaque objects in groups of one mesh, look and band, in drawing order inside each group; one draw per group.
    private void DrawInstanced()
    {
        for (var k = 0; k < _activeCount; k++) _slotCounts[_activeSlots[k]] = 0;
        // A look that changes every frame (a scrolling texture, neon warming up) makes a new group each time:
        // once the groups far outnumber what a pass uses, they start again, in the room they already have.
        if (_slotCount > Math.Max(192, 4 * _activeCount))
        {
            _groups.Clear();
            _slotCount = 0;
        }
        _activeCount = 0;
        _instCount = 0;
        for (var k = 0; k < _opaqueCount; k++)
        {
            var i = _opaqueOrder[k];
            var mr = _opaqueItems[i];
            var m = mr.material;
            var world = _opaqueWorld[i];
            var band = _opaqueBand[i];
            var sphere0 = _opaqueSphere[i];
            var lights = LightsReaching(sphere0);
            var fog = _opaqueDist[i] + sphere0.W > _passFogStart;
            var c = m.opaque ? m.color with { a = 1f } : m.color;
            var far = _opaqueSize[i] < FarSize * _opaqueDist[i];
            var sphere = far ? SphereFar : 1;
            var cylinder = m.texture is null ? (far ? CylinderFarFlat : CylinderFlat) : far ? CylinderFar : 2;
            if (mr.primitive == PrimitiveType.Capsule)
            {
                // A capsule: a 1 m cylinder between two half-buried spheres.
                Add(cylinder, m, ViewMath.Model(world, mr.center, CapsuleBody), c, band, lights, fog);
                Add(sphere, m, ViewMath.Model(world, mr.center, CapsuleTop), c, band, lights, fog);
                Add(sphere, m, ViewMath.Model(world, mr.center, CapsuleBottom), c, band, lights, fog);
                continue;
            }
            var mesh = mr.primitive switch { PrimitiveType.Sphere => sphere, PrimitiveType.Cylinder => cylinder, _ => MeshIndex(mr.primitive) };
            Add(mesh, m, ViewMath.Model(world, mr.center, _bases[(int)mr.primitive]), c, band, lights, fog);
        }
        InstanceRuns.Arrange<Matrix4x4>(_instModel.AsSpan(0, _instCount), _instSlot.AsSpan(0, _instCount), _activeSlots.AsSpan(0, _activeCount),
            _slotCounts, _slotStarts, _slotFill, _instRuns);
        fixed (Matrix4x4* runs = _instRuns)
        {
            // The near upright things (the rickshaw, the cars by it) hide most; the town's chunks come after them.
            var chunksDrawn = false;
            for (var k = 0; k < _activeCount; k++)
            {
                var slot = _activeSlots[k];
                if (!chunksDrawn && _slots[slot].Band != 0)
                {
                    DrawChunks();
                    chunksDrawn = true;
                }
                ref var g = ref _slots[slot];
                var tex = Texture(g.Sample.texture);
                var program = _inst.For(g.Sample, tex.Id != _none.Id, g.Lights, g.Fog);
                program.SetMaterial(g.Sample, tex, colour: false);
                Raylib.DrawMeshInstanced(_meshes[g.Mesh], program.Material, runs + _slotStarts[slot], _slotCounts[slot]);
                MeshDraws++;
            }
            if (!chunksDrawn) DrawChunks();
        }
    }

    /// <summary>Room for every opaque instance of a pass over <paramref name="renderers"/> renderers.</summary>
    private void EnsureInstanceRoom(int renderers)
    {
        var need = 3 * renderers;
        if (need <= _instModel.Length) return;
        // Some headroom, so a scene that adds a few renderers now and then does not grow every time.
        var n = Math.Max(need + need / 4, _instModel.Length * 2);
        _instModel = new Matrix4x4[n];
        _instSlot = new int[n];
        _instRuns = new Matrix4x4[n];
    }

    /// <summary>The pass's point lights whose reach meets a bounding sphere (bit i for light i).</summary>
    private uint LightsReaching(Vector4 sphere)
    {
        var mask = 0u;
        var c = new Vector3(sphere.X, sphere.Y, sphere.Z);
        for (var i = 0; i < _passLights; i++)
        {
            var l = _pointPosRange[i];
            var reach = l.W + sphere.W;
            if (Vector3.DistanceSquared(new Vector3(l.X, l.Y, l.Z), c) < reach * reach) mask |= 1u << i;
        }
        return mask;
    }

    private void Add(int mesh, Material m, Matrix4x4 model, PColor c, int band, uint lights, bool fog)
    {
        // The band keeps near things in draws before far ones, and the ground layers after both.
        var key = new GroupKey(mesh, m.texture, m.textureOffset, m.textureScale, new Vector3(m.emission.r, m.emission.g, m.emission.b), m.unlit, band, lights != 0);
        if (!_groups.TryGetValue(key, out var s))
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slotCount * 2);
                Array.Resize(ref _activeSlots, _slotCount * 2);
                Array.Resize(ref _slotCounts, _slotCount * 2);
                Array.Resize(ref _slotStarts, _slotCount * 2);
                Array.Resize(ref _slotFill, _slotCount * 2);
            }
            s = _slotCount++;
            _slots[s].Mesh = mesh;
            _slots[s].Band = band;
            _groups[key] = s;
        }
        ref var g = ref _slots[s];
        if (_slotCounts[s]++ == 0)
        {
            g.Sample = m;
            g.Lights = 0;
            g.Fog = false;
            _activeSlots[_activeCount++] = s;
        }
        g.Lights |= lights;
        g.Fog |= fog;
        model.M14 = c.r;
        model.M24 = c.g;
        model.M34 = c.b;
        _instSlot[_instCount] = s;
        _instModel[_instCount++] = Matrix4x4.Transpose(model);
    }
}
