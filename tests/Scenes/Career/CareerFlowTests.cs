/*
 * Checks how a career level finishes and which scene follows the last one. Both tests set the
 * static level counters on UI_Controller before loading a scene, because the scene picks its level
 * from them, and then read the result through CityScene.Last. The first test rides from pickup to
 * drop-off with the CareerScenes shortcuts; the second calls onNext directly and waits for the
 * next scene to load.
 */
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>How career levels end and what loads after the last level of an environment.</summary>
public class CareerFlowTests
{
    private static GameHost Host() =>
        GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore(), FrameTime = 1.0 / 60.0 });

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Offroad_levels_end_at_the_drop_off_up_to_index_three_then_with_parking(int index, bool parks)
    {
        using var host = Host();
        UI_Controller.offroadLevelNum = index;
        host.Load(SceneNames.offroad);
        CareerScenes.SkipIntro(host);
        var g = CityScene.Last!.controller;
        // Skip the pump: the ride itself decides how the level ends.
        CityScene.Last.levels[index].GetComponentsInChildren<readyToSit>(true).Single().transform.parent!.gameObject.SetActive(true);
        CareerScenes.Board(host);
        CareerScenes.ArriveAtDrop(host);
        // Half a second past DropHold, the drop has been dealt with: index 3 has completed the
        // level, while index 4 is still open and now shows its parking bay.
        host.Run(readyToGo.DropHold + 0.5);
        Assert.Equal(!parks, g.hasCompleted);
        var bay = CityScene.Last.levels[index].GetComponentsInChildren<completeScript>(true).SingleOrDefault();
        Assert.Equal(parks, bay != null && bay.gameObject.activeInHierarchy);
        if (parks)
        {
            CareerScenes.Arrive(bay!);
            host.Run(completeScript.ParkedToVictory + 0.2);
            Assert.True(g.hasCompleted, "parking ends the level");
        }
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("city", "offroad")]
    [InlineData("offroad", "highway")]
    [InlineData("highway", "mainmenu")] // either menu, as the remote setting picks
    public void Next_after_level_ten_loads_the_next_environment_at_its_own_level(string from, string to)
    {
        using var host = Host();
        // Index 9 is the tenth level. The other counters get 0, 2 and 3, so a new scene that read
        // the wrong counter would open a level other than the expected one.
        UI_Controller.levelNum = from == SceneNames.city ? 9 : 0;
        UI_Controller.offroadLevelNum = from == SceneNames.offroad ? 9 : 2;
        UI_Controller.highwayLevelNum = from == SceneNames.highway ? 9 : 3;
        host.Load(from);
        host.Run(1);
        CityScene.Last!.controller.onNext();
        var career = CareerEnvironment.For(to) != null;
        // A menu destination has no career environment and may load under either menu name. A
        // career destination must also have replaced CityScene.Last, which the checks below read.
        Assert.True(host.RunUntil(() => (Rickshaw.Platform.Scenes.ActiveSceneName == to || (!career && Rickshaw.Platform.Scenes.ActiveSceneName == SceneNames.mainmenuOld)) && (!career || CityScene.Last!.environment.Scene == to), 20), $"{to} did not load");
        host.Run(1);
        // Only the counter of the environment being left moves, from 9 to 10; the other two must
        // keep the values set above.
        Assert.Equal(from == SceneNames.city ? 10 : 0, UI_Controller.levelNum);
        Assert.Equal(from == SceneNames.offroad ? 10 : 2, UI_Controller.offroadLevelNum);
        Assert.Equal(from == SceneNames.highway ? 10 : 3, UI_Controller.highwayLevelNum);
        // The menu reads (and clears) these as it opens; a career scene leaves them for it.
        if (!career) return;
        Assert.True(UI_Controller.isModeSelection, "the menu opens on the modes afterwards");
        Assert.False(UI_Controller.isNext);
        // The new environment plays the level its own progress names.
        var expected = to == SceneNames.offroad ? 2 : 3;
        Assert.True(CityScene.Last!.levels[expected].activeSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
