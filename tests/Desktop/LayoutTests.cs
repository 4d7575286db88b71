using System.Diagnostics;
using Xunit;

namespace Rickshaw.Tests.Desktop;

/// <summary>The driving screen drawn in a real window at the sizes players use, checked against the layout rules.</summary>
public sealed class LayoutTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rickshaw-layout-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private Task<(string Size, string? Report, string Err)> Shot(string size, params string[] args) => Task.Run(() =>
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(WindowSmokeTests.OnPath("xvfb-run")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {size}x24", dotnet, Path.Combine(AppContext.BaseDirectory, "rickshaw.dll") }) info.ArgumentList.Add(a);
        var shot = Path.Combine(_dir, size + ".png");
        foreach (var a in new[] { "--windowed", size, "--screenshot", shot, "--data-dir", Path.Combine(_dir, size) }.Concat(args)) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        var report = Path.ChangeExtension(shot, ".layout.json");
        return (size, File.Exists(report) ? File.ReadAllText(report) : null, err.Result);
    });

    [VirtualDisplayFact]
    public async Task The_driving_screen_has_no_overlaps_and_every_label_fits_at_16_9_and_4_3()
    {
        var runs = await Task.WhenAll(new[] { "1280x720", "1920x1080", "1024x768" }
            .Select(s => Shot(s, "--level", "1", "--autopilot", "--seconds", "9")));
        foreach (var (size, report, err) in runs)
        {
            Assert.True(report is not null, $"{size}: no layout report ({err})");
            // The drive is on: pedals, gauges and the row of buttons are on screen.
            foreach (var shown in new[] { "\"gasPedal\"", "\"Gauges\"", "\"changeCameraView\"", "\"MiniMapFrame\"" }) Assert.Contains(shown, report);
            var problems = LayoutRules.Check(report!);
            Assert.True(problems.Count == 0, $"{size}:\n" + string.Join("\n", problems));
        }
    }
}
