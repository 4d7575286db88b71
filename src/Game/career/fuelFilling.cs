using System.Globalization;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A fuel station: parks the rickshaw, names a price by how empty the tank is, takes the cash and fills it.</summary>
public class fuelFilling : Behaviour
{
    /// <summary>The station the rickshaw entered last.</summary>
    public static fuelFilling? instance;
    /// <summary>The tank is being filled now.</summary>
    public static bool startFilling;

    public VehicleCamera? vehicleCamera;
    public Transform? cameraPivot, camPos;
    public Text? priceTxt;
    public GameObject? fuelPanel, notEnoughCash, idleMan, wavingMan, fillerMan;

    public GameObject? myPlayer;
    public bool isReached;

    /// <summary>A tank above this is not served.</summary>
    public const float ServeAtOrBelow = 0.75f;

    /// <summary>Price and filling time by the fill: 600/5 s up to a quarter, 400/4 s up to a half, else 200/3 s.</summary>
    public static (int Price, float Seconds) PriceFor(float fill) =>
        fill <= 0.25f ? (600, 5f) : fill <= 0.5f ? (400, 4f) : (200, 3f);

    private static float Fill => gameplay.instace != null ? gameplay.instace.fuel : 1f;

    /// <summary>The station object: the trigger's parent.</summary>
    private Transform Station => transform.parent != null ? transform.parent : transform;

    public override void Start()
    {
        myPlayer = CareerKit.CurrentRickshaw();
        if (!myPlayer) myPlayer = GameObject.FindWithTag("myPlayer");
        InvokeRepeating(UpdateMarkers, 1f, 0.5f);
    }

    public void UpdateMarkers()
    {
        var on = !isReached && Fill <= ServeAtOrBelow;
        var station = Station;
        for (var c = 0; c < 2 && c < station.childCount; c++)
        {
            var r = station.GetChild(c).GetComponent<MeshRenderer>();
            if (r != null) r.enabled = on;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        instance = this;
        var g = gameplay.instace;
        if (g != null) g.reachedAtPump = true;
        var fill = Fill;
        if (fill > ServeAtOrBelow) return;
        if (!myPlayer) myPlayer = CareerKit.CurrentRickshaw();

        isReached = true;
        CareerKit.SetActive(fuelPanel, true);
        if (priceTxt) priceTxt.text = "$" + PriceFor(fill).Price.ToString(CultureInfo.InvariantCulture) + ".";

        var station = Station;
        if (station.childCount > 3 && myPlayer) CareerKit.Park(myPlayer, station.GetChild(3).position, station.rotation);
        else if (myPlayer) CareerKit.Park(myPlayer, myPlayer.transform.position, myPlayer.transform.rotation);
        if (vehicleCamera) vehicleCamera.enabled = false;
        SetCollider(false);
    }

    private void SetCollider(bool on)
    {
        var box = GetComponent<BoxCollider>();
        if (box) box.enabled = on;
    }

    public override void Update()
    {
        if (!isReached) return;
        if (cameraPivot)
        {
            var look = cameraPivot.GetComponent<LookAtTarget>();
            if (look)
            {
                look.enabled = true;
                look.target = myPlayer ? myPlayer.transform : null;
            }
        }
        if (vehicleCamera && camPos)
        {
            var t = vehicleCamera.transform;
            t.position = MathX.MoveTowards(t.position, camPos.position, 5f * Time.deltaTime);
            // The chase rig is off, so nothing else turns the camera: without this it keeps looking down the
            // road from beside the pumps, into the kiosk, while the rickshaw stands behind it.
            if (myPlayer)
            {
                var to = myPlayer.transform.position + new Vector3(0, 1f, 0) - t.position;
                if (to.LengthSquared() > 0.01f)
                    t.rotation = MathX.RotateTowards(t.rotation, MathX.LookRotation(to, Vector3.UnitY), 120f * Time.deltaTime);
            }
        }
    }

    public void startFillingFuel()
    {
        SetCollider(false);
        var (price, seconds) = PriceFor(Fill);
        var cash = Prefs.GetInt(PrefKeys.cash);
        if (cash >= price)
        {
            Progress.AddCash(-price);
            startFilling = true;
            Invoke(hideCollider, seconds);
        }
        else CareerKit.SetActive(notEnoughCash, true);
        CareerKit.SetActive(idleMan, false);
        CareerKit.SetActive(wavingMan, false);
        CareerKit.SetActive(fillerMan, true);
        PlayHud("hideAnim");
    }

    private static void PlayHud(string state)
    {
        var g = gameplay.instace;
        if (g != null && g.gamePlayAnimator) g.gamePlayAnimator.Play(state);
    }

    /// <summary>A finished rewarded video: a free refill.</summary>
    public void videoReward()
    {
        startFilling = true;
        CareerKit.SetActive(notEnoughCash, false);
        CareerKit.SetActive(fuelPanel, false);
        Invoke(hideCollider, 5f);
    }

    public void hideCollider() => Release(true);

    public void BackBtnNoVideoAvailable() => Release(false);

    private void Release(bool revealPickup)
    {
        var g = gameplay.instace;
        if (g != null) g.fadeOut();
        CareerKit.Release(myPlayer);
        if (vehicleCamera) vehicleCamera.enabled = true;
        isReached = false;
        if (g != null) g.reachedAtPump = false;
        startFilling = false;
        if (revealPickup) activePickUpPoint.activePickPoint = true;
        CareerKit.SetActive(idleMan, true);
        CareerKit.SetActive(wavingMan, false);
        CareerKit.SetActive(fillerMan, false);
        PlayHud("showAnim");
        Invoke(ActiveCollider, 10f);
        if (vehicleCamera) vehicleCamera.cameraMode = 0;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        isReached = false;
        if (gameplay.instace != null) gameplay.instace.reachedAtPump = false;
        Invoke(ActiveCollider, 5f);
    }

    public void ActiveCollider() => SetCollider(true);

    // Stations go only with their scene: a level left during a fill must not keep filling the next one's tank.
    public override void OnDestroy() => startFilling = false;
}

/// <summary>The attendant who raises a hand when a rickshaw with a low tank comes near.</summary>
public class fillerManChange : Behaviour
{
    public GameObject? handRiasingMan, idleMan;

    public override void OnTriggerEnter(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        var g = gameplay.instace;
        if (g == null || g.fuel >= 0.75f) return;
        CareerKit.SetActive(handRiasingMan, true);
        var look = handRiasingMan ? handRiasingMan.GetComponent<LookAtTarget>() : null;
        var rickshaw = CareerKit.CurrentRickshaw();
        if (look && rickshaw) look.target = rickshaw.transform;
        CareerKit.SetActive(idleMan, false);
        InvokeRepeating(checkDistance, 0.5f, 0.15f);
    }

    public void checkDistance()
    {
        var look = handRiasingMan ? handRiasingMan!.GetComponent<LookAtTarget>() : null;
        var rickshaw = CareerKit.CurrentRickshaw();
        if (!look || !rickshaw) return;
        look!.enabled = System.Numerics.Vector3.Distance(rickshaw!.transform.position, handRiasingMan!.transform.position) >= 2.5f;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        CareerKit.SetActive(handRiasingMan, false);
        CareerKit.SetActive(idleMan, true);
        CancelInvoke(nameof(checkDistance));
    }
}

/// <summary>Switches the attendant's poses whenever its object is enabled.</summary>
public class FuelManDeActivator : Behaviour
{
    public GameObject[] activate = Array.Empty<GameObject>();
    public GameObject[] de_activate = Array.Empty<GameObject>();

    public override void OnEnable()
    {
        foreach (var go in activate) CareerKit.SetActive(go, true);
        foreach (var go in de_activate) CareerKit.SetActive(go, false);
    }
}
