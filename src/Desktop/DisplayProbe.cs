using System.Runtime.InteropServices;

namespace Rickshaw.Desktop;

/// <summary>
/// Checks that a window can open before raylib tries: its window call crashes the process (no error comes
/// back) when there is no display, so the program asks the X server itself first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>Null when a display answers; otherwise why not, in a few words.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"cannot open display '{display}'";
            // Without GLX there is no OpenGL on this display, and raylib would crash as well.
            var glx = XQueryExtension(d, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(d);
            return glx ? null : $"display '{display}' has no OpenGL (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the X11 library (libX11.so.6) is missing";
        }
    }

    public static string Message(string problem) =>
        $"rickshaw: cannot open a window: {problem}; run with --headless to play without one";
}
