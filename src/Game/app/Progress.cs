using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The rules on saved progress that several screens share: unlocking levels and ending a rickshaw trial.</summary>
public static class Progress
{
    /// <summary>
    /// A level of index <paramref name="levelIndex"/> of the list kept under <paramref name="key"/> was won:
    /// the stored value grows by one only when it is that level and below 9.
    /// </summary>
    public static void UnlockAfter(string key, int levelIndex)
    {
        var stored = Prefs.GetInt(key);
        if (stored > 8) return;
        if (stored == levelIndex) Prefs.SetInt(key, stored + 1);
    }

    /// <summary>
    /// The player's own choice of rickshaw: it becomes current, and it is what a trial (or the next start, which
    /// ends a trial cut short) returns to. During a trial only the return is changed.
    /// </summary>
    public static void ChooseRickshaw(int rickshaw)
    {
        if (!Store_Controller.tryRikshaw) Prefs.SetInt(PrefKeys.currentPlayer, rickshaw);
        Prefs.SetInt(PrefKeys.LastcurrentPlayer, rickshaw);
    }

    /// <summary>A gap between runs that earns the welcome-back reward.</summary>
    public static readonly TimeSpan WelcomeBackAfter = TimeSpan.FromHours(24);

    /// <summary>
    /// Notes that the game runs now. With <paramref name="welcome"/>, a run 24 hours or more after the last one
    /// sets "OpenNoti" (the menu then gives its reward). A clock set back before the last run gives nothing and
    /// keeps the later time, so setting it forward again gives nothing either.
    /// </summary>
    public static void NoteRun(bool welcome)
    {
        if (Device.now is not { } now) return;
        var seconds = now.ToUnixTimeSeconds();
        var kept = Prefs.GetString(PrefKeys.LastRunTime);
        if (long.TryParse(kept, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last))
        {
            if (seconds < last) return;
            if (welcome && seconds - last >= (long)WelcomeBackAfter.TotalSeconds) Prefs.SetInt(PrefKeys.OpenNoti, 1);
        }
        Prefs.SetString(PrefKeys.LastRunTime, seconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The paint picked for <paramref name="rickshaw"/> (its first paint until one is picked).</summary>
    public static int PaintOf(int rickshaw) => Math.Max(0, Prefs.GetInt(PrefKeys.Paint(rickshaw)));

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to "cash", held within the range of a whole number.</summary>
    public static void AddCash(int amount) =>
        Prefs.SetInt(PrefKeys.cash, (int)Math.Clamp((long)Prefs.GetInt(PrefKeys.cash) + amount, int.MinValue, int.MaxValue));

    /// <summary>The keys whose saved value must lie in a range, with the value that replaces one outside it.</summary>
    private static readonly (string Key, int Min, int Max, bool ToNearest)[] s_ranges =
    {
        (PrefKeys.cash, 0, int.MaxValue, true),
        (PrefKeys.levels, 0, 9, true),
        (PrefKeys.offroadLevels, 0, 9, true),
        (PrefKeys.highwaylevels, 0, 9, true),
        (PrefKeys.multiPlayerLevels, 0, 9, true),
        (PrefKeys.RacingLevels, 0, 9, true),
        // A stunt index of 10 or more is the stunt manager's to reset; only a negative one is mended here.
        (PrefKeys.parkourLevel, 0, int.MaxValue, true),
        (PrefKeys.streetXlLevel, 0, int.MaxValue, true),
        (PrefKeys.timeTrailLevel, 0, int.MaxValue, true),
        // An unknown rickshaw becomes the first one, which every player owns.
        (PrefKeys.currentPlayer, 0, 7, false),
        (PrefKeys.LastcurrentPlayer, 0, 7, false),
    };

    /// <summary>
    /// Brings saved values that no screen can have written (negative cash, a level past 9, a rickshaw that does
    /// not exist) back into range, with one log line naming them. Absent keys stay absent.
    /// </summary>
    public static void BringIntoRange(IPreferenceStore prefs, DiagnosticLog log)
    {
        var mended = new List<string>();
        foreach (var (key, min, max, toNearest) in s_ranges)
        {
            if (!prefs.HasKey(key)) continue;
            var v = prefs.GetInt(key);
            if (v >= min && v <= max) continue;
            var now = toNearest ? Math.Clamp(v, min, max) : min;
            prefs.SetInt(key, now);
            mended.Add($"{key} {v.ToString(CultureInfo.InvariantCulture)} -> {now.ToString(CultureInfo.InvariantCulture)}");
        }
        if (mended.Count > 0) log.Warning("Saved values out of range were brought back: " + string.Join(", ", mended));
    }

    /// <summary>Starts a trial of <paramref name="rickshaw"/>, remembering the rickshaw to return to.</summary>
    public static void BeginTrial(int rickshaw)
    {
        Prefs.SetInt(PrefKeys.LastcurrentPlayer, Prefs.GetInt(PrefKeys.currentPlayer));
        Prefs.SetInt(PrefKeys.currentPlayer, rickshaw);
        Store_Controller.tryRikshaw = true;
    }

    /// <summary>Ends a running trial: the rickshaw driven before it is current again. Does nothing without a trial.</summary>
    public static void EndTrial()
    {
        if (!Store_Controller.tryRikshaw) return;
        Prefs.SetInt(PrefKeys.currentPlayer, Prefs.GetInt(PrefKeys.LastcurrentPlayer));
        Store_Controller.tryRikshaw = false;
    }
}
