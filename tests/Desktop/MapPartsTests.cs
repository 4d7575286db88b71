/*
 * Checks how a square map is cut into rectangular parts that are drawn separately. DenseCentre
 * supplies an 8 by 8 grid of costs and Plan turns it into pixel rectangles for the tests. They
 * check that the rectangles tile the map, that each part's projection agrees with the whole map's
 * to a hundredth of a pixel, and that costly cells get parts of their own.
 */
using System.Numerics;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class MapPartsTests
{
    /// <summary>A town: cheap open ground with a dense centre of four cells, on an 8 by 8 grid.</summary>
    private static float[] DenseCentre()
    {
        // Costs are stored row by row, at row * 8 + col. The total is 60 * 0.5 + 4 * 12 = 78.
        var cost = Enumerable.Repeat(0.5f, 64).ToArray();
        foreach (var (col, row) in DenseCells) cost[row * 8 + col] = 12f;
        return cost;
    }

    private static readonly (int Col, int Row)[] DenseCells = { (3, 3), (4, 3), (3, 4), (4, 4) };

    private static List<(int X, int Y, int W, int H)> Plan(int side, float[] cost, int share)
    {
        var parts = new List<(int X, int Y, int W, int H)>();
        MapParts.Plan(side, cost, 8, share, parts);
        return parts;
    }

    /// <summary>
    /// Each side divides evenly by the 8 cells, 1000 giving cells of 125 pixels. The last row asks
    /// for a single share.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 2048, 16 }, { 256, 16 }, { 1000, 9 }, { 512, 1 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_parts_cover_the_map_once_each_pixel(int side, int share)
    {
        var covered = new int[side, side];
        foreach (var (x, y, w, h) in Plan(side, DenseCentre(), share))
        {
            // An empty part would cover no pixel and so slip past the count below.
            Assert.True(w > 0 && h > 0);
            for (var i = x; i < x + w; i++)
                for (var j = y; j < y + h; j++) covered[i, j]++;
        }
        // 0 would be a gap and 2 an overlap; a part reaching past the map has already thrown on
        // the array index.
        foreach (var c in covered) Assert.Equal(1, c);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_point_drawn_in_its_part_lands_on_the_pixel_the_whole_map_puts_it(int side, int share)
    {
        // The map's camera straight above a town off the origin.
        var eye = new Vector3(40f, 2000f, -25f);
        var view = ViewMath.View(eye, MathX.Euler(90f, 0f, 0f));
        var whole = ViewMath.Orthographic(320f, 1f, 1f, 4000f);
        var parts = Plan(side, DenseCentre(), share);
        for (var gx = -300f; gx <= 300f; gx += 37f)
            for (var gz = -300f; gz <= 300f; gz += 41f)
            {
                var at = new Vector3(eye.X + gx, 3f, eye.Z + gz);
                var full = Pixel(view * whole, at, 0, 0, side);
                var hits = 0;
                foreach (var (x, y, w, h) in parts)
                {
                    // The part's projection fills its own viewport, so its offset and size go into
                    // Pixel to get back to whole-map pixels.
                    var px = Pixel(view * MapParts.Projection(whole, side, (x, y, w, h)), at, x, y, w, h);
                    // The far edges are excluded, so a point on a shared border belongs to one
                    // part, not two.
                    if (px.X < x || px.X >= x + w || px.Y < y || px.Y >= y + h) continue;
                    hits++;
                    Assert.Equal(full.X, px.X, 0.01f);
                    Assert.Equal(full.Y, px.Y, 0.01f);
                }
                Assert.Equal(1, hits);
            }
    }

    [Fact]
    public void Dense_streets_get_small_parts_and_no_part_costs_more_than_its_share()
    {
        var cost = DenseCentre();
        var parts = Plan(800, cost, 16);
        // 78 / 16 = 4.875. A dense cell at 12 is over this by itself, while a whole open row costs
        // 8 * 0.5 = 4 and fits.
        var budget = cost.Sum() / 16f;
        float Cost((int X, int Y, int W, int H) p)
        {
            var sum = 0f;
            // At 800 pixels a cell is 100 wide, so dividing by 100 gives cells. This relies on
            // part edges falling on cell borders.
            for (var row = p.Y / 100; row < (p.Y + p.H) / 100; row++)
                for (var col = p.X / 100; col < (p.X + p.W) / 100; col++) sum += cost[row * 8 + col];
            return sum;
        }
        // Only a cell dearer than the share on its own may go over it.
        foreach (var p in parts)
            if (p.W > 100) Assert.True(Cost(p) <= budget * 1.001f, $"{p} costs {Cost(p)} of {budget}");
        // Each dense cell is a part alone; an open row is one strip.
        foreach (var (col, row) in DenseCells) Assert.Contains((col * 100, row * 100, 100, 100), parts);
        Assert.Contains((0, 0, 800, 100), parts);
        Assert.InRange(parts.Count, 12, 2 * 16);
    }

    private static Vector2 Pixel(Matrix4x4 viewProj, Vector3 at, int x, int y, int side) => Pixel(viewProj, at, x, y, side, side);

    /// <summary>Where the viewport transform puts a point, in pixels from the texture's bottom left.</summary>
    private static Vector2 Pixel(Matrix4x4 viewProj, Vector3 at, int x, int y, int w, int h)
    {
        var (ndc, _) = ViewMath.Project(viewProj, at);
        // Maps -1..1 onto the viewport: with x = 200 and w = 100, an ndc.X of 0.5 lands on 200 +
        // 0.75 * 100 = 275.
        return new Vector2(x + (ndc.X * 0.5f + 0.5f) * w, y + (ndc.Y * 0.5f + 0.5f) * h);
    }
}
