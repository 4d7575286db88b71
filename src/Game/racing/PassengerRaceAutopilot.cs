using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The game drives the player's rickshaw in the passenger race: along its route, through its pickup, to the finish.</summary>
public static class PassengerRaceAutopilot
{
    public static ComputerDriver Attach(GameObject rickshaw, Vector3[] route)
    {
        var v = rickshaw.GetComponent<VehicleController>();
        if (v != null)
        {
            v.externalController = true;
            v.canControl = false;
        }
        return rickshaw.AddComponent<ComputerDriver>(d =>
        {
            d.path = route;
            d.loop = false;
            d.targetSpeed = v != null ? v.maxspeed : 45f;
            d.cornerSpeedFactor = 0.55f;
            d.reachRadius = 5f;
        });
    }
}
