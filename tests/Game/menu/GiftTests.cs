/*
 * Plays the gift panel in a menu host and checks what it stores and shows as completed levels add
 * up to a free rickshaw. ShowGift completes one level and opens the panel, which adds 1000 to the
 * stored experience; the texts count in steps of 1000, so 1000 reads as 1 out of "/3".
 * LevelCompleted has to come before the opening, since a panel opened without a completed level
 * adds nothing. Tests that need owned rickshaws or earlier experience seed them through the
 * preference callback of Menu.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Game.menu;

public class GiftTests
{
    /// <summary>A level is completed and the panel shows.</summary>
    private static void ShowGift(GameHost host)
    {
        // A panel left open by the last call is closed first, so that SetActive(true) below is a
        // real opening. The tests that call this several times in a row rely on it.
        if (host.Shown("giftPanel")) host.Walk("ClosePopUp_giftPanel");
        GiftRikshawHandler.LevelCompleted();
        host.FindAny("giftPanel")!.SetActive(true);
        host.Step();
    }

    private static string Text(GameHost host, string name) => host.Component<Text>(name).text;

    [Fact]
    public void A_new_player_is_offered_rickshaw_one_and_sees_the_first_step()
    {
        using var host = Menu(true);
        ShowGift(host);
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.availablerikshaw));
        Assert.Equal("/3", Text(host, "totalPriceText"));
        Assert.Equal("1", Text(host, "currentXPText"));
        Assert.Equal("1", Text(host, "levelNmber"));
        Assert.Equal("Complete more 2 Levels", Text(host, "levelRemain"));
        Assert.True(host.Shown("rikshawGiftImage0"));
        Assert.False(host.Shown("rikshawGiftImage1"));
    }

    [Fact]
    public void The_third_showing_grants_rickshaw_one_and_congratulates_a_second_later()
    {
        using var host = Menu(true);
        ShowGift(host);
        ShowGift(host);
        Assert.Equal("Complete more 1 Levels", Text(host, "levelRemain"));
        ShowGift(host);
        // Three showings bring the experience to 3000, the price of rickshaw one. It is stored as
        // owned and made the current player at once, while the congratulations still wait for
        // their second.
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Rickshaw(1)));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.currentPlayer));
        Assert.False(host.Shown("CongratulationsPanel"));
        host.Run(1.05);
        Assert.True(host.Shown("CongratulationsPanel"));
        Assert.False(host.Shown("RikshawGiftingPanel"));
        // The key is removed, so counting for rickshaw two starts from nothing: the next showing
        // makes 1 of 8 and leaves 7.
        Assert.False(host.Prefs.HasKey(PrefKeys.XP));

        // The next offer starts again at one step.
        ShowGift(host);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.availablerikshaw));
        Assert.Equal("/8", Text(host, "totalPriceText"));
        Assert.Equal("Complete more 7 Levels", Text(host, "levelRemain"));
    }

    [Fact]
    public void Closing_the_panel_inside_the_second_still_resets_the_experience()
    {
        // 2000 stored plus 1000 for this showing reaches 3000, so a single ShowGift is enough for
        // the grant. The panel is then closed with no Run between, before the delayed part is due.
        using var host = Menu(true, p => p.SetInt(PrefKeys.XP, 2000));
        ShowGift(host);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Rickshaw(1)));
        host.Walk("ClosePopUp_giftPanel");
        Assert.False(host.Prefs.HasKey(PrefKeys.XP));
    }

    [Theory]
    [InlineData(new[] { 1 }, 2, "/8", "Complete more 7 Levels")]
    [InlineData(new[] { 2 }, 1, "/3", "Complete more 2 Levels")]
    [InlineData(new[] { 1, 2 }, 3, "/10", "Complete more 9 Levels")]
    public void Owned_rickshaws_are_skipped_in_the_gift_order(int[] owned, int offered, string total, string remain)
    {
        // The offer is the lowest number not owned yet: owning only 2 still offers 1. One step is
        // already counted when the text is read, so 10 leaves 9.
        using var host = Menu(true, p => { foreach (var o in owned) p.SetInt(PrefKeys.Rickshaw(o), 1); });
        ShowGift(host);
        Assert.Equal(offered, host.Prefs.GetInt(PrefKeys.availablerikshaw));
        Assert.Equal(total, Text(host, "totalPriceText"));
        Assert.Equal(remain, Text(host, "levelRemain"));
    }

    [Fact]
    public void With_all_three_gifts_owned_no_experience_is_added()
    {
        using var host = Menu(true, p => { for (var i = 1; i <= 3; i++) p.SetInt(PrefKeys.Rickshaw(i), 1); });
        ShowGift(host);
        Assert.False(host.Prefs.HasKey(PrefKeys.XP));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.rikshawgift));
        Assert.False(host.Shown("RikshawGiftingPanel"));
        Assert.True(host.Shown("CoinsPanel"));
    }

    [Fact]
    public void The_bar_eases_up_toward_the_progress_and_never_down()
    {
        // 1000 stored plus 1000 added makes 2000 of 3000. fillbarFade is at that share after the
        // first frame, while fillBar travels there over many frames.
        using var host = Menu(true, p => p.SetInt(PrefKeys.XP, 1000));
        ShowGift(host);
        var g = host.Component<GiftRikshawHandler>("giftPanel");
        Assert.Equal(2000f / 3000f, g.fillbarFade!.fillAmount, 4);
        var before = g.fillBar!.fillAmount;
        host.Step(30);
        // The upper bound is the target itself, so overshooting fails too.
        Assert.InRange(g.fillBar.fillAmount, before + 0.01f, 2000f / 3000f);
        host.Step(400);
        Assert.Equal(2000f / 3000f, g.fillBar.fillAmount, 2);
    }

    [Fact]
    public void Showing_the_panel_without_a_completed_level_adds_nothing()
    {
        using var host = Menu(true);
        ShowGift(host);
        host.Walk("ClosePopUp_giftPanel");
        // Opened by hand, without LevelCompleted, so the 1000 from the first showing must not
        // become 2000.
        host.FindAny("giftPanel")!.SetActive(true);
        host.Step();
        Assert.Equal(1000, host.Prefs.GetInt(PrefKeys.XP));
        Assert.Equal("Complete more 2 Levels", Text(host, "levelRemain"));
    }
}
