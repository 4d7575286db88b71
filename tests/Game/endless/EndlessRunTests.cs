using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.endless.EndlessWorld;

namespace Rickshaw.Tests.Game.endless;

public class EndlessRunTests
{
    [Fact]
    public void With_no_input_the_rickshaw_crashes_and_its_coins_are_banked_once()
    {
        using var host = Host(new EndlessSetup { Kind = 0, Env = 1, Cash = 100 });
        Assert.True(host.RunUntil(() => Run.isGameOver, 120), "the run ends in a crash");
        Assert.False(Run.timeUp);
        var coins = EndlessModeManager.coins;
        Assert.Equal(100 + coins, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0f, host.TimeScale);
        Assert.True(host.UntilResults(3));
        host.Run(5);
        Assert.Equal(100 + coins, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
