/*
 * Runs one level from the loading of its scene to the scene change that ends it. Awake picks the
 * rickshaw and LevelSetup switches on the level chosen by the UI_Controller numbers; StartEngine
 * then lets Update drain the tank through TankStep. An empty tank leads by way of the OutOfFuel
 * coroutine to the continue offer, whose outcome is continueWithHalfTank or failed, while a
 * finished job goes through showVictory, onComplete and completeEvents on timers. The leaving
 * buttons call Leaving before they ask for a scene. The station code shares the tank level,
 * reachedAtPump and the static startFilling flag with this class.
 */
using System.Collections;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The career level controller: sets the chosen level up, runs the gauges, turns an empty tank into the
/// continue offer, and owns the level's end (victory, completion, failure) and its buttons.
/// </summary>
public partial class gameplay : Behaviour
{
    // Panels.
    public GameObject? gamePlayPanel, pausePanel, failPanel, completePanel, freeModeFailPanel, continuePanel, noCashPanel,
        loadingPanel, victory, failEffect, HUDPanel, dashboardpannel;
    public Button? nextButton;
    /// <summary>
    /// Indexed by the currentPlayer preference, as musicClips is. CurrentOf gives null for a
    /// negative index, one past the end or an empty entry, so callers must allow for having no
    /// rickshaw.
    /// </summary>
    public GameObject[] players = Array.Empty<GameObject>();
    /// <summary>
    /// Indexed from zero by the level numbers in UI_Controller; texts and events show the index
    /// plus one.
    /// </summary>
    public GameObject[] levels = Array.Empty<GameObject>();
    public GameObject? freeModeLevel;
    public GameObject? musicObj;
    public AudioSource? musicSrc;
    public AudioClip[] musicClips = Array.Empty<AudioClip>();
    public AudioSource? horn;
    public Image? fuelImg;
    public GameObject? fuelWarning;
    public GameObject? skipBtn;
    public GameObject? fadeOutImg;
    public GameObject? completeCam;
    public Text? playerSpeedText, victoryLevelTxt, victoryJobTxt, failLevelTxt;
    public Camera? mainCamera;
    public VehicleCamera? vehicleCamera;
    public Camera? depthCamera;
    public Canvas? myCanvas, miniMapCanvas;
    public GameObject? audienceObject, weatherAndSkyData;
    public Animator? gamePlayAnimator;
    /// <summary>The game's store page, opened by the rate button (a publisher setting).</summary>
    public string storePageUrl = "";
    /// <summary>Layer of the lens flares the driving camera draws again when leaving.</summary>
    public int lensFlareLayer = 9;

    // Run time.
    public VehicleController? myPlayer;
    public Camera? phoneCam;
    public GameObject? phone;
    /// <summary>
    /// startEngine gates the fuel drain. reachedAtPump, set by the station's trigger, holds back
    /// the continue offer. isOnce is the latch that lets one empty tank start one offer.
    /// </summary>
    public bool startEngine, reachedAtPump, isReached, isOnce, hasFailed, hasCompleted;
    public bool showWarning = true;
    /// <summary>Passengers dropped off in this level, for the fare slip.</summary>
    public int passengersCarried;
    public Routine? co;
    /// <summary>
    /// tempSpeed is the cruise speed, moved in steps of 5 between 5 and 35. camDis and camHeight
    /// keep the player's own chase view while the close or far view is shown.
    /// </summary>
    public float tempSpeed = 20f, camDis, camHeight;
    /// <summary>
    /// Index of the clip shuffleAudio chose last. LevelSetup picks its clip by rickshaw and leaves
    /// this at its old value.
    /// </summary>
    public int i;

    /// <summary>
    /// showVictory draws from this with Rand.Range(0, 5), so the array must not become shorter than
    /// five entries.
    /// </summary>
    public static readonly string[] VictoryTexts = { "GOOD JOB", "FINE JOB", "WELL DONE", "WELL PLAYED", "WELL PLAYED" };

    /// <summary>Seconds of driving on the throttle, and of idling, that a full tank lasts; seconds to fill an empty one.</summary>
    public const float ThrottleTankSeconds = 300f, IdleTankSeconds = 500f, FillSeconds = 5f;

    /// <summary>
    /// The gauge image itself stores the tank level, from 0 for empty to 1 for full. Without an
    /// image, reads give 0 and writes are dropped; TankStep returns early in that case, so the 0 is
    /// not taken for an empty tank.
    /// </summary>
    public float fuel
    {
        get => fuelImg != null ? fuelImg.fillAmount : 0f;
        set { if (fuelImg != null) fuelImg.fillAmount = value; }
    }

    private static string Scene => Scenes.ActiveSceneName;
    private static bool IsCareerScene(string s) => s is SceneNames.city or SceneNames.highway or SceneNames.offroad;

    // ---------------------------------------------------------------- creation

    public override void Awake()
    {
        instace = this;
        DeviceQuality();
        // Pausing and the continue offer set the scale to 0 and the leaving buttons do not restore
        // it, so a level restarted from the pause panel would begin frozen without this.
        Time.timeScale = 1f;
        if (Engine.Current != null) Engine.Current.App.keepScreenOn = true;
        activePickUpPoint.activePickPoint = false;
        if (miniMapCanvas) miniMapCanvas.enabled = false;
        if (myCanvas) myCanvas.renderMode = RenderMode.ScreenSpaceOverlay;
        isReached = false;
        var current = CurrentPlayerObject();
        CareerKit.SetActive(current, true);
        LevelSetup();
        myPlayer = current ? current.GetComponent<VehicleController>() : null;
        if (CareerKit.SoundOn) App.volume = 1f;
        CareerKit.Ads(a => a.HideMRec());
    }

    private GameObject? CurrentPlayerObject() => CurrentOf(players);

    /// <summary>The current rickshaw's entry in a list of the rickshaws, or null when the list has none for it.</summary>
    public static GameObject? CurrentOf(IReadOnlyList<GameObject?> players)
    {
        var i = Prefs.GetInt(PrefKeys.currentPlayer);
        return i >= 0 && i < players.Count && players[i] != null ? players[i] : null;
    }

    /// <summary>
    /// Both memory bounds are inclusive: a reading of 1024 gives texture limit 2, 1500 gives 1,
    /// 2048 still gives 1 and 4096 gives 0. The 2048 bound also decides whether the audience and
    /// weather objects are hidden in the career scenes.
    /// </summary>
    private void DeviceQuality()
    {
        var mem = Device.systemMemorySize;
        App.Quality.masterTextureLimit = mem <= 1024 ? 2 : mem <= 2048 ? 1 : 0;
        var scene = Scene;
        if (mem <= 2048 && IsCareerScene(scene))
        {
            CareerKit.SetActive(audienceObject, false);
            CareerKit.SetActive(weatherAndSkyData, false);
        }
        if (scene == SceneNames.offroad && mainCamera)
        {
            // One of the three conditions is enough: a device with 4096 of memory but a shader
            // level of 40 still gets the 150 draw distance.
            var weak = mem <= 2048 || Device.graphicsShaderLevel <= 40 || Device.deviceModel == "samsung SM-G610F";
            mainCamera.farClipPlane = weak ? 150f : 250f;
        }
    }

    private void LevelSetup()
    {
        var idx = Prefs.GetInt(PrefKeys.currentPlayer);
        if (musicSrc && idx >= 0 && idx < musicClips.Length) musicSrc.clip = musicClips[idx];
        // Undoes the activation Awake made just before. Awake still fetches the VehicleController
        // from this object afterwards, so it must not be destroyed here.
        CareerKit.SetActive(CurrentPlayerObject(), false);
        var scene = Scene;
        // restart sets isRestart, so a repeated level does not schedule the skip button.
        if (!isRestart && scene != SceneNames.multiPlayer) Invoke(activeSkipBtn, 3f);

        var arrow = WayPointArrowMy.instance;
        // City and highway each test their own free-mode flag here. In free mode they fail that
        // test and fall through to the last branch, which shows the arrow and the free-roam level.
        // Offroad has no such flag, and a multiplayer scene matches no branch.
        if (scene == SceneNames.city && !UI_Controller.freeMode)
        {
            ActivateLevel(UI_Controller.levelNum);
            // Indexes 0 and 1, the first two levels, start with a full tank. From index 2 on the
            // fill stays as the gauge image has it.
            if (UI_Controller.levelNum <= 1) fuel = 1f;
            if (arrow != null) arrow.show = false;
            LogCareerEvent(scene, "start", UI_Controller.levelNum);
        }
        else if (scene == SceneNames.highway && !UI_Controller.highwayFreeMode)
        {
            ActivateLevel(UI_Controller.highwayLevelNum);
            if (UI_Controller.highwayLevelNum <= 1) fuel = 1f;
            if (arrow != null) arrow.show = false;
            LogCareerEvent(scene, "start", UI_Controller.highwayLevelNum);
        }
        else if (scene == SceneNames.offroad)
        {
            ActivateLevel(UI_Controller.offroadLevelNum);
            LogCareerEvent(scene, "start", UI_Controller.offroadLevelNum);
            if (UI_Controller.offroadLevelNum <= 1) fuel = 1f;
        }
        else if (scene == SceneNames.city || scene == SceneNames.highway)
        {
            if (arrow != null) arrow.show = true;
            CareerKit.SetActive(freeModeLevel, true);
            fuel = 1f;
            LogFreeRoamStart(scene == SceneNames.city ? "gameplay_city_freemode" : "gameplay_highway_freemode");
        }
    }

    private void ActivateLevel(int index)
    {
        // The menu only hands over 0 to 9; a bad start argument must not take the scene down.
        if (index < 0 || index >= levels.Length || !levels[index])
        {
            Log.Warning($"Level {index + 1} does not exist in this scene ({levels.Length} levels)");
            return;
        }
        levels[index].SetActive(true);
    }

    public void activeSkipBtn() => CareerKit.SetActive(skipBtn, true);

    public override void Start()
    {
        fadeOut();
        CareerKit.Ads(a => a.RequestInterstitialMediation());
        if (myPlayer) myPlayer.steeringMode = MobileSteering.TouchScreen;
        if (nextButton) nextButton.onClick.AddListener(onNext);
    }

    // ---------------------------------------------------------------- every frame

    public override void Update()
    {
        var scene = Scene;
        if (IsCareerScene(scene))
        {
            var v = CareerKit.CurrentVehicle();
            if (playerSpeedText && v) ShowSpeed(v.speed);
            if (phoneCam && phoneCam.gameObject.activeInHierarchy)
            {
                var spot = GameObject.FindWithTag("camPos");
                if (spot)
                    phoneCam.transform.position = MathX.MoveTowards(phoneCam.transform.position, spot.transform.position, 2f * Time.deltaTime);
            }
        }
        // Called outside the career scene check, so the tank also runs in other scenes that use
        // this controller; a missing fuelImg is what turns it off.
        TankStep(Time.deltaTime);
        if (scene == SceneNames.highway && depthCamera && mainCamera) depthCamera.fieldOfView = mainCamera.fieldOfView;
    }

    /// <summary>
    /// NaN equals no number, itself included, so the first call of ShowSpeed is sure to write the
    /// text.
    /// </summary>
    private double _shownSpeed = double.NaN;

    // The text is rebuilt only when the shown number changes, so steady driving makes no garbage.
    private void ShowSpeed(float speed)
    {
        // Rounds halves away from zero to agree with the "n0" format below: 12.5 is shown as 13,
        // so 12.4 to 12.5 must count as a change.
        var rounded = Math.Round((double)speed, MidpointRounding.AwayFromZero);
        // The check for empty text writes the number again if something cleared the text while the
        // speed stood still.
        if (rounded == _shownSpeed && !playerSpeedText!.Chars.IsEmpty) return;
        _shownSpeed = rounded;
        Span<char> digits = stackalloc char[32];
        speed.TryFormat(digits, out var n, "n0", CultureInfo.InvariantCulture);
        playerSpeedText!.SetText(digits[..n]);
    }

    /// <summary>Drain, refill, warning and the empty-tank check for one frame of <paramref name="dt"/> seconds.</summary>
    private void TankStep(float dt)
    {
        // Without a gauge there is no tank to run, and going on would read the fill as 0 and stop
        // the rickshaw.
        if (fuelImg == null) return;
        var fill = fuel;
        // A ringing call suspends the drain, as does an engine that is off or a StartEngine that
        // has not come yet. Otherwise half a tank lasts 150 seconds on the throttle, or 250 when
        // throttleInput is under 0.1.
        var ringing = pickUpCall.instance != null && pickUpCall.instance.callStarted;
        if (myPlayer && myPlayer.engineRunning && startEngine && !ringing)
            fill = MathX.MoveTowards(fill, 0f, dt / (myPlayer.throttleInput >= 0.1f ? ThrottleTankSeconds : IdleTankSeconds));
        // Fills a fifth of the tank per second, which the times in fuelFilling.PriceFor must
        // cover: from empty 5 of 5 seconds, from just over 0.25 about 3.75 of 4, from just over
        // 0.5 about 2.5 of 3. A change to FillSeconds needs those times checked again.
        if (fuelFilling.startFilling) fill = MathX.MoveTowards(fill, 1f, dt / FillSeconds);
        fuel = fill;
        CareerKit.SetActive(fuelWarning, fill <= 0.25f && showWarning);
        if (fill > 0f) return;
        // Reaching a pump during the three-second wait calls the pending offer off. Clearing
        // isOnce rearms the check, so a rickshaw that leaves the pump still empty gets the offer
        // after all.
        if (reachedAtPump)
        {
            if (co != null) StopCoroutine(co);
            co = null;
            isOnce = false;
        }
        else if (!isOnce)
        {
            if (myPlayer)
            {
                myPlayer.engineRunning = false;
                myPlayer.handbrakeInput = 1f;
            }
            // The tank stays at 0 on the following frames too; without this latch each of them
            // would log another failure and start another coroutine.
            isOnce = true;
            LogLevelFail();
            co = StartCoroutine(OutOfFuel());
        }
    }

    private IEnumerator OutOfFuel()
    {
        // A scaled wait, so pausing the game also holds back the offer.
        yield return new WaitForSeconds(3f);
        if (instace != null && instace.isReached)
        {
            isOnce = false;
            yield return null;
        }
        hidePanels();
        Time.timeScale = 0f;
        App.volume = 0f;
        CareerKit.SetActive(continuePanel, true);
    }

    /// <summary>What a finished video on the continue offer grants: half a tank and the drive goes on.</summary>
    public void continueWithHalfTank()
    {
        hidePanels();
        CareerKit.SetActive(gamePlayPanel, true);
        Time.timeScale = 1f;
        // Takes back what TankStep did when the tank ran dry: the latch is rearmed so the next
        // empty tank brings a new offer, the engine runs again and the handbrake is let go.
        isOnce = false;
        fuel = 0.5f;
        if (myPlayer)
        {
            myPlayer.engineRunning = true;
            myPlayer.handbrakeInput = 0f;
        }
        if (CareerKit.SoundOn) App.volume = 1f;
    }

    // ---------------------------------------------------------------- operations

    public void fadeOut()
    {
        if (!fadeOutImg) return;
        // Switching off first makes whatever plays on activation start over; an object that is
        // already active would not react to SetActive(true).
        fadeOutImg.SetActive(false);
        fadeOutImg.SetActive(true);
    }

    /// <summary>
    /// The list includes the driving panel, so a caller must switch on the panel it wants after
    /// this call, not before. HUDPanel and dashboardpannel are not touched.
    /// </summary>
    public void hidePanels()
    {
        foreach (var p in new[] { gamePlayPanel, pausePanel, failPanel, completePanel, freeModeFailPanel, continuePanel, noCashPanel, victory, failEffect, loadingPanel })
            CareerKit.SetActive(p, false);
    }

    public void engineOff()
    {
        var v = myPlayer ? myPlayer : CareerKit.CurrentVehicle();
        if (v) v.engineRunning = false;
    }

    /// <summary>
    /// Does not set engineRunning; it only raises the startEngine flag that TankStep needs before
    /// it drains fuel.
    /// </summary>
    public void StartEngine()
    {
        var things = levels_Things.instance;
        if (things != null && things.checkpointSpawner) things.checkpointSpawner.SetActive(true);
        startEngine = true;
        Invoke(hideSkip, 1f);
    }

    /// <summary>
    /// Does more than its name says: one second after StartEngine it also applies the player's
    /// sound setting to the music object, the volume and the vehicle's own sounds.
    /// </summary>
    public void hideSkip()
    {
        CareerKit.SetActive(skipBtn, false);
        if (!CareerKit.SoundOn)
        {
            CareerKit.SetActive(musicObj, false);
            App.volume = 0f;
        }
        else
        {
            CareerKit.SetActive(musicObj, true);
            App.volume = 1f;
            var v = CareerKit.CurrentVehicle();
            if (v) v.useSounds = true;
        }
    }

    /// <summary>The level index of this scene's environment (city, highway or anything else: offroad).</summary>
    private static int LevelIndexForVictory(string scene) =>
        scene == SceneNames.city ? UI_Controller.levelNum :
        scene == SceneNames.highway ? UI_Controller.highwayLevelNum : UI_Controller.offroadLevelNum;

    public void showVictory()
    {
        if (miniMapCanvas) miniMapCanvas.enabled = false;
        hasCompleted = true;
        if (victoryLevelTxt) victoryLevelTxt.text = (LevelIndexForVictory(Scene) + 1).ToString(CultureInfo.InvariantCulture);
        if (victoryJobTxt) victoryJobTxt.text = VictoryTexts[Rand.Range(0, 5)];
        fadeOut();
        hidePanels();
        CareerKit.SetActive(victory, true);
        Invoke(onComplete, 4.5f);
        CareerKit.Ads(a => a.HideBannerAd());
        CareerKit.EndNitro();
    }

    public void onComplete()
    {
        fadeOut();
        // Drops pending timers and coroutines, such as OutOfFuel, which could otherwise open the
        // continue offer over the completion panel. It has to stay ahead of the Invoke of
        // completeEvents below, or that call would be cancelled as well.
        CancelInvoke();
        StopAllCoroutines();
        App.volume = 0f;
        hidePanels();
        if (miniMapCanvas) miniMapCanvas.enabled = false;
        if (myCanvas) myCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        CareerKit.SetActive(musicObj, false);
        CareerKit.SetActive(completePanel, true);
        CareerKit.SetActive(completeCam, true);
        // Reads the level number before onNext raises it, so the unlock counts from the level just
        // finished. A scene without a row, progress key or level is skipped.
        if (LevelStarts.Levelled(Scene) is { ProgressKey: { } key, Level: { } level }) Progress.UnlockAfter(key, level.Get());
        Progress.EndTrial();
        // The event names the level just completed, even when next is pressed before it is sent.
        _completedLevel = CurrentLevelIndex(Scene);
        _completionLogged = false;
        Invoke(completeEvents, 2.5f);
    }

    private int? _completedLevel;
    /// <summary>
    /// Starts as true so that leaving a level that was not completed logs nothing. onComplete
    /// clears it, and the first of completeEvents or Leaving to reach LogCompletion sends the event
    /// and sets it again.
    /// </summary>
    private bool _completionLogged = true;

    public void completeEvents()
    {
        if (IARManager.Instance != null) IARManager.Instance.CallInappReview();
        LogCompletion();
        CareerKit.Ads(a => a.ShowInterstitialMediation());
        CareerKit.Ads(a => a.ShowBannerAd());
    }

    public void failed()
    {
        hasFailed = true;
        var scene = Scene;
        if (failLevelTxt && IsCareerScene(scene)) failLevelTxt.text = (CurrentLevelIndex(scene) + 1).ToString(CultureInfo.InvariantCulture);
        hidePanels();
        if (UI_Controller.freeMode || UI_Controller.highwayFreeMode)
            CareerKit.SetActive(freeModeFailPanel, true);
        else
        {
            if (failEffect && !failEffect.activeSelf) failEffect.SetActive(true);
            StartCoroutine(FailPanelAfterEffect());
            CareerKit.Ads(a => a.HideBannerAd());
        }
        App.volume = 0f;
        Progress.EndTrial();
    }

    private IEnumerator FailPanelAfterEffect()
    {
        // Real time, because failed can be called from the continue offer while the time scale is
        // 0, where a scaled wait would not end.
        yield return new WaitForSecondsRealtime(4.5f);
        hidePanels();
        CareerKit.SetActive(failPanel, true);
        CareerKit.Ads(a => a.ShowInterstitialMediation());
        CareerKit.Ads(a => a.ShowBannerAd());
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>The completion event, once per completed level.</summary>
    private void LogCompletion()
    {
        if (_completionLogged) return;
        _completionLogged = true;
        var scene = Scene;
        if ((scene == SceneNames.city && !UI_Controller.freeMode) || (scene == SceneNames.highway && !UI_Controller.highwayFreeMode) || scene == SceneNames.offroad)
            LogCareerEvent(scene, "complete", _completedLevel ?? CurrentLevelIndex(scene));
    }

    private void Leaving()
    {
        // A button pressed before the completion was logged must not let the scene change cut it off.
        LogCompletion();
        hidePanels();
        CareerKit.SetActive(loadingPanel, true);
        // Sets one bit and leaves the other layers alone: with layer 9 the value 512 is added to
        // the mask, and nothing changes if it was there already.
        if (mainCamera) mainCamera.cullingMask |= 1 << lensFlareLayer;
        if (vehicleCamera) vehicleCamera.cameraMode = 0;
    }

    public void onNext()
    {
        Leaving();
        var row = LevelStarts.Levelled(Scene);
        if (row?.Level is { } level)
        {
            // With a LevelCount of 10, finishing index 8 stores 9 and reloads the same scene,
            // while finishing index 9 stores 10, which is not below the count, and leaves the
            // environment.
            level.Set(level.Get() + 1);
            if (level.Get() < row.LevelCount) LoadDelayed(row.Scene);
            else LeaveEnvironment(row.NextScene);
        }
        else
        {
            UI_Controller.isNext = true;
            LoadMainMenu();
        }
    }

    /// <summary>The second next handler: nothing in code binds it; a scene may.</summary>
    public void NextButton()
    {
        Leaving();
        switch (Scene)
        {
            case SceneNames.city:
                if (UI_Controller.levelNum < 2) LoadDelayed(SceneNames.offroad);
                // Raising the number after LoadDelayed is in time, since the scene loads only
                // after a one-second wait.
                UI_Controller.levelNum += 1;
                break;
            case SceneNames.offroad:
                if (UI_Controller.offroadLevelNum <= 0) LoadDelayed(SceneNames.highway);
                else LeaveEnvironment(null);
                UI_Controller.offroadLevelNum += 1;
                break;
            case SceneNames.highway:
                if (UI_Controller.highwayLevelNum < 1) LoadDelayed(SceneNames.city);
                UI_Controller.highwayLevelNum += 1;
                break;
            default:
                if (UI_Controller.offroadLevelNum >= 2)
                {
                    UI_Controller.isNext = true;
                    UI_Controller.isModeSelection = true;
                    LoadMainMenu();
                }
                break;
        }
    }

    /// <summary>After the last level of an environment: the menu opens on the modes; null loads the menu now.</summary>
    private void LeaveEnvironment(string? scene)
    {
        UI_Controller.isNext = false;
        UI_Controller.isModeSelection = true;
        if (scene is null) LoadMainMenu();
        else LoadDelayed(scene);
    }

    public void restart()
    {
        Leaving();
        LoadDelayed(Scene);
        // Set during LoadDelayed's one-second wait, hence before the new scene's LevelSetup reads
        // it.
        isRestart = true;
        Progress.EndTrial();
    }

    public void onMenu()
    {
        UI_Controller.isModeSelection = true;
        Leaving();
        LoadMainMenu();
    }

    private void LoadDelayed(string scene) => StartCoroutine(LoadAfter(scene));

    private static IEnumerator LoadAfter(string scene)
    {
        // Real time, since the pause panel's buttons work at time scale 0.
        yield return new WaitForSecondsRealtime(1f);
        Scenes.LoadScene(scene);
    }

    public static void LoadMainMenu()
    {
        // Without an AnalyticsManager the flag counts as false and the old menu is loaded.
        var newMenu = AnalyticsManager.instance != null && AnalyticsManager.instance.FirstBooleanValue;
        Log.Info(newMenu ? "true" : "false");
        Scenes.LoadScene(newMenu ? SceneNames.mainmenu : SceneNames.mainmenuOld);
    }

    public void onPause()
    {
        hidePanels();
        CareerKit.SetActive(pausePanel, true);
        App.volume = 0f;
        CareerKit.Ads(a => a.ShowInterstitialMediation());
        CareerKit.EndNitro();
        // Stops the fuel drain too, as TankStep works from Time.deltaTime, and holds the scaled
        // waits until onResume.
        Time.timeScale = 0f;
    }

    public void onResume()
    {
        Time.timeScale = 1f;
        hidePanels();
        if (CareerKit.SoundOn) App.volume = 1f;
        CareerKit.SetActive(gamePlayPanel, true);
        if (horn) horn.Stop();
        CareerKit.Ads(a => a.HideMRec());
    }

    public void onWatchVideo()
    {
        if (AdsHandler.instance != null && AdsHandler.instance.isRewardedVideoAdLoaded()) AdsHandler.instance.ShowRewardedVideoAd();
        else Toast.Show("No Video Found");
    }

    public void watchVideoBack() => OnNoCashBackButton();

    public void OnNoCashBackButton()
    {
        // Leaving the pump without fuel ends the level at once, while a tank with as little as
        // 0.01 left lets the drive go on.
        if (fuel <= 0f)
        {
            failed();
            return;
        }
        CareerKit.SetActive(noCashPanel, false);
        // Despite its name, hideCollider frees the parked rickshaw, hands the camera back and
        // schedules the station's collider to come on again ten seconds later.
        if (fuelFilling.instance != null) fuelFilling.instance.hideCollider();
    }

    public void startFuelFilling()
    {
        if (fuelFilling.instance != null) fuelFilling.instance.startFillingFuel();
    }

    /// <summary>
    /// Declining the fill frees the rickshaw with no check of the tank. If it is empty, TankStep
    /// brings the continue offer once reachedAtPump is cleared.
    /// </summary>
    public void noFuelBtnClick()
    {
        if (fuelFilling.instance != null) fuelFilling.instance.hideCollider();
    }

    public void answerCall()
    {
        if (driverScript.instance != null) driverScript.instance.answerCall();
    }

    public void skip()
    {
        if (driverScript.instance != null) driverScript.instance.skip();
    }

    public void rateUs()
    {
        if (storePageUrl.Length > 0) App.OpenURL(storePageUrl);
    }

    public void destroyanimator()
    {
        if (!failEffect) return;
        var anim = failEffect.GetComponent<Animator>();
        if (anim != null) Destroy(anim);
    }

    // ---------------------------------------------------------------- analytics

    private static string EnvironmentWord(string scene) =>
        scene == SceneNames.city ? "Hillwood" : scene == SceneNames.highway ? "SouthPark" : "CloudCity";

    public static int CurrentLevelIndex(string scene) => LevelStarts.CurrentLevel(scene);

    /// <summary>
    /// Sent by TankStep the moment the tank runs dry, before the continue offer, so a level that is
    /// driven on after the video has a fail event too; failed itself logs none.
    /// </summary>
    private void LogLevelFail()
    {
        var scene = Scene;
        if ((scene == SceneNames.city && !UI_Controller.freeMode) || (scene == SceneNames.highway && !UI_Controller.highwayFreeMode) || scene == SceneNames.offroad)
            LogCareerEvent(scene, "fail", CurrentLevelIndex(scene));
    }

    /// <summary>A career event: its name with the level number, then the attribution twin, and the diagnostic line.</summary>
    private static void LogCareerEvent(string scene, string what, int levelIndex)
    {
        // For highway, "complete" and index 4, the event is CareerMode_SouthPark_Lev_complete_5,
        // and the attribution value is CareerMode_SouthPark_Lev_complete_levelnum_5 under the
        // title af_CareerMode_SouthPark_Lev_complete_.
        var n = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        var stem = "CareerMode_" + EnvironmentWord(scene) + "_Lev_" + what + "_";
        // The city start title alone goes without the trailing underscore.
        var title = scene == SceneNames.city && what == "start" ? "af_" + stem.TrimEnd('_') : "af_" + stem;
        CareerKit.Ads(a => a.LogEvent(stem + n));
        CareerKit.Ads(a => a.LogAttributionEvent(title, stem + "levelnum_" + n));
        Log.Info("<color=cyan>" + stem + "</color>" + n);
    }

    private static void LogFreeRoamStart(string name)
    {
        CareerKit.Ads(a => a.LogEvent(name));
        Log.Info("<color=cyan>" + name + "</color>");
    }
}
