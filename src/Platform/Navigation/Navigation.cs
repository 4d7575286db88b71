using System.Numerics;

namespace Rickshaw.Platform;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A path's corners, start first. Reuse one object for repeated queries.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> Corners = new(32);
    private Vector3[] _cornerArray = Array.Empty<Vector3>();
    private bool _arrayStale = true;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners as an array (a new array only when the corners changed).</summary>
    public Vector3[] corners
    {
        get
        {
            if (_arrayStale)
            {
                _cornerArray = Corners.Count == 0 ? Array.Empty<Vector3>() : Corners.ToArray();
                _arrayStale = false;
            }
            return _cornerArray;
        }
    }

    public int cornerCount => Corners.Count;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, Corners.Count);
        for (var i = 0; i < n; i++) results[i] = Corners[i];
        return n;
    }

    public void ClearCorners()
    {
        Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
        _arrayStale = true;
    }

    internal void Changed() => _arrayStale = true;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            var d = 0f;
            for (var i = 1; i < Corners.Count; i++) d += Vector3.Distance(Corners[i - 1], Corners[i]);
            return d;
        }
    }
}

public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    public bool hit;
    public Vector3 normal;
}

/// <summary>The navigation module: the active scene's walkable surface and the obstacles on it.</summary>
public sealed class NavigationModule : IEngineModule
{
    internal readonly List<NavMeshObstacle> Obstacles = new();

    /// <summary>The active scene's surface; a scene load starts with an empty one.</summary>
    public NavSurface Surface { get; set; } = new();

    void IEngineModule.SceneUnloaded()
    {
        Surface = new NavSurface();
        Obstacles.Clear();
    }

    public static NavigationModule Require() => Engine.Require().GetModule<NavigationModule>();

    /// <summary>The first running obstacle that a body of <paramref name="radius"/> moving from a to b would touch.</summary>
    internal NavMeshObstacle? Blocking(Vector3 a, Vector3 b, float radius, GameObject self)
    {
        foreach (var o in Obstacles)
        {
            if (!o.isActiveAndEnabled || ReferenceEquals(o.gameObject, self)) continue;
            if (o.Touches(a, b, radius)) return o;
        }
        return null;
    }
}

/// <summary>Path queries on the active scene's surface.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    public static NavSurface surface
    {
        get => NavigationModule.Require().Surface;
        set => NavigationModule.Require().Surface = value ?? new NavSurface();
    }

    /// <summary>Finds a path; without one the path is invalid and has no corners.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var ok = surface.FindPath(sourcePosition, targetPosition, areaMask, path.Corners);
        path.status = ok ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathInvalid;
        path.Changed();
        return ok;
    }

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var s = surface;
        var ok = s.SamplePosition(sourcePosition, maxDistance, areaMask, out var p, out var polygon);
        hit = new NavMeshHit { hit = ok, position = ok ? p : sourcePosition, distance = ok ? Vector3.Distance(p, sourcePosition) : float.PositiveInfinity, normal = ok ? s.NormalOf(polygon) : Vector3.UnitY };
        return ok;
    }
}

/// <summary>
/// Something agents must not walk through (a parked rickshaw). Agents whose next stretch would touch it
/// wait until it is gone or switched off. The shape is a box on the object (centre and size, turned with it).
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    /// <summary>Kept for the game's settings; agents always wait rather than re-plan.</summary>
    public bool carving;

    public override void OnEnable() => NavigationModule.Require().Obstacles.Add(this);
    public override void OnDisable() => NavigationModule.Require().Obstacles.Remove(this);

    internal bool Touches(Vector3 a, Vector3 b, float radius)
    {
        // In the obstacle's own frame, flat: segment against the box grown by the radius.
        var t = transform;
        var inv = Quaternion.Inverse(t.rotation);
        var s = Vector3.Abs(t.lossyScale);
        var half = size * s * 0.5f;
        var c = t.TransformPoint(center);
        var la = Vector3.Transform(a - c, inv);
        var lb = Vector3.Transform(b - c, inv);
        var hx = half.X + radius;
        var hz = half.Z + radius;
        // Slab test in x and z.
        float t0 = 0f, t1 = 1f;
        return Slab(la.X, lb.X, hx, ref t0, ref t1) && Slab(la.Z, lb.Z, hz, ref t0, ref t1);
    }

    private static bool Slab(float a, float b, float h, ref float t0, ref float t1)
    {
        var d = b - a;
        if (MathF.Abs(d) < 1e-9f) return a >= -h && a <= h;
        var u0 = (-h - a) / d;
        var u1 = (h - a) / d;
        if (u0 > u1) (u0, u1) = (u1, u0);
        t0 = MathF.Max(t0, u0);
        t1 = MathF.Min(t1, u1);
        return t0 <= t1;
    }
}

/// <summary>
/// Walks its object along paths on the surface: set a destination, and it goes there at <see cref="speed"/>,
/// turning toward its way, waiting while an obstacle is in the way. Stop and resume keep the path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath _path = new();
    private int _corner;
    private Vector3 _destination;
    private bool _hasPath;

    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public float radius = 0.4f;
    /// <summary>Height of the object's origin above the surface.</summary>
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;
    public bool isStopped;

    public Vector3 velocity { get; private set; }
    /// <summary>An obstacle holds the agent up.</summary>
    public bool isBlocked { get; private set; }

    public bool hasPath => _hasPath;
    public bool pathPending => false;
    public NavMeshPath path => _path;
    public NavMeshPathStatus pathStatus => _path.status;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var pos = FootPosition;
            var c = _path.Corners;
            if (_corner >= c.Count) return 0f;
            var d = Vector3.Distance(pos, c[_corner]);
            for (var i = _corner + 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
            return d;
        }
    }

    public bool isOnNavMesh => NavMesh.surface.Locate(FootPosition, areaMask) >= 0;

    private Vector3 FootPosition => transform.position - new Vector3(0, baseOffset, 0);

    /// <summary>Plans a path there; false (and no path) when it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var ok = NavMesh.CalculatePath(FootPosition, target, areaMask, _path);
        _hasPath = ok;
        _corner = ok ? 1 : 0;
        return ok;
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    public void ResetPath()
    {
        _path.ClearCorners();
        _hasPath = false;
        _corner = 0;
    }

    /// <summary>Moves to a point at once, dropping the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!NavMesh.SamplePosition(position, out var hit, 2f, areaMask)) return false;
        transform.position = hit.position + new Vector3(0, baseOffset, 0);
        return true;
    }

    public override void Update()
    {
        velocity = Vector3.Zero;
        isBlocked = false;
        if (!_hasPath || isStopped || !updatePosition) return;
        var c = _path.Corners;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        var pos = FootPosition;
        var step = speed * dt;
        var start = pos;
        var nav = NavigationModule.Require();
        while (step > 1e-6f && _corner < c.Count)
        {
            var target = c[_corner];
            var last = _corner == c.Count - 1;
            var to = target - pos;
            var dist = to.Length();
            var stopAt = last ? stoppingDistance : 0f;
            if (dist <= stopAt + 1e-4f)
            {
                if (last) break;
                _corner++;
                continue;
            }
            var move = MathF.Min(step, dist - stopAt);
            var next = pos + to / dist * move;
            if (nav.Obstacles.Count > 0 && nav.Blocking(pos, next, radius, gameObject) != null)
            {
                isBlocked = true;
                break;
            }
            pos = next;
            step -= move;
            if (move >= dist - stopAt - 1e-4f && !last) _corner++;
            else if (last && move >= dist - stopAt - 1e-4f) break;
        }
        var moved = pos - start;
        velocity = moved / dt;
        transform.position = pos + new Vector3(0, baseOffset, 0);
        if (updateRotation)
        {
            var flat = new Vector3(moved.X, 0, moved.Z);
            if (flat.LengthSquared() > 1e-8f)
            {
                var want = MathX.LookRotation(flat, Vector3.UnitY);
                transform.rotation = MathX.RotateTowards(transform.rotation, want, angularSpeed * dt);
            }
        }
    }
}
