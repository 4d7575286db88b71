using Rickshaw.Platform;
using Xunit;
using static Rickshaw.Tests.Scenes.menu.MenuTestKit;

namespace Rickshaw.Tests.Scenes.menu;

/// <summary>The window and sound settings on the menu's settings panel: each button steps its setting and says its value.</summary>
public class SettingsPanelTests
{
    private static string Label(GameHost host, string button) => host.FindAny(button)!.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void Each_button_steps_its_setting_and_says_the_new_value()
    {
        using var host = Menu(twoStep: true);
        host.Walk("OpenPopUp_mainMenuPopUp");
        host.Step(2);
        var s = host.Engine.PlayerSettings;
        Assert.Equal("Window: 1280x720", Label(host, "NextWindowSize"));
        Assert.Equal("FPS counter: Off", Label(host, "ToggleFps"));
        Assert.Equal("Volume: 100%", Label(host, "StepVolume"));
        var version = s.Version;
        host.Walk("NextWindowSize", "ToggleFps", "StepVolume", "NextFrameCap", "NextQuality", "ToggleFullscreen", "StepMusic", "NextCamera");
        host.Step(2);
        Assert.Equal(version + 8, s.Version);
        Assert.Equal(0f, s.musicVolume);
        Assert.Equal(2, s.cameraView);
        Assert.Equal("Music: 0%", Label(host, "StepMusic"));
        Assert.Equal("Effects: 100%", Label(host, "StepEffects"));
        Assert.Equal("Camera: Driver's seat", Label(host, "NextCamera"));
        Assert.Equal((1600, 900), (s.windowWidth, s.windowHeight));
        Assert.True(s.showFps);
        Assert.True(s.fullscreen);
        Assert.Equal(0f, s.masterVolume);
        Assert.Equal(30, s.frameCap);
        Assert.Equal(0, s.quality);
        Assert.Equal("Window: 1600x900", Label(host, "NextWindowSize"));
        Assert.Equal("FPS counter: On", Label(host, "ToggleFps"));
        Assert.Equal("Volume: 0%", Label(host, "StepVolume"));
        Assert.Equal("Frame cap: 30", Label(host, "NextFrameCap"));
        Assert.Equal("Quality: Low", Label(host, "NextQuality"));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.6f, 0.75f)]
    public void The_volume_steps_by_quarters_and_wraps_to_silence(float from, float to)
    {
        var s = new PlayerSettings { masterVolume = from };
        s.StepVolume();
        Assert.Equal(to, s.masterVolume);
    }

    [Fact]
    public void The_quality_goes_round_the_tiers_and_back_to_the_games_choice()
    {
        var s = new PlayerSettings();
        var seen = new List<int>();
        for (var i = 0; i < 4; i++) { s.NextQuality(3); seen.Add(s.quality); }
        Assert.Equal(new[] { 0, 1, 2, -1 }, seen);
    }
}
