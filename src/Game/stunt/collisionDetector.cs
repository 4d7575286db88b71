using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// On the stunt rickshaw's trigger volume: marked stunt triggers taken fast enough slow time down and turn
/// the chase view a quarter to the side ("left", "right"), for half a second of scaled time.
/// </summary>
public class collisionDetector : Behaviour
{
    public const float SideViewSpeed = 130f, JumpSpeed = 70f, SlowMotion = 0.7f;
    /// <summary>How fast the view swings to the side and back, in degrees a real second: a quarter turn in 0.15 s.</summary>
    public const float SwingSpeed = 600f;

    public static bool isRotateCameraLeft, isRotateCameraRight;

    public VehicleController? player;

    public override void Start()
    {
        player = transform.root.GetComponent<VehicleController>();
        // A turn left over from a scene that ended in the middle of one is over.
        isRotateCameraLeft = false;
        isRotateCameraRight = false;
    }

    // The chase camera belongs to the vehicle: it is told the turn while a flag is up. It swings there and
    // back rather than cutting, in real time so the slow motion does not drag it out.
    public override void Update()
    {
        if (player == null || player!.cameraRig == null) return;
        var rig = player.cameraRig!;
        var want = isRotateCameraLeft ? 90f : isRotateCameraRight ? -90f : 0f;
        var step = SwingSpeed * Time.unscaledDeltaTime;
        rig.viewYaw = MathF.Abs(want - rig.viewYaw) <= step ? want : rig.viewYaw + MathF.Sign(want - rig.viewYaw) * step;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (player == null || !other) return;
        Enter(other.tag, player!.speed);
    }

    /// <summary>The rickshaw enters a trigger tagged <paramref name="tag"/> at <paramref name="speed"/> km/h.</summary>
    public void Enter(string tag, float speed)
    {
        switch (tag)
        {
            case "left" when speed > SideViewSpeed:
                Time.timeScale = SlowMotion;
                isRotateCameraLeft = true;
                StartCoroutine(ResetAfter(0.5f));
                break;
            case "right" when speed > SideViewSpeed:
                Time.timeScale = SlowMotion;
                isRotateCameraRight = true;
                StartCoroutine(ResetAfter(0.5f));
                break;
            case "jf1" when speed > JumpSpeed:
                StartCoroutine(ResetAfter(3f));
                break;
        }
    }

    private static IEnumerator ResetAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        isRotateCameraLeft = false;
        isRotateCameraRight = false;
        Time.timeScale = 1f;
    }
}
