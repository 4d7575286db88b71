namespace Rickshaw.Platform;

/// <summary>
/// The settings panel's view of a binding: each action shows two keyboard keys and one pad button, the
/// slots the player rebinds one at a time. Extra keys a hand-edited file gave an action stay as they are.
/// </summary>
public static class BindingSlots
{
    public const int Count = 3;
    public const int Pad = 2;

    public static bool IsPad(Key k) => k >= Key.PadA;

    /// <summary>The key in <paramref name="slot"/> of a binding, or None when the slot is empty.</summary>
    public static Key Get(Key[] keys, int slot)
    {
        var want = slot == Pad;
        var index = slot == Pad ? 0 : slot;
        foreach (var k in keys)
        {
            if (IsPad(k) != want) continue;
            if (index-- == 0) return k;
        }
        return Key.None;
    }

    /// <summary>The binding with <paramref name="slot"/> holding <paramref name="key"/> (None empties it); keyboard keys first, then pad buttons.</summary>
    public static Key[] Set(Key[] keys, int slot, Key key)
    {
        var board = keys.Where(k => !IsPad(k)).ToList();
        var pad = keys.Where(IsPad).ToList();
        var list = slot == Pad ? pad : board;
        var index = slot == Pad ? 0 : slot;
        if (index < list.Count)
        {
            if (key == Key.None) list.RemoveAt(index);
            else list[index] = key;
        }
        else if (key != Key.None) list.Add(key);
        return board.Concat(pad).ToArray();
    }

    /// <summary>A key's name as a button shows it.</summary>
    public static string Name(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.PadLeftShoulder => "Pad LB",
        Key.PadRightShoulder => "Pad RB",
        _ when IsPad(k) => "Pad " + k.ToString()[3..],
        _ => k.ToString(),
    };

    /// <summary>An action's name as the panel shows it.</summary>
    public static string Name(DriveAction a) => a switch
    {
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        _ => a.ToString(),
    };

    public static Dictionary<DriveAction, Key[]> Copy(Dictionary<DriveAction, Key[]> b) => b.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
}
