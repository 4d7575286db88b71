using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A city car of the traffic system. The system drives it (its own hooks do nothing each frame); the game can
/// hold it like a path mover with <see cref="Pause"/> and <see cref="Resume"/>.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public float length = 4.2f;
    public float width = 1.8f;
    /// <summary>This driver's share of the lane's speed.</summary>
    public float temper = 1f;
    /// <summary>Plays the horn when the car is held up (may be null).</summary>
    public AudioSource? horn;
    public AudioClip? hornClip;
    /// <summary>Turned on while the car rolls and off while it stands (its wheels).</summary>
    public Behaviour[] spinners = Array.Empty<Behaviour>();

    /// <summary>The lane it is on and how far along, in metres from the lane's start to the car's centre.</summary>
    public int lane { get; internal set; } = -1;
    public float distance { get; internal set; }
    /// <summary>Metres a second.</summary>
    public float speed { get; internal set; }
    public bool isPaused { get; private set; }
    /// <summary>Seconds it has stood still while wanting to drive.</summary>
    public float waited { get; internal set; }
    /// <summary>Times it sounded its horn.</summary>
    public int honks { get; internal set; }
    /// <summary>What holds it up now: nothing, a car, the rickshaw, a walker, a stop line, the game's pause or the end of a lane that leads nowhere.</summary>
    public TrafficHold hold { get; internal set; }
    /// <summary>Whether its colliders take part in physics (only near the rickshaw).</summary>
    public bool solid { get; internal set; } = true;
    /// <summary>
    /// Face to face with the rickshaw for long (neither can pass), the car gives way by driving on through it:
    /// it is not solid and takes no notice of the rickshaw until it is clear of it.
    /// </summary>
    public bool givingWay { get; internal set; }

    internal readonly int[] route = { -1, -1, -1 };
    internal int junctionHeld = -1;
    internal bool granted;
    internal bool playerHeld;
    internal float holdUntil;
    internal float nextHonk;
    internal float pending;
    internal Collider[] colliders = Array.Empty<Collider>();
    internal bool rolling = true;

    public void Pause() => isPaused = true;
    public void Resume() => isPaused = false;

    /// <summary>The road point under the car's front bumper.</summary>
    public Vector3 front => transform.position + transform.forward * (length * 0.5f);
}

public enum TrafficHold { None, Car, Player, Walker, StopLine, Paused, LaneEnd }

/// <summary>Something the traffic stops for: a walker, a pushcart. Cars never drive into it.</summary>
public sealed class TrafficYield : Behaviour
{
    /// <summary>Radius across the road, in metres.</summary>
    public float radius = 0.4f;

    // One list for every engine (engines may run side by side on other threads): read through Gather.
    private static readonly List<TrafficYield> All = new();
    private static readonly object Gate = new();

    /// <summary>Those of the engine the component runs in, into <paramref name="into"/>.</summary>
    internal static void Gather(Engine? engine, List<TrafficYield> into)
    {
        into.Clear();
        lock (Gate)
            foreach (var y in All)
                if (ReferenceEquals(y.gameObject.Owner, engine)) into.Add(y);
    }

    public override void OnEnable()
    {
        lock (Gate)
        {
            // Those of an engine that has gone (a finished run, a test's host) are no longer anywhere.
            All.RemoveAll(y => y.gameObject.Owner is not { } e || e.IsDisposed);
            All.Add(this);
        }
    }

    public override void OnDisable()
    {
        lock (Gate) All.Remove(this);
    }
}
