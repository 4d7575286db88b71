using System.Globalization;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// Drags its object sideways across a road patch with one touch (the sensitivity comes from a slider), turning
/// it with the drag, and eases it back to its resting turn when the touch holds still or lets go.
/// </summary>
public class TouchDragMovement : Behaviour
{
    public static readonly Vector3 RestEuler = new(-90f, 0f, 90f);

    public Vector2 dragStartPosition;
    public float dragSensitivity = 1f, rotationSensitivity = 1f;
    public bool isDragging;
    public Slider? dragSlider;
    public Text? dragdValue;
    public MeshRenderer? roadPatch;
    private float _shown = float.NaN;

    public override void Update()
    {
        var dt = Time.deltaTime;
        if (dragSlider != null) dragSensitivity = dragSlider.value;
        // The text changes only with the value, so a frame makes no string.
        if (dragdValue != null && dragSensitivity != _shown)
        {
            _shown = dragSensitivity;
            dragdValue.text = dragSensitivity.ToString("0.##", CultureInfo.InvariantCulture);
        }
        var rest = MathX.Euler(RestEuler);
        if (!isDragging) transform.localRotation = Quaternion.Slerp(transform.localRotation, rest, MathX.Clamp01(3f * dt));
        if (Input.touchCount != 1) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                isDragging = true;
                dragStartPosition = touch.position;
                break;
            case TouchPhase.Moved:
                var dx = touch.position.X - dragStartPosition.X;
                var limit = roadPatch != null ? MathF.Abs(roadPatch.transform.lossyScale.X) / 2.5f : float.PositiveInfinity;
                var p = transform.localPosition;
                transform.localPosition = p with { X = MathX.Clamp(p.X + dx * dragSensitivity * dt, -limit, limit) };
                var e = transform.localEulerAngles;
                var turned = MathX.Euler(e.X, e.Y + dx * rotationSensitivity * dt, e.Z);
                transform.localRotation = Quaternion.Slerp(transform.localRotation, turned, MathX.Clamp01(50f * dt));
                dragStartPosition = touch.position;
                break;
            case TouchPhase.Stationary:
                transform.localRotation = Quaternion.Slerp(transform.localRotation, rest, MathX.Clamp01(3f * dt));
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isDragging = false;
                break;
        }
    }
}
