using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Starts or stops the blinking animation on its own object.</summary>
public class IndicatorLightAnim : Behaviour
{
    public void LightsAnim()
    {
        var anim = GetComponent<LegacyAnimation>();
        if (anim != null) anim.enabled = !anim.enabled;
    }
}
