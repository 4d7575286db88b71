using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Moves its object backwards along its own axis at a steady speed.</summary>
public class ShumpAIController : Behaviour
{
    public float patchSpeed = 2f;

    public override void Update() => transform.position -= transform.forward * (patchSpeed * Time.deltaTime);
}
