using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// The player handler of an endless run: drives the rickshaw forward along the road, steers it across the
/// lanes (keys and stick, the lane buttons, or a target the autopilot sets), crashes it into traffic, and poses
/// its body for the tricks the game plays on <see cref="body"/>'s clips ("RollLeft", "Jumap", "FLy").
/// The rickshaw is moved by code (a kinematic body), so a run is the same on every machine.
/// </summary>
public sealed class EndlessPlayer : Behaviour
{
    public static EndlessPlayer? instance;

    /// <summary>Speed with no throttle, and the slowest the brake goes, in km/h.</summary>
    public const float CruiseSpeed = 80f, BrakeSpeed = 20f;
    /// <summary>Height of the flight over the road.</summary>
    public const float FlightHeight = 4f;

    // Set in the scene.
    /// <summary>Lane centres (x) from left to right.</summary>
    public float[] lanes = { -5.25f, -1.75f, 1.75f, 5.25f };
    /// <summary>How far from the road's centre the rickshaw may go.</summary>
    public float halfWidth = 6.4f;
    /// <summary>Sideways speed in m/s at full steer.</summary>
    public float steerSpeed = 9f;
    /// <summary>The posed body (tagged "RotatingRikshaw", holds the trick clips).</summary>
    public Transform body = null!;
    public GameObject? hitEffect;
    public GameObject? realTyres, dummyTyres;
    public LegacyAnimation? wingsLeft, wingsRight;
    public GameObject? flyAir, flyNitro, flyNitro1, collidrForFly;
    /// <summary>Played on the roll and for coins.</summary>
    public ParticleBurst? particle;
    public AudioSource? pickupSound;

    // Flags other components set.
    /// <summary>Full throttle whatever the input.</summary>
    public bool permanentGas;
    /// <summary>Top speed in km/h.</summary>
    public float maxspeed = 110f;
    /// <summary>The rickshaw smashes traffic on contact.</summary>
    public bool CanDestroy;
    /// <summary>Slow motion: traffic moves at half speed.</summary>
    public bool SlowMo;
    public bool isOver;
    /// <summary>Tyre marks on the road (off on devices with little graphics memory).</summary>
    public bool skidMarks = true;

    // Run state.
    /// <summary>Current speed in km/h.</summary>
    public float speed;
    /// <summary>A sideways target set by the lane buttons or the autopilot; keys and stick override it.</summary>
    public float? targetX;
    /// <summary>Throttle (1) or brake (-1) held by the autopilot when the player gives none.</summary>
    public float autoThrottle;
    public Rigidbody? rb;
    private LegacyAnimation? _clips;
    private float _keySteer;
    private float _lift;
    private float _tilt;

    public float SpeedMs => speed / 3.6f;
    public bool Flying => collidrForFly != null && collidrForFly.activeSelf;
    /// <summary>Off the road in a trick: traffic does not crash it.</summary>
    public bool Airborne => Flying || (_clips != null && _clips.IsPlaying("Jumap")) || _lift > 0.8f;

    public override void Awake()
    {
        instance = this;
        rb = GetComponent<Rigidbody>();
        _clips = body != null ? body.gameObject.GetComponent<LegacyAnimation>() : null;
    }

    public override void Start() => speed = CruiseSpeed;

    public override void Update()
    {
        // A steering key (or the d-pad) moves one lane a press, as the lane buttons do; only the stick steers freely.
        // Paused, the arrows move the menu's focus instead.
        var keys = KeySteer();
        if (keys != _keySteer && keys != 0f && !isOver && Time.timeScale > 0f) ChangeLane(keys < 0f ? -1 : 1);
        _keySteer = keys;
    }

    private static float KeySteer() => Input.GetAxis("SteerRight") - Input.GetAxis("SteerLeft");

    public override void FixedUpdate()
    {
        if (isOver) return;
        var dt = Time.fixedDeltaTime;
        var steer = Input.GetAxis("Horizontal") - KeySteer();
        var throttle = Input.GetAxis("Vertical");
        if (MathF.Abs(throttle) < 0.1f) throttle = autoThrottle;
        var target = permanentGas || throttle > 0.1f ? maxspeed : throttle < -0.1f ? BrakeSpeed : MathF.Min(CruiseSpeed, maxspeed);
        // Quick to speed up, quicker to brake.
        speed = MathX.MoveTowards(speed, target, (target > speed ? 25f : 60f) * dt);

        var p = transform.position;
        var side = 0f;
        if (MathF.Abs(steer) > 0.05f)
        {
            targetX = null;
            side = steer * steerSpeed;
        }
        else if (targetX is { } tx)
        {
            var d = tx - p.X;
            side = MathX.Clamp(d * 4f, -steerSpeed, steerSpeed);
            if (MathF.Abs(d) < 0.05f) targetX = null;
        }
        p.X = MathX.Clamp(p.X + side * dt, -halfWidth, halfWidth);
        p.Z += SpeedMs * dt;
        transform.position = p;
        _tilt = MathX.Lerp(_tilt, -side * 0.7f, 8f * dt);
    }

    public override void LateUpdate()
    {
        if (body == null) return;
        // The body's pose follows the trick clip playing and the flight.
        var lift = 0f;
        var roll = _tilt;
        var pitch = 0f;
        var clip = _clips != null ? _clips.PlayingClip : null;
        var t = _clips != null ? _clips.ClipTime : 0f;
        if (clip == "RollLeft")
        {
            var k = MathX.Clamp01(t / MathF.Max(0.01f, ClipLength("RollLeft")));
            roll += 360f * k;
            lift = MathF.Sin(k * MathF.PI) * 1.2f;
        }
        else if (clip == "Jumap")
        {
            var k = MathX.Clamp01(t / MathF.Max(0.01f, ClipLength("Jumap")));
            lift = MathF.Sin(k * MathF.PI) * 3.5f;
            pitch = -12f * MathF.Cos(k * MathF.PI);
        }
        var flightTarget = Flying ? FlightHeight : 0f;
        _lift = MathX.MoveTowards(_lift, flightTarget, 3f * Time.deltaTime);
        // Turned about the middle of the cab, not its wheels, so a roll spins it in place.
        var rot = MathX.Euler(pitch, 0, roll);
        var pivot = new Vector3(0, 0.9f, 0);
        body.localPosition = new Vector3(0, MathF.Max(lift, _lift), 0) + pivot - Vector3.Transform(pivot, rot);
        body.localRotation = rot;
    }

    private float ClipLength(string name)
    {
        var c = _clips != null ? _clips.GetClip(name) : null;
        return c != null ? c.length : 0f;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // After the clock ran out the rickshaw stands until time stops; a car arriving then is no crash.
        if (isOver || !other.CompareTag("vehicle") || EndlessGameplay.instance != null && EndlessGameplay.instance.isGameOver) return;
        // A smashing rickshaw blasts traffic; the ramp car throws it; in the air it passes over.
        if (CanDestroy || Airborne || other.gameObject.name == "Car_Body7") return;
        Crash();
    }

    /// <summary>The rickshaw hits a car: it stops and the run ends.</summary>
    public void Crash()
    {
        if (isOver) return;
        if (hitEffect != null) hitEffect.SetActive(true);
        if (EndlessGameplay.instance != null)
        {
            EndlessGameplay.instance.EffetcSounds(1);
            EndlessGameplay.instance.GameOver();
        }
        else isOver = true;
    }

    /// <summary>Moves one lane to the left (-1) or right (+1) of the nearest lane.</summary>
    public void ChangeLane(int direction)
    {
        var i = NearestLane(targetX ?? transform.position.X) + direction;
        targetX = lanes[Math.Clamp(i, 0, lanes.Length - 1)];
    }

    public void SteerLeft() => ChangeLane(-1);
    public void SteerRight() => ChangeLane(1);

    public int NearestLane(float x)
    {
        var best = 0;
        for (var i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[best] - x)) best = i;
        return best;
    }

    /// <summary>Coin feedback: a sparkle and a chime.</summary>
    public void PickUp()
    {
        if (pickupSound != null) pickupSound.Play();
    }

    /// <summary>A push along the road (the flight's boost): more speed, up to 1.4 times the top speed.</summary>
    public void Push(float impulse)
    {
        var mass = rb != null ? MathF.Max(1f, rb.mass) : 300f;
        speed = MathF.Min(speed + impulse / mass * 3.6f, maxspeed * 1.4f);
    }

    /// <summary>Trick start: the real tyres hide and the dummy tyres show.</summary>
    public void TiresMeshHandlingOnFLy()
    {
        if (realTyres != null) realTyres.SetActive(false);
        if (dummyTyres != null) dummyTyres.SetActive(true);
    }

    /// <summary>Trick end: the real tyres are back.</summary>
    public void TiresMeshHandlingOffFly()
    {
        if (realTyres != null) realTyres.SetActive(true);
        if (dummyTyres != null) dummyTyres.SetActive(false);
    }
}
