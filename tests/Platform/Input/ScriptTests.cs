/*
 * Checks Script.Parse, which reads lines of the form "at time verb arguments" into actions sorted
 * by time. Bad lines must raise a FormatException that begins with the file name and line number
 * and quotes the line in a short, printable form.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Input;

public class ScriptTests
{
    /// <summary>
    /// Rows such as "3" and "A,B" need a check of their own, because .NET's enum parsing accepts
    /// numbers and comma lists.
    /// </summary>
    [Theory]
    [InlineData("at 1 click")]
    [InlineData("at x click accept")]
    [InlineData("at -1 click accept")]
    [InlineData("at 1 key Q sideways")]
    [InlineData("at 1 key NoSuchKey down")]
    [InlineData("at 1 axis Vertical 3")]
    [InlineData("when 1 click accept")]
    [InlineData("at 1 key A,B down")] // a list of names would press a third key
    [InlineData("at 1 key 3 down")]
    [InlineData("at 1 key None down")]
    public void Bad_script_lines_name_their_line(string line)
    {
        // The comment and the blank line are skipped but still counted, which puts the tested line
        // at 3.
        var e = Assert.Throws<FormatException>(() => Script.Parse("# a comment\n\n" + line, "run.txt"));
        Assert.StartsWith("run.txt:3:", e.Message);
    }

    [Fact]
    public void A_script_is_sorted_by_time()
    {
        var s = Script.Parse("at 2 key Space down\nat 0.5 axis Vertical 1\nat 1 click accept\n");
        Assert.Equal(new[] { ScriptVerb.Axis, ScriptVerb.Click, ScriptVerb.Key }, s.Select(a => a.Verb));
        Assert.Equal(Key.Space, s[2].Key);
    }

    public static TheoryData<string> HostileLines => new()
    {
        "at 1 clack " + new string('x', 5_000_000),        // a line of 5 MB
        "at 1 key \u001b]0;owned\u0007\u001b[2J down",      // terminal escapes
        "at \u0000\u0001\u00ff\ud800 click",                // binary bytes
    };

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void A_bad_line_is_quoted_short_and_without_control_characters(string line)
    {
        var e = Assert.Throws<FormatException>(() => Script.Parse(line, "run.txt"));
        // The bound holds for the 5 MB line too, so the message can't grow with its input.
        Assert.True(e.Message.Length < 250, $"{e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || char.IsSurrogate(c));
    }
}
