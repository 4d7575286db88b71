/*
 * Works the driving screen's buttons by name in loaded career scenes and checks what they do to
 * the scene's objects. A test first runs four seconds of the intro, clicks skip and runs another
 * second, and only then looks up the rickshaw being driven and uses its controls. Buttons act
 * within the click itself where a check follows directly; where a frame is needed, a short run
 * stands between.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Scenes.Career;

/// <summary>The driving screen's head light, mirrors and radio in the real career scenes.</summary>
public class DrivingScreenTests
{
    private static GameHost Career(string scene, ForcedTimeOfDay force = ForcedTimeOfDay.None) => CareerScenes.Load(scene, force);

    private static CityBuilt Built => CareerScenes.Built;

    [Theory]
    [InlineData(ForcedTimeOfDay.Night, true)]
    [InlineData(ForcedTimeOfDay.Day, false)]
    public void The_head_light_is_on_by_night_by_itself_and_the_light_button_and_its_key_switch_it(ForcedTimeOfDay time, bool onByItself)
    {
        using var host = Career(SceneNames.offroad, time);
        host.Run(4);
        host.Click("skip");
        host.Run(1);
        // CurrentOf picks the driven rickshaw out of all the players, and the others are needed
        // below to show that their lights stay off.
        var driven = gameplay.CurrentOf(Built.controller.players)!;
        var head = driven.transform.Find("headLight")!.gameObject;
        Assert.Equal(onByItself, head.activeSelf);
        Assert.Equal(ClickOutcome.Clicked, host.Click("PlayerHeadONOFF"));
        Assert.Equal(!onByItself, head.activeSelf);
        // A second of running gives the rule that lights the lamp by night its chance to act. The
        // player's own choice must outlast it, in both directions.
        host.Run(1);
        Assert.Equal(!onByItself, head.activeSelf);
        host.Click("PlayerHeadONOFF");
        Assert.Equal(onByItself, head.activeSelf);
        // Holds for the day case too, as the range is set whether or not the light is on.
        Assert.True(head.GetComponent<Light>()!.range > 10f);
        // It shines ahead of the rickshaw, and the other rickshaws' lights stay off.
        Assert.True(Vector3.Dot(head.transform.position - driven.transform.position, driven.transform.forward) > 2f);
        Assert.All(Built.controller.players.Where(p => p != driven), p => Assert.False(p.transform.Find("headLight")!.gameObject.activeSelf));
        // Only the binding is compared here; no key is pressed.
        Assert.Equal(CareerControls.Keys["PlayerHeadONOFF"], host.FindAny("PlayerHeadONOFF")!.GetComponent<Button>()!.shortcut);
    }

    [Fact]
    public void The_mirror_button_shows_two_views_looking_back_past_the_rickshaw()
    {
        using var host = Career(SceneNames.city);
        host.Run(4);
        host.Click("skip");
        host.Run(1);
        var driven = gameplay.CurrentOf(Built.controller.players)!.transform;
        var views = new[] { host.FindAny("mirrorLeft")!, host.FindAny("mirrorRight")! }.Select(m => m.GetComponent<Camera>()!).ToArray();
        // The mirror cameras are in the scene from the start and merely disabled, so the button
        // has to switch them and not create them.
        Assert.All(views, v => Assert.False(v.enabled));
        host.Click("MirrorFunc");
        host.Run(0.1);
        Assert.All(views, v =>
        {
            Assert.True(v.enabled);
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // below -0.9 means within about 26 degrees of straight back. That leaves room for a
            // mirror turned slightly outwards.
            Assert.True(Vector3.Dot(v.transform.forward, driven.forward) < -0.9f, "a mirror looks back");
            Assert.True(Vector3.Distance(v.transform.position, driven.position) < 3f, "it rides with the rickshaw");
            Assert.True(v.depth > Built.controller.mainCamera!.depth);
        });
        // Either side of the screen, clear of each other.
        Assert.True(views[0].rect.X + views[0].rect.Z < views[1].rect.X);
        host.Click("MirrorFunc");
        Assert.All(views, v => Assert.False(v.enabled));
    }

    [Fact]
    public void The_radio_shows_what_plays_in_a_small_set_that_leaves_the_drive_in_view()
    {
        using var host = Career(SceneNames.city);
        host.Run(4);
        host.Click("skip");
        host.Run(1);
        host.Click("RadioFunc");
        host.Run(0.1);
        var radio = Built.controller.RadioPan!;
        Assert.True(radio.activeSelf);
        var size = radio.GetComponent<RectTransform>()!.sizeDelta;
        Assert.True(size.X < 500 && size.Y < 200, $"the radio covers {size}");
        var track = radio.transform.Find("radioTrack")!.GetComponent<Text>()!;
        // Only the start is compared, since the rest of the text depends on the track playing.
        Assert.StartsWith("Now playing: ", track.text);
        // Switching the music off shows on the set; the radio button closes it again.
        Assert.Equal(ClickOutcome.Clicked, host.Click("SoundONOFF"));
        host.Run(0.1);
        Assert.Equal("Music off", track.text);
        Assert.Equal(ClickOutcome.Clicked, host.Click("RadioFunc"));
        Assert.False(radio.activeSelf);
    }
}
