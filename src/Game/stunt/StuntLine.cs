using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>On a stunt level: the line a driver takes through it, point after point (what the autopilot follows).</summary>
public class StuntLine : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Speed to hold toward each point, in km/h (0, or none given: as fast as the course allows).</summary>
    public float[] speeds = Array.Empty<float>();

    public float SpeedTo(int point) => point >= 0 && point < speeds.Length ? speeds[point] : 0f;
}
