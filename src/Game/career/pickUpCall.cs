/*
 * Plays the phone scene between two rides. readyToGo calls startCall once a drop-off that is not
 * the last has ended; it rings, hides the dashboard, map and HUD, and stores the phone and its
 * camera in gameplay so that the later steps can reach them. pickCall accepts the answer only
 * while callStarted is set, swaps the driver models and schedules the second text line and the
 * ride. startRide then undoes what the two earlier steps hid or swapped and lets a switched-on
 * cruise drive on.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The dashboard phone: the next customer calls after a drop-off, and the player answers.</summary>
public class pickUpCall : Behaviour
{
    public static pickUpCall? instance;

    public GameObject? screenPhone;
    public AudioSource? ringSrc;
    public GameObject? bgImg, text1, text2;
    public AudioClip? nightAudio;
    public GameObject? vehicleCameraObject;

    public GameObject? driver, secondDriver, driverPhone;
    /// <summary>The phone rings; the tank does not drain meanwhile.</summary>
    public bool callStarted;

    public const string NightCallText = "Good Evening Captain! Can you pick me from my Location?";
    /// <summary>
    /// Both delays count from the answer, not from each other: the second line comes at 3 s and the
    /// ride at 7 s, so both lines stand together for 4 s.
    /// </summary>
    public const float SecondLine = 3f, RideAfterAnswer = 7f;

    public override void Awake() => instance = this;

    public override void Start() => FindModels();

    /// <summary>
    /// Fills only the fields that are still empty, so assigned models are kept. It runs at Start
    /// and again on the answer, which gives a model missed at first another try.
    /// </summary>
    private void FindModels()
    {
        if (!driver) driver = GameObject.FindWithTag("driver");
        if (!secondDriver) secondDriver = GameObject.FindWithTag("driver2");
        if (!driverPhone) driverPhone = GameObject.FindWithTag("drvPhone");
    }

    public void startCall()
    {
        if (ringSrc) ringSrc.Play();
        var g = gameplay.instace;
        if (g != null && g.miniMapCanvas) g.miniMapCanvas.enabled = false;
        if (g != null) CareerKit.SetActive(g.dashboardpannel, false);
        CareerKit.SetActive(screenPhone, true);
        var camObj = GameObject.FindWithTag("phoneCam");
        if (g != null && camObj)
        {
            g.phoneCam = camObj.GetComponent<Camera>();
            if (g.phoneCam) g.phoneCam.enabled = true;
        }
        var phoneObj = GameObject.FindWithTag("phone");
        if (g != null && phoneObj)
        {
            g.phone = phoneObj;
            CareerKit.ShowModel(phoneObj, true);
        }
        if (g != null) CareerKit.SetActive(g.HUDPanel, false);
        CareerKit.EndNitro();
        callStarted = true;
    }

    public void pickCall()
    {
        // Answered once: the ringing screen closes with the answer, and a second press would replay the call.
        if (!callStarted) return;
        CareerKit.SetActive(screenPhone, false);
        var g = gameplay.instace;
        if (g != null) g.fadeOut();
        FindModels();
        if (g != null) CareerKit.ShowModel(g.phone, false);
        CareerKit.ShowModel(driverPhone, true);
        CareerKit.ShowModel(driver, false);
        CareerKit.ShowModel(secondDriver, true);
        if (ringSrc) ringSrc.Stop();
        CareerKit.SetActive(bgImg, true);
        if (text1)
        {
            var label = text1.GetComponent<Text>();
            // typeWriter starts typing again when it finds its text empty, so an emptied label
            // makes the line type anew on a later call.
            if (label) label.text = "";
            text1.SetActive(true);
            if (SkyWeather.IsNight)
            {
                var voice = text1.GetComponent<AudioSource>();
                if (voice)
                {
                    // PlayOneShot gets the night recording as its argument, so it does not need
                    // the clip cleared here.
                    voice.clip = null;
                    voice.PlayOneShot(nightAudio);
                }
                var typer = text1.GetComponent<typeWriter>();
                // This must be set before the typing routine starts, because the routine copies
                // str once and types that copy.
                if (typer) typer.str = NightCallText;
            }
        }
        callStarted = false;
        Invoke(activeText2, SecondLine);
        Invoke(startRide, RideAfterAnswer);
    }

    public void activeText2()
    {
        if (!text2) return;
        var label = text2.GetComponent<Text>();
        if (label) label.text = "";
        text2.SetActive(true);
    }

    public void startRide()
    {
        var g = gameplay.instace;
        if (g != null)
        {
            if (g.miniMapCanvas) g.miniMapCanvas.enabled = true;
            CareerKit.SetActive(g.gamePlayPanel, true);
            // The drop-off before the call put the controls away; the ride brings them back.
            if (g.gamePlayAnimator) g.gamePlayAnimator.Play("showAnim");
            CareerKit.SetActive(g.HUDPanel, true);
        }
        CareerKit.ShowModel(driver, true);
        CareerKit.ShowModel(driverPhone, false);
        CareerKit.ShowModel(secondDriver, false);
        // readyToGo switches its vehicle camera's object off when the call begins, so a driving
        // view has to return here before the phone camera goes off.
        CareerKit.SetActive(vehicleCameraObject, true);
        var things = levels_Things.instance;
        if (things != null && things.checkPointsPath) things.checkPointsPath.enabled = true;
        if (g != null && g.phoneCam) g.phoneCam.enabled = false;
        if (g != null) g.fadeOut();
        CareerKit.SetActive(bgImg, false);
        CareerKit.SetActive(text1, false);
        CareerKit.SetActive(text2, false);
        if (g != null) CareerKit.SetActive(g.dashboardpannel, true);
        var c = CruiseController.instance;
        // Cruise resumes only if its state is still CruiseOn at this moment; otherwise the
        // rickshaw waits for the player.
        if (c != null && c.cruiseState == CruiseState.CruiseOn) c.isCruiseForward = true;
    }
}
