using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

// Colliders and bodies joining, leaving and changing: the simulated world follows the scene lazily.

public sealed partial class PhysicsWorld
{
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
        var probe = _engine.Probe?.Begin() ?? -1;
        var guard = 0;
        while ((_pendingBodies.Count > 0 || _pendingColliders.Count > 0) && guard++ < 8)
        {
            // Each pass takes the pending list and leaves an empty one for what the pass asks for.
            if (_pendingBodies.Count > 0)
            {
                (_pendingBodies, _bodyBatch) = (_bodyBatch, _pendingBodies);
                foreach (var rb in _bodyBatch) SyncBody(rb);
                _bodyBatch.Clear();
            }
            if (_pendingColliders.Count > 0)
            {
                (_pendingColliders, _colliderBatch) = (_colliderBatch, _pendingColliders);
                foreach (var c in _colliderBatch) SyncCollider(c);
                _colliderBatch.Clear();
            }
        }
        foreach (var e in _dirtyEntries) Rebuild(e);
        _dirtyEntries.Clear();
        _engine.Probe?.End(probe, typeof(PhysicsWorld), "colliders on and off");
    }

    private bool _prepareScene = true;

    /// <summary>
    /// Once after a scene is built, before its first step: every collider gets its shape, and every switched-off
    /// one standing on its own its parked body, so a walker or a car switched on for the first time in the
    /// middle of a drive makes nothing new (it takes them as a collider switched back on does).
    /// </summary>
    private void PrepareScene()
    {
        _prepareScene = false;
        foreach (var c in _engine.AllComponents<Collider>())
        {
            if (c is MeshCollider || c.Entry is not null) continue;
            var rb = RigidbodyAbove(c);
            var pose = rb != null ? rb.transform : c.transform;
            if (c.BuiltShape is null) ShapeFor(c, pose.position, pose.rotation);
            if (rb != null || c.Registered || c.ParkedEntry is not null || c.DestroyRequested) continue;
            // Switched on and off once now, as the game will do later: its body, and the room its shape takes in
            // the world's lists, are made here.
            c.Registered = true;
            SyncCollider(c);
            c.Registered = false;
            if (c.Entry is not { } e) continue;
            _dirtyEntries.Remove(e);
            Rebuild(e);
            Detach(c, e);
        }
    }

    // The rigid body a collider will ride on once its object is active (attachedRigidbody needs it running).
    private static Rigidbody? RigidbodyAbove(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.enabled) return rb;
        }
        return null;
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
            foreach (var c in e.Colliders)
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
        if (want is not null && c.ParkedEntry is not null) DropParked(c);
        if (want is null)
        {
            var t = c.transform;
            if (c.ParkedEntry is { } parked && ReferenceEquals(parked.StaticCollider, c) && parked.Body.IsValid)
            {
                want = parked;
                want.Stamp = ChainVersion(t);
            }
            else
            {
                var body = World.CreateRigidBody();
                body.MotionType = MotionType.Static;
                want = new BodyEntry { Body = body, StaticCollider = c, Stamp = ChainVersion(t) };
                body.Tag = want;
            }
            c.ParkedEntry = null;
            want.Body.Position = J(t.position);
            want.Body.Orientation = J(t.rotation);
            _statics.Add(want);
        }
        want.Colliders.Add(c);
        c.Entry = want;
        MarkDirty(want);
    }

    /// <summary>Takes a switched-off collider's kept body out of the world (the collider is gone, or rides on a body now).</summary>
    internal void DropParked(Collider c)
    {
        var parked = c.ParkedEntry;
        c.ParkedEntry = null;
        // A copied collider holds its original's reference: only the owner's own body goes.
        if (parked is null || !ReferenceEquals(parked.StaticCollider, c) || !parked.Body.IsValid || _statics.Contains(parked)) return;
        World.Remove(parked.Body);
    }

    private void Detach(Collider c, BodyEntry e)
    {
        e.Colliders.Remove(c);
        c.Entry = null;
        c.Shape = null;
        if (c is MeshCollider mc) mc.Triangles = Array.Empty<TriangleShape>();
        if (e.StaticCollider == c)
        {
            _statics.Remove(e);
            _dirtyEntries.Remove(e);
            e.ShapesDirty = false;
            if (c.DestroyRequested || c is MeshCollider) World.Remove(e.Body);
            else
            {
                // Switched off, not gone: the body stays in the world without shapes until the collider returns.
                RemoveShapes(e.Body);
                c.ParkedEntry = e;
            }
        }
        else MarkDirty(e);
    }

    // Jitter's ClearShapes allocates; a body of a few shapes has them taken off one by one, last first.
    private static void RemoveShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count > 8)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }
        for (var i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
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
        RemoveShapes(body);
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
                var shape = ShapeFor(c, bodyPos, bodyRot);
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

    /// <summary>What a collider's shape is made from: built again only when one of these changes.</summary>
    internal readonly record struct ShapeKey(Type Kind, Vector3 Size, float Radius, float Height, int Direction, Vector3 Scale, Vector3 Offset, Quaternion Rotation)
    {
        // The offset and turn come from world poses, so a body that moved gives them back with rounding in them.
        public bool Fits(in ShapeKey o) =>
            Kind == o.Kind && Size == o.Size && Radius == o.Radius && Height == o.Height && Direction == o.Direction &&
            Vector3.DistanceSquared(Scale, o.Scale) < 1e-10f && Vector3.DistanceSquared(Offset, o.Offset) < 1e-8f &&
            MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 1f - 1e-6f;
    }

    private static RigidBodyShape ShapeFor(Collider c, Vector3 bodyPos, Quaternion bodyRot)
    {
        var t = c.transform;
        var s = Vector3.Abs(t.lossyScale);
        var inv = Quaternion.Inverse(bodyRot);
        var offset = Vector3.Transform(t.TransformPoint(c.center) - bodyPos, inv);
        var rot = inv * t.rotation;
        var key = c switch
        {
            BoxCollider box => new ShapeKey(typeof(BoxCollider), box.size, 0f, 0f, 0, s, offset, rot),
            SphereCollider sphere => new ShapeKey(typeof(SphereCollider), default, sphere.radius, 0f, 0, s, offset, rot),
            CapsuleCollider cap => new ShapeKey(typeof(CapsuleCollider), default, cap.radius, cap.height, cap.direction, s, offset, rot),
            _ => new ShapeKey(c.GetType(), default, 0f, 0f, 0, s, offset, rot),
        };
        // A shape no body holds any more can go back on unchanged.
        if (c.BuiltShape is { RigidBody: null } kept && c.BuiltKey.Fits(key)) return kept;
        var shape = BuildShape(c, s, offset, rot);
        c.BuiltShape = shape;
        c.BuiltKey = key;
        return shape;
    }

    private static RigidBodyShape BuildShape(Collider c, Vector3 s, Vector3 offset, Quaternion rot)
    {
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
}
