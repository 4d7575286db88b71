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
    public void A_marker_between_two_stacked_controls_leaves_into_the_open_not_into_the_neighbour()
    {
        // The minimap over a mirror view on the left: out of the mirror's top would be into the minimap.
        MarkerArea? area = null;
        TestKit.EngineWith(() =>
        {
            var canvas = Ui.Canvas("HUD");
            var map = Ui.Node("map", canvas.transform, new Vector2(0, 1), new Vector2(130, -240), new Vector2(220, 220));
            var mirror = Ui.Node("mirror", canvas.transform, new Vector2(0, 1), new Vector2(100, -410), new Vector2(170, 100));
            area = canvas.AddComponent<MarkerArea>(m => { m.blocked = new[] { Ui.Rect(map), Ui.Rect(mirror) }; });
        });
        // Just under the minimap: the short way up runs into it, so the marker goes below the mirror.
        var kept = area!.Keep(new Vector2(60f, 335f), 960f, 720f);
        Assert.Equal(60f, kept.X, 0.5f);
        Assert.Equal(230f, kept.Y, 0.5f);
    }

    [Theory]
    [InlineData(1024, 768, AdsMode.Ready, true)]   // 4:3: the row steps under the banner ad
    [InlineData(1280, 720, AdsMode.Ready, false)]  // 16:9 and wider: the banner fits between minimap and row
    [InlineData(1680, 720, AdsMode.Ready, false)]
    [InlineData(1024, 768, AdsMode.Never, false)]  // no banner: the row keeps its place
    public void The_row_of_buttons_stays_clear_of_the_banner_ad_at_every_window_shape(int width, int height, AdsMode ads, bool moves)
    {
        using var host = GameSetup.CreateHost(new HostOptions { Prefs = new MemoryPreferenceStore() }, services: new ServiceOptions { Ads = ads },
            start: new LevelChoice(SceneNames.city));
        host.Engine.ScreenWidth = width;
        host.Engine.ScreenHeight = height;
        GameSetup.LoadWithServices(host, SceneNames.city);
        var row = Ui.Rect(CareerScenes.Built.hud.gamePlayPanel.transform.Find("controlRow")!.gameObject);
        var home = row.anchoredPosition;
        CareerScenes.SkipIntro(host);
        // Past the first notification, which puts the banner ad away while it shows.
        host.Run(6);
        var refWidth = width * 720f / height;
        var rowRect = row.Resolve(new Vector4(0, 0, refWidth, 720f));
        if (ads == AdsMode.Ready)
        {
            Assert.True(AdsManager.Instance!.isBannerShowing);
            Assert.True(AdsManager.Instance.BannerArea(refWidth, out var banner));
            Assert.Equal(0f, ClearOfBannerAd.Step(rowRect, banner, 0f));
            Assert.True(rowRect.X >= 0 && rowRect.X + rowRect.Z <= refWidth + 0.5f && rowRect.Y >= 0, "the row stays on the screen");
        }
        Assert.Equal(moves, row.anchoredPosition != home);
    }

    [Theory]
    [InlineData(SceneNames.CarRace, 1024, 768, new[] { "timeBack", "lapTime", "changeCameraView", "changeControl" })]
    [InlineData(SceneNames.CarRace, 1280, 720, new[] { "timeBack", "lapTime", "bestLap" })]
    [InlineData(SceneNames.StuntFun, 1024, 768, new[] { "timeText", "objectsForTime", "objectsforBar" })]
    [InlineData(SceneNames.StuntFun, 1680, 720, new[] { "timeText", "objectsForTime" })]
    [InlineData(SceneNames.multiPlayer, 1024, 768, new[] { "controlRow" })]
    [InlineData(SceneNames.HighwaySunny, 1280, 720, new[] { "TimePanel", "wordsMissionBar" })]
    [InlineData(SceneNames.HighwaySunny, 1024, 768, new[] { "TimePanel", "wordsMissionBar" })]
    public void The_race_and_stunt_screens_make_way_for_the_banner_ad_the_menu_left_on(string scene, int width, int height, string[] names)
    {
        var prefs = new MemoryPreferenceStore();
        // The endless highway's time attack, whose clock sits at the top centre.
        prefs.SetInt(PrefKeys.SelectedModeIndex, 2);
        using var host = GameSetup.CreateHost(new HostOptions { Prefs = prefs }, services: new ServiceOptions { Ads = AdsMode.Ready },
            start: new LevelChoice(scene, 0));
        host.Engine.ScreenWidth = width;
        host.Engine.ScreenHeight = height;
        GameSetup.LoadWithServices(host, scene);
        host.Run(3);
        AdsManager.Instance!.ShowBannerAd();
        // The passenger race shows its driving screen after the opponents' reveal and the countdown.
        if (scene == SceneNames.multiPlayer) host.Run(10);
        host.Run(0.5);
        var refWidth = width * 720f / height;
        Assert.True(AdsManager.Instance.isBannerShowing);
        Assert.True(AdsManager.Instance.BannerArea(refWidth, out var banner));
        foreach (var name in names)
        {
            var widget = host.FindAny(name)!;
            var rect = Ui.Rect(widget).Resolve(new Vector4(0, 0, refWidth, 720f));
            Assert.True(ClearOfBannerAd.Step(rect, banner, 0f) == 0f, $"{name} at {rect} lies under the banner at {banner}");
        }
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
