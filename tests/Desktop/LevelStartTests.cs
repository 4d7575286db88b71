/*
 * Follows a level choice from the command line into the running game. The first two theories stop
 * at CommandLine.Parse, covering refused and accepted arguments. The third plays five headless
 * frames and reads the JSON report they leave, and the last fact only builds a host to see the
 * autopilot switch arrive. Tests that run or build the game take their own data folder from
 * TestKit.
 */
using System.Text.Json.Nodes;
using Rickshaw.Desktop;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class LevelStartTests
{
    /// <summary>
    /// Numbers outside 1 to 10, a word, a missing value, a level combined with free roam, and
    /// scenes that do not take the choice. Free roam is refused for offroad yet accepted for
    /// highway further down.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "11")]
    [InlineData("--level", "two")]
    [InlineData("--level")]
    [InlineData("--level", "2", "--free-roam")]
    [InlineData("--scene", "mainmenu", "--level", "2")]
    [InlineData("--scene", "offroad", "--free-roam")]
    public void Bad_level_choices_are_refused_with_one_clear_line(params string[] args)
    {
        // Assert.Throws wants exactly this type, so a parse error escaping as a FormatException
        // fails the test.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
        Assert.NotEmpty(e.Message);
    }

    [Theory]
    [InlineData(new[] { "--level", "1" }, 1, false)]
    [InlineData(new[] { "--level", "10", "--scene", "city" }, 10, false)]
    [InlineData(new[] { "--free-roam" }, null, true)]
    public void A_level_choice_starts_the_city(string[] args, int? level, bool free)
    {
        var o = CommandLine.Parse(args);
        Assert.Equal("city", o.Scene);
        Assert.Equal(level, o.Level);
        Assert.Equal(free, o.FreeRoam);
        Assert.False(o.Autopilot);
        // Parsed again with only the switch added, so nothing else can account for the change.
        Assert.True(CommandLine.Parse(args.Append("--autopilot").ToArray()).Autopilot);
    }

    /// <summary>
    /// The level number stands after the closing colour tag, and each scene has its own wording, so
    /// a level started in the wrong scene fails too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "3" }, "<color=cyan>CareerMode_Hillwood_Lev_start_</color>3")]
    [InlineData(new[] { "--free-roam" }, "<color=cyan>gameplay_city_freemode</color>")]
    [InlineData(new[] { "--scene", "offroad", "--level", "4" }, "<color=cyan>CareerMode_CloudCity_Lev_start_</color>4")]
    [InlineData(new[] { "--scene", "highway", "--level", "2" }, "<color=cyan>CareerMode_SouthPark_Lev_start_</color>2")]
    [InlineData(new[] { "--scene", "highway", "--free-roam" }, "<color=cyan>gameplay_highway_freemode</color>")]
    public void The_chosen_level_is_the_one_that_starts(string[] choice, string startLine)
    {
        var dir = TestKit.TempDir();
        var report = Path.Combine(dir, "r.json");
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", dir, "--report", report };
        args.AddRange(choice);
        Assert.Equal(0, HeadlessRunner.Run(CommandLine.Parse(args), new StringWriter()));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // The expected scene is the word after --scene, or city when the choice names none.
        Assert.Equal(choice.Contains("--scene") ? choice[Array.IndexOf(choice, "--scene") + 1] : "city", (string?)r["scene"]);
        // Whole lines are compared, so a start line for level 30 could not pass for level 3.
        Assert.Contains(r["logLines"]!.AsArray(), l => (string?)l == startLine);
        Assert.Equal(0, (int)r["exceptions"]!);
    }

    [Fact]
    public void The_autopilot_switch_reaches_the_host()
    {
        var dir = TestKit.TempDir();
        var log = new DiagnosticLog();
        using var host = Launch.CreateHost(CommandLine.Parse(new[] { "--headless", "--autopilot", "--level", "1", "--data-dir", dir }),
            new MemoryPreferenceStore(), log);
        // The flag is read from the type rather than from the host, while the host is still alive.
        Assert.True(Rickshaw.Game.CareerAutopilot.On);
    }
}
