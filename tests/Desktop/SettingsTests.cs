/*
 * Checks that DesktopSettings survives a round trip through its JSON file and that a missing or
 * damaged file leads to the defaults. Tests write or save settings.json in a temporary directory,
 * load it and compare; some also pass the values through PlayerSettings, filled by CopyTo, changed
 * as the panel would, and read back by TakeFrom before the save. A damaged file is moved aside,
 * and SetAsidePath says where. KeyMapTests looks at the tables that tie physical keys to the
 * game's.
 */
using Rickshaw.Desktop;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an empty directory of its own, which
    /// Dispose deletes with all that is in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rickshaw-settings-").FullName;
    private string PathOf => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        var s = DesktopSettings.Load(PathOf, new DiagnosticLog());
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.True(s.Vsync);
        Assert.Equal(0, s.FrameCap);
        Assert.Equal(new[] { Key.W, Key.Up }, s.Bindings[DriveAction.Throttle]);
        Assert.Null(s.SetAsidePath);
    }

    [Fact]
    public void Saved_settings_read_back_with_changed_bindings()
    {
        // The window size, vsync and frame cap differ from the defaults, so a load that fell back
        // to them would fail below.
        var s = new DesktopSettings { WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, Vsync = false, FrameCap = 30, MasterSound = 0.25f, StaticBatching = true };
        s.Bindings[DriveAction.Horn] = new[] { Key.K, Key.PadB };
        Assert.True(s.Save(PathOf, null));
        var back = DesktopSettings.Load(PathOf, null);
        Assert.Equal((1600, 900, true, false, 30, 0.25f), (back.WindowWidth, back.WindowHeight, back.Fullscreen, back.Vsync, back.FrameCap, back.MasterSound));
        Assert.True(back.StaticBatching);
        Assert.Equal(new[] { Key.K, Key.PadB }, back.Bindings[DriveAction.Horn]);
        Assert.Equal(new[] { Key.Space, Key.PadX }, back.Bindings[DriveAction.Handbrake]);
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void Bindings_and_mouse_sensitivity_changed_on_the_panel_are_saved_and_come_back_on_the_next_start()
    {
        var p = new PlayerSettings();
        new DesktopSettings().CopyTo(p, 1280, 720, false);
        p.StartRebind(DriveAction.Horn, 0);
        p.Capture(Key.C); // swaps with the camera's key
        p.StartRebind(DriveAction.Nitro, 2);
        p.Capture(Key.PadA);
        p.NextSensitivity();
        var s = new DesktopSettings();
        s.TakeFrom(p, false);
        Assert.True(s.Save(PathOf, null));
        // The file holds key names rather than numbers, in the order of the slots; line endings
        // are levelled so that the text matches on every platform.
        Assert.Contains("\"Horn\": [\n      \"C\",\n      \"PadLeftShoulder\"\n    ]", File.ReadAllText(PathOf).ReplaceLineEndings("\n"));

        var next = new PlayerSettings();
        DesktopSettings.Load(PathOf, null).CopyTo(next, 1280, 720, false);
        Assert.Equal(1.5f, next.mouseSensitivity);
        foreach (var (action, keys) in p.bindings) Assert.Equal(keys, next.bindings[action]);
        // The horn's old H has gone to the camera in exchange for C.
        Assert.Equal(new[] { Key.H, Key.PadRightShoulder }, next.bindings[DriveAction.Camera]);
        Assert.Equal(new[] { Key.LeftShift, Key.PadA }, next.bindings[DriveAction.Nitro]);
    }

    [Fact]
    public void Names_of_keys_and_actions_are_read_whatever_their_case()
    {
        File.WriteAllText(PathOf, """{ "bindings": { "nitro": ["leftshift", "PADY"] } }""");
        var s = DesktopSettings.Load(PathOf, null);
        Assert.Equal(new[] { Key.LeftShift, Key.PadY }, s.Bindings[DriveAction.Nitro]);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "window": { "width": "wide" } }""")]
    [InlineData("""{ "window": { "width": 10 } }""")]
    [InlineData("""{ "frameCap": -5 }""")]
    [InlineData("""{ "masterSound": 3 }""")]
    [InlineData("""{ "mouseSensitivity": 0 }""")]
    [InlineData("""{ "bindings": { "fly": ["W"] } }""")]
    [InlineData("""{ "bindings": { "horn": ["NoSuchKey"] } }""")]
    [InlineData("""{ "bindings": { "horn": ["7"] } }""")]
    [InlineData("""{ "bindings": { "horn": "H" } }""")]
    [InlineData("""{ "frameCap": 30, "frameCap": 60 }""")] // a name given twice
    [InlineData("""{ "bindings": { "horn": ["A,B"] } }""")] // a list of names would bind a third key
    [InlineData("""{ "bindings": { "Horn,Nitro": ["H"] } }""")]
    [InlineData("""{ "bindings": { "horn": ["None"] } }""")]
    [InlineData("""{ "bindings": { "horn": ["\ud800"] } }""")]
    public void A_damaged_file_is_set_aside_logged_and_the_defaults_used(string text)
    {
        File.WriteAllText(PathOf, text);
        var log = new DiagnosticLog();
        var s = DesktopSettings.Load(PathOf, log);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Equal(new[] { Key.H, Key.PadLeftShoulder }, s.Bindings[DriveAction.Horn]);
        Assert.False(File.Exists(PathOf));
        Assert.Equal(PathOf + ".damaged", s.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(s.SetAsidePath!));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("settings.json.damaged"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_gives_the_defaults_and_is_not_copied()
    {
        File.WriteAllText(PathOf, "{ damaged");
        // Where files cannot be locked the test ends here and counts as passed.
        if (!TestKit.TryLock(PathOf, true)) return; // no way to lock a file here
        try
        {
            var log = new DiagnosticLog();
            var s = DesktopSettings.Load(PathOf, log);
            Assert.Null(s.SetAsidePath);
            Assert.Equal(1280, s.WindowWidth);
            Assert.Single(log.Lines, l => l.Text.Contains("nor set aside"));
            // The directory still holds just the one file, so no copy was left when the move
            // failed.
            Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        }
        finally { TestKit.TryLock(PathOf, false); }
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept()
    {
        File.WriteAllText(PathOf, "first");
        DesktopSettings.Load(PathOf, null);
        // The first load moved its file away, so this makes a new one. Its text is no JSON either,
        // and since the .damaged name is taken it must go to another, which SetAsidePath gives.
        File.WriteAllText(PathOf, "second");
        var s = DesktopSettings.Load(PathOf, null);
        Assert.Equal("first", File.ReadAllText(PathOf + ".damaged"));
        Assert.Equal("second", File.ReadAllText(s.SetAsidePath!));
    }

    /// <summary>
    /// A cap of 0 means the player set none, and a game rate of -1 that the game asks for none. The
    /// display's rate is a ceiling on the game's, while a player's cap of 45 wins even over the
    /// game's lower 30.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 60, 60)]   // nothing asked: the display's rate
    [InlineData(0, 30, 60, 30)]   // a lower target of the game's applies
    [InlineData(0, 300, 60, 60)]  // the splash's 300 does not lift it: every first scene runs alike
    [InlineData(45, 30, 60, 45)]  // unless the player caps it
    [InlineData(0, -1, 0, 60)]    // a display that tells no rate
    public void The_frame_cap_is_the_players_else_the_displays_or_the_games_lower_one(int cap, int game, int display, int expected)
    {
        Assert.Equal(expected, new DesktopSettings { FrameCap = cap }.EffectiveFrameCap(game, display));
    }

    [Theory]
    [InlineData(true, 1600)]   // the panel chose a size: remembered
    [InlineData(false, 1280)]  // the command line chose it: not remembered
    public void The_panels_changes_are_kept_and_the_window_size_only_when_the_panel_chose_it(bool chosenByPanel, int width)
    {
        var s = new DesktopSettings();
        var p = new PlayerSettings();
        s.CopyTo(p, 1280, 720, fullscreen: false);
        // One step on from 1280 is 1600; whether s takes it depends on the flag passed to
        // TakeFrom, while ShowFps and Quality are taken either way.
        p.NextWindowSize();
        p.ToggleFps();
        p.NextQuality(3);
        s.TakeFrom(p, chosenByPanel);
        Assert.Equal(width, s.WindowWidth);
        Assert.True(s.ShowFps);
        Assert.Equal(0, s.Quality);
        s.Save(PathOf, null);
        var back = DesktopSettings.Load(PathOf, null);
        Assert.True(back.ShowFps);
        Assert.Equal(0, back.Quality);
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_names_comes_from_the_keyboard_or_the_pad()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).Concat(KeyMap.PadButtons.Select(p => p.Key)).ToHashSet();
        // Key.None stands for no key and so needs no row in either table.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void No_physical_key_feeds_two_game_keys()
    {
        // A code listed twice makes the distinct count smaller than the table. Two physical keys
        // for one game key would pass here, and keyboard and pad are counted apart.
        Assert.Equal(KeyMap.Keys.Length, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
        Assert.Equal(KeyMap.PadButtons.Length, KeyMap.PadButtons.Select(k => k.Raylib).Distinct().Count());
    }
}
