/*
 * Follows the guidance arrow, the route line and the camera view from the intro into the drive.
 * Most checks hang on the phase: the host runs about four seconds of intro, skip is clicked, and
 * three more seconds let the driving screen and the guidance come up. The driven rickshaw is the
 * entry of controller.players at the index stored under PrefKeys.currentPlayer. The view test
 * differs in that it needs the host before any scene is loaded.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>Where the guidance arrow and the route line show on the driving screen.</summary>
public class GuidanceLookTests
{
    /// <summary>
    /// An arrow can be hidden by disabling its renderers or by deactivating it or a parent, so both
    /// are tested. The true argument includes renderers on inactive children. With no renderers at
    /// all, All returns true and only the active state decides.
    /// </summary>
    private static bool Shown(GameObject arrow) => arrow.GetComponentsInChildren<MeshRenderer>(true).All(r => r.enabled) && arrow.activeInHierarchy;

    [Fact]
    public void The_arrow_floats_over_the_driven_rickshaws_roof_only_while_driving()
    {
        // Career levels in the country town show the arrow (the city's leave it to the route line).
        using var host = CareerScenes.Load(SceneNames.offroad);
        host.Run(2);
        var arrow = host.FindAny(WayPointArrowMy.ArrowName)!;
        Assert.False(Shown(arrow), "the arrow shows during the intro");
        host.Run(2);
        host.Click("skip");
        host.Run(3);
        var driven = CareerScenes.Built.controller.players[Prefs.GetInt(PrefKeys.currentPlayer)];
        Assert.True(Shown(arrow), $"active {arrow.activeInHierarchy} self {arrow.activeSelf} renderers {string.Join(",", arrow.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.enabled))} panel {CareerScenes.Built.hud.gamePlayPanel.activeInHierarchy}");
        var over = arrow.transform.position - driven.transform.position;
        Assert.InRange(over.Y, 2.2f, 3.5f);
        // Height is left out, as it has its own range above; this measures only how far the arrow
        // strays sideways from the roof.
        Assert.True(new Vector2(over.X, over.Z).Length() < 1f, $"the arrow is {over} from the rickshaw");
        host.Click("onPause");
        host.Run(0.2);
        Assert.False(Shown(arrow));
    }

    [Fact]
    public void The_route_line_starts_ahead_of_the_rickshaw_on_the_road()
    {
        using var host = CareerScenes.Load(SceneNames.city);
        host.Run(4);
        host.Click("skip");
        host.Run(3);
        var line = CareerScenes.Built.levels[0].transform.Find("RouteLine")!.GetComponent<LineWidget>()!;
        Assert.True(line.trimStart >= 2f);
        // Two points are the least that make a line, and this also keeps the loop below from
        // passing over an empty one.
        Assert.True(line.positionCount >= 2);
        var driven = CareerScenes.Built.controller.players[Prefs.GetInt(PrefKeys.currentPlayer)];
        // Compared with the rickshaw's own height, so a line that sinks below the road or floats
        // over it by more than a metre fails.
        foreach (var p in line.Points.ToArray()) Assert.InRange(p.Y - driven.transform.position.Y, -1f, 1f);
    }

    [Theory]
    [InlineData(SceneNames.highway, true)]
    [InlineData(SceneNames.city, true)]
    [InlineData(SceneNames.city, false)]
    public void The_route_line_waits_for_the_rickshaw_to_be_on_the_road(string scene, bool freeRoam)
    {
        // During the intro the driven rickshaw is put away: a line from it would start off the road.
        using var host = GameSetup.StartLevel(new LevelChoice(scene, FreeRoam: freeRoam), new HostOptions { Prefs = new MemoryPreferenceStore() });
        // Free roam has its own object with a route line; otherwise the line belongs to the first
        // level.
        var level = freeRoam ? CareerScenes.Built.freeRoam! : CareerScenes.Built.levels[0];
        var line = level.transform.Find("RouteLine")!.GetComponent<LineWidget>()!;
        var driven = CareerScenes.Built.controller.players[Prefs.GetInt(PrefKeys.currentPlayer)];
        // Eight steps of half a second sample the four seconds of intro, so a line that shows only
        // briefly is more likely to be caught than by one look at the end.
        for (var t = 0; t < 8; t++)
        {
            host.Run(0.5);
            Assert.False(driven.activeInHierarchy);
            // Either an empty line or a disabled one counts as hidden, since neither draws
            // anything.
            Assert.True(line.positionCount == 0 || !line.enabled, $"a route line of {line.positionCount} points at {host.Seconds:0.0} s of the intro");
        }
        host.Click("skip");
        host.Run(3);
        Assert.True(driven.activeInHierarchy);
        Assert.True(line.enabled && line.positionCount >= 2, "the route line shows once the drive starts");
    }

    [Theory]
    [InlineData(0, VehicleCamera.ChaseView)]
    [InlineData(2, VehicleCamera.CloseView)]
    public void A_drive_starts_in_the_view_the_player_chose(int chosen, int mode)
    {
        using var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore() });
        // Has to be set before Load: the mode is read straight after loading, with no frame run in
        // between, so a later change would come too late.
        host.Engine.PlayerSettings.cameraView = chosen;
        UI_Controller.levelNum = 0;
        host.Load(SceneNames.city);
        Assert.Equal(mode, CareerScenes.Built.rig.cameraMode);
    }
}
