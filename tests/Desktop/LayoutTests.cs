using System.Diagnostics;
using Xunit;

namespace Rickshaw.Tests.Desktop;

/// <summary>The driving screen drawn in a real window at the sizes players use, checked against the layout rules.</summary>
[Trait("Category", "Slow")]
public sealed class LayoutTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rickshaw-layout-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private Task<(string Size, string? Report, string Err)> Shot(string size, string[] args) => Shot(size, "", args);

    private Task<(string Size, string? Report, string Err)> Shot(string size, string label, string[] args) => Task.Run(() =>
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(WindowSmokeTests.OnPath("xvfb-run")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {size}x24", dotnet, Path.Combine(AppContext.BaseDirectory, "rickshaw.dll") }) info.ArgumentList.Add(a);
        var name = size + (label.Length > 0 ? "-" + label : "");
        var shot = Path.Combine(_dir, name + ".png");
        foreach (var a in new[] { "--windowed", size, "--screenshot", shot, "--data-dir", Path.Combine(_dir, name) }.Concat(args)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        var report = Path.ChangeExtension(shot, ".layout.json");
        return (name, File.Exists(report) ? File.ReadAllText(report) : null, err.Result);
    });

    [VirtualDisplayFact]
    public async Task The_driving_screen_the_pause_screen_the_settings_and_the_bindings_have_no_overlaps_and_every_label_fits_at_16_9_and_4_3()
    {
        var pause = Path.Combine(_dir, "pause.txt");
        File.WriteAllText(pause, "at 8.5 click onPause\n");
        // The screen's own layout: no banner ad over it (a level opened straight away has the ad services).
        var drive = new[] { "--level", "1", "--autopilot", "--seconds", "9", "--ads", "never" };
        var settings = Path.Combine(_dir, "settings.txt");
        File.WriteAllText(settings, "at 2 click OpenPopUp_mainMenuPopUp\n");
        // The bindings page with a slot waiting for its key, the longest words it shows.
        var bindings = Path.Combine(_dir, "bindings.txt");
        File.WriteAllText(bindings, "at 2 click OpenPopUp_mainMenuPopUp\nat 2.3 click OpenPopUp_bindingsPopUp\nat 2.6 click Rebind2_Throttle\n");
        var page = new[] { "--scene", "mainmenu", "--seconds", "3", "--script", bindings };
        var shots = new (string Size, string Label, string[] Args)[]
        {
            ("1280x720", "", drive), ("1920x1080", "", drive), ("1024x768", "", drive),
            // The banner ad on show: the driving screen makes way for it where the window is narrowest.
            ("1024x768", "banner", new[] { "--level", "1", "--autopilot", "--seconds", "12", "--ads", "ready" }),
            ("1024x768", "pause", drive.Append("--script").Append(pause).ToArray()),
            ("1024x768", "settings", new[] { "--scene", "mainmenu", "--seconds", "3", "--script", settings }),
            ("1024x768", "bindings", page), ("1280x720", "bindings", page),
        };
        var runs = await Task.WhenAll(shots.Select(s => Shot(s.Size, s.Label, s.Args)));
        // A frame can catch the banner or the controls mid-slide (the drive's timing follows the machine's
        // frame times): a shot that breaks a rule is taken once more, and a real layout fault breaks it again.
        for (var i = 0; i < runs.Length; i++)
            if (runs[i].Report is null || LayoutRules.Check(runs[i].Report!).Count > 0)
                runs[i] = await Shot(shots[i].Size, shots[i].Label.Length > 0 ? "again-" + shots[i].Label : "again", shots[i].Args);
        foreach (var (size, report, err) in runs)
        {
            Assert.True(report is not null, $"{size}: no layout report ({err})");
            if (size.EndsWith("settings", StringComparison.Ordinal) || size.EndsWith("bindings", StringComparison.Ordinal))
            {
                Assert.Contains(size.EndsWith("settings", StringComparison.Ordinal) ? "\"NextWindowSize\"" : "\"Rebind2_Throttle\"", report);
                var menuProblems = LayoutRules.Check(report!);
                Assert.True(menuProblems.Count == 0, $"{size}:\n" + string.Join("\n", menuProblems));
                continue;
            }
            if (size.EndsWith("banner", StringComparison.Ordinal)) Assert.Contains("\"clickBanner\"", report);
            var paused = report!.Contains("\"PausePanel\"");
            Assert.Equal(size.EndsWith("pause", StringComparison.Ordinal), paused);
            // The drive is on: pedals, gauges, the row of buttons and the minimap on screen; paused, the minimap gives way.
            if (!paused) foreach (var shown in new[] { "\"gasPedal\"", "\"Gauges\"", "\"changeCameraView\"", "\"MiniMapFrame\"" }) Assert.Contains(shown, report);
            else Assert.DoesNotContain("\"MiniMapFrame\"", report);
            var problems = LayoutRules.Check(report);
            Assert.True(problems.Count == 0, $"{size}:\n" + string.Join("\n", problems));
        }
    }
}
