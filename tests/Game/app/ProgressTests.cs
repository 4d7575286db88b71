/*
 * Checks the rules for saved progress: level unlocks, the rickshaw trial, cash arithmetic and the
 * repair of bad values on load. Most tests create a host, write integers into its preference
 * store, call a Progress method and read the same key back. The load tests turn that order round:
 * they fill a MemoryPreferenceStore first and hand it to TestKit.Game, because the repair is done
 * by the time the host is returned.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.app;

public class ProgressTests
{
    /// <summary>
    /// The stored value grows by one only when the completed level equals it and is below 9: 8 with
    /// 8 gives 9, while 3 with 7 stays 3. A stored 12 is left as it is here, since lowering it
    /// belongs to loading.
    /// </summary>
    [Theory]
    // stored, completed level, stored after
    [InlineData(0, 0, 1)]
    [InlineData(5, 5, 6)]
    [InlineData(5, 2, 5)]   // replaying an older level unlocks nothing
    [InlineData(8, 8, 9)]
    [InlineData(9, 9, 9)]   // the last level keeps the key at 9
    [InlineData(12, 12, 12)]
    [InlineData(3, 7, 3)]
    public void The_unlock_rule_grows_one_step_per_newly_won_level(int stored, int level, int after)
    {
        using var host = TestKit.Game();
        host.Prefs.SetInt(PrefKeys.levels, stored);
        Progress.UnlockAfter(PrefKeys.levels, level);
        Assert.Equal(after, host.Prefs.GetInt(PrefKeys.levels));
    }

    [Fact]
    public void A_trial_returns_to_the_rickshaw_driven_before_it_once()
    {
        using var host = TestKit.Game();
        host.Prefs.SetInt(PrefKeys.currentPlayer, 2);
        Progress.BeginTrial(4);
        Assert.Equal(4, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.True(Store_Controller.tryRikshaw);
        Progress.EndTrial();
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.False(Store_Controller.tryRikshaw);

        // without a trial nothing changes, even when the saved rickshaw differs
        host.Prefs.SetInt(PrefKeys.currentPlayer, 5);
        // The first EndTrial used up the remembered rickshaw 2. Restoring it again here would
        // overwrite the 5 chosen since.
        Progress.EndTrial();
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.currentPlayer));
    }

    [Fact]
    public void Each_host_starts_with_the_statics_of_a_fresh_run()
    {
        // This host must be disposed before the next one is created, so that the second starts
        // after the statics were dirtied.
        using (TestKit.Game())
        {
            UI_Controller.levelNum = 7;
            Store_Controller.tryRikshaw = true;
            gameplay.isRestart = true;
        }
        using var host = TestKit.Game();
        Assert.Equal(0, UI_Controller.levelNum);
        Assert.False(Store_Controller.tryRikshaw);
        Assert.False(gameplay.isRestart);
    }

    /// <summary>
    /// The sum stops at either end of the int range, not at zero: a negative balance is allowed
    /// here, whereas loading raises it to 0.
    /// </summary>
    [Theory]
    // cash before, change, cash after
    [InlineData(100, 1499, 1599)]
    [InlineData(int.MaxValue - 10, 1499, int.MaxValue)] // past the top it stays at the top, never wraps negative
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(500, -500, 0)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void Cash_changes_stay_within_the_range_of_a_whole_number(int before, int change, int after)
    {
        using var host = TestKit.Game();
        host.Prefs.SetInt(PrefKeys.cash, before);
        Progress.AddCash(change);
        Assert.Equal(after, host.Prefs.GetInt(PrefKeys.cash));
    }

    /// <summary>
    /// Levels are clamped to the nearer bound (12 becomes 9), but a rickshaw index outside 0 to 7
    /// falls back to 0, so 8 does not become 7.
    /// </summary>
    [Theory]
    // key, saved value, value after loading
    [InlineData(PrefKeys.cash, -50, 0)]
    [InlineData(PrefKeys.cash, int.MaxValue, int.MaxValue)]
    [InlineData(PrefKeys.levels, 12, 9)]
    [InlineData(PrefKeys.levels, -1, 0)]
    [InlineData(PrefKeys.highwaylevels, 9, 9)]
    [InlineData(PrefKeys.RacingLevels, int.MaxValue, 9)]
    [InlineData(PrefKeys.parkourLevel, -3, 0)]
    [InlineData(PrefKeys.parkourLevel, 10, 10)] // the stunt manager resets this one itself
    [InlineData(PrefKeys.currentPlayer, 8, 0)]
    [InlineData(PrefKeys.LastcurrentPlayer, -1, 0)]
    [InlineData(PrefKeys.currentPlayer, 7, 7)]
    public void Saved_values_out_of_range_are_brought_back_on_load(string key, int saved, int loaded)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, saved);
        using var host = TestKit.Game(prefs);
        Assert.Equal(loaded, prefs.GetInt(key));
        var lines = host.LogLines.Where(l => l.Text.StartsWith("Saved values out of range", StringComparison.Ordinal)).ToList();
        Assert.Equal(saved == loaded ? 0 : 1, lines.Count);
        if (saved != loaded) Assert.Contains(key, lines[0].Text);
    }

    [Fact]
    public void Several_values_out_of_range_take_one_line_and_absent_keys_stay_absent()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, -1);
        prefs.SetInt(PrefKeys.offroadLevels, 40);
        prefs.SetInt(PrefKeys.currentPlayer, 99);
        using var host = TestKit.Game(prefs);
        Assert.Single(host.LogLines, l => l.Text.StartsWith("Saved values out of range", StringComparison.Ordinal));
        Assert.Equal((0, 9, 0), (prefs.GetInt(PrefKeys.cash), prefs.GetInt(PrefKeys.offroadLevels), prefs.GetInt(PrefKeys.currentPlayer)));
        // Asks HasKey because the repair must not write a value under a key the save never held.
        Assert.False(prefs.HasKey(PrefKeys.levels));
    }
}
