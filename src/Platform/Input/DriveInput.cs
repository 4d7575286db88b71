
namespace Rickshaw.Platform;

/// <summary>The driving actions a player can bind to keys and pad buttons.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake, Nitro, Horn, Camera, Pause }

/// <summary>Analog pad readings this frame: left stick and the two triggers (0 when no pad is there).</summary>
public readonly record struct PadAxes(float Steer, float Throttle, float Brake);

/// <summary>
/// Turns the keys held this frame (already in the engine's input) and the pad's sticks into the named axes
/// the vehicle reads: "Horizontal" (steer, -1 left .. 1 right), "Vertical" (throttle minus brake), and one
/// axis per action ("Throttle", "Brake", "Handbrake", "Nitro", "Horn", "Camera", "Pause": 1 held, 0 not).
/// </summary>
public static class DriveInput
{
    public const float DeadZone = 0.15f;

    /// <summary>The keys and pad buttons of each action until the player binds others.</summary>
    public static Dictionary<DriveAction, Key[]> DefaultBindings() => new()
    {
        [DriveAction.Throttle] = new[] { Key.W, Key.Up },
        [DriveAction.Brake] = new[] { Key.S, Key.Down },
        [DriveAction.SteerLeft] = new[] { Key.A, Key.Left, Key.PadLeft },
        [DriveAction.SteerRight] = new[] { Key.D, Key.Right, Key.PadRight },
        [DriveAction.Handbrake] = new[] { Key.Space, Key.PadX },
        [DriveAction.Nitro] = new[] { Key.LeftShift, Key.PadY },
        [DriveAction.Horn] = new[] { Key.H, Key.PadLeftShoulder },
        [DriveAction.Camera] = new[] { Key.C, Key.PadRightShoulder },
        [DriveAction.Pause] = new[] { Key.P, Key.PadStart },
    };

    private static readonly string[] AxisNames = Enum.GetNames<DriveAction>();

    /// <summary>Slots of <c>last</c>: one per action, then Horizontal and Vertical.</summary>
    public static int StateSize => AxisNames.Length + 2;

    /// <summary>
    /// Sets the axes. With <paramref name="last"/> (<see cref="StateSize"/> values kept between frames) an axis is
    /// written only when the player's value changed, so a value a script set stays until the player moves.
    /// </summary>
    public static void Apply(InputState input, Dictionary<DriveAction, Key[]> bindings, PadAxes pad, float[]? last = null)
    {
        Span<float> held = stackalloc float[AxisNames.Length];
        foreach (var kv in bindings)
        {
            foreach (var k in kv.Value)
            {
                if (!input.GetKey(k)) continue;
                held[(int)kv.Key] = 1f;
                break;
            }
        }
        var steer = Dead(pad.Steer);
        var throttle = MathF.Max(held[(int)DriveAction.Throttle], Dead(pad.Throttle));
        var brake = MathF.Max(held[(int)DriveAction.Brake], Dead(pad.Brake));
        Set(input, last, AxisNames.Length, "Horizontal", Math.Clamp(held[(int)DriveAction.SteerRight] - held[(int)DriveAction.SteerLeft] + steer, -1f, 1f));
        Set(input, last, AxisNames.Length + 1, "Vertical", throttle - brake);
        for (var i = 0; i < AxisNames.Length; i++)
        {
            var v = (DriveAction)i switch
            {
                DriveAction.Throttle => throttle,
                DriveAction.Brake => brake,
                _ => held[i],
            };
            Set(input, last, i, AxisNames[i], v);
        }
    }

    private static void Set(InputState input, float[]? last, int slot, string name, float v)
    {
        if (last is not null)
        {
            if (last[slot] == v) return;
            last[slot] = v;
        }
        input.SetAxis(name, v);
    }

    /// <summary>Stick values inside the dead zone read 0; outside it they are rescaled to start from 0.</summary>
    public static float Dead(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        var a = MathF.Abs(v);
        if (a < DeadZone) return 0f;
        return MathF.CopySign(MathF.Min(1f, (a - DeadZone) / (1f - DeadZone)), v);
    }
}
