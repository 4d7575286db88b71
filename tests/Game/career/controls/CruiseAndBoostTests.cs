/*
 * Drives cruise control and the nitro boost through ControlsFixture, by clicking named buttons or
 * calling the components directly, and compares the vehicle's top speed, gas pedal and boost
 * state. The two features share f.Vehicle.maxspeed: cruise saves it when switched on and puts it
 * back when switched off, while the end of a boost writes 45, or the cruise speed if cruise is on.
 * Most expectations therefore depend on which of the two wrote last. The held gas is renewed frame
 * by frame, so tests run frames before reading f.Gas.pressed.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.Career.Controls;

public class CruiseAndBoostTests
{
    /// <summary>
    /// Fails the test at once if the click does not land, instead of at a later speed check.
    /// </summary>
    private static void OpenCruisePanel(ControlsFixture f) => Assert.True(f.Click("CruisePanFunc"));

    [Fact]
    public void Cruise_holds_the_gas_at_the_cruise_speed_and_switching_off_restores_the_top_speed()
    {
        using var f = new ControlsFixture(topSpeed: 52f);
        OpenCruisePanel(f);
        f.Click("speedUp"); // 25, and the top speed with it
        f.Click("IsCruiseForwardTrue");
        // The cruise component is kept in a local because the same object is read again after
        // cruise goes off.
        var cruise = f.Row.Cruise;
        Assert.Equal((CruiseState.CruiseOn, true), (cruise.cruiseState, cruise.isCruiseForward));
        Assert.Equal(25f, f.Vehicle.maxspeed);
        Assert.False(f.Row.NitroButton.activeSelf);
        f.Frames(3);
        Assert.True(f.Gas.pressed);

        f.Click("isCruiseReverseTrue");
        Assert.Equal((CruiseState.cruiseOff, false, false), (cruise.cruiseState, cruise.isCruiseForward, f.Gas.pressed));
        // The boost's end set the rickshaw's career top speed of 45 just before cruise saved it.
        Assert.Equal(45f, f.Vehicle.maxspeed);
        // Switching off also resets the chosen cruise speed from 25 to 20, in the value and in the
        // panel text.
        Assert.Equal((20f, "20"), (f.Game.tempSpeed, f.Game.speedTextCruise!.text));
        Assert.True(f.Row.NitroButton.activeSelf);
        f.Frames(3);
        Assert.False(f.Gas.pressed);
    }

    [Fact]
    public void Without_a_boost_manager_cruise_on_and_off_at_twenty_gives_back_the_previous_top_speed()
    {
        using var f = new ControlsFixture(topSpeed: 52f);
        EngineObject.Destroy(f.Row.Nitro);
        // A frame runs after Destroy so that the boost manager is gone before cruise looks for it.
        f.Frames();
        OpenCruisePanel(f);
        f.Click("IsCruiseForwardTrue");
        Assert.Equal(20f, f.Vehicle.maxspeed);
        f.Click("isCruiseReverseTrue");
        // With no boost to end, nothing writes 45 before cruise saves the top speed, so the
        // fixture's 52 comes back.
        Assert.Equal((52f, "20"), (f.Vehicle.maxspeed, f.Game.speedTextCruise!.text));
    }

    [Fact]
    public void Braking_releases_the_held_gas_for_as_long_as_the_brake_is_down()
    {
        using var f = new ControlsFixture();
        f.Row.Cruise.IsCruiseForwardTrue();
        f.Frames();
        Assert.True(f.Gas.pressed);
        f.Brake.pressed = true;
        // Five frames are checked one by one, because a hold that pressed the gas again on a later
        // frame would slip past a single check.
        for (var k = 0; k < 5; k++)
        {
            f.Frames();
            Assert.False(f.Gas.pressed);
        }
        f.Brake.pressed = false;
        f.Frames();
        Assert.True(f.Gas.pressed);
    }

    [Fact]
    public void A_stop_suspends_the_hold_without_switching_cruise_off()
    {
        using var f = new ControlsFixture();
        var cruise = f.Row.Cruise;
        cruise.IsCruiseForwardTrue();
        f.Frames();
        // What a pickup does when it holds the rickshaw.
        cruise.isCruiseForward = false;
        f.Gas.pressed = false;
        f.Frames(10);
        Assert.Equal((CruiseState.CruiseOn, false), (cruise.cruiseState, f.Gas.pressed));
        // Setting the flag alone resumes the hold, since cruiseState stayed CruiseOn throughout.
        cruise.isCruiseForward = true;
        f.Frames();
        Assert.True(f.Gas.pressed);
    }

    [Fact]
    public void Switching_off_without_cruise_on_or_pressing_on_twice_never_loses_the_top_speed()
    {
        using var f = new ControlsFixture(topSpeed: 45f);
        var cruise = f.Row.Cruise;
        // Cruise was never on, so there is no saved speed to restore and 45 must stay.
        cruise.isCruiseReverseTrue();
        Assert.Equal(45f, f.Vehicle.maxspeed);

        f.Game.tempSpeed = 30f;
        cruise.IsCruiseForwardTrue();
        // If the second press saved the top speed again it would store the cruise speed of 30, and
        // switching off would give 30 instead of 45.
        cruise.IsCruiseForwardTrue();
        Assert.Equal(30f, f.Vehicle.maxspeed);
        cruise.isCruiseReverseTrue();
        Assert.Equal(45f, f.Vehicle.maxspeed);
    }

    [Fact]
    public void Boost_raises_the_top_speed_and_widens_the_view_and_its_end_drops_to_forty_five()
    {
        using var f = new ControlsFixture();
        var nos = f.Row.Nitro;
        Assert.Same(nos, NOSManager.Instance);
        Assert.Same(f.Vehicle, nos.myPlayer);

        nos.NOS();
        Assert.Equal((60f, true, 1f, true, true), (f.Vehicle.maxspeed, nos.isFillReducing, nos.NOSEffect!.alpha, nos.NOSSound!.isPlaying, f.Vehicle.permanentGas));
        Assert.Equal(1f, f.Vehicle.throttleInput);
        Assert.InRange(f.Rig.minimumFOV, 60f, 70f);
        // Equal limits pin the field of view to one value, wherever in the 60 to 70 range it lies.
        Assert.Equal(f.Rig.minimumFOV, f.Rig.maximumFOV);

        nos.NOSEND();
        Assert.Equal((45f, false, 0f, false, false), (f.Vehicle.maxspeed, nos.isFillReducing, nos.NOSEffect.alpha, nos.NOSSound.isPlaying, f.Vehicle.permanentGas));
        Assert.Equal((0f, 45f, 45f), (f.Vehicle.throttleInput, f.Rig.minimumFOV, f.Rig.maximumFOV));
    }

    [Fact]
    public void A_boost_ending_while_cruising_drops_to_the_cruise_speed_and_cruise_on_ends_a_boost()
    {
        using var f = new ControlsFixture();
        var nos = f.Row.Nitro;
        nos.NOS();
        f.Game.tempSpeed = 15f;
        f.Row.Cruise.IsCruiseForwardTrue();
        Assert.False(nos.isFillReducing);
        Assert.Equal(15f, f.Vehicle.maxspeed);

        // This time the boost starts with cruise already on, so its end must return to 15 and not
        // to 45.
        nos.NOS();
        nos.NOSEND();
        Assert.Equal(15f, f.Vehicle.maxspeed);
    }

    [Fact]
    public void The_boost_button_starts_the_boost_and_its_next_press_ends_it()
    {
        using var f = new ControlsFixture();
        var nos = f.Row.Nitro;
        Assert.True(f.Click("NOS"));
        Assert.True(nos.isFillReducing);
        Assert.True(f.Click("NOS"));
        Assert.False(nos.isFillReducing);
        Assert.Equal(45f, f.Vehicle.maxspeed);
    }
}
