using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Turns its object toward a target every frame while enabled (camera pivots, waving attendants).</summary>
public class LookAtTarget : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (target) transform.LookAt(target.position);
    }
}

