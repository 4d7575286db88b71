using System.Numerics;
using Rickshaw.Desktop.Render;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class LineClipTests
{
    public static TheoryData<float, float, float, float[]> Cases => new()
    {
        // The segment runs from x = start along +x for 10 m; a sphere of radius r sits at x = 0.
        // start, r, height of the sphere's centre over the line, the pieces outside (from, to, ...)
        { 2f, 1f, 0f, new[] { 0f, 10f } },           // starts past the sphere
        { -5f, 1f, 0f, new[] { 0f, 4f, 6f, 10f } },  // runs through it: two pieces
        { -0.5f, 1f, 0f, new[] { 1.5f, 10f } },      // starts inside it
        { -9.5f, 1f, 0f, new[] { 0f, 8.5f } },       // ends inside it
        { -5f, 1f, 3f, new[] { 0f, 10f } },          // passes over it
        { -5f, 0f, 0f, new[] { 0f, 10f } },          // no sphere
        { -5f, 20f, 0f, Array.Empty<float>() },      // all inside
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_parts_outside_the_sphere_are_kept(float start, float radius, float height, float[] expected)
    {
        Span<(float From, float To)> pieces = stackalloc (float, float)[2];
        var n = LineClip.OutsideSphere(new Vector3(start, 0, 0), Vector3.UnitX, 10f, new Vector3(0, height, 0), radius, pieces);
        var got = new List<float>();
        for (var i = 0; i < n; i++) { got.Add(pieces[i].From); got.Add(pieces[i].To); }
        Assert.Equal(expected.Length, got.Count);
        for (var i = 0; i < got.Count; i++) Assert.Equal(expected[i], got[i], 3);
    }
}
