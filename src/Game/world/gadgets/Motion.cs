using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Turns the object to face a camera: every frame, or once when it starts.</summary>
public class LookAtCamera : Behaviour
{
    public Transform? lookAtCamera;
    public bool lookOnlyOnAwake;

    public override void Start()
    {
        if (lookAtCamera == null && Camera.main != null) lookAtCamera = Camera.main!.transform;
        Look();
    }

    public override void Update()
    {
        if (!lookOnlyOnAwake) Look();
    }

    private void Look()
    {
        if (lookAtCamera != null) transform.LookAt(lookAtCamera);
    }
}

/// <summary>Turns the object to look at its target every frame.</summary>
public class lookAtObj : Behaviour
{
    public Transform? target;

    public override void Update()
    {
        if (target != null) transform.LookAt(target);
    }
}

/// <summary>Spins about chosen axes on every physics step while <see cref="IsInUpdate"/> is set (wheels).</summary>
public class wheelrotate : Behaviour
{
    public float speed = 360f;
    public bool IsInUpdate = true;
    public bool Xaxis = true, Yaxis, Zaxis;

    public override void FixedUpdate()
    {
        if (!IsInUpdate) return;
        var a = speed * Time.fixedDeltaTime;
        transform.Rotate(new Vector3(Xaxis ? a : 0f, Yaxis ? a : 0f, Zaxis ? a : 0f));
    }
}

/// <summary>Turns a rigid body by <see cref="velocity"/> x 0.7 degrees a second, through its move-rotation.</summary>
public class RigidbodyRotator : Behaviour
{
    public const float Factor = 0.7f;
    public Rigidbody? rb;
    public Vector3 velocity;

    public override void FixedUpdate()
    {
        if (rb == null) return;
        var delta = MathX.Euler(velocity * Factor * Time.fixedDeltaTime);
        rb.MoveRotation(rb.rotation * delta);
    }
}

/// <summary>Copies the local rotation of its tyre's parent to itself every frame.</summary>
public class udateRotation : Behaviour
{
    public Transform? tire;

    public override void Update()
    {
        if (tire != null && tire.parent != null) transform.localRotation = tire.parent!.localRotation;
    }
}

/// <summary>Stands where its wheel is, in the wheel's world position and rotation, every frame.</summary>
public class CarWheel : Behaviour
{
    public Transform? targetWheel;

    public override void Update()
    {
        if (targetWheel != null) transform.SetPositionAndRotation(targetWheel.position, targetWheel.rotation);
    }
}

/// <summary>Takes the world rotation of the object tagged "start" as its own local rotation when it starts.</summary>
public class changePosition : Behaviour
{
    public override void Start()
    {
        var start = GameObject.FindWithTag("start");
        if (start != null) transform.localRotation = start.transform.rotation;
    }
}

/// <summary>Slides its elements 10 m along the world z axis once, over <see cref="moveDuration"/> seconds, when it starts.</summary>
public class TranslateObjects : Behaviour
{
    public const float Distance = 10f;
    public Transform[] elements = Array.Empty<Transform>();
    public float moveDuration = 1f;
    public Vector3[] targetPositions = Array.Empty<Vector3>();
    public float[] moveTimers = Array.Empty<float>();
    private Vector3[] _starts = Array.Empty<Vector3>();

    public override void Start()
    {
        var n = elements.Length;
        _starts = new Vector3[n];
        targetPositions = new Vector3[n];
        moveTimers = new float[n];
        for (var i = 0; i < n; i++)
        {
            if (elements[i] == null) continue;
            _starts[i] = elements[i].position;
            targetPositions[i] = _starts[i] + new Vector3(0, 0, Distance);
        }
    }

    public override void Update()
    {
        for (var i = 0; i < moveTimers.Length; i++)
        {
            if (elements[i] == null || moveTimers[i] >= moveDuration) continue;
            moveTimers[i] += Time.deltaTime;
            var t = MathX.Clamp01(moveTimers[i] / moveDuration);
            elements[i].position = _starts[i] + (targetPositions[i] - _starts[i]) * t;
        }
    }
}
