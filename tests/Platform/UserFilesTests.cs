/*
 * Pins down two guards on outside text: UserFiles.Quote, which wraps a string in quotes, escapes
 * control characters and shortens it, and EnumNames.TryParse, which takes a declared name in upper
 * or lower case and refuses numbers, lists and padding.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform;

public class UserFilesTests
{
    [Theory]
    [InlineData("city", "'city'")]
    [InlineData("a\nb\tc\r", "'a\\nb\\tc\\r'")]
    [InlineData("\u001b[31mred\u001b[0m", "'\\u001B[31mred\\u001B[0m'")] // a terminal escape is shown, not sent
    [InlineData("\u202eevil", "'\\u202Eevil'")] // a right-to-left override
    [InlineData("ünï 🛺", "'ünï 🛺'")]
    [InlineData("", "''")]
    public void Outside_text_is_quoted_with_control_characters_escaped(string text, string quoted) =>
        Assert.Equal(quoted, UserFiles.Quote(text));

    [Fact]
    public void A_lone_surrogate_is_escaped() => Assert.Equal("'\\uD800x'", UserFiles.Quote((char)0xD800 + "x"));

    [Fact]
    public void Long_outside_text_is_cut_to_eighty_characters()
    {
        var q = UserFiles.Quote(new string('x', 5_000_000));
        Assert.Equal("'" + new string('x', 80) + "...'", q);
        // The limit counts characters before escaping: 80 of the 100 are kept and each becomes
        // six, so 480 characters stand before the dots.
        Assert.Equal("'" + string.Concat(Enumerable.Repeat("\\u0007", 80)) + "...'", UserFiles.Quote(new string('\u0007', 100)));
    }

    /// <summary>
    /// C equals A | B, which lets the "A,B" case show that a combined value is refused.
    /// </summary>
    public enum Sample { None = 0, A = 1, B = 2, C = 3 }

    [Theory]
    [InlineData("A", true, Sample.A)]
    [InlineData("c", true, Sample.C)]
    [InlineData("A,B", false, Sample.None)] // would read as C
    [InlineData("3", false, Sample.None)]
    [InlineData(" A", false, Sample.None)]
    [InlineData("", false, Sample.None)]
    public void Only_declared_names_are_read(string text, bool ok, Sample value)
    {
        Assert.Equal(ok, EnumNames.TryParse<Sample>(text, out var v));
        Assert.Equal(value, v);
    }
}
