using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Shakes the camera during a boost: jerk rotation and rest rotation by turns, every 0.1 s.</summary>
public class cameraJerks : Behaviour
{
    public static cameraJerks? instance;

    public Transform? myCamera;
    /// <summary>Rotation step in degrees per axis.</summary>
    public Vector3 JerkValue;
    public Vector3 cameraRot;
    public bool isJerky;
    public bool isUp;
    /// <summary>Pitch step of the second shake.</summary>
    public float newJerksValue;

    private const float Step = 0.1f;
    private readonly WaitForSeconds _halfStep = new(0.05f);

    public override void Start()
    {
        if (instance == null) instance = this;
        if (myCamera != null) cameraRot = myCamera.localEulerAngles;
        isUp = true;
    }

    public void callBumps(bool state)
    {
        isJerky = state;
        // One chain at a time: a second start must not double the rate.
        CancelInvoke(nameof(Bumpy));
        if (state) Invoke(nameof(Bumpy), Step);
    }

    public void Bumpy()
    {
        if (!isJerky) return;
        Alternate(JerkValue);
        Invoke(nameof(Bumpy), Step);
    }

    public void callBumps_2(bool state, float value)
    {
        newJerksValue = value;
        isJerky = state;
        if (state) StartCoroutine(Bumps2());
    }

    private IEnumerator Bumps2()
    {
        yield return _halfStep;
        if (!isJerky) yield break;
        Alternate(new Vector3(newJerksValue, 0f, 0f));
        StartCoroutine(Bumps2());
    }

    private void Alternate(Vector3 step)
    {
        if (isUp)
        {
            cameraRot += step;
            isUp = false;
        }
        else
        {
            cameraRot = Vector3.Zero;
            isUp = true;
        }
        if (myCamera != null) myCamera.localEulerAngles = cameraRot;
    }
}

/// <summary>Eases toward the player plus an offset after every frame.</summary>
public class CameraMovement : Behaviour
{
    public Transform? player;
    public Vector3 offset;
    public float smoothSpeed = 0.125f;
    public Vector3 desiredPosition;

    public override void LateUpdate()
    {
        if (player == null) return;
        desiredPosition = player.position + offset;
        transform.position = Vector3.Lerp(transform.position, desiredPosition, MathX.Clamp01(smoothSpeed * Time.deltaTime));
    }
}

/// <summary>Keeps its own x and follows the target's depth, 3 units below its height.</summary>
public class FollowCam : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (target == null) return;
        var t = target.position;
        transform.position = new Vector3(transform.position.X, t.Y - 3f, t.Z);
    }
}

/// <summary>Matches its own camera's zoom to the driving camera's.</summary>
public class FOVHandler : Behaviour
{
    public Camera? mainCamera;
    public Camera? myCam;

    public override void Awake()
    {
        if (myCam == null) myCam = GetComponent<Camera>();
    }

    public override void Update()
    {
        if (mainCamera == null || myCam == null) return;
        myCam.fieldOfView = mainCamera.fieldOfView;
    }
}
