using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Pushes the flying rickshaw along the road while the flight's boost is on.</summary>
public class AddForceToPlayer : Behaviour
{
    public static bool isBoost3, isBoost4;
    public const float SmashImpulse = 10000f, Impulse = 30000f;

    public EndlessPlayer? rb;

    public override void Update()
    {
        if (!isBoost3 || !isBoost4 || rb == null) return;
        rb!.Push(Time.deltaTime * (rb.CanDestroy ? SmashImpulse : Impulse));
    }
}
