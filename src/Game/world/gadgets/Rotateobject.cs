using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Spins its object about the vertical axis, from a random heading (coins on the road).</summary>
public class Rotateobject : Behaviour
{
    public float speed = 90f;

    public override void Start() => transform.Rotate(new System.Numerics.Vector3(0f, Rand.Range(0f, 360f), 0f), world: true);

    public override void Update() => transform.Rotate(new System.Numerics.Vector3(0f, speed * Time.deltaTime, 0f), world: true);
}
