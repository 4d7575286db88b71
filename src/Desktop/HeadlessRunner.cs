using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Desktop;

/// <summary>Runs the game without a window as fast as it can, then writes the report.</summary>
public static class HeadlessRunner
{
    /// <summary>Frames in a run without --seconds or --frames (ten seconds of game time).</summary>
    public const double DefaultSeconds = 10;

    public static int Run(LaunchOptions o, TextWriter stderr)
    {
        var dataDir = Path.GetFullPath(o.DataDir ?? CommandLine.DefaultDataDir());
        var script = o.ScriptPath is null ? new List<ScriptAction>() : LoadScript(o.ScriptPath);
        Directory.CreateDirectory(dataDir);

        var log = new DiagnosticLog();
        using var logFile = new LogFile(Path.Combine(dataDir, "rickshaw.log"));
        log.Sink = logFile.Write;
        var prefs = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), log);
        using var host = Launch.CreateHost(o, prefs, log);
        if (o.Scene is not null && !host.Engine.SceneRegistry.Contains(o.Scene))
        {
            stderr.WriteLine($"rickshaw: unknown scene '{o.Scene}'; known scenes: {string.Join(", ", host.Engine.SceneRegistry.Names)}");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        if (o.Scene is null) host.Start(); else host.Load(o.Scene);
        var results = new List<ScriptResult>();
        var next = 0;
        var limitSeconds = o.Seconds ?? (o.Frames is null ? DefaultSeconds : double.MaxValue);
        var limitFrames = o.Frames ?? long.MaxValue;
        long frames = 0;
        while (frames < limitFrames && host.Seconds + 1e-9 < limitSeconds && !host.Engine.App.QuitRequested)
        {
            while (next < script.Count && script[next].At <= host.Seconds + 1e-9) results.Add(Script.Apply(host, script[next++]));
            host.Step();
            frames++;
        }
        // Actions timed after the end are reported as not taken.
        for (; next < script.Count; next++) results.Add(new ScriptResult(script[next], host.Seconds, false, "after the end of the run"));
        host.Prefs.Save();
        clock.Stop();

        if (o.ReportPath is not null)
        {
            var report = Report.Build(host, frames, clock.Elapsed.TotalSeconds, results);
            File.WriteAllText(Path.GetFullPath(o.ReportPath), report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        return 0;
    }

    /// <summary>Reads and parses a script file; an unreadable file or a bad line is a usage error.</summary>
    public static List<ScriptAction> LoadScript(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read script '{path}': {e.Message}");
        }
        try { return Script.Parse(text, Path.GetFileName(path)); }
        catch (FormatException e) { throw new UsageException(e.Message); }
    }
}

/// <summary>The JSON report of a run.</summary>
public static class Report
{
    public static JsonObject Build(GameHost host, long frames, double realSeconds, IReadOnlyList<ScriptResult> actions)
    {
        var prefs = new JsonObject();
        foreach (var kv in host.Prefs.Snapshot())
        {
            prefs[kv.Key] = kv.Value switch
            {
                int i => JsonValue.Create(i),
                float f when float.IsFinite(f) => JsonValue.Create(f),
                float f => JsonValue.Create(f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                _ => JsonValue.Create(kv.Value.ToString()),
            };
        }
        var lines = new JsonArray();
        foreach (var l in host.LogLines) lines.Add(l.Level == LogLevel.Info ? l.Text : $"[{l.Level}] {l.Text}");
        var acts = new JsonArray();
        foreach (var r in actions)
        {
            acts.Add(new JsonObject
            {
                ["line"] = r.Action.Line,
                ["action"] = r.Action.ToString(),
                ["at"] = r.TakenAt,
                ["taken"] = r.Taken,
                ["outcome"] = r.Outcome,
            });
        }
        return new JsonObject
        {
            ["scene"] = host.SceneName,
            ["frames"] = frames,
            ["simulatedSeconds"] = Math.Round(host.Seconds, 6),
            ["realSeconds"] = Math.Round(realSeconds, 6),
            ["timeScale"] = host.TimeScale,
            ["prefs"] = prefs,
            ["logLines"] = lines,
            ["exceptions"] = host.Engine.ExceptionCount,
            ["actions"] = acts,
        };
    }
}

/// <summary>Appends the diagnostic log to a file in the data folder.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;

    public LogFile(string path)
    {
        try { _writer = new StreamWriter(path, append: false) { AutoFlush = false }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _writer = null; }
    }

    public void Write(LogLine line) => _writer?.WriteLine($"[{line.Frame}] {line.Level}: {line.Text}");

    public void Dispose() => _writer?.Dispose();
}

/// <summary>Builds the game's host from the command line.</summary>
public static class Launch
{
    public static GameHost CreateHost(LaunchOptions o, IPreferenceStore prefs, DiagnosticLog log, IUrlOpener? opener = null)
    {
        var device = DeviceProfile.Default;
        if (o.DeviceMemoryMB is { } mem) device = device with { systemMemorySize = mem };
        if (o.GraphicsMemoryMB is { } gmem) device = device with { graphicsMemorySize = gmem };
        var services = new ServiceOptions
        {
            Ads = o.Ads ?? AdsMode.Normal,
            ServicesAvailable = !o.ServicesUnavailable,
            DataDir = Path.GetFullPath(o.DataDir ?? CommandLine.DefaultDataDir()),
            Seed = o.Seed,
        };
        // The publisher's settings (ad units, page addresses, remote defaults) ship beside the program;
        // one in the data folder takes precedence, for testers.
        var dataSettings = Path.Combine(services.DataDir, GameSettingsFile.FileName);
        var settingsPath = File.Exists(dataSettings) ? dataSettings : Path.Combine(AppContext.BaseDirectory, GameSettingsFile.FileName);
        var settings = GameSettingsFile.Load(settingsPath, log);
        var start = o.Start;
        return GameSetup.CreateHost(new HostOptions
        {
            Prefs = prefs,
            Device = device,
            Seed = o.Seed,
            Offline = o.Offline,
            Log = log,
            UrlOpener = opener,
            TimeOfDay = o.TimeOfDay,
            // A run that starts outside a level still lets the autopilot take the levels the player opens.
            OnEngineCreated = o.Autopilot && start is null ? _ => Rickshaw.Game.CareerAutopilot.On = true : null,
        }, settings, services, start);
    }
}
