/*
 * Checks how the level lists unlock, glow and scroll from the stored level number, for the city
 * list and, with a value out of range, the racing list. The tests that use a host click their way
 * from the main menu to the list, then read its buttons or the position of the strip that holds
 * them. StripOffset is also called directly, which covers numbers below 0 and above 9 without a
 * scene. Offsets are negative because paging right moves the strip left.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Game.menu;

public class LevelListTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, -650f)]
    [InlineData(7, -1050f)]
    [InlineData(8, -1550f)]
    [InlineData(9, -1550f)]
    public void The_list_unlocks_up_to_the_stored_level_glows_on_it_and_scrolls_to_it(int stored, float offset)
    {
        // The stored number is the highest open index, counted from 0: with 5 stored, buttons 0 to
        // 5 can be pressed, 6 to 9 are locked and only 5 glows.
        using var host = Menu(false, p => p.SetInt(PrefKeys.levels, stored));
        host.Walk("PlayButtonClicked", "SelectCareerMode_0", "SelectCityMode_0");
        Assert.True(host.Shown("cityLevelsPanel"));
        host.Step();

        var list = host.Component<levelSelection>("cityLevelsPanel");
        Assert.Equal(new Vector3(offset, 0, 0), list.contents!.localPosition);
        Assert.Equal(offset, list.contents.gameObject.GetComponent<RectTransform>()!.anchoredPosition.X);
        for (var i = 0; i < 10; i++)
        {
            var button = list.levels[i]!;
            var open = i <= stored;
            Assert.Equal(open, button.GetComponent<Button>()!.interactable);
            // Child 0 shows on a locked button and child 1 on an open one, so the order of the
            // children under a level button matters.
            Assert.Equal(!open, button.transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(open, button.transform.GetChild(1).gameObject.activeSelf);
            Assert.Equal(i == stored, list.glowImgs[i]!.activeSelf);
        }
        // A locked level cannot be started.
        if (stored < 9) Assert.Equal(ClickOutcome.NotInteractable, host.Click("selectLevel_" + (stored + 1)));
        host.Walk("selectLevel_" + stored);
        Assert.Equal(stored, UI_Controller.levelNum);
    }

    /// <summary>
    /// Level 3 still rests at 0, and the steps after it are uneven. Numbers outside the list are
    /// held to its ends: -2 gives 0 and 40 gives -1550, the same as level 9.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(4, -350f)]
    [InlineData(6, -850f)]
    [InlineData(-2, 0f)]
    [InlineData(40, -1550f)]
    public void Strip_offsets_follow_the_stored_level(int stored, float offset) =>
        Assert.Equal(offset, LevelListBase.StripOffset(stored));

    [Fact]
    public void The_pager_moves_the_strip_a_page_at_a_time_within_its_ends()
    {
        using var host = Menu(false);
        host.Walk("PlayButtonClicked", "SelectCareerMode_0", "SelectCityMode_0");
        var rect = host.Component<levelSelection>("cityLevelsPanel").contents!.gameObject.GetComponent<RectTransform>()!;
        var seen = new List<float>();
        // A page is 500 wide, held between -1550 and 0. The first press left changes nothing, the
        // fourth press right moves only from -1500 to -1550, and the last press left counts from
        // there to -1050, not back to -1000.
        foreach (var b in new[] { "PageLeft", "PageRight", "PageRight", "PageRight", "PageRight", "PageLeft" })
        {
            host.Walk(b);
            seen.Add(rect.anchoredPosition.X);
        }
        Assert.Equal(new[] { 0f, -500f, -1000f, -1500f, -1550f, -1050f }, seen);
    }

    [Fact]
    public void A_damaged_stored_value_keeps_the_list_working()
    {
        // 57 lies far past the ten levels. All buttons open and the glow falls on index 9, so the
        // number has to be held in range before it picks an entry of glowImgs.
        using var host = Menu(false, p => p.SetInt(PrefKeys.RacingLevels, 57));
        host.Walk("PlayButtonClicked", "SelectRacingMode_1");
        host.Step();
        var list = host.Component<racingLevelSelection>("racingLevelsPanel");
        Assert.All(list.levels, l => Assert.True(l!.GetComponent<Button>()!.interactable));
        Assert.True(list.glowImgs[9]!.activeSelf);
        host.AssertNoErrors();
    }
}
