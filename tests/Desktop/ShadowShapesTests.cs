using System.Numerics;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class ShadowShapesTests
{
    private static Matrix4x4 Box(Vector3 size, Vector3 centre, float yaw = 0) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(centre);

    /// <summary>Whether a ground point lies in one of the shadow's planes (each spans -5..5 on its x and z).</summary>
    private static bool Shadowed(ReadOnlySpan<Matrix4x4> quads, Vector2 p)
    {
        foreach (var q in quads)
        {
            Assert.True(Matrix4x4.Invert(q, out var inv));
            var local = Vector3.Transform(new Vector3(p.X, q.M42, p.Y), inv);
            if (MathF.Abs(local.X) <= 5.001f && MathF.Abs(local.Z) <= 5.001f) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the box hides the ground point from the light: some point of the line from it towards the light
    /// lies inside the box, where at height u of the box that line is over p - u * offset. The footprint is grown
    /// by <paramref name="margin"/> metres (shrunk when negative).
    /// </summary>
    private static bool Hidden(Vector3 size, Vector3 centre, float yaw, Vector3 light, Vector2 p, float margin)
    {
        var l = Vector3.Normalize(light);
        var offset = new Vector3(l.X, 0, l.Z) * (size.Y / -l.Y);
        var turn = Quaternion.Inverse(MathX.Euler(0, yaw, 0));
        var lp = Vector3.Transform(new Vector3(p.X - centre.X, 0, p.Y - centre.Z), turn);
        var lo = Vector3.Transform(offset, turn);
        float lo0 = 0, hi0 = 1;
        foreach (var (x, o, half) in new[] { (lp.X, lo.X, size.X / 2 + margin), (lp.Z, lo.Z, size.Z / 2 + margin) })
        {
            // |x - u o| <= half
            if (MathF.Abs(o) < 1e-6f) { if (MathF.Abs(x) > half) return false; continue; }
            var u1 = (x - half) / o;
            var u2 = (x + half) / o;
            lo0 = MathF.Max(lo0, MathF.Min(u1, u2));
            hi0 = MathF.Min(hi0, MathF.Max(u1, u2));
        }
        return lo0 <= hi0;
    }

    public static TheoryData<float, Vector3> Suns => new()
    {
        // yaw of the box, light direction
        { 0f, new Vector3(0.35f, -1f, 0.5f) },
        { 30f, new Vector3(-0.6f, -0.8f, 0.2f) },
        { 0f, new Vector3(1f, -1f, 0f) }, // along one axis: one side only
        { 75f, new Vector3(0.1f, -1f, -0.9f) },
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void The_planes_cover_the_ground_the_box_hides_from_the_sun_and_no_more(float yaw, Vector3 light)
    {
        var size = new Vector3(12, 20, 8);
        var centre = new Vector3(5, 10, -3);
        var quads = new Matrix4x4[2];
        var n = ShadowShapes.Quads(Box(size, centre, yaw), light, 0.17f, quads, out var bounds);
        Assert.InRange(n, 1, 2);
        Assert.All(quads[..n], q => Assert.Equal(0.17f, q.M42, 4));
        Assert.True(Matrix4x4.Invert(Box(size, centre, yaw), out var toBox));
        var mid = new Vector2(bounds.X, bounds.Z);
        var hits = 0;
        for (var x = -40.13f; x <= 40f; x += 1.37f)
            for (var z = -40.07f; z <= 40f; z += 1.37f)
            {
                var p = new Vector2(centre.X + x, centre.Z + z);
                var inFoot = Vector3.Transform(new Vector3(p.X, 0, p.Y), toBox);
                // The footprint itself is under the building (and its edge is either side).
                if (MathF.Abs(inFoot.X) < 0.56f && MathF.Abs(inFoot.Z) < 0.56f) continue;
                var hidden = Hidden(size, centre, yaw, light, p, 0);
                // Too near the shadow's edge to tell.
                if (Hidden(size, centre, yaw, light, p, -0.05f) != Hidden(size, centre, yaw, light, p, 0.05f)) continue;
                Assert.True(hidden == Shadowed(quads[..n], p), $"point {p}: hidden {hidden}");
                if (hidden)
                {
                    hits++;
                    Assert.True(Vector2.Distance(p, mid) <= bounds.W, "the bounds hold the shadow");
                }
            }
        Assert.True(hits > 20);
    }

    [Fact]
    public void Each_plane_faces_up_so_it_is_not_culled()
    {
        var quads = new Matrix4x4[2];
        foreach (var light in new[] { new Vector3(0.3f, -1, 0.4f), new Vector3(-0.3f, -1, 0.4f), new Vector3(-0.3f, -1, -0.4f), new Vector3(0.3f, -1, -0.4f) })
        {
            var n = ShadowShapes.Quads(Box(new(10, 10, 10), new(0, 5, 0), 20), light, 0.1f, quads, out _);
            for (var i = 0; i < n; i++)
            {
                var up = Vector3.Cross(new Vector3(quads[i].M31, quads[i].M32, quads[i].M33), new Vector3(quads[i].M11, quads[i].M12, quads[i].M13));
                Assert.True(up.Y > 0, $"light {light}, plane {i}");
            }
        }
    }

    [Theory]
    // size, pitch, casts
    [InlineData(10f, 20f, 10f, 0f, true)]
    [InlineData(10f, 2f, 10f, 0f, false)] // lower than a van
    [InlineData(0.3f, 8f, 0.3f, 0f, false)] // a pole
    [InlineData(10f, 20f, 10f, 20f, false)] // tilted
    public void Only_tall_upright_boxes_cast(float w, float h, float l, float pitch, bool casts)
    {
        var m = Matrix4x4.CreateScale(w, h, l) * Matrix4x4.CreateFromQuaternion(MathX.Euler(pitch, 0, 0));
        Assert.Equal(casts, ShadowShapes.Casts(m));
    }

    [Fact]
    public void A_low_sun_casts_nothing()
    {
        var quads = new Matrix4x4[2];
        Assert.Equal(0, ShadowShapes.Quads(Box(new(10, 20, 10), new(0, 10, 0)), new Vector3(1, -0.1f, 0), 0.1f, quads, out _));
    }
}
