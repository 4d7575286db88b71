/*
 * Opens the panels of a career level, presses their buttons by handler name through the host and
 * checks what the press leaves in the preferences, the static flags or the loaded scene. Each test
 * disposes the host it gets, and the ones that wait for a panel let game time run first, because
 * panels open after a delay. Rewards are paid by calling the ad handler's completion directly,
 * after the press that offered the video.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Game.career.CareerWorld;

namespace Rickshaw.Tests.Game.career;

/// <summary>The buttons each panel of a career level offers, pressed the way a player does.</summary>
public class PanelButtonTests
{
    /// <summary>
    /// Fuel and engine state are set after the intro has been skipped, so the test starts from
    /// exactly these values. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Driving(int cash = 0, float fuel = 1f)
    {
        var host = Host(new CareerSetup { Level = 0, Cash = cash });
        SkipIntro(host);
        G.fuel = fuel;
        Vehicle.engineRunning = true;
        return host;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    public void Pause_and_fail_panels_offer_five_hundred_for_a_video(string panel)
    {
        using var host = Driving(cash: 100);
        if (panel == "pause") host.Click("onPause");
        else
        {
            G.failed();
            host.Run(4.6);
        }
        Assert.True((panel == "pause" ? G.pausePanel : G.failPanel)!.activeSelf);
        // No video ready here: the button says so, and the video's end (when there is one) pays.
        Assert.Equal(ClickOutcome.Clicked, host.Click("onWatchVideo"));
        Assert.Equal("No Video Found", Toast.Current);
        // The completion is what pays: 100 in the purse plus 500 gives 600.
        AdsHandler.instance!.OnRewardedVideoComplete();
        Assert.Equal(600, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void Without_the_cash_for_fuel_a_video_fills_the_tank_for_free()
    {
        using var host = Driving(cash: 0, fuel: 0.2f);
        Enter(ActiveTrigger<fuelFilling>(host));
        host.Click("startFuelFilling");
        Assert.True(G.noCashPanel!.activeSelf);
        Assert.Equal(ClickOutcome.Clicked, host.Click("onWatchVideo"));
        AdsHandler.instance!.OnRewardedVideoComplete();
        Assert.False(G.noCashPanel.activeSelf);
        // The free fill still takes its time, so the level is read after just over 5 s.
        host.Run(5.05);
        Assert.Equal(1f, G.fuel, 3);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
    }

    [Fact]
    public void The_complete_panel_leads_to_the_menu_and_to_the_rating_page()
    {
        using var host = Driving();
        G.showVictory();
        host.Run(4.6);
        Assert.True(G.completePanel!.activeSelf);
        Assert.Equal(ClickOutcome.Clicked, host.Click("rateUs"));
        Assert.Equal(new[] { "https://example.com/rickshaw/store" }, host.Engine.App.OpenedUrls);
        Assert.Equal(ClickOutcome.Clicked, host.Click("onMenu"));
        host.Step(2);
        Assert.Equal(SceneNames.mainmenuOld, host.SceneName);
        Assert.True(UI_Controller.isModeSelection);
    }

    [Fact]
    public void A_complete_panel_built_open_counts_no_level_until_it_is_shown_again()
    {
        using var host = Driving();
        var panel = new GameObject("OtherModeComplete");
        var gift = Rickshaw.Scenes.GiftPanel.OnCompletePanel(panel);
        host.Run(3);
        Assert.False(gift.activeSelf);
        Assert.Equal(0, GiftRikshawHandler.levelsToCount);
        // Hiding and showing the panel enables it anew, and that starts the gift's count.
        panel.SetActive(false);
        panel.SetActive(true);
        host.Run(2.6);
        Assert.True(gift.activeSelf);
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
    }
}
