using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rickshaw.Desktop;

/// <summary>How long each step from the program's start to its first frame took, for one line of the log.</summary>
internal sealed class StartupTimes
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _before;
    private readonly List<(string Step, double Seconds)> _steps = new();
    private double _last;

    public StartupTimes()
    {
        // The runtime's own start (loading, the first compilations) comes before Main.
        try { _before = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds); }
        catch (InvalidOperationException) { _before = 0; }
        catch (System.ComponentModel.Win32Exception) { _before = 0; }
    }

    public void Mark(string step)
    {
        var now = _clock.Elapsed.TotalSeconds;
        _steps.Add((step, now - _last));
        _last = now;
    }

    /// <summary>Seconds from the process's start to the last mark.</summary>
    public double Total => _before + _last;

    public string Line()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"First frame {Total:F2} s after the program started: runtime {_before:F2} s");
        foreach (var (step, seconds) in _steps) b.Append(CultureInfo.InvariantCulture, $", {step} {seconds:F2} s");
        return b.ToString();
    }
}
