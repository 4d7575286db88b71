using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Rickshaw.Tests.Scenes.Career;
using Xunit;

namespace Rickshaw.Tests.Scenes.Kit;

/// <summary>The driving screen's layout helpers: the target marker kept off the controls, the banner's time stamp.</summary>
public class HudLayoutTests
{
    [Theory]
    [InlineData(640f, 400f, 640f, 400f)]    // in the open: stays
    [InlineData(1250f, 680f, 1230f, 510f)]  // on the row of buttons in the top right (and off the edge): pushed down under it
    [InlineData(1270f, 100f, 1230f, 208f)]  // on the gauges bottom right (and off the edge): pushed up over them
    public void The_marker_slides_along_the_free_area_not_under_the_controls(float x, float y, float ex, float ey)
    {
        MarkerArea? area = null;
        TestKit.EngineWith(() =>
        {
            var canvas = Ui.Canvas("HUD");
            var row = Ui.Node("row", canvas.transform, new Vector2(1, 1), new Vector2(-217, -100), new Vector2(394, 160));
            var gauges = Ui.Node("gauges", canvas.transform, new Vector2(1, 0), new Vector2(-125, 85), new Vector2(210, 130));
            var marker = Ui.Node("marker", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(60, 60));
            area = canvas.AddComponent<MarkerArea>(m => { m.marker = Ui.Rect(marker); m.blocked = new[] { Ui.Rect(row), Ui.Rect(gauges) }; });
        });
        var kept = area!.Keep(new Vector2(x, y), 1280f, 720f);
        Assert.Equal(ex, kept.X, 0.5f);
        Assert.Equal(ey, kept.Y, 0.5f);
    }

    [Fact]
    public void The_banners_time_stamp_hides_with_the_banner_under_the_pause_panel()
    {
        using var host = CareerScenes.Load(SceneNames.city);
        host.Run(4);
        host.Click("skip");
        host.Run(3);
        var banner = CareerScenes.Built.hud.banner;
        var stamp = banner.transform.Find("Time")!.GetComponent<Text>()!;
        var back = banner.GetComponent<Image>()!;
        Assert.Equal(back.enabled, stamp.enabled);
        host.Click("onPause");
        host.Run(0.2);
        Assert.False(back.enabled);
        Assert.False(stamp.enabled);
    }
}
