using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Moves a built person: a walk cycle whose pace and swing follow how fast the figure goes (whatever moves
/// it), the seated and driving poses, and the sleeves in the body's clothes when those are changed.
/// </summary>
public sealed class PersonFigure : Behaviour
{
    public Transform? hipL, hipR, kneeL, kneeR, shoulderL, shoulderR, elbowL, elbowR;
    public MeshRenderer[] clothed = Array.Empty<MeshRenderer>();
    public bool seated;
    public bool armsForward;

    private Vector3 _last;
    private bool _hasLast;
    private float _speed;
    private float _phase;
    private float _swing = -1f;

    /// <summary>Metres the figure covers in one full cycle (two steps).</summary>
    private const float Stride = 1.35f;

    /// <summary>How far the limbs swing now, 0 standing still to 1 at a full walk.</summary>
    public float Swing => Math.Max(0f, _swing);

    public override void OnEnable() => _hasLast = false;

    public override void Update()
    {
        var dt = Time.deltaTime;
        SyncClothes();
        if (seated || dt <= 0f) return;
        var p = transform.position;
        if (_hasLast)
        {
            var d = p - _last;
            // A jump (placed somewhere new) is not a walk.
            var v = MathF.Min(new Vector2(d.X, d.Z).Length() / dt, 3f);
            _speed += (v - _speed) * MathF.Min(1f, dt * 8f);
        }
        _last = p;
        _hasLast = true;
        var swing = MathX.Clamp01(_speed / 1.2f);
        if (swing < 0.01f && _swing <= 0.01f && _swing >= 0f) return;
        _phase = (_phase + _speed / Stride * MathF.Tau * dt) % MathF.Tau;
        Pose(swing, _phase);
    }

    /// <summary>Puts the limbs in their resting pose (standing, sitting or driving).</summary>
    public void ApplyRest()
    {
        if (!seated) { Pose(0f, 0f); return; }
        // Thighs forward along the seat, shins down, feet on the floor.
        Set(hipL, -88f, -3f); Set(hipR, -88f, 3f);
        Set(kneeL, 84f, 0f); Set(kneeR, 84f, 0f);
        if (armsForward)
        {
            Set(shoulderL, -62f, 8f); Set(shoulderR, -62f, -8f);
            Set(elbowL, -20f, 0f); Set(elbowR, -20f, 0f);
        }
        else
        {
            Set(shoulderL, -25f, -4f); Set(shoulderR, -25f, 4f);
            Set(elbowL, -45f, 0f); Set(elbowR, -45f, 0f);
        }
    }

    private void Pose(float swing, float phase)
    {
        _swing = swing;
        var s = MathF.Sin(phase);
        // A leg swung back bends its knee; arms swing against the legs, elbows a little bent.
        var legL = -24f * swing * s;
        var legR = 24f * swing * s;
        Set(hipL, legL, 0f); Set(hipR, legR, 0f);
        Set(kneeL, 40f * swing * MathF.Max(0f, -MathF.Sin(phase - 0.3f)), 0f);
        Set(kneeR, 40f * swing * MathF.Max(0f, MathF.Sin(phase - 0.3f)), 0f);
        Set(shoulderL, 22f * swing * s, -4f); Set(shoulderR, -22f * swing * s, 4f);
        Set(elbowL, -8f - 14f * swing, 0f); Set(elbowR, -8f - 14f * swing, 0f);
    }

    private static void Set(Transform? joint, float pitch, float roll)
    {
        if (joint != null) joint.localRotation = MathX.Euler(pitch, 0f, roll);
    }

    // The level's passenger looks change the body's material; the sleeves and tunic follow it.
    private void SyncClothes()
    {
        if (clothed.Length == 0) return;
        var m = clothed[0].material;
        for (var i = 1; i < clothed.Length; i++)
            if (!ReferenceEquals(clothed[i].material, m)) clothed[i].material = m;
    }
}

/// <summary>
/// Shows a pedestrian's clip on its figure: a bob while it walks, a cower while afraid, standing still when
/// idle, and falling flat when it has been run into.
/// </summary>
public sealed class WalkerPose : Behaviour
{
    private Transform? _figure;
    private civiliansScript? _self;
    private LegacyAnimation? _anim;
    private PathMover? _mover;
    private float _fall, _phase;

    public override void Start()
    {
        _figure = transform.childCount > 0 ? transform.GetChild(0) : null;
        _self = GetComponent<civiliansScript>();
        _anim = GetComponent<LegacyAnimation>();
        _mover = GetComponent<PathMover>();
        _phase = Rand.Range(0f, 6f);
    }

    public override void Update()
    {
        if (_figure == null) return;
        var dt = Time.deltaTime;
        if (_self != null && _self.myanimState == animState.dead)
        {
            _fall = MathF.Min(1f, _fall + dt * 3f);
            _figure.localRotation = MathX.Euler(-88f * _fall, 0, 0);
            _figure.localPosition = new Vector3(0, 0.15f * _fall, -0.3f * _fall);
            return;
        }
        var clip = _anim != null ? _anim.PlayingClip : null;
        var walking = clip == "walk" && _mover != null && !_mover.isPaused;
        if (walking)
        {
            _phase += dt * 9f;
            _figure.localPosition = new Vector3(0, MathF.Abs(MathF.Sin(_phase)) * 0.05f, 0);
            _figure.localRotation = Quaternion.Identity;
        }
        else if (clip == "afraid")
        {
            _figure.localPosition = new Vector3(0, -0.12f, -0.1f);
            _figure.localRotation = MathX.Euler(-12f, 0, 0);
        }
        else
        {
            _figure.localPosition = Vector3.Zero;
            _figure.localRotation = Quaternion.Identity;
        }
    }
}

/// <summary>
/// Keeps the pedestrians' colliders only near the rickshaw (their volumes cost a physics update each step),
/// the dead staying without, and lets the far ones walk in fewer, longer steps.
/// </summary>
public sealed class SolidNearRickshaw : Behaviour
{
    public float radius = 50f;
    private float _next;
    private (civiliansScript who, CapsuleCollider? body, BoxCollider? zone, PathMover? mover, WalkerPose? pose)[] _people =
        Array.Empty<(civiliansScript, CapsuleCollider?, BoxCollider?, PathMover?, WalkerPose?)>();

    public GameObject[] groups = Array.Empty<GameObject>();

    public override void Start() =>
        _people = groups.SelectMany(g => g.GetComponentsInChildren<civiliansScript>())
            .Select(c => (c, c.GetComponent<CapsuleCollider>(), c.transform.childCount > 1 ? c.transform.GetChild(1).GetComponent<BoxCollider>() : null,
                c.GetComponent<PathMover>(), c.GetComponent<WalkerPose>()))
            .ToArray();

    public override void Update()
    {
        if (Time.time < _next) return;
        _next = Time.time + 0.25f;
        var g = gameplay.instace;
        var v = g != null ? g.myPlayer : null;
        if (v == null) return;
        var at = v.transform.position;
        foreach (var (who, body, zone, mover, pose) in _people)
        {
            if (who == null || who.myanimState == animState.dead) continue;
            var d = who.transform.position - at;
            var d2 = d.X * d.X + d.Z * d.Z;
            var near = d2 < radius * radius;
            if (body != null && body.enabled != near) body.enabled = near;
            if (zone != null && zone.enabled != near) zone.enabled = near;
            // Far off, a walker's steps can be longer and fewer.
            if (mover != null) mover.stride = d2 < 45f * 45f ? 1 : d2 < 110f * 110f ? 3 : 6;
            if (pose != null) pose.enabled = d2 < 60f * 60f || who.myanimState == animState.dead;
        }
    }
}
