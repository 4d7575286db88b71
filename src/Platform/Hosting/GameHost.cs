namespace Rickshaw.Platform;

/// <summary>What a headless (or windowed) run is made of.</summary>
public sealed record HostOptions
{
    public IPreferenceStore? Prefs { get; init; }
    public DeviceProfile? Device { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>Real seconds per frame when the host steps the clock itself.</summary>
    public double FrameTime { get; init; } = 1.0 / 60.0;
    public bool Offline { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public DiagnosticLog? Log { get; init; }
    /// <summary>Registers the game's scenes; called once per host.</summary>
    public Action<SceneRegistry>? RegisterScenes { get; init; }
    /// <summary>Runs after the engine exists and before the first scene loads (the game's own set-up).</summary>
    public Action<Engine>? OnEngineCreated { get; init; }
    /// <summary>Assemblies whose static fields return to their first values when a host starts.</summary>
    public IReadOnlyList<System.Reflection.Assembly> StaticAssemblies { get; init; } = Array.Empty<System.Reflection.Assembly>();
    /// <summary>Day or night for the whole run, whatever each scene's sky says (None: the sky's own clock).</summary>
    public ForcedTimeOfDay TimeOfDay { get; init; }
}

public enum ClickOutcome { Clicked, Absent, Inactive, NotInteractable }

/// <summary>
/// Runs the game without a window: the surface tests, tools, scripts and benchmarks drive. Each host starts
/// from a clean static state and owns the running engine until it is disposed.
/// </summary>
public sealed class GameHost : IDisposable
{
    public Engine Engine { get; }
    public HostOptions Options { get; }

    public GameHost(HostOptions options)
    {
        Options = options;
        foreach (var a in options.StaticAssemblies) StaticState.Restore(a);
        var registry = new SceneRegistry();
        options.RegisterScenes?.Invoke(registry);
        Engine = new Engine(new EngineOptions
        {
            Prefs = options.Prefs,
            Device = options.Device,
            Seed = options.Seed,
            Log = options.Log,
            Scenes = registry,
            UrlOpener = options.UrlOpener,
            Offline = options.Offline,
        });
        if (options.TimeOfDay != ForcedTimeOfDay.None) Engine.GetModule<SkyClock>().Force = options.TimeOfDay;
        options.OnEngineCreated?.Invoke(Engine);
    }

    public void Dispose() => Engine.Dispose();

    public string SceneName => Engine.ActiveScene.name;
    public float TimeScale => Engine.Time.timeScale;
    public double Seconds => Engine.Time.RealtimePrecise;
    public IReadOnlyCollection<LogLine> LogLines => Engine.Log.Lines;
    public IPreferenceStore Prefs => Engine.Prefs;
    public InputState Input => Engine.Input;
    /// <summary>The input path every frame takes (the window's too): shortcut keys, focus, pointer, driving axes.</summary>
    public FrameInput FrameInput { get; } = new();

    /// <summary>One frame: the frame's input through the interface, then the engine's frame.</summary>
    private void Frame(double dt)
    {
        FrameInput.Update(Engine);
        Engine.Frame(dt);
    }

    /// <summary>Loads a scene at once (the way the program starts one).</summary>
    public void Load(string scene) => Engine.LoadNow(scene);

    /// <summary>Loads the first registered scene.</summary>
    public void Start() => Engine.LoadNow(0);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="HostOptions.FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame(Options.FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        var end = Engine.Time.RealtimePrecise + seconds - 1e-9;
        while (Engine.Time.RealtimePrecise < end) Frame(Math.Min(Options.FrameTime, Math.Max(1e-6, end - Engine.Time.RealtimePrecise + 1e-9)));
    }

    /// <summary>Runs until the condition holds (checked after each frame) or the limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds)
    {
        if (condition()) return true;
        var end = Engine.Time.RealtimePrecise + limitSeconds;
        while (Engine.Time.RealtimePrecise < end)
        {
            Frame(Options.FrameTime);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>An active object by name (or path "Parent/Child").</summary>
    public GameObject? Find(string name) => Engine.FindByName(name);

    /// <summary>An object by name, active or not.</summary>
    public GameObject? FindAny(string name) => Engine.FindIncludingInactive(name);

    public T? Find<T>() where T : class => Engine.FindObjectOfType<T>();

    /// <summary>Every component of that type, on active or inactive objects.</summary>
    public IEnumerable<T> All<T>() where T : class => Engine.AllComponents<T>();

    /// <summary>Clicks the button on the object of that name through the same path a mouse click takes.</summary>
    public ClickOutcome Click(string objectName)
    {
        var outcome = ClickOutcome.Absent;
        foreach (var go in Engine.Objects)
        {
            if (go.name != objectName || go.DestroyRequested) continue;
            var button = go.GetComponent<Button>();
            if (button == null) continue;
            if (!go.activeInHierarchy || !button.enabled) { if (outcome == ClickOutcome.Absent) outcome = ClickOutcome.Inactive; continue; }
            if (!button.IsClickable) { outcome = ClickOutcome.NotInteractable; continue; }
            button.Click();
            return ClickOutcome.Clicked;
        }
        return outcome;
    }

    public void Key(Key key, bool down) => Engine.Input.SetKey(key, down);
    public void Axis(string name, float value) => Engine.Input.SetAxis(name, value);
}
