using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Receives the trick clips' events: the end of the roll and the landing of the jump.</summary>
public class animationEventCaller : Behaviour
{
    public void ConditionFalse()
    {
        if (EndlessPlayer.instance != null) EndlessPlayer.instance!.TiresMeshHandlingOffFly();
        AnimatorControllerForRotation.Instance.rikshawRotate = false;
    }

    public void wheelsOn()
    {
        AnimatorControllerForRotation.Instance.isjump = false;
        if (EndlessPlayer.instance != null) EndlessPlayer.instance!.TiresMeshHandlingOffFly();
    }
}
