/*
 * Checks the rules for sorting and culling what gets drawn: which shapes count as flat ground, in
 * what order things come, and which objects are skipped. The flatness theory takes its rows from
 * Shapes, whose matrices Trs builds. The ordering fact passes its own flat flags and tops to
 * DrawOrder.Key, so it does not lean on DrawOrder.Flat being right.
 */
using System.Numerics;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class DrawOrderTests
{
    /// <summary>
    /// Row-vector order: scale applies first, along the shape's own axes, then rotation, then the
    /// move. Putting the translation first would scale and turn the position too.
    /// </summary>
    private static Matrix4x4 Trs(Vector3 scale, Vector3 position, float pitch = 0, float yaw = 0) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(pitch, yaw, 0)) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// For a flat row the last value is the upper face: the ground box is 1 high and centred at
    /// -0.5, so 0. For the rest it is the centre's height, so the 30 high building expects 15.
    /// </summary>
    public static TheoryData<string, PrimitiveType, Matrix4x4, bool, float> Shapes => new()
    {
        // name, primitive, model (base shape included), lies flat, its top
        { "road strip", PrimitiveType.Box, Trs(new(7, 0.03f, 120), new(0, 0.015f, 0), yaw: 30), true, 0.03f },
        { "ground box", PrimitiveType.Box, Trs(new(1400, 1, 1400), new(0, -0.5f, 0)), true, 0f },
        { "lane dashes", PrimitiveType.Plane, Trs(new(0.12f, 1, 8), new(3, 0.07f, 0)), true, 0.07f },
        { "plaza disc", PrimitiveType.Cylinder, Trs(new(20, 0.1f, 20), new(0, 0.1f, 0)), true, 0.2f },
        { "building", PrimitiveType.Box, Trs(new(20, 30, 20), new(0, 15, 0)), false, 15f },
        { "thin wall", PrimitiveType.Box, Trs(new(0.2f, 3, 10), new(0, 1.5f, 0)), false, 1.5f },
        { "tilted ramp", PrimitiveType.Box, Trs(new(4, 0.3f, 10), new(0, 1, 0), pitch: 15), false, 1f },
        { "billboard plane", PrimitiveType.Plane, Trs(new(1, 1, 1), new(0, 4, 0), pitch: 90), false, 4f },
        { "sphere", PrimitiveType.Sphere, Trs(new(30, 1, 30), new(0, 0, 0)), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ground_layers_are_told_from_upright_things(string name, PrimitiveType primitive, Matrix4x4 model, bool flat, float top)
    {
        Assert.True(DrawOrder.Flat(primitive, model, out var t) == flat, name);
        // The top is checked for upright shapes as well, to three decimals.
        Assert.Equal(top, t, 3);
    }

    [Fact]
    public void Upright_things_come_near_first_then_the_ground_from_the_top_layer_down()
    {
        // (name, flat, top, distance), shuffled.
        var items = new (string Name, bool Flat, float Top, float Dist)[]
        {
            ("ground", true, 0f, 5f),
            ("far house", false, 10f, 300f),
            ("dashes far", true, 0.07f, 200f),
            ("road", true, 0.03f, 1f),
            ("rickshaw", false, 1f, 4f),
            ("edges", true, 0.05f, 2f),
            ("dashes near", true, 0.07f, 3f),
            ("pavement", true, 0.15f, 40f),
        };
        var order = items.OrderBy(i => DrawOrder.Key(i.Flat, i.Top, i.Dist)).Select(i => i.Name);
        // Equal tops fall back to distance, so the dashes at 3 precede those at 200. Otherwise the
        // layer wins: the road at distance 1 still follows the edges at 2.
        Assert.Equal(new[] { "rickshaw", "far house", "pavement", "dashes near", "dashes far", "edges", "road", "ground" }, order);
    }

    /// <summary>
    /// Projected radius is radius * pixels per radian / distance: 0.3 * 623.5 / 50 is about 3.7 px,
    /// but at 400 only 0.47 px. Fog compares the nearest point: 670 - 30 = 640 is short of 650,
    /// while 700.1 - 30 = 670.1 is beyond 600.
    /// </summary>
    [Theory]
    // radius, distance, pixels per radian (720 px, 60 degrees), fog end, shows
    [InlineData(0.3f, 50f, 623.5f, 650f, true)]
    [InlineData(0.3f, 400f, 623.5f, 650f, false)] // under a pixel and a half
    [InlineData(30f, 600f, 623.5f, 650f, true)] // a big building far off still shows
    [InlineData(30f, 670f, 623.5f, 650f, true)] // partly inside the fog's end
    [InlineData(30f, 700f, 623.5f, 0f, true)] // no fog
    [InlineData(30f, 700.1f, 623.5f, 600f, false)] // wholly past the fog's end
    [InlineData(0.01f, 500f, 0f, 0f, true)] // orthographic: size is not culled
    [InlineData(2f, 1f, 623.5f, 650f, true)] // the camera inside it
    public void Objects_too_small_or_lost_in_the_fog_are_left_out(float radius, float distance, float ppr, float fogEnd, bool shows) =>
        Assert.Equal(shows, DrawOrder.Shows(radius, distance, ppr, fogEnd));
}
