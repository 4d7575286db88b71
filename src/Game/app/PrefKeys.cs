namespace Rickshaw.Game;

/// <summary>Names of the preference keys.</summary>
public static class PrefKeys
{
    public const string cash = "cash";
    public const string currentPlayer = "currentPlayer";
    /// <summary>When the game last ran (device time, seconds since 1970), for the welcome-back reward.</summary>
    public const string LastRunTime = "LastRunTime";
    public const string LastcurrentPlayer = "LastcurrentPlayer";
    public const string levels = "levels";
    public const string offroadLevels = "offroadLevels";
    public const string highwaylevels = "highwaylevels";
    public const string multiPlayerLevels = "multiPlayerLevels";
    public const string RacingLevels = "RacingLevels";
    public const string parkourLevel = "parkourLevel";
    public const string streetXlLevel = "streetXlLevel";
    public const string timeTrailLevel = "timeTrailLevel";
    public const string sound = "sound";
    public const string once = "once";
    public const string VeryFirstSession = "VeryFirstSession";
    public const string installedapp = "installedapp";
    public const string OpenNoti = "OpenNoti";
    public const string XP = "XP";
    public const string availablerikshaw = "availablerikshaw";
    public const string rikshawgift = "rikshawgift";
    public const string SelectedModeIndex = "SelectedModeIndex";
    public const string SelectedEnvIndex = "SelectedEnvIndex";
    public const string traffic = "traffic";
    public const string RaceType = "RaceType";
    public const string Opponents = "Opponents";
    public const string Laps = "Laps";

    /// <summary>The flags of the first click on each menu choice.</summary>
    public static readonly string[] ModeClickFlags =
    {
        "Mode_Career", "Mode_Racing", "Mode_Endless", "Mode_Funstunt", "Mode_Free",
        "CareerMode_Hillwood", "CareerMode_Cloudcity", "CareerMode_SouthPark", "FreeMode_Hillwood", "FreeMode_southpark",
    };

    private static readonly HashSet<string> s_named = typeof(PrefKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .Concat(ModeClickFlags)
        .Concat(Enumerable.Range(0, 8).Select(Rickshaw))
        .Concat(Enumerable.Range(0, 8).Select(Paint))
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// True for a key the game keeps its own progress and choices under; values from outside (remote
    /// configuration names) must never be written there.
    /// </summary>
    public static bool IsGameKey(string name) =>
        s_named.Contains(name) || name.StartsWith("BestTime", StringComparison.Ordinal) || name.StartsWith("EndlessBest", StringComparison.Ordinal);

    /// <summary>"rickshaw" + N: 1 when rickshaw N is owned.</summary>
    public static string Rickshaw(int n) => "rickshaw" + n;
    /// <summary>The paint picked for rickshaw n.</summary>
    public static string Paint(int n) => "paint" + n;
    public static string BestTime(string scene) => "BestTime" + scene;
    public static string BestTimeFloat(string scene) => "BestTimeFloat" + scene;
}
