namespace Rickshaw.Platform;

/// <summary>What a host chooses when it creates an engine.</summary>
public sealed record EngineOptions
{
    public IPreferenceStore? Prefs { get; init; }
    public DeviceProfile? Device { get; init; }
    public ulong Seed { get; init; } = 1;
    public DiagnosticLog? Log { get; init; }
    public SceneRegistry? Scenes { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>No internet: the device profile reports it and the service stand-ins answer as offline.</summary>
    public bool Offline { get; init; }
}
