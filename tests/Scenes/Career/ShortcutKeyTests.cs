/*
 * Checks the Escape key by two routes. One feeds key events straight to the host of a loaded city
 * level, and the other writes a script file, runs HeadlessRunner with command-line arguments and
 * reads the JSON report. In both, a time scale of 0 is the sign that the game is paused.
 */
using System.Text.Json.Nodes;
using Rickshaw.Desktop;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>A headless run's keys take the window's path: a shortcut key presses its visible button.</summary>
public class ShortcutKeyTests
{
    /// <summary>
    /// Press and release each get a step of their own, so the press is seen in one frame and the
    /// key is up again before the next tap. Sent within one step, the two could cancel out.
    /// </summary>
    private static void Tap(GameHost host, Key key)
    {
        host.Key(key, true);
        host.Step();
        host.Key(key, false);
        host.Step();
    }

    [Fact]
    public void Escape_pauses_a_city_level_and_resumes_it()
    {
        using var host = CareerScenes.Load(SceneNames.city);
        var g = CareerScenes.Built.controller;
        host.Run(4);
        host.Click("skip");
        // RunUntil gives false if five seconds pass first, which fails here and not later on a key
        // pressed with no pause button on screen.
        Assert.True(host.RunUntil(() => g.gamePlayPanel!.activeInHierarchy, 5), "the driving screen never showed");
        Tap(host, Key.Escape);
        Assert.True(g.pausePanel!.activeSelf);
        Assert.Equal(0f, host.TimeScale);
        // The same key now names the pause panel's resume button, the only one on screen that takes it.
        Tap(host, Key.Escape);
        Assert.False(g.pausePanel.activeSelf);
        Assert.Equal(1f, host.TimeScale);
    }

    [Fact]
    public void A_scripted_escape_pauses_the_level_and_the_report_says_so()
    {
        var dir = TestKit.TempDir();
        var script = Path.Combine(dir, "pause.txt");
        // The run ends at 7 seconds, after the single press at 6, so the report is written while
        // the level is still paused.
        File.WriteAllText(script, "at 4 click skip\nat 6 key Escape down\nat 6.1 key Escape up\n");
        var report = Path.Combine(dir, "r.json");
        var args = new[] { "--headless", "--level", "1", "--seconds", "7", "--script", script, "--data-dir", dir, "--report", report };
        Assert.Equal(0, HeadlessRunner.Run(CommandLine.Parse(args), new StringWriter()));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(0f, (float)r["timeScale"]!);
        Assert.Equal(0, (int)r["exceptions"]!);
    }
}
