using Rickshaw.Platform;

namespace Rickshaw.Game;

public partial class CareerAutopilot
{
    /// <summary>Seconds a video offer is left open for a video that has not loaded yet, or for one being watched.</summary>
    public float videoPatience = 20f;

    /// <summary>Videos watched for fuel in this run (the free refill and the continue offer).</summary>
    public static int VideosWatched;

    private float _offerOpenFor, _watchingFor;

    private static bool VideoReady() => AdsHandler.instance != null && AdsHandler.instance.isRewardedVideoAdLoaded();

    /// <summary>A fill at a pump can be paid: with the cash for it, or with a video.</summary>
    private static bool CanRefill(gameplay g) => Prefs.GetInt(PrefKeys.cash) >= fuelFilling.PriceFor(g.fuel).Price || VideoReady();

    /// <summary>
    /// The pump's offer and the out-of-fuel offer, answered as a player without the cash does: fill, and when the
    /// cash is short, watch the video the panel offers; no video in time, decline.
    /// </summary>
    private void Refuel(gameplay g)
    {
        var dt = Time.unscaledDeltaTime;
        var station = fuelFilling.instance;
        if (station != null && station.fuelPanel && station.fuelPanel.activeInHierarchy)
        {
            var price = fuelFilling.PriceFor(g.fuel).Price;
            // Short of cash, the fill opens the offer of a free one for a video.
            if (Prefs.GetInt(PrefKeys.cash) >= price || VideoReady()) Press("startFuelFilling");
            else Press("noFuelBtnClick");
        }
        if (g.noCashPanel && g.noCashPanel.activeInHierarchy) Offer("OnNoCashBackButton", dt);
        else if (g.continuePanel && g.continuePanel.activeInHierarchy) Offer("watchVideoBack", dt);
        else _offerOpenFor = _watchingFor = 0f;
    }

    private void Offer(string decline, float dt)
    {
        _offerOpenFor += dt;
        if (_watchingFor > 0f)
        {
            // The video plays; the reward closes the panel.
            _watchingFor += dt;
            if (_watchingFor < videoPatience) return;
            _watchingFor = 0f;
        }
        if (VideoReady() && Press("onWatchVideo"))
        {
            _watchingFor = dt;
            VideosWatched++;
            return;
        }
        if (_offerOpenFor >= videoPatience || AdsHandler.instance == null) Press(decline);
    }
}
