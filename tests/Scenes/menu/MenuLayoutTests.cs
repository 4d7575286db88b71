/*
 * Loads menus directly or drives the rewarded-video callback to check that behaviour follows the
 * menu scene now open and the panel showing. The first test crosses the layout chosen at start-up
 * with the other menu scene. The second fires the same callback twice, on the main panel and in
 * the garage, and expects a different reward from each.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>Each menu scene keeps its own layout and its own rewards, however the player got there.</summary>
public class MenuLayoutTests
{
    [Theory]
    [InlineData(true, SceneNames.mainmenuOld)]
    [InlineData(false, SceneNames.mainmenu)]
    public void A_menu_reached_from_a_level_works_in_its_own_layout_whatever_the_start_chose(bool startedTwoStep, string menu)
    {
        using var host = Menu(startedTwoStep);
        // A level's menu button picks the scene by the remote switch, which may differ from the start-up's.
        host.Load(menu);
        host.Step(2);
        host.Walk("PlayButtonClicked", "SelectRacingMode_1");
        // The branch follows the loaded scene and not startedTwoStep: after a two-step start,
        // mainmenuOld must still open the list on the first tap.
        if (menu == SceneNames.mainmenu)
        {
            Assert.False(host.Shown("racingLevelsPanel"));
            host.Walk("SelectMode");
        }
        Assert.True(host.Shown("racingLevelsPanel"));
        host.Walk("selectMRacingLevel_0");
        if (menu == SceneNames.mainmenu) host.Walk("selectedMRacingLevel");
        Assert.Equal("Circuit", host.Prefs.GetString(PrefKeys.RaceType));
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_video_pays_in_the_menu_and_starts_a_trial_from_the_garage_in_both_layouts(bool twoStep)
    {
        using var host = Menu(twoStep, p => p.SetInt(PrefKeys.cash, 50));
        AdsHandler.instance!.OnRewardedVideoComplete();
        // The starting 50 plus a reward of 500.
        Assert.Equal(550, host.Prefs.GetInt(PrefKeys.cash));

        host.Walk("PlayButtonClicked", "SelectStuntFunMode_3");
        if (twoStep) host.Walk("SelectMode");
        host.Walk("OnNext", "OnNext");
        AdsHandler.instance!.OnRewardedVideoComplete();
        Assert.True(Store_Controller.tryRikshaw);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        // In the garage the same callback pays with the trial of rickshaw 2, two OnNext presses
        // from 0, so the cash stays at 550.
        Assert.Equal(550, host.Prefs.GetInt(PrefKeys.cash));
        // Nothing presses startGamePlay: the trial itself starts the load, and 2.1 seconds
        // outlasts its delay.
        host.Run(2.1);
        Assert.Equal(SceneNames.StuntFun, host.SceneName);
    }
}
