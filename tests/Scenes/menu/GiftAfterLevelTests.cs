using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>The gift rickshaw's experience comes from completed levels, shown on the complete panel and in the menu.</summary>
public class GiftAfterLevelTests
{
    private static void ToCityLevelOne(GameHost host, bool twoStep)
    {
        // Back from a level the menu opens on the modes.
        if (!host.Shown("modePanel")) host.Walk("PlayButtonClicked");
        host.Walk("SelectCareerMode_0");
        if (twoStep) host.Walk("SelectMode");
        host.Walk("SelectCityMode_0");
        if (twoStep) host.Walk("selectCarrierMode");
        host.Walk("selectLevel_0");
        host.Play();
        Assert.Equal(SceneNames.city, host.SceneName);
        host.Run(3.5);
        host.Walk("skip");
        host.Run(1.5);
    }

    private static void BackToMenu(GameHost host)
    {
        Assert.True(host.RunUntil(() => host.SceneName is SceneNames.mainmenu or SceneNames.mainmenuOld, 5), "the menu never loaded");
        host.Step(2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_completed_level_counts_and_the_menu_shows_the_panel_only_after_one(bool twoStep)
    {
        using var host = Menu(twoStep);
        Assert.False(host.Shown("giftPanel"));

        // Leaving a level or a race from the pause panel earns nothing.
        ToCityLevelOne(host, twoStep);
        host.Walk("onPause", "onMenu");
        BackToMenu(host);
        Assert.False(host.Shown("giftPanel"));
        host.Walk("SelectMultiPlayerMode", "selectMultiPlayerLevel_0");
        if (twoStep) host.Walk("selectedMultiPlayerLevel");
        host.Play();
        Assert.Equal(SceneNames.multiPlayer, host.SceneName);
        host.Run(10.5);
        host.Walk("onPause", "onMenu");
        BackToMenu(host);
        Assert.False(host.Shown("giftPanel"));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.XP));

        // A completed level: the gift panel comes up on the complete panel once the slip has shown.
        ToCityLevelOne(host, twoStep);
        gameplay.instace!.showVictory();
        host.Run(4.6 + 2);
        Assert.False(host.Shown("giftPanel"));
        host.Run(0.6);
        Assert.True(host.Shown("giftPanel"));
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
        Assert.Equal("Complete more 2 Levels", host.Component<Text>("levelRemain").text);
        host.Walk("ClosePopUp_giftPanel", "onMenu");
        BackToMenu(host);
        // The menu shows where the player stands, without counting the level twice.
        Assert.True(host.Shown("giftPanel"));
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
        host.AssertNoErrors();
    }

    [Fact]
    public void Three_levels_finished_with_next_earn_the_first_gift_rickshaw()
    {
        using var host = Menu(true);
        ToCityLevelOne(host, true);
        for (var level = 0; level < 3; level++)
        {
            Assert.Equal(level, UI_Controller.levelNum);
            gameplay.instace!.showVictory();
            host.Run(4.6 + 3.5);
            Assert.True(host.Shown("giftPanel"));
            if (level == 2) break;
            host.Walk("ClosePopUp_giftPanel", "onNext");
            host.Run(1.5);
        }
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Rickshaw(1)));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.True(host.Shown("CongratulationsPanel"));
    }
}
