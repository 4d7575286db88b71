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

    private Camera? _camera;
    private float _yaw = float.NaN;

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
                    transform.position = pos + back + new Vector3(0, chaseHeight, 0);
                    if (float.IsNaN(chasePitch)) transform.LookAt(pos + new Vector3(0, chaseHeight * 0.35f, 0));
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

    /// <summary>Snaps the chase view behind the vehicle (after a teleport).</summary>
    public void ResetView() => _yaw = float.NaN;
}
