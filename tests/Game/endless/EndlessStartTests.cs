/*
 * Checks the command line of the endless mode, from refusing bad choices to carrying good ones
 * through a whole headless run. The long test reads its results from the JSON report that the run
 * writes.
 */
using System.Text.Json.Nodes;
using Rickshaw.Desktop;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.endless;

public class EndlessStartTests
{
    [Theory]
    [InlineData("--scene", "HighwaySunny", "--endless-kind", "4")]
    [InlineData("--scene", "HighwaySunny", "--env", "-1")]
    [InlineData("--scene", "HighwaySunny", "--env", "x")]
    [InlineData("--scene", "HighwaySunny", "--traffic", "1")]
    [InlineData("--scene", "city", "--endless-kind", "1")]
    public void Bad_endless_choices_are_refused_with_one_clear_line(params string[] args)
    {
        // Each row spoils one thing: a kind of 4, an environment that is negative or no number, a
        // traffic of 1, or an endless kind with another scene.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_options_write_what_the_menu_would_and_the_autopilot_plays_time_attack_to_the_clock()
    {
        var dir = TestKit.TempDir();
        var report = Path.Combine(dir, "r.json");
        var args = new[] { "--headless", "--endless-kind", "2", "--env", "3", "--traffic", "4.5", "--autopilot", "--seconds", "200", "--data-dir", dir, "--report", report };
        var o = CommandLine.Parse(args);
        // No scene was named in the arguments, so the endless options must have chosen it.
        Assert.Equal(SceneNames.HighwaySunny, o.Scene);
        Assert.Equal(0, HeadlessRunner.Run(o, new StringWriter()));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var prefs = r["prefs"]!.AsObject();
        Assert.Equal(2, (int)prefs[PrefKeys.SelectedModeIndex]!);
        Assert.Equal(3, (int)prefs[PrefKeys.SelectedEnvIndex]!);
        Assert.Equal(4.5f, (float)prefs[PrefKeys.traffic]!);
        // This log line tells a run ended by the clock from one that ended in a crash.
        Assert.Contains(r["logLines"]!.AsArray(), l => ((string?)l)!.StartsWith("Endless run over (time up)", StringComparison.Ordinal));
        Assert.True((int)prefs[PrefKeys.cash]! > 0);
        Assert.Equal(0, (int)r["exceptions"]!);
    }

    [Fact]
    public void Help_lists_the_endless_options() =>
        Assert.All(new[] { "--endless-kind", "--env", "--traffic" }, name => Assert.Contains(name, CommandLine.Usage));
}
