using System.Globalization;

namespace Rickshaw.Platform;

/// <summary>
/// The player's display and sound settings as the settings panel shows and changes them. The window program
/// fills them from its settings file, applies each change (it watches <see cref="Version"/>) and saves it;
/// headless they are only values.
/// </summary>
public sealed class PlayerSettings
{
    public static readonly (int Width, int Height)[] WindowSizes = { (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1080) };
    /// <summary>Frame caps to choose from; 0 holds the display's rate.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, 240 };

    public int windowWidth = 1280;
    public int windowHeight = 720;
    public bool fullscreen;
    public bool vsync = true;
    public int frameCap;
    /// <summary>The quality tier (the device profile's Low, Medium, High), or -1 to leave it to the game.</summary>
    public int quality = -1;
    /// <summary>Master volume, 0 to 1, in steps of a quarter.</summary>
    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float effectsVolume = 1f;
    /// <summary>The view a drive starts in: 0 the chase view, 2 the driver's seat (the vehicle camera's modes).</summary>
    public int cameraView;
    /// <summary>The frame-rate counter in the corner (F3 switches it too).</summary>
    public bool showFps;
    /// <summary>How far the garage's camera turns for a drag of the mouse, 1 as the game tunes it.</summary>
    public float mouseSensitivity = 1f;
    public static readonly float[] Sensitivities = { 0.25f, 0.5f, 0.75f, 1f, 1.5f, 2f, 3f };
    /// <summary>The keys and pad buttons of each driving action; the frame input reads them every frame.</summary>
    public Dictionary<DriveAction, Key[]> bindings = DriveInput.DefaultBindings();
    /// <summary>The binding slot waiting for a key (see <see cref="BindingSlots"/>), if any.</summary>
    public (DriveAction Action, int Slot)? Rebinding { get; private set; }
    /// <summary>What the last rebinding did, for the bindings page.</summary>
    public string BindingMessage { get; private set; } = "";

    /// <summary>Grows by one with every change the panel makes.</summary>
    public int Version { get; private set; }

    private void Changed() => Version++;

    public void NextWindowSize()
    {
        var i = Array.FindIndex(WindowSizes, s => s.Width == windowWidth && s.Height == windowHeight);
        (windowWidth, windowHeight) = WindowSizes[(i + 1) % WindowSizes.Length];
        Changed();
    }

    public void ToggleFullscreen() { fullscreen = !fullscreen; Changed(); }
    public void ToggleVsync() { vsync = !vsync; Changed(); }
    public void ToggleFps() { showFps = !showFps; Changed(); }

    public void NextFrameCap()
    {
        var i = Array.IndexOf(FrameCaps, frameCap);
        frameCap = FrameCaps[(i + 1) % FrameCaps.Length];
        Changed();
    }

    public void NextQuality(int tiers)
    {
        quality = quality + 1 >= tiers ? -1 : quality + 1;
        Changed();
    }

    public void StepVolume() { masterVolume = Step(masterVolume); Changed(); }
    public void StepMusic() { musicVolume = Step(musicVolume); Changed(); }
    public void StepEffects() { effectsVolume = Step(effectsVolume); Changed(); }

    public void NextCamera() { cameraView = cameraView == 0 ? 2 : 0; Changed(); }

    public void NextSensitivity()
    {
        var i = Array.FindIndex(Sensitivities, v => v > mouseSensitivity + 1e-4f);
        mouseSensitivity = Sensitivities[i < 0 ? 0 : i];
        Changed();
    }

    /// <summary>The slot waits for the next key or pad button (see <see cref="Capture"/>).</summary>
    public void StartRebind(DriveAction action, int slot)
    {
        Rebinding = (action, slot);
        BindingMessage = slot == BindingSlots.Pad ? "Press a pad button (Escape cancels)" : "Press a key (Escape or pad B cancels)";
        Changed();
    }

    public void CancelRebind()
    {
        if (Rebinding is null) return;
        Rebinding = null;
        BindingMessage = "Unchanged";
        Changed();
    }

    public void ResetBindings()
    {
        Rebinding = null;
        bindings = DriveInput.DefaultBindings();
        BindingMessage = "Bindings reset to the defaults";
        Changed();
    }

    /// <summary>
    /// Gives a key that went down to the slot waiting for one; false when none waits. A key another slot holds
    /// is swapped: that slot takes this slot's old key, so no key drives two actions. The window's own keys
    /// (F3, F11) and a key of the wrong kind for the slot are refused and the slot keeps waiting.
    /// </summary>
    public bool Capture(Key key)
    {
        if (Rebinding is not { } r) return false;
        var pad = r.Slot == BindingSlots.Pad;
        if (key == Key.Escape || (key == Key.PadB && !pad)) { CancelRebind(); return true; }
        string? refused = key switch
        {
            Key.F3 => "F3 is kept for the frame-rate counter",
            Key.F11 => "F11 is kept for full screen",
            _ when BindingSlots.IsPad(key) != pad => pad ? "That is a key: press a pad button" : "That is a pad button: press a key",
            _ => null,
        };
        if (refused != null)
        {
            BindingMessage = refused;
            Changed();
            return true;
        }
        Rebinding = null;
        var old = BindingSlots.Get(bindings[r.Action], r.Slot);
        BindingMessage = $"{BindingSlots.Name(r.Action)}: {BindingSlots.Name(key)}";
        if (old != key)
        {
            foreach (var action in bindings.Keys.ToArray())
                for (var slot = 0; slot < BindingSlots.Count; slot++)
                {
                    if (BindingSlots.Get(bindings[action], slot) != key) continue;
                    bindings[action] = BindingSlots.Set(bindings[action], slot, old);
                    BindingMessage = old == Key.None
                        ? $"{BindingSlots.Name(key)} moved from {BindingSlots.Name(action)}"
                        : $"Swapped: {BindingSlots.Name(action)} now has {BindingSlots.Name(old)}";
                    goto found;
                }
        found:
            bindings[r.Action] = BindingSlots.Set(bindings[r.Action], r.Slot, key);
        }
        Changed();
        return true;
    }

    // Quarters, round to silence after full.
    private static float Step(float volume)
    {
        var quarters = (int)MathF.Round(volume * 4f);
        return quarters >= 4 ? 0f : (quarters + 1) / 4f;
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>What the panel's buttons say now, by button name.</summary>
    public string Label(string button, IReadOnlyList<string> qualityNames) => button switch
    {
        "NextWindowSize" => $"Window: {windowWidth}x{windowHeight}",
        "ToggleFullscreen" => "Full screen: " + OnOff(fullscreen),
        "ToggleVsync" => "VSync: " + OnOff(vsync),
        "NextFrameCap" => "Frame cap: " + (frameCap > 0 ? frameCap.ToString(CultureInfo.InvariantCulture) : "Display"),
        "NextQuality" => "Quality: " + (quality >= 0 && quality < qualityNames.Count ? qualityNames[quality] : "Auto"),
        "StepVolume" => "Volume: " + Percent(masterVolume),
        "StepMusic" => "Music: " + Percent(musicVolume),
        "StepEffects" => "Effects: " + Percent(effectsVolume),
        "NextCamera" => "Camera: " + (cameraView == 2 ? "Driver's seat" : "Chase"),
        "ToggleFps" => "FPS counter: " + OnOff(showFps),
        "NextSensitivity" => "Mouse: " + Percent(mouseSensitivity),
        _ => BindingLabel(button) ?? button,
    };

    /// <summary>The bindings page's buttons are named Rebind{slot}_{action}: Rebind0_Horn, Rebind2_Nitro.</summary>
    public static string RebindButton(DriveAction action, int slot) => $"Rebind{slot}_{action}";

    private string? BindingLabel(string button)
    {
        if (button.Length < 9 || !button.StartsWith("Rebind", StringComparison.Ordinal) || button[7] != '_') return null;
        var slot = button[6] - '0';
        if (slot is < 0 or >= BindingSlots.Count || !Enum.TryParse<DriveAction>(button[8..], out var action)) return null;
        if (Rebinding == (action, slot)) return slot == BindingSlots.Pad ? "Press a button" : "Press a key";
        var key = bindings.TryGetValue(action, out var keys) ? BindingSlots.Get(keys, slot) : Key.None;
        // The triggers drive these two whatever the pad slot holds.
        if (key == Key.None && slot == BindingSlots.Pad && action is DriveAction.Throttle or DriveAction.Brake)
            return action == DriveAction.Throttle ? "Right trigger" : "Left trigger";
        return BindingSlots.Name(key);
    }
}
