using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>A career scene loaded at its first level, for tests of what the scene builder made.</summary>
internal static class CareerScenes
{
    public static GameHost Load(string scene, ForcedTimeOfDay force = ForcedTimeOfDay.None)
    {
        return GameSetup.StartLevel(new LevelChoice(scene), new HostOptions { Prefs = new MemoryPreferenceStore(), TimeOfDay = force });
    }

    /// <summary>What the last career scene built.</summary>
    public static CityBuilt Built => CityScene.Last!;

    /// <summary>Where the player's rickshaw is, for failure messages.</summary>
    public static string RickshawAt() => gameplay.instace != null ? gameplay.instace.players[0].transform.position.ToString() : "";
}
