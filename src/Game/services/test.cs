/*
 * Passes four debug button presses to the shared AdsHandler, each doing nothing while there is no
 * handler, and writes a log line when told that the mediation test suite was dismissed.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Debug panel with four ad buttons.</summary>
public class test : Behaviour
{
    public void bannerShow() { if (AdsHandler.instance != null) AdsHandler.instance.ShowBannerAd(); }
    public void bannerhide() { if (AdsHandler.instance != null) AdsHandler.instance.HideBannerAd(); }
    public void interstitialshow() { if (AdsHandler.instance != null) AdsHandler.instance.ShowInterstitialMediation(); }
    public void rewardedVideo() { if (AdsHandler.instance != null) AdsHandler.instance.ShowRewardedVideoAd(); }

    public void HandleMediationTestSuiteDismissed(object? sender, EventArgs args) => Log.Info("HandleMediationTestSuiteDismissed event received");
}
