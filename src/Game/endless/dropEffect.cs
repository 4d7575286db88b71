/*
 * Enabling the object stores its position and schedules Fall; Update then grows it, later moves
 * and shrinks it, and schedules End to restore it.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Grows an object in, then lets it fall and shrink away, and puts it back as it was.</summary>
public class dropEffect : Behaviour
{
    public Vector3 startSize = Vector3.Zero;
    public Vector3 startPos;
    public Vector3 finalSize = Vector3.One, finalPosition;
    /// <summary>
    /// Despite its name, sizeUpTime is a growth rate per second, not a duration.
    /// </summary>
    public float sizeUpTime = 2f, fall_speed = 2f, fall_time = 1f;
    public bool fall;

    public override void OnEnable()
    {
        startPos = transform.localPosition;
        Invoke(Fall, fall_time);
    }

    private void Fall() => fall = true;

    public override void Update()
    {
        var dt = Time.deltaTime;
        transform.localScale = MathX.MoveTowards(transform.localScale, finalSize, sizeUpTime * dt);
        if (!fall) return;
        transform.localPosition = Vector3.Lerp(transform.localPosition, finalPosition, MathX.Clamp01(fall_speed * dt));
        // Growth above still runs during the fall, so the default net shrink is 3 - 2 = 1 per
        // second.
        transform.localScale = MathX.MoveTowards(transform.localScale, startSize, 3f * dt);
        // Without this check every falling frame would schedule another End.
        if (!IsInvoking(nameof(End))) Invoke(End, 2f);
    }

    private void End()
    {
        fall = false;
        transform.localPosition = startPos;
        transform.localScale = startSize;
    }
}
