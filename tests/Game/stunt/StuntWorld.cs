using Rickshaw.Game;
using Rickshaw.Game.stuntfun;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Scenes.Stunt;
using Xunit;

namespace Rickshaw.Tests.Game.stunt;

/// <summary>Starts the stunt park headless, in free driving or a challenge as its objective point would.</summary>
internal static class StuntWorld
{
    public static Manager M => Manager.instance!;
    public static StuntBuilt Built => StuntScene.Last!;

    /// <summary>
    /// The park; with <paramref name="kind"/> ("parkour", "streetX", "timeTrail") that challenge at level index
    /// <paramref name="level"/>; with <paramref name="services"/>, the ad services a start from the menu would have made.
    /// </summary>
    public static GameHost Park(string? kind = null, int level = 0, bool autopilot = false, int cash = 0, IPreferenceStore? prefs = null, ServiceOptions? services = null)
    {
        var store = prefs ?? new MemoryPreferenceStore();
        store.SetInt(PrefKeys.cash, cash);
        var options = kind is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["--stunt"] = kind };
        var choice = new LevelChoice(SceneNames.StuntFun, level) { Autopilot = autopilot, Options = options };
        var host = GameSetup.CreateHost(new HostOptions { Prefs = store }, services: services, start: choice);
        if (services is null) host.Load(SceneNames.StuntFun);
        else GameSetup.LoadWithServices(host, SceneNames.StuntFun);
        host.Step(2);
        return host;
    }

    /// <summary>Closes the objective popup the way its button does (the countdown starts).</summary>
    public static void Go(this GameHost host)
    {
        Assert.Equal(ClickOutcome.Clicked, host.Click("PopPupObjective"));
        host.Step();
    }

    public static bool Shown(this GameHost host, GameObject? go) => go != null && go!.activeInHierarchy;
}
