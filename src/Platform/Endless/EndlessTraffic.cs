using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// A traffic car of the endless road: drives along its own forward axis at its speed and keeps to its lane.
/// While <see cref="isLerpTrue"/> is cleared it lets go of the lane and eases off, so a car the player
/// brushes drifts instead of snapping back. Counts a near miss when the player passes it close by.
/// </summary>
public sealed class EndlessTrafficCar : Behaviour
{
    /// <summary>Speeds a car is given when it is placed, in m/s.</summary>
    public const float MinSpeed = 8f, MaxSpeed = 16f;
    /// <summary>Sideways gap (centre to centre) under which a pass counts as a near miss: the next lane, or closer.</summary>
    public const float NearMissGap = 3.8f;
    /// <summary>Only a fast pass counts (km/h).</summary>
    public const float NearMissSpeed = 90f;

    // Set in the scene.
    public float speed = 14f;
    /// <summary>The trigger volume that marks the car's body (tagged "vehicle").</summary>
    public BoxCollider? volume;

    public bool isLerpTrue = true;
    public Transform? currentLane;
    private float _lastDz = float.NaN;
    private bool _touched;

    /// <summary>How fast the car really moves now along its forward axis (slow motion and easing off included).</summary>
    public float CurrentSpeed
    {
        get
        {
            var player = EndlessPlayer.instance;
            var slow = player != null && player.SlowMo ? 0.5f : 1f;
            return speed * slow * (isLerpTrue ? 1f : 0.6f);
        }
    }

    public override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        var player = EndlessPlayer.instance;
        var p = transform.position + transform.forward * (CurrentSpeed * dt);
        if (isLerpTrue && currentLane != null) p.X = MathX.MoveTowards(p.X, currentLane.position.X, 2f * dt);
        transform.position = p;
        if (player == null || player.isOver) return;
        var pp = player.transform.position;
        var dz = p.Z - pp.Z;
        var dx = MathF.Abs(p.X - pp.X);
        // Passed from ahead to behind this step, close beside it and never touching: a near miss.
        if (!float.IsNaN(_lastDz) && _lastDz > 0f && dz <= 0f && dx < NearMissGap && !_touched && player.speed >= NearMissSpeed &&
            EndlessGameplay.instance != null)
            EndlessGameplay.instance.NearMiss();
        _lastDz = dz;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) _touched = true;
    }

    /// <summary>The pool placed the car anew: a fresh speed, no pass counted yet.</summary>
    public void OnReAligned()
    {
        speed = Rand.Range(MinSpeed, MaxSpeed);
        isLerpTrue = true;
        _lastDz = float.NaN;
        _touched = false;
    }

    /// <summary>The volume's box where the car stands now (cars face along the road, so the box stays axis-aligned).</summary>
    public Bounds VolumeBounds()
    {
        if (volume == null) return new Bounds(transform.position, transform.position);
        var c = transform.TransformPoint(volume.center);
        var h = volume.size * 0.5f;
        return new Bounds(c - h, c + h);
    }

    /// <summary>The bounds test the pool uses to keep cars from being placed inside each other.</summary>
    public static bool BoundsClip(Bounds a, Bounds b) =>
        a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z;
}

/// <summary>How many cars of each traffic kind the endless pool keeps.</summary>
public static class TrafficFrequencies
{
    /// <summary>Graphics memory (MB) at or under which every kind gets one car.</summary>
    public const int LowGraphicsMemory = 599;

    /// <summary>
    /// The frequency of traffic kind <paramref name="kind"/>: one car on devices with little graphics memory;
    /// in the free kind the whole part of <paramref name="traffic"/> while it is under 4, otherwise a random 2
    /// or 3 (the sixth kind, index 5, one); the other kinds keep <paramref name="authored"/>.
    /// </summary>
    public static int For(int kind, int authored, EndlessMode mode, float traffic, int graphicsMemory)
    {
        if (graphicsMemory <= LowGraphicsMemory) return 1;
        if (mode != EndlessMode.Free) return authored;
        if (traffic < 4f) return (int)traffic;
        return kind == 5 ? 1 : Rand.Range(2, 4);
    }
}
