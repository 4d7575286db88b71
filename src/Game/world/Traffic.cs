using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Halves a scene's traffic on devices with 2048 MB of memory or less (the even-indexed entries go).</summary>
public class TrafficHandler : Behaviour
{
    public const int LowMemoryMB = 2048;
    /// <summary>Whether the career towns have their traffic and pedestrians (off for comparison and for weak machines).</summary>
    public static bool townTraffic = true;
    public GameObject[] traffic = Array.Empty<GameObject>();

    public override void Start()
    {
        if (Device.systemMemorySize > LowMemoryMB) return;
        for (var i = 0; i < traffic.Length; i += 2)
            if (traffic[i] != null) GameObject.Destroy(traffic[i]);
    }
}

/// <summary>Fills its spawn points with randomly chosen cars, one a frame, until every point has one.</summary>
public class CarsSpawner : Behaviour
{
    public GameObject[] carTemplates = Array.Empty<GameObject>();
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public List<Transform> occupiedSpawnPoints = new();
    public float minDelay = 1f;
    public float maxDelay = 3f;

    private readonly List<int> _free = new();

    public override void Update()
    {
        if (carTemplates.Length == 0) return;
        _free.Clear();
        for (var i = 0; i < spawnPoints.Length; i++)
            if (spawnPoints[i] != null && !occupiedSpawnPoints.Contains(spawnPoints[i])) _free.Add(i);
        if (_free.Count == 0) return;
        var point = spawnPoints[_free[Rand.Range(0, _free.Count)]];
        var template = carTemplates[Rand.Range(0, carTemplates.Length)];
        occupiedSpawnPoints.Add(point);
        var car = GameObject.Instantiate(template, point.position, Quaternion.Identity);
        car.SetActive(true);
    }
}

/// <summary>
/// On a city car (and on the stop lines it meets): holds the car while the rickshaw is in front of it, lets
/// pedestrians cross in front of it, and restarts the car a random 3 to 5 seconds (real time) after the
/// rickshaw or a stop line has been left behind.
/// </summary>
public class trigger : Behaviour
{
    /// <summary>The rickshaw is inside a car's trigger: no car reacts to a stop line meanwhile.</summary>
    public static bool stopPlz;

    public float restartMin = 3f, restartMax = 5f;
    // The rickshaw is inside this car's trigger: a collider switched off now sends no exit, so the release is owed.
    private bool _holdingPlayer;

    private enum Due { Hide, Restart, Release }

    // What is waiting to happen, and when: kept as plain entries, so a car stopping and starting allocates nothing.
    private struct Pending
    {
        public Due due;
        public float at;
        public Transform? under;
    }

    private readonly List<Pending> _pending = new(4);
    private wheelrotate[]? _ownWheels;

    private BoxCollider? Box
    {
        get
        {
            var own = GetComponent<BoxCollider>();
            return own != null ? own : GetComponentInChildren<BoxCollider>();
        }
    }

    /// <summary>How many restarts, releases and hides are still to come (for tests).</summary>
    public int pendingCount => _pending.Count;

    public override void Start() => _ownWheels = GetComponentsInChildren<wheelrotate>(true);

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("People")) return;
        var root = collision.transform.root.gameObject;
        var anim = root.GetComponentInChildren<LegacyAnimation>();
        if (anim != null) anim.enabled = false;
        var mover = root.GetComponent<PathMover>();
        if (mover != null) mover.enabled = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            stopPlz = true;
            _holdingPlayer = true;
            // The car waits for the rickshaw in front of it.
            var car = GetComponent<TrafficCar>();
            if (car != null) car.Pause();
            var mover = GetComponent<PathMover>();
            if (mover != null) mover.Pause();
        }
        else if (other.CompareTag("stoptrafic"))
        {
            // In 1 s of scaled time, as a scheduled call would be.
            if (!stopPlz) _pending.Add(new Pending { due = Due.Hide, at = Time.time + 1f });
        }
        else if (other.CompareTag("People"))
        {
            var anim = other.GetComponentInParent<LegacyAnimation>();
            if (anim != null) anim.Play("idle");
        }
    }

    public void hideCollider()
    {
        var box = Box;
        if (box != null) box.enabled = false;
        if (CompareTag("stoptrafic")) Later(Due.Restart, box != null ? box.transform : null);
        if (_holdingPlayer)
        {
            _holdingPlayer = false;
            Later(Due.Release, null);
        }
    }

    // Switched off with the rickshaw inside (out of reach, taken away): let the car go as if it had left.
    public override void OnDisable()
    {
        var releaseOwed = _holdingPlayer;
        foreach (var p in _pending) releaseOwed |= p.due == Due.Release;
        _pending.Clear();
        _holdingPlayer = false;
        if (!releaseOwed) return;
        // A release cut short would leave every car deaf to the stop lines.
        stopPlz = false;
        var box = Box;
        if (box != null) box.enabled = true;
        var car = GetComponent<TrafficCar>();
        if (car != null) car.Resume();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("stoptrafic")) Later(Due.Restart, other.transform);
        else if (other.CompareTag("People"))
        {
            var mover = other.GetComponentInParent<PathMover>();
            if (mover != null) mover.Resume();
            var anim = other.GetComponentInParent<LegacyAnimation>();
            if (anim != null) anim.Play("walk");
        }
        else if (other.CompareTag("Player"))
        {
            _holdingPlayer = false;
            Later(Due.Release, null);
        }
    }

    // A random 3 to 5 s of real time.
    private void Later(Due due, Transform? under) =>
        _pending.Add(new Pending { due = due, at = Time.realtimeSinceStartup + Rand.Range(restartMin, restartMax), under = under });

    public override void Update()
    {
        if (_holdingPlayer) LetGoIfBoxOff();
        if (_pending.Count == 0) return;
        var scaled = Time.time;
        var real = Time.realtimeSinceStartup;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if ((p.due == Due.Hide ? scaled : real) < p.at) continue;
            _pending.RemoveAt(i--);
            if (p.due == Due.Hide) hideCollider();
            else if (p.due == Due.Restart) Restart(p.under);
            else Release();
        }
    }

    // The traffic switched the box off with the rickshaw inside (the car gives way and drives through it, or
    // goes out of reach): no exit will come, so the rickshaw counts as gone, or stopPlz would stay set for good.
    private void LetGoIfBoxOff()
    {
        var box = Box;
        if (box == null || box.enabled) return;
        _holdingPlayer = false;
        Later(Due.Release, null);
    }

    private void Restart(Transform? under)
    {
        ShowBox();
        if (under != null) SpinWheels(under);
    }

    private void Release()
    {
        stopPlz = false;
        ShowBox();
        var mover = GetComponent<PathMover>();
        if (mover != null) mover.Resume();
        var car = GetComponent<TrafficCar>();
        if (car != null) car.Resume();
        SpinWheels(transform);
    }

    // Back on, unless the traffic keeps the car's colliders off (giving way, far from the rickshaw): it puts
    // them back itself, and a box back on inside the rickshaw would hold the car all over again.
    private void ShowBox()
    {
        var box = Box;
        if (box == null) return;
        var car = GetComponent<TrafficCar>();
        if (car == null || car.solid) box.enabled = true;
    }

    private void SpinWheels(Transform under)
    {
        if (under == transform && _ownWheels != null)
        {
            foreach (var w in _ownWheels) if (w != null) w.enabled = true;
            return;
        }
        // A stop line carries no wheels: look before gathering.
        if (under.GetComponentInChildren<wheelrotate>(true) == null) return;
        foreach (var w in under.GetComponentsInChildren<wheelrotate>()) w.enabled = true;
    }
}

/// <summary>A speed zone of a career level: the rickshaw is held to 55 km/h inside it.</summary>
public class Increase_Speed : Behaviour
{
    public const float ZoneSpeed = 55f;
    public float defaultSpeed;

    public override void Start()
    {
        var v = gameplay.instace != null ? gameplay.instace!.myPlayer : null;
        if (v != null) defaultSpeed = v.maxspeed;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var v = Vehicle();
        if (v == null) return;
        // A zone that started before the rickshaw was chosen learns its speed now.
        if (defaultSpeed <= 0f) defaultSpeed = v.maxspeed;
        v.maxspeed = ZoneSpeed;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var v = Vehicle();
        if (v != null && defaultSpeed > 0f) v.maxspeed = defaultSpeed;
    }

    private static VehicleController? Vehicle() => gameplay.instace != null ? gameplay.instace!.myPlayer : null;
}

/// <summary>Under the player's vehicle: a little less air drag on the ground than in the air.</summary>
public class RayCastPointer : Behaviour
{
    public const float GroundDrag = 0.08f, AirDrag = 0.1f;
    private const int IgnoredLayer = 24;

    public override void FixedUpdate()
    {
        var v = gameplay.instace != null ? gameplay.instace!.myPlayer : null;
        var body = v != null ? v.GetComponent<Rigidbody>() : null;
        if (body == null) return;
        var hit = Physics.Raycast(transform.position, -transform.up, 5f, ~(1 << IgnoredLayer));
        var drag = hit ? GroundDrag : AirDrag;
        if (body.drag != drag) body.drag = drag;
    }
}
