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
        _ => button,
    };
}
