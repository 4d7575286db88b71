/*
 * Runs the built program as a child process, with and without a display, and checks its exit code,
 * output and screenshot. Start launches it, directly or under xvfb-run, and collects both streams.
 * The display probe and the refusal of bad screenshot paths are tested in this process instead.
 * The menu test needs three programs on the PATH, which VirtualDisplayFact looks for through
 * OnPath.
 */
using System.Diagnostics;
using Rickshaw.Desktop;
using Xunit;

namespace Rickshaw.Tests.Desktop;

/// <summary>A fact that needs a virtual display; skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip left at null lets the test run, so it is set only when something is missing.
    /// </summary>
    public VirtualDisplayFactAttribute()
    {
        var missing = new[] { "xvfb-run", "Xvfb", "xauth" }.Where(p => WindowSmokeTests.OnPath(p) is null).ToList();
        if (missing.Count > 0)
            Skip = $"no virtual display can start here: {string.Join(", ", missing)} not installed (apt-get install xvfb xauth; .ci/run does it)";
    }
}

[Trait("Category", "Slow")]
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, which
    /// Dispose deletes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rickshaw-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Returns the first match in PATH order, or null. It splits at colons, as on Unix, and looks
    /// in /usr/bin if PATH is not set.
    /// </summary>
    public static string? OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static string? XvfbRun() => OnPath("xvfb-run");

    private static string Program => Path.Combine(AppContext.BaseDirectory, "rickshaw.dll");

    private static (int Code, string Out, string Err) Start(string? wrapper, IEnumerable<string> wrapperArgs, IEnumerable<string> args, bool noDisplay, int timeoutMs)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Redirecting the streams and editing the child's environment both require UseShellExecute
        // to be off.
        var info = new ProcessStartInfo(wrapper ?? dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in wrapperArgs) info.ArgumentList.Add(a);
        // Under a wrapper, dotnet becomes an argument: xvfb-run, its own options, dotnet, the dll,
        // then the program's options. ArgumentList keeps an entry with spaces, such as the screen
        // setting, as one argument.
        if (wrapper is not null) info.ArgumentList.Add(dotnet);
        info.ArgumentList.Add(Program);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (noDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(info)!;
        // Both reads start before the wait. Otherwise a child that filled a pipe would block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // The whole tree is ended because the program may be a grandchild, below the wrapper.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish in time");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        var (code, stdout, stderr) = Start(null, Array.Empty<string>(), new[] { "--seconds", "1", "--data-dir", _dir }, noDisplay: true, 60_000);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("display", lines[0]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":987")]
    public void The_display_probe_names_the_problem_instead_of_crashing(string? display)
    {
        // The lookup stands in for the environment, so the test's own DISPLAY does not matter. The
        // cases are unset, empty, and a display number at which no server is expected.
        var problem = DisplayProbe.Problem(name => name == "DISPLAY" ? display : null);
        Assert.NotNull(problem);
        Assert.Contains("--headless", DisplayProbe.Message(problem!));
    }

    [Theory]
    [InlineData("shot.bmp", ".png")]
    [InlineData("no/such/folder/shot.png", "does not exist")]
    public void A_bad_screenshot_path_is_refused_before_any_window(string path, string message)
    {
        var o = new LaunchOptions { ScreenshotPath = Path.Combine(_dir, path), Seconds = 1, DataDir = _dir };
        var e = Assert.Throws<UsageException>(() => WindowRunner.Run(o, TextWriter.Null, _ => null));
        Assert.Contains(message, e.Message);
    }

    [VirtualDisplayFact]
    public void The_first_scene_reaches_the_menu_and_its_panel_is_on_the_screenshot()
    {
        var shot = Path.Combine(_dir, "menu.png");
        var data = Path.Combine(_dir, "data");
        // The -a option picks a free display number, and the virtual screen has the size the
        // screenshot is checked against.
        var (code, _, stderr) = Start(XvfbRun(), new[] { "-a", "-s", "-screen 0 1280x720x24" },
            new[] { "--screenshot", shot, "--seconds", "11", "--data-dir", data }, noDisplay: false, 120_000);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<int>();
        int buttons = 0, column = 0, yellowTitle = 0;
        // Every second pixel each way is enough and gives 230,400 samples. Colours are cut to
        // their top four bits a channel, so slight shading does not count as a new colour: (200,
        // 140, 80) becomes 0xC85.
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
                var yellow = r > 180 && g > 130 && b < 90;
                // The main panel's column of yellow buttons on the left (Play, Settings, ...).
                if (x is > 90 and < 430 && y is > 230 and < 530)
                {
                    column++;
                    if (yellow) buttons++;
                }
                // The yellow title above them.
                if (yellow && x is > 60 and < 460 && y is > 90 and < 170) yellowTitle++;
            }
        Assert.True(colours.Count >= 3, $"the screenshot is blank ({colours.Count} colours)");
        // The column has 169 by 149 samples, 25,181 in all, so at least 10,073 must be yellow; the
        // rest allows for gaps and lettering. Math.Max guards the division because the message is
        // built even when the check passes.
        Assert.True(buttons > column * 0.4, $"the menu's buttons cover {buttons * 100 / Math.Max(1, column)}% of their column");
        Assert.True(yellowTitle > 300, $"no yellow title ({yellowTitle} yellow samples)");
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings file was not written");
    }
}
