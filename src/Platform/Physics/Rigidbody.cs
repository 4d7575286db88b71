using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A body moved by physics. The values here are the body's state; the physics module keeps its simulated
/// twin in step with them.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass { get; set; } = 1f;
    /// <summary>Linear drag per second.</summary>
    public float drag { get; set; }
    /// <summary>Angular drag per second.</summary>
    public float angularDrag { get; set; } = 0.05f;
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public RigidbodyConstraints constraints { get; set; }
    public Vector3 centerOfMass { get; set; }
}
