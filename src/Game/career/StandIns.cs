using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

// Stand-ins for pieces the career components use but that are built elsewhere: the vehicle controller and
// its camera rig, navigation queries and agents, the cruise control, the nitro manager, the sky system, a
// look-at helper, object templates and the screen projection. The real ones replace these at integration;
// the career and guidance components only use the members declared here.

/// <summary>How the player steers on the driving screen.</summary>
public enum MobileSteering { TouchScreen = 0, Tilt = 1, SteeringWheel = 2 }

/// <summary>The player's vehicle as the career loop sees it (the real physics controller replaces it).</summary>
public class VehicleController : Behaviour
{
    public bool engineRunning = true;
    /// <summary>Throttle input, 0 to 1.</summary>
    public float throttleInput;
    /// <summary>Handbrake input, 0 to 1.</summary>
    public float handbrakeInput;
    public float maxspeed = 70f;
    /// <summary>The vehicle's own sounds (engine, tyres).</summary>
    public bool useSounds = true;
    public MobileSteering steeringMode = MobileSteering.TouchScreen;

    public Rigidbody rigid => GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();

    /// <summary>Speed in km/h.</summary>
    public float speed => rigid.velocity.Length() * 3.6f;
}

/// <summary>The driving camera rig: chase (0) or close view.</summary>
public class VehicleCamera : Behaviour
{
    public int cameraMode;
    public float chaseDistance = 6f;
    public float chaseHeight = 2f;
}

/// <summary>A path over the navigation surface: its corners, start first. Reuse one object for repeated queries.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = new(32);
    public Vector3[] corners => _corners.ToArray();
    public int cornerCount => _corners.Count;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, _corners.Count);
        for (var i = 0; i < n; i++) results[i] = _corners[i];
        return n;
    }

    public void ClearCorners() => _corners.Clear();
    /// <summary>For the stand-in query only.</summary>
    public void AddCorner(Vector3 p) => _corners.Add(p);
}

/// <summary>Path queries over the scene's navigation surface. Without a surface, a straight segment.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The stand-in's path query (fills the path; none when there is no way). Set by a test.</summary>
    public static Action<Vector3, Vector3, int, NavMeshPath>? Query;

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (Query is not null) Query(sourcePosition, targetPosition, areaMask, path);
        else
        {
            path.AddCorner(sourcePosition);
            path.AddCorner(targetPosition);
        }
        return path.cornerCount > 0;
    }
}

/// <summary>A walker on the navigation surface: straight toward its destination at a steady speed.</summary>
public class NavMeshAgent : Behaviour
{
    private Vector3 _destination;
    private bool _hasDestination;
    public float speed = 3.5f;
    public bool isStopped;
    public bool pathPending => false;
    public bool hasPath => _hasDestination;

    public Vector3 destination
    {
        get => _destination;
        set { _destination = value; _hasDestination = true; }
    }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        return true;
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Flat distance left to the destination (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            var d = _destination - transform.position;
            d.Y = 0;
            return d.Length();
        }
    }

    public override void Update()
    {
        if (isStopped || !_hasDestination) return;
        var p = transform.position;
        var goal = new Vector3(_destination.X, p.Y, _destination.Z);
        var step = speed * Time.deltaTime;
        var next = MathX.MoveTowards(p, goal, step);
        var dir = goal - p;
        if (dir.LengthSquared() > 1e-6f) transform.rotation = MathX.LookRotation(dir, Vector3.UnitY);
        transform.position = next;
    }
}

/// <summary>Something agents walk around (the parked rickshaw).</summary>
public class NavMeshObstacle : Behaviour { }

/// <summary>Turns its object toward a target every frame while enabled (camera pivots, waving attendants).</summary>
public class LookAtTarget : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (target) transform.LookAt(target!.position);
    }
}

/// <summary>The cruise control of the rickshaw.</summary>
public class CruiseController : Behaviour
{
    public static CruiseController? instance;
    /// <summary>1: cruise on.</summary>
    public int cruiseState;
    public bool isCruiseForward;
    /// <summary>The gas pedal's pressed flag.</summary>
    public bool gasPressed;

    public override void Awake() => instance = this;
}

/// <summary>The nitro boost manager.</summary>
public class NOSManager : Behaviour
{
    public static NOSManager? Instance;
    public int EndCount;

    public override void Awake() => Instance = this;

    public void NOSEND() => EndCount++;
}

/// <summary>The sky and weather system: only whether it is night.</summary>
public class SkyWeather : Behaviour
{
    public static SkyWeather? instance;
    public bool isNight;

    public override void Awake() => instance = this;
}

/// <summary>The race rickshaws' boarding triggers.</summary>
public class sit_in_AI : Behaviour
{
    public static sit_in_AI? instance;
    public bool isReached;
    public override void Awake() => instance = this;
}

public class sit_in_AI2 : Behaviour
{
    public static sit_in_AI2? instance;
    public bool isReached;
    public override void Awake() => instance = this;
}

/// <summary>The passenger race's pickup flag.</summary>
public static class win_lose_checker
{
    public static bool isPicked;
}

/// <summary>A template that builds a fresh copy of an object (the engine has no cloning of authored objects).</summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;
    public string name { get; }

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    /// <summary>Builds a copy under <paramref name="parent"/> at a position and rotation, named after the template.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = _build(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}

/// <summary>The window's size in pixels and the main camera's projection.</summary>
public static class ScreenView
{
    public static int width = 1280;
    public static int height = 720;

    /// <summary>Screen pixels (x from the left, y from the bottom) and depth along the view of a world point.</summary>
    public static Vector3 WorldToScreenPoint(Camera cam, Vector3 world)
    {
        var t = cam.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        var aspect = height > 0 ? (float)width / height : 1f;
        var tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        var z = local.Z;
        var div = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        var nx = local.X / (div * tanHalf * aspect);
        var ny = local.Y / (div * tanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * width, (ny * 0.5f + 0.5f) * height, z);
    }
}
