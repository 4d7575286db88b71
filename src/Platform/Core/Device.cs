using System.Diagnostics;

namespace Rickshaw.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game may know of the machine; chosen by the host so memory rules can be exercised.</summary>
public sealed record DeviceProfile
{
    public int systemMemorySize { get; init; } = 8192;
    public int graphicsMemorySize { get; init; } = 2048;
    public int graphicsShaderLevel { get; init; } = 45;
    public string deviceModel { get; init; } = "Desktop";
    public NetworkReachability internetReachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public int platformApiLevel { get; init; } = 33;
    /// <summary>The device's calendar clock, as the program reads it (null: the date is unknown, as in tests).</summary>
    public Func<DateTimeOffset>? calendar { get; init; }

    /// <summary>A desktop profile with this machine's real memory.</summary>
    public static DeviceProfile Default { get; } = new()
    {
        systemMemorySize = (int)Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), 256, int.MaxValue),
    };
}

/// <summary>Device facts for components.</summary>
public static class Device
{
    private static DeviceProfile P => Engine.Require().Device;
    public static int systemMemorySize => P.systemMemorySize;
    public static int graphicsMemorySize => P.graphicsMemorySize;
    public static int graphicsShaderLevel => P.graphicsShaderLevel;
    public static string deviceModel => P.deviceModel;
    public static NetworkReachability internetReachability => P.internetReachability;
    public static int platformApiLevel => P.platformApiLevel;
    /// <summary>The date and time on the device, or null when it is not known. Not for timing: game time is <see cref="Time"/>.</summary>
    public static DateTimeOffset? now => P.calendar?.Invoke();
}

/// <summary>Quality settings the renderer honours where it can; tests read them back.</summary>
public sealed class QualitySettings
{
    /// <summary>0 full resolution, 1 half, 2 quarter.</summary>
    public int masterTextureLimit { get; set; }
    public int qualityLevel { get; private set; } = 2;
    public IReadOnlyList<string> names { get; } = new[] { "Low", "Medium", "High" };
    /// <summary>-1: no cap of the game's own.</summary>
    public int targetFrameRate { get; set; } = -1;
    public bool shadows { get; set; } = true;
    public bool fog { get; set; } = true;

    public void SetQualityLevel(int index)
    {
        qualityLevel = Math.Clamp(index, 0, names.Count - 1);
        shadows = qualityLevel >= 2;
    }
}

/// <summary>Opens web pages for the game; the host decides how (a browser, or only a log line).</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Starts the desktop's default browser directly (no shell), with the address as one argument.</summary>
public sealed class BrowserUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        using var _ = Process.Start(info);
    }
}

/// <summary>Application-wide services: master volume, web pages, quitting, vibration.</summary>
public sealed class ApplicationState
{
    private readonly DiagnosticLog _log;
    private readonly IUrlOpener? _opener;

    public ApplicationState(DiagnosticLog log, IUrlOpener? opener)
    {
        _log = log;
        _opener = opener;
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public float volume { get; set; } = 1f;
    /// <summary>All sound held (the listener's pause).</summary>
    public bool audioPaused { get; set; }
    public bool QuitRequested { get; private set; }
    public bool keepScreenOn { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public void Quit()
    {
        QuitRequested = true;
        _log.Info("Application quit requested");
    }

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        _log.Info($"Opening {uri.AbsoluteUri}");
        try { _opener?.Open(uri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open a browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        return true;
    }

    public void Vibrate() => _log.Info("Vibrate");
}

/// <summary>Application services for components.</summary>
public static class App
{
    private static Engine E => Engine.Require();
    public static int targetFrameRate { get => E.Quality.targetFrameRate; set => E.Quality.targetFrameRate = value; }
    public static float volume { get => E.App.volume; set => E.App.volume = MathX.Clamp01(value); }
    public static void Quit() => E.App.Quit();
    public static bool OpenURL(string url) => E.App.OpenURL(url);
    public static void Vibrate() => E.App.Vibrate();
    public static NetworkReachability internetReachability => E.Device.internetReachability;
    public static QualitySettings Quality => E.Quality;
}
