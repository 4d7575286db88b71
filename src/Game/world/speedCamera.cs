using System.Collections;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// A speed trap of the stunt park. Passing it faster than 100 km/h is a capture: slow motion, the capture
/// view and panel for 3 real seconds, and its bonus paid once; the trap then goes. A slower pass shows the
/// speed measured and leaves the trap armed.
/// </summary>
public class speedCamera : Behaviour
{
    public const float CaptureSpeed = 100f;

    /// <summary>The trap's visible part, hidden once it has paid.</summary>
    public GameObject? speedCamObj;
    public int rewardBonus = 500;
    public TextMesh3D? textMesh;
    /// <summary>Where the capture view is taken from (the camera head on the pole).</summary>
    public Transform? cameraPoint;

    private readonly WaitForSecondsRealtime _show = new(3f);

    public override void Start()
    {
        if (textMesh != null) textMesh!.text = rewardBonus.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag("Player")) return;
        var m = stuntfun.Manager.instance;
        if (m == null) return;
        var rickshaw = m!.CurrentPlayer();
        var v = rickshaw ? rickshaw!.GetComponent<VehicleController>() : null;
        if (v == null) return;
        Pass(v!.speed);
    }

    /// <summary>The rickshaw passes the trap at <paramref name="speed"/> km/h.</summary>
    public void Pass(float speed)
    {
        var m = stuntfun.Manager.instance;
        if (m == null) return;
        var rickshaw = m!.CurrentPlayer();
        if (speed > CaptureSpeed)
        {
            Time.timeScale = 0.2f;
            StuntKit.SetActive(speedCamObj, false);
            StuntKit.SetActive(m.drivingCanvas, false);
            StuntKit.SetActive(m.speedCamPanel, true);
            if (m.speedRewardText != null) m.speedRewardText!.text = rewardBonus.ToString(CultureInfo.InvariantCulture);
            if (m.speedCapturedText != null) m.speedCapturedText!.text = ((int)speed).ToString(CultureInfo.InvariantCulture);
            if (m.speedcamera)
            {
                if (cameraPoint && rickshaw)
                {
                    m.speedcamera!.transform.position = cameraPoint!.position;
                    m.speedcamera.transform.LookAt(rickshaw!.transform.position);
                }
                var cam = m.speedcamera!.GetComponent<Camera>();
                if (cam != null) cam!.enabled = true;
            }
            Progress.AddCash(rewardBonus);
            StartCoroutine(Continue());
        }
        else
        {
            StuntKit.SetActive(m.lowSpeedPanel, true);
            if (m.speedCapturedTextLow != null) m.speedCapturedTextLow!.text = ((int)speed).ToString(CultureInfo.InvariantCulture) + "KPH";
        }
    }

    private IEnumerator Continue()
    {
        yield return _show;
        var m = stuntfun.Manager.instance;
        if (m != null)
        {
            m!.speedcamAccept();
            m.NOSEND();
        }
        gameObject.SetActive(false);
    }
}
