using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Tests.Scenes.menu;
using Xunit;

namespace Rickshaw.Tests.Scenes;

/// <summary>Driving on in a mode, once warm, allocates nothing frame after frame (the renderer apart: it needs a window).</summary>
[Trait("Category", "Slow")]
public class SteadyFrameAllocationTests
{
    // Scene, free roam, the town's cars and walkers on.
    public static TheoryData<string, bool, bool> Drives => new()
    {
        { SceneNames.city, true, false },
        // The walkers switch their volumes on and off as the rickshaw passes, the cars wait at stop lines.
        { SceneNames.city, true, true },
        { SceneNames.offroad, false, true },
        { SceneNames.highway, false, true },
        { SceneNames.StuntFun, false, false },
        { SceneNames.CarRace, false, false },
        { SceneNames.CarRaceGreen, false, false },
        { SceneNames.HighwaySunny, false, false },
        { SceneNames.multiPlayer, false, false },
    };

    private static GameHost Drive(string scene, bool freeRoam, bool traffic) =>
        GameSetup.StartLevel(new LevelChoice(scene, 0, freeRoam) { Autopilot = true },
            new HostOptions { Prefs = new MemoryPreferenceStore(), FrameTime = 1.0 / 60.0, OnEngineCreated = _ => TrafficHandler.townTraffic = traffic });

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_warm_drive_allocates_nothing_in_a_second_of_frames(string scene, bool freeRoam, bool traffic)
    {
        using var host = Drive(scene, freeRoam, traffic);
        host.Run(12);
        // The quietest of several seconds: an event (a lap, a call, a crash, a passenger picked up) may allocate
        // once, a cost paid every frame shows in each of them.
        var quietest = long.MaxValue;
        for (var second = 0; second < 6; second++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void The_stunt_park_and_the_garage_allocate_nothing_in_any_frame_once_warm()
    {
        // Here nothing comes and goes: every frame of ten seconds, not only the quietest second.
        using (var park = Drive(SceneNames.StuntFun, false, false))
        {
            park.Run(12);
            Assert.Equal(0, Bytes(park, 600));
        }
        using var garage = MenuTestKit.Menu(true);
        garage.Walk("PlayButtonClicked", "SelectStuntFunMode_3", "SelectMode");
        Assert.NotNull(garage.Find("storePanel"));
        garage.Run(4);
        Assert.Equal(0, Bytes(garage, 600));
        Assert.Equal(0, garage.Engine.ExceptionCount);
    }

    private static long Bytes(GameHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
