using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// How a level starts, one row per mode: the scene it loads, the static that names its level, its free-roam
/// flag, the key its progress is saved under, how a level ends, and the scene the next button loads after
/// the last level. The menu picks its scene from these rows, the command line (<c>--scene</c>, <c>--level</c>,
/// <c>--free-roam</c> and each mode's own options) and the tests start levels through <see cref="Apply"/>,
/// and the career controller reads its level, progress key and next scene here.
/// <para>
/// A new mode adds its row to <see cref="Rows"/> below (or calls <see cref="Register"/> once, from a static
/// list of its own that this list spreads in). A row says, for example:
/// <code>
/// new LevelStart
/// {
///     Scene = SceneNames.StuntFun, Mode = "stunt",
///     MenuPick = m => m.stuntFunMode,
///     End = new EndRule("stunt"),
///     Options = { new StartOption("--stunt", "KIND", "the stunt to play (ramp, loop)", v => v is "ramp" or "loop" ? null : "ramp or loop") },
///     Extra = c => StuntState.kind = c.Option("--stunt") ?? "ramp",
/// },
/// </code>
/// <see cref="LevelStart.Extra"/> writes whatever else the menu would have written for the mode (statics,
/// preferences), from the row's command-line options; those options appear in <c>--help</c> and are parsed
/// without touching the parser. An option given without <c>--scene</c> picks the scene of the row that offers it.
/// The rows of the scenes still being built carry only their menu pick; their engineers fill them in.
/// </para>
/// </summary>
public static class LevelStarts
{
    /// <summary>Career levels per career town, numbered 1 to 10 on the command line.</summary>
    public const int CareerLevelCount = 10;

    public static readonly LevelStart City = new()
    {
        Scene = SceneNames.city,
        Mode = "career",
        Level = new LevelStatic(nameof(UI_Controller.levelNum), () => UI_Controller.levelNum, v => UI_Controller.levelNum = v),
        LevelCount = CareerLevelCount,
        FreeRoamFlag = new FlagStatic(nameof(UI_Controller.freeMode), () => UI_Controller.freeMode, v => UI_Controller.freeMode = v),
        ProgressKey = PrefKeys.levels,
        End = EndRule.Delivery(parkingFrom: 5),
        NextScene = SceneNames.offroad,
    };

    public static readonly LevelStart CityFreeRoam = City with { Mode = "free roam", FreeRoam = true, Level = null, LevelCount = 0, ProgressKey = null, End = EndRule.FreeRoamTrips, NextScene = null };

    public static readonly LevelStart Offroad = new()
    {
        Scene = SceneNames.offroad,
        Mode = "career",
        MenuPick = m => m.offroadMode,
        Level = new LevelStatic(nameof(UI_Controller.offroadLevelNum), () => UI_Controller.offroadLevelNum, v => UI_Controller.offroadLevelNum = v),
        LevelCount = CareerLevelCount,
        ProgressKey = PrefKeys.offroadLevels,
        End = EndRule.Delivery(parkingFrom: 4),
        NextScene = SceneNames.highway,
    };

    public static readonly LevelStart Highway = new()
    {
        Scene = SceneNames.highway,
        Mode = "career",
        MenuPick = _ => UI_Controller.highwayMode || UI_Controller.highwayFreeMode,
        Level = new LevelStatic(nameof(UI_Controller.highwayLevelNum), () => UI_Controller.highwayLevelNum, v => UI_Controller.highwayLevelNum = v),
        LevelCount = CareerLevelCount,
        FreeRoamFlag = new FlagStatic(nameof(UI_Controller.highwayFreeMode), () => UI_Controller.highwayFreeMode, v => UI_Controller.highwayFreeMode = v),
        ProgressKey = PrefKeys.highwaylevels,
        End = EndRule.Delivery(parkingFrom: 5),
    };

    public static readonly LevelStart HighwayFreeRoam = Highway with { Mode = "free roam", FreeRoam = true, Level = null, LevelCount = 0, ProgressKey = null, End = EndRule.FreeRoamTrips };

    /// <summary>The stunt park: free driving, or with <c>--stunt</c> a challenge started at its objective point, at <c>--level</c>.</summary>
    public static readonly LevelStart Stunt = new()
    {
        Scene = SceneNames.StuntFun,
        Mode = "stunt",
        MenuPick = m => m.stuntFunMode,
        Level = new LevelStatic(nameof(stuntfun.Manager.startLevel), () => Math.Max(0, stuntfun.Manager.startLevel), v => stuntfun.Manager.startLevel = v),
        LevelCount = 10,
        End = new EndRule("stunt"),
        Options =
        {
            new StartOption("--stunt", "KIND", "start that stunt challenge (parkour, streetX, timeTrail) at its objective point, at --level",
                v => stuntfun.Manager.ChallengeKind(v) > 0 ? null : "parkour, streetX or timeTrail"),
        },
        Extra = c => stuntfun.Manager.startChallenge = stuntfun.Manager.ChallengeKind(c.Option("--stunt") ?? ""),
    };

    // The order is the menu's: the first row whose pick holds is the scene "Play" loads; the city is the fallback.
    private static readonly List<LevelStart> Rows = new()
    {
        RaceLevelStarts.PassengerRace,
        Offroad,
        Highway,
        HighwayFreeRoam,
        RaceLevelStarts.SnowCircuit,
        RaceLevelStarts.GreenCircuit,
        EndlessStart.Row,
        Stunt,
        City,
        CityFreeRoam,
    };

    public static IReadOnlyList<LevelStart> All => Rows;

    /// <summary>Adds a row, or replaces the row of the same scene and free-roam flag (so registering twice is harmless).</summary>
    public static void Register(LevelStart row)
    {
        lock (Rows)
        {
            var i = Rows.FindIndex(r => r.Scene == row.Scene && r.FreeRoam == row.FreeRoam);
            if (i >= 0) Rows[i] = row;
            else Rows.Insert(Rows.IndexOf(City), row);
        }
    }

    /// <summary>Takes a registered row out again (for tests that register rows of their own).</summary>
    internal static void Unregister(string scene, bool freeRoam)
    {
        lock (Rows) Rows.RemoveAll(r => r.Scene == scene && r.FreeRoam == freeRoam);
    }

    /// <summary>The row of a scene played as a level (or free roam), or null when the scene has no such row.</summary>
    public static LevelStart? Find(string scene, bool freeRoam = false) => Rows.Find(r => r.Scene == scene && r.FreeRoam == freeRoam);

    /// <summary>The scene's levelled row (its career), or null.</summary>
    public static LevelStart? Levelled(string scene) => Rows.Find(r => r.Scene == scene && r.Level != null);

    /// <summary>The scenes that have a row.</summary>
    public static IEnumerable<string> Scenes => Rows.Select(r => r.Scene).Distinct();

    /// <summary>The zero-based level the scene plays now (0 for scenes without levels).</summary>
    public static int CurrentLevel(string scene) => Levelled(scene)?.Level?.Get() ?? 0;

    /// <summary>Whether the scene plays its free roam now.</summary>
    public static bool InFreeRoam(string scene) => Find(scene)?.FreeRoamFlag?.Get() ?? false;

    /// <summary>The scene the menu's current choice loads.</summary>
    public static string MenuScene(UI_Controller menu) => Rows.Find(r => r.MenuPick?.Invoke(menu) == true)?.Scene ?? SceneNames.city;

    /// <summary>Every command-line option the rows offer, once each.</summary>
    public static IEnumerable<StartOption> Options => Rows.SelectMany(r => r.Options).DistinctBy(o => o.Name);

    /// <summary>
    /// Writes what the menu would have written to start this choice: the level static, the free-roam flag,
    /// the row's extra statics and preferences, and the autopilot switch. Call it after a host has reset the
    /// statics and before the scene loads.
    /// </summary>
    public static void Apply(LevelChoice c)
    {
        var row = Find(c.Scene, c.FreeRoam) ?? throw new ArgumentException(Refusal(c.Scene, c.FreeRoam, c.LevelIndex > 0) ?? c.Scene, nameof(c));
        // Free roam leaves the scene's level static where the choice puts it, as the menu does.
        (row.Level ?? Levelled(row.Scene)?.Level)?.Set(c.LevelIndex);
        row.FreeRoamFlag?.Set(c.FreeRoam);
        row.Extra?.Invoke(c);
        CareerAutopilot.On = c.Autopilot;
        CareerAutopilot.LevelsToPlay = c.AutopilotLevels;
    }

    /// <summary>Why a scene cannot start this way (one line), or null when it can.</summary>
    public static string? Refusal(string scene, bool freeRoam, bool levelGiven)
    {
        if (!Rows.Exists(r => r.Scene == scene))
            return $"--level and --free-roam are for the scenes {string.Join(", ", Rows.Where(r => r.Level != null || r.FreeRoam).Select(r => r.Scene).Distinct())}, not {UserFiles.Quote(scene)}";
        if (freeRoam && Find(scene, true) is null) return $"the scene {UserFiles.Quote(scene)} has no free roam";
        if (levelGiven && Find(scene, freeRoam)?.Level is null) return $"the scene {UserFiles.Quote(scene)} has no levels to choose";
        return null;
    }
}

/// <summary>One mode's way to start; see <see cref="LevelStarts"/>.</summary>
public sealed record LevelStart
{
    public required string Scene { get; init; }
    /// <summary>A word for the mode ("career", "free roam", "race"), for messages.</summary>
    public required string Mode { get; init; }
    /// <summary>The row plays the scene's free roam.</summary>
    public bool FreeRoam { get; init; }
    /// <summary>The static holding the zero-based level played; null for a mode without levels.</summary>
    public LevelStatic? Level { get; init; }
    public int LevelCount { get; init; }
    /// <summary>The static that tells the scene it plays free roam; written false by its levelled row.</summary>
    public FlagStatic? FreeRoamFlag { get; init; }
    /// <summary>The preference key counting the levels unlocked; null when nothing unlocks.</summary>
    public string? ProgressKey { get; init; }
    public EndRule End { get; init; } = EndRule.None;
    /// <summary>The scene the next button loads after the last level; null: the menu.</summary>
    public string? NextScene { get; init; }
    /// <summary>True while the menu's choice leads to this row's scene.</summary>
    public Func<UI_Controller, bool>? MenuPick { get; init; }
    /// <summary>Writes the mode's other statics and preferences, the ones the menu sets on the way to it.</summary>
    public Action<LevelChoice>? Extra { get; init; }
    /// <summary>The mode's own command-line options.</summary>
    public List<StartOption> Options { get; init; } = new();
}

public sealed record LevelStatic(string Name, Func<int> Get, Action<int> Set);

public sealed record FlagStatic(string Name, Func<bool> Get, Action<bool> Set);

/// <summary>How a level ends: a name, and the first level index that ends in a parking bay (-1: none).</summary>
public sealed record EndRule(string Name, int ParkingFrom = -1)
{
    public static readonly EndRule None = new("none");
    /// <summary>Free roam: trips one after another, each ending in the parking bay.</summary>
    public static readonly EndRule FreeRoamTrips = new("trips", ParkingFrom: int.MinValue);
    /// <summary>Career: the passengers are dropped off; from <paramref name="parkingFrom"/> on the rickshaw is parked after.</summary>
    public static EndRule Delivery(int parkingFrom) => new("delivery", parkingFrom);

    public bool EndsWithParking(int levelIndex) => ParkingFrom != -1 && levelIndex >= ParkingFrom;
}

/// <summary>
/// A mode's command-line option: <paramref name="Value"/> names its value in the help (null: a switch),
/// and <paramref name="Check"/> returns why a value is refused, or null.
/// </summary>
public sealed record StartOption(string Name, string? Value, string Help, Func<string, string?>? Check = null);

/// <summary>A level to start: the scene, the zero-based level, free roam, the autopilot and the mode's options.</summary>
public sealed record LevelChoice(string Scene, int LevelIndex = 0, bool FreeRoam = false)
{
    public bool Autopilot { get; init; }
    /// <summary>Levels the autopilot finishes before it hands the controls back (0: every level).</summary>
    public int AutopilotLevels { get; init; } = 1;
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>A mode option's value ("" for a switch), or null when it was not given.</summary>
    public string? Option(string name) => Options.TryGetValue(name, out var v) ? v : null;

    public override string ToString() =>
        FreeRoam ? $"{Scene} free roam" : $"{Scene} level {(LevelIndex + 1).ToString(CultureInfo.InvariantCulture)}";
}
