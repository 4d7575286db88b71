using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop.Render;
using Rickshaw.Desktop.Ui;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The windowed game: one engine frame per window frame with the real frame time.</summary>
public static class WindowRunner
{
    /// <summary>Frames between the frame rate and allocation lines of the log.</summary>
    private const int StatsEvery = 600;

    public static int Run(LaunchOptions o, TextWriter stderr) => Run(o, stderr, Environment.GetEnvironmentVariable);

    internal static int Run(LaunchOptions o, TextWriter stderr, Func<string, string?> env)
    {
        var startup = new StartupTimes();
        JitWarmup.Begin(o.Scene);
        string? shotPath = null;
        if (o.ScreenshotPath is not null)
        {
            shotPath = Path.GetFullPath(o.ScreenshotPath);
            if (!shotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--screenshot needs a .png file name, not {UserFiles.Quote(o.ScreenshotPath)}");
            var dir = Path.GetDirectoryName(shotPath);
            if (dir is null || !Directory.Exists(dir)) throw new UsageException($"--screenshot: the folder {UserFiles.Quote(dir)} does not exist");
        }

        var problem = DisplayProbe.Problem(env);
        if (problem is not null)
        {
            stderr.WriteLine(DisplayProbe.Message(problem));
            return 2;
        }
        var (dataDir, reportPath, script) = Launch.Prepare(o);
        var log = new DiagnosticLog();
        using var logFile = new LogFile(Path.Combine(dataDir, LogFile.FileName));
        log.Sink = logFile.Write;
        if (logFile.Problem is { } noLog) log.Warning($"No log file in '{dataDir}': {noLog}");
        var settingsPath = Path.Combine(dataDir, DesktopSettings.FileName);
        var settings = DesktopSettings.Load(settingsPath, log);
        if (!File.Exists(settingsPath)) settings.Save(settingsPath, log);
        var prefs = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json"), log);
        using var host = Launch.CreateHost(o, prefs, log, new BrowserUrlOpener(), settings.Traffic);
        startup.Mark("host");

        var (w, h) = o.Windowed ?? (settings.WindowWidth, settings.WindowHeight);
        var fullscreen = o.Fullscreen || (settings.Fullscreen && o.Windowed is null);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, "Rickshaw");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine(DisplayProbe.Message("the window did not open"));
            return 2;
        }
        startup.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        if (fullscreen)
        {
            // Borderless at the monitor's size: true full screen draws garbage on some X servers.
            Raylib.ToggleBorderlessWindowed();
        }

        var result = 0;
        var world = new WorldRenderer(log) { StaticBatching = settings.StaticBatching };
        var fonts = new Fonts();
        log.Info($"Window {w}x{h}, font {fonts.Source}, lit shader {(world.ShaderValid ? "ready" : "missing")}");
        startup.Mark("renderer and fonts");
        var uiRenderer = new UiRenderer(fonts, world);
        var sound = new SoundPlayer(log, env) { MasterSound = settings.MasterSound, MusicSound = settings.MusicSound, EffectsSound = settings.EffectsSound };
        var loop = new Loop(host, world, uiRenderer, settings, shotPath, o.Seconds);
        try
        {
            Launch.Open(host, o);
            startup.Mark("scene");
            var chosen = host.Engine.PlayerSettings;
            settings.CopyTo(chosen, w, h, fullscreen);
            var seen = chosen.Version;
            var fpsText = "";
            var fpsShown = -1;
            var results = new List<ScriptResult>();
            var next = 0;
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            long frames = 0;
            var focused = true;
            var cap = -1;
            var statsAt = 0.0;
            var statsBytes = 0L;
            while (!Raylib.WindowShouldClose() && !host.Engine.App.QuitRequested && !loop.Done)
            {
                var wantCap = settings.EffectiveFrameCap(host.Engine.Quality.targetFrameRate, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
                if (wantCap != cap) { Raylib.SetTargetFPS(wantCap); cap = wantCap; }
                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    log.Info(focused ? "Window focused" : "Window lost the focus");
                    host.Engine.SetFocus(focused);
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F11)) chosen.ToggleFullscreen();
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) chosen.ToggleFps();
                if (chosen.Version != seen)
                {
                    // A change from the settings panel (or F11, F3): applied now and kept in the file.
                    seen = chosen.Version;
                    if (chosen.fullscreen != fullscreen)
                    {
                        // Borderless at the monitor's size; raylib puts the old size back on the way out.
                        Raylib.ToggleBorderlessWindowed();
                        fullscreen = chosen.fullscreen;
                    }
                    if (!fullscreen && (Raylib.GetScreenWidth() != chosen.windowWidth || Raylib.GetScreenHeight() != chosen.windowHeight))
                        Raylib.SetWindowSize(chosen.windowWidth, chosen.windowHeight);
                    sound.MasterSound = chosen.masterVolume;
                    sound.MusicSound = chosen.musicVolume;
                    sound.EffectsSound = chosen.effectsVolume;
                    settings.TakeFrom(chosen, chosen.windowWidth != w || chosen.windowHeight != h);
                    settings.Save(settingsPath, log);
                }
                // A tier the player chose holds over the game's own choice (the splash picks one by memory).
                if (chosen.quality >= 0 && host.Engine.Quality.qualityLevel != chosen.quality) host.Engine.Quality.SetQualityLevel(chosen.quality);
                while (next < script.Count && script[next].At <= host.Seconds + 1e-9) results.Add(Script.Apply(host, script[next++]));
                loop.ReadInput();

                var now = clock.Elapsed.TotalSeconds;
                var dt = frames == 0 ? 1.0 / 60.0 : now - last;
                last = now;
                Raylib.BeginDrawing();
                host.Engine.ScreenWidth = Raylib.GetScreenWidth();
                host.Engine.ScreenHeight = Raylib.GetScreenHeight();
                host.Engine.Frame(dt);
                if (chosen.showFps)
                {
                    var fps = Raylib.GetFPS();
                    if (fps != fpsShown) { fpsShown = fps; fpsText = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps"; }
                    var x = Raylib.GetScreenWidth() / 2 - 40;
                    Raylib.DrawRectangle(x - 6, 2, 92, 24, new Raylib_cs.Color(0, 0, 0, 160));
                    Raylib.DrawText(fpsText, x, 4, 20, new Raylib_cs.Color(255, 255, 255, 255));
                }
                Raylib.EndDrawing();
                if (frames == 0)
                {
                    startup.Mark("first frame");
                    log.Info(startup.Line());
                }
                try { sound.Update(host.Engine); }
                catch (Exception e) { host.Engine.Log.Exception(e, "sound"); }
                frames++;
                if (frames % StatsEvery == 0)
                {
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var t = clock.Elapsed.TotalSeconds;
                    if (frames > StatsEvery)
                        log.Info($"{StatsEvery} frames at {StatsEvery / (t - statsAt):F1} fps, {(bytes - statsBytes) / (double)StatsEvery:F0} bytes allocated per frame");
                    statsAt = t;
                    statsBytes = bytes;
                }
                if (o.Frames is { } fmax && frames >= fmax) break;
                if (shotPath is null && o.Seconds is { } smax && host.Seconds + 1e-9 >= smax) break;
            }
            if (loop.ShotFailed) { stderr.WriteLine($"rickshaw: could not write the screenshot to {UserFiles.Quote(shotPath)}"); result = 1; }
            else if (shotPath is not null && !loop.Done) { stderr.WriteLine("rickshaw: the window closed before the screenshot was taken"); result = 1; }
            if (!fullscreen && o.Windowed is null && !Raylib.IsWindowFullscreen())
            {
                settings.WindowWidth = Math.Max(320, Raylib.GetScreenWidth());
                settings.WindowHeight = Math.Max(200, Raylib.GetScreenHeight());
                settings.Save(settingsPath, log);
            }
            host.Prefs.Save();
            for (; next < script.Count; next++) results.Add(new ScriptResult(script[next], host.Seconds, false, "after the end of the run"));
            if (reportPath is not null && !Report.Write(reportPath, Report.Build(host, frames, clock.Elapsed.TotalSeconds, results), stderr)) result = 1;
        }
        finally
        {
            host.Engine.Render = null;
            sound.Dispose();
            fonts.Dispose();
            world.Dispose();
            Raylib.CloseWindow();
        }
        return result;
    }

    /// <summary>What one window frame does around the engine's frame: input in, the picture out.</summary>
    private sealed class Loop
    {
        private readonly GameHost _host;
        private readonly WorldRenderer _world;
        private readonly UiRenderer _ui;
        private readonly string? _shotPath;
        private readonly double? _shotAt;
        private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length + 1];
        private readonly bool[] _prev = new bool[Enum.GetValues<Key>().Length + 1];
        private readonly Touch[] _touch = new Touch[1];
        private Vector2 _lastMouse;
        private bool _touching;
        private Key _stick;

        public bool Done { get; private set; }
        public bool ShotFailed { get; private set; }

        public Loop(GameHost host, WorldRenderer world, UiRenderer ui, DesktopSettings settings, string? shotPath, double? shotAt)
        {
            _host = host;
            _world = world;
            _ui = ui;
            _shotPath = shotPath;
            _shotAt = shotAt;
            host.Engine.Render = Render;
        }

        public void ReadInput()
        {
            var engine = _host.Engine;
            var input = engine.Input;
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            Array.Clear(_held);
            foreach (var (rk, k) in KeyMap.Keys)
                if (Raylib.IsKeyDown(rk)) _held[(int)k] = true;
            var pad = new PadAxes(0, 0, 0);
            if (Raylib.IsGamepadAvailable(0))
            {
                foreach (var (rb, k) in KeyMap.PadButtons)
                    if (Raylib.IsGamepadButtonDown(0, rb)) _held[(int)k] = true;
                var triggers = Raylib.GetGamepadAxisCount(0) > 4;
                pad = new PadAxes(
                    Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                    triggers ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f : 0f,
                    triggers ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f : 0f);
            }
            for (var i = 1; i < _held.Length; i++)
            {
                if (_held[i] != _prev[i]) input.SetKey((Key)i, _held[i]);
                _prev[i] = _held[i];
            }
            // A flick of the left stick moves the menu focus like the d-pad.
            var stick = Key.None;
            if (Raylib.IsGamepadAvailable(0))
            {
                var sx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
                var sy = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
                if (MathF.Max(MathF.Abs(sx), MathF.Abs(sy)) > 0.6f)
                    stick = MathF.Abs(sx) > MathF.Abs(sy) ? (sx > 0 ? Key.PadRight : Key.PadLeft) : (sy > 0 ? Key.PadDown : Key.PadUp);
            }
            var flick = stick != _stick ? stick : Key.None;
            _stick = stick;

            var mouse = Raylib.GetMousePosition();
            var left = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.mousePosition = new Vector2(mouse.X, height - mouse.Y);
            input.SetMouseButton(0, left);
            input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

            // One touch from the left button, for the parts of the game that read touches.
            var at = new Vector2(mouse.X, height - mouse.Y);
            if (left)
            {
                var phase = !_touching ? TouchPhase.Began : mouse != _lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
                _touch[0] = new Touch(0, at, phase);
                input.SetTouches(_touch);
                _touching = true;
            }
            else if (_touching)
            {
                _touch[0] = new Touch(0, at, TouchPhase.Ended);
                input.SetTouches(_touch);
                _touching = false;
            }
            else input.SetTouches(Array.Empty<Touch>());

            var pointer = new PointerFrame
            {
                Position = mouse,
                Held = left,
                Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
                Released = Raylib.IsMouseButtonReleased(MouseButton.Left),
            };
            // The rest is the path a headless run takes too: shortcut keys, focus, pointer, driving axes.
            engine.ScreenWidth = width;
            engine.ScreenHeight = height;
            var frameInput = _host.FrameInput;
            frameInput.Update(engine, pad, pointer, flick);
            if (frameInput.SceneChanged) _ui.ForgetTexts();
            _lastMouse = mouse;
        }

        private void Render()
        {
            var engine = _host.Engine;
            FrameDrawer.Draw(engine, _world, _host.FrameInput.Model, _ui, _host.FrameInput.Ui);
            if (_shotPath is not null && !Done && engine.Time.RealtimePrecise + 1e-9 >= _shotAt)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                ShotFailed = !Raylib.ExportImage(img, _shotPath);
                Raylib.UnloadImage(img);
                // What the interface showed, beside the picture, for the layout checks.
                if (!ShotFailed) LayoutReport.Write(_host.FrameInput.Model, _ui, Path.ChangeExtension(_shotPath, ".layout.json"));
                Done = true;
            }
        }
    }
}
