using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes;

/// <summary>Driving on in a mode, once warm, allocates nothing frame after frame (the renderer apart: it needs a window).</summary>
[Trait("Category", "Slow")]
public class SteadyFrameAllocationTests
{
    public static TheoryData<string, bool> Drives => new()
    {
        { SceneNames.city, true },
        { SceneNames.StuntFun, false },
        { SceneNames.CarRace, false },
        { SceneNames.HighwaySunny, false },
        { SceneNames.multiPlayer, false },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_warm_drive_allocates_nothing_in_a_second_of_frames(string scene, bool freeRoam)
    {
        // The town's cars and walkers left out: their stop-line waits are measured with the traffic.
        using var host = GameSetup.StartLevel(new LevelChoice(scene, 0, freeRoam) { Autopilot = true },
            new HostOptions { Prefs = new MemoryPreferenceStore(), FrameTime = 1.0 / 60.0, OnEngineCreated = _ => TrafficHandler.townTraffic = false });
        host.Run(12);
        // The quietest of several seconds: an event (a lap, a call, a crash) may allocate once, a cost paid every
        // frame shows in each of them.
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
}
