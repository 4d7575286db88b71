using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Scene queries and world settings of the running engine's physics.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    private static PhysicsWorld W => PhysicsWorld.Require();

    public static Vector3 gravity
    {
        get => PhysicsWorld.V(W.World.Gravity);
        set => W.World.Gravity = PhysicsWorld.J(value);
    }

    /// <summary>Whether queries see trigger volumes by default (true unless changed).</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, triggers, null, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, triggers, null, out hit);

    /// <summary>A ray that passes through <paramref name="ignore"/>'s own colliders (a vehicle looking for the road).</summary>
    public static bool Raycast(Rigidbody ignore, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        var w = W;
        w.Sync();
        return w.Raycast(origin, direction, maxDistance, layerMask, triggers, ignore.Entry, out hit);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(start, end - start, Vector3.Distance(start, end), layerMask, QueryTriggerInteraction.UseGlobal, null, out _);

    /// <summary>Colliders whose bounds come within <paramref name="radius"/> of <paramref name="position"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        W.OverlapSphere(position, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        return W.OverlapSphere(position, radius, layerMask, triggers, results);
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies pending collider and body changes now (the next step does it anyway).</summary>
    public static void SyncTransforms() => W.Sync();
}
