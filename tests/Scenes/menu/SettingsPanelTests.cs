/*
 * Checks the menu's settings and key-binding pages at two levels. Some tests build a whole game
 * host, click buttons by name with Walk, advance frames with Step, then compare the engine's
 * settings or live input bindings with the text on the buttons. The others work on a bare
 * PlayerSettings, where cycling and rebinding rules can be checked without a scene. Rebinding
 * takes two calls in order: StartRebind names the action and slot to wait for, then Capture offers
 * a key that is bound, refused or taken as a cancel. Each test makes its own host or settings, so
 * no test depends on another's changes.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>The window and sound settings on the menu's settings panel: each button steps its setting and says its value.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Reads the text component found under the named button. A missing button or text throws here
    /// and fails the test, so a renamed button shows up as a null reference rather than a wrong
    /// label.
    /// </summary>
    private static string Label(GameHost host, string button) => host.FindAny(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void Each_button_steps_its_setting_and_says_the_new_value()
    {
        using var host = Menu(twoStep: true);
        host.Walk("OpenPopUp_mainMenuPopUp");
        host.Step(2);
        var s = host.Engine.PlayerSettings;
        Assert.Equal("Window: 1280x720", Label(host, "NextWindowSize"));
        Assert.Equal("FPS counter: Off", Label(host, "ToggleFps"));
        Assert.Equal("Volume: 100%", Label(host, "StepVolume"));
        // Taken just before the clicks so that the check below measures only them: eight buttons
        // are walked, and Version must rise by exactly eight, one per changed setting.
        var version = s.Version;
        host.Walk("NextWindowSize", "ToggleFps", "StepVolume", "NextFrameCap", "NextQuality", "ToggleFullscreen", "StepMusic", "NextCamera");
        host.Step(2);
        Assert.Equal(version + 8, s.Version);
        Assert.Equal(0f, s.musicVolume);
        Assert.Equal(2, s.cameraView);
        Assert.Equal("Music: 0%", Label(host, "StepMusic"));
        // StepEffects was not among the clicked buttons, so its level must stay at 100% while
        // music and the main volume wrap from full to zero.
        Assert.Equal("Effects: 100%", Label(host, "StepEffects"));
        Assert.Equal("Camera: Driver's seat", Label(host, "NextCamera"));
        Assert.Equal((1600, 900), (s.windowWidth, s.windowHeight));
        Assert.True(s.showFps);
        Assert.True(s.fullscreen);
        Assert.Equal(0f, s.masterVolume);
        Assert.Equal(30, s.frameCap);
        Assert.Equal(0, s.quality);
        Assert.Equal("Window: 1600x900", Label(host, "NextWindowSize"));
        Assert.Equal("FPS counter: On", Label(host, "ToggleFps"));
        Assert.Equal("Volume: 0%", Label(host, "StepVolume"));
        Assert.Equal("Frame cap: 30", Label(host, "NextFrameCap"));
        Assert.Equal("Quality: Low", Label(host, "NextQuality"));
    }

    [Fact]
    public void The_mouse_sensitivity_scales_how_far_a_drag_turns_the_garage_camera()
    {
        using var host = Menu(twoStep: true);
        host.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode");
        host.Step();
        var cam = CameraMove.instance!;
        var area = host.Component<PointerArea>("StageDragArea");
        // Returns how far the camera's x moves in one frame for a fixed drag of 40 units to the
        // left, from 600 to 560. The position is read after the drag but before the step, so the
        // difference covers that frame alone. The pointer is released at the end so that the next
        // call begins a fresh drag.
        float Turn(float sensitivity)
        {
            host.Engine.PlayerSettings.mouseSensitivity = sensitivity;
            area.PointerDown(new Vector2(600, 300));
            area.Drag(new Vector2(560, 300));
            var before = cam.x;
            host.Step();
            area.PointerUp();
            return cam.x - before;
        }
        var normal = Turn(1f);
        var doubled = Turn(2f);
        // This also guards the ratio below: with normal well away from zero, the division is
        // meaningful. The ratio is given a margin of 0.1 either side of 2 instead of being
        // compared exactly.
        Assert.True(normal < -10f, $"a drag to the left turns the camera left ({normal})");
        Assert.InRange(doubled / normal, 1.9f, 2.1f);
    }

    /// <summary>
    /// A step goes to the next quarter above the current value, not a quarter further on: 0.6
    /// becomes 0.75, not 0.85. Full volume has no quarter above it and wraps to 0. Quarters are
    /// exact in a float, so plain equality works.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.6f, 0.75f)]
    public void The_volume_steps_by_quarters_and_wraps_to_silence(float from, float to)
    {
        var s = new PlayerSettings { masterVolume = from };
        s.StepVolume();
        Assert.Equal(to, s.masterVolume);
    }

    [Fact]
    public void The_quality_goes_round_the_tiers_and_back_to_the_games_choice()
    {
        var s = new PlayerSettings();
        var seen = new List<int>();
        // Three tiers give a cycle of four, because -1 takes a place beside tiers 0 to 2. The
        // fourth step must therefore land on -1, not on 0.
        for (var i = 0; i < 4; i++) { s.NextQuality(3); seen.Add(s.quality); }
        Assert.Equal(new[] { 0, 1, 2, -1 }, seen);
    }
}

/// <summary>The bindings page: a slot's button waits for the next key or pad button, which drives the action at once.</summary>
public class BindingsPageTests
{
    private static string Label(GameHost host, string button) => host.FindAny(button)!.GetComponentInChildren<Text>()!.text;

    /// <summary>
    /// Opens the settings panel and then the bindings page from it, checking that the second
    /// replaces the first. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Page()
    {
        var host = Menu(twoStep: true);
        host.Walk("OpenPopUp_mainMenuPopUp", "OpenPopUp_bindingsPopUp");
        Assert.True(host.Shown("bindingsPopUp"));
        Assert.False(host.Shown("mainMenuPopUp"));
        return host;
    }

    /// <summary>
    /// Gives the key one frame down and one frame up, so the press is complete before the caller
    /// checks anything and the same key can be pressed again, as the Escape test does.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.Key(key, true);
        host.Step();
        host.Key(key, false);
        host.Step();
    }

    [Fact]
    public void A_clicked_slot_takes_the_next_key_and_the_action_answers_to_it_at_once()
    {
        using var host = Page();
        host.Walk(PlayerSettings.RebindButton(DriveAction.Horn, 0));
        host.Step();
        Assert.Equal("Press a key", Label(host, "Rebind0_Horn"));
        Press(host, Key.K);
        // Two entries for three slots: an empty slot takes no place in the stored list. Here K is
        // slot 0, slot 1 is empty and the pad button is slot 2.
        Assert.Equal(new[] { Key.K, Key.PadLeftShoulder }, host.FrameInput.Bindings[DriveAction.Horn]);
        Assert.Equal("K", Label(host, "Rebind0_Horn"));
        Assert.Equal("Horn: K", Label(host, "BindingMessage"));
        host.Key(Key.K, true);
        host.Step();
        Assert.Equal(1f, host.Engine.Input.GetAxis("Horn"));
        // K is released in the same frame that H goes down, so an axis of 0 shows that the old key
        // no longer sounds the horn.
        host.Key(Key.K, false);
        host.Key(Key.H, true);
        host.Step();
        Assert.Equal(0f, host.Engine.Input.GetAxis("Horn"));
        host.AssertNoErrors();
    }

    [Fact]
    public void Escape_cancels_the_wait_without_closing_the_page_and_the_next_escape_goes_back()
    {
        using var host = Page();
        host.Walk("Rebind2_Nitro");
        Press(host, Key.Escape);
        Assert.Null(host.Engine.PlayerSettings.Rebinding);
        Assert.Equal(DriveInput.DefaultBindings()[DriveAction.Nitro], host.FrameInput.Bindings[DriveAction.Nitro]);
        Assert.True(host.Shown("bindingsPopUp"));
        Assert.Equal("Unchanged", Label(host, "BindingMessage"));
        // With no wait pending, the same key now acts on the page and returns to the settings
        // panel.
        Press(host, Key.Escape);
        Assert.False(host.Shown("bindingsPopUp"));
        Assert.True(host.Shown("mainMenuPopUp"));
    }

    [Fact]
    public void Keys_and_the_pad_alone_reach_a_slot_and_rebind_it()
    {
        using var host = Page();
        // The arrows move the focus onto a slot (whichever the focus starts from), pad A presses it.
        Press(host, Key.Down);
        Press(host, Key.Down);
        Press(host, Key.PadA);
        var waiting = host.Engine.PlayerSettings.Rebinding;
        Assert.NotNull(waiting);
        var (action, slot) = waiting!.Value;
        // The focused slot is not known beforehand, so the key is chosen to suit it. A key of the
        // wrong kind would be refused and leave the slot waiting.
        var key = slot == BindingSlots.Pad ? Key.PadSelect : Key.F5;
        Press(host, key);
        Assert.Equal(key, BindingSlots.Get(host.FrameInput.Bindings[action], slot));
        Assert.True(host.Shown("bindingsPopUp"));
    }

    [Fact]
    public void Reset_puts_every_default_back()
    {
        using var host = Page();
        host.Walk("Rebind0_Throttle");
        Press(host, Key.I);
        host.Walk("Rebind2_Pause");
        Press(host, Key.PadSelect);
        Assert.NotEqual(DriveInput.DefaultBindings()[DriveAction.Throttle], host.FrameInput.Bindings[DriveAction.Throttle]);
        host.Walk("ResetBindings");
        host.Step();
        foreach (var (action, keys) in DriveInput.DefaultBindings()) Assert.Equal(keys, host.FrameInput.Bindings[action]);
        Assert.Equal("W", Label(host, "Rebind0_Throttle"));
    }

    /// <summary>
    /// Writes an action's slots in order as one string, with a dash for an empty one, such as
    /// "H,-,Pad LB". This shows which slot a key sits in, which the compact stored list does not.
    /// </summary>
    private static string Slots(PlayerSettings s, DriveAction a) =>
        string.Join(",", Enumerable.Range(0, BindingSlots.Count).Select(i => BindingSlots.Name(BindingSlots.Get(s.bindings[a], i))));

    [Theory]
    // A key another action holds is swapped: that action takes this slot's old key.
    [InlineData(0, Key.C, "C,-,Pad LB", "H,-,Pad RB", "Swapped: Camera now has H")]
    // From an empty slot the key just moves over.
    [InlineData(1, Key.C, "H,C,Pad LB", "-,-,Pad RB", "C moved from Camera")]
    [InlineData(2, Key.PadRightShoulder, "H,-,Pad RB", "C,-,Pad LB", "Swapped: Camera now has Pad LB")]
    // The key it already has: nothing moves.
    [InlineData(0, Key.H, "H,-,Pad LB", "C,-,Pad RB", "Horn: H")]
    public void A_key_in_use_is_swapped_so_no_key_drives_two_actions(int slot, Key key, string horn, string camera, string message)
    {
        var s = new PlayerSettings();
        s.StartRebind(DriveAction.Horn, slot);
        Assert.True(s.Capture(key));
        Assert.Null(s.Rebinding);
        Assert.Equal((horn, camera, message), (Slots(s, DriveAction.Horn), Slots(s, DriveAction.Camera), s.BindingMessage));
        // Flattens the keys of all actions, not just Horn and Camera, so a duplicate left anywhere
        // makes the distinct count smaller.
        var all = s.bindings.Values.SelectMany(k => k).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_second_key_of_the_same_action_swaps_within_it()
    {
        var s = new PlayerSettings();
        s.StartRebind(DriveAction.Throttle, 0);
        s.Capture(Key.Up);
        // W, displaced from slot 0, takes the place Up held in slot 1, so neither key is lost or
        // doubled.
        Assert.Equal(new[] { Key.Up, Key.W }, s.bindings[DriveAction.Throttle]);
    }

    [Theory]
    [InlineData(0, Key.F3, "F3 is kept for the frame-rate counter")]
    [InlineData(1, Key.F11, "F11 is kept for full screen")]
    [InlineData(0, Key.PadX, "That is a pad button: press a key")]
    [InlineData(2, Key.K, "That is a key: press a pad button")]
    public void The_windows_own_keys_and_a_key_of_the_wrong_kind_are_refused_and_the_slot_keeps_waiting(int slot, Key key, string message)
    {
        var s = new PlayerSettings();
        // The comparison needs a copy, since checking the live bindings against themselves could
        // not reveal a change.
        var before = BindingSlots.Copy(s.bindings);
        s.StartRebind(DriveAction.Nitro, slot);
        // Capture returns true for a refused key too, so the result does not say that anything was
        // bound. Rebinding still being set is what shows the refusal.
        Assert.True(s.Capture(key));
        Assert.Equal(message, s.BindingMessage);
        Assert.Equal((DriveAction.Nitro, slot), s.Rebinding);
        foreach (var (action, keys) in before) Assert.Equal(keys, s.bindings[action]);
    }

    [Fact]
    public void Pad_b_cancels_a_key_slot_but_binds_a_pad_slot()
    {
        var s = new PlayerSettings();
        s.StartRebind(DriveAction.Horn, 0);
        // Unlike other pad buttons, which a key slot refuses while it goes on waiting, B ends the
        // wait and leaves the bindings alone. Slot 2 takes pad buttons, so there B is an ordinary
        // choice.
        s.Capture(Key.PadB);
        Assert.Null(s.Rebinding);
        Assert.Equal(new[] { Key.H, Key.PadLeftShoulder }, s.bindings[DriveAction.Horn]);
        s.StartRebind(DriveAction.Horn, 2);
        s.Capture(Key.PadB);
        Assert.Equal(new[] { Key.H, Key.PadB }, s.bindings[DriveAction.Horn]);
    }

    [Fact]
    public void The_mouse_sensitivity_steps_round_and_wraps()
    {
        var s = new PlayerSettings();
        var seen = new List<float>();
        // One step per entry makes a full circle: from 1 up to 3, round to 0.25, and back to 1,
        // which is why the label reads 100% at the end.
        for (var i = 0; i < PlayerSettings.Sensitivities.Length; i++) { s.NextSensitivity(); seen.Add(s.mouseSensitivity); }
        Assert.Equal(new[] { 1.5f, 2f, 3f, 0.25f, 0.5f, 0.75f, 1f }, seen);
        Assert.Equal("Mouse: 100%", s.Label("NextSensitivity", Array.Empty<string>()));
    }
}
