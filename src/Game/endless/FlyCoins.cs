using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A row of coins that rises to the flight path while the rickshaw flies.</summary>
public class FlyCoins : Behaviour
{
    public const float FlightHeight = 4f;

    public override void Update()
    {
        var y = AnimatorControllerForRotation.Flying ? FlightHeight : 0f;
        var p = transform.localPosition;
        if (p.Y != y) transform.localPosition = new Vector3(p.X, y, p.Z);
    }
}
