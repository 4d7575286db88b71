using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.app;

public class ProgressTests
{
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
        Progress.EndTrial();
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.currentPlayer));
    }

    [Fact]
    public void Each_host_starts_with_the_statics_of_a_fresh_run()
    {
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
}
