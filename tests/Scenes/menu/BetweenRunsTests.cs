using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>What the game keeps from one start to the next.</summary>
public class BetweenRunsTests
{
    /// <summary>A start of the game on <paramref name="store"/>, run into the two-step menu.</summary>
    private static GameHost Start(IPreferenceStore store, DateTimeOffset? now = null)
    {
        var device = new DeviceProfile { calendar = now is { } n ? () => n : null };
        var host = GameSetup.CreateHost(new HostOptions { Prefs = store, Offline = true, Device = device }, new GameSettings { NewMenuDefault = true });
        host.Start();
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.mainmenu, 10), "the menu never loaded");
        host.Step(2);
        return host;
    }

    private static void ToGarage(GameHost host) => host.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode");

    [Fact]
    public void The_chosen_rickshaw_and_each_ones_paint_are_kept_and_an_unfinished_trial_ends_at_the_next_start()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Rickshaw(2), 1);
        using (var first = Start(store))
        {
            ToGarage(first);
            first.Walk("SetColorIndex_3", "OnNext", "OnNext", "SetColorIndex_1");
            Assert.Equal(2, store.GetInt(PrefKeys.currentPlayer));
        }
        using (var second = Start(store))
        {
            Assert.Equal(2, store.GetInt(PrefKeys.currentPlayer));
            Assert.Equal(1, changePlayerTexture.colorIndex);
            ToGarage(second);
            // Rickshaw 0 shows in its own paint again, and the trial of a locked one is cut short by quitting.
            second.Walk("OnPrevious", "OnPrevious");
            Assert.Equal(3, changePlayerTexture.colorIndex);
            Assert.Equal(0, store.GetInt(PrefKeys.currentPlayer));
            second.Walk("OnNext", "OnNext", "OnNext", "OnNext");
            Store_Controller.instance!.TryRikshawReward();
            Assert.Equal(4, store.GetInt(PrefKeys.currentPlayer));
        }
        using (Start(store))
        {
            Assert.Equal(2, store.GetInt(PrefKeys.currentPlayer));
            Assert.Equal(1, changePlayerTexture.colorIndex);
        }
    }

    [Fact]
    public void Coming_back_a_day_or_more_after_the_last_run_gives_the_welcome_back_reward_once()
    {
        var store = new MemoryPreferenceStore();
        var first = new DateTimeOffset(2026, 3, 1, 20, 0, 0, TimeSpan.Zero);
        bool Welcomed(DateTimeOffset? at)
        {
            var cash = store.GetInt(PrefKeys.cash);
            using var host = Start(store, at);
            var shown = host.Shown("rewardedRikshawPanell");
            Assert.Equal(shown ? cash + 100 : cash, store.GetInt(PrefKeys.cash));
            Assert.False(store.HasKey(PrefKeys.OpenNoti));
            return shown;
        }
        Assert.False(Welcomed(first)); // the first run ever
        Assert.False(Welcomed(first.AddHours(23)));
        Assert.False(Welcomed(first.AddHours(46.9))); // under a day since the last run
        Assert.True(Welcomed(first.AddHours(71)));
        Assert.False(Welcomed(first.AddHours(72)));
        // A clock set back gives nothing, nor does setting it forward to just past the real last run.
        Assert.False(Welcomed(first));
        Assert.False(Welcomed(first.AddHours(80)));
        Assert.True(Welcomed(first.AddDays(5)));
        // Without a known date nothing is given and nothing is forgotten.
        Assert.False(Welcomed(null));
        Assert.True(Welcomed(first.AddDays(6)));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-5)]
    public void A_damaged_paint_value_keeps_the_garage_and_the_level_working(int paint)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Paint(0), paint);
        using var host = Start(store);
        host.Walk("PlayButtonClicked", "SelectCareerMode_0", "SelectMode", "SelectCityMode_0", "selectCarrierMode", "selectLevel_0");
        host.Walk("OnNext", "OnPrevious", "startGamePlay");
        host.Run(3);
        Assert.Equal(SceneNames.city, host.SceneName);
        host.AssertNoErrors();
    }
}
