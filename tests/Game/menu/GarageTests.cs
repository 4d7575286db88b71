/*
 * Walks through the garage of the menu as a player would, by pressing named buttons, and checks
 * browsing, buying, trials and paints. Tests open it with Garage, which can fill the preferences
 * before the menu starts. Ownership, cash and the driven rickshaw live in those preferences, while
 * the trial flag and the colour index are static fields. Many checks therefore compare what the
 * panel shows with what has been stored.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Game.menu;

public class GarageTests
{
    /// <summary>The menu with the garage open (through the stunt mode, which goes straight there).</summary>
    private static GameHost Garage(Action<IPreferenceStore>? prefs = null)
    {
        // The preferences have to be written before the menu is built, so they are passed in; a
        // test that needs a price from the store changes them afterwards instead.
        var host = Menu(true, prefs);
        host.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode");
        Assert.True(host.Shown("storePanel"));
        return host;
    }

    private static Store_Controller Store(GameHost host) => host.Component<Store_Controller>("storePanel");

    [Fact]
    public void First_open_shows_rickshaw_zero_owned_and_ready_to_play()
    {
        using var host = Garage();
        var s = Store(host);
        Assert.Equal(0, s.index);
        // Nothing was stored beforehand, so opening the garage must itself have recorded rickshaw
        // 0 as owned.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Rickshaw(0)));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.True(host.Shown("startGamePlay"));
        Assert.True(host.Shown("colorsBtn"));
        Assert.False(host.Shown("BuyWithCash"));
        Assert.False(host.Shown("OnWatchVideo"));
        Assert.True(host.Shown("players_0"));
        Assert.True(host.Shown("storeCam"));
        Assert.False(host.Shown("mainCam"));
    }

    [Fact]
    public void The_ring_has_eight_places_and_wraps_both_ways()
    {
        using var host = Garage();
        var s = Store(host);
        host.Walk("OnPrevious");
        // One step back from 0 lands on 7, and the next step forward returns to 0.
        Assert.Equal(7, s.index);
        Assert.True(host.Shown("players_7"));
        Assert.False(host.Shown("players_0"));
        host.Walk("OnNext");
        Assert.Equal(0, s.index);
        // Eight steps make a full circle, so the index must be back at 0 with a single model
        // showing.
        for (var i = 1; i <= 8; i++) host.Walk("OnNext");
        Assert.Equal(0, s.index);
        Assert.Single(s.players, p => p!.activeSelf);
    }

    [Fact]
    public void A_locked_rickshaw_shows_its_price_and_the_last_owned_one_on_show_is_driven()
    {
        using var host = Garage(p => p.SetInt(PrefKeys.Rickshaw(2), 1));
        host.Walk("OnNext");
        Assert.True(host.Shown("BuyWithCash"));
        Assert.True(host.Shown("OnWatchVideo"));
        Assert.False(host.Shown("startGamePlay"));
        Assert.Equal("$" + Store(host).rikshaws[1].price, host.Component<Text>("price").text);
        // Looking at a locked rickshaw must not change the one that is driven.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.currentPlayer));

        // These steps pass 2, which is owned, and stop at 3, which is locked. The choice therefore
        // stays at 2, the last owned one shown.
        host.Walk("OnNext", "OnNext");
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        host.Walk("notFreeMode");
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.False(host.Shown("storeCam"));
        Assert.True(host.Shown("mainCam"));
        // The street behind the menu shows the rickshaw now driven.
        Assert.True(host.Shown("ParkedRickshaw2"));
        Assert.False(host.Shown("ParkedRickshaw0"));
    }

    [Fact]
    public void Any_value_but_one_counts_as_locked()
    {
        // The stored value 2 is neither absent nor 1, so a test for non-zero would wrongly unlock
        // the rickshaw.
        using var host = Garage(p => p.SetInt(PrefKeys.Rickshaw(1), 2));
        host.Walk("OnNext");
        Assert.True(host.Shown("BuyWithCash"));
    }

    [Fact]
    public void Buying_with_exactly_the_price_succeeds_and_makes_it_current()
    {
        using var host = Garage();
        var price = Store(host).rikshaws[3].price;
        // Cash is set to exactly the price, the edge at which buying must still work and leave 0.
        host.Prefs.SetInt(PrefKeys.cash, price);
        host.Walk("OnNext", "OnNext", "OnNext", "BuyWithCash");
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Rickshaw(3)));
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.True(host.Shown("startGamePlay"));
        Assert.False(host.Shown("BuyWithCash"));
        Assert.False(host.Shown("notEnoughCash"));
    }

    [Fact]
    public void Not_enough_cash_shows_the_message_for_two_real_seconds_and_changes_nothing()
    {
        using var host = Garage();
        var price = Store(host).rikshaws[1].price;
        // One short of the price is the largest amount that must still be refused.
        host.Prefs.SetInt(PrefKeys.cash, price - 1);
        host.Walk("OnNext", "BuyWithCash");
        Assert.True(host.Shown("notEnoughCash"));
        // Real time: it runs out even while the game is paused.
        host.Engine.Time.timeScale = 0f;
        host.Run(1.9);
        Assert.True(host.Shown("notEnoughCash"));
        // The two waits add up to 2.05 seconds, just past the two that the message may stay.
        host.Run(0.15);
        Assert.False(host.Shown("notEnoughCash"));
        Assert.Equal(price - 1, host.Prefs.GetInt(PrefKeys.cash));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Rickshaw(1)));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.currentPlayer));
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(2, 5, true)]
    public void Buying_the_offered_gift_rickshaw_clears_the_experience(int offered, int bought, bool xpKept)
    {
        using var host = Garage(p =>
        {
            // Rickshaw 2 is the gift on offer in both rows. Buying 2 uses the offer up and clears
            // the experience, while buying 5 leaves it alone.
            p.SetInt(PrefKeys.availablerikshaw, offered);
            p.SetInt(PrefKeys.XP, 3000);
            p.SetInt(PrefKeys.cash, 1_000_000);
        });
        // Browsing starts at 0, so this many steps show the rickshaw to buy.
        for (var i = 0; i < bought; i++) host.Walk("OnNext");
        host.Walk("BuyWithCash");
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Rickshaw(bought)));
        // The key itself must be gone, not merely set to 0.
        Assert.Equal(xpKept, host.Prefs.HasKey(PrefKeys.XP));
    }

    [Fact]
    public void The_cash_shown_follows_the_store()
    {
        using var host = Garage(p => p.SetInt(PrefKeys.cash, 1234));
        host.Step(3);
        Assert.Equal("1234", host.Component<Text>("cashTxt").text);
        // The cash is changed behind the panel's back, so the text can follow only if it is read
        // from the preferences again.
        host.Prefs.SetInt(PrefKeys.cash, 99);
        host.Step(3);
        Assert.Equal("99", host.Component<Text>("cashTxt").text);
    }

    [Fact]
    public void Without_a_video_the_try_button_says_so_and_a_second_tap_inside_half_a_second_is_ignored()
    {
        using var host = Garage();
        host.Walk("OnNext", "OnWatchVideo");
        Assert.Equal(new[] { "No Video Found" }, Toast.History);
        // This tap follows the first within half a second and must add no message; after the next
        // wait a tap counts again.
        host.Walk("OnWatchVideo");
        Assert.Single(Toast.History);
        host.Run(0.5);
        host.Walk("OnWatchVideo");
        Assert.Equal(2, Toast.History.Count);
    }

    [Fact]
    public void A_trial_plays_the_tried_rickshaw_and_the_menu_gives_the_old_one_back()
    {
        using var host = Garage(p => p.SetInt(PrefKeys.Rickshaw(2), 1));
        host.Walk("OnNext", "OnNext");
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        // Four steps from 2 lead to 6, which is locked, so the driven rickshaw is still 2 when the
        // trial begins.
        for (var i = 0; i < 4; i++) host.Walk("OnNext");
        // The reward is called directly, because the button finds no video here. It makes 6 the
        // driven rickshaw and remembers 2 for later.
        Store_Controller.instance!.TryRikshawReward();
        Assert.True(Store_Controller.tryRikshaw);
        Assert.Equal(6, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.LastcurrentPlayer));

        host.Controller().startGamePlay();
        // Gives the stunt scene time to load before its name and vehicle are read.
        host.Run(2.1);
        Assert.Equal(SceneNames.StuntFun, host.SceneName);
        Assert.Equal(6, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.Equal("Rickshaw6", Rickshaw.Game.stuntfun.Manager.instance!.vehicleController!.name);
        host.Walk("onPause", "onHome");
        // Returning to the menu ends the trial: the remembered 2 is driven again and the flag is
        // cleared.
        host.Step(2);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.False(Store_Controller.tryRikshaw);
    }

    [Fact]
    public void A_colour_paints_the_rickshaw_on_show_and_marks_its_button()
    {
        using var host = Garage();
        host.Walk("SetColorIndex_2");
        Assert.Equal(2, changePlayerTexture.colorIndex);
        var painter = host.Component<changePlayerTexture>("GarageStage");
        // The paint comes from the table of the rickshaw on show, here 0, at the chosen colour
        // index.
        Assert.Equal(painter.rikshawTextures[0].rikshaw_texture[2], painter.rikshaw_Materials[0]!.color);
        Assert.Equal(new[] { false, false, true, false }, painter.selectorImage.Select(m => m!.activeSelf).ToArray());
        // Browsing clears the marks; the colour choice stays.
        host.Walk("OnNext");
        Assert.All(painter.selectorImage, m => Assert.False(m!.activeSelf));
        Assert.Equal(2, changePlayerTexture.colorIndex);
    }

    [Fact]
    public void The_eight_rickshaws_are_distinct_with_four_paints_each()
    {
        using var host = Garage();
        var s = Store(host);
        Assert.Equal(8, s.rikshaws.Length);
        Assert.Equal(8, s.rikshaws.Select(r => r.name).Distinct().Count());
        Assert.Equal(0, s.rikshaws[0].price);
        Assert.All(s.rikshaws.Skip(1), r => Assert.True(r.price > 0));
        Assert.All(s.colorBtnTextures, t => Assert.Equal(4, t.colorBtnSprite.Distinct().Count()));
        // The first paint differs between all eight rickshaws, so no two buttons rows begin alike.
        Assert.Equal(8, s.colorBtnTextures.Select(t => t.colorBtnSprite[0]).Distinct().Count());
    }
}
