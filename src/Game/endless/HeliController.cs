using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The helicopter's drop, driven by its animation's events: it carries a pickup at its door and lets it go over the road.</summary>
public class HeliController : Behaviour
{
    public static readonly Vector3 DoorOffset = new(-0.154f, -0.751f, -0.629f);

    public GameObject? dropFly;
    public Transform? dor;

    /// <summary>Takes the pickup up with the helicopter.</summary>
    public void DropFly()
    {
        if (dropFly != null) dropFly.transform.SetParent(transform.root);
    }

    /// <summary>Lets the pickup go where it is; from now on it can be taken.</summary>
    public void DropFlyEnd()
    {
        if (dropFly == null) return;
        var col = dropFly.GetComponent<BoxCollider>();
        if (col != null) col.enabled = true;
        dropFly.transform.SetParent(null);
    }

    /// <summary>Back at the door, not takeable, and the helicopter leaves.</summary>
    public void ResetTransforms()
    {
        if (dropFly != null)
        {
            dropFly.transform.SetParent(dor, false);
            dropFly.transform.localPosition = DoorOffset;
            var col = dropFly.GetComponent<BoxCollider>();
            if (col != null) col.enabled = false;
        }
        gameObject.SetActive(false);
    }
}
