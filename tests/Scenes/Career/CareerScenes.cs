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

    /// <summary>Waits for the skip button, skips the intro and lets the drive begin.</summary>
    public static void SkipIntro(GameHost host)
    {
        host.Run(3.5);
        host.Click("skip");
        host.Run(1);
    }

    /// <summary>Puts the driven rickshaw into the trigger (a shortcut for the drive there).</summary>
    public static void Arrive(Behaviour trigger)
    {
        var ride = Built.controller.players[Rickshaw.Platform.Prefs.GetInt(PrefKeys.currentPlayer)];
        ride.transform.position = trigger.transform.position;
        trigger.OnTriggerEnter(ride.transform.GetChild(0).GetComponent<BoxCollider>()!);
    }

    /// <summary>Arrives at the active pickup and waits until the passengers are aboard.</summary>
    public static void Board(GameHost host)
    {
        Arrive(host.All<readyToSit>().First(t => t.gameObject.activeInHierarchy));
        host.Run(readyToSit.BoardingHold + 0.1);
    }

    /// <summary>Arrives at the active drop-off and answers it.</summary>
    public static readyToGo ArriveAtDrop(GameHost host)
    {
        var drop = host.All<readyToGo>().First(t => t.gameObject.activeInHierarchy);
        Arrive(drop);
        return drop;
    }

    /// <summary>Where the player's rickshaw is, for failure messages.</summary>
    public static string RickshawAt() => gameplay.instace != null ? gameplay.instace.players[0].transform.position.ToString() : "";
}
