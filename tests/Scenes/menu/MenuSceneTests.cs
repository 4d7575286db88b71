/*
 * Opens the menu's panels directly through the controller, without walking to them, and presses
 * what is visible in both layouts. The first test stays in one scene and checks the way back from
 * each listed panel. The second presses one button at a time from a newly loaded menu, so that no
 * press depends on what the one before it changed.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>The menu scenes as built: every panel has its way back, and every button does something harmless.</summary>
public class MenuSceneTests
{
    private static readonly string[] PanelsWithBack =
    {
        "modePanel", "envPanel", "envPanel2", "cityLevelsPanel", "offroadLevelsPanel", "highwayLevelsPanel", "racingLevelsPanel",
        "TrackDetailsPanel", "storePanel", "exitPanel", "addCashPanel", "modeForEndless", "EnvForEndless", "trafficDensityPanel",
        "multiPlayerLevelsPanel",
    };

    /// <summary>
    /// Keeps buttons that can be clicked at this moment, so call it after the Step that follows
    /// ShowPanel.
    /// </summary>
    private static List<Button> VisibleButtons(GameHost host) =>
        host.All<Button>().Where(b => b.IsClickable).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_panel_has_exactly_one_back_button_for_escape_and_pad_b(bool twoStep)
    {
        using var host = Menu(twoStep);
        var c = host.Controller();
        foreach (var name in PanelsWithBack)
        {
            // FindAny is needed because the panel is still hidden at this point.
            c.ShowPanel(host.FindAny(name));
            host.Step();
            var back = VisibleButtons(host).Where(b => b.shortcut == Key.Escape).ToList();
            Assert.True(back.Count == 1, $"{name}: {back.Count} Escape buttons");
            Assert.Equal(Key.PadB, back[0].padShortcut);
            // Waits out the half-second cool-down of the garage's back button, which would
            // otherwise swallow the press.
            host.Run(0.6);
            Assert.True(back[0].Click());
            host.Step();
            Assert.False(host.Shown(name), $"{name} stays open after its back button");
        }
        host.AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_button_of_every_panel_can_be_pressed_without_an_error(bool twoStep)
    {
        var menu = twoStep ? SceneNames.mainmenu : SceneNames.mainmenuOld;
        using var host = Menu(twoStep, p => p.SetInt(PrefKeys.RacingLevels, 9));
        var panels = PanelsWithBack.Append("mainPanel").Append("mainMenuPopUp").ToArray();
        var pressed = 0;
        foreach (var name in panels)
        {
            host.Load(menu);
            host.Step();
            UI_Controller.Instance!.ShowPanel(host.FindAny(name));
            host.Step();
            // Names are kept instead of Button objects because the scene is reloaded before each
            // press, and Distinct leaves one press for buttons sharing a name.
            var names = VisibleButtons(host).Select(b => b.gameObject.name).Distinct().ToList();
            foreach (var button in names)
            {
                // A press may change the panel or start a level, so the next one needs the menu
                // loaded again.
                host.Load(menu);
                host.Step();
                UI_Controller.Instance!.ShowPanel(host.FindAny(name));
                host.Step();
                host.Run(0.6);
                if (host.Click(button) == ClickOutcome.Clicked) pressed++;
                // Longer than the two-second delay before a level loads, so errors raised while
                // entering the level are caught as well.
                host.Run(2.2);
                host.AssertNoErrors();
            }
        }
        // Buttons that could not be clicked are passed over above, so this floor stops the test
        // from succeeding with hardly anything pressed.
        Assert.True(pressed > 60, $"only {pressed} buttons pressed");
    }
}
