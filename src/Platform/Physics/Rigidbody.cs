using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>
/// A body moved by physics. While it runs (object active) it has a simulated twin in the physics world; the
/// values read and written here go straight to that twin, and are kept for when it is switched off.
/// Its colliders are those on its object and on descendants that have no nearer rigid body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private RigidbodyConstraints _constraints;
    private bool _ccd;
    private bool _keepAwake;

    internal PhysicsWorld.BodyEntry? Entry;
    internal RigidBody? Body => Entry?.Body;
    internal float DampingDt = -1f;
    // Kinematic move asked for this step.
    internal bool HasMoveTarget, HasRotateTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget;

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Body is { } b && b.MotionType == MotionType.Dynamic) b.SetMassInertia(_mass);
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); DampingDt = -1f; } }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); DampingDt = -1f; } }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Entry is not null) PhysicsWorld.Require().ApplyMotionType(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>Continuous collision detection, for fast bodies that must not pass through thin walls.</summary>
    public bool continuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body is { } b) b.EnableCcd = value; }
    }

    /// <summary>Never lets the body fall asleep (the player's vehicle).</summary>
    public bool neverSleep
    {
        get => _keepAwake;
        set { _keepAwake = value; if (Body is { } b) b.DeactivationTime = value ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1); }
    }

    public Vector3 velocity
    {
        get => Body is { } b ? PhysicsWorld.V(b.Velocity) : _velocity;
        set
        {
            if (!Finite(value)) return;
            _velocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic) { b.Velocity = PhysicsWorld.J(Filter(value, true)); b.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? PhysicsWorld.V(b.AngularVelocity) : _angularVelocity;
        set
        {
            if (!Finite(value)) return;
            _angularVelocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic) { b.AngularVelocity = PhysicsWorld.J(Filter(value, false)); b.SetActivationState(true); }
        }
    }

    /// <summary>Frozen axes are world axes; setting them stops motion along those axes at once.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b) b.AllowedMotion = PhysicsWorld.Allowed(value);
        }
    }

    /// <summary>Kept for the game's reads; the simulated centre of mass is the object's origin.</summary>
    public Vector3 centerOfMass { get; set; }

    /// <summary>The body's position (its object's origin) in world space.</summary>
    public Vector3 position
    {
        get => Body is { } b ? PhysicsWorld.V(b.Position) : transform.position;
        set { transform.position = value; PhysicsWorld.Require().PushPose(this); }
    }

    public Quaternion rotation
    {
        get => Body is { } b ? PhysicsWorld.Q(b.Orientation) : transform.rotation;
        set { transform.rotation = value; PhysicsWorld.Require().PushPose(this); }
    }

    /// <summary>Kinematic bodies move there during the next step, pushing what they meet; others teleport.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!_isKinematic) { position = target; return; }
        MoveTarget = target;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!_isKinematic) { rotation = target; return; }
        RotateTarget = Quaternion.Normalize(target);
        HasRotateTarget = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => ApplyLinear(force, mode, null);
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => ApplyLinear(force, mode, position);

    /// <summary>Torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) return;
        var b = LiveDynamicBody();
        if (b is null) return;
        var impulse = ToImpulse(torque, mode);
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            // Per unit of inertia: a change of angular velocity.
            b.AngularVelocity += PhysicsWorld.J(Filter(impulse / _mass, false));
        }
        else
        {
            var w = JVector.Transform(PhysicsWorld.J(impulse), b.Data.InverseInertiaWorld);
            b.AngularVelocity += PhysicsWorld.J(Filter(PhysicsWorld.V(w), false));
        }
        b.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (measured to the nearest point of the body's colliders). The
    /// direction is taken from a centre lowered by <paramref name="upwardsModifier"/>, which lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        var b = LiveDynamicBody();
        if (b is null) return;
        var nearest = PhysicsWorld.Require().NearestPointOnBody(this, explosionPosition);
        var dist = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = PhysicsWorld.V(b.Position) - from;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        ApplyLinear(dir * explosionForce * falloff, mode, nearest);
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var b = Body;
        if (b is null) return _velocity;
        return PhysicsWorld.V(b.Velocity) + Vector3.Cross(PhysicsWorld.V(b.AngularVelocity), worldPoint - PhysicsWorld.V(b.Position));
    }

    public bool IsSleeping() => Body is { } b && !b.IsActive;
    public void WakeUp() => Body?.SetActivationState(true);
    public void Sleep() => Body?.SetActivationState(false);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    private void ApplyLinear(Vector3 force, ForceMode mode, Vector3? at)
    {
        if (!Finite(force) || (at is { } q && !Finite(q))) return;
        var b = LiveDynamicBody();
        if (b is null) return;
        var impulse = Filter(ToImpulse(force, mode), true);
        var j = PhysicsWorld.J(impulse);
        if (at is { } p)
        {
            var jp = PhysicsWorld.J(p);
            b.ApplyImpulse(j, jp);
        }
        else b.ApplyImpulse(j);
    }

    private Vector3 ToImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * PhysicsWorld.StepDt,
        ForceMode.Acceleration => f * (_mass * PhysicsWorld.StepDt),
        ForceMode.Impulse => f,
        _ => f * _mass,
    };

    // Frozen axes take no push.
    private Vector3 Filter(Vector3 v, bool linear)
    {
        if (_constraints == RigidbodyConstraints.None) return v;
        var c = (int)_constraints >> (linear ? 1 : 4);
        if ((c & 1) != 0) v.X = 0;
        if ((c & 2) != 0) v.Y = 0;
        if ((c & 4) != 0) v.Z = 0;
        return v;
    }

    private RigidBody? LiveDynamicBody()
    {
        if (!isActiveAndEnabled || _isKinematic) return null;
        var world = PhysicsWorld.Require();
        world.Sync();
        return Body;
    }

    internal void SaveState(RigidBody b)
    {
        _velocity = PhysicsWorld.V(b.Velocity);
        _angularVelocity = PhysicsWorld.V(b.AngularVelocity);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    public override void OnEnable() => PhysicsWorld.Require().RigidbodyEnabled(this);
    public override void OnDisable() => PhysicsWorld.Require().RigidbodyDisabled(this);
}
