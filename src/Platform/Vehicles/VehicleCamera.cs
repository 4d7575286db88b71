using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>
/// The vehicle's camera rig, on the camera object. Mode 0 is the chase view behind and above the vehicle
/// (<see cref="chaseDistance"/>, <see cref="chaseHeight"/>); mode 2 the close view at wheel level. The field
/// of view widens with speed between <see cref="minimumFOV"/> and <see cref="maximumFOV"/>. Disabling the
/// component leaves the camera where it is.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const int ChaseView = 0;
    public const int TopView = 1;
    public const int CloseView = 2;

    public VehicleController? target;
    public int cameraMode;
    public float chaseDistance = 6f;
    public float chaseHeight = 2f;
    /// <summary>Where the close view sits, in the vehicle's local space.</summary>
    public Vector3 closeViewOffset = new(0.75f, 0.35f, 0.6f);
    public float topHeight = 18f;
    public float minimumFOV = 50f;
    public float maximumFOV = 70f;
    /// <summary>Extra turn of the chase view about the vertical axis, in degrees (a look to the side).</summary>
    public float viewYaw;
    /// <summary>How quickly the chase view swings behind the vehicle (per second).</summary>
    public float followDamping = 6f;
    /// <summary>
    /// Degrees the chase view looks down; left unset it looks at the vehicle. Set, a high camera looking
    /// nearly level keeps the vehicle low in the frame and the road ahead above it.
    /// </summary>
    public float chasePitch = float.NaN;
    /// <summary>
    /// A wall, building or bank standing between the vehicle and the chase point pulls the camera in front of it,
    /// so backing up to a wall never puts the view inside it. Moving bodies (traffic) do not count.
    /// </summary>
    public bool keepOutOfWalls = true;
    /// <summary>How far in front of the blocking surface the pulled camera stays, in metres.</summary>
    public const float WallMargin = 0.4f;

    private Camera? _camera;
    private float _yaw = float.NaN;
    /// <summary>How far from the look point the chase view may stand now (NaN: as far as it likes).</summary>
    private float _reach = float.NaN;

    public Camera? cam => _camera;

    public override void Awake()
    {
        var own = GetComponent<Camera>();
        _camera = own != null ? own : GetComponentInChildren<Camera>();
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        var t = target.transform;
        var pos = t.position;
        var dt = Time.deltaTime;
        switch (cameraMode)
        {
            case CloseView:
                transform.SetPositionAndRotation(t.TransformPoint(closeViewOffset), t.rotation * MathX.Euler(0f, viewYaw, 0f));
                break;
            case TopView:
                transform.position = pos + new Vector3(0, topHeight, 0);
                transform.rotation = MathX.Euler(90f, t.eulerAngles.Y, 0f);
                break;
            default:
                {
                    var heading = t.eulerAngles.Y;
                    if (float.IsNaN(_yaw)) _yaw = heading;
                    var diff = MathX.WrapSigned(heading - _yaw);
                    _yaw = MathX.Wrap360(_yaw + diff * MathX.Clamp01(followDamping * dt));
                    var rot = MathX.Euler(0f, _yaw + viewYaw, 0f);
                    var back = Vector3.Transform(new Vector3(0, 0, -chaseDistance), rot);
                    var look = pos + new Vector3(0, chaseHeight * 0.35f, 0);
                    var want = pos + back + new Vector3(0, chaseHeight, 0);
                    transform.position = keepOutOfWalls ? KeepClear(look, want, dt) : want;
                    if (float.IsNaN(chasePitch)) transform.LookAt(look);
                    else transform.rotation = MathX.Euler(chasePitch, _yaw + viewYaw, 0f);
                    break;
                }
        }
        if (_camera != null)
        {
            var frac = MathX.Clamp01(target.speed / MathF.Max(1f, target.maxspeed));
            _camera.fieldOfView = MathX.LerpUnclamped(minimumFOV, maximumFOV, frac);
        }
    }

    /// <summary>The chase point, brought in front of the first solid between it and the look point.</summary>
    private Vector3 KeepClear(Vector3 look, Vector3 want, float dt)
    {
        var d = want - look;
        var len = d.Length();
        if (len < 0.01f) return want;
        var dir = d / len;
        var allowed = len;
        if (Physics.Raycast(target!.Rigid, look, dir, out var hit, len + WallMargin) && hit.rigidbody == null)
            allowed = MathF.Max(0.5f, hit.distance - WallMargin);
        // In at once, out gently: a post sliding past behind does not make the view jump back and forth.
        _reach = float.IsNaN(_reach) || allowed < _reach ? allowed : MathF.Min(allowed, _reach + 6f * dt);
        return look + dir * _reach;
    }

    /// <summary>Snaps the chase view behind the vehicle (after a teleport).</summary>
    public void ResetView()
    {
        _yaw = float.NaN;
        _reach = float.NaN;
    }
}
