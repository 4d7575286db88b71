using Rickshaw.Game;
using Rickshaw.Platform;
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
        host.Run(0.55);
        Assert.False(first);
        Assert.False(AdsHandler.toastKept);
        var third = new GameObject("toast3");
        AdsHandler.instance.KeepToast(third);
        Assert.True(AdsHandler.toastKept);
    }
}
