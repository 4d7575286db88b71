/*
 * Runs the stunt park as a state machine over mode, isOnce, isComplete and isFailed. A select
 * method sets the mode, shows the stored level and opens the popup, whose button starts any
 * countdown. Complete and Failed each wait in a coroutine before showing their panel; onNext,
 * onRetry or onLeave then restores flags and panels. Each challenge kind keeps its level number in
 * the preferences under LevelKey; choosing a level, paying and doubling all read it, and onNext
 * moves it on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.stuntfun;

/// <summary>
/// The stunt park's manager: free driving, the objective points that offer the three challenges (parkour,
/// street X, time trial), their start, completion, failure, retry and leave, the rewards by level with the
/// double reward, pause, respawn, nitro and the speed-camera panel.
/// </summary>
public class Manager : Behaviour
{
    public static Manager? instance;

    /// <summary>A challenge the next stunt scene starts at once, as its objective point would (0: free driving).</summary>
    public static int startChallenge;
    /// <summary>The level (0 to 9) that challenge starts at, stored as its kind's level first (-1: the stored one).</summary>
    public static int startLevel = -1;

    public const string ParkourTitle = "PARKOUR", StreetXTitle = "STREETX", TimeTrailTitle = "TIME TRIAL", AlertTitle = "ALERT";
    public const string ParkourText = "Reach the finish line as fast as you can!";
    public const string StreetXText = "Break the yellow boxes and avoid red boxes!";
    public const string TimeTrailText = "Collect all the checkpoints in time to finish!";
    public const float TopSpeed = 60f, NitroTopSpeed = 400f, NormalFov = 45f;

    // ---------------------------------------------------------------- set in the scene

    public GameObject[] LevelsParkOur = Array.Empty<GameObject>();
    public GameObject[] LevelsStreetX = Array.Empty<GameObject>();
    public GameObject[] LevelsTimeTrail = Array.Empty<GameObject>();
    public GameObject? parkourParent, streetParent, timeTrailParent, objectivePoints;
    public GameObject? parkourObjectivePanel, streetObjectivePanel, timeTrailObjectivePanel;

    public GameObject[] player = Array.Empty<GameObject>();
    public VehicleCamera? vehicleCamera;
    public GameObject? Controls;
    public Image? controls;
    public string buttons = "", tilt = "";
    public AudioSource? hornSource, NOSSound;
    public CanvasGroup? NOSEffect;

    public GameObject? completePanel, failedPanel, loadingPanel, objectivePOPUP;
    public Text? TitleText, objectiveText;
    public GameObject? respawnButton, leaveButton;
    public GameObject? victoryEffect, failedEffect, winninfEffect;
    public AudioSource? winSource, faiedSource;
    public GameObject? doublePopupShow, doubleButton, continueButton, NoThhanksButton;
    public Text? noThanksText;
    public Text[] rewardedTextObjective = Array.Empty<Text>();
    public Text? rewardedTextComplete;
    public CountingNumber? countAnimation;

    public Image? fillBar;
    public GameObject? explodsParticles, explodsParticlesRed, explodsEffect;
    public AudioSource? boxBreaking, ExplodsSound, audioSource;
    public AudioClip? pickCheckPointSound;

    public GameObject? speedCamPanel, speedcamera, drivingCanvas, lowSpeedPanel, speedCamObj;
    public Text? speedRewardText, speedCapturedText, speedCapturedTextLow;

    public GameObject? Traffic, weatherAndSkyData, audienceObject;

    // ---------------------------------------------------------------- run time

    /// <summary>0 free driving, 1 parkour, 2 street X, 3 time trial.</summary>
    public int mode;
    /// <summary>
    /// True while a completion may still be accepted. Complete clears it; onNext and onLeave set it
    /// again.
    /// </summary>
    public bool isOnce = true;
    /// <summary>
    /// The first outcome wins: Complete does nothing after a failure, and Failed nothing after a
    /// completion. While either is set, Running is false and nitro and horn cannot start.
    /// </summary>
    public bool isComplete, isFailed;
    public Rigidbody? playerRigid;
    public VehicleController? vehicleController;

    /// <summary>
    /// Shared by both end sequences. It counts scaled time, so a pause holds the result panel back
    /// too.
    /// </summary>
    private readonly WaitForSeconds _endWait = new(3f);
    /// <summary>
    /// The state seen in the last Update, which lets it act only when a key changes.
    /// </summary>
    private bool _nitroHeld, _hornHeld;

    // ---------------------------------------------------------------- engine callbacks

    public override void Awake()
    {
        // Level controllers copy this once in their own Awake and report to that copy, so one that
        // woke earlier would keep whatever was here before.
        instance = this;
        // Slow motion or a pause of the scene before does not carry into the park.
        Time.timeScale = 1f;
    }

    public override void Start()
    {
        Ads(a => a.RequestInterstitialMediation());
        var current = CurrentPlayer();
        if (current)
        {
            current!.SetActive(true);
            // Halt, Respawn, Place and AllowControl do nothing while these are null, so they are
            // found before any challenge starts below.
            playerRigid = current.GetComponent<Rigidbody>();
            vehicleController = current.GetComponent<VehicleController>();
        }
        AllowControl(true);
        Ads(a => a.ShowBannerAd());
        isOnce = true;
        Invoke(InitializeTraffic, 0.5f);

        // Taken and cleared at once, because statics outlast the scene: the next load is free
        // driving unless a challenge is asked for again.
        var start = startChallenge;
        startChallenge = 0;
        if (LevelKey(start) is { } key)
        {
            // With startChallenge 2 and startLevel 4, 4 is stored under streetXlLevel, the texts
            // show "2000", and selectStreetXObjectiveButton then reads the 4 back and shows
            // LevelsStreetX[4].
            if (startLevel >= 0) Prefs.SetInt(key, startLevel);
            // As driving into the objective point would have: its offer names the reward.
            RewardedTextsByLevel(Prefs.GetInt(key));
        }
        startLevel = -1;
        switch (start)
        {
            case 1: selectParkourObjectiveButton(); break;
            case 2: selectStreetXObjectiveButton(); break;
            case 3: selectTimeTrailObjectiveButton(); break;
        }
    }

    public override void Update()
    {
        // The nitro and horn are held: pressing starts them, letting go ends them.
        var nitro = Input.GetAxis("Nitro") > 0.5f;
        // A held key calls NOS once, not every frame. A press made while the game is not Running
        // is still noted, so nitro must be let go and pressed again to start afterwards.
        if (nitro != _nitroHeld)
        {
            _nitroHeld = nitro;
            if (nitro && Running) NOS(); else NOSEND();
        }
        var horn = Input.GetAxis("Horn") > 0.5f;
        if (horn != _hornHeld)
        {
            _hornHeld = horn;
            if (hornSource != null) { if (horn && Running) hornSource!.Play(); else hornSource!.Stop(); }
        }
    }

    /// <summary>
    /// Nitro ends on leaving the game and on coming back, since both callbacks ignore their
    /// argument.
    /// </summary>
    public override void OnApplicationPause(bool paused) => NOSEND();
    public override void OnApplicationFocus(bool focused) => NOSEND();

    // Free to drive: no panel holds the game.
    private bool Running => Time.timeScale > 0f && !isComplete && !isFailed;

    // ---------------------------------------------------------------- challenges

    public void selectParkourObjectiveButton()
    {
        StartChallenge(1);
        Show(respawnButton, true);
        Show(Traffic, false);
        // Parkour levels are switched off first, so on a retry the current one passes through
        // OnDisable and OnEnable again, which puts the rickshaw at the start marker and the
        // checkpoint count at 0.
        SelectLevel(PrefKeys.parkourLevel, LevelsParkOur, deactivateAll: true);
        Popup(ParkourTitle, ParkourText);
        Halt();
    }

    public void selectStreetXObjectiveButton()
    {
        StartChallenge(2);
        SelectLevel(PrefKeys.streetXlLevel, LevelsStreetX, deactivateAll: false);
        Popup(StreetXTitle, StreetXText);
        Halt();
    }

    public void selectTimeTrailObjectiveButton()
    {
        StartChallenge(3);
        SelectLevel(PrefKeys.timeTrailLevel, LevelsTimeTrail, deactivateAll: false);
        Popup(TimeTrailTitle, TimeTrailText);
        Halt();
    }

    private void StartChallenge(int kind)
    {
        mode = kind;
        Show(objectivePoints, false);
        // After a failure the level object is still switched on, so in a street X or time-trial
        // retry it is showing the parent that runs its OnEnable. SelectLevel then finds it already
        // on.
        Show(Parent(kind), true);
    }

    private void SelectLevel(string key, GameObject[] levels, bool deactivateAll)
    {
        var n = Prefs.GetInt(key);
        // Levels run from 0 to 9. A stored 10 is written back as 0 and levels[0] is shown.
        if (n >= 10)
        {
            Prefs.SetInt(key, 0);
            n = 0;
        }
        if (deactivateAll && n < 10)
            for (var i = 0; i < 10 && i < levels.Length; i++) Show(levels[i], false);
        // A number with no entry, such as 7 in an array of five, shows no level but does not
        // throw.
        if (n >= 0 && n < levels.Length) Show(levels[n], true);
        Show(Controls, false);
        Show(speedCamObj, false);
    }

    private void Popup(string title, string text)
    {
        if (TitleText != null) TitleText!.text = title;
        if (objectiveText != null) objectiveText!.text = text;
        Show(objectivePOPUP, true);
    }

    /// <summary>
    /// Takes away the speed and spin the rickshaw still has from driving into the offer, so it does
    /// not roll on behind the popup.
    /// </summary>
    private void Halt()
    {
        if (playerRigid == null) return;
        playerRigid!.velocity = Vector3.Zero;
        playerRigid.angularVelocity = Vector3.Zero;
    }

    /// <summary>The objective popup's button: the street X and time-trial countdowns start now.</summary>
    public void PopPupObjective()
    {
        // Parkour has no countdown, and mode 0, as after the alert of onLeave, starts nothing.
        // Each instance is the controller enabled last, so its level must be on before this is
        // called.
        if (mode == 2 && LevelManagerStreetX.instance != null) LevelManagerStreetX.instance!.StartTimer();
        else if (mode == 3 && LevelManagerTimeTrail.instance != null) LevelManagerTimeTrail.instance!.startTimer();
    }

    public void Complete()
    {
        // The isOnce test stops a second finish trigger from starting another sequence, which
        // would pay the reward twice.
        if (isFailed || !isOnce) return;
        isComplete = true;
        Show(victoryEffect, true);
        // Nitro or horn held across the finish would otherwise go on until released, because
        // Update reacts only to changes.
        NOSEND();
        StopHorn();
        Show(Controls, false);
        isOnce = false;
        StartCoroutine(CompleteSequence());
    }

    private IEnumerator CompleteSequence()
    {
        yield return _endWait;
        Show(victoryEffect, false);
        if (isFailed) yield break;
        var levels = Levels(mode);
        if (levels != null)
        {
            // The stored number is still the level just finished, as onNext has not run. With 3
            // stored, levels[3] is hidden and 2000 is paid; onNext later stores 4.
            var n = Prefs.GetInt(LevelKey(mode)!);
            if (n >= 0 && n < levels.Length) Show(levels[n], false);
            RewardedCash(n);
        }
        // Chosen before the panel opens, so it appears with the right buttons.
        checkRewardedVideoAvailable();
        Show(completePanel, true);
        if (countAnimation != null) countAnimation!.StartCount();
        Play(winninfEffect);
        if (winSource != null) winSource!.Play();
        AllowControl(false);
        Ads(a => a.ShowInterstitialMediation());
    }

    public void Failed()
    {
        if (isComplete) return;
        // Set before the wait, so reaching the finish during those three seconds no longer counts.
        isFailed = true;
        Show(failedEffect, true);
        Show(Controls, false);
        NOSEND();
        StopHorn();
        StartCoroutine(FailSequence());
    }

    private IEnumerator FailSequence()
    {
        // Nothing is paid and the stored level stays as it is, which is how onRetry comes back to
        // the same level.
        yield return _endWait;
        Show(failedEffect, false);
        if (faiedSource != null) faiedSource!.Play();
        Show(failedPanel, true);
        AllowControl(false);
        Ads(a => a.ShowInterstitialMediation());
    }

    /// <summary>Chooses the complete panel's buttons: double the reward when a video is ready, else carry on.</summary>
    public void checkRewardedVideoAvailable()
    {
        var ready = AdsHandler.instance != null && AdsHandler.instance!.isRewardedVideoLoaded();
        Show(doubleButton, ready);
        Show(NoThhanksButton, ready);
        Show(continueButton, !ready);
        if (ready && noThanksText != null) noThanksText!.text = "NO THANKS";
    }

    public void onNext()
    {
        Show(Controls, true);
        BackToThePark();
        ResetCount();
        // Looked up before the parent is hidden, because ActiveParkour sees only levels active in
        // the hierarchy.
        var parkour = mode == 1 ? ActiveParkour() : null;
        if (parkour != null) parkour!.ResetAll();
        if (LevelKey(mode) is { } key)
        {
            Show(Parent(mode), false);
            var stored = Prefs.GetInt(key);
            // A stored 3 becomes 4, and 9 goes round to 0, so the challenges can be played without
            // end.
            Prefs.SetInt(key, stored < 9 ? stored + 1 : 0);
        }
        // Cleared only after Parent and LevelKey have used it.
        mode = 0;
        AllowControl(true);
        isOnce = true;
        // showDoublePOpup may have hidden these two; the next completion chooses again in
        // checkRewardedVideoAvailable.
        Show(doubleButton, true);
        Show(NoThhanksButton, true);
        if (noThanksText != null) noThanksText!.text = "No Thanks";
    }

    public void onRetry()
    {
        Show(Controls, true);
        isFailed = false;
        isComplete = false;
        Show(failedPanel, false);
        switch (mode)
        {
            case 3:
                // Hiding the parent runs the level's OnDisable, which stops the countdown and
                // clears the progress. The select call shows it again, and OnEnable refills the
                // clock. Street X below relies on the same pair of steps.
                Show(timeTrailParent, false);
                selectTimeTrailObjectiveButton();
                break;
            case 2:
                Show(streetParent, false);
                selectStreetXObjectiveButton();
                break;
            case 1:
                selectParkourObjectiveButton();
                Show(Traffic, false);
                break;
        }
        // FailSequence took control away and set the handbrake; this gives both back.
        AllowControl(true);
    }

    public void onLeave()
    {
        Show(Controls, true);
        // The leave button is offered by the pause panel, where time stands still.
        Time.timeScale = 1f;
        BackToThePark();
        isOnce = true;
        // Picked while mode still names the challenge being left.
        var text = mode switch
        {
            1 => "You have left the parkour mode!",
            2 => "You have left the streetX mode!",
            3 => "You have left the time trial mode!",
            _ => null,
        };
        if (text != null) Popup(AlertTitle, text);
        // Runs the level's OnDisable, so a street X or time-trial countdown cannot fail the player
        // after leaving. The stored level is untouched, and the same one is offered next time.
        Show(Parent(mode), false);
        mode = 0;
        AllowControl(true);
    }

    // The park as free driving shows it: objective points, speed traps and traffic back, the level's panels gone.
    private void BackToThePark()
    {
        Show(objectivePoints, true);
        Show(speedCamObj, true);
        Show(completePanel, false);
        Show(failedPanel, false);
        Show(respawnButton, false);
        isFailed = false;
        isComplete = false;
        Show(Traffic, true);
    }

    // ---------------------------------------------------------------- pause

    public void onPause()
    {
        Show(leaveButton, mode != 0);
        // Stops the countdowns and end waits, which use scaled time, and makes Running false.
        Time.timeScale = 0f;
        Show(Controls, false);
        NOSEND();
        StopHorn();
        Ads(a => a.ShowInterstitialMediation());
    }

    public void onResume()
    {
        Time.timeScale = 1f;
        Show(Controls, true);
    }

    public void onHome()
    {
        // The time scale is global and would carry the pause into the menu scene.
        Time.timeScale = 1f;
        UI_Controller.isModeSelection = true;
        Show(loadingPanel, true);
        Scenes.LoadScene(SceneNames.mainmenu);
        Show(Controls, true);
    }

    // ---------------------------------------------------------------- driving

    public void Respawn()
    {
        if (playerRigid == null) return;
        var rb = playerRigid!;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        var t = rb.transform;
        // Outside parkour, or with no active course, the rickshaw stays where it is and keeps only
        // its heading: pitch and roll become 0, which sets an overturned one upright.
        var parkour = mode == 1 ? ActiveParkour() : null;
        if (parkour != null)
        {
            // This counts the checkpoints passed, so the last one passed is at index at - 1: 0
            // returns to the start marker, 3 to checkPoints[2], one unit above its position.
            var at = parkour!.currentCheckPoint;
            if (at <= 0)
            {
                if (parkour.startPos) Place(parkour.startPos!.transform.position, parkour.startPos.transform.rotation);
            }
            else if (at - 1 < parkour.checkPoints.Length && parkour.checkPoints[at - 1])
            {
                var cp = parkour.checkPoints[at - 1].transform;
                Place(cp.position + Vector3.UnitY, cp.rotation);
            }
        }
        else Place(t.position, MathX.Euler(0f, t.eulerAngles.Y, 0f));
    }

    /// <summary>Puts the rickshaw at a place, still, with the chase view behind it.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        if (playerRigid == null) return;
        var rb = playerRigid!;
        // Transform and body are both set: the transform is then right at once for the camera
        // reset below, and physics goes on from the same pose.
        rb.transform.SetPositionAndRotation(position, rotation);
        rb.position = position;
        rb.rotation = rotation;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        if (vehicleCamera != null) vehicleCamera!.ResetView();
    }

    public void NOS()
    {
        if (vehicleController != null) vehicleController!.maxspeed = NitroTopSpeed;
        // The clamp keeps the view between 60 and 70 degrees; a frame of 0.02 seconds gives 60.2.
        // It is worked out once per press.
        SetFov(60f + 10f * MathX.Clamp01(Time.deltaTime));
        if (NOSEffect != null) NOSEffect!.alpha = 1f;
        if (NOSSound != null && !NOSSound!.isPlaying) NOSSound.Play();
    }

    public void NOSEND()
    {
        // The constant replaces whatever top speed the vehicle had, so a speed set elsewhere lasts
        // only until the next NOSEND, which pause, focus and level ends also call.
        if (vehicleController != null) vehicleController!.maxspeed = TopSpeed;
        SetFov(NormalFov);
        if (NOSEffect != null) NOSEffect!.alpha = 0f;
        if (NOSSound != null && NOSSound!.isPlaying) NOSSound.Stop();
    }

    private void SetFov(float fov)
    {
        if (vehicleCamera == null) return;
        // Equal limits leave the camera no range to vary its view in.
        vehicleCamera!.minimumFOV = fov;
        vehicleCamera.maximumFOV = fov;
    }

    public void ChangeControl()
    {
        if (vehicleController == null) return;
        var v = vehicleController!;
        if (v.steeringMode == MobileSteering.TouchScreen)
        {
            v.steeringMode = MobileSteering.Tilt;
            // The picture shows the scheme the next press would bring, not the one now in use.
            // Other steering modes are left alone.
            if (controls != null) controls!.sprite = buttons;
        }
        else if (v.steeringMode == MobileSteering.Tilt)
        {
            v.steeringMode = MobileSteering.TouchScreen;
            if (controls != null) controls!.sprite = tilt;
        }
    }

    // ---------------------------------------------------------------- rewards

    /// <summary>The amount shown for a level (it differs from the amount paid at level 6), or null outside 0..9.</summary>
    public static string? RewardText(int level) => level switch
    {
        0 => "500",
        1 => "1000",
        2 => "1500",
        3 => "2000",
        4 => "2000",
        5 => "2500",
        6 => "2500",
        7 => "3000",
        8 => "3500",
        9 => "4000",
        _ => null,
    };

    /// <summary>The cash a completed level pays, or 0 outside 0..9.</summary>
    public static int RewardCash(int level) => level switch
    {
        0 => 500,
        1 => 1000,
        2 => 1500,
        3 => 2000,
        4 => 2000,
        5 => 2500,
        6 => 3000,
        7 => 3000,
        8 => 3500,
        9 => 4000,
        _ => 0,
    };

    public void RewardedTextsByLevel(int level)
    {
        // Outside 0 to 9 the texts and the count's target keep their earlier values.
        if (RewardText(level) is not { } text) return;
        // The count needs a number: level 3 shows "2000" and counts to 2000.
        var amount = float.Parse(text, CultureInfo.InvariantCulture);
        foreach (var t in rewardedTextObjective)
        {
            if (t != null) t.text = text;
            if (countAnimation != null) countAnimation!.to = amount;
        }
        if (rewardedTextComplete != null) rewardedTextComplete!.text = text;
    }

    public void RewardedCash(int level)
    {
        var cash = RewardCash(level);
        if (cash > 0) Progress.AddCash(cash);
    }

    public void showRewardedVide() => Ads(a => a.ShowRewardedVideoAd());

    public void showDoublePOpup()
    {
        Log.Info("showDoublePOpup");
        Show(doublePopupShow, true);
        // Takes the offer away once it is used, leaving only the continue button.
        Show(doubleButton, false);
        Show(NoThhanksButton, false);
        Show(continueButton, true);
    }

    public void doubleRewad()
    {
        if (countAnimation != null)
        {
            countAnimation!.enabled = true;
            // Both flags are cleared so that a count which has already finished can run again.
            countAnimation.isStarted = false;
            countAnimation.isEnded = false;
        }
        if (LevelKey(mode) is { } key)
        {
            // Pays the level's reward a second time, making the double. It depends on the stored
            // number still being the finished level, so it has to come before onNext.
            RewardedCash(Prefs.GetInt(key));
            // Raises the shown total to match, for example from 2000 to 4000.
            if (countAnimation != null) countAnimation!.to *= 2f;
        }
        if (countAnimation != null) countAnimation!.StartCount();
    }

    private void ResetCount()
    {
        if (countAnimation == null) return;
        var c = countAnimation!;
        c.enabled = true;
        // The target stays 0 until RewardedTextsByLevel sets it for the next offer.
        c.to = 0f;
        c.ResetCount();
    }

    // ---------------------------------------------------------------- speed cameras, set-up

    public void speedcamAccept()
    {
        Show(speedCamPanel, false);
        Time.timeScale = 1f;
        var cam = speedcamera ? speedcamera!.GetComponent<Camera>() : null;
        // Only the Camera component is switched off; its object stays active.
        if (cam != null) cam!.enabled = false;
        Show(drivingCanvas, true);
    }

    public void QualitySetting()
    {
        var mem = Device.systemMemorySize;
        // Each step of the limit drops one more top texture level: 1024 MB gives 2, 2048 gives 1
        // and 4096 gives 0.
        if (mem <= 1024) App.Quality.masterTextureLimit = 2;
        else if (mem > 2048)
        {
            App.Quality.masterTextureLimit = 0;
            return;
        }
        else App.Quality.masterTextureLimit = 1;
        // Reached only with 2048 MB or less, as the branch above returns; these three scenes then
        // also lose audience and weather.
        if (Scenes.ActiveSceneName is SceneNames.city or SceneNames.highway or SceneNames.offroad)
        {
            Show(audienceObject, false);
            if (weatherAndSkyData) Show(weatherAndSkyData, false);
        }
    }

    public void InitializeTraffic()
    {
        // A reference set in the scene wins; the search by name only fills an empty one.
        if (!Traffic) Traffic = GameObject.Find("TrafficHolder");
        if (!speedcamera) speedcamera = GameObject.Find("SpeedCamera");
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The rickshaw driven now (the entry at "currentPlayer"), or null.</summary>
    public GameObject? CurrentPlayer()
    {
        var i = Prefs.GetInt(PrefKeys.currentPlayer);
        return i >= 0 && i < player.Length ? player[i] : null;
    }

    /// <summary>The parkour controller of the level switched on now, or null.</summary>
    public LevelManagerParkOur? ActiveParkour()
    {
        foreach (var level in LevelsParkOur)
        {
            // A level switched on under a hidden parent does not count, and the first match is
            // returned.
            var p = level && level.activeInHierarchy ? level.GetComponent<LevelManagerParkOur>() : null;
            if (p != null) return p;
        }
        return null;
    }

    /// <summary>
    /// Parent, Levels and LevelKey must cover the same kinds: CompleteSequence takes a non-null
    /// Levels as proof that LevelKey has a key.
    /// </summary>
    private GameObject? Parent(int kind) => kind switch { 1 => parkourParent, 2 => streetParent, 3 => timeTrailParent, _ => null };
    private GameObject[]? Levels(int kind) => kind switch { 1 => LevelsParkOur, 2 => LevelsStreetX, 3 => LevelsTimeTrail, _ => null };

    /// <summary>The kind a challenge's name stands for ("parkour" 1, "streetX" 2, "timeTrail" 3), or 0.</summary>
    public static int ChallengeKind(string name) => name switch { "parkour" => 1, "streetX" => 2, "timeTrail" => 3, _ => 0 };

    /// <summary>The preference key of a challenge kind's current level, or null in free driving.</summary>
    public static string? LevelKey(int kind) => kind switch
    {
        1 => PrefKeys.parkourLevel,
        2 => PrefKeys.streetXlLevel,
        3 => PrefKeys.timeTrailLevel,
        _ => null,
    };

    private void AllowControl(bool on)
    {
        if (vehicleController == null) return;
        var v = vehicleController!;
        v.canControl = on;
        if (!on)
        {
            // The inputs are cleared because the last throttle or steering would otherwise stay in
            // force; the full handbrake then holds the rickshaw.
            v.throttleInput = 0f;
            v.brakeInput = 0f;
            v.steerInput = 0f;
            v.handbrakeInput = 1f;
        }
        else v.handbrakeInput = 0f;
    }

    private void StopHorn()
    {
        if (hornSource != null) hornSource!.Stop();
    }

    private static void Play(GameObject? effect)
    {
        if (!effect) return;
        // Switched on before playing; an effect without a ParticleBurst is simply shown.
        effect!.SetActive(true);
        var p = effect.GetComponent<ParticleBurst>();
        if (p != null) p!.Play();
    }

    internal static void Show(GameObject? go, bool on)
    {
        // Unset and destroyed objects are skipped, so callers need not check which panels a scene
        // has.
        if (go) go!.SetActive(on);
    }

    private static void Ads(Action<AdsHandler> call)
    {
        if (AdsHandler.instance != null) call(AdsHandler.instance!);
    }
}
