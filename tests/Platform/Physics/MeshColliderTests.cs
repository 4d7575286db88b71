/*
 * Checks mesh colliders as one-sided static surfaces: where rays hit them, how bodies rest on
 * them, how they follow their object and how broken meshes are turned down. Strip makes a sound
 * ground mesh from a height function and Surface puts a mesh on an object of its own; the tests
 * build their scenes from these and then use ray casts or falling boxes to find where the surface
 * really is.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;
using PhysicsApi = Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.Platform.Physics;

public class MeshColliderTests
{
    /// <summary>A strip of ground along +Z from z0 to z1, <paramref name="width"/> across, at the height <paramref name="y"/> gives, fronts up.</summary>
    internal static Mesh Strip(float z0, float z1, float width, Func<float, float> y, float step = 1f)
    {
        // The step is an upper limit on the row spacing: 5 m with a step of 2 gives 3 rows of
        // about 1.67 m. The minimum of 1 keeps the division by rows below valid for an empty or
        // reversed range.
        var rows = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / step));
        var v = new List<Vector3>();
        var t = new List<int>();
        for (var i = 0; i <= rows; i++)
        {
            // Worked out from the row number rather than by adding steps, so rounding does not
            // build up and the last row falls at z1.
            var z = z0 + (z1 - z0) * i / rows;
            v.Add(new Vector3(-width / 2, y(z), z));
            v.Add(new Vector3(width / 2, y(z), z));
            // The first row has no row behind it to form triangles with.
            if (i == 0) continue;
            // Index of the left vertex of the previous row. Row 1 gives a = 0, so 0 and 1 are the
            // old left and right, 2 and 3 the new ones, and the triangles are 0,2,1 and 1,2,3.
            var a = 2 * (i - 1);
            // Cross(b - a, c - a) points up: (left, next left, right).
            t.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        var m = new Mesh("strip") { vertices = v.ToArray(), triangles = t.ToArray() };
        m.RecalculateNormals();
        m.MarkChanged();
        return m;
    }

    private static GameObject Surface(Mesh mesh, Vector3 at = default)
    {
        var go = new GameObject("surface");
        go.transform.position = at;
        go.AddComponent<MeshCollider>(c => c.sharedMesh = mesh);
        return go;
    }

    [Fact]
    public void A_ray_hits_the_front_of_the_triangles_at_their_height_and_passes_through_their_back()
    {
        // A 10 % slope: y = 0.1 z.
        using var w = new World(() => Surface(Strip(0, 40, 8, z => 0.1f * z)));
        // At z = 25 the slope is 2.5 high, so a ray from y = 20 travels 17.5. The strip is 8 wide,
        // which is why x = 1 hits it and x = 6 does not.
        Assert.True(PhysicsApi.Raycast(new Vector3(1, 20, 25), -Vector3.UnitY, out var hit, 50));
        Assert.Equal(2.5f, hit.point.Y, 3);
        Assert.Equal(17.5f, hit.distance, 3);
        Assert.True(Vector3.Dot(hit.normal, Vector3.Normalize(new Vector3(0, 1, -0.1f))) > 0.999f, $"normal {hit.normal}");
        Assert.IsType<MeshCollider>(hit.collider);
        Assert.False(PhysicsApi.Raycast(new Vector3(1, -5, 25), Vector3.UnitY, 50), "seen from below the surface is open");
        Assert.False(PhysicsApi.Raycast(new Vector3(6, 20, 25), -Vector3.UnitY, 50), "beside the strip there is nothing");
    }

    [Fact]
    public void A_box_comes_to_rest_on_the_surface_and_falls_when_the_surface_is_moved_away()
    {
        GameObject box = null!, surface = null!;
        using var w = new World(() =>
        {
            World.Ground();
            surface = Surface(Strip(-10, 10, 20, _ => 2f));
            box = World.Box("box", new Vector3(0, 5, 0), Vector3.One, mass: 10);
        });
        w.Run(3);
        // The surface at 2 plus half of the 1 m box; on the ground below, the box would stand at
        // 0.5.
        Assert.Equal(2.5f, box.transform.position.Y, 1);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.1f);
        var b = surface.GetComponent<MeshCollider>()!.bounds;
        Assert.True(Vector3.Distance(new Vector3(-10, 2, -10), b.min) < 0.05f, $"min {b.min}");
        Assert.True(Vector3.Distance(new Vector3(10, 2, 10), b.max) < 0.05f, $"max {b.max}");
        // Moved aside: the resting box is woken and drops to the ground.
        surface.transform.position = new Vector3(40, 0, 0);
        // The strip now covers x 30 to 50 and leaves nothing but the ground under the box at x =
        // 0.
        w.Run(2);
        Assert.Equal(0.5f, box.transform.position.Y, 1);
    }

    [Fact]
    public void A_mesh_under_a_rigid_body_is_no_part_of_it_but_follows_its_object()
    {
        GameObject car = null!;
        using var w = new World(() =>
        {
            World.Ground();
            car = new GameObject("car");
            car.transform.position = new Vector3(0, 3, 0);
            car.AddComponent<Rigidbody>(r => r.mass = 50);
            car.AddComponent<BoxCollider>(c => c.size = Vector3.One);
            var deck = new GameObject("deck", car.transform);
            deck.transform.localPosition = new Vector3(0, 2, 0);
            deck.AddComponent<MeshCollider>(c => c.sharedMesh = Strip(-2, 2, 4, _ => 0f));
        });
        w.Run(2);
        // The car falls as its box alone; the deck, a static surface of its own, is moved along with its object.
        Assert.Equal(0, w.Engine.ExceptionCount);
        Assert.Equal(0.5f, car.transform.position.Y, 1);
        // At x = 1.5 the ray passes beside the car's box, which reaches only 0.5, and meets the
        // deck. With the car at rest at 0.5, the deck's offset of 2 puts it at 2.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, out var hit, 20));
        Assert.Equal(2.5f, hit.point.Y, 1);
    }

    /// <summary>
    /// Each row pairs a word the warning must contain with a mesh that has one defect: an index of
    /// 7 with only three vertices, two indices where a triangle takes three, and a vertex that is
    /// not a number.
    /// </summary>
    public static TheoryData<string, Mesh> Unsound() => new()
    {
        { "outside", new Mesh("bad") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 2, 7 } } },
        { "whole number", new Mesh("bad") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, triangles = new[] { 0, 2 } } },
        { "finite", new Mesh("bad") { vertices = new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitZ }, triangles = new[] { 0, 2, 1 } } },
    };

    [Theory]
    [MemberData(nameof(Unsound))]
    public void An_unsound_mesh_collides_with_nothing_and_says_why_once(string says, Mesh mesh)
    {
        GameObject box = null!;
        using var w = new World(() =>
        {
            World.Ground();
            Surface(mesh, new Vector3(0, 1, 0));
            // Dropped over the corner of the triangle at height 1, so coming to rest at 0.1, half
            // its own height, shows that it fell through to the ground.
            box = World.Box("box", new Vector3(0.2f, 3, 0.2f), new Vector3(0.2f, 0.2f, 0.2f));
        });
        w.Run(2);
        Assert.Equal(0, w.Engine.ExceptionCount);
        Assert.Equal(0.1f, box.transform.position.Y, 1);
        // Single covers the whole log after two seconds of stepping, so a warning repeated at each
        // step would fail here.
        Assert.Single(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("collides with nothing") && l.Text.Contains(says));
    }
}
