/*
 * Runs one physics step in a fixed order. Pending scene changes and transforms moved by the game
 * go into the world first, then vehicles run their pre-step and kinematic targets become
 * velocities. After the world is stepped, moved bodies are written back to their transforms before
 * the callbacks run, so game code sees the new poses. Comparing ChainVersion with an entry's Stamp
 * tells a transform moved from outside from one written here.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

// One physics step: transforms pushed in, the world stepped, moving bodies written back.

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- the step

    void IEngineModule.PhysicsStep(float dt)
    {
        var probe = _engine.Probe;
        var t = probe?.Begin() ?? -1;
        if (_prepareScene) PrepareScene();
        Sync();
        PushMovedTransforms();
        probe?.End(t, typeof(PhysicsWorld), "sync");
        for (var i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            t = probe?.Begin() ?? -1;
            try { v.PhysicsPreStep(dt); }
            catch (Exception e) { _engine.ReportException(v, "vehicle step", e); }
            probe?.End(t, v.GetType(), "vehicle step");
        }
        t = probe?.Begin() ?? -1;
        PrepareMovingBodies(dt);
        // Emptied before the kinematic search and not after it, since that search and the filters
        // inside World.Step both add to _triggerNow.
        _triggerNow.Clear();
        _contactNow.Clear();
        FindKinematicTriggerPairs();
        probe?.End(t, typeof(PhysicsWorld), "kinematic triggers");
        t = probe?.Begin() ?? -1;
        World.Step(dt, false);
        probe?.End(t, typeof(World), "Step");
        StepCount++;
        t = probe?.Begin() ?? -1;
        FinishMovingBodies();
        CollectEvents();
        probe?.End(t, typeof(PhysicsWorld), "events");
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
            // Worked out again only when dt changes. Drag 1 with dt 0.02 gives 0.02 / 1.02, about
            // 0.0196; dividing by 1 + ld keeps a large drag from passing 1.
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
            // The speed that covers the gap in just this step: 0.1 units at dt 0.02 gives 5 units
            // per second, so contacts meet a moving body and not a jump.
            if (rb.HasMoveTarget) v = J((rb.MoveTarget - V(b.Position)) / dt);
            if (rb.HasRotateTarget)
            {
                var cur = Q(b.Orientation);
                var delta = rb.RotateTarget * Quaternion.Inverse(cur);
                // A quaternion and its negative are the same turn; W of at least 0 picks the way
                // round of at most 180 degrees.
                if (delta.W < 0) delta = Quaternion.Negate(delta);
                var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                if (sinHalf > 1e-6f)
                {
                    // For a quarter turn W is about 0.707 and the angle about 1.571, so at dt 0.02
                    // the spin is about 78.5 rad/s. With almost no turn the axis is undefined, and
                    // the spin stays zero.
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
                // Set exactly, since integrating the velocity can leave rounding behind.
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
            // One NaN or infinity makes the whole sum non-finite, so a single test covers all
            // seven numbers.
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
            // Writing the pose changes the transform's version; without a new stamp the next step
            // would take it for a move by the game and teleport the body.
            e.Stamp = ChainVersion(t);
        }
    }
}
