using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A prop held still until the player's rickshaw (or an opponent) drives into it: then it falls and is knocked away.</summary>
public class isKineMaticFalse : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        // The rickshaw's collider sits on a child of the root the tag names.
        var body = other.attachedRigidbody;
        var player = other.CompareTag("myPlayer") || (body != null && body!.CompareTag("myPlayer"));
        if (!player && !other.transform.root.CompareTag("Opponent")) return;
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb!.isKinematic = false;
    }
}
