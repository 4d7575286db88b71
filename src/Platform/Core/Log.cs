namespace Rickshaw.Platform;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>
/// The diagnostic log: never shown to the player. Lines are kept in memory (the newest
/// <see cref="Capacity"/>) for the host and tests, and passed to an optional sink (the program's log file).
/// Texts are kept as written, colour wrappers included. Writing a line never throws: a sink that fails
/// (a full disk under the log file) loses that line for the sink only.
/// </summary>
public sealed class DiagnosticLog
{
    private readonly Queue<LogLine> _lines = new();
    public int Capacity { get; set; } = 20000;
    public long TotalLines { get; private set; }
    public Action<LogLine>? Sink { get; set; }
    /// <summary>Lines the sink failed to take.</summary>
    public long SinkFailures { get; private set; }
    internal Func<long>? FrameSource;

    public IReadOnlyCollection<LogLine> Lines => _lines;

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        TotalLines++;
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > Capacity) _lines.Dequeue();
        }
        try { Sink?.Invoke(line); }
        catch (Exception)
        {
            // The log is the last resort for reporting faults; its own failure must not become one.
            SinkFailures++;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Exception(Exception e, string where) => Write(LogLevel.Exception, $"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public bool Contains(string fragment)
    {
        lock (_lines) return _lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}

/// <summary>The game's diagnostic log (see <see cref="DiagnosticLog"/>).</summary>
public static class Log
{
    private static DiagnosticLog? L => Engine.Current?.Log;
    public static void Info(object? message) => L?.Info(message?.ToString() ?? "Null");
    public static void Warning(object? message) => L?.Warning(message?.ToString() ?? "Null");
    public static void Error(object? message) => L?.Error(message?.ToString() ?? "Null");
    public static void Exception(Exception e) => L?.Exception(e, "game code");
}
