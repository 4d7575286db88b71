using Rickshaw.Platform;

namespace Rickshaw.Tests;

/// <summary>Small helpers for tests that run the engine.</summary>
public static partial class TestKit
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>An engine whose only scene is built by <paramref name="build"/>, already loaded.</summary>
    public static Engine EngineWith(Action build, EngineOptions? options = null)
    {
        var e = new Engine(options ?? new EngineOptions());
        e.SceneRegistry.Add("test", build);
        e.LoadNow(0);
        return e;
    }

    /// <summary>Runs frames of <paramref name="dt"/> real seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(this Engine e, double seconds, double dt = Frame)
    {
        var end = e.Time.RealtimePrecise + seconds - 1e-9;
        while (e.Time.RealtimePrecise < end) e.Frame(dt);
    }

    /// <summary>Makes a file immutable (root with chattr); false where the file system cannot.</summary>
    public static bool TryLock(string path, bool locked)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", (locked ? "+i " : "-i ") + path)
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "rickshaw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>Records hook calls in order, for lifecycle tests.</summary>
public sealed class Recorder : Behaviour
{
    // Per thread: engine test classes run in parallel, each on its own thread.
    [ThreadStatic] private static List<string>? t_calls;
    public static List<string> Calls => t_calls ??= new();
    public string Label = "";

    private void Add(string what) => Calls.Add($"{Label}.{what}");
    public override void Awake() => Add("Awake");
    public override void OnEnable() => Add("OnEnable");
    public override void Start() => Add("Start");
    public override void FixedUpdate() => Add("FixedUpdate");
    public override void Update() => Add("Update");
    public override void LateUpdate() => Add("LateUpdate");
    public override void OnDisable() => Add("OnDisable");
    public override void OnDestroy() => Add("OnDestroy");
}
