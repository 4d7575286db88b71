using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>How the player steers on the driving screen.</summary>
public enum MobileSteering
{
    /// <summary>Left and right buttons on the screen; on the desktop the keys (the "Horizontal" axis) and those buttons.</summary>
    TouchScreen = 0,
    /// <summary>Tilting the device; on the desktop an analogue stick or the mouse, delivered as <see cref="Input.acceleration"/> x.</summary>
    Tilt = 1,
    /// <summary>A steering wheel dragged on the screen (the "Horizontal" axis as well).</summary>
    SteeringWheel = 2,
}

/// <summary>
/// An on-screen pedal. Its pressed flag is set by touching the pedal (a <see cref="PointerArea"/> on the same
/// object) and can be set by code as well (the cruise control holds the gas pedal down). A pointer event
/// overrides what code set, and code overrides what a pointer set.
/// </summary>
public sealed class VehiclePedal : Behaviour
{
    public bool pressed;
    private PointerArea? _wired;

    public override void Awake() => Wire();
    public override void OnEnable() => Wire();

    // The pointer area may be added after the pedal; whichever comes, it is hooked up once.
    private void Wire()
    {
        var area = GetComponent<PointerArea>();
        if (area == null || ReferenceEquals(area, _wired)) return;
        _wired = area;
        area.onPointerDown.AddListener(() => pressed = true);
        area.onPointerUp.AddListener(() => pressed = false);
    }

    public override void OnDisable() => pressed = false;
}

/// <summary>Positions of recent skid marks, oldest overwritten first (the renderer draws them).</summary>
public sealed class SkidMarkTrail
{
    private readonly Vector3[] _points;
    private int _next;

    public SkidMarkTrail(int capacity = 256) { _points = new Vector3[capacity]; }

    public int Count { get; private set; }
    public int Capacity => _points.Length;
    /// <summary>The i-th mark, 0 being the oldest still kept.</summary>
    public Vector3 this[int i] => _points[(_next - Count + i + _points.Length * 2) % _points.Length];

    public void Add(Vector3 p)
    {
        _points[_next] = p;
        _next = (_next + 1) % _points.Length;
        if (Count < _points.Length) Count++;
    }

    public void Clear() { Count = 0; _next = 0; }
}

/// <summary>
/// The vehicle physics controller: a ray-cast vehicle on the rigid body of its object, for the rickshaws
/// (one steered front wheel, two driven rear wheels) and the computer-driven cars (four wheels).
/// <para>
/// Inputs: the player's vehicle (<see cref="canControl"/> set, <see cref="externalController"/> clear) reads
/// the "Vertical" axis (gas up, brake and reverse down), the "Horizontal" axis, <see cref="Key.Space"/> for
/// the handbrake, the on-screen pedals and steering buttons, each physics step, into the input fields below.
/// The vehicle applies its forces after every FixedUpdate of the step, so inputs written there act at once.
/// Code drives a vehicle by setting <see cref="externalController"/> and writing the inputs itself.
/// While the engine is off the player's input does not clear a handbrake that code set.
/// </para>
/// </summary>
public sealed class VehicleController : Behaviour, IWheelProbe
{
    internal readonly VehicleDynamics Dyn = new();
    private Rigidbody? _rigid;
    private AudioSource? _engineAudio;
    private AudioSource? _skidAudio;

    // ---------------------------------------------------------------- set in the scene

    /// <summary>The wheels, in the vehicle's local space. The presets fill them.</summary>
    public VehicleWheel[] wheels { get => Dyn.Wheels; set => Dyn.Wheels = value ?? Array.Empty<VehicleWheel>(); }

    /// <summary>Top speed in km/h; the engine stops pushing there and brakes down to it when it was lowered.</summary>
    public float maxspeed = 70f;
    public float maxReverseSpeed = 20f;
    /// <summary>Total drive force at rest, in newtons.</summary>
    public float engineForce { get => Dyn.EngineForce; set => Dyn.EngineForce = value; }
    public float brakeForce { get => Dyn.BrakeForce; set => Dyn.BrakeForce = value; }
    public float maxSteerAngle { get => Dyn.MaxSteerAngle; set => Dyn.MaxSteerAngle = value; }
    /// <summary>Steering lock left at top speed.</summary>
    public float highSpeedSteerAngle { get => Dyn.HighSpeedSteerAngle; set => Dyn.HighSpeedSteerAngle = value; }
    /// <summary>How fast the front wheel turns, in degrees per second.</summary>
    public float steerSpeed { get => Dyn.SteerSpeed; set => Dyn.SteerSpeed = value; }
    public float suspensionLength { get => Dyn.RestLength; set => Dyn.RestLength = value; }
    public float suspensionSpring { get => Dyn.Spring; set => Dyn.Spring = value; }
    public float suspensionDamper { get => Dyn.Damper; set => Dyn.Damper = value; }
    public float tyreGrip { get => Dyn.Grip; set => Dyn.Grip = value; }
    /// <summary>
    /// Sideways acceleration in m/s² that full lock may ask for at speed (0: off). At racing speeds it keeps a
    /// held steering key from spinning the vehicle: the lock shrinks as the speed grows.
    /// </summary>
    public float steerGripLimit { get => Dyn.SteerGripLimit; set => Dyn.SteerGripLimit = value; }
    /// <summary>Rear grip left under a full handbrake, as a fraction.</summary>
    public float handbrakeGrip { get => Dyn.RearGripUnderHandbrake; set => Dyn.RearGripUnderHandbrake = value; }
    /// <summary>0: tyre forces act at the road (leans and tips easily); 1: at the centre of mass (never leans).</summary>
    public float rollInfluence { get => Dyn.RollInfluence; set => Dyn.RollInfluence = value; }
    public float antiRoll { get => Dyn.AntiRoll; set => Dyn.AntiRoll = value; }
    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers = ~0;
    /// <summary>Physics step set when the vehicle is created (at each scene load); 0 leaves it alone.</summary>
    public float physicsStep = 0.02f;
    public bool runEngineAtAwake = true;

    public VehiclePedal? gasPedal;
    public VehiclePedal? brakePedal;
    /// <summary>Held on-screen steering buttons (a <see cref="PointerArea"/> on the button's object holds them).</summary>
    public Button? steerLeftButton;
    public Button? steerRightButton;
    public MobileSteering steeringMode = MobileSteering.TouchScreen;
    /// <summary>Tilt steering: device tilt (x) for a full lock.</summary>
    public float tiltSensitivity = 1.5f;

    public AudioClip? engineClip;
    public AudioClip? skidClip;
    public float maxEngineSoundVolume = 1f;
    public float minEngineSoundVolume = 0.25f;
    public float minEnginePitch = 0.8f;
    public float maxEnginePitch = 1.8f;
    /// <summary>The vehicle's own sounds (engine, tyres); off leaves the rest of the game's audio alone.</summary>
    public bool useSounds = true;
    public bool skidMarks = true;
    public SkidMarkTrail skidTrail { get; } = new();
    /// <summary>The camera rig that follows this vehicle, when the scene gives it one.</summary>
    public VehicleCamera? cameraRig;
    /// <summary>Whether wheel models spin.</summary>
    public bool rotateWheels = true;

    // ---------------------------------------------------------------- run time

    public bool engineRunning;
    /// <summary>Reads the player's input (the player's vehicle).</summary>
    public bool canControl = true;
    /// <summary>Inputs are written by code (computer drivers, an autopilot); the player's input is not read.</summary>
    public bool externalController;
    /// <summary>Full throttle regardless of input (a boost).</summary>
    public bool permanentGas;

    /// <summary>0..1.</summary>
    public float throttleInput;
    /// <summary>0..1; held at a stop it reverses.</summary>
    public float brakeInput;
    /// <summary>-1 (left) .. 1 (right).</summary>
    public float steerInput;
    /// <summary>0..1.</summary>
    public float handbrakeInput;

    /// <summary>Speed in km/h.</summary>
    public float speed => _rigid != null ? _rigid.velocity.Length() * 3.6f : 0f;
    /// <summary>Signed speed along the vehicle's heading, in km/h (negative when reversing).</summary>
    public float forwardSpeed => _rigid != null ? Vector3.Dot(_rigid.velocity, transform.forward) * 3.6f : 0f;
    /// <summary>The steering lock available at the current speed, in degrees.</summary>
    public float steerAngleLimit => Dyn.LockAngle(speed, maxspeed);
    /// <summary>Current front-wheel angle in degrees.</summary>
    public float steerAngle => Dyn.SteerAngle;
    public bool isGrounded => Dyn.GroundedCount > 0;
    /// <summary>Engine speed as a fraction 0..1 of its range (drives the sound).</summary>
    public float engineRpm { get; private set; }

    /// <summary>The vehicle's rigid body.</summary>
    public Rigidbody Rigid
    {
        get
        {
            // Cached by reference: a vehicle being torn down keeps its (destroyed) body rather than adding one.
            if (ReferenceEquals(_rigid, null))
            {
                var own = GetComponent<Rigidbody>();
                _rigid = own != null ? own : gameObject.AddComponent<Rigidbody>();
            }
            return _rigid;
        }
    }
    public Rigidbody rigid => Rigid;

    public AudioSource? engineAudio => _engineAudio;
    public AudioSource? skidAudio => _skidAudio;

    public void StartEngine() => engineRunning = true;
    public void KillEngine() => engineRunning = false;

    public override void Awake()
    {
        _rigid = Rigid;
        _rigid.continuousCollision = true;
        // The player's vehicle stays awake: its inputs change from one step to the next.
        if (!externalController && canControl) _rigid.neverSleep = true;
        Dyn.Mass = _rigid.mass;
        if (physicsStep > 0f) Time.fixedDeltaTime = physicsStep;
        if (runEngineAtAwake) engineRunning = true;
        _engineAudio = gameObject.AddComponent<AudioSource>(a => { a.loop = true; a.clip = engineClip; a.spatialBlend = 1f; a.volume = 0f; });
        _skidAudio = gameObject.AddComponent<AudioSource>(a => { a.loop = true; a.clip = skidClip; a.spatialBlend = 1f; a.volume = 0f; });
    }

    public override void OnEnable() => PhysicsWorld.Require().Vehicles.Add(this);
    public override void OnDisable() => PhysicsWorld.Require().Vehicles.Remove(this);

    /// <summary>Once per physics step, after every FixedUpdate (so inputs written there count at once), before the world step.</summary>
    internal void PhysicsPreStep(float dt)
    {
        var rb = _rigid;
        if (rb == null || !rb.isActiveAndEnabled || rb.isKinematic) return;
        if (canControl && !externalController) ReadPlayerInput();
        if (permanentGas) throttleInput = 1f;
        var body = rb.Body;
        if (body is null) return;
        Dyn.Mass = rb.mass;
        Dyn.AllowSleep = !rb.neverSleep;
        var demand = new VehicleDemand
        {
            Throttle = MathX.Clamp01(throttleInput),
            Brake = MathX.Clamp01(brakeInput),
            Steer = MathX.Clamp(steerInput, -1f, 1f),
            Handbrake = MathX.Clamp01(handbrakeInput),
            EngineRunning = engineRunning,
            MaxSpeedKmh = maxspeed,
            MaxReverseKmh = maxReverseSpeed,
        };
        _probeBody = rb;
        Dyn.Step(body, dt, demand, this);
        if (skidMarks)
            foreach (var w in Dyn.Wheels)
                if (w.grounded && w.sideSlip > 2f) skidTrail.Add(w.contactPoint);
    }

    public override void Update()
    {
        var target = engineRunning ? MathX.Clamp01(MathF.Max(speed / MathF.Max(1f, maxspeed), throttleInput * 0.35f)) : 0f;
        engineRpm = MathX.MoveTowards(engineRpm, target, Time.deltaTime * 2f);
        if (_engineAudio != null)
        {
            var a = _engineAudio;
            var on = useSounds && engineRunning;
            a.volume = on ? MathX.LerpUnclamped(minEngineSoundVolume, maxEngineSoundVolume, engineRpm) * (maxEngineSoundVolume > 0 ? 1f : 0f) : 0f;
            if (a.volume > maxEngineSoundVolume) a.volume = maxEngineSoundVolume;
            a.pitch = MathX.LerpUnclamped(minEnginePitch, maxEnginePitch, engineRpm);
            if (on && !a.isPlaying && a.clip != null) a.Play();
            else if (!on && a.isPlaying) a.Stop();
        }
        if (_skidAudio != null)
        {
            var slip = 0f;
            foreach (var w in Dyn.Wheels) if (w.grounded) slip = MathF.Max(slip, w.sideSlip);
            var s = _skidAudio;
            s.volume = useSounds ? MathX.Clamp01((slip - 2f) / 6f) : 0f;
            if (s.volume > 0f && !s.isPlaying && s.clip != null) s.Play();
            else if (s.volume <= 0f && s.isPlaying) s.Stop();
        }
        foreach (var w in Dyn.Wheels)
        {
            if (w.model == null) continue;
            var m = w.model;
            m.localPosition = w.localPosition - new Vector3(0, Dyn.RestLength - w.compression, 0);
            var steer = w.steered ? Dyn.SteerAngle : 0f;
            m.localRotation = MathX.Euler(rotateWheels ? w.spinAngle : 0f, steer, 0f);
        }
    }

    private void ReadPlayerInput()
    {
        var v = Input.GetAxis("Vertical");
        var gas = MathF.Max(0f, v);
        var brake = MathF.Max(0f, -v);
        if (gasPedal != null && gasPedal.pressed) gas = 1f;
        if (brakePedal != null && brakePedal.pressed) brake = 1f;
        throttleInput = gas;
        brakeInput = brake;

        var steer = Input.GetAxis("Horizontal");
        switch (steeringMode)
        {
            case MobileSteering.TouchScreen:
                if (Held(steerLeftButton)) steer -= 1f;
                if (Held(steerRightButton)) steer += 1f;
                break;
            case MobileSteering.Tilt:
                steer += Input.acceleration.X * tiltSensitivity;
                break;
        }
        steerInput = MathX.Clamp(steer, -1f, 1f);

        var hand = Input.GetKey(Key.Space) ? 1f : 0f;
        handbrakeInput = engineRunning ? hand : MathF.Max(handbrakeInput, hand);
    }

    private static bool Held(Button? b)
    {
        if (b == null || !b.IsClickable) return false;
        return b.GetComponent<PointerArea>() is { IsPressed: true };
    }

    private Rigidbody? _probeBody;

    bool IWheelProbe.Cast(Vector3 origin, Vector3 direction, float length, out float distance, out Vector3 normal)
    {
        var world = PhysicsWorld.Require();
        if (world.Raycast(origin, direction, length, groundLayers, QueryTriggerInteraction.Ignore, ReferenceEquals(_probeBody, null) ? null : _probeBody.Entry, out var hit))
        {
            distance = hit.distance;
            normal = hit.normal;
            return true;
        }
        distance = 0f;
        normal = default;
        return false;
    }
}
