using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A loose prop by the track: the player or an opponent hitting it knocks it free.</summary>
public class isKineMaticFalse : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        if (!other.CompareTag("myPlayer") && other.transform.root.tag != "Opponent") return;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
    }
}
