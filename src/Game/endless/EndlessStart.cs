using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>How an endless run starts: the menu's choice of kind, environment and traffic, or the same from the command line.</summary>
public static class EndlessStart
{
    public const string KindOption = "--endless-kind", EnvOption = "--env", TrafficOption = "--traffic";

    public static readonly LevelStart Row = new()
    {
        Scene = SceneNames.HighwaySunny,
        Mode = "endless",
        MenuPick = m => m.isEndlessMode,
        Options =
        {
            new StartOption(KindOption, "K", "endless kind: 0 one-way, 1 two-way, 2 time attack, 3 free", v => Whole(v, 0, 3) is null ? "0, 1, 2 or 3" : null),
            new StartOption(EnvOption, "E", "endless environment: 0 coast, 1 desert, 2 snow, 3 night city", v => Whole(v, 0, 3) is null ? "0, 1, 2 or 3" : null),
            new StartOption(TrafficOption, "T", "traffic density of the free endless kind, 2 to 10", v => Density(v) is null ? "a number from 2 to 10" : null),
        },
        Extra = Apply,
    };

    /// <summary>Writes what the menu writes on the way to the endless road, and switches its autopilot.</summary>
    private static void Apply(LevelChoice c)
    {
        // The values were checked when the command line was read.
        if (c.Option(KindOption) is { } k && Whole(k, 0, 3) is { } kind) Prefs.SetInt(PrefKeys.SelectedModeIndex, kind);
        if (c.Option(EnvOption) is { } e && Whole(e, 0, 3) is { } env) Prefs.SetInt(PrefKeys.SelectedEnvIndex, env);
        if (c.Option(TrafficOption) is { } t && Density(t) is { } density) Prefs.SetFloat(PrefKeys.traffic, density);
        EndlessAutopilot.On = c.Autopilot;
    }

    private static int? Whole(string v, int min, int max) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;

    private static float? Density(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 2f && f <= 10f ? f : null;
}
