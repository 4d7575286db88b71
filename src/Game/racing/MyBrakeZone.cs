using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A stretch of track before a hard bend where the player's top speed is held a little lower.</summary>
public class MyBrakeZone : Behaviour
{
    public const float InsideSpeed = 170f, OutsideSpeed = 180f;

    public override void OnTriggerEnter(Collider other) => Set(other, InsideSpeed);
    public override void OnTriggerExit(Collider other) => Set(other, OutsideSpeed);

    private static void Set(Collider other, float speed)
    {
        if (!other || !other.CompareTag("myPlayer")) return;
        var c = RaceSceneController.instance;
        var v = c != null && c.player != null ? c.player.vehicle : null;
        if (v != null) v.maxspeed = speed;
    }
}
