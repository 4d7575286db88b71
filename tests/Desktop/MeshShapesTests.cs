/*
 * Checks how meshes are simplified and how fragment shaders are put together for a draw. Cylinder
 * builds a plain triangle list, which goes through MeshShapes.OneStackCylinder or MeshShapes.Weld;
 * Tris then cuts input and output into triangles of whole vertices, so the two can be compared by
 * count, area, winding and exact values. The remaining tests turn draw settings into
 * ShaderFeatures and search the generated source for the matching defines. No state is shared,
 * since each test builds its own mesh or source.
 */
using System.Numerics;
using Rickshaw.Desktop.Render;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class MeshShapesTests
{
    /// <summary>
    /// A cylinder laid out as raylib's: unindexed, side columns 0..slices (the seam twice), texture u along
    /// the height and v round it, the bottom and top rows' normals leaning toward the caps, fans for caps.
    /// </summary>
    private static MeshShapes.Triangles Cylinder(int slices, int stacks, float height, bool innerRowsLean = false)
    {
        var p = new List<float>();
        var n = new List<float>();
        var uv = new List<float>();
        (Vector3 P, Vector3 N, Vector2 T) V(int row, int col)
        {
            // Column slices lands on a full turn, the place of column 0 but with v = 1 instead of
            // 0, so the seam's two vertices stay distinct.
            var a = MathF.Tau * col / slices;
            var y = height * row / stacks;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Before normalising, an end row's normal gets 0.3 of height, which leaves a Y of
            // about 0.29. Leaning row 2 as well makes one inner row unlike its neighbours, the
            // case that must not be merged.
            var lean = row == 0 || row == stacks || (innerRowsLean && row == 2) ? 0.3f : 0f;
            var nor = Vector3.Normalize(radial + new Vector3(0, row == 0 ? -lean : lean, 0));
            return (radial * 0.5f + new Vector3(0, y, 0), nor, new Vector2(row / (float)stacks, col / (float)slices));
        }
        void Add((Vector3 P, Vector3 N, Vector2 T) v)
        {
            p.AddRange([v.P.X, v.P.Y, v.P.Z]);
            n.AddRange([v.N.X, v.N.Y, v.N.Z]);
            uv.AddRange([v.T.X, v.T.Y]);
        }
        for (var r = 0; r < stacks; r++)
            for (var c = 0; c < slices; c++)
            {
                // Wound counter-clockwise seen from outside.
                Add(V(r, c)); Add(V(r + 1, c + 1)); Add(V(r, c + 1));
                Add(V(r, c)); Add(V(r + 1, c)); Add(V(r + 1, c + 1));
            }
        for (var c = 0; c < slices; c++)
        {
            var a0 = MathF.Tau * c / slices;
            // The last a1 is a full turn, whose sine in floats is about 1.7e-7 rather than 0, so
            // each rim has slices + 1 distinct points.
            var a1 = MathF.Tau * (c + 1) / slices;
            foreach (var (y, up) in new[] { (0f, -1f), (height, 1f) })
            {
                var tri = new[] { new Vector3(0, y, 0), new Vector3(MathF.Cos(a0) * 0.5f, y, MathF.Sin(a0) * 0.5f), new Vector3(MathF.Cos(a1) * 0.5f, y, MathF.Sin(a1) * 0.5f) };
                // The order centre, a0, a1 faces down, which suits the bottom cap; the top needs
                // the last two swapped to face up.
                if (up > 0) (tri[1], tri[2]) = (tri[2], tri[1]);
                foreach (var v in tri) Add((v, new Vector3(0, up, 0), Vector2.Zero));
            }
        }
        return new MeshShapes.Triangles(p.ToArray(), n.ToArray(), uv.ToArray());
    }

    /// <summary>
    /// Three vertices in a row make one triangle, so vertex i starts at float i * 3 in positions
    /// and normals and at i * 2 in texture coordinates.
    /// </summary>
    private static IEnumerable<(Vector3 P, Vector3 N, Vector2 T)[]> Tris(MeshShapes.Triangles m)
    {
        for (var t = 0; t < m.VertexCount; t += 3)
            yield return Enumerable.Range(t, 3).Select(i => (new Vector3(m.Positions[i * 3], m.Positions[i * 3 + 1], m.Positions[i * 3 + 2]),
                new Vector3(m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2]), new Vector2(m.TexCoords[i * 2], m.TexCoords[i * 2 + 1]))).ToArray();
    }

    private static float Area((Vector3 P, Vector3 N, Vector2 T)[] t) => Vector3.Cross(t[1].P - t[0].P, t[2].P - t[0].P).Length() / 2;

    /// <summary>
    /// The winding's own normal must point the same way as the sum of the vertex normals. A
    /// triangle without area gives 0 and counts as not outward.
    /// </summary>
    private static bool Outward((Vector3 P, Vector3 N, Vector2 T)[] t) =>
        Vector3.Dot(Vector3.Cross(t[1].P - t[0].P, t[2].P - t[0].P), t[0].N + t[1].N + t[2].N) > 0;

    [Theory]
    [InlineData(7, 8)]
    [InlineData(14, 8)]
    [InlineData(5, 4)]
    public void Inner_stacks_merge_into_one_keeping_caps_end_stacks_area_winding_and_attributes(int slices, int stacks)
    {
        var src = Cylinder(slices, stacks, 2f);
        var merged = MeshShapes.OneStackCylinder(src);

        var before = Tris(src).ToList();
        var after = Tris(merged).ToList();
        // Caps (2 x slices) + first and last stacks (2 x 2 x slices) + one merged stack (2 x slices).
        Assert.Equal(2 * slices + 6 * slices, after.Count);
        Assert.Equal(before.Sum(Area), after.Sum(Area), 3);
        Assert.All(after, t => Assert.True(Outward(t), "every triangle faces out as the original's do"));
        // Nothing new is made up: every vertex, with its normal and texture coordinate, is one of the original's.
        var known = before.SelectMany(t => t).ToHashSet();
        // The tuples compare float for float, so even a slightly recomputed normal fails.
        Assert.All(after.SelectMany(t => t), v => Assert.Contains(v, known));
        // The inner rows are gone.
        var rowsLeft = after.SelectMany(t => t).Where(v => MathF.Abs(v.N.Y) < 0.99f).Select(v => MathF.Round(v.P.Y, 4)).Distinct().Count();
        // Rows 0, 1, stacks - 1 and stacks remain: heights 0, 0.25, 1.75 and 2 for 8 stacks. The
        // filter above skips cap vertices, whose normals have a Y of 1 or -1.
        Assert.Equal(4, rowsLeft);
    }

    [Fact]
    public void A_cylinder_whose_inner_rows_differ_is_left_as_it_is()
    {
        var src = Cylinder(7, 8, 2f, innerRowsLean: true);
        // Assert.Same asks for the very same array, so the mesh has to come back without being
        // rebuilt.
        Assert.Same(src.Positions, MeshShapes.OneStackCylinder(src).Positions);
        // Two stacks are just the first and the last, with no inner ones to merge.
        var tooFew = Cylinder(7, 2, 2f);
        Assert.Same(tooFew.Positions, MeshShapes.OneStackCylinder(tooFew).Positions);
    }

    [Fact]
    public void Weld_shares_equal_vertices_drops_triangles_without_area_and_keeps_the_rest_in_order()
    {
        var src = Cylinder(7, 8, 2f);
        // A triangle with two corners on one point draws nothing.
        var p = src.Positions.Concat(new float[] { 0, 0, 0, 0, 0, 0, 1, 0, 0 }).ToArray();
        // The added corners have normals pointing up at height 0, unlike any vertex of src, so
        // they would show in the vertex count if they were kept.
        var n = src.Normals.Concat(new float[] { 0, 1, 0, 0, 1, 0, 0, 1, 0 }).ToArray();
        var t = src.TexCoords.Concat(new float[] { 0, 0, 0, 0, 0, 0 }).ToArray();
        var welded = MeshShapes.Weld(new MeshShapes.Triangles(p, n, t));
        Assert.NotNull(welded);
        var w = welded!.Value;
        // Taken from src, without the added triangle, so an equal count shows that one was
        // dropped.
        var expected = Tris(src).ToList();
        Assert.Equal(expected.Count, w.TriangleCount);
        // Distinct side vertices (9 rows x 8 columns) plus the caps' centres and rims (2 x (1 + 8)).
        Assert.Equal(9 * 8 + 2 * 9, w.VertexCount);
        for (var i = 0; i < w.TriangleCount; i++)
            for (var k = 0; k < 3; k++)
            {
                var v = w.Indices[i * 3 + k];
                Assert.Equal(expected[i][k], (new Vector3(w.Positions[v * 3], w.Positions[v * 3 + 1], w.Positions[v * 3 + 2]),
                    new Vector3(w.Normals[v * 3], w.Normals[v * 3 + 1], w.Normals[v * 3 + 2]), new Vector2(w.TexCoords[v * 2], w.TexCoords[v * 2 + 1])));
            }
    }

    public static TheoryData<bool, bool, int, bool, ShaderFeatures> Variants => new()
    {
        { false, false, 0, false, ShaderFeatures.Lit },
        { true, false, 0, false, ShaderFeatures.Textured | ShaderFeatures.Lit },
        { true, false, 3, true, ShaderFeatures.All },
        // Unlit surfaces take no light of any kind.
        { false, true, 5, false, ShaderFeatures.None },
        { true, true, 0, true, ShaderFeatures.Textured | ShaderFeatures.Fog },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_draw_compiles_in_only_what_changes_its_pixels(bool textured, bool unlit, int points, bool fog, ShaderFeatures expected)
    {
        var f = ShaderVariant.For(textured, unlit, points, fog);
        Assert.Equal(expected, f);
        var source = Shaders.Fragment(f);
        Assert.StartsWith("#version 330", source);
        Assert.Equal((f & ShaderFeatures.Textured) != 0, source.Contains("#define TEXTURED"));
        Assert.Equal((f & ShaderFeatures.Points) != 0, source.Contains("#define POINTS"));
        Assert.Equal((f & ShaderFeatures.Fog) != 0, source.Contains("#define FOG"));
        Assert.Equal((f & ShaderFeatures.Lit) != 0, source.Contains("#define LIT"));
    }

    [Fact]
    public void Point_lights_loop_a_fixed_count_with_at_most_one_spare_slot_and_few_variants()
    {
        Assert.Equal(0, Shaders.PointSlots(0));
        var slots = Enumerable.Range(1, 8).Select(Shaders.PointSlots).ToArray();
        // Every light needs a slot, and 8 is the ceiling: 3 lights may take 3 or 4 slots, 8 lights
        // exactly 8.
        for (var n = 1; n <= 8; n++) Assert.InRange(slots[n - 1], n, Math.Min(8, n + 1));
        Assert.True(slots.Distinct().Count() <= 6, string.Join(", ", slots));

        // The bound is a constant the compiler unrolls, never a uniform.
        foreach (var n in slots.Distinct())
        {
            var source = Shaders.Fragment(ShaderFeatures.All, n);
            Assert.Contains($"#define POINT_SLOTS {n}\n", source);
            Assert.Contains("i < POINT_SLOTS", source);
            Assert.DoesNotContain("pointCount", source);
        }
        // Without the Points feature the slot count is left out, even when 4 is passed.
        Assert.DoesNotContain("#define POINT_SLOTS", Shaders.Fragment(ShaderFeatures.Lit, 4));
    }
}
