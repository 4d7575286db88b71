/*
 * Presses the buttons a player has during a drive and checks what each one changes: camera, cruise
 * speed, indicators, music, mirrors, radio, head light and steering. Each test builds its own
 * ControlsFixture, and f.Click finds a button by its object name and reports whether the press
 * landed. Several buttons are toggles or cycles whose next step depends on the state left by the
 * last press, so the order of clicks within a test matters. The last test checks the keyboard
 * shortcuts against CareerControls.Keys.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Game.Career.Controls;

public class InLevelControlsTests
{
    [Fact]
    public void Three_presses_of_the_camera_button_go_close_far_and_back_to_the_players_own_chase_view()
    {
        using var f = new ControlsFixture();
        Assert.True(f.Click("changeCameraView"));
        Assert.Equal((2, false), (f.Rig.cameraMode, f.Flare.enabled));
        // The first press also saves the player's chase distance and height, which the third press
        // needs to find the way back.
        Assert.Equal((6f, 2.2f), (f.Game.camDis, f.Game.camHeight));

        Assert.True(f.Click("changeCameraView"));
        // Far and own view are both camera mode 0, so the chase distance tells them apart: 8 here,
        // 6 after the next press.
        Assert.Equal((0, 8f, 2f, true), (f.Rig.cameraMode, f.Rig.chaseDistance, f.Rig.chaseHeight, f.Flare.enabled));

        Assert.True(f.Click("changeCameraView"));
        Assert.Equal((0, 6f, 2.2f, true), (f.Rig.cameraMode, f.Rig.chaseDistance, f.Rig.chaseHeight, f.Flare.enabled));
    }

    [Theory]
    [InlineData(0, 9f)] // a chase view farther than the far view
    [InlineData(1, 6f)] // the top view
    public void Camera_states_outside_the_cycle_are_left_alone(int mode, float distance)
    {
        using var f = new ControlsFixture();
        f.Rig.cameraMode = mode;
        f.Rig.chaseDistance = distance;
        f.Click("changeCameraView");
        Assert.Equal((mode, distance, 2.2f, true), (f.Rig.cameraMode, f.Rig.chaseDistance, f.Rig.chaseHeight, f.Flare.enabled));
        // camDis still at 0 shows that the press did not save this view either.
        Assert.Equal(0f, f.Game.camDis);
    }

    [Fact]
    public void Saving_the_camera_position_keeps_the_view()
    {
        using var f = new ControlsFixture();
        // Moved away from the fixture's 6 so that the saved value must come from the rig as it is
        // now.
        f.Rig.chaseDistance = 7f;
        f.Game.saveCamPos();
        Assert.Equal((7f, 2.2f, 0), (f.Game.camDis, f.Game.camHeight, f.Rig.cameraMode));
    }

    [Theory]
    [InlineData(35f, "speedUp", 35f, "x", 52f)]   // plus at the top changes nothing, not even the text
    [InlineData(5f, "speedDown", 5f, "x", 52f)]   // minus at the bottom likewise
    [InlineData(20f, "speedUp", 25f, "25", 25f)]  // otherwise the top speed follows at once, cruise or not
    [InlineData(20f, "speedDown", 15f, "15", 15f)]
    [InlineData(30f, "speedUp", 35f, "35", 35f)]
    public void Cruise_speed_buttons_step_by_five_within_five_to_thirty_five(float start, string button, float speed, string text, float top)
    {
        using var f = new ControlsFixture();
        Assert.True(f.Click("CruisePanFunc"));
        // Speed and text are set after the panel opens, because opening writes the cruise speed
        // into the text. The "x" then survives only if the button wrote nothing, as with plus at
        // 35; from 30, plus gives 35 and the text "35".
        f.Game.tempSpeed = start;
        f.Game.speedTextCruise!.text = "x";
        Assert.True(f.Click(button));
        Assert.Equal((speed, text, top), (f.Game.tempSpeed, f.Game.speedTextCruise.text, f.Vehicle.maxspeed));
    }

    [Fact]
    public void Opening_the_cruise_panel_shows_the_cruise_speed_and_the_second_press_closes_it()
    {
        using var f = new ControlsFixture();
        f.Game.tempSpeed = 30f;
        f.Click("CruisePanFunc");
        Assert.True(f.Row.CruisePanel.activeSelf);
        Assert.Equal("30", f.Game.speedTextCruise!.text);
        f.Click("CruisePanFunc");
        Assert.False(f.Row.CruisePanel.activeSelf);
    }

    [Fact]
    public void Indicators_blink_one_at_a_time_and_stopping_one_leaves_all_three_white()
    {
        using var f = new ControlsFixture();
        var g = f.Game;
        // Left, right, middle: Blinking compares in this order.
        var anims = new[] { g.leftAnim!, g.rightAnim!, g.middleAnim! };
        Blinking(anims, false, false, false);
        // Mid-blink colours, as the animation would leave them.
        foreach (var a in anims) a.GetComponent<Image>()!.color = Color.yellow;

        f.Click("LightsAnim_left");
        Blinking(anims, true, false, false);
        Assert.True(g.indicatorSound!.activeSelf);
        Assert.True(g.leftAnim!.IsPlaying("blink"));

        // Pressing the other side while one blinks moves the blinking over, and the stopped lamp
        // must not keep its yellow.
        f.Click("LightsAnim_right");
        Blinking(anims, false, true, false);
        Assert.Equal(Color.white, g.leftAnim.GetComponent<Image>()!.color);
        Assert.Equal(Color.white, g.middleAnim!.GetComponent<Image>()!.color);
        Assert.True(g.indicatorSound.activeSelf);

        // The right lamp is the one blinking now, so it is tinted again to show that stopping it
        // resets its own colour too.
        g.rightAnim!.GetComponent<Image>()!.color = Color.yellow;
        f.Click("LightsAnim_right");
        Blinking(anims, false, false, false);
        Assert.False(g.indicatorSound.activeSelf);
        Assert.All(anims, a => Assert.Equal(new Color(1, 1, 1, 1), a.GetComponent<Image>()!.color));

        // A name that is no indicator must start neither a blink nor the sound.
        g.LightsAnim("up");
        Blinking(anims, false, false, false);
        Assert.False(g.indicatorSound.activeSelf);
    }

    /// <summary>
    /// Takes an enabled animation component as a blinking lamp, and expects the array in the order
    /// left, right, middle.
    /// </summary>
    private static void Blinking(LegacyAnimation[] anims, bool left, bool right, bool middle) =>
        Assert.Equal(new[] { left, right, middle }, anims.Select(a => a.enabled));

    [Fact]
    public void The_first_shuffle_picks_clip_one_whatever_the_rickshaw_started_with_and_restarts_the_music()
    {
        using var f = new ControlsFixture();
        var src = f.Game.musicSrc!;
        Assert.Same(f.Clips[ControlsFixture.Current], src.clip);
        // The count is taken before the click, since the fixture may already have started the
        // music.
        var plays = src.PlayCount;

        f.Click("shuffleAudio");
        Assert.Same(f.Clips[1], src.clip);
        Assert.Equal(plays + 1, src.PlayCount); // re-activated: the new clip starts from its beginning

        // Three more presses go through clips 2 and 3 to 4, the last of the five.
        for (var k = 0; k < 3; k++) f.Click("shuffleAudio");
        Assert.Same(f.Clips[4], src.clip);
        f.Click("shuffleAudio");
        Assert.Same(f.Clips[0], src.clip); // wraps after the last clip
    }

    [Fact]
    public void With_the_music_off_the_shuffle_changes_the_clip_without_playing_it()
    {
        using var f = new ControlsFixture(musicOn: false);
        var src = f.Game.musicSrc!;
        f.Click("shuffleAudio");
        Assert.Same(f.Clips[1], src.clip);
        // The shuffle restarts music by re-activating its object, so with music off that object
        // must stay inactive.
        Assert.False(f.Game.musicObj!.activeSelf);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Music_button_switches_the_music_and_its_face_but_not_the_master_volume()
    {
        using var f = new ControlsFixture();
        var g = f.Game;
        // The volume is static, so its present value is recorded for comparison instead of
        // assuming a number.
        var volume = AudioListener.volume;
        f.Click("SoundONOFF");
        Assert.Equal((false, true, false), (g.musicObj!.activeSelf, g.offImage!.activeSelf, g.onImage!.activeSelf));
        f.Click("SoundONOFF");
        Assert.Equal((true, false, true), (g.musicObj.activeSelf, g.offImage.activeSelf, g.onImage.activeSelf));
        Assert.Equal(volume, AudioListener.volume);
        // The button acts on this drive only and leaves no sound preference behind.
        Assert.False(f.Engine.Prefs.HasKey(PrefKeys.sound));
    }

    [Theory]
    [InlineData("MirrorFunc")]
    [InlineData("RadioFunc")]
    [InlineData("PlayerHeadONOFF")]
    public void Toggle_buttons_flip_their_object(string button)
    {
        using var f = new ControlsFixture();
        // The last arm serves PlayerHeadONOFF and picks the head light of the current rickshaw.
        GameObject target = button switch
        {
            "MirrorFunc" => f.Row.SideMirrors,
            "RadioFunc" => f.Row.RadioPanel,
            _ => f.HeadLights[ControlsFixture.Current],
        };
        // The toggles judge by the hierarchy: the drive has begun, so the rickshaw is out.
        if (target.transform.parent != null) target.transform.parent!.gameObject.SetActive(true);
        // activeSelf is the object's own flag, so switching the parent on above has not changed
        // it.
        Assert.False(target.activeSelf);
        Assert.True(f.Click(button));
        Assert.True(target.activeSelf);
        Assert.True(f.Click(button));
        Assert.False(target.activeSelf);
        // Only the current rickshaw's head light ever changes.
        Assert.All(f.HeadLights.Where((_, k) => k != ControlsFixture.Current), h => Assert.False(h.activeSelf));
    }

    [Fact]
    public void Steering_button_swaps_touch_and_tilt_and_shows_the_way_back()
    {
        using var f = new ControlsFixture();
        var g = f.Game;
        f.Click("changeControl");
        // The sprite shows the mode the next press leads to, so tilt steering displays the touch
        // buttons.
        Assert.Equal((MobileSteering.Tilt, g.buttons), (f.Vehicle.steeringMode, g.controls!.sprite));
        f.Click("changeControl");
        Assert.Equal((MobileSteering.TouchScreen, g.tilt), (f.Vehicle.steeringMode, g.controls.sprite));
        // The steering wheel is outside the two-way swap, and the button must leave it alone.
        f.Vehicle.steeringMode = MobileSteering.SteeringWheel;
        f.Click("changeControl");
        Assert.Equal(MobileSteering.SteeringWheel, f.Vehicle.steeringMode);
    }

    [Fact]
    public void Every_control_has_its_own_key()
    {
        using var f = new ControlsFixture();
        var buttons = f.Engine.AllComponents<Button>().Where(b => CareerControls.Keys.ContainsKey(b.gameObject.name)).ToList();
        // Equal counts catch a key with no button as well as two buttons sharing a name, which the
        // shortcut check below would miss.
        Assert.Equal(CareerControls.Keys.Count, buttons.Count);
        Assert.All(buttons, b => Assert.Equal(CareerControls.Keys[b.gameObject.name], b.shortcut));
        // Fewer distinct values than entries would mean two controls answering to the same key.
        Assert.Equal(CareerControls.Keys.Count, CareerControls.Keys.Values.Distinct().Count());
    }
}
