/*
 * Checks how the desktop program reads its arguments, how a headless run behaves from start to
 * exit code, and how the publisher's settings file is loaded. Parsing tests call CommandLine.Parse
 * directly, while most run tests go through RunHeadless, which gives the run a temporary folder
 * and hands back exit code, error text and parsed JSON report. Tests that need to prepare or
 * inspect the data folder themselves call HeadlessRunner.Run. The settings tests write a JSON
 * file, load it with a log and compare the result with a default GameSettings.
 */
using System.Text.Json.Nodes;
using Rickshaw.Desktop;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover an unknown option, a missing value, a value of the wrong type, one out of
    /// range, and --screenshot in two combinations that are refused even though its own value is
    /// well formed.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seed", "-4")]
    [InlineData("--device-memory", "0")]
    [InlineData("--windowed", "big")]
    [InlineData("--windowed", "10x10")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--headless", "--screenshot", "a.png", "--seconds", "2")]
    [InlineData("--time", "dusk")]
    public void Bad_arguments_are_refused_with_one_clear_line(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
        Assert.NotEmpty(e.Message);
    }

    [Theory]
    [InlineData("--seconds")]
    [InlineData("--time")]
    [InlineData("--windowed")]
    [InlineData("--bogus")]
    public void A_bad_value_is_repeated_short_and_without_terminal_escapes(string option)
    {
        var hostile = "\u001b]0;owned\u0007\u001b[2J" + new string('9', 1_000_000);
        // For --bogus the long text itself stands as the unknown option; the other rows pass it as
        // the option's value.
        var args = option == "--bogus" ? new[] { hostile } : new[] { option, hostile };
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.True(e.Message.Length < 200, $"{e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.Contains("\\u001B", e.Message);
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--seconds", "2.5", "--scene", "city", "--device-memory", "2048", "--offline", "--seed", "9", "--windowed", "1600x900" });
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("city", o.Scene);
        Assert.Equal(2048, o.DeviceMemoryMB);
        Assert.True(o.Offline);
        Assert.Equal(9UL, o.Seed);
        Assert.Equal((1600, 900), o.Windowed);
        Assert.Equal(Rickshaw.Platform.ForcedTimeOfDay.Night, CommandLine.Parse(new[] { "--time", "night" }).TimeOfDay);
    }

    /// <summary>
    /// Runs headless in a fresh temporary folder and returns what the run left behind. The caller's
    /// arguments come after the defaults, so a repeated option can override them, and $DIR in them
    /// becomes the folder's path. Report is null when no file was written at the default path.
    /// </summary>
    private static (int Code, string Err, JsonObject? Report) RunHeadless(params string[] extra)
    {
        var dir = TestKit.TempDir();
        var report = Path.Combine(dir, "r.json");
        var args = new List<string> { "--headless", "--data-dir", dir, "--report", report };
        args.AddRange(extra.Select(a => a.Replace("$DIR", dir)));
        var err = new StringWriter();
        int code;
        try { code = HeadlessRunner.Run(CommandLine.Parse(args), err); }
        catch (UsageException e) { err.WriteLine(e.Message); code = 2; }
        return (code, err.ToString(), File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report))!.AsObject() : null);
    }

    [Fact]
    public void A_headless_run_reaches_the_menu_and_reports_it()
    {
        var (code, _, r) = RunHeadless("--seconds", "10");
        Assert.Equal(0, code);
        Assert.Equal("mainmenu", (string?)r!["scene"]);
        // 600 frames for 10 simulated seconds means 60 steps a second, independent of the clock.
        // Real time varies by machine, so realSeconds is only checked for being there.
        Assert.Equal(600, (long)r["frames"]!);
        Assert.Equal(10.0, (double)r["simulatedSeconds"]!, 3);
        Assert.Equal(2, (int)r["prefs"]!["once"]!);
        Assert.Equal(0, (int)r["exceptions"]!);
        Assert.NotNull(r["realSeconds"]);
        Assert.IsType<JsonArray>(r["logLines"]);
    }

    /// <summary>
    /// The first value picks the way traffic is switched off and is not always an argument: empty
    /// leaves it on, "--no-traffic" is passed along, and "settings" writes a settings file.
    /// </summary>
    [Theory]
    [InlineData("", 32)]
    [InlineData("--no-traffic", 0)]
    [InlineData("settings", 0)]
    public void The_report_counts_the_towns_traffic_which_no_traffic_and_the_settings_switch_leave_out(string how, int cars)
    {
        var args = new List<string> { "--scene", "city", "--level", "1", "--seconds", "2" };
        if (how == "--no-traffic") args.Add(how);
        if (how == "settings")
        {
            // The program's settings file in the data folder the run is given (the later --data-dir wins).
            var dir = TestKit.TempDir();
            File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{ \"traffic\": false }");
            args.AddRange(new[] { "--data-dir", dir });
        }
        var (code, err, r) = RunHeadless(args.ToArray());
        Assert.True(code == 0, err);
        var census = r!["census"]!.AsObject();
        // A type missing from the census counts as zero cars. Without traffic the civilians must
        // be missing too, while the gameplay object is there in all three cases.
        Assert.Equal(cars, census["TrafficCar"] is { } n ? (int)n : 0);
        Assert.Equal(1, (int)census["gameplay"]!);
        if (cars > 0) Assert.True((int)census["civiliansScript"]! >= 40);
        else Assert.Null(census["civiliansScript"]);
    }

    [Fact]
    public void Script_actions_are_reported_taken_or_not_and_why()
    {
        var dir = TestKit.TempDir();
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "at 0.5 click accept\nat 0.5 click nothing_here\nat 1 key Space down\nat 30 click accept\n");
        // 120 frames are two simulated seconds, so the action at 30 is never reached. Actions that
        // are not taken still leave the exit code at 0 and appear in the report in script order.
        var (code, _, r) = RunHeadless("--frames", "120", "--offline", "--script", script);
        Assert.Equal(0, code);
        var acts = r!["actions"]!.AsArray().Select(a => ((string)a!["action"]!, (bool)a["taken"]!, (string)a["outcome"]!)).ToList();
        Assert.Equal(("at 0.5 click accept", false, "inactive"), acts[0]); // the splash hid its privacy panel
        Assert.Equal(("at 0.5 click nothing_here", false, "absent"), acts[1]);
        Assert.Equal(("at 1 key Space down", true, "pressed"), acts[2]);
        Assert.Equal(("at 30 click accept", false, "after the end of the run"), acts[3]);
    }

    [Fact]
    public void An_unknown_scene_or_unreadable_script_is_refused()
    {
        var (code, err, _) = RunHeadless("--scene", "nowhere");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'nowhere'", err);
        (code, err, _) = RunHeadless("--script", "$DIR/missing.txt");
        Assert.Equal(2, code);
        Assert.Contains("cannot read script", err);
    }

    // Paths checked before the run: one short line, exit 2, nothing written anywhere.
    [Theory]
    [InlineData("--report", "$DIR/no-such-folder/r.json", "does not exist")]
    [InlineData("--report", "$DIR", "is a folder")]
    [InlineData("--data-dir", "$DIR/r.json-file", "is a file")]
    [InlineData("--data-dir", "/proc/self/rickshaw", "inside /proc")]
    [InlineData("--data-dir", "$DIR/NAME300", "longer than 255")]
    [InlineData("--scene", "nowhere\u001b[2J", "unknown scene 'nowhere\\u001B[2J'")]
    public void Bad_paths_and_scenes_are_refused_before_anything_is_written(string option, string value, string message)
    {
        // The r.json-file made here gives the "is a file" row something to hit. NAME300 is
        // expanded in the body because attribute arguments must be constants, and 300 characters
        // exceed the 255 limit.
        var dir = TestKit.TempDir();
        File.WriteAllText(Path.Combine(dir, "r.json-file"), "x");
        var fresh = Path.Combine(dir, "fresh-data");
        var args = new List<string> { "--headless", "--seconds", "30", "--data-dir", fresh, "--report", Path.Combine(dir, "r.json") };
        // The bad option follows valid ones, so it either replaces an earlier value or adds the
        // only fault.
        args.AddRange(new[] { option, value.Replace("$DIR", dir).Replace("NAME300", new string('n', 300)) });
        var err = new StringWriter();
        // Called directly, not through RunHeadless, so that the exception itself can be examined.
        var e = Assert.Throws<UsageException>(() => HeadlessRunner.Run(CommandLine.Parse(args), err));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Neither the data folder nor the report may exist afterwards, which shows that the
        // refusal came before the first write.
        Assert.False(Directory.Exists(fresh));
        Assert.False(File.Exists(Path.Combine(dir, "r.json")));
    }

    [Fact]
    public void Progress_is_kept_between_runs_and_a_damaged_save_is_set_aside()
    {
        var dir = TestKit.TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"ints\": {\"cash\": 1234}}");
        var err = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(CommandLine.Parse(new[] { "--headless", "--frames", "5", "--data-dir", dir }), err));
        Assert.Contains("\"cash\": 1234", File.ReadAllText(Path.Combine(dir, "prefs.json")));

        // The second run uses the same folder with a save that is not valid JSON. It must still
        // exit with 0, keep the broken text unchanged under the .damaged name and note the failure
        // in the log in the data folder.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ broken");
        Assert.Equal(0, HeadlessRunner.Run(CommandLine.Parse(new[] { "--headless", "--frames", "5", "--data-dir", dir }), err));
        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(dir, "prefs.json.damaged")));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(dir, "rickshaw.log")));
    }
}

/// <summary>
/// Holds GameSettingsFile.Load to one rule: whatever the file contains, the caller gets usable
/// settings, with defaults in place of what could not be taken and a log line saying so.
/// </summary>
public class PublisherSettingsTests
{
    [Fact]
    public void A_publisher_file_overrides_defaults_and_a_bad_one_falls_back_with_a_log_line()
    {
        var dir = TestKit.TempDir();
        var path = Path.Combine(dir, Rickshaw.Scenes.GameSettingsFile.FileName);
        var log = new Rickshaw.Platform.DiagnosticLog();
        // No file exists at the path yet, so this checks that a missing file gives the defaults.
        Assert.Equal(new Rickshaw.Scenes.GameSettings().PrivacyPolicyUrl, Rickshaw.Scenes.GameSettingsFile.Load(path, log).PrivacyPolicyUrl);

        // The comment and the trailing comma are deliberate: strict JSON forbids both, and the
        // loader must accept them. The key left out must keep its default.
        File.WriteAllText(path, "{ \"privacyPolicyUrl\": \"https://publisher.example/privacy\", \"showNewMenu\": true, // a comment\n }");
        var s = Rickshaw.Scenes.GameSettingsFile.Load(path, log);
        Assert.Equal("https://publisher.example/privacy", s.PrivacyPolicyUrl);
        Assert.True(s.ShowNewMenu);
        Assert.Equal(new Rickshaw.Scenes.GameSettings().AdSdkKey, s.AdSdkKey);

        // Text where a boolean belongs makes the file unreadable. The true from the previous load
        // must not carry over.
        File.WriteAllText(path, "{ \"showNewMenu\": \"perhaps\" }");
        Assert.False(Rickshaw.Scenes.GameSettingsFile.Load(path, log).ShowNewMenu);
        Assert.Contains(log.Lines, l => l.Text.Contains("could not be read"));
    }

    [Theory]
    [InlineData("""{ "privacyPolicyUrl": null, "adSdkKey": null }""", "PrivacyPolicyUrl, AdSdkKey set to null")]
    [InlineData("""{ "remoteFloats": null, "remoteStrings": [ { "Key": null, "Value": "x" }, { "Key": "ConfigName", "Value": null } ] }""", "RemoteFloats set to null")]
    [InlineData("""{ "adSdkKey": "one", "adSdkKey": "two" }""", "could not be read")] // a name given twice
    [InlineData("""{ "adSdkKey": "\ud800" }""", "could not be read")]
    public void Fields_left_null_or_given_twice_keep_their_defaults_with_a_log_line(string json, string line)
    {
        var path = Path.Combine(TestKit.TempDir(), Rickshaw.Scenes.GameSettingsFile.FileName);
        File.WriteAllText(path, json);
        var log = new Rickshaw.Platform.DiagnosticLog();
        var s = Rickshaw.Scenes.GameSettingsFile.Load(path, log);
        var d = new Rickshaw.Scenes.GameSettings();
        Assert.Equal(d.PrivacyPolicyUrl, s.PrivacyPolicyUrl);
        Assert.Equal(d.AdSdkKey, s.AdSdkKey);
        // The second row has one entry with a null key and one with a null value; neither may
        // reach the caller in that state.
        Assert.All(s.RemoteStrings, kv => { Assert.NotNull(kv.Key); Assert.NotNull(kv.Value); });
        Assert.NotNull(s.RemoteFloats);
        Assert.Single(log.Lines, l => l.Text.Contains(line));
        // The first scene builds from them.
        using var host = TestKit.Game(settings: s);
        // Half a second of the game with no exceptions shows that the repaired settings can be
        // used, beyond comparing equal to the defaults.
        host.Start();
        host.Run(0.5);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
