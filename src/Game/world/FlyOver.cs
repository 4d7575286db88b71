using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Circles the town, sinking from high overhead to rooftop height and back.</summary>
public sealed class FlyOver : Behaviour
{
    public float radius = 230f;
    public float secondsPerTurn = 60f;
    public Vector3 focus = Vector3.Zero;

    public override void Start() => Place(0f);

    public override void LateUpdate() => Place(Time.time);

    private void Place(float t)
    {
        var ang = t / secondsPerTurn * MathF.PI * 2 + 0.6f;
        var height = 95f + 70f * (0.5f + 0.5f * MathF.Cos(t / secondsPerTurn * MathF.PI * 4));
        var r = radius * (0.75f + 0.25f * MathF.Cos(t / secondsPerTurn * MathF.PI * 2));
        transform.position = focus + new Vector3(MathF.Cos(ang) * r, height, MathF.Sin(ang) * r);
        transform.LookAt(focus + new Vector3(0, 5, 0));
    }
}
