using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Tests;

/// <summary>Helpers for tests that run the whole game.</summary>
public static partial class TestKit
{
    /// <summary>A headless host of the whole game with an in-memory store.</summary>
    public static GameHost Game(IPreferenceStore? prefs = null, DeviceProfile? device = null, bool offline = false, GameSettings? settings = null) =>
        GameSetup.CreateHost(new HostOptions { Prefs = prefs ?? new MemoryPreferenceStore(), Device = device, Offline = offline }, settings);
}
