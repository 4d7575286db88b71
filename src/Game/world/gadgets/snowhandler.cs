using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Under a roof of the snow track: no snowfall while the player is inside.</summary>
public class snowhandler : Behaviour
{
    public override void OnTriggerStay(Collider other)
    {
        if (!other || !other.CompareTag("myPlayer")) return;
        var c = RaceSceneController.instance;
        if (c != null) CareerKit.SetActive(c.snow, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        var c = RaceSceneController.instance;
        if (c != null) CareerKit.SetActive(c.snow, true);
    }
}
