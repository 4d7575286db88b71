using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The game drives the player's racer itself: a race driver on the racing line, as steady as the best computer driver.</summary>
public static class RaceAutopilot
{
    public const float Skill = 0.97f;

    public static RaceDriver Attach(GameObject racer)
    {
        var v = racer.GetComponent<VehicleController>();
        if (v != null)
        {
            v.externalController = true;
            v.canControl = false;
            // It steers by the racing line's own limits, as the computer drivers do.
            v.steerGripLimit = 0f;
        }
        if (racer.GetComponent<ComputerDriver>() == null) racer.AddComponent<ComputerDriver>();
        return racer.AddComponent<RaceDriver>(d =>
        {
            d.skill = Skill;
            d.catchUpMargin = 0f;
            d.topSpeed = RaceSceneController.RaceSpeed;
        });
    }
}
