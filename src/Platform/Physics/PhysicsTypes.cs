using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A collision volume. Solid or a trigger; without a running rigid body on it or an ancestor it is static.
/// It takes part in physics while it runs (enabled, object active): enabling adds it to the world, disabling
/// removes it without any exit callback.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;

    // Physics module state.
    internal PhysicsWorld.BodyEntry? Entry;
    internal Jitter2.Collision.Shapes.RigidBodyShape? Shape;
    internal bool Registered;
    // Kept while switched off, so switching the collider back on (a stop line, a car's zone) builds nothing new.
    internal Jitter2.Collision.Shapes.RigidBodyShape? BuiltShape;
    internal PhysicsWorld.ShapeKey BuiltKey;
    internal PhysicsWorld.BodyEntry? ParkedEntry;

    public bool isTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>Offset of the volume from the object's origin, in local units.</summary>
    public Vector3 center { get => _center; set { if (_center == value) return; _center = value; Changed(); } }

    /// <summary>Sliding friction of the surface (a pair uses the larger value).</summary>
    public float friction { get => _friction; set { _friction = value; Changed(); } }

    /// <summary>0 = no bounce, 1 = full bounce (a pair uses the larger value).</summary>
    public float bounciness { get => _bounciness; set { _bounciness = value; Changed(); } }

    /// <summary>The running rigid body this collider moves with: on its object or the nearest ancestor.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.isActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounds of the volume (from the physics shape when it is in the world).</summary>
    public Bounds bounds => PhysicsWorld.BoundsOf(this);

    public sealed override void OnEnable() => PhysicsWorld.Require().ColliderEnabled(this);
    public sealed override void OnDisable() => PhysicsWorld.Require().ColliderDisabled(this);
    public sealed override void OnDestroy()
    {
        if (ParkedEntry != null) Engine.Current?.FindModule<PhysicsWorld>()?.DropParked(this);
    }

    /// <summary>A shape value changed: rebuild the body's shapes before the next step or query.</summary>
    protected void Changed()
    {
        if (Registered) PhysicsWorld.Require().ColliderChanged(this);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in local units.</summary>
    public Vector3 size { get => _size; set { if (_size == value) return; _size = value; Changed(); } }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }
    /// <summary>Total height including the caps.</summary>
    public float height { get => _height; set { if (_height == value) return; _height = value; Changed(); } }
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => _direction; set { if (_direction == value) return; _direction = value; Changed(); } }
}

/// <summary>
/// A solid surface of triangles (a road over a hill): the fronts of <see cref="sharedMesh"/>'s triangles,
/// in its object's local space and scale. Always a static body of its own, never part of a rigid body's
/// shape (a triangle has no mass); like any static collider it is moved to its object when that moves. A mesh that is missing, empty or unsound collides with nothing (and says so
/// once in the log). After changing the mesh's arrays, set it again or call <see cref="Mesh.MarkChanged"/>
/// and set it again.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    internal Jitter2.Collision.Shapes.TriangleShape[] Triangles = Array.Empty<Jitter2.Collision.Shapes.TriangleShape>();

    public Mesh? sharedMesh { get => _mesh; set { _mesh = value; Changed(); } }
}

/// <summary>
/// What a solid contact reports. The physics module reuses these objects: read what you need during the
/// callback rather than keeping the object.
/// </summary>
public sealed class Collision
{
    private Collider _collider = null!;
    private Vector3 _relativeVelocity, _point, _normal;

    public Collider collider { get => _collider; init => _collider = value; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get => _relativeVelocity; init => _relativeVelocity = value; }
    public Vector3 point { get => _point; init => _point = value; }
    public Vector3 normal { get => _normal; init => _normal = value; }

    internal void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        _collider = other;
        _point = point;
        _normal = normal;
        _relativeVelocity = relativeVelocity;
    }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit (zero when the ray started inside the volume).</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;
    public bool Contains(Vector3 p) => p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
