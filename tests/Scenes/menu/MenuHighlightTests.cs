/*
 * Drives the two-step menu's choice screens and checks which card is marked, by the focus ring,
 * the hover light or the stored highlight. One test goes below the host's click helper: it lays
 * out the UI model itself and feeds pointer frames and keys straight to the UI, so pointer and
 * keyboard can be set against each other. The other clicks buttons by name and watches the
 * numbered highlights of two level lists. Both start from a fresh in-memory store.
 */
using System.Numerics;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>The two-step menu's choice screens show one highlight at a time, whether keys or the pointer lead.</summary>
public sealed class MenuHighlightTests
{
    /// <summary>
    /// The layout is rebuilt first, so the node found belongs to the screen now open. Px holds
    /// left, top, width and height: a card at (100, 40) sized 200 by 80 gives (200, 80).
    /// </summary>
    private static Vector2 Centre(GameHost host, string name)
    {
        var model = host.FrameInput.Model;
        model.Build(host.Engine, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        var i = model.Nodes.FindIndex(n => n.Go.name == name);
        Assert.True(i >= 0, $"{name} is not laid out");
        var p = model.Nodes[i].Px;
        return new Vector2(p.X + p.Z / 2, p.Y + p.W / 2);
    }

    /// <summary>
    /// Sends one UI frame without stepping the game, so a test that needs the game to react must
    /// call Step afterwards.
    /// </summary>
    private static void Pointer(GameHost host, Vector2 at, params Key[] keys)
    {
        host.FrameInput.Model.Build(host.Engine, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        host.FrameInput.Ui.Update(host.FrameInput.Model, new PointerFrame { Position = at }, keys);
    }

    [Theory]
    [InlineData(new[] { "PlayButtonClicked", "SelectEndlessMode_2", "SelectMode" }, "SelectModeForEndless_2")]
    [InlineData(new[] { "PlayButtonClicked", "SelectCareerMode_0", "SelectMode" }, "selectOffroadMode_1")]
    public void The_focus_ring_and_the_hover_light_never_mark_two_cards(string[] path, string card)
    {
        using var host = MenuTestKit.Menu(twoStep: true);
        host.Walk(path);
        var ui = host.FrameInput.Ui;
        var rest = Centre(host, card);

        // The pointer rests on a card while the keys bring the focus ring up elsewhere: the resting pointer lights nothing.
        Pointer(host, rest);
        // The position repeats the frame before, so the pointer counts as still and the key alone
        // moves the focus.
        Pointer(host, rest, Key.Right);
        Assert.True(ui.FocusVisible);
        Assert.NotEqual(card, ui.Focus!.gameObject.name);
        Pointer(host, rest);
        Assert.Null(ui.Hover);

        // Moving the pointer onto the card takes the focus ring with it: Enter then picks that card.
        Pointer(host, rest + new Vector2(3, 2));
        Assert.Equal(card, ui.Hover!.gameObject.name);
        Assert.Equal(card, ui.Focus!.gameObject.name);
        // Enter is sent with the pointer unmoved, so the pick has to follow the focus the pointer
        // has just brought along.
        Pointer(host, rest + new Vector2(3, 2), Key.Enter);
        host.Step();
        Assert.True(host.Find(card + "Highlight") != null, "the card the ring was on is not the highlighted choice");
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(new[] { "PlayButtonClicked", "SelectRacingMode_1", "SelectMode" }, "racingLevelsPanel", "selectMRacingLevel", "selectedMRacingLevel")]
    [InlineData(new[] { "PlayButtonClicked", "SelectMultiPlayerMode" }, "multiPlayerLevelsPanel", "selectMultiPlayerLevel", "selectedMultiPlayerLevel")]
    public void The_race_level_lists_highlight_a_level_with_the_ring_and_go_on_with_Select(string[] path, string panel, string level, string select)
    {
        using var host = MenuTestKit.Menu(twoStep: true, p =>
        {
            p.SetInt(Rickshaw.Game.PrefKeys.RacingLevels, 1);
            p.SetInt(Rickshaw.Game.PrefKeys.multiPlayerLevels, 1);
        });
        host.Walk(path);
        Assert.True(host.Shown(panel));
        // Highlights carry a bare number while the buttons use an underscore, as in
        // selectMRacingLevelHighlight0 beside selectMRacingLevel_0.
        Assert.True(host.Shown(level + "Highlight0"), "the first level is not ringed on arrival");
        Assert.True(host.Shown(select), "the list has no Select button");

        host.Walk(level + "_1");
        Assert.True(host.Shown(panel), "a tap on a level left the list before Select");
        Assert.True(host.Shown(level + "Highlight1"));
        Assert.False(host.Shown(level + "Highlight0"));

        // No card is tapped again here: Select acts on the level already highlighted.
        host.Walk(select);
        Assert.False(host.Shown(panel));
        host.AssertNoErrors();
    }
}
