using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>On the low-speed panel: its display calls <see cref="hidePanel"/> when it has run.</summary>
public class lowSpeedEventCaller : Behaviour
{
    public void hidePanel()
    {
        var m = stuntfun.Manager.instance;
        if (m != null) StuntKit.SetActive(m!.lowSpeedPanel, false);
    }
}
