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
    private static GameHost Start(IPreferenceStore store)
    {
        var host = GameSetup.CreateHost(new HostOptions { Prefs = store, Offline = true }, new GameSettings { NewMenuDefault = true });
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
}
