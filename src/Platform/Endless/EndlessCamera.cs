using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// The endless run's car camera, in two styles: a smooth chase from behind (<see cref="smoothFollow"/>), or a
/// higher, wider view locked to the rickshaw's lane. The tricks lift it (<see cref="height"/>) and widen it
/// (<see cref="topFOV"/>).
/// </summary>
public sealed class EndlessCamera : Behaviour
{
    public static EndlessCamera? instance;

    public Transform? target;
    public bool smoothFollow = true;
    public float height = 2.5f;
    public float topFOV = 50f;
    public float distance = 6.5f;

    private Camera? _camera;
    private CameraShake? _shake;
    private Vector3 _pos;
    private bool _placed;

    public override void Awake()
    {
        instance = this;
        _camera = GetComponent<Camera>();
        _shake = GetComponent<CameraShake>();
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        var t = target.position;
        var dt = Time.unscaledDeltaTime;
        Vector3 want;
        Vector3 look;
        if (smoothFollow)
        {
            want = new Vector3(t.X, t.Y + height, t.Z - distance);
            look = new Vector3(t.X, t.Y + 1.1f, t.Z + 8f);
        }
        else
        {
            // Locked view: higher, farther, centred on the road so the lanes ahead read at a glance.
            want = new Vector3(t.X * 0.55f, t.Y + height + 2.2f, t.Z - distance - 3f);
            look = new Vector3(t.X * 0.55f, t.Y, t.Z + 14f);
        }
        if (!_placed) { _pos = want; _placed = true; }
        // Forward follows at once (the rickshaw is fast); side and height ease in.
        _pos = new Vector3(MathX.Lerp(_pos.X, want.X, 6f * dt), MathX.Lerp(_pos.Y, want.Y, 3f * dt), want.Z);
        var offset = _shake != null ? _shake.Offset : Vector3.Zero;
        transform.position = _pos + offset;
        transform.LookAt(look + offset * 0.5f);
        if (_camera != null) _camera.fieldOfView = MathX.Lerp(_camera.fieldOfView, topFOV + (smoothFollow ? 0f : 6f), 4f * dt);
    }
}

/// <summary>A short shake of the camera, started by setting <see cref="shaketrue"/>.</summary>
public sealed class CameraShake : Behaviour
{
    public const float Duration = 0.4f, Amount = 0.25f;
    public bool shaketrue;
    private float _left;
    public Vector3 Offset { get; private set; }

    public override void Update()
    {
        if (shaketrue) { shaketrue = false; _left = Duration; }
        if (_left <= 0f) { Offset = Vector3.Zero; return; }
        _left -= Time.unscaledDeltaTime;
        var k = MathX.Clamp01(_left / Duration) * Amount;
        Offset = new Vector3((Rand.value - 0.5f) * k, (Rand.value - 0.5f) * k, 0);
    }
}
