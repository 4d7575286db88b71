using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;

namespace Rickshaw.Tests.Game.endless;

/// <summary>What an endless run starts with: the menu's choices and the device.</summary>
public sealed record EndlessSetup
{
    public int Kind { get; init; }
    public int Env { get; init; }
    public float Traffic { get; init; } = 2f;
    public int Rickshaw { get; init; }
    public int Cash { get; init; } = 100;
    public bool Autopilot { get; init; }
    public ulong Seed { get; init; } = 1;
    public DeviceProfile? Device { get; init; }
}

/// <summary>Starts the endless scene through the game host, as the menu leaves it.</summary>
public static class EndlessWorld
{
    public static GameHost Host(EndlessSetup s)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.SelectedModeIndex, s.Kind);
        prefs.SetInt(PrefKeys.SelectedEnvIndex, s.Env);
        prefs.SetFloat(PrefKeys.traffic, s.Traffic);
        prefs.SetInt(PrefKeys.currentPlayer, s.Rickshaw);
        prefs.SetInt(PrefKeys.cash, s.Cash);
        var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs, Device = s.Device, Seed = s.Seed },
            start: new LevelChoice(SceneNames.HighwaySunny) { Autopilot = s.Autopilot });
        host.Load(SceneNames.HighwaySunny);
        host.Step(2);
        return host;
    }

    public static EndlessBuilt Built => HighwaySunnyScene.Last!;
    public static EndlessGameplay Run => EndlessGameplay.instance!;
    public static EndlessPlayer Player => EndlessPlayer.instance!;

    /// <summary>Waits for the pool's cars, then takes them all off the road, so a long test cannot crash by chance.</summary>
    public static void NoTraffic(this GameHost host)
    {
        host.RunUntil(() => Built.traffic._trafficCars.Count > 0, 3);
        Built.traffic.enabled = false;
        foreach (var c in Built.traffic._trafficCars) c.gameObject.SetActive(false);
    }

    /// <summary>No more pickups placed on the road.</summary>
    public static void NoPickups(this GameHost host)
    {
        Built.pickups.enabled = false;
        foreach (var p in Built.pickups.pooledObjects) p.SetActive(false);
    }

    /// <summary>Puts an object on the road just ahead of the rickshaw, in its lane, and drives into it.</summary>
    public static void DriveInto(this GameHost host, GameObject thing, float ahead = 6f)
    {
        var p = Player.transform.position;
        thing.SetActive(true);
        thing.transform.position = new System.Numerics.Vector3(p.X, thing.transform.position.Y, p.Z + ahead);
        host.Run(0.6);
    }

    /// <summary>Runs until the results panel shows (or the limit), true when it did.</summary>
    public static bool UntilResults(this GameHost host, double limit) =>
        host.RunUntil(() => Run.gameOverPanel!.panel.activeSelf, limit);
}
