/*
 * Checks the stunt options from the command line to the result of a played level. The long test
 * runs the program headless in this process and reads its JSON report, while the others stop at
 * CommandLine.Parse and look at the options or the refusal.
 */
using System.Text.Json.Nodes;
using Rickshaw.Desktop;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class StuntStartTests
{
    [Theory]
    [InlineData("timeTrail", "timeTrailLevel")]
    [InlineData("streetX", "streetXlLevel")]
    public void The_autopilot_finishes_the_chosen_stunt_level_and_is_paid(string kind, string key)
    {
        // A new folder for each case keeps saved cash and levels from an earlier run out of the
        // exact figures checked below.
        var dir = TestKit.TempDir();
        var report = Path.Combine(dir, "r.json");
        var args = new[] { "--headless", "--scene", "StuntFun", "--stunt", kind, "--level", "1", "--autopilot", "--seconds", "45", "--data-dir", dir, "--report", report };
        Assert.Equal(0, HeadlessRunner.Run(CommandLine.Parse(args), new StringWriter()));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("StuntFun", (string?)r["scene"]);
        Assert.Equal(1, (int)r["prefs"]![key]!);
        Assert.Equal(500, (int)r["prefs"]!["cash"]!);
        Assert.Equal(0, (int)r["exceptions"]!);
    }

    /// <summary>
    /// The rows are an unknown kind, a level out of range, and a stunt asked for in another scene.
    /// </summary>
    [Theory]
    [InlineData("--stunt", "loop")]
    [InlineData("--stunt", "parkour", "--level", "11")]
    [InlineData("--scene", "city", "--stunt", "parkour")]
    public void Bad_stunt_choices_are_refused_with_one_clear_line(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_stunt_option_alone_starts_the_stunt_park()
    {
        var o = CommandLine.Parse(new[] { "--stunt", "parkour", "--level", "4" });
        Assert.Equal("StuntFun", o.Scene);
        Assert.Equal(4, o.Level);
    }
}
