/*
 * Runs the review prompt and the kept toast through frames of a test host. A test boots the
 * service scene, steps it so the managers can be reached through their static instances, calls
 * them, then advances frames or seconds and reads the outcome from the outside services.
 * PromptOverLevel gives a level with the prompt already open and a list of the level's button
 * presses; Press sends one complete key tap. The test that needs two runs disposes the first host
 * before building the second, since the managers keep static state.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Rickshaw.Scenes;
using Xunit;

namespace Rickshaw.Tests.Services;

public class ReviewAndToastTests
{
    [Fact]
    public void The_review_is_asked_once_per_run_and_the_dialog_can_be_dismissed()
    {
        using (var host = ServiceKit.Host())
        {
            host.Step();
            var review = host.Services().Review;
            // The second between calls lets the first request open its prompt, so calls two and
            // three arrive while it is open; both counts below must stay at 1, not reach 3.
            for (var level = 0; level < 3; level++)
            {
                IARManager.Instance!.CallInappReview();
                host.Run(1);
            }
            Assert.Equal(1, review.FlowsRequested);
            Assert.Equal(1, review.PromptsShown);
            Assert.NotNull(IARManager.Instance!._playReviewInfo);
            Assert.Equal(ClickOutcome.Clicked, host.Click("dismissReview"));
            host.Step(2);
            Assert.False(review.IsShowing);
            Assert.Null(host.Find("ReviewDialog"));
            Assert.Null(IARManager.Instance._playReviewInfo);
            Assert.Equal("dismissed", review.LastAnswer);
        }
        // A new run may ask again.
        using (var host = ServiceKit.Host())
        {
            host.Step();
            // The flag is static and could carry over from the first host in the same process; it
            // has to read false here for the second request to go through.
            Assert.False(IARManager.isIARCalledAlready);
            IARManager.Instance!.CallInappReview();
            host.Run(1);
            Assert.True(host.Services().Review.IsShowing);
        }
    }

    [Fact]
    public void A_failed_review_request_is_not_repeated_in_the_run()
    {
        using var host = ServiceKit.Host(ServiceKit.Fast with { ReviewAvailable = false });
        host.Step();
        IARManager.Instance!.CallInappReview();
        host.Run(1);
        // The flag is set although no prompt came up, and the second call is then refused: one
        // flow requested, no prompt shown.
        Assert.True(IARManager.isIARCalledAlready);
        IARManager.Instance.CallInappReview();
        host.Run(1);
        Assert.Equal(1, host.Services().Review.FlowsRequested);
        Assert.Equal(0, host.Services().Review.PromptsShown);
        Assert.Null(IARManager.Instance._playReviewInfo);
    }

    [Fact]
    public void The_dialog_survives_a_scene_change()
    {
        using var host = ServiceKit.Host(scenes: r => r.Add("city", () => new GameObject("level")));
        host.Step();
        IARManager.Instance!.CallInappReview();
        host.Run(1);
        host.Go("city");
        Assert.NotNull(host.Find("ReviewDialog"));
        Assert.Equal(ClickOutcome.Clicked, host.Click("rateReview"));
        Assert.Equal("rated", host.Services().Review.LastAnswer);
    }

    /// <summary>A host in a level with a pause button under Escape, the review prompt open over it.</summary>
    private static GameHost PromptOverLevel(List<string> pressed)
    {
        // The button records into the caller's list, so an entry made while the prompt is open is
        // input that got past it. The caller has to dispose the returned host.
        var host = ServiceKit.Host(scenes: r => r.Add("city", () =>
        {
            var canvas = Ui.Canvas("levelCanvas");
            Ui.Button("onPause", canvas.transform, "II", new Vector2(0, 1), new Vector2(60, -60), new Vector2(80, 80),
                () => pressed.Add("onPause"), Key.Escape);
        }));
        host.Step();
        host.Go("city");
        IARManager.Instance!.CallInappReview();
        host.Run(1);
        Assert.True(host.Services().Review.IsOnScreen);
        return host;
    }

    private static void Press(GameHost host, Key key)
    {
        // The key is down for one frame and then released, so a second tap of the same key counts
        // as a new press; the last two frames give the prompt time to close.
        host.Key(key, true);
        host.Step();
        host.Key(key, false);
        host.Step(2);
    }

    [Theory]
    [InlineData(Key.Escape, "dismissed")]
    [InlineData(Key.PadB, "dismissed")]
    [InlineData(Key.Enter, "rated")]
    [InlineData(Key.PadA, "rated")]
    public void The_prompt_closes_from_the_keys_and_the_pad_and_the_level_under_it_gets_no_key(Key key, string answer)
    {
        var pressed = new List<string>();
        using var host = PromptOverLevel(pressed);
        Press(host, key);
        var review = host.Services().Review;
        Assert.Equal(answer, review.LastAnswer);
        Assert.False(review.IsShowing);
        // Escape is the strict row: it is also the shortcut of the level's own button, so an empty
        // list shows that the prompt kept the key to itself.
        Assert.Empty(pressed);
        Assert.Null(IARManager.Instance!._playReviewInfo);
        // With the prompt gone the same key reaches the level again.
        Press(host, Key.Escape);
        Assert.Equal(new[] { "onPause" }, pressed);
    }

    [Fact]
    public void The_pad_moves_between_the_prompt_buttons_and_not_onto_the_level()
    {
        var pressed = new List<string>();
        using var host = PromptOverLevel(pressed);
        Press(host, Key.PadRight);
        Press(host, Key.PadLeft);
        // The focus has to end on a prompt button although the level's button is there too. PadA
        // then answers for the focused button: "dismissed" here, where the same key without moves
        // before it gives "rated".
        Assert.Equal("dismissReview", host.FrameInput.Ui.Focus!.gameObject.name);
        Press(host, Key.PadA);
        Assert.Equal("dismissed", host.Services().Review.LastAnswer);
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_full_window_ad_is_not_covered_the_prompt_waits_behind_it_and_comes_back_when_it_closes()
    {
        var pressed = new List<string>();
        using var host = PromptOverLevel(pressed);
        var review = host.Services().Review;
        var ads = host.Services().Ads;
        AdsHandler.instance!.RequestInterstitialMediation();
        host.Run(0.5);
        AdsHandler.instance.ShowInterstitialMediation();
        host.Step();
        Assert.NotNull(ads.FullScreenShowing);
        // IsShowing says the prompt is open, IsOnScreen that it is drawn. Behind the ad the first
        // stays true and the second turns false, and a click on its button gives Inactive.
        Assert.True(review.IsShowing);
        Assert.False(review.IsOnScreen);
        Assert.Equal(ClickOutcome.Inactive, host.Click("dismissReview"));
        // Escape is the ad's to ignore, not the hidden prompt's.
        Press(host, Key.Escape);
        Assert.True(review.IsShowing);
        Assert.Equal(ClickOutcome.Clicked, host.Click("closeAd"));
        host.Step(2);
        Assert.Null(ads.FullScreenShowing);
        Assert.True(review.IsOnScreen);
        Assert.Null(review.LastAnswer);
        Assert.Equal(ClickOutcome.Clicked, host.Click("rateReview"));
        Assert.Equal("rated", review.LastAnswer);
    }

    [Fact]
    public void A_prompt_asked_for_while_an_ad_runs_is_first_drawn_when_the_ad_ends()
    {
        using var host = ServiceKit.Host();
        host.Run(0.5);
        var review = host.Services().Review;
        var ads = host.Services().Ads;
        AdsHandler.instance!.RequestInterstitialMediation();
        host.Run(0.5);
        AdsHandler.instance.ShowInterstitialMediation();
        IARManager.Instance!.CallInappReview();
        bool drawnDuringAd = false, openDuringAd = false;
        // The flags gather over the frames with |=, so a prompt drawn for a single frame of the ad
        // is still caught after the loop.
        host.RunUntil(() =>
        {
            drawnDuringAd |= review.IsOnScreen && ads.FullScreenShowing != null;
            openDuringAd |= review.IsShowing && ads.FullScreenShowing != null;
            return ads.FullScreenShowing == null;
        }, 5);
        // Without this check the next one would also pass if the prompt had not opened until the
        // ad was over.
        Assert.True(openDuringAd, "the prompt opened while the ad ran");
        Assert.False(drawnDuringAd);
        host.Step();
        Assert.True(review.IsOnScreen);
    }

    [Fact]
    public void Only_one_toast_is_kept_over_a_scene_change_and_only_for_one_second()
    {
        using var host = ServiceKit.Host(scenes: r => r.Add("city", () => new GameObject("level")));
        host.Step();
        var first = new GameObject("toast1");
        var second = new GameObject("toast2");
        AdsHandler.instance!.KeepToast(first);
        host.Run(0.5);
        AdsHandler.instance.KeepToast(second);
        host.Go("city");
        Assert.True(first);
        Assert.False(second);
        Assert.True(AdsHandler.toastKept);

        // Real time: a pause does not hold it longer.
        Time.timeScale = 0f;
        // The time counts from the first toast: 0.5 s before the scene change and 0.55 s here make
        // more than 1 s. A timer restarted by the second toast would stand near 0.55, one on
        // scaled time near 0.5, and the toast would still be there.
        host.Run(0.55);
        Assert.False(first);
        Assert.False(AdsHandler.toastKept);
        var third = new GameObject("toast3");
        AdsHandler.instance.KeepToast(third);
        Assert.True(AdsHandler.toastKept);
    }
}
