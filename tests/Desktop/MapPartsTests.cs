using System.Numerics;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class MapPartsTests
{
    public static TheoryData<int, int> Sizes => new() { { 2048, 4 }, { 256, 4 }, { 1000, 3 }, { 512, 1 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_parts_cover_the_map_once_each_pixel(int side, int perSide)
    {
        var covered = new int[side, side];
        for (var p = 0; p < perSide * perSide; p++)
        {
            var (x, y, w, h) = MapParts.Viewport(side, p, perSide);
            Assert.True(w > 0 && h > 0);
            for (var i = x; i < x + w; i++)
                for (var j = y; j < y + h; j++) covered[i, j]++;
        }
        foreach (var c in covered) Assert.Equal(1, c);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_point_drawn_in_its_part_lands_on_the_pixel_the_whole_map_puts_it(int side, int perSide)
    {
        // The map's camera straight above a town off the origin.
        var eye = new Vector3(40f, 2000f, -25f);
        var view = ViewMath.View(eye, MathX.Euler(90f, 0f, 0f));
        var whole = ViewMath.Orthographic(320f, 1f, 1f, 4000f);
        for (var gx = -300f; gx <= 300f; gx += 37f)
            for (var gz = -300f; gz <= 300f; gz += 41f)
            {
                var at = new Vector3(eye.X + gx, 3f, eye.Z + gz);
                var full = Pixel(view * whole, at, 0, 0, side);
                var hits = 0;
                for (var p = 0; p < perSide * perSide; p++)
                {
                    var (x, y, w, h) = MapParts.Viewport(side, p, perSide);
                    var px = Pixel(view * MapParts.Projection(whole, side, p, perSide), at, x, y, w, h);
                    if (px.X < x || px.X >= x + w || px.Y < y || px.Y >= y + h) continue;
                    hits++;
                    Assert.Equal(full.X, px.X, 0.01f);
                    Assert.Equal(full.Y, px.Y, 0.01f);
                }
                Assert.Equal(1, hits);
            }
    }

    private static Vector2 Pixel(Matrix4x4 viewProj, Vector3 at, int x, int y, int side) => Pixel(viewProj, at, x, y, side, side);

    /// <summary>Where the viewport transform puts a point, in pixels from the texture's bottom left.</summary>
    private static Vector2 Pixel(Matrix4x4 viewProj, Vector3 at, int x, int y, int w, int h)
    {
        var (ndc, _) = ViewMath.Project(viewProj, at);
        return new Vector2(x + (ndc.X * 0.5f + 0.5f) * w, y + (ndc.Y * 0.5f + 0.5f) * h);
    }
}
