using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Hides the medium-rectangle ad when its panel opens.</summary>
public class HandleRectBanner : Behaviour
{
    public override void OnEnable()
    {
        if (AdsHandler.instance != null) AdsHandler.instance.HideMRec();
    }
}
