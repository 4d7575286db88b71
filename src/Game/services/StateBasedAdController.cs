using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Shows the medium-rectangle ad while its panel is open.</summary>
public class StateBasedAdController : Behaviour
{
    public override void OnEnable()
    {
        if (AdsHandler.instance != null) AdsHandler.instance.ShowMRec();
    }

    public override void OnDisable()
    {
        if (AdsHandler.instance != null) AdsHandler.instance.HideMRec();
    }
}
