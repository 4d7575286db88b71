using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Input;

public class ScriptTests
{
    [Theory]
    [InlineData("at 1 click")]
    [InlineData("at x click accept")]
    [InlineData("at -1 click accept")]
    [InlineData("at 1 key Q sideways")]
    [InlineData("at 1 key NoSuchKey down")]
    [InlineData("at 1 axis Vertical 3")]
    [InlineData("when 1 click accept")]
    public void Bad_script_lines_name_their_line(string line)
    {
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
}
