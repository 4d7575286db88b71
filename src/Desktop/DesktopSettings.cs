using System.Text.Json;
using System.Text.Json.Nodes;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The program's own settings (settings.json in the data folder): window, frame cap, sound and key bindings.
/// Kept apart from the game's preference keys. A damaged file is set aside and defaults are used.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;
    /// <summary>Frames per second the player caps the game at; 0 lets the game's own target frame rate apply.</summary>
    public int FrameCap { get; set; }
    /// <summary>Master sound, 0 to 1, on top of the game's own volume.</summary>
    public float MasterSound { get; set; } = 1f;
    /// <summary>Cars and pedestrians in the career towns (false for weak machines).</summary>
    public bool Traffic { get; set; } = true;
    public float MusicSound { get; set; } = 1f;
    public float EffectsSound { get; set; } = 1f;
    /// <summary>The view a drive starts in: 0 the chase view, 2 the driver's seat.</summary>
    public int CameraView { get; set; }
    /// <summary>The quality tier the player chose (0 Low to 2 High), or -1 to leave it to the game.</summary>
    public int Quality { get; set; } = -1;
    /// <summary>The frame-rate counter in the corner (F3).</summary>
    public bool ShowFps { get; set; }
    /// <summary>
    /// The towns' still boxes drawn merged by chunk of ground. Off by default: here the frame is bound by the pixels
    /// shaded, which merging does not change, and it measured no faster.
    /// </summary>
    public bool StaticBatching { get; set; }
    /// <summary>How far a mouse drag turns the garage's camera, 1 as the game tunes it.</summary>
    public float MouseSensitivity { get; set; } = 1f;
    public Dictionary<DriveAction, Key[]> Bindings { get; } = DefaultBindings();

    public static Dictionary<DriveAction, Key[]> DefaultBindings() => DriveInput.DefaultBindings();

    /// <summary>Where a damaged file was moved when loading, if one was found.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Reads the file; missing means defaults, damaged means set aside (logged) and defaults.</summary>
    public static DesktopSettings Load(string path, DiagnosticLog? log)
    {
        var s = new DesktopSettings();
        if (!File.Exists(path)) return s;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path), null, UserFiles.StrictJson) as JsonObject ?? throw new InvalidDataException("not a JSON object");
            s.ReadFrom(root);
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            var fresh = new DesktopSettings { SetAsidePath = UserFiles.SetAside(path, out var why) };
            log?.Error(fresh.SetAsidePath is not null
                ? $"Settings at '{path}' could not be read ({e.Message}); kept as '{fresh.SetAsidePath}' and using the defaults"
                : $"Settings at '{path}' could not be read ({e.Message}) nor set aside ({why}); using the defaults");
            return fresh;
        }
    }

    private void ReadFrom(JsonObject root)
    {
        if (root["window"] is JsonObject w)
        {
            WindowWidth = Int(w, "width", 320, 16384) ?? WindowWidth;
            WindowHeight = Int(w, "height", 200, 16384) ?? WindowHeight;
            Fullscreen = Bool(w, "fullscreen") ?? Fullscreen;
            Vsync = Bool(w, "vsync") ?? Vsync;
        }
        else if (root["window"] is not null) throw new InvalidDataException("'window' is not an object");
        FrameCap = Int(root, "frameCap", 0, 1000) ?? FrameCap;
        Traffic = Bool(root, "traffic") ?? Traffic;
        Quality = Int(root, "quality", -1, 2) ?? Quality;
        CameraView = Int(root, "camera", 0, 2) ?? CameraView;
        MusicSound = Unit(root, "musicSound") ?? MusicSound;
        EffectsSound = Unit(root, "effectsSound") ?? EffectsSound;
        ShowFps = Bool(root, "showFps") ?? ShowFps;
        StaticBatching = Bool(root, "staticBatching") ?? StaticBatching;
        if (root["mouseSensitivity"] is { } mouse)
        {
            var v = mouse.GetValue<float>();
            if (!float.IsFinite(v) || v < 0.1f || v > 5f) throw new InvalidDataException("'mouseSensitivity' must be from 0.1 to 5");
            MouseSensitivity = v;
        }
        if (root["masterSound"] is { } ms)
        {
            var v = ms.GetValue<float>();
            if (!float.IsFinite(v) || v < 0 || v > 1) throw new InvalidDataException("'masterSound' must be from 0 to 1");
            MasterSound = v;
        }
        if (root["bindings"] is JsonObject b)
        {
            foreach (var kv in b)
            {
                if (!EnumNames.TryParse<DriveAction>(kv.Key, out var action))
                    throw new InvalidDataException($"unknown action {UserFiles.Quote(kv.Key)} in 'bindings' (known: {string.Join(", ", Enum.GetNames<DriveAction>())})");
                if (kv.Value is not JsonArray arr) throw new InvalidDataException($"binding {UserFiles.Quote(kv.Key)} is not a list of keys");
                var keys = new List<Key>();
                foreach (var item in arr)
                {
                    var name = item?.GetValue<string>() ?? throw new InvalidDataException($"binding {UserFiles.Quote(kv.Key)} has an empty entry");
                    if (!EnumNames.TryParse<Key>(name, out var key) || key == Key.None)
                        throw new InvalidDataException($"unknown key {UserFiles.Quote(name)} in binding {UserFiles.Quote(kv.Key)}");
                    keys.Add(key);
                }
                Bindings[action] = keys.ToArray();
            }
        }
        else if (root["bindings"] is not null) throw new InvalidDataException("'bindings' is not an object");
    }

    private static int? Int(JsonObject o, string name, int min, int max)
    {
        if (o[name] is not { } n) return null;
        var v = n.GetValue<int>();
        if (v < min || v > max) throw new InvalidDataException($"'{name}' must be from {min} to {max}, not {v}");
        return v;
    }

    private static float? Unit(JsonObject o, string name)
    {
        if (o[name] is not { } n) return null;
        var v = n.GetValue<float>();
        if (!float.IsFinite(v) || v < 0 || v > 1) throw new InvalidDataException($"'{name}' must be from 0 to 1");
        return v;
    }

    private static bool? Bool(JsonObject o, string name) => o[name] is { } n ? n.GetValue<bool>() : null;

    public JsonObject ToJson()
    {
        var bindings = new JsonObject();
        foreach (var kv in Bindings)
        {
            var arr = new JsonArray();
            foreach (var k in kv.Value) arr.Add(k.ToString());
            bindings[kv.Key.ToString()] = arr;
        }
        return new JsonObject
        {
            ["window"] = new JsonObject
            {
                ["width"] = WindowWidth,
                ["height"] = WindowHeight,
                ["fullscreen"] = Fullscreen,
                ["vsync"] = Vsync,
            },
            ["frameCap"] = FrameCap,
            ["quality"] = Quality,
            ["showFps"] = ShowFps,
            ["staticBatching"] = StaticBatching,
            ["masterSound"] = MasterSound,
            ["traffic"] = Traffic,
            ["musicSound"] = MusicSound,
            ["effectsSound"] = EffectsSound,
            ["camera"] = CameraView,
            ["mouseSensitivity"] = MouseSensitivity,
            ["bindings"] = bindings,
        };
    }

    /// <summary>Writes the file atomically (temporary file, then rename); false with a log line when it cannot.</summary>
    public bool Save(string path, DiagnosticLog? log)
    {
        try
        {
            UserFiles.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            return true;
        }
        catch (Exception e) when (UserFiles.IsFileError(e))
        {
            log?.Warning($"Could not write settings to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The panel's view of these settings, for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void CopyTo(PlayerSettings p, int width, int height, bool fullscreen)
    {
        p.windowWidth = width;
        p.windowHeight = height;
        p.fullscreen = fullscreen;
        p.vsync = Vsync;
        p.frameCap = FrameCap;
        p.quality = Quality;
        p.masterVolume = MasterSound;
        p.musicVolume = MusicSound;
        p.effectsVolume = EffectsSound;
        p.cameraView = CameraView;
        p.showFps = ShowFps;
        p.mouseSensitivity = MouseSensitivity;
        p.bindings = BindingSlots.Copy(Bindings);
    }

    /// <summary>
    /// Takes what the panel changed; the window's size only when <paramref name="size"/> says the panel chose
    /// one (a size given on the command line is not remembered) and the window is not full screen.
    /// </summary>
    public void TakeFrom(PlayerSettings p, bool size)
    {
        if (size && !p.fullscreen)
        {
            WindowWidth = p.windowWidth;
            WindowHeight = p.windowHeight;
        }
        Fullscreen = p.fullscreen;
        Vsync = p.vsync;
        FrameCap = p.frameCap;
        Quality = p.quality;
        MasterSound = p.masterVolume;
        MusicSound = p.musicVolume;
        EffectsSound = p.effectsVolume;
        CameraView = p.cameraView;
        ShowFps = p.showFps;
        MouseSensitivity = p.mouseSensitivity;
        Bindings.Clear();
        foreach (var kv in p.bindings) Bindings[kv.Key] = kv.Value.ToArray();
    }

    /// <summary>
    /// Frames per second to hold: the player's cap, else the display's rate, or the game's own target where
    /// that is lower. A higher game target (the splash asks for 300) does not lift it, so a run holds the same
    /// rate whichever scene it starts in.
    /// </summary>
    public int EffectiveFrameCap(int gameTarget, int displayRate)
    {
        if (FrameCap > 0) return FrameCap;
        var display = displayRate > 0 ? displayRate : 60;
        return gameTarget > 0 ? Math.Min(gameTarget, display) : display;
    }
}
