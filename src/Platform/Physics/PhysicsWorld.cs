using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

/// <summary>
/// The physics module: one Jitter2 world per engine, stepped once per physics step after every FixedUpdate,
/// single-threaded and in deterministic solve mode (the same inputs give the same positions).
/// <para>
/// Each running rigid body owns a simulated body whose shapes are its colliders; each static collider gets
/// a static body of its own. Colliders join and leave through their OnEnable/OnDisable; the work is done
/// lazily before the next step or query. Before a step, transforms the game moved (teleports) are pushed to
/// the bodies; after it, moving bodies write their transforms, then trigger and contact callbacks go out.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IEngineModule
{
    internal sealed class BodyEntry
    {
        public RigidBody Body = null!;
        /// <summary>The rigid body component, or null for a static collider's own body.</summary>
        public Rigidbody? Owner;
        public Collider? StaticCollider;
        public readonly List<Collider> Colliders = new(2);
        public uint Stamp;
        public bool ShapesDirty;
        /// <summary>The step in which the game last moved it (teleport).</summary>
        public long MovedStep = -1;
        public Transform Pose => !ReferenceEquals(Owner, null) ? Owner.transform : StaticCollider!.transform;
    }

    private readonly record struct Pair(Collider A, Collider B)
    {
        public static Pair Of(Collider x, Collider y) => x.Id < y.Id ? new Pair(x, y) : new Pair(y, x);
    }

    private sealed class PairComparer : IEqualityComparer<Pair>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals(Pair x, Pair y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B);
        // Not HashCode.Combine: its seed changes per process, and the order callbacks go out in must not.
        public int GetHashCode(Pair p) => unchecked((int)(p.A.Id * 0x9E3779B1L) ^ (int)p.B.Id);
    }

    private sealed class ContactState
    {
        public int Missed;
        public long SeenStep;
        public Vector3 Point, Normal;
        /// <summary>Velocity of the pair's second body minus its first's at the point, before the solver acted.</summary>
        public Vector3 RelativeVelocity;
        // What each side is told, reused for the pair's enter and exit.
        public readonly Collision ForA = new(), ForB = new();
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PendingEvent(Collider A, Collider B, EventKind Kind, Vector3 Point, Vector3 Normal, ContactState? State = null);

    /// <summary>Steps a solid contact may go unseen before it counts as ended (contacts flicker while sliding).</summary>
    private const int ContactGraceSteps = 3;

    private Engine _engine = null!;
    private readonly List<BodyEntry> _moving = new();
    private readonly List<BodyEntry> _statics = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<BodyEntry> _dirtyEntries = new();
    private HashSet<Pair> _triggerNow = new(256, PairComparer.Instance);
    private HashSet<Pair> _triggerPrev = new(256, PairComparer.Instance);
    private readonly Dictionary<Pair, ContactState> _contactNow = new(256, PairComparer.Instance);
    private readonly Dictionary<Pair, ContactState> _contacts = new(256, PairComparer.Instance);
    private readonly List<Pair> _endedContacts = new(64);
    private readonly Stack<ContactState> _contactPool = new();
    private readonly List<PendingEvent> _events = new(128);
    private readonly List<ContactState> _exitedStates = new(32);
    internal readonly List<VehicleController> Vehicles = new();
    private readonly uint[] _ignoreMask = new uint[32];
    private int _ignoredPairs;
    private INarrowPhaseFilter? _defaultFilter;

    // Ray cast state, set before each query so the cached filter delegate allocates nothing.
    private int _rayMask;
    private bool _rayTriggers;
    private BodyEntry? _rayIgnore;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);

    public World World { get; private set; } = null!;

    /// <summary>Whether ray casts and overlaps see trigger volumes unless a query says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal static float StepDt => Engine.Current?.Time.fixedDeltaTime ?? 0.02f;

    /// <summary>The running engine's physics module (created on first use).</summary>
    public static PhysicsWorld Require() => Engine.Require().GetModule<PhysicsWorld>();

    void IEngineModule.Attach(Engine engine)
    {
        _engine = engine;
        World = new World { SolveMode = SolveMode.Deterministic };
        _defaultFilter = World.NarrowPhaseFilter;
        World.NarrowPhaseFilter = new NarrowFilter(this);
        World.BroadPhaseFilter = new BroadFilter(this);
        _rayPre = RayPre;
        // A ray does not see a volume it starts inside (a ray cast down from within the vehicle finds the road).
        _rayPost = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        // Contact records are pooled; start with enough for a busy street.
        for (var i = 0; i < 64; i++) _contactPool.Push(new ContactState());
    }

    void IEngineModule.Shutdown()
    {
        World.Dispose();
    }

    void IEngineModule.SceneUnloaded()
    {
        _triggerNow.Clear();
        _triggerPrev.Clear();
        _contacts.Clear();
    }

    /// <summary>
    /// Steps a throwaway world of falling boxes and ray casts so the solver's code is compiled before the
    /// first drive (the first steps are otherwise tens of milliseconds). Call it while a loading panel shows.
    /// </summary>
    public static void WarmUp(int steps = 150)
    {
        using var w = new World { SolveMode = SolveMode.Deterministic };
        var ground = w.CreateRigidBody();
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(50, 1, 50), MassInertiaUpdateMode.Preserve);
        for (var i = 0; i < 12; i++)
        {
            var b = w.CreateRigidBody();
            b.Position = new JVector(i % 4 * 1.5f, 1f + i / 4 * 1.2f, 0);
            b.AddShape(i % 3 == 0 ? new SphereShape(0.5f) : i % 3 == 1 ? new BoxShape(1f) : new CapsuleShape(0.3f, 0.6f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(10f);
        }
        for (var i = 0; i < steps; i++)
        {
            w.Step(0.02f, false);
            w.DynamicTree.RayCast(new JVector(0, 5, 0), -JVector.UnitY, 10f, null, null, out _, out _, out _);
        }
    }

    // ---------------------------------------------------------------- registration

    internal void ColliderEnabled(Collider c)
    {
        c.Registered = true;
        _pendingColliders.Add(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        c.Registered = false;
        _pendingColliders.Add(c);
        ForgetPairs(c);
    }

    internal void ColliderChanged(Collider c) => _pendingColliders.Add(c);

    internal void RigidbodyEnabled(Rigidbody rb) => _pendingBodies.Add(rb);

    internal void RigidbodyDisabled(Rigidbody rb) => _pendingBodies.Add(rb);

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Entry is not { } e) return;
        var b = e.Body;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic) b.SetMassInertia(rb.mass);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.SetActivationState(true);
    }

    /// <summary>Applies pending joins, leaves and shape changes. Cheap when nothing is pending.</summary>
    public void Sync()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0 && _dirtyEntries.Count == 0) return;
        var guard = 0;
        while ((_pendingBodies.Count > 0 || _pendingColliders.Count > 0) && guard++ < 8)
        {
            if (_pendingBodies.Count > 0)
            {
                var bodies = _pendingBodies.ToArray();
                _pendingBodies.Clear();
                foreach (var rb in bodies) SyncBody(rb);
            }
            if (_pendingColliders.Count > 0)
            {
                var colliders = _pendingColliders.ToArray();
                _pendingColliders.Clear();
                foreach (var c in colliders) SyncCollider(c);
            }
        }
        foreach (var e in _dirtyEntries) Rebuild(e);
        _dirtyEntries.Clear();
    }

    private void SyncBody(Rigidbody rb)
    {
        var running = rb.isActiveAndEnabled;
        if (running && rb.Entry is null)
        {
            var t = rb.transform;
            var body = World.CreateRigidBody();
            body.Position = J(t.position);
            body.Orientation = J(t.rotation);
            var e = new BodyEntry { Body = body, Owner = rb, Stamp = ChainVersion(t) };
            body.Tag = e;
            rb.Entry = e;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AffectedByGravity = rb.useGravity;
            body.EnableCcd = rb.continuousCollision;
            if (rb.neverSleep) body.DeactivationTime = TimeSpan.MaxValue;
            if (!rb.isKinematic)
            {
                body.SetMassInertia(rb.mass);
                body.Velocity = J(rb.StoredVelocity);
                body.AngularVelocity = J(rb.StoredAngularVelocity);
            }
            body.AllowedMotion = Allowed(rb.constraints);
            rb.DampingDt = -1f;
            _moving.Add(e);
            // Colliders below it now ride on it.
            foreach (var c in rb.GetComponentsInChildren<Collider>()) if (c.Registered) _pendingColliders.Add(c);
            MarkDirty(e);
        }
        else if (!running && rb.Entry is { } e)
        {
            rb.SaveState(e.Body);
            foreach (var c in e.Colliders.ToArray())
            {
                c.Entry = null;
                c.Shape = null;
                if (c.Registered) _pendingColliders.Add(c);
            }
            e.Colliders.Clear();
            World.Remove(e.Body);
            _moving.Remove(e);
            _dirtyEntries.Remove(e);
            rb.Entry = null;
        }
    }

    private void SyncCollider(Collider c)
    {
        BodyEntry? want = null;
        var alive = c.Registered && !c.DestroyRequested;
        if (alive)
        {
            // Triangle surfaces are static whatever stands above them.
            var rb = c is MeshCollider ? null : c.attachedRigidbody;
            if (rb != null)
            {
                if (rb.Entry is null) { _pendingBodies.Add(rb); _pendingColliders.Add(c); return; }
                want = rb.Entry;
            }
        }
        var cur = c.Entry;
        if (cur is not null && (cur == want || (alive && want is null && cur.StaticCollider == c)))
        {
            MarkDirty(cur);
            return;
        }
        if (cur is not null) Detach(c, cur);
        if (!alive) return;
        if (want is null)
        {
            var t = c.transform;
            var body = World.CreateRigidBody();
            body.Position = J(t.position);
            body.Orientation = J(t.rotation);
            body.MotionType = MotionType.Static;
            want = new BodyEntry { Body = body, StaticCollider = c, Stamp = ChainVersion(t) };
            body.Tag = want;
            _statics.Add(want);
        }
        want.Colliders.Add(c);
        c.Entry = want;
        MarkDirty(want);
    }

    private void Detach(Collider c, BodyEntry e)
    {
        e.Colliders.Remove(c);
        c.Entry = null;
        c.Shape = null;
        if (c is MeshCollider mc) mc.Triangles = Array.Empty<TriangleShape>();
        if (e.StaticCollider == c)
        {
            World.Remove(e.Body);
            _statics.Remove(e);
            _dirtyEntries.Remove(e);
        }
        else MarkDirty(e);
    }

    private void MarkDirty(BodyEntry e)
    {
        if (e.ShapesDirty) return;
        e.ShapesDirty = true;
        _dirtyEntries.Add(e);
    }

    private void Rebuild(BodyEntry e)
    {
        e.ShapesDirty = false;
        var body = e.Body;
        if (!body.IsValid) return;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var pose = e.Pose;
        var bodyPos = pose.position;
        var bodyRot = pose.rotation;
        body.Position = J(bodyPos);
        body.Orientation = J(bodyRot);
        float friction = 0f, restitution = 0f;
        // Solid shapes first: the mass is spread over them alone, then triggers join without changing it.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in e.Colliders)
            {
                if (c.isTrigger != (pass == 1)) continue;
                if (c is MeshCollider mc)
                {
                    mc.Triangles = BuildTriangles(mc, bodyPos, bodyRot);
                    foreach (var tri in mc.Triangles) body.AddShape(tri, MassInertiaUpdateMode.Preserve);
                    friction = MathF.Max(friction, c.friction);
                    restitution = MathF.Max(restitution, c.bounciness);
                    continue;
                }
                var shape = BuildShape(c, bodyPos, bodyRot);
                c.Shape = shape;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (!c.isTrigger)
                {
                    friction = MathF.Max(friction, c.friction);
                    restitution = MathF.Max(restitution, c.bounciness);
                }
            }
            if (pass == 0 && e.Owner is { isKinematic: false } rb) body.SetMassInertia(rb.mass);
        }
        body.Friction = friction;
        body.Restitution = MathX.Clamp01(restitution);
        e.Stamp = ChainVersion(pose);
        WakeAround(e);
    }

    // Sleeping bodies are not tested against anything new: wake those a changed volume now reaches
    // (a trigger switched back on around a parked vehicle must see it).
    private void WakeAround(BodyEntry e)
    {
        foreach (var c in e.Colliders)
        {
            if (c is MeshCollider mc)
            {
                if (mc.Triangles.Length == 0) continue;
                // One query over the whole surface's box, not one per triangle.
                WakeIn(BoxOf(mc.Triangles));
                continue;
            }
            if (c.Shape is not { } shape) continue;
            shape.UpdateWorldBoundingBox();
            WakeIn(shape.WorldBoundingBox);
        }
        _queryHits.Clear();
    }

    private void WakeIn(JBoundingBox box)
    {
        _queryHits.Clear();
        World.DynamicTree.Query(_queryHits, box);
        foreach (var p in _queryHits)
            if (p is RigidBodyShape s && s.RigidBody is { } rb && rb.MotionType == MotionType.Dynamic && !rb.IsActive)
                rb.SetActivationState(true);
    }

    private static JBoundingBox BoxOf(TriangleShape[] triangles)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var t in triangles)
        {
            t.UpdateWorldBoundingBox();
            var bb = t.WorldBoundingBox;
            min = JVector.Min(min, bb.Min);
            max = JVector.Max(max, bb.Max);
        }
        return new JBoundingBox(min, max);
    }

    /// <summary>
    /// A mesh collider's triangles in its body's frame. An unsound mesh gives none and one warning; triangles
    /// of no area are left out.
    /// </summary>
    private TriangleShape[] BuildTriangles(MeshCollider c, Vector3 bodyPos, Quaternion bodyRot)
    {
        var mesh = c.sharedMesh;
        if (mesh is null) return Array.Empty<TriangleShape>();
        if (mesh.Problem() is { } problem)
        {
            _engine.Log.Warning($"physics: '{c.name}' collides with nothing: {problem}");
            return Array.Empty<TriangleShape>();
        }
        if (mesh.triangleCount == 0) return Array.Empty<TriangleShape>();
        var t = c.transform;
        var inv = Quaternion.Inverse(bodyRot);
        var verts = new JVector[mesh.vertexCount];
        for (var i = 0; i < verts.Length; i++)
            verts[i] = J(Vector3.Transform(t.TransformPoint(c.center + mesh.vertices[i]) - bodyPos, inv));
        try
        {
            var tm = new TriangleMesh(verts, mesh.triangles, true);
            return TriangleShape.CreateAllShapes(tm).ToArray();
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            _engine.Log.Warning($"physics: '{c.name}' collides with nothing: {e.Message}");
            return Array.Empty<TriangleShape>();
        }
    }

    private static RigidBodyShape BuildShape(Collider c, Vector3 bodyPos, Quaternion bodyRot)
    {
        var t = c.transform;
        var s = Vector3.Abs(t.lossyScale);
        var worldCenter = t.TransformPoint(c.center);
        var inv = Quaternion.Inverse(bodyRot);
        var offset = Vector3.Transform(worldCenter - bodyPos, inv);
        var rot = inv * t.rotation;
        RigidBodyShape shape;
        switch (c)
        {
            case BoxCollider box:
            {
                var size = Vector3.Max(box.size * s, new Vector3(1e-3f));
                shape = new BoxShape(size.X, size.Y, size.Z);
                break;
            }
            case SphereCollider sphere:
                shape = new SphereShape(MathF.Max(1e-3f, sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
                break;
            case CapsuleCollider cap:
            {
                float axisScale, radiusScale;
                switch (cap.direction)
                {
                    case 0: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
                    case 2: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
                    default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
                }
                var r = MathF.Max(1e-3f, cap.radius * radiusScale);
                var len = MathF.Max(0f, cap.height * axisScale - 2f * r);
                shape = len < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, len);
                break;
            }
            default:
                shape = new SphereShape(0.01f);
                break;
        }
        var rotated = MathF.Abs(MathF.Abs(rot.W) - 1f) > 1e-6f;
        if (offset.LengthSquared() < 1e-12f && !rotated) return shape;
        var m = rotated ? JMatrix.CreateFromQuaternion(J(Quaternion.Normalize(rot))) : JMatrix.Identity;
        var jo = J(offset);
        return new TransformedShape(shape, jo, m);
    }

    internal static uint ChainVersion(Transform t)
    {
        uint h = 17;
        for (var p = t; !ReferenceEquals(p, null); p = p.parent) h = h * 31 + p.Version + 1;
        return h;
    }

    /// <summary>Moves a body to its transform at once (a teleport asked through the rigid body).</summary>
    internal void PushPose(Rigidbody rb)
    {
        Sync();
        if (rb.Entry is { } e) Teleport(e);
    }

    private void Teleport(BodyEntry e)
    {
        var t = e.Pose;
        var b = e.Body;
        b.Position = J(t.position);
        b.Orientation = J(t.rotation);
        e.Stamp = ChainVersion(t);
        e.MovedStep = StepCount;
        if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
        foreach (var c in e.Colliders)
        {
            if (c is MeshCollider mc)
            {
                foreach (var tri in mc.Triangles)
                {
                    tri.UpdateWorldBoundingBox();
                    World.DynamicTree.Update(tri);
                }
                continue;
            }
            if (c.Shape is not { } s) continue;
            s.UpdateWorldBoundingBox();
            World.DynamicTree.Update(s);
        }
    }

    // ---------------------------------------------------------------- the step

    void IEngineModule.PhysicsStep(float dt)
    {
        Sync();
        PushMovedTransforms();
        for (var i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            try { v.PhysicsPreStep(dt); }
            catch (Exception e) { _engine.ReportException(v, "vehicle step", e); }
        }
        PrepareMovingBodies(dt);
        _triggerNow.Clear();
        _contactNow.Clear();
        FindKinematicTriggerPairs();
        World.Step(dt, false);
        StepCount++;
        FinishMovingBodies();
        CollectEvents();
        DeliverEvents();
    }

    private void PushMovedTransforms()
    {
        var moving = _moving;
        for (var i = 0; i < moving.Count; i++)
        {
            var e = moving[i];
            if (ChainVersion(e.Owner!.transform) != e.Stamp) Teleport(e);
        }
        var statics = _statics;
        for (var i = 0; i < statics.Count; i++)
        {
            var e = statics[i];
            if (ChainVersion(e.StaticCollider!.transform) != e.Stamp) Teleport(e);
        }
    }

    private void PrepareMovingBodies(float dt)
    {
        foreach (var e in _moving)
        {
            var rb = e.Owner!;
            var b = e.Body;
            if (rb.DampingDt != dt)
            {
                rb.DampingDt = dt;
                var ld = rb.drag * dt;
                var ad = rb.angularDrag * dt;
                b.Damping = (MathX.Clamp01(ld / (1f + ld)), MathX.Clamp01(ad / (1f + ad)));
            }
            if (b.MotionType != MotionType.Kinematic) continue;
            var v = JVector.Zero;
            var w = JVector.Zero;
            if (rb.HasMoveTarget) v = J((rb.MoveTarget - V(b.Position)) / dt);
            if (rb.HasRotateTarget)
            {
                var cur = Q(b.Orientation);
                var delta = rb.RotateTarget * Quaternion.Inverse(cur);
                if (delta.W < 0) delta = Quaternion.Negate(delta);
                var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                if (sinHalf > 1e-6f)
                {
                    var angle = 2f * MathF.Acos(MathX.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
                    w = J(axis * (angle / dt));
                }
            }
            b.Velocity = v;
            b.AngularVelocity = w;
            if (rb.HasMoveTarget || rb.HasRotateTarget) b.SetActivationState(true);
        }
    }

    private void FinishMovingBodies()
    {
        foreach (var e in _moving)
        {
            var rb = e.Owner!;
            var b = e.Body;
            if (b.MotionType == MotionType.Kinematic)
            {
                if (rb.HasMoveTarget) b.Position = J(rb.MoveTarget);
                if (rb.HasRotateTarget) b.Orientation = J(rb.RotateTarget);
                if (rb.HasMoveTarget || rb.HasRotateTarget)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                else if (!b.IsActive) continue;
                rb.HasMoveTarget = rb.HasRotateTarget = false;
            }
            else if (!b.IsActive) continue;
            var t = rb.transform;
            var p = V(b.Position);
            var q = Q(b.Orientation);
            if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W))
            {
                // Never let a blown-up simulation reach the game: back to the last good pose, at rest.
                _engine.Log.Warning($"physics: '{rb.name}' left the valid range; put back at rest");
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                b.Position = J(t.position);
                b.Orientation = J(t.rotation);
                continue;
            }
            t.SetPositionAndRotation(p, q);
            e.Stamp = ChainVersion(t);
        }
    }

    // ---------------------------------------------------------------- contacts and triggers

    internal static Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyEntry e) return null;
        var list = e.Colliders;
        if (list.Count == 1) return list[0];
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Shape, s)) return list[i];
        return null;
    }

    private bool LayersCollide(Collider a, Collider b)
    {
        if (_ignoredPairs == 0) return true;
        return (_ignoreMask[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0;
    }

    private sealed class BroadFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (w._ignoredPairs == 0) return true;
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            // Inside a step the bodies are what counts, destroyed or not: compare references.
            return ReferenceEquals(a, null) || ReferenceEquals(b, null) || w.LayersCollide(a, b);
        }
    }

    private sealed class NarrowFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = ColliderOf(shapeA);
            var b = ColliderOf(shapeB);
            if (ReferenceEquals(a, null) || ReferenceEquals(b, null))
                return w._defaultFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            // Pairs already touching when their layers were set apart part at once.
            if (!w.LayersCollide(a, b)) return false;
            if (a.isTrigger || b.isTrigger)
            {
                if (penetration >= 0f) w._triggerNow.Add(Pair.Of(a, b));
                return false;
            }
            if (w._defaultFilter is { } d && !d.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (penetration >= 0f)
            {
                var key = Pair.Of(a, b);
                if (!w._contactNow.ContainsKey(key))
                {
                    var st = w._contactPool.Count > 0 ? w._contactPool.Pop() : new ContactState();
                    st.Point = V(pointA);
                    // Normal pointing from the pair's first collider toward its second.
                    var n = V(normal);
                    st.Normal = ReferenceEquals(key.A, a) ? n : -n;
                    var rel = PointVelocity(shapeB.RigidBody, pointA) - PointVelocity(shapeA.RigidBody, pointA);
                    st.RelativeVelocity = ReferenceEquals(key.A, a) ? rel : -rel;
                    w._contactNow[key] = st;
                }
            }
            return true;
        }
    }

    // The solver never tests a kinematic body against static or kinematic ones; for trigger volumes we do
    // (a car moved along its path by code passing a stop line, a pedestrian walking into a car's zone).
    private void FindKinematicTriggerPairs()
    {
        var moving = _moving;
        for (var i = 0; i < moving.Count; i++)
        {
            var e = moving[i];
            if (e.Body.MotionType != MotionType.Kinematic) continue;
            var list = e.Colliders;
            for (var k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.Shape is not { } shape) continue;
                _queryHits.Clear();
                World.DynamicTree.Query(_queryHits, shape.WorldBoundingBox);
                for (var h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not RigidBodyShape other || ReferenceEquals(other, shape)) continue;
                    var oc = ColliderOf(other);
                    if (ReferenceEquals(oc, null) || oc.Entry is not { } oe || ReferenceEquals(oe, e)) continue;
                    if (!c.isTrigger && !oc.isTrigger) continue;
                    var kind = oe.Body.MotionType;
                    if (kind == MotionType.Dynamic) continue; // the solver's narrow phase sees those
                    if (kind == MotionType.Kinematic && oe.Owner!.Id < e.Owner!.Id) continue; // each kinematic pair once
                    if (!LayersCollide(c, oc)) continue;
                    if (Overlaps(shape, e.Body, other, oe.Body)) _triggerNow.Add(Pair.Of(c, oc));
                }
            }
        }
        _queryHits.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBody ba, RigidBodyShape b, RigidBody bb)
    {
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static Vector3 PointVelocity(RigidBody? b, JVector at)
    {
        if (b is null || b.MotionType == MotionType.Static) return Vector3.Zero;
        return V(b.Velocity) + Vector3.Cross(V(b.AngularVelocity), V(at) - V(b.Position));
    }

    // Nothing moved, so the solver tested nothing: a pair of sleeping (or static) bodies still touches.
    private bool Resting(Pair p)
    {
        var ea = p.A.Entry;
        var eb = p.B.Entry;
        if (ea is null || eb is null) return false;
        var a = ea.Body;
        var b = eb.Body;
        if (a.IsActive || b.IsActive || ea.MovedStep >= StepCount - 1 || eb.MovedStep >= StepCount - 1) return false;
        // Pairs without a dynamic body are tested every step by us, so their answer stands.
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    private void CollectEvents()
    {
        _events.Clear();
        foreach (var p in _triggerNow)
            _events.Add(new PendingEvent(p.A, p.B, _triggerPrev.Contains(p) ? EventKind.TriggerStay : EventKind.TriggerEnter, default, default));
        foreach (var p in _triggerPrev)
        {
            if (_triggerNow.Contains(p)) continue;
            if (Resting(p))
            {
                // Nothing moved, so nothing was tested: it still overlaps.
                _triggerNow.Add(p);
                _events.Add(new PendingEvent(p.A, p.B, EventKind.TriggerStay, default, default));
            }
            else _events.Add(new PendingEvent(p.A, p.B, EventKind.TriggerExit, default, default));
        }
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        _triggerNow.Clear();

        foreach (var (key, st) in _contactNow)
        {
            st.SeenStep = StepCount;
            st.Missed = 0;
            if (_contacts.TryGetValue(key, out var known))
            {
                known.Missed = 0;
                known.SeenStep = StepCount;
                known.Point = st.Point;
                known.Normal = st.Normal;
                _contactPool.Push(st);
            }
            else
            {
                _contacts[key] = st;
                _events.Add(new PendingEvent(key.A, key.B, EventKind.CollisionEnter, st.Point, st.Normal, st));
            }
        }
        _contactNow.Clear();
        _endedContacts.Clear();
        foreach (var (key, st) in _contacts)
        {
            if (st.SeenStep == StepCount) continue;
            if (Resting(key)) continue;
            if (++st.Missed > ContactGraceSteps) _endedContacts.Add(key);
        }
        foreach (var key in _endedContacts)
        {
            var st = _contacts[key];
            _contacts.Remove(key);
            _events.Add(new PendingEvent(key.A, key.B, EventKind.CollisionExit, st.Point, st.Normal, st));
            _exitedStates.Add(st);
        }
    }

    private void DeliverEvents()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var a = ev.A;
            var b = ev.B;
            // A collider switched off or destroyed by an earlier callback hears nothing more.
            if (!a.Registered || !b.Registered || a.DestroyRequested || b.DestroyRequested) continue;
            switch (ev.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(a, b, ev.Kind);
                    SendTrigger(b, a, ev.Kind);
                    break;
                default:
                    // Each side is told the normal pointing away from the other, toward itself.
                    var rel = ev.State!.RelativeVelocity;
                    SendCollision(a, b, ev with { Normal = -ev.Normal }, rel, ev.State!.ForA);
                    SendCollision(b, a, ev, -rel, ev.State!.ForB);
                    break;
            }
        }
        _events.Clear();
        // Ended contacts' records go back to the pool once told.
        foreach (var st in _exitedStates) _contactPool.Push(st);
        _exitedStates.Clear();
    }

    private void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other, kind);
        var owner = self.Entry?.Owner;
        if (owner != null && !ReferenceEquals(owner.gameObject, go)) SendTriggerTo(owner.gameObject, other, kind);
    }

    private void SendTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is Collider || !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportException(b, kind.ToString().Replace("Trigger", "OnTrigger"), e);
            }
        }
    }

    private void SendCollision(Collider self, Collider other, PendingEvent ev, Vector3 relativeVelocity, Collision info)
    {
        var go = self.gameObject;
        var owner = self.Entry?.Owner;
        info.Set(other, ev.Point, ev.Normal, relativeVelocity);
        SendCollisionTo(go, info, ev.Kind);
        if (owner != null && !ReferenceEquals(owner.gameObject, go)) SendCollisionTo(owner.gameObject, info, ev.Kind);
    }

    private void SendCollisionTo(GameObject go, Collision info, EventKind kind)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is Collider || !b.isActiveAndEnabled) continue;
            try
            {
                if (kind == EventKind.CollisionEnter) b.OnCollisionEnter(info);
                else b.OnCollisionExit(info);
            }
            catch (Exception e)
            {
                _engine.ReportException(b, kind == EventKind.CollisionEnter ? "OnCollisionEnter" : "OnCollisionExit", e);
            }
        }
    }

    private void ForgetPairs(Collider c)
    {
        // A collider switched off leaves silently: no exit now, a fresh enter if it comes back inside.
        _triggerPrev.RemoveWhere(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
        _triggerNow.RemoveWhere(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
        _endedContacts.Clear();
        foreach (var key in _contacts.Keys)
            if (ReferenceEquals(key.A, c) || ReferenceEquals(key.B, c)) _endedContacts.Add(key);
        foreach (var key in _endedContacts) _contacts.Remove(key);
        _endedContacts.Clear();
    }

    /// <summary>Whether the two colliders' volumes overlap as of the last step (trigger pairs only).</summary>
    public bool AreOverlapping(Collider a, Collider b) => _triggerPrev.Contains(Pair.Of(a, b));

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        SetBit(layer1, layer2, ignore);
        SetBit(layer2, layer1, ignore);
        _ignoredPairs = 0;
        foreach (var m in _ignoreMask) _ignoredPairs += System.Numerics.BitOperations.PopCount(m);
        if (!ignore) return;
        // Contacts already made between those layers end now.
        var doomed = new List<Arbiter>();
        foreach (var e in _moving)
        {
            foreach (var arbiter in e.Body.Contacts)
            {
                if (arbiter.Body1.Tag is not BodyEntry a || arbiter.Body2.Tag is not BodyEntry b) continue;
                if (a.Colliders.Count == 0 || b.Colliders.Count == 0 || LayersCollide(a.Colliders[0], b.Colliders[0])) continue;
                doomed.Add(arbiter);
            }
            e.Body.SetActivationState(true);
        }
        foreach (var arbiter in doomed.Distinct()) World.Remove(arbiter);
    }

    private void SetBit(int a, int b, bool on)
    {
        if (on) _ignoreMask[a] |= 1u << b;
        else _ignoreMask[a] &= ~(1u << b);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (_ignoreMask[layer1] & (1u << layer2)) != 0;

    // ---------------------------------------------------------------- queries

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        BodyEntry? ignore, out RaycastHit hit)
    {
        hit = default;
        Sync();
        var len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f || float.IsNaN(len)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _rayIgnore = ignore;
        var max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        var ok = World.DynamicTree.RayCast(J(origin), J(dir), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        var c = ok && proxy is not null ? ColliderOf(proxy) : null;
        if (c == null) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = V(normal), distance = lambda, collider = c };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c == null) return false;
        if (_rayIgnore is not null && ReferenceEquals(c.Entry, _rayIgnore)) return false;
        if (c.isTrigger && !_rayTriggers) return false;
        return (_rayMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    /// <summary>Colliders whose bounds come within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    internal int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        Sync();
        _queryHits.Clear();
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        World.DynamicTree.Query(_queryHits, box);
        var withTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        var n = 0;
        foreach (var p in _queryHits)
        {
            var c = ColliderOf(p);
            if (c == null || (c.isTrigger && !withTriggers) || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var bb = p.WorldBoundingBox;
            var closest = Vector3.Clamp(center, V(bb.Min), V(bb.Max));
            if (Vector3.DistanceSquared(closest, center) > radius * radius) continue;
            if (!into.Contains(c)) { into.Add(c); n++; }
        }
        _queryHits.Clear();
        return n;
    }

    /// <summary>The point of a body's solid collider bounds nearest to <paramref name="p"/> (the body's position when it has none).</summary>
    internal Vector3 NearestPointOnBody(Rigidbody rb, Vector3 p)
    {
        Sync();
        if (rb.Entry is not { } e) return rb.transform.position;
        var best = V(e.Body.Position);
        var bestD = float.MaxValue;
        foreach (var c in e.Colliders)
        {
            if (c.isTrigger || c.Shape is null) continue;
            var bb = c.Shape.WorldBoundingBox;
            var q = Vector3.Clamp(p, V(bb.Min), V(bb.Max));
            var d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    internal static Bounds BoundsOf(Collider c)
    {
        if (c is MeshCollider { Triangles.Length: > 0 } mc && c.Entry is not null)
        {
            var box = BoxOf(mc.Triangles);
            return new Bounds(V(box.Min), V(box.Max));
        }
        if (c.Shape is { } s && c.Entry is not null)
        {
            var bb = s.WorldBoundingBox;
            return new Bounds(V(bb.Min), V(bb.Max));
        }
        var p = c.transform.TransformPoint(c.center);
        return new Bounds(p, p);
    }

    // ---------------------------------------------------------------- conversions

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static MotionAxes Allowed(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
