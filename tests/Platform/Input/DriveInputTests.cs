/*
 * Checks how DriveInput.Apply turns held keys and pad axes into named axes on an InputState. Most
 * tests go through Run, which starts from a fresh state each time; the one about scripts calls
 * Apply repeatedly with a state array, since there it matters what the previous call saw.
 */
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Platform.Input;

public class DriveInputTests
{
    private static InputState Run(Key[] held, PadAxes pad, Action<Dictionary<DriveAction, Key[]>>? rebind = null)
    {
        var input = new InputState();
        foreach (var k in held) input.SetKey(k, true);
        // The rebinding is done on this dictionary before Apply reads it, so a test changes just
        // the action it names.
        var b = DriveInput.DefaultBindings();
        rebind?.Invoke(b);
        DriveInput.Apply(input, b, pad);
        return input;
    }

    /// <summary>
    /// Opposite keys held together cancel out (1 - 1 = 0) rather than the later one winning, and
    /// keys on different axes don't disturb each other.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.Down }, 0f, -1f },
        { new[] { Key.W, Key.S }, 0f, 0f },
        { new[] { Key.A }, -1f, 0f },
        { new[] { Key.Right, Key.Up }, 1f, 1f },
        { new[] { Key.A, Key.D }, 0f, 0f },
        { new[] { Key.PadLeft }, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_drive_the_steering_and_throttle_axes(Key[] held, float horizontal, float vertical)
    {
        var i = Run(held, default);
        Assert.Equal(horizontal, i.GetAxis("Horizontal"));
        Assert.Equal(vertical, i.GetAxis("Vertical"));
    }

    [Fact]
    public void The_pad_steers_and_its_triggers_work_the_pedals_past_a_dead_zone()
    {
        // Steering of 0.1 and a brake of 0.05 fall inside the dead zone and read as exactly 0,
        // while the full throttle passes unchanged.
        var i = Run(Array.Empty<Key>(), new PadAxes(0.1f, 1f, 0.05f));
        Assert.Equal(0f, i.GetAxis("Horizontal"));
        Assert.Equal(1f, i.GetAxis("Throttle"));
        Assert.Equal(0f, i.GetAxis("Brake"));
        // A NaN from the pad must count as no input, or it would spread into the Vertical axis.
        var j = Run(Array.Empty<Key>(), new PadAxes(-1f, 0f, float.NaN));
        Assert.Equal(-1f, j.GetAxis("Horizontal"));
        Assert.Equal(0f, j.GetAxis("Vertical"));
        // Past the dead zone the rest is stretched to start from 0. A zone of 0.15 fits this
        // sample: (0.575 - 0.15) / 0.85 = 0.5.
        Assert.Equal(0.5f, DriveInput.Dead(0.575f), 3);
    }

    [Fact]
    public void A_value_a_script_set_stays_until_the_player_moves()
    {
        var input = new InputState();
        var state = new float[DriveInput.StateSize];
        var b = DriveInput.DefaultBindings();
        // This first call fills the state array, so the next one can tell that the player's input
        // has not changed and leave the script's value alone.
        DriveInput.Apply(input, b, default, state);
        input.SetAxis("Vertical", 0.5f); // a script's "axis Vertical 0.5"
        DriveInput.Apply(input, b, default, state);
        Assert.Equal(0.5f, input.GetAxis("Vertical"));
        input.SetKey(Key.S, true);
        DriveInput.Apply(input, b, default, state);
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        // Letting go is a change as well, so the axis goes to 0 and not back to the script's 0.5.
        input.SetKey(Key.S, false);
        DriveInput.Apply(input, b, default, state);
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Each_action_has_an_axis_and_rebound_keys_take_over()
    {
        var i = Run(new[] { Key.Space, Key.H }, default);
        Assert.Equal(1f, i.GetAxis("Handbrake"));
        Assert.Equal(1f, i.GetAxis("Horn"));
        Assert.Equal(0f, i.GetAxis("Nitro"));
        var j = Run(new[] { Key.H, Key.J }, default, b => b[DriveAction.Horn] = new[] { Key.J });
        Assert.Equal(1f, j.GetAxis("Horn"));
        // A rebinding replaces the default key: with only H held, the horn now on J stays silent.
        var k = Run(new[] { Key.H }, default, b => b[DriveAction.Horn] = new[] { Key.J });
        Assert.Equal(0f, k.GetAxis("Horn"));
    }
}
