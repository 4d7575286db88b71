using Rickshaw.Platform;

namespace Rickshaw.Game;

public enum CruiseState { cruiseOff = 0, CruiseOn = 1 }

/// <summary>
/// Holds the gas pedal down at the cruise speed chosen on the cruise panel. Braking wins for as long as the
/// brake is held. Stops at pickups and drop-offs clear <see cref="isCruiseForward"/> only, so the hold
/// resumes when the ride goes on.
/// </summary>
public class CruiseController : Behaviour
{
    public static CruiseController? instance;

    public VehiclePedal? Gas;
    public VehiclePedal? Brake;
    /// <summary>The on-screen nitro button, hidden while cruising.</summary>
    public GameObject? nitroButton;

    public CruiseState cruiseState;
    /// <summary>The throttle is being held now.</summary>
    public bool isCruiseForward;
    /// <summary>The rickshaw's top speed before cruise took over.</summary>
    public float a;

    public override void Awake() => instance = this;

    public override void Start() => cruiseState = CruiseState.cruiseOff;

    public override void Update()
    {
        if (!isCruiseForward || Gas == null) return;
        Gas.pressed = !(Brake != null && Brake.pressed);
    }

    /// <summary>Cruise on: the top speed becomes the cruise speed.</summary>
    public void IsCruiseForwardTrue()
    {
        if (NOSManager.Instance != null) NOSManager.Instance!.NOSEND();
        var wasOn = cruiseState == CruiseState.CruiseOn;
        cruiseState = CruiseState.CruiseOn;
        isCruiseForward = true;
        var game = gameplay.instace;
        var v = game != null ? game!.ActivePlayerVehicle() : null;
        if (v != null)
        {
            // A second press must not take the cruise speed for the rickshaw's own top speed.
            if (!wasOn) a = v!.maxspeed;
            v!.maxspeed = game!.tempSpeed;
        }
        if (nitroButton != null) nitroButton!.SetActive(false);
    }

    /// <summary>Cruise off: the top speed comes back and the cruise speed returns to 20.</summary>
    public void isCruiseReverseTrue()
    {
        if (Gas != null) Gas.pressed = false;
        var wasOn = cruiseState == CruiseState.CruiseOn;
        cruiseState = CruiseState.cruiseOff;
        isCruiseForward = false;
        var game = gameplay.instace;
        if (game != null)
        {
            var v = game.ActivePlayerVehicle();
            // Nothing was saved unless cruise was on; restoring then would stop the rickshaw dead.
            if (v != null && wasOn) v.maxspeed = a;
            game.tempSpeed = 20f;
            if (game.speedTextCruise != null) game.speedTextCruise.text = "20";
        }
        if (nitroButton != null) nitroButton.SetActive(true);
    }
}
