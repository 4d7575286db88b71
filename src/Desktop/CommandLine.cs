/*
 * Turns the argument list into an immutable LaunchOptions record, or throws UsageException with a
 * message for the user. Parse walks the arguments once, replacing the record with a changed copy
 * for each option, and the small converters below it check one value each. Rules that span several
 * options run after the loop, because options may come in any order. StartChecked then settles the
 * scene, and LaunchOptions.Start relies on that when it builds the level choice. The LevelStarts
 * table supplies the mode options to both the help text and the parser, so a row added there
 * reaches both.
 */
using System.Globalization;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means not given. A headless run falls back to its ten-second default only when Frames
    /// is null too; with both set, whichever limit is reached first ends the run.
    /// </summary>
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? DeviceMemoryMB { get; init; }
    public int? GraphicsMemoryMB { get; init; }
    public bool Offline { get; init; }
    /// <summary>How the local ad service answers loads (null: normal fill after a short delay).</summary>
    public AdsMode? Ads { get; init; }
    /// <summary>The services' start-up check fails (no analytics, messaging or remote values).</summary>
    public bool ServicesUnavailable { get; init; }
    /// <summary>
    /// Fixed rather than random by default, so runs without --seed share the same seed. It goes to
    /// both the host and the services.
    /// </summary>
    public ulong Seed { get; init; } = 1;
    public string? ReportPath { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public (int Width, int Height)? Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
    /// <summary>The career level to start ("city" unless --scene names "offroad" or "highway"), as the player counts them (1 to 10).</summary>
    public int? Level { get; init; }
    public bool FreeRoam { get; init; }
    /// <summary>
    /// With no Start, Launch.CreateHost switches the autopilot on globally instead, so it still
    /// takes levels opened later from the menu.
    /// </summary>
    public bool Autopilot { get; init; }
    /// <summary>The career towns without their cars and pedestrians.</summary>
    public bool NoTraffic { get; init; }
    public ForcedTimeOfDay TimeOfDay { get; init; }
    /// <summary>The options of the modes (<see cref="LevelStarts.Options"/>) given, by name; a switch has the value "".</summary>
    public IReadOnlyDictionary<string, string> ModeOptions { get; init; } = new Dictionary<string, string>();

    /// <summary>The level the run starts in, when its scene has a row in <see cref="LevelStarts"/>.</summary>
    public LevelChoice? Start =>
        Scene is { } s && LevelStarts.Find(s, FreeRoam) is not null
            ? new LevelChoice(s, (Level ?? 1) - 1, FreeRoam) { Autopilot = Autopilot, Options = ModeOptions }
            : null;
}

/// <summary>
/// Launch.Prepare and HeadlessRunner.LoadScript throw it too, for an unknown scene or a script that
/// cannot be read, before the data folder is made.
/// </summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// Name and value are padded to 24 columns to line up with the base text. Padding never cuts,
    /// so a longer name pushes its help text to the right.
    /// </summary>
    public static string Usage => BaseUsage + string.Concat(LevelStarts.Options.Select(o =>
        $"\n  {(o.Name + (o.Value is null ? "" : " " + o.Value)),-24}{o.Help}"));

    /// <summary>
    /// The closing quotes set how much indentation is stripped from each line, and no line break
    /// follows the last one, which is why Usage starts each added line with its own.
    /// </summary>
    private const string BaseUsage = """
        Usage: rickshaw [options]
          --headless              run without a window, as fast as possible
          --seconds S             stop after S seconds of game time
          --frames N              stop after N frames
          --scene NAME            start in that scene instead of the first
          --data-dir PATH         folder of every user file (saves, settings, logs, analytics.jsonl,
                                  remote-config.json with remote values to try)
          --device-memory MB      system memory the game sees
          --graphics-memory MB    graphics memory the game sees
          --offline               the game sees no internet connection
          --ads ready|never|fail  ad loads succeed at once, never complete, or always fail
          --services unavailable  the analytics, messaging and remote values services are unavailable
          --seed N                seed of the game's random numbers
          --report PATH           write a JSON report of the run
          --script FILE           timed actions: 'at S click NAME', 'at S key KEY down|up', 'at S axis NAME VALUE'
          --screenshot PATH       save the frame at --seconds and exit (window only)
          --windowed WxH          window size
          --fullscreen            start full screen
          --level N               start career level N (1 to 10, as the menu shows them) of "city",
                                  or of "offroad" or "highway" with --scene
          --free-roam             start the free roam of "city" (or of "highway" with --scene)
          --autopilot             the game plays the level by itself (drives, answers, refuels, presses next)
          --no-traffic            the career towns without their cars and pedestrians
          --time day|night        hold the sky at day or night for the whole run
          --help                  this text
        """;

    /// <summary>
    /// A repeated option keeps its last value. --help does not stop the parsing, so a bad option
    /// beside it still throws.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Taken before Value() moves i, so that error messages name the option and not its
            // value.
            var a = args[i];
            string Value()
            {
                // Only a double dash marks the next option. "--seconds --headless" fails here,
                // while "--seconds -5" passes "-5" on and PositiveDouble refuses it.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                // Advancing i makes the loop skip the value; afterwards args[i] is that value,
                // which the --services message uses.
                return args[++i];
            }
            // Arms are tried in order, so a mode option named like a built-in one would never be
            // reached. The casts to int cannot overflow because PositiveLong is given int.MaxValue
            // as its limit.
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--seconds" => o with { Seconds = PositiveDouble(a, Value()) },
                "--frames" => o with { Frames = PositiveLong(a, Value()) },
                "--scene" => o with { Scene = NonEmpty(a, Value()) },
                "--data-dir" => o with { DataDir = NonEmpty(a, Value()) },
                "--device-memory" => o with { DeviceMemoryMB = (int)PositiveLong(a, Value(), int.MaxValue) },
                "--graphics-memory" => o with { GraphicsMemoryMB = (int)PositiveLong(a, Value(), int.MaxValue) },
                "--offline" => o with { Offline = true },
                "--ads" => o with { Ads = AdsChoice(a, Value()) },
                "--services" => Value() == "unavailable" ? o with { ServicesUnavailable = true }
                    : throw new UsageException($"option {a} takes only 'unavailable', not {UserFiles.Quote(args[i])}"),
                "--seed" => o with { Seed = Seed(a, Value()) },
                "--report" => o with { ReportPath = NonEmpty(a, Value()) },
                "--script" => o with { ScriptPath = NonEmpty(a, Value()) },
                "--screenshot" => o with { ScreenshotPath = NonEmpty(a, Value()) },
                "--windowed" => o with { Windowed = Size(a, Value()) },
                "--fullscreen" => o with { Fullscreen = true },
                "--level" => o with { Level = (int)PositiveLong(a, Value(), int.MaxValue, "a level number from 1") },
                "--free-roam" => o with { FreeRoam = true },
                "--autopilot" => o with { Autopilot = true },
                "--no-traffic" => o with { NoTraffic = true },
                "--time" => o with
                {
                    TimeOfDay = Value() switch
                    {
                        "day" => ForcedTimeOfDay.Day,
                        "night" => ForcedTimeOfDay.Night,
                        var v => throw new UsageException($"option --time takes 'day' or 'night', not {UserFiles.Quote(v)}"),
                    },
                },
                "--help" or "-h" => o with { Help = true },
                _ when LevelStarts.Options.FirstOrDefault(m => m.Name == a) is { } mode => o with { ModeOptions = With(o.ModeOptions, a, ModeValue(mode, mode.Value is null ? "" : Value())) },
                _ => throw new UsageException($"unknown option {UserFiles.Quote(a)} (see --help)"),
            };
        }
        if (o.Level is not null && o.FreeRoam) throw new UsageException("--level and --free-roam cannot be used together");
        // Must follow the loop: it may fill in Scene, and doing so earlier would ignore a later
        // --scene.
        o = StartChecked(o);
        if (o.ScreenshotPath is not null && o.Headless) throw new UsageException("--screenshot needs a window; drop --headless");
        if (o.ScreenshotPath is not null && o.Seconds is null) throw new UsageException("--screenshot needs --seconds");
        return o;
    }

    /// <summary>
    /// Checks the level choice against the scene's row in <see cref="LevelStarts"/>: a level or free roam
    /// without a scene starts the city; a mode option without one starts the scene of the row offering it.
    /// </summary>
    private static LaunchOptions StartChecked(LaunchOptions o)
    {
        // Only one mode option picks the scene; the loop at the end then checks all of them
        // against it.
        if (o.Scene is null && o.ModeOptions.Count > 0)
        {
            var name = o.ModeOptions.Keys.First();
            // A scene can have more than one row, such as career and free roam, so Distinct keeps
            // it from looking ambiguous.
            var offering = LevelStarts.All.Where(r => r.Options.Exists(m => m.Name == name)).Select(r => r.Scene).Distinct().ToList();
            if (offering.Count == 1) o = o with { Scene = offering[0] };
            else throw new UsageException($"option {name} needs --scene (one of {string.Join(", ", offering)})");
        }
        // Comes after the mode options so that their scene wins over the city. "--level 3" alone
        // gives the city, and Start passes on index 2.
        if (o.Scene is null && (o.Level is not null || o.FreeRoam)) o = o with { Scene = SceneNames.city };
        // No level, free roam or mode option can be set at this point, since each would have
        // filled in the scene or thrown.
        if (o.Scene is null) return o;
        if (o.Level is not null || o.FreeRoam)
        {
            // Has to run before the row is used: the lookup below assumes that a missing row was
            // refused here.
            if (LevelStarts.Refusal(o.Scene, o.FreeRoam, o.Level is not null) is { } why) throw new UsageException(why);
            var row = LevelStarts.Find(o.Scene, o.FreeRoam)!;
            // Level counts from 1, so with ten levels 10 passes and 11 fails. In free roam Level
            // is null, and the comparison is then false.
            if (o.Level > row.LevelCount) throw new UsageException($"option --level needs a level from 1 to {row.LevelCount} for {UserFiles.Quote(o.Scene)}, not {UserFiles.Quote(o.Level.ToString())}");
        }
        foreach (var name in o.ModeOptions.Keys)
        {
            // The row depends on free roam as well as the scene, so an option offered only in one
            // of the two is refused in the other.
            if (LevelStarts.Find(o.Scene, o.FreeRoam) is not { } row || !row.Options.Exists(m => m.Name == name))
                throw new UsageException($"option {name} is not for the scene {UserFiles.Quote(o.Scene)}{(o.FreeRoam ? " in free roam" : "")}");
        }
        return o;
    }

    /// <summary>
    /// Check returns null to accept, or a phrase for what it expects, which completes the message.
    /// Without a Check any value passes; a switch arrives as "".
    /// </summary>
    private static string ModeValue(StartOption mode, string v) =>
        mode.Check?.Invoke(v) is { } why ? throw new UsageException($"option {mode.Name} takes {why}, not {UserFiles.Quote(v)}") : v;

    /// <summary>
    /// Copies because record copies share the dictionary, so adding in place would also change
    /// earlier records. The indexer overwrites, where Add would throw on a repeated option.
    /// </summary>
    private static Dictionary<string, string> With(IReadOnlyDictionary<string, string> d, string key, string value) =>
        new(d) { [key] = value };

    /// <summary>
    /// Value() lets an empty or blank argument through, so it is stopped here. The text is returned
    /// untrimmed.
    /// </summary>
    private static string NonEmpty(string opt, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"option {opt} needs a value") : v;

    private static AdsMode AdsChoice(string opt, string v) => v switch
    {
        "ready" => AdsMode.Ready,
        "never" => AdsMode.Never,
        "fail" => AdsMode.Fail,
        _ => throw new UsageException($"option {opt} takes ready, never or fail, not {UserFiles.Quote(v)}"),
    };

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine, and "1e3" gives 1000. NaN
    /// fails d &gt; 0, and infinity fails the finite test.
    /// </summary>
    private static double PositiveDouble(string opt, string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)
            ? d : throw new UsageException($"option {opt} needs a positive number, not {UserFiles.Quote(v)}");

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused, as is 0. A
    /// number above max gets the same message as text that is no number.
    /// </summary>
    private static long PositiveLong(string opt, string v, long max = long.MaxValue, string what = "a positive whole number") =>
        long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= max
            ? n : throw new UsageException($"option {opt} needs {what}, not {UserFiles.Quote(v)}");

    /// <summary>
    /// Unlike the other whole numbers, 0 is accepted.
    /// </summary>
    private static ulong Seed(string opt, string v) =>
        ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"option {opt} needs a whole number, not {UserFiles.Quote(v)}");

    private static (int, int) Size(string opt, string v)
    {
        // Lower-casing lets "1280X720" work as well.
        var parts = v.ToLowerInvariant().Split('x');
        // The bounds match those DesktopSettings applies to a saved window size; keep the two in
        // step.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 320 and <= 16384 && h is >= 200 and <= 16384)
            return (w, h);
        throw new UsageException($"option {opt} needs a size such as 1280x720, not {UserFiles.Quote(v)}");
    }

    /// <summary>The folder of the player's files: $XDG_DATA_HOME/rickshaw, else ~/.local/share/rickshaw.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An unset, empty or relative XDG_DATA_HOME falls back to the home folder, so the result
        // does not depend on the working directory: "/data" gives /data/rickshaw, "data" is
        // ignored.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // Only builds the path; nothing is created here.
        return Path.Combine(baseDir, "rickshaw");
    }
}
