using System.Text;
using System.Text.Json;

namespace Rickshaw.Platform;

/// <summary>
/// Reading and writing the player's own files (saves, settings, the log) so that a damaged, locked or
/// planted file costs a log line, never the game or another file.
/// </summary>
public static class UserFiles
{
    /// <summary>JSON as the game reads its files: a name given twice makes the file damaged.</summary>
    public static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    /// <summary>An error of the file system (missing, locked, full, read-only, bad name), as opposed to a fault of ours.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file beside it that then
    /// replaces the old one. Whatever stands at the temporary name (a link planted there, a leftover) is removed
    /// first and the temporary file is created anew, so nothing is written through a link. Throws file errors.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap = null)
    {
        var tmp = path + ".tmp";
        RemoveEntry(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var s = wrap?.Invoke(fs) ?? fs;
                s.Write(bytes);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            // A rename replaces the name itself: a link at the final name is replaced, not followed.
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { RemoveEntry(tmp); } catch (Exception e) when (IsFileError(e)) { }
            throw;
        }
    }

    /// <summary>Creates <paramref name="path"/> as a new file; an entry already there (a link, a file) is removed first.</summary>
    public static FileStream CreateFresh(string path, int bufferSize = 4096)
    {
        RemoveEntry(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize);
    }

    /// <summary>True when the name is a symbolic link (whether or not it points anywhere).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (IsFileError(e)) { return false; }
    }

    /// <summary>True when anything stands at the name: a file, a folder or a link.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>Removes a file or a link (never what a link points to); a missing name is fine.</summary>
    private static void RemoveEntry(string path)
    {
        if (File.Exists(path) || IsLink(path)) File.Delete(path);
    }

    /// <summary>
    /// Moves a damaged file to <paramref name="path"/>.damaged (or .damaged-1, ...), never over an earlier one.
    /// Returns the new name, or null with <paramref name="error"/> saying why it could not be moved; a failed
    /// move leaves no copy behind.
    /// </summary>
    public static string? SetAside(string path, out string? error)
    {
        error = null;
        for (var i = 0; i < 1000; i++)
        {
            var candidate = i == 0 ? path + ".damaged" : $"{path}.damaged-{i}";
            if (Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate);
                return candidate;
            }
            catch (Exception e) when (IsFileError(e))
            {
                error = e.Message;
                // A move done as copy-then-delete can stop halfway: the original still stands, drop the copy.
                try { if (File.Exists(path) && File.Exists(candidate)) File.Delete(candidate); }
                catch (Exception e2) when (IsFileError(e2)) { }
                return null;
            }
        }
        error = "too many damaged copies kept already";
        return null;
    }

    /// <summary>
    /// Text from outside (a file, the command line) made safe to repeat in a message: at most
    /// <paramref name="max"/> characters, control characters and lone surrogates escaped, quoted.
    /// </summary>
    public static string Quote(string? text, int max = 80) => "'" + Escape(text, max) + "'";

    /// <summary>
    /// <paramref name="text"/> as one line that cannot steer a terminal: control characters, lone surrogates
    /// and direction overrides escaped, cut after <paramref name="max"/> characters ("..." marks the cut).
    /// </summary>
    public static string Escape(string? text, int max)
    {
        text ??= "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        var shown = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (shown >= max)
            {
                sb.Append("...");
                break;
            }
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u00ad' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069'))
            {
                sb.Append(c switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => $"\\u{(int)c:X4}",
                });
            }
            else sb.Append(c);
            shown++;
        }
        return sb.ToString();
    }
}
