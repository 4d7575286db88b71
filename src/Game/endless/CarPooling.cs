/*
 * Keeps a fixed pool of traffic cars circulating ahead of the main camera. Begin creates them
 * inactive, in numbers set by TrafficFrequencies. Once the run has started, Update checks each
 * car's distance along Z, and ReAlignTraffic moves those out of range to a random lane ahead,
 * hiding a car that would overlap another. The list keeps its size after Begin, so recycling comes
 * down to moving, showing and hiding.
 */
using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>One kind of traffic car and how many of it the pool keeps.</summary>
public sealed class TrafficCars
{
    public GameObject? trafficCar;
    /// <summary>
    /// Begin replaces the authored count with the one TrafficFrequencies returns; zero or less
    /// creates no cars.
    /// </summary>
    public int frequence = 1;
}

/// <summary>
/// The endless road's traffic: every car is created once, a second after the start, and a car that fell
/// behind the camera or ran too far ahead is put back into a lane ahead. Nothing is created while driving.
/// </summary>
public class CarPooling : Behaviour
{
    private static CarPooling? s_instance;
    public const float Behind = 15f, TooFarAhead = 325f;
    /// <summary>
    /// FarthestPlace has to stay below TooFarAhead, or a freshly placed car could already be out of
    /// range and be moved again next frame.
    /// </summary>
    public const int NearestPlace = 100, FarthestPlace = 300;

    // Set in the scene.
    public Transform?[] lines = System.Array.Empty<Transform?>();
    public TrafficCars[] trafficCars = System.Array.Empty<TrafficCars>();
    /// <summary>Where the cars are created (hidden until placed).</summary>
    public Transform? poolRoot;

    public Transform? reference;
    public readonly List<EndlessTrafficCar> _trafficCars = new();
    private static readonly WaitForSeconds FirstSecond = new(1f);

    public static CarPooling? instance
    {
        get
        {
            if (s_instance == null) s_instance = GameObject.FindObjectOfType<CarPooling>();
            return s_instance;
        }
    }

    /// <summary>The run has started: the traffic moves.</summary>
    public bool animateNow => EndlessGameplay.instance != null && EndlessGameplay.instance.gameStarted;

    public override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        yield return FirstSecond;
        var cam = Camera.main;
        if (cam != null) reference = cam.transform;
        var run = EndlessGameplay.instance;
        var mode = run != null ? run.mode : EndlessGameplay.DefaultMode;
        for (var k = 0; k < trafficCars.Length; k++)
            trafficCars[k].frequence = TrafficFrequencies.For(k, trafficCars[k].frequence, mode, Prefs.GetFloat(PrefKeys.traffic), Device.graphicsMemorySize);
        foreach (var kind in trafficCars)
        {
            if (kind.trafficCar == null) continue;
            for (var i = 0; i < kind.frequence; i++)
            {
                var car = GameObject.Instantiate(kind.trafficCar, Vector3.Zero, Quaternion.Identity, poolRoot);
                var c = car.GetComponent<EndlessTrafficCar>();
                // Only listed cars are placed later, so a prefab without EndlessTrafficCar stays
                // hidden.
                if (c != null) _trafficCars.Add(c);
                // Hidden at the origin, a new car waits for the range test to place it: with the
                // camera at Z 16 it counts as more than 15 behind and is moved ahead.
                car.SetActive(false);
            }
        }
    }

    public override void Update()
    {
        if (animateNow) AnimateTraffic();
    }

    public void AnimateTraffic()
    {
        if (reference == null) return;
        var z = reference.position.Z;
        for (var i = 0; i < _trafficCars.Count; i++)
        {
            var car = _trafficCars[i];
            var cz = car.transform.position.Z;
            // With the camera at Z 1000, cars between 985 and 1325 are left alone. Hidden cars are
            // tested too.
            if (z > cz + Behind || z < cz - TooFarAhead) ReAlignTraffic(car);
        }
    }

    public void ReAlignTraffic(EndlessTrafficCar car)
    {
        // Shown first because SendMessage below, as in Unity, does not reach an inactive object.
        if (!car.gameObject.activeSelf) car.gameObject.SetActive(true);
        if (lines.Length == 0 || reference == null) return;
        var lane = lines[Rand.Range(0, lines.Length)];
        car.currentLane = lane;
        var lp = lane != null ? lane.position : Vector3.Zero;
        car.transform.position = new Vector3(lp.X, lp.Y, reference.position.Z + Rand.Range(NearestPlace, FarthestPlace));
        var mode = EndlessGameplay.instance != null ? EndlessGameplay.instance.mode : EndlessGameplay.DefaultMode;
        switch (mode)
        {
            case EndlessMode.OneWay:
            case EndlessMode.TimeAttack:
                car.transform.rotation = Quaternion.Identity;
                break;
            case EndlessMode.TwoWay:
                // Lanes at X 0 or less carry oncoming traffic: a lane at -3 turns the car by 180
                // degrees, one at 3 does not.
                car.transform.rotation = lp.X <= 0f ? MathX.Euler(0, 180, 0) : Quaternion.Identity;
                break;
        }
        car.gameObject.SendMessage("OnReAligned");
        // Checked last, since the volume must already be at the new position. A hidden car gets
        // its next try when the range test picks it up again.
        if (car.volume != null && CheckIfClipping(car.VolumeBounds(), car)) car.gameObject.SetActive(false);
    }

    /// <summary>Whether the bounds clip any other active pooled car's volume.</summary>
    public bool CheckIfClipping(Bounds bounds, EndlessTrafficCar owner)
    {
        for (var i = 0; i < _trafficCars.Count; i++)
        {
            var other = _trafficCars[i];
            if (ReferenceEquals(other, owner) || !other.gameObject.activeInHierarchy || other.volume == null) continue;
            if (EndlessTrafficCar.BoundsClip(bounds, other.VolumeBounds())) return true;
        }
        return false;
    }
}
