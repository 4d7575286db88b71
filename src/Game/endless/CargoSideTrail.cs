/*
 * Shifts the rickshaw sideways according to the name of the trigger it touches. Entering Line1 or
 * Line2 raises a flag that Update acts on until an Invoke lowers it, while Line3 acts directly
 * from OnTriggerStay and releases the steering buttons on exit.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// On the rickshaw beside a cargo train: strips named "Line1" and "Line2" nudge it sideways for a moment, and
/// inside "Line3" it is drawn to the strip's guide (its first child) with the steering buttons locked.
/// </summary>
public class CargoSideTrail : Behaviour
{
    public const float NudgeTime = 0.2f, Line1Push = -0.6f, Line2Factor = 0.3f;

    public bool line1true, line2true;
    public Rigidbody? rb;
    public EndlessPlayer? player;
    public Button? leftButton, rightButton;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (player == null) player = GetComponent<EndlessPlayer>();
        line1true = false;
        line2true = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var name = other.gameObject.name;
        if (name == "Line1")
        {
            Log.Info("..................................here");
            line1true = true;
            Invoke(nameof(Line1Off), NudgeTime);
        }
        else if (name == "Line2")
        {
            Log.Info("..................................here");
            line2true = true;
            Invoke(nameof(Line2Off), NudgeTime);
        }
    }

    public void Line1Off() => line1true = false;
    public void Line2Off() => line2true = false;

    public override void Update()
    {
        // A hitch longer than one second counts as one, which limits the size of a single nudge.
        var dt = MathX.Clamp01(Time.deltaTime);
        if (line1true) transform.position += new Vector3(Line1Push * dt, 0, 0);
        // The sideways speed grows with the share of top speed: steerSpeed 10 at half speed gives
        // 10 * 0.3 * 0.5 = 1.5 units per second. The maxspeed test prevents a division by zero.
        if (line2true && player != null && player.maxspeed > 0f)
            transform.position += new Vector3(player.steerSpeed * Line2Factor * (player.speed / player.maxspeed) * dt, 0, 0);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.name != "Line3" || other.transform.childCount == 0) return;
        var c = other.transform.GetChild(0).position;
        var p = transform.position;
        var distance = Vector3.Distance(p, c);
        var speed = player != null ? player.SpeedMs : 0f;
        // The step is a share of the X gap, with distance measured over all three axes: at speed
        // 20, a 0.02 s step and 10 units away, it closes 4 percent. The guard avoids dividing by a
        // near-zero distance.
        if (distance > 1e-4f) p.X = MathX.Lerp(p.X, c.X, MathX.Clamp01(Time.deltaTime * speed / distance));
        transform.position = p;
        SetSteering(false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name == "Line3") SetSteering(true);
    }

    private void SetSteering(bool on)
    {
        if (leftButton != null) leftButton.interactable = on;
        if (rightButton != null) rightButton.interactable = on;
    }
}
