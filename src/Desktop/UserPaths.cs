using System.Text;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// The paths the command line names, checked before a run starts, so a bad one costs one line on stderr
/// (exit code 2) instead of a stack trace or a run whose report is lost at its end.
/// </summary>
public static class UserPaths
{
    /// <summary>Longest path and longest single name the file systems we run on take (in UTF-8 bytes).</summary>
    public const int MaxPathBytes = 4095, MaxNameBytes = 255;

    /// <summary>Pseudo file systems of the kernel: never a place for the player's files.</summary>
    private static readonly string[] SystemFolders = { "/proc", "/sys" };

    /// <summary>The full path of the data folder, created if need be; a <see cref="UsageException"/> when it cannot be.</summary>
    public static string PrepareDataDir(string? given)
    {
        var option = given is null ? "the data folder" : "--data-dir";
        var dir = FullPath(given ?? CommandLine.DefaultDataDir(), option);
        foreach (var sys in SystemFolders)
        {
            if (dir == sys || dir.StartsWith(sys + "/", StringComparison.Ordinal))
                throw new UsageException($"{option}: {UserFiles.Quote(dir)} is inside {sys}, which cannot hold files; choose another folder");
        }
        if (File.Exists(dir)) throw new UsageException($"{option}: {UserFiles.Quote(dir)} is a file, not a folder");
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (UserFiles.IsFileError(e))
        {
            throw new UsageException($"{option}: cannot make the folder {UserFiles.Quote(dir)}: {e.Message}");
        }
        return dir;
    }

    /// <summary>The full path of the report, checked before the run: its folder must exist and the name must not be a folder.</summary>
    public static string? CheckReport(string? given)
    {
        if (given is null) return null;
        var path = FullPath(given, "--report");
        if (Directory.Exists(path)) throw new UsageException($"--report: {UserFiles.Quote(path)} is a folder; give a file name");
        var dir = Path.GetDirectoryName(path);
        if (dir is null || !Directory.Exists(dir)) throw new UsageException($"--report: the folder {UserFiles.Quote(dir)} does not exist");
        return path;
    }

    private static string FullPath(string given, string option)
    {
        string full;
        try { full = Path.GetFullPath(given); }
        catch (Exception e) when (UserFiles.IsFileError(e))
        {
            throw new UsageException($"{option}: {UserFiles.Quote(given)} is not a usable path: {e.Message}");
        }
        if (full.Contains('\0') || Encoding.UTF8.GetByteCount(full) > MaxPathBytes)
            throw new UsageException($"{option}: the path {UserFiles.Quote(full)} is too long or not a path");
        foreach (var name in full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
                throw new UsageException($"{option}: the name {UserFiles.Quote(name)} in the path is longer than {MaxNameBytes} bytes");
        }
        return full;
    }
}
