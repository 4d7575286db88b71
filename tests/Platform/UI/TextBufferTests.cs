/*
 * Checks that Text and LineWidget can be changed again and again without losing content or
 * allocating. Each test gets its widget from One, which creates it while the engine is being set
 * up and returns both, so the test has to dispose the engine. Text is read through two views of
 * one content, the characters and the string, while LineWidget is read through its points as the
 * count shrinks, grows and goes below zero.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.UI;

public class TextBufferTests
{
    private static (Engine, T) One<T>() where T : Behaviour, new()
    {
        T? made = null;
        var e = TestKit.EngineWith(() => made = new GameObject("w").AddComponent<T>());
        return (e, made!);
    }

    [Theory]
    [InlineData(0L, null, "0")]
    [InlineData(1234L, " m", "1234 m")]
    [InlineData(-7L, "m", "-7m")]
    [InlineData(long.MinValue, " s", "-9223372036854775808 s")]
    public void A_number_reads_back_as_the_same_text_either_way(long value, string? unit, string expected)
    {
        var (e, t) = One<Text>();
        using var _ = e;
        t.SetNumber(value, unit);
        Assert.Equal(expected, t.Chars.ToString());
        Assert.Equal(expected, t.text);
    }

    [Fact]
    public void The_version_moves_only_when_the_characters_change()
    {
        var (e, t) = One<Text>();
        using var _ = e;
        var v0 = t.version;
        t.SetNumber(42, " m");
        var v1 = t.version;
        Assert.NotEqual(v0, v1);
        // The same four characters arrive as a number, as a string and through SetText, and the
        // version stays at v1, so it follows the content and not the calls.
        t.SetNumber(42, " m");
        t.text = "42 m";
        t.SetText("42 m");
        Assert.Equal(v1, t.version);
        t.text = "43 m";
        Assert.NotEqual(v1, t.version);
        Assert.Equal("43 m", t.Chars.ToString());
        // A string set after characters replaces them, and back.
        t.SetText("x");
        Assert.Equal("x", t.text);
        t.text = null!;
        Assert.Equal("", t.text);
        Assert.True(t.Chars.IsEmpty);
    }

    [Fact]
    public void A_number_changing_every_frame_allocates_nothing()
    {
        var (e, t) = One<Text>();
        using var _ = e;
        // The longest text is written before measuring starts, so the loop's shorter numbers, up
        // to 999 × 37 = 36963, need no larger buffer.
        t.SetNumber(123456789, " m");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) t.SetNumber(i * 37, " m");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("36963 m", t.text);
    }

    [Fact]
    public void A_copied_text_keeps_its_characters_apart_from_the_original()
    {
        var (e, t) = One<Text>();
        using var _ = e;
        t.SetNumber(5, " m");
        var copy = GameObject.Instantiate(t.gameObject).GetComponent<Text>()!;
        // The original changes after the copy is made; with shared characters the copy would now
        // read "6 m" too.
        t.SetNumber(6, " m");
        Assert.Equal("5 m", copy.text);
        Assert.Equal("6 m", t.text);
    }

    [Fact]
    public void A_line_keeps_its_points_as_its_count_goes_down_and_up_without_allocating()
    {
        var (e, line) = One<LineWidget>();
        using var _ = e;
        line.SetPositions(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) });
        line.positionCount = 2;
        Assert.Equal(2, line.Points.Length);
        Assert.Throws<IndexOutOfRangeException>(() => line.GetPosition(2));
        Assert.Throws<IndexOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        line.positionCount = 4;
        // Points past the old count start at zero, as on a new line.
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), Vector3.Zero, Vector3.Zero }, line.Points.ToArray());
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counts cycle through 1, 2, 3 and 4, none above the 4 already reached, so the points
        // stored so far give enough room.
        for (var i = 0; i < 100; i++) line.positionCount = 1 + i % 4;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A negative count is taken as zero and does not throw.
        line.positionCount = -1;
        Assert.Equal(0, line.positionCount);
    }
}
