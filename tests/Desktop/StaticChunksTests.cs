/*
 * Checks how StaticChunks merges still boxes into shared meshes and when it lets one go. A test
 * fills a Town through Box, calls Frame to hand the running renderers to Update, then reads Drawn,
 * Chunks and Merged. Changes made to a renderer or material reach the chunks only at the next
 * Frame, and a changed look needs SettleFrames more before it is merged again. The expected vertex
 * and index counts rest on the shape that Cube builds.
 */
using System.Numerics;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

/// <summary>The town's still boxes merged into chunks, and what happens when one of them moves, hides or changes.</summary>
public class StaticChunksTests
{
    /// <summary>A unit cube as the window's box: four corners a face, faces facing out.</summary>
    private static StaticChunks.Shape Cube()
    {
        // Six faces with four corners of their own give 24 vertices and 36 indices. Faces cannot
        // share corners, because a corner has a different normal on each face it touches.
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            // u must be at right angles to the axis, so the Y faces take X instead. As v is axis ×
            // u, u × v gives the axis back (for +X: Y × Z = X), so the corners below run
            // counter-clockwise seen from outside.
            var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(axis, u);
            var first = (ushort)p.Count;
            foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                p.Add(0.5f * (axis + a * u + b * v));
                n.Add(axis);
                uv.Add(new Vector2((a + 1) / 2f, (b + 1) / 2f));
            }
            idx.AddRange(new[] { first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3) });
        }
        return new StaticChunks.Shape(p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private sealed class Town : IDisposable
    {
        public readonly Engine Engine;
        public readonly StaticChunks Chunks = new(Cube());
        public readonly Dictionary<string, MeshRenderer> R = new();

        /// <summary>
        /// Chunks and R are filled by their initialisers before this body runs, so build can call
        /// Box. Engine is assigned only once EngineWith returns, so build must not read it.
        /// </summary>
        public Town(Action<Town> build)
        {
            Engine = TestKit.EngineWith(() => build(this));
        }

        /// <summary>
        /// Files the renderer in R under its name; a repeated name replaces the earlier entry.
        /// Combine comes last, when place, size and look are already set.
        /// </summary>
        public MeshRenderer Box(string name, Vector3 at, Vector3 size, Material m, bool still = true, PrimitiveType primitive = PrimitiveType.Box)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.transform.localScale = size;
            var r = go.AddComponent<MeshRenderer>(x => { x.material = m; x.primitive = primitive; });
            if (still) StaticBatchingUtility.Combine(go);
            return R[name] = r;
        }

        /// <summary>One frame of the window: the running renderers handed over.</summary>
        public void Frame()
        {
            // A hidden or destroyed box shows by its absence from this list, so the list is
            // gathered afresh. The engine is not stepped here.
            var running = Engine.ActiveAndEnabled<MeshRenderer>();
            var list = new List<MeshRenderer>();
            for (var i = 0; i < running.Count; i++) list.Add(running[i]);
            Chunks.Update(list);
        }

        public void Dispose() => Engine.Dispose();
    }

    private static readonly IEqualityComparer<Vector3> Near = new VectorNear();

    private sealed class VectorNear : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Nearness is not transitive, so no hash of the coordinates could be sure to agree for two
        /// near vectors. One constant hash keeps the rule that equal values share theirs.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// These two are shared between tests, so a test that alters a material makes its own.
    /// </summary>
    private static readonly Material Wall = new(Color.Hex("#C8A27A"), "wall") { texture = "windows" };
    private static readonly Material Plaster = new(Color.Hex("#E0D8C8"), "plaster");

    [Fact]
    public void Still_upright_boxes_are_merged_by_square_and_look_and_everything_else_is_drawn_on_its_own()
    {
        using var t = new Town(t =>
        {
            t.Box("house", new Vector3(5, 4, 5), new Vector3(8, 8, 8), Wall);
            t.Box("next door", new Vector3(20, 5, 8), new Vector3(8, 10, 8), Wall);
            t.Box("plastered", new Vector3(25, 5, 20), new Vector3(8, 10, 8), Plaster);
            t.Box("far off", new Vector3(300, 5, 8), new Vector3(8, 10, 8), Wall);
            t.Box("kerb", new Vector3(10, 0.07f, 0), new Vector3(30, 0.15f, 0.3f), Plaster);
            t.Box("bollard", new Vector3(12, 0.5f, 1), new Vector3(0.3f, 1, 0.3f), Plaster);
            t.Box("pavement", new Vector3(10, 0.07f, 3), new Vector3(30, 0.15f, 3f), Plaster);
            t.Box("tree crown", new Vector3(12, 4, 12), new Vector3(3, 3, 3), Plaster, primitive: PrimitiveType.Sphere);
            t.Box("glass", new Vector3(30, 4, 30), new Vector3(4, 8, 4), new Material(new Color(0.5f, 0.7f, 0.9f, 0.5f)));
            t.Box("car", new Vector3(14, 1, 2), new Vector3(2, 1.5f, 4), Plaster, still: false);
        });
        t.Frame();
        foreach (var name in new[] { "house", "next door", "plastered", "far off", "kerb", "bollard" }) Assert.True(t.Chunks.Drawn(t.R[name]), name);
        foreach (var name in new[] { "pavement", "tree crown", "glass", "car" }) Assert.False(t.Chunks.Drawn(t.R[name]), name);
        // One mesh for the walls, one for the plaster and the kerb; the bollard (a prop, culled sooner) and the far house have their own.
        Assert.Equal(4, t.Chunks.Chunks.Count);
        Assert.Equal(6, t.Chunks.Merged);
        // The far house has the same texture, so the member count is what picks out the pair.
        var pair = t.Chunks.Chunks.Single(c => c.Sample.texture == Wall.texture && c.Members.Count == 2);
        Assert.Equal(2 * 24, pair.VertexCount);
        Assert.Equal(2 * 36, pair.IndexCount);
        // The house spans 1 to 9 in x and z and 0 to 8 in y; next door spans 16 to 24, 4 to 12 and
        // 0 to 10. The bounds are their union.
        Assert.Equal(new Vector3(1, 0, 1), pair.Min, Near);
        Assert.Equal(new Vector3(24, 10, 12), pair.Max, Near);
    }

    /// <summary>
    /// Vertices are compared index by index, so merging must keep the shape's order. The turned
    /// parent, uneven scale and off-centre mesh are there so that leaving one of them out would
    /// show in the corners.
    /// </summary>
    [Fact]
    public void A_merged_box_has_the_corners_colour_and_face_normals_of_the_box_drawn_alone()
    {
        MeshRenderer? r = null;
        using var t = new Town(t =>
        {
            var block = new GameObject("block");
            block.transform.position = new Vector3(10, 0, 10);
            block.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0, 0);
            var wing = new GameObject("wing", block.transform);
            wing.transform.localPosition = new Vector3(3, 2, 0);
            wing.transform.localScale = new Vector3(4, 6, 2);
            r = wing.AddComponent<MeshRenderer>(x => { x.material = Wall; x.center = new Vector3(0, 0.5f, 0); });
            StaticBatchingUtility.Combine(block);
        });
        t.Frame();
        var c = Assert.Single(t.Chunks.Chunks);
        var model = ViewMath.Model(r!.transform.localToWorldMatrix, r.center, Matrix4x4.Identity);
        var cube = Cube();
        // The inverse transpose keeps normals at right angles to their faces under the uneven
        // scale of 4, 6 and 2.
        var normals = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : throw new InvalidOperationException();
        for (var i = 0; i < cube.Positions.Length; i++)
        {
            Assert.Equal(Vector3.Transform(cube.Positions[i], model), c.Positions[i], Near);
            Assert.Equal(Vector3.Normalize(Vector3.TransformNormal(cube.Normals[i], normals)), c.Normals[i], Near);
            Assert.Equal(cube.Uvs[i], c.Uvs[i]);
            Assert.Equal(Wall.color, c.Colours[i]);
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        // what happens to the house, and whether it is drawn merged again once settled
        { "moves", false },
        { "hides", false },
        { "changes colour", true },
        { "changes material", true },
        { "has its windows scaled", true },
        { "turns see-through", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_member_that_changes_leaves_its_chunk_and_the_chunk_is_merged_again_without_it(string change, bool mergedAfter)
    {
        // Both boxes share this material, so the colour case changes next door as well. A material
        // of its own keeps the change out of the other tests.
        var wall = new Material(Color.Hex("#C8A27A"), "wall");
        using var t = new Town(t =>
        {
            t.Box("house", new Vector3(5, 4, 5), new Vector3(8, 8, 8), wall);
            t.Box("next door", new Vector3(20, 5, 8), new Vector3(8, 10, 8), wall);
        });
        t.Frame();
        var chunk = Assert.Single(t.Chunks.Chunks);
        // The chunk object may be kept for the new mesh, so its version is what tells old from
        // new.
        var version = chunk.Version;
        var house = t.R["house"];
        switch (change)
        {
            case "moves": house.transform.position += new Vector3(0, 0, 0.5f); break;
            case "hides": house.gameObject.SetActive(false); break;
            case "changes colour": wall.color = Color.Hex("#336699"); break;
            case "changes material": house.material = new Material(Color.Hex("#336699"), "painted"); break;
            case "has its windows scaled": house.material = new Material(wall.color, "taller") { textureScale = new Vector2(3, 5) }; break;
            case "turns see-through": house.material = new Material(new Color(1, 1, 1, 0.6f)); break;
        }
        t.Frame();
        Assert.False(t.Chunks.Drawn(house));
        // A changed look is drawn on its own until it has kept it for a while.
        for (var f = 0; f < StaticChunks.SettleFrames; f++) t.Frame();
        Assert.Equal(mergedAfter, t.Chunks.Drawn(house));
        // In the colour case next door changed its look too, so it is not required to be merged
        // here.
        Assert.True(change == "changes colour" || t.Chunks.Drawn(t.R["next door"]));
        // Whatever it is drawn by now shows it as it is: the old mesh is never drawn again.
        Assert.True(chunk.Version > version || !t.Chunks.Chunks.Contains(chunk));
        var colours = t.Chunks.Chunks.SelectMany(c => c.Colours.Take(c.VertexCount)).Distinct().ToList();
        if (change == "changes colour") Assert.Equal(new[] { Color.Hex("#336699") }, colours);
        else if (change == "changes material") Assert.Equal(2, colours.Count);
        else if (change == "has its windows scaled")
        {
            // One mesh still: each member's scale is in its texture coordinates.
            var c = Assert.Single(t.Chunks.Chunks);
            // The cube's coordinates reach 1, so a baked scale of (3, 5) gives that as the
            // greatest value. The sample's own scale must stay at one, or the windows would be
            // scaled twice.
            Assert.Equal(new Vector2(3, 5), c.Uvs.Take(c.VertexCount).Aggregate(Vector2.Max));
            Assert.Equal(Vector2.One, c.Sample.textureScale);
        }
        else Assert.Equal(24, t.Chunks.Chunks.Sum(c => c.VertexCount));
    }

    [Fact]
    public void A_scrolling_look_is_drawn_on_its_own_for_as_long_as_it_scrolls()
    {
        var advert = new Material(Color.Hex("#F39C12"), "advert") { texture = "stripes" };
        using var t = new Town(t => t.Box("hoarding", new Vector3(5, 3, 5), new Vector3(6, 3, 0.5f), advert));
        t.Frame();
        var hoarding = t.R["hoarding"];
        Assert.True(t.Chunks.Drawn(hoarding));
        var versions = new HashSet<int>();
        // The offset is different in every pass, starting with 0.01, so the look never settles.
        // Running three times SettleFrames shows that time alone does not bring the box back.
        for (var f = 0; f < 3 * StaticChunks.SettleFrames; f++)
        {
            advert.textureOffset = new Vector2((f + 1) * 0.01f, 0);
            t.Frame();
            Assert.False(t.Chunks.Drawn(hoarding));
        }
        for (var f = 0; f < StaticChunks.SettleFrames; f++) t.Frame();
        Assert.True(t.Chunks.Drawn(hoarding));
    }

    [Fact]
    public void A_mover_stays_on_its_own_and_one_that_hides_comes_back_until_it_hides_too_often()
    {
        using var t = new Town(t =>
        {
            t.Box("gate", new Vector3(5, 2, 5), new Vector3(4, 4, 1), Wall);
            t.Box("shed", new Vector3(20, 2, 5), new Vector3(4, 4, 4), Wall);
        });
        t.Frame();
        var gate = t.R["gate"];
        // Returning to the old place does not undo a move: the gate stays live. The Frame between
        // the two steps is essential, since without it Update would find the gate where it had
        // been.
        gate.transform.position += Vector3.UnitX;
        t.Frame();
        gate.transform.position -= Vector3.UnitX;
        t.Frame();
        t.Frame();
        Assert.False(t.Chunks.Drawn(gate));
        Assert.True(t.Chunks.IsLive(gate));

        var shed = t.R["shed"];
        // After its first hide the shed is merged in the very frame it returns; after the second
        // it stays live. The Frame while it is hidden lets the hide be seen.
        shed.gameObject.SetActive(false);
        t.Frame();
        shed.gameObject.SetActive(true);
        t.Frame();
        Assert.True(t.Chunks.Drawn(shed));
        shed.gameObject.SetActive(false);
        t.Frame();
        shed.gameObject.SetActive(true);
        t.Frame();
        Assert.False(t.Chunks.Drawn(shed));
        Assert.True(t.Chunks.IsLive(shed));
    }

    [Fact]
    public void A_big_town_is_merged_over_several_frames_with_the_rest_drawn_on_its_own_meanwhile()
    {
        using var t = new Town(t =>
        {
            for (var i = 0; i < 40; i++)
                for (var j = 0; j < 40; j++) t.Box($"h{i}_{j}", new Vector3(i * 16, 4, j * 16), new Vector3(8, 8, 8), Wall);
        });
        t.Frame();
        var all = t.R.Values.ToList();
        var first = all.Count(t.Chunks.Drawn);
        Assert.InRange(first, 1, all.Count - 1);
        var largest = t.Chunks.Chunks.Max(c => c.Members.Count);
        // The bound lets the frame's budget be overrun by one chunk, taken as the largest, at 24
        // vertices a box.
        Assert.True(first * 24 <= StaticChunks.VerticesPerFrame + largest * 24, $"{first} merged in one frame");
        for (var f = 0; f < 10; f++) t.Frame();
        Assert.All(all, r => Assert.True(t.Chunks.Drawn(r)));
    }

    [Fact]
    public void A_square_with_more_boxes_than_one_mesh_takes_is_split_into_parts()
    {
        var count = StaticChunks.MaxVertices / 24 + 10;
        using var t = new Town(t =>
        {
            // Rows of 60 one unit apart, so box 61 stands at x 1, z 1. Packed this closely the
            // boxes share a square, and only the vertex limit splits them.
            for (var i = 0; i < count; i++) t.Box("h" + i, new Vector3(i % 60, 1, i / 60), new Vector3(0.9f, 2, 0.9f), Wall);
        });
        for (var f = 0; f < 10; f++) t.Frame();
        Assert.Equal(2, t.Chunks.Chunks.Count);
        Assert.All(t.Chunks.Chunks, c => Assert.InRange(c.VertexCount, 1, StaticChunks.MaxVertices));
        Assert.Equal(count, t.Chunks.Merged);
    }

    [Fact]
    public void Chunks_of_a_scene_that_is_gone_are_handed_back_to_be_let_go()
    {
        using var t = new Town(t =>
        {
            t.Box("house", new Vector3(5, 4, 5), new Vector3(8, 8, 8), Wall);
            t.Box("far off", new Vector3(300, 5, 8), new Vector3(8, 10, 8), Wall);
        });
        t.Frame();
        var chunks = t.Chunks.Chunks.ToList();
        // Empties what was handed over earlier, so the last check sees only the chunks given up
        // below.
        t.Chunks.TakeGone().Clear();
        foreach (var r in t.R.Values) GameObject.Destroy(r.gameObject);
        // Destroyed objects drop out of the running renderers when the engine steps, so this must
        // come before the town's Frame.
        t.Engine.Frame(TestKit.Frame);
        t.Frame();
        Assert.Empty(t.Chunks.Chunks);
        Assert.Equal(chunks.ToHashSet(), t.Chunks.TakeGone().ToHashSet());
    }
}
