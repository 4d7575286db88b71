using System.Text;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The diagnostic log's file in the data folder. The previous run's file is kept as rickshaw.log.1; each line
/// goes to the disk as it is written, so a crash leaves the lines that led to it. A link planted at the log's
/// name is removed, never written through. Failures (a full disk) drop lines quietly.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "rickshaw.log";
    public const string PreviousSuffix = ".1";

    private readonly FileStream? _stream;

    /// <summary>Why there is no file, when there is none.</summary>
    public string? Problem { get; }

    /// <summary>Lines that could not be written.</summary>
    public long FailedLines { get; private set; }

    public LogFile(string path)
    {
        try
        {
            if (File.Exists(path) && !UserFiles.IsLink(path)) File.Move(path, path + PreviousSuffix, overwrite: true);
            // No buffer of our own: every write reaches the file system at once.
            _stream = UserFiles.CreateFresh(path, bufferSize: 0);
        }
        catch (Exception e) when (UserFiles.IsFileError(e))
        {
            Problem = e.Message;
            _stream = null;
        }
    }

    public void Write(LogLine line)
    {
        if (_stream is null) return;
        try { _stream.Write(Encoding.UTF8.GetBytes($"[{line.Frame}] {line.Level}: {line.Text}\n")); }
        catch (Exception e) when (UserFiles.IsFileError(e) || e is ObjectDisposedException) { FailedLines++; }
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (Exception e) when (UserFiles.IsFileError(e)) { }
    }
}
