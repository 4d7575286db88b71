/*
 * Plays the career intro as two actors in turn, from the ringing phone to the start of the drive.
 * driverScript draws an opening, rings, answers and shows the call text, then its FinalWait
 * coroutine switches on the sitting driver and destroys its own object. driverSitting walks to its
 * goal, sits down and calls startGame, which places and activates the chosen rickshaw, shows the
 * first task and destroys that object too. A skip or a restart bypasses the walk by calling
 * startGame directly.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>The intro on foot: the driver's phone rings, he answers, the call is typed, then he walks to the rickshaw.</summary>
public class driverScript : Behaviour
{
    public static driverScript? instance;

    public Animator? myAnim;
    public Transform? destination, destination2;
    public GameObject? cellPhone, phoneLight, screenPhone, hand, cam, cam2, sittingDriver, fuelPoint, bgImg, text1, text2;
    public AudioSource? ringSource;

    public NavMeshAgent? agent;
    /// <summary>
    /// isOnce means a walk is under way whose arrival must still start the ring; finalWaitRunning
    /// means co holds a wait that skip has to stop.
    /// </summary>
    public bool isOnce, callPicked, isSkipped, start, finalWaitRunning;
    public Routine? co;
    /// <summary>Which opening was drawn (0 walk, 1 ring in place, 2 walk elsewhere).</summary>
    public int opening = -1;

    /// <summary>
    /// Seconds along one chain: with the ring at 0, the phone comes out at 0.7, is answered at 2.5
    /// at the latest, the text shows at 4.5, its second line at 7.5 and the hand-over to the
    /// sitting driver comes at 11.5.
    /// </summary>
    public const float RingToPhoneOut = 0.7f, RingToAnswer = 2.5f, AnswerToText = 2f, SecondLine = 3f, TextToWalk = 7f;

    public override void Start()
    {
        instance = this;
        App.volume = CareerKit.SoundOn ? 1f : 0f;
        agent = GetComponent<NavMeshAgent>();
        if (agent) agent.isStopped = true;
        if (gameplay.isRestart)
        {
            skip();
            gameplay.isRestart = false;
            return;
        }
        opening = Rand.Range(0, 3);
        // Openings 0 and 2 walk first and ring on arrival, which Update detects; opening 1 rings
        // on the spot after 5 seconds.
        switch (opening)
        {
            case 0: Invoke(checkPhone, 3f); break;
            case 1: Invoke(checkPhone2, 5f); break;
            default: Invoke(checkPhone3, 3f); break;
        }
    }

    public void checkPhone() => WalkTo(destination);
    public void checkPhone2() => Ring();
    public void checkPhone3() => WalkTo(destination2);

    private void WalkTo(Transform? spot)
    {
        if (agent)
        {
            agent.isStopped = false;
            if (spot) agent.destination = spot.position;
        }
        if (myAnim) myAnim.SetInteger("state", 1);
        isOnce = true;
    }

    public override void Update()
    {
        // The pathPending test matters because the remaining distance says nothing about the new
        // route until that is computed. Clearing isOnce before ringing keeps it to one ring per
        // walk.
        if (isOnce && agent && !agent.pathPending && agent.remainingDistance <= 0.1f)
        {
            isOnce = false;
            Ring();
        }
    }

    private void Ring()
    {
        if (myAnim) myAnim.SetInteger("state", 0);
        if (ringSource && CareerKit.SoundOn) ringSource.Play();
        CareerKit.SetActive(screenPhone, true);
        CareerKit.SetActive(hand, true);
        // Scheduled first but due second: the phone comes out at 0.7 s and the answer follows at
        // 2.5 s.
        Invoke(answerCall, RingToAnswer);
        Invoke(activeSellPhone, RingToPhoneOut);
    }

    public void activeSellPhone()
    {
        var own = GetComponent<AudioSource>();
        if (own) own.volume = 0.25f;
        CareerKit.SetActive(cellPhone, true);
        if (myAnim) myAnim.SetInteger("state", 2);
    }

    public void answerCall()
    {
        // After an early answer the call scheduled by Ring is still to come; this test makes it do
        // nothing, so lightOff is scheduled only once.
        if (callPicked || isSkipped) return;
        CareerKit.SetActive(cellPhone, true);
        callPicked = true;
        if (myAnim) myAnim.SetInteger("state", 5);
        if (ringSource) ringSource.Stop();
        CareerKit.SetActive(screenPhone, false);
        CareerKit.SetActive(hand, false);
        if (pickUpCall.instance != null) pickUpCall.instance.callStarted = false;
        Invoke(lightOff, AnswerToText);
    }

    public void lightOff()
    {
        CareerKit.SetActive(phoneLight, false);
        CareerKit.SetActive(bgImg, true);
        CareerKit.SetActive(text1, true);
        Invoke(activeText2, SecondLine);
        finalWaitRunning = true;
        co = StartCoroutine(FinalWait());
    }

    public void activeText2() => CareerKit.SetActive(text2, true);

    private IEnumerator FinalWait()
    {
        yield return new WaitForSeconds(TextToWalk);
        finalWaitRunning = false;
        var g = gameplay.instace;
        if (g != null) g.fadeOut();
        CareerKit.SetActive(cam, false);
        CareerKit.SetActive(cam2, true);
        // Switching this object on starts the second half: its driverSitting component sets off
        // for the rickshaw in its own Start.
        CareerKit.SetActive(sittingDriver, true);
        CareerKit.SetActive(fuelPoint, true);
        start = true;
        if (g != null)
        {
            g.startEngine = true;
            g.engineOff();
        }
        HideCallText();
        Destroy(gameObject);
    }

    private void HideCallText()
    {
        CareerKit.SetActive(bgImg, false);
        CareerKit.SetActive(text1, false);
        CareerKit.SetActive(text2, false);
    }

    public void skip()
    {
        isSkipped = true;
        if (finalWaitRunning && co != null) StopCoroutine(co);
        finalWaitRunning = false;
        if (sittingDriver)
        {
            // Goes straight to the drive without the walk. startGame can run here before
            // driverSitting's Start has, so it must not depend on agent or anything else set
            // there.
            var sitting = sittingDriver.GetComponent<driverSitting>();
            if (sitting != null) sitting.startGame();
        }
        CareerKit.SetActive(cam, false);
        CareerKit.SetActive(fuelPoint, true);
        // A skip while the phone rings must not leave the ringing phone on the screen.
        if (ringSource) ringSource.Stop();
        CareerKit.SetActive(screenPhone, false);
        CareerKit.SetActive(hand, false);
        start = true;
        var g = gameplay.instace;
        if (g != null)
        {
            g.engineOff();
            g.fadeOut();
            g.startEngine = true;
        }
        HideCallText();
        Destroy(gameObject);
    }
}

/// <summary>The driver walking to the rickshaw and sitting down; then the drive begins.</summary>
public class driverSitting : Behaviour
{
    public static driverSitting? Instance;

    public GameObject? skipBtn;
    public Transform? goal;
    public Animator? myAnim;
    public GameObject[] players = Array.Empty<GameObject>();
    public GameObject[] extraAuto = Array.Empty<GameObject>();
    public GameObject[] drivers = Array.Empty<GameObject>();
    public GameObject? cam, vehicleCameraObject;

    public NavMeshAgent? agent;
    /// <summary>
    /// Opposite sense to the flag in driverScript: true here means the arrival has been handled and
    /// Update has nothing more to do.
    /// </summary>
    public bool isOnce;

    public const float SitToDrive = 2.5f, SeatedDriverShows = 1.75f;
    public const string FollowMapText = "Follow the map and pick the passengers from their location.";
    public const string FuelFirstText = "First go to fuel pump to fill the fuel then pick the passengers from their location.";

    public override void Start()
    {
        if (Instance == null) Instance = this;
        CareerKit.SetActive(skipBtn, false);
        agent = GetComponent<NavMeshAgent>();
        if (agent && goal)
        {
            agent.isStopped = false;
            agent.destination = goal.position;
        }
        if (myAnim) myAnim.SetInteger("state", 1);
    }

    public override void Update()
    {
        if (isOnce || !agent || agent.pathPending || agent.remainingDistance > 0.05f) return;
        // The swap at 1.75 s has to come before startGame at 2.5 s, which destroys this object.
        if (Prefs.GetInt(PrefKeys.currentPlayer) == 5) Invoke(showDriver, SeatedDriverShows);
        if (myAnim) myAnim.SetInteger("state", 3);
        isOnce = true;
        Invoke(startGame, SitToDrive);
        agent.isStopped = true;
    }

    public void showDriver()
    {
        CareerKit.ShowModel(GameObject.FindWithTag("driver"), true);
        if (transform.childCount > 1) CareerKit.ShowModel(transform.GetChild(1).gameObject, false);
    }

    public void startGame()
    {
        var g = gameplay.instace;
        if (g != null) g.fadeOut();
        CareerKit.SetActive(vehicleCameraObject, true);
        foreach (var d in drivers) CareerKit.SetActive(d, false);
        CareerKit.SetActive(cam, false);

        var rickshaw = gameplay.CurrentOf(players);
        if (rickshaw)
        {
            // The first extraAuto marks the starting place for whichever rickshaw is chosen, while
            // the one hidden below is the entry at the player's own index; an index past the end
            // hides none.
            if (extraAuto.Length > 0 && extraAuto[0])
                rickshaw.transform.SetPositionAndRotation(extraAuto[0].transform.position, extraAuto[0].transform.rotation);
            var idx = Prefs.GetInt(PrefKeys.currentPlayer);
            if (idx < extraAuto.Length) CareerKit.SetActive(extraAuto[idx], false);
            rickshaw.SetActive(true);
            var v = rickshaw.GetComponent<VehicleController>();
            if (v)
            {
                v.useSounds = false;
                v.engineRunning = false;
            }
        }

        var banner = notificationView.instance;
        if (banner != null)
        {
            banner.viewNotification();
            if (banner.description) banner.description.text = FirstTask();
        }
        Destroy(gameObject);
    }

    /// <summary>The first task: pick the passengers up, or refuel first on the levels that start with a low tank.</summary>
    public static string FirstTask()
    {
        var scene = Scenes.ActiveSceneName;
        // Each scene counts its own levels: city level 1 gives the map text, city level 2 the fuel
        // text. Highway free mode gives the map text whatever the level, and a scene not listed
        // gives the fuel text.
        var follow = (scene == SceneNames.city && UI_Controller.levelNum <= 1)
                     || (scene == SceneNames.highway && (UI_Controller.highwayLevelNum <= 1 || UI_Controller.highwayFreeMode))
                     || (scene == SceneNames.offroad && UI_Controller.offroadLevelNum <= 1);
        return follow ? FollowMapText : FuelFirstText;
    }
}
