using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>On a stunt level: the line a driver takes through it, point after point (what the autopilot follows).</summary>
public class StuntLine : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Speed to hold along the line, in km/h (0: as fast as the rickshaw goes).</summary>
    public float speed;
}
