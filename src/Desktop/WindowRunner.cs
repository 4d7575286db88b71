namespace Rickshaw.Desktop;

/// <summary>The windowed game.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions o, TextWriter stderr)
    {
        stderr.WriteLine("rickshaw: the window is not available in this build yet; run with --headless");
        return 2;
    }
}
