/*
 * Handles the ends of a ride: passenger drop-off, final parking, the receipt and the failing zone.
 * A drop-off runs in two halves, entry and then hideCollider after DropHold seconds, which chooses
 * between the next phone call, victory and the order to park. Where parking is needed,
 * completeScript takes over at the slot and asks gameplay for the victory after a short camera
 * move. Drop-offs add to gameplay's passengersCarried, which the receipt in slipDetails prints
 * beside the distance, a random fare and the time. The triggers reach the rest of the game through
 * static instances and check them for null, so a scene lacking one skips that step.
 */
using System.Collections;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>A drop-off: holds the rickshaw while the passengers get out, then the next call, parking or victory.</summary>
public class readyToGo : Behaviour
{
    public static readyToGo? instance;

    /// <summary>
    /// Each filled entry also counts as one carried passenger, so the array's contents decide the
    /// number on the receipt.
    /// </summary>
    public GameObject[] walkingPassengers = Array.Empty<GameObject>();
    public VehicleCamera? vehicleCamera;
    public Transform? cameraPivot;
    public GameObject? completePoint, parkingObj;
    /// <summary>The level's last passenger group gets out here.</summary>
    public bool isLast;
    /// <summary>
    /// Slot 0 holds the object tagged "passenger" and slot 1 the one tagged "passenger1"; either
    /// may be null.
    /// </summary>
    public GameObject?[] sittingPassengers = new GameObject?[2];

    public GameObject? myPlayer;
    public bool reached, isOnce;

    public const float DropHold = 7f;
    public const int FreeRoamPay = 500;
    public const string ParkText = "Now go and park the rickshaw at your parking slot.";

    public override void Start()
    {
        instance = this;
        myPlayer = CareerKit.CurrentRickshaw();
        sittingPassengers[0] = GameObject.FindWithTag("passenger");
        sittingPassengers[1] = GameObject.FindWithTag("passenger1");
    }

    /// <summary>
    /// First half of the drop-off: stops and places the rickshaw, counts the passengers and swaps
    /// the sitting models for walking ones. The rickshaw stays held until hideCollider releases it.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        if (!myPlayer) myPlayer = CareerKit.CurrentRickshaw();
        CareerKit.HoldCruise();
        reached = true;
        var g = gameplay.instace;
        if (g != null)
        {
            g.isReached = true;
            foreach (var p in walkingPassengers) if (p) g.passengersCarried++;
        }
        distanceCalculator.start_Calculate = false;

        var spot = GameObject.FindWithTag("drop");
        var parent = transform.parent;
        // The position comes from the object tagged "drop", but the heading comes from this
        // point's parent, or from the point itself when it has none. Without a spot or a rickshaw
        // only the placing is skipped.
        if (spot && myPlayer)
            CareerKit.Park(myPlayer, spot.transform.position, parent != null ? parent.rotation : transform.rotation);

        ShowRoute(false);
        if (g != null) g.fadeOut();
        Invoke(hideUI, 1f);
        CareerKit.SetActive(parkingObj, false);
        if (walkingPassengers.Length > 1) CareerKit.SetActive(walkingPassengers[1], true);
        if (walkingPassengers.Length > 0) CareerKit.SetActive(walkingPassengers[0], true);

        // For this value the second sitting passenger disappears 2 s after the first; for other
        // values both go at once.
        if (Prefs.GetInt(PrefKeys.currentPlayer) == 5)
        {
            CareerKit.ShowModel(sittingPassengers[0], false);
            Invoke(hideOther, 2f);
        }
        else
            foreach (var s in sittingPassengers) CareerKit.ShowModel(s, false);

        var box = GetComponent<BoxCollider>();
        // With the collider off, another entry during the hold cannot count the passengers twice
        // or schedule a second hideCollider.
        if (box) box.enabled = false;
        Invoke(hideCollider, DropHold);
        CareerKit.EndNitro();
    }

    public void hideOther() => CareerKit.ShowModel(sittingPassengers[1], false);

    public override void OnTriggerExit(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        reached = false;
        if (gameplay.instace != null) gameplay.instace.isReached = false;
    }

    private static void ShowRoute(bool on)
    {
        var things = levels_Things.instance;
        if (things != null && things.checkPointsPath) things.checkPointsPath.enabled = on;
    }

    public void hideUI()
    {
        var g = gameplay.instace;
        if (g != null && g.gamePlayAnimator) g.gamePlayAnimator.Play("hideAnim");
    }

    /// <summary>Whether the level is won at its last drop-off (otherwise the rickshaw must be parked first).</summary>
    public static bool WinsAtDropOff(string scene) => scene switch
    {
        SceneNames.city => !UI_Controller.freeMode && UI_Controller.levelNum <= 4,
        SceneNames.highway => !UI_Controller.highwayFreeMode && UI_Controller.highwayLevelNum <= 4,
        SceneNames.offroad => UI_Controller.offroadLevelNum <= 3,
        _ => false,
    };

    /// <summary>
    /// Second half of the drop-off, run DropHold seconds after entry. It clears the reached flags
    /// itself, because the collider has been off since entry and OnTriggerExit cannot be relied on
    /// to do it.
    /// </summary>
    public void hideCollider()
    {
        reached = false;
        var g = gameplay.instace;
        if (g != null) g.isReached = false;
        if (g != null) g.fadeOut();
        CareerKit.Release(myPlayer);
        if (vehicleCamera) vehicleCamera.enabled = true;

        var scene = CareerKit.SceneName;
        // Only city free mode pays at the drop-off itself; the receipt's fare is paid separately
        // by slipDetails.
        if (scene == SceneNames.city && UI_Controller.freeMode) Progress.AddCash(FreeRoamPay);
        // With no completePoint the route hidden on entry stays hidden here; if a call follows,
        // startRide shows it again.
        if (completePoint)
        {
            completePoint.SetActive(true);
            ShowRoute(true);
        }
        foreach (var p in walkingPassengers) CareerKit.SetActive(p, false);

        if (scene is SceneNames.city or SceneNames.highway or SceneNames.offroad)
        {
            if (!isLast)
            {
                if (pickUpCall.instance != null) pickUpCall.instance.startCall();
                if (vehicleCamera) vehicleCamera.gameObject.SetActive(false);
                // The point outlives the start of the call by 2 s, then showDescription destroys
                // it.
                Invoke(showDescription, 2f);
            }
            else if (WinsAtDropOff(scene))
            {
                // City level 4 outside free mode wins here, while level 5 goes on to the parking
                // order below; offroad makes the same change between levels 3 and 4.
                if (g != null) g.showVictory();
            }
            else
            {
                var banner = notificationView.instance;
                if (banner != null)
                {
                    banner.viewNotification();
                    var c = CruiseController.instance;
                    // The delayed cruise restart is scheduled on the banner, since this component
                    // is about to be destroyed with its parent.
                    if (c != null && c.cruiseState == CruiseState.CruiseOn) banner.OnCruise();
                    if (banner.description) banner.description.text = ParkText;
                }
                DestroyPoint();
            }
        }
        CareerKit.DestroyTagged("path");
    }

    public void showDescription() => DestroyPoint();

    private void DestroyPoint()
    {
        // Destroying the parent removes this trigger along with its siblings. A point without a
        // parent stays, with its collider disabled.
        if (transform.parent != null) Destroy(transform.parent.gameObject);
    }

    public override void Update()
    {
        // While the rickshaw is held the pivot is left alone; in all other frames it is sent to
        // rest.
        if (reached) isOnce = true;
        else CareerKit.RestPivot(cameraPivot);
    }

    public void activeOther()
    {
        if (walkingPassengers.Length > 0) CareerKit.SetActive(walkingPassengers[0], true);
    }
}

/// <summary>The parking slot that ends the levels which finish with parking.</summary>
public class completeScript : Behaviour
{
    public GameObject? pointer;
    public VehicleCamera? vehicleCamera;
    public Transform? cameraPivot;
    public GameObject? parkingObj;
    public GameObject[] otherDrivers = Array.Empty<GameObject>();
    public GameObject? walkingDriver;

    public GameObject? myPlayer, sittingDriver;
    public bool complete, isOnce;

    public const float ParkedToVictory = 3f;

    public override void Start() => myPlayer = CareerKit.CurrentRickshaw();

    /// <summary>
    /// Ends the drive: the engine stops, the rickshaw is placed in the slot and the driver gets
    /// out. Victory follows ParkedToVictory seconds later through completeFunc.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (!CareerKit.IsPlayer(other)) return;
        if (!myPlayer) myPlayer = CareerKit.CurrentRickshaw();
        var things = levels_Things.instance;
        if (things != null && things.checkPointsPath) things.checkPointsPath.enabled = false;
        var v = myPlayer ? myPlayer.GetComponent<VehicleController>() : null;
        if (v) v.engineRunning = false;

        var spot = GameObject.FindWithTag("pickUp");
        var parent = transform.parent;
        if (spot && myPlayer)
            CareerKit.Park(myPlayer, spot.transform.position, parent != null ? parent.rotation : transform.rotation);
        complete = true;
        var box = GetComponent<BoxCollider>();
        // Keeps a second entry from scheduling another victory.
        if (box) box.enabled = false;
        if (v) v.useSounds = false;

        var g = gameplay.instace;
        if (g != null)
        {
            g.fadeOut();
            g.hidePanels();
            if (g.miniMapCanvas) g.miniMapCanvas.enabled = false;
            g.showWarning = false;
        }
        // Looked up on entry and hidden as walkingDriver appears, so the driver is not seen twice.
        sittingDriver = GameObject.FindWithTag("driver");
        CareerKit.SetActive(sittingDriver, false);
        CareerKit.SetActive(walkingDriver, true);
        CareerKit.SetActive(pointer, false);
        // The follow component must be off, because Update moves this same camera transform
        // towards the "pickCam" spot.
        if (vehicleCamera) vehicleCamera.enabled = false;
        foreach (var d in otherDrivers) CareerKit.SetActive(d, true);
        CareerKit.SetActive(parkingObj, false);
        CareerKit.DestroyTagged("path");
        Invoke(completeFunc, ParkedToVictory);
    }

    public void completeFunc()
    {
        if (gameplay.instace != null) gameplay.instace.showVictory();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (CareerKit.IsPlayer(other)) complete = false;
    }

    public override void Update()
    {
        if (complete)
        {
            isOnce = true;
            if (cameraPivot)
            {
                var look = cameraPivot.GetComponent<LookAtTarget>();
                if (look) look.enabled = true;
            }
            var spot = GameObject.FindWithTag("pickCam");
            if (vehicleCamera && spot)
            {
                var t = vehicleCamera.transform;
                // Scaling by deltaTime gives 2 units per second at any frame rate: 0.04 units in a
                // 0.02 s frame, and about 6 units in the 3 s before victory. MoveTowards stops at
                // the target without overshooting.
                t.position = MathX.MoveTowards(t.position, spot.transform.position, 2f * Time.deltaTime);
            }
        }
        else if (cameraPivot) CareerKit.RestPivot(cameraPivot);
    }
}

/// <summary>The receipt on the complete panel: distance, passengers, fare (paid here, once) and time.</summary>
public class slipDetails : Behaviour
{
    public GameObject? pan;
    public Text? distanceTxt, passengerTxt, fareTxt, timeTxt;
    /// <summary>The fare paid by this slip (0 until the fare line).</summary>
    public int fare;

    public const float LineGap = 0.7f;
    public const int FareMin = 1000, FareMaxExclusive = 1500;

    public override void OnEnable() => CareerKit.SetActive(pan, true);

    /// <summary>
    /// _started keeps a panel disabled before its Start from paying, and _paid limits the slip to
    /// one payment.
    /// </summary>
    private bool _started, _paid;

    public override void Start()
    {
        _started = true;
        StartCoroutine(Lines());
    }

    /// <summary>
    /// Leaving the panel before the fare line (next, restart or menu within 1.4 s) still pays the fare: the
    /// routine that would have paid it stops with the panel.
    /// </summary>
    public override void OnDisable()
    {
        if (_started && !_paid && Engine.Current != null) PayFare();
    }

    private void PayFare()
    {
        // Set before the cash is added, so both callers, Lines and OnDisable, see the fare as
        // settled.
        _paid = true;
        fare = Rand.Range(FareMin, FareMaxExclusive);
        Progress.AddCash(fare);
    }

    /// <summary>
    /// Writes the lines at 0, 0.7, 1.4 and 2.1 s, in the order distance, passengers, fare, time.
    /// The waits use real time, so the receipt goes on while the game is paused.
    /// </summary>
    private IEnumerator Lines()
    {
        Put(distanceTxt, DistanceLine(distanceCalculator.instance != null ? distanceCalculator.instance.distanceTraveled : 0f));
        yield return new WaitForSecondsRealtime(LineGap);
        var scene = CareerKit.SceneName;
        var level = scene is SceneNames.city or SceneNames.highway or SceneNames.offroad ? gameplay.CurrentLevelIndex(scene) : 0;
        // The slip counts those who rode; a scene without drop-offs keeps the usual count for its level.
        var g = gameplay.instace;
        var carried = g != null ? g.passengersCarried : 0;
        // With nobody counted, level index 3 gives "2" and index 4 gives "4"; scenes other than
        // the three named count as index 0.
        Put(passengerTxt, carried > 0 ? carried.ToString(CultureInfo.InvariantCulture) : level > 3 ? "4" : "2");
        yield return new WaitForSecondsRealtime(LineGap);
        // A fare already paid ends the routine here, because PayFare would draw a new amount and
        // add it on top.
        if (_paid) yield break;
        PayFare();
        Put(fareTxt, "$" + fare.ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSecondsRealtime(LineGap);
        Put(timeTxt, TimeLine(Time.timeSinceLevelLoad));
    }

    /// <summary>
    /// The step through decimal drops the float's binary tail, so 1.2f prints as "1.2Km" and
    /// 3.14159f as "3.14Km"; zeros are not padded, and 5f gives "5Km". The cast throws on NaN or on
    /// values outside decimal's range.
    /// </summary>
    public static string DistanceLine(float km) =>
        Math.Round((double)(decimal)km, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "Km";

    /// <summary>
    /// 125.7 s gives 2 minutes and 5 seconds, "02:05". Negative input counts as 0, and there is no
    /// hour field, so 3725 s prints "62:05". The cap at 59 guards against float rounding producing
    /// a 60.
    /// </summary>
    public static string TimeLine(float seconds)
    {
        var t = Math.Max(0f, seconds);
        var minutes = (int)(t / 60f);
        var secs = (int)(t - minutes * 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, Math.Min(secs, 59));
    }

    /// <summary>Hands a line to the text's typing component (it types from the next frame), or writes it.</summary>
    private static void Put(Text? label, string line)
    {
        if (!label) return;
        var typer = label.GetComponent<typeWriter>();
        if (typer)
        {
            // Both assignments are needed: typeWriter's Update starts only when its text is empty,
            // and then types whatever str holds.
            typer.str = line;
            label.text = "";
        }
        else label.text = line;
    }
}

/// <summary>Fails the level when the rickshaw enters.</summary>
public class levelFail : Behaviour
{
    /// <summary>
    /// Reacts only to a collider tagged "Player" and leaves everything that failing involves to
    /// gameplay.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other && other.tag == "Player" && gameplay.instace != null) gameplay.instace.failed();
    }
}
