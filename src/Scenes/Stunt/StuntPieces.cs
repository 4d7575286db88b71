using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>
/// The solid and drawn pieces the stunt park is made of: slabs and containers (boxes), ramps (wedges that
/// rise along their forward axis), quarter pipes, and decorations without colliders.
/// </summary>
public static class StuntPieces
{
    public static readonly Material Grass = new(Color.Hex("#5E9E3F"), "StuntGrass") { texture = "grass", textureScale = new Vector2(60, 60) };
    public static readonly Material Asphalt = new(Color.Hex("#3A3D42"), "StuntAsphalt") { texture = "cityAsphalt", textureScale = new Vector2(20, 20) };
    public static readonly Material Dirt = new(Color.Hex("#9C7A52"), "StuntDirt") { texture = "noise", textureScale = new Vector2(90, 90) };
    public static readonly Material Concrete = new(Color.Hex("#B8B4AC"), "StuntConcrete") { texture = "noise", textureScale = new Vector2(4, 4) };
    public static readonly Material RampBlue = new(Color.Hex("#2F6FD6"), "RampBlue") { texture = "stripes", textureScale = new Vector2(1, 4) };
    public static readonly Material RampOrange = new(Color.Hex("#E8742A"), "RampOrange") { texture = "stripes", textureScale = new Vector2(1, 4) };
    public static readonly Material Beam = new(Color.Hex("#D9B44A"), "Beam") { texture = "checker", textureScale = new Vector2(1, 8) };
    public static readonly Material Lane = new(Color.white, "LaneDashes") { texture = "dashes", unlit = false };
    public static readonly Material Edge = new(Color.Hex("#E7C52E"), "EdgeLine") { texture = "edge" };
    public static readonly Material Wall = new(Color.Hex("#8C8F94"), "ParkWall") { texture = "bricks", textureScale = new Vector2(20, 1) };
    public static readonly Material Trunk = new(Color.Hex("#6B4A2B"), "Trunk");
    public static readonly Material Leaves = new(Color.Hex("#3F7D34"), "Leaves");
    public static readonly Material[] ContainerPaint =
    {
        new(Color.Hex("#B23A2E"), "ContainerRed") { texture = "stripes", textureScale = new Vector2(8, 1) },
        new(Color.Hex("#2D6E9E"), "ContainerBlue") { texture = "stripes", textureScale = new Vector2(8, 1) },
        new(Color.Hex("#3E8E4A"), "ContainerGreen") { texture = "stripes", textureScale = new Vector2(8, 1) },
        new(Color.Hex("#D08A1E"), "ContainerOrange") { texture = "stripes", textureScale = new Vector2(8, 1) },
    };

    public static GameObject Group(string name, Transform? parent = null) => new(name, parent);

    /// <summary>A drawn box without a collider.</summary>
    public static GameObject Deco(string name, Transform parent, PrimitiveType shape, Vector3 at, Vector3 size, Material mat, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>(r => { r.primitive = shape; r.material = mat; });
        return go;
    }

    /// <summary>A solid box standing on <paramref name="foot"/> (the middle of its base).</summary>
    public static GameObject Slab(string name, Transform parent, Vector3 foot, Vector3 size, Material mat, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(foot + new Vector3(0, size.Y * 0.5f, 0), MathX.Euler(0, yaw, 0));
        go.AddComponent<BoxCollider>(c => { c.size = size; c.friction = 0.8f; });
        var look = new GameObject("look", go.transform);
        look.transform.localScale = size;
        look.AddComponent<MeshRenderer>(r => r.material = mat);
        return go;
    }

    /// <summary>A shipping container (6 x 2.6 x 2.6 m) on <paramref name="foot"/>.</summary>
    public static GameObject Container(string name, Transform parent, Vector3 foot, float yaw, int paint) =>
        Slab(name, parent, foot, new Vector3(2.6f, 2.6f, 6f), ContainerPaint[Math.Abs(paint) % ContainerPaint.Length], yaw);

    /// <summary>
    /// A ramp: a wedge from ground level at <paramref name="foot"/> up to <paramref name="height"/> over
    /// <paramref name="length"/> along the direction <paramref name="yaw"/> faces, with a steep back.
    /// <paramref name="baseHeight"/> lifts the whole wedge (a lip on a platform).
    /// </summary>
    public static GameObject Ramp(string name, Transform parent, Vector3 foot, float yaw, float length, float height, float width, Material mat)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(foot, MathX.Euler(0, yaw, 0));
        var mesh = Wedge(name, length, height, width);
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; });
        go.AddComponent<MeshCollider>(c => { c.sharedMesh = mesh; c.friction = 0.8f; });
        return go;
    }

    /// <summary>The wedge's triangles: a slope, a back, two sides; every face with its own corners so it shades flat.</summary>
    public static Mesh Wedge(string name, float length, float height, float width)
    {
        var w = width * 0.5f;
        var a = new Vector3(-w, 0, 0); var b = new Vector3(w, 0, 0);
        var c = new Vector3(-w, height, length); var d = new Vector3(w, height, length);
        var e = new Vector3(-w, 0, length); var f = new Vector3(w, 0, length);
        var b0 = new MeshBuilder();
        b0.Quad(a, c, d, b, new Vector2(width, length));  // slope, facing up and back
        b0.Quad(f, d, c, e, new Vector2(width, height));  // back, facing +Z
        b0.Tri(a, e, c);                                  // left side, facing -X
        b0.Tri(b, d, f);                                  // right side, facing +X
        return b0.Make("ramp " + name);
    }

    /// <summary>
    /// A quarter pipe along +Z from <paramref name="start"/>: a curve of radius <paramref name="radius"/> rising
    /// from the ground toward +X (mirrored toward -X with <paramref name="side"/> -1) up to <paramref name="degrees"/>.
    /// </summary>
    public static GameObject QuarterPipe(string name, Transform parent, Vector3 start, float length, float radius, float degrees, int side, Material mat)
    {
        var go = new GameObject(name, parent);
        go.transform.position = start;
        var m = new MeshBuilder();
        const int steps = 10;
        Vector3 P(int i, float z)
        {
            var t = degrees * MathX.Deg2Rad * i / steps;
            return new Vector3(side * radius * MathF.Sin(t), radius * (1f - MathF.Cos(t)), z);
        }
        for (var i = 0; i < steps; i++)
        {
            var p0 = P(i, 0); var p1 = P(i + 1, 0); var q0 = P(i, length); var q1 = P(i + 1, length);
            // Face toward the inside of the curve (up and toward the pipe's floor).
            if (side > 0) m.Quad(p0, q0, q1, p1, new Vector2(1, length / 4f));
            else m.Quad(p0, p1, q1, q0, new Vector2(1, length / 4f));
        }
        // The back wall behind the lip, so the pipe reads as a solid bank.
        var top0 = P(steps, 0); var top1 = P(steps, length);
        var back0 = new Vector3(top0.X + side * 1.5f, top0.Y, 0); var back1 = new Vector3(top1.X + side * 1.5f, top1.Y, length);
        if (side > 0) m.Quad(top0, top1, back1, back0, new Vector2(1, length / 4f));
        else m.Quad(top0, back0, back1, top1, new Vector2(1, length / 4f));
        var mesh = m.Make("pipe " + name);
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = mat; });
        go.AddComponent<MeshCollider>(c => { c.sharedMesh = mesh; c.friction = 0.9f; });
        return go;
    }

    /// <summary>A tree: a trunk and two crowns.</summary>
    public static void Tree(Transform parent, Vector3 at, float size)
    {
        var t = Group("tree", parent);
        t.transform.position = at;
        Deco("trunk", t.transform, PrimitiveType.Cylinder, at + new Vector3(0, 1.5f * size, 0), new Vector3(0.5f, 1.5f, 0.5f) * size, Trunk);
        Deco("crown", t.transform, PrimitiveType.Sphere, at + new Vector3(0, 3.6f * size, 0), new Vector3(3.2f, 2.8f, 3.2f) * size, Leaves);
        Deco("crownTop", t.transform, PrimitiveType.Sphere, at + new Vector3(0.4f, 4.8f * size, 0.2f), new Vector3(2f, 1.8f, 2f) * size, Leaves);
    }

    /// <summary>Collects quads and triangles with their own corners (flat shading) and texture coordinates.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        /// <summary>A quad a-b-c-d, its front the side Cross(b - a, c - a) points to.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 repeat)
        {
            var i = _v.Count;
            _v.AddRange(new[] { a, b, c, d });
            _uv.AddRange(new[] { Vector2.Zero, new Vector2(0, repeat.Y), repeat, new Vector2(repeat.X, 0) });
            _t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var i = _v.Count;
            _v.AddRange(new[] { a, b, c });
            _uv.AddRange(new[] { Vector2.Zero, Vector2.UnitY, Vector2.One });
            _t.AddRange(new[] { i, i + 1, i + 2 });
        }

        public Mesh Make(string name)
        {
            var m = new Mesh(name) { vertices = _v.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
            m.RecalculateNormals();
            m.MarkChanged();
            return m;
        }
    }
}
