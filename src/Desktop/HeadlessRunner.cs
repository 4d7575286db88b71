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
        var (dataDir, reportPath, script) = Launch.Prepare(o);

        var log = new DiagnosticLog();
        using var logFile = new LogFile(Path.Combine(dataDir, LogFile.FileName));
        log.Sink = logFile.Write;
        if (logFile.Problem is { } noLog) log.Warning($"No log file in '{dataDir}': {noLog}");
        var prefs = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), log);
        // The settings file's switches that apply without a window (the towns' traffic).
        var settings = DesktopSettings.Load(Path.Combine(dataDir, DesktopSettings.FileName), log);
        using var host = Launch.CreateHost(o, prefs, log, traffic: settings.Traffic);

        var clock = Stopwatch.StartNew();
        Launch.Open(host, o);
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

        if (reportPath is not null)
        {
            var report = Report.Build(host, frames, clock.Elapsed.TotalSeconds, results);
            return Report.Write(reportPath, report, stderr) ? 0 : 1;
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
            throw new UsageException($"cannot read script {UserFiles.Quote(path)}: {e.Message}");
        }
        try { return Script.Parse(text, Path.GetFileName(path)); }
        catch (FormatException e) { throw new UsageException(e.Message); }
    }
}

/// <summary>The JSON report of a run.</summary>
public static class Report
{
    /// <summary>Writes the report; false, with a line on stderr, when it cannot (a full disk).</summary>
    public static bool Write(string path, JsonObject report, TextWriter stderr)
    {
        try
        {
            File.WriteAllText(path, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (UserFiles.IsFileError(e))
        {
            stderr.WriteLine($"rickshaw: could not write the report to {UserFiles.Quote(path)}: {UserFiles.Escape(e.Message, 200)}");
            return false;
        }
    }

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
            ["census"] = Census(host),
        };
    }

    /// <summary>How many running instances of each of the game's component types the scene has (and the traffic's cars), by name.</summary>
    public static JsonObject Census(GameHost host)
    {
        var game = typeof(Rickshaw.Game.gameplay).Assembly;
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var b in host.All<Behaviour>())
        {
            var t = b.GetType();
            if (t.Assembly != game && t != typeof(TrafficCar)) continue;
            if (!b.isActiveAndEnabled) continue;
            counts[t.Name] = counts.TryGetValue(t.Name, out var n) ? n + 1 : 1;
        }
        var o = new JsonObject();
        foreach (var kv in counts) o[kv.Key] = kv.Value;
        return o;
    }
}

/// <summary>Builds the game's host from the command line.</summary>
public static class Launch
{
    /// <summary>The names of the scenes the game has.</summary>
    public static IReadOnlyList<string> KnownScenes()
    {
        var registry = new SceneRegistry();
        GameSetup.Register(registry);
        return registry.Names.ToList();
    }

    /// <summary>
    /// Checks what the command line names before any file is touched (the scene, the report's place, the
    /// script), then makes the data folder. A problem is a <see cref="UsageException"/>, and nothing was written.
    /// </summary>
    public static (string DataDir, string? ReportPath, List<ScriptAction> Script) Prepare(LaunchOptions o)
    {
        if (o.Scene is not null)
        {
            var known = KnownScenes();
            if (!known.Contains(o.Scene)) throw new UsageException($"unknown scene {UserFiles.Quote(o.Scene)}; known scenes: {string.Join(", ", known)}");
        }
        var report = UserPaths.CheckReport(o.ReportPath);
        var script = o.ScriptPath is null ? new List<ScriptAction>() : HeadlessRunner.LoadScript(o.ScriptPath);
        return (UserPaths.PrepareDataDir(o.DataDir), report, script);
    }

    /// <summary>
    /// The publisher's settings (ad units, page addresses, remote defaults): they ship beside the program; one in
    /// the data folder takes precedence, for testers.
    /// </summary>
    public static GameSettings GameSettingsFor(string dataDir, DiagnosticLog log)
    {
        var dataSettings = Path.Combine(dataDir, GameSettingsFile.FileName);
        var settingsPath = File.Exists(dataSettings) ? dataSettings : Path.Combine(AppContext.BaseDirectory, GameSettingsFile.FileName);
        return GameSettingsFile.Load(settingsPath, log);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, GameSettings> HostSettings = new();

    /// <summary>
    /// Opens the first scene: the start-up scene, or the scene asked for with the long-lived services the start-up
    /// scene would have made (a level's video offers then work as in play).
    /// </summary>
    public static void Open(GameHost host, LaunchOptions o)
    {
        if (o.Scene is null)
        {
            host.Start();
            return;
        }
        GameSetup.LoadWithServices(host, o.Scene, HostSettings.TryGetValue(host, out var s) ? s : null);
    }

    /// <param name="traffic">The settings file's switch for the towns' traffic (--no-traffic turns it off whatever it says).</param>
    public static GameHost CreateHost(LaunchOptions o, IPreferenceStore prefs, DiagnosticLog log, IUrlOpener? opener = null, bool traffic = true)
    {
        // The calendar is read here only: the game asks for it for day-long gaps, never for timing.
        var device = DeviceProfile.Default with { calendar = () => DateTimeOffset.UtcNow };
        if (o.DeviceMemoryMB is { } mem) device = device with { systemMemorySize = mem };
        if (o.GraphicsMemoryMB is { } gmem) device = device with { graphicsMemorySize = gmem };
        var services = new ServiceOptions
        {
            Ads = o.Ads ?? AdsMode.Normal,
            ServicesAvailable = !o.ServicesUnavailable,
            DataDir = Path.GetFullPath(o.DataDir ?? CommandLine.DefaultDataDir()),
            Seed = o.Seed,
        };
        var settings = GameSettingsFor(services.DataDir, log);
        var start = o.Start;
        var host = GameSetup.CreateHost(new HostOptions
        {
            Prefs = prefs,
            Device = device,
            Seed = o.Seed,
            Offline = o.Offline,
            Log = log,
            UrlOpener = opener,
            TimeOfDay = o.TimeOfDay,
            OnEngineCreated = _ =>
            {
                // A run that starts outside a level still lets the autopilot take the levels the player opens.
                if (o.Autopilot && start is null) Rickshaw.Game.CareerAutopilot.On = true;
                Rickshaw.Game.TrafficHandler.townTraffic = traffic && !o.NoTraffic;
            },
        }, settings, services, start);
        HostSettings.Add(host, settings);
        return host;
    }
}
