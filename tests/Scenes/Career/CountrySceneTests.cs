using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>The two other career environments: Cloud City ("offroad") and South Park ("highway").</summary>
public class CountrySceneTests
{
    private static GameHost Load(string scene, int level, bool free = false, bool autopilot = false, int cash = 0, double frameTime = 1.0 / 60.0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.cash, cash);
        var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs, Autopilot = autopilot, FrameTime = frameTime });
        if (scene == SceneNames.offroad) UI_Controller.offroadLevelNum = level;
        else UI_Controller.highwayLevelNum = level;
        UI_Controller.highwayFreeMode = free;
        host.Load(scene);
        return host;
    }

    private static CityBuilt Built => CityScene.Last!;

    public static TheoryData<string, int, bool> EveryLayout()
    {
        var d = new TheoryData<string, int, bool>();
        foreach (var scene in new[] { SceneNames.offroad, SceneNames.highway })
            for (var n = 0; n < 10; n++) d.Add(scene, n, false);
        d.Add(SceneNames.highway, 0, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void Every_level_builds_and_starts(string scene, int level, bool free)
    {
        using var host = Load(scene, level, free);
        host.Run(4);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Equal(scene, Built.environment.Scene);
        var env = Built.environment;
        for (var n = 0; n < 10; n++) Assert.Equal(!free && n == level, Built.levels[n].activeSelf);
        var data = free ? env.FreeRoam! : env.Levels[level];
        var layout = free ? Built.freeRoam! : Built.levels[level];
        Assert.Equal(data.Groups.Length, layout.GetComponentsInChildren<readyToSit>(true).Length);
        Assert.Equal(data.Parking is not null, layout.GetComponentsInChildren<completeScript>(true).Length == 1);
        Assert.Equal(!free && level >= 2 ? data.Fuel : 1f, Built.controller.fuel, 3);
        Assert.Equal(ClickOutcome.Clicked, host.Click("skip"));
        host.Run(1);
        Assert.True(Built.controller.players[0].GetComponent<VehicleController>()!.engineRunning);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
