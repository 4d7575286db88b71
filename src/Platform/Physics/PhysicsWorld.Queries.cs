/*
 * Holds the matrix of layer pairs that ignore each other and answers ray, sphere and nearest-point
 * questions about the scene. Raycast, OverlapSphere and NearestPointOnBody call Sync first, so
 * colliders switched or changed since the last step already count. The first two search
 * World.DynamicTree and map hits back to colliders through ColliderOf. Raycast hands its settings
 * to RayPre through the _ray fields, and OverlapSphere shares _queryHits with the step code, so
 * neither may run on two threads at once.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

// The layer matrix and the ray, sphere and nearest-point queries.

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        SetBit(layer1, layer2, ignore);
        SetBit(layer2, layer1, ignore);
        // Recounted from the whole matrix, so repeating a call does no harm. Ignoring 3 with 5
        // counts as two bits and 3 with 3 as one; the filters only ask whether the total is zero.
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
            // Woken so that the body is simulated again; a sleeper resting on something it now
            // ignores would otherwise hang where it was.
            e.Body.SetActivationState(true);
        }
        // An arbiter between two moving bodies is met from both sides, hence Distinct. Removal
        // waits because it would change the Contacts being walked.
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
        // Unit length makes lambda a distance: direction (0,0,5) becomes (0,0,1), and a hit 12
        // units away gives lambda 12.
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

    /// <summary>
    /// Returning false lets the ray pass through this proxy and go on to what lies behind it.
    /// </summary>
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
            // Measures to the collider's bounding box, not its true shape. With radius 1, a box
            // whose nearest corner lies (0.8,0.8,0) from the center touches the search cube but is
            // dropped, as 1.28 > 1.
            if (Vector3.DistanceSquared(closest, center) > radius * radius) continue;
            // A mesh can come back once per triangle, so repeats are dropped. The list is not
            // cleared first, and n counts only colliders that were not in it yet.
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
            // A point inside the box clamps to itself, giving distance 0, so p itself is returned.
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
        // Without a body and a built shape there is no volume to measure, so the result is a
        // zero-size box at the collider's center.
        var p = c.transform.TransformPoint(c.center);
        return new Bounds(p, p);
    }
}
