/*
 * Prepares a circuit race and looks after the player's side of it until the next scene loads.
 * Awake applies the settings, shows the level's dressing and gives RaceManager the callbacks that
 * start completed, failed and the elimination countdown. Update looks for the player's Racer until
 * it finds one, copies its race time to the displays and drains the nitro that NOS switched on.
 * The chosen level passes from scene to scene in UI_Controller's statics and in Prefs, so
 * ChooseLevel has to run before the next race scene is loaded.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>One racing level's dressing and the framework's pieces that belong to it.</summary>
public class Levels
{
    public GameObject? levelObject, path, spawnPoint, checkPoints, miniCam, finishEffect;
}

/// <summary>
/// The circuit race scenes' controller: activates the level's dressing, sets graphics quality for the device,
/// runs the nitro boost and the elimination countdown, holds the race screen's buttons, and owns what the game
/// does when the racing framework ends the race (pay, unlock, log, next, restart, menu).
/// </summary>
public class RaceSceneController : Behaviour
{
    public static RaceSceneController? instance;

    /// <summary>Race type and laps of each racing level, and whether it runs on the snow track.</summary>
    public static readonly (string Type, int Laps, bool Snow)[] RaceTable =
    {
        ("Circuit", 1, true), ("Lap Knockout", 2, false), ("Elimination", 1, true), ("Circuit", 2, false), ("Circuit", 2, false),
        ("Elimination", 1, true), ("Lap Knockout", 2, true), ("Circuit", 2, false), ("Circuit", 2, true), ("Circuit", 2, false),
    };

    /// <summary>
    /// The player's maxspeed during a boost and after it, written by NOS and EndBoost.
    /// </summary>
    public const float NitroSpeed = 180f, RaceSpeed = 160f;
    /// <summary>
    /// A full bar is 1, so a boost lasts at most 1 / 0.05 = 20 seconds of game time.
    /// </summary>
    public const float NitroDrainPerSecond = 0.05f;

    // Set in the scene.
    public Levels[] levels = Array.Empty<Levels>();
    public RaceManager? race;
    public GameObject? trackDetailsPanel, NextButton, RetryButton, gamePlaycontrols, camObj, highQualityVariable, snow;
    public VehicleCamera? vehicleCamera;
    public Camera? raceCamera, bgCam;
    public int lensFlareLayer = 9;
    public Image[] fillImagNitro = Array.Empty<Image>();
    public GameObject? nitroPickParticles;
    public AudioSource? nitroPick;
    public CanvasGroup? NOSEffect;
    public AudioSource? NOSSound;
    public TextMesh3D[] totalLapTime = Array.Empty<TextMesh3D>();
    public Text? eliminationsCounterText;
    public AudioSource? eliminationSound;
    public AudioClip? eliminationClip;
    public AudioSource? music, winnningSound;
    public AudioClip? winingClip;
    public GameObject? snowBreakPartilces, snowManObj;
    public AudioClip[] snowHitSound = Array.Empty<AudioClip>();
    /// <summary>The hens' clucks and the feathers they leave.</summary>
    public AudioClip[] a = Array.Empty<AudioClip>();
    public GameObject? featherparticles;
    /// <summary>The game's store page, opened by the rate button (a publisher setting).</summary>
    public string storePageUrl = "";

    // Run time.
    public Racer? player;
    public Behaviour? driftpointcontroller;
    public int counterForElimination;
    public bool[] isEliminated = Array.Empty<bool>();
    /// <summary>
    /// The running countdown, or null when there is none to stop.
    /// </summary>
    public Routine? co;
    public float camDis, camHeight;
    /// <summary>
    /// isFillReducing marks a boost in progress: NOS sets it, EndBoost clears it, and Update drains
    /// the bars only while it is set.
    /// </summary>
    public bool isNitro, isFillReducing;

    private static AdsHandler? Ads => AdsHandler.instance;
    private readonly WaitForSeconds _second = new(1f);
    private readonly WaitForSeconds _resultDelay = new(3f);

    public override void Awake()
    {
        var sound = Prefs.GetInt(PrefKeys.sound);
        // A stored 0 means sound on and 1 means off; another value leaves the volume alone.
        // Because failed mutes the game, this also brings the sound back for the next race.
        if (sound == 0) App.volume = 1f;
        else if (sound == 1) App.volume = 0f;
        instance = this;
        counterForElimination = 3;
        Prefs.SetInt(PrefKeys.Opponents, 5);
        // Five opponents and the player make six entries; the count is read back from Prefs, so it
        // has to be written first.
        isEliminated = new bool[Prefs.GetInt(PrefKeys.Opponents) + 1];
        // The time scale outlives a scene load, so a race left while paused would otherwise hand
        // its stopped clock to this one.
        Time.timeScale = 1f;
        foreach (var l in levels) CareerKit.SetActive(l.levelObject, false);
        var n = UI_Controller.racingLevelnum;
        // A level number outside the array leaves every level's dressing hidden instead of
        // throwing.
        if (n >= 0 && n < levels.Length) CareerKit.SetActive(levels[n].levelObject, true);
        init();
        if (Ads != null) Ads.HideMRec();
        if (race != null)
        {
            // completed and failed are iterators: called without StartCoroutine, they would run
            // none of their code.
            race.onRaceComplete = () => StartCoroutine(completed());
            race.onPlayerKnockedOut = () => StartCoroutine(failed());
            race.onEliminationWarning = eliminationCounterFuntion;
        }
    }

    /// <summary>Texture size and view distance by the device's memory, shader level and model.</summary>
    public void init()
    {
        var mem = Device.systemMemorySize;
        // A higher limit means smaller textures: 0 keeps full size, 1 halves it, 2 quarters it. A
        // device with 2048 MB gets 1, one with 3000 MB gets 0.
        App.Quality.masterTextureLimit = mem <= 1024 ? 2 : mem <= 2048 ? 1 : 0;
        // Memory, shader level and model must all pass for the long view. A device with 4096 MB
        // but shader level 40 keeps full-size textures, yet gets the 150 view distance and loses
        // the extra dressing.
        if (mem > 2048 && Device.graphicsShaderLevel > 40 && Device.deviceModel != "samsung SM-G610F")
        {
            if (raceCamera != null) raceCamera.farClipPlane = 400f;
            return;
        }
        if (raceCamera != null) raceCamera.farClipPlane = 150f;
        if (Scenes.ActiveSceneName == SceneNames.CarRace)
        {
            CareerKit.SetActive(highQualityVariable, false);
            CareerKit.SetActive(snow, false);
        }
        CareerKit.SetActive(camObj, false);
    }

    public override void Update()
    {
        if (player != null)
        {
            var time = player.totalRaceTime;
            foreach (var t in totalLapTime) if (t != null) t.text = time;
        }
        else
        {
            // Repeated each frame until a tagged object with a Racer on itself or a parent turns
            // up, so the player's car may be created after this controller.
            var tagged = GameObject.FindWithTag("Player");
            if (tagged != null)
            {
                player = tagged.GetComponentInParent<Racer>();
                driftpointcontroller = null;
            }
        }
        if (isFillReducing)
        {
            var drain = NitroDrainPerSecond * Time.deltaTime;
            foreach (var bar in fillImagNitro) if (bar != null) bar.fillAmount -= drain;
            var body = PlayerBody();
            if (body != null) body.AddForce(body.transform.forward * 100f);
        }
        // isFillReducing is still true here only in the frame in which a boost runs dry, and only
        // then is the time scale reset. While the bar stays empty, maxspeed and the field of view
        // are rewritten each frame, so values set elsewhere do not last.
        if (NitroLeft() <= 0f) EndBoost(keepTimeScale: !isFillReducing);
        if (bgCam != null && raceCamera != null) bgCam.fieldOfView = raceCamera.fieldOfView;
    }

    /// <summary>
    /// The bars are filled and drained together, so the second one speaks for them all. With fewer
    /// than two bars the answer is 0, and NOS does nothing.
    /// </summary>
    private float NitroLeft() => fillImagNitro.Length > 1 && fillImagNitro[1] != null ? fillImagNitro[1].fillAmount : 0f;

    private VehicleController? PlayerVehicle() => player != null ? player.vehicle : null;

    private Rigidbody? PlayerBody()
    {
        var v = PlayerVehicle();
        return v != null ? v.rigid : null;
    }

    // ---------------------------------------------------------------- nitro

    public void NOS()
    {
        if (NitroLeft() <= 0f) return;
        var v = PlayerVehicle();
        if (v != null) v.maxspeed = NitroSpeed;
        // The frame time adds only a little to 60: a frame of 0.02 seconds gives 60.2, and the cap
        // keeps even a very long one at 70.
        SetFov(60f + 10f * MathF.Min(Time.deltaTime, 1f));
        if (NOSEffect != null) NOSEffect.alpha = 1f;
        if (NOSSound != null && !NOSSound.isPlaying) NOSSound.Play();
        isFillReducing = true;
        SpeedLines(true);
        Bumps(true);
    }

    /// <summary>
    /// Ends the boost but leaves the bars as they are, so what remains can be used by a later NOS.
    /// It sets the time scale to 1 even when no boost was on.
    /// </summary>
    public void NOSEND() => EndBoost(keepTimeScale: false);

    // With the bar empty this runs every frame; only the end of a real boost gives the clock back, so the pause still pauses.
    private void EndBoost(bool keepTimeScale)
    {
        var v = PlayerVehicle();
        if (v != null) v.maxspeed = RaceSpeed;
        if (!keepTimeScale) Time.timeScale = 1f;
        SetFov(45f);
        if (NOSEffect != null) NOSEffect.alpha = 0f;
        if (NOSSound != null && NOSSound.isPlaying) NOSSound.Stop();
        // Read before the flag is cleared, so the camera bumps are switched off once per boost and
        // not in each frame with an empty bar.
        var wasOn = isFillReducing;
        isFillReducing = false;
        SpeedLines(false);
        if (wasOn) Bumps(false);
    }

    private void SetFov(float fov)
    {
        if (vehicleCamera == null) return;
        // Equal minimum and maximum leave the camera rig a single field of view instead of a
        // range.
        vehicleCamera.minimumFOV = fov;
        vehicleCamera.maximumFOV = fov;
    }

    private void SpeedLines(bool on)
    {
        var pickup = player != null ? player.GetComponent<RaceNitroPickup>() : null;
        if (pickup != null) CareerKit.SetActive(pickup.nitroParticlesLines, on);
    }

    private static void Bumps(bool on)
    {
        if (cameraJerks.instance != null) cameraJerks.instance.callBumps(on);
    }

    // ---------------------------------------------------------------- buttons

    public void changeCameraView()
    {
        var rig = vehicleCamera;
        if (rig == null) return;
        // Toggles between the close and the chase view. Returning to chase sets a distance of 6.5,
        // under the limit of 9 tested below, so the next call can switch again. A chase camera at
        // 9 or more, or one in another mode, is left alone.
        if (rig.cameraMode == VehicleCamera.CloseView)
        {
            LensFlares(true);
            rig.cameraMode = VehicleCamera.ChaseView;
            rig.chaseDistance = 6.5f;
            rig.chaseHeight = 2.3f;
        }
        else if (rig.cameraMode == VehicleCamera.ChaseView && rig.chaseDistance < 9f)
        {
            saveCamPos();
            rig.cameraMode = VehicleCamera.CloseView;
            LensFlares(false);
        }
    }

    private void LensFlares(bool on)
    {
        if (raceCamera == null) return;
        // Layer 9 gives the bit 512. Setting or clearing just that bit keeps the camera's other
        // layers as they were.
        var bit = 1 << lensFlareLayer;
        raceCamera.cullingMask = on ? raceCamera.cullingMask | bit : raceCamera.cullingMask & ~bit;
    }

    public void saveCamPos()
    {
        if (vehicleCamera == null) return;
        camDis = vehicleCamera.chaseDistance;
        camHeight = vehicleCamera.chaseHeight;
    }

    public void changeControl()
    {
        var v = PlayerVehicle();
        if (v == null) return;
        // Swaps touch and tilt; a vehicle in another steering mode keeps it.
        if (v.steeringMode == MobileSteering.TouchScreen) v.steeringMode = MobileSteering.Tilt;
        else if (v.steeringMode == MobileSteering.Tilt) v.steeringMode = MobileSteering.TouchScreen;
    }

    public void showAds() { if (Ads != null) Ads.ShowInterstitialMediation(); }
    public void showInter() { if (Ads != null) Ads.ShowInterstitialMediation(); }
    public void onResume() { if (Ads != null) Ads.HideMRec(); }

    public void onWatchVideo()
    {
        if (Ads != null && Ads.isRewardedVideoAdLoaded()) Ads.ShowRewardedVideoAd();
        else Toast.Show("No Video Found");
    }

    public void rateUs()
    {
        if (storePageUrl.Length > 0) App.OpenURL(storePageUrl);
    }

    public void RespawnPlayer()
    {
        if (race != null && player != null) race.Respawn(player);
    }

    /// <summary>Moves an effect to a spot, shows it and plays its burst (pickups and gadgets).</summary>
    public static void BurstAt(GameObject? effect, System.Numerics.Vector3 at)
    {
        if (effect == null) return;
        // Moved before it is shown, so the effect does not flash up at the place where it was last
        // used.
        effect.transform.position = at;
        effect.SetActive(true);
        var burst = effect.GetComponent<ParticleBurst>();
        if (burst != null) burst.Play();
    }

    public void snowParticleEnable() => Invoke(HideSnowBreak, 2f);

    private void HideSnowBreak()
    {
        if (Scenes.ActiveSceneName == SceneNames.CarRace) CareerKit.SetActive(snowBreakPartilces, false);
    }

    // ---------------------------------------------------------------- elimination countdown

    public void eliminationCounterFuntion()
    {
        // A second warning restarts the count at 3; two counts running together would both write
        // the same text.
        if (co != null) StopCoroutine(co);
        co = StartCoroutine(EliminationCount());
    }

    private IEnumerator EliminationCount()
    {
        if (eliminationSound != null) eliminationSound.PlayOneShot(eliminationClip, 2f);
        SetCounter("3");
        yield return _second;
        SetCounter("2");
        yield return _second;
        SetCounter("1");
        yield return _second;
        SetCounter("");
        // Cleared at the end, so a later stop does not reach for a countdown that has already
        // finished.
        co = null;
    }

    private void SetCounter(string s)
    {
        if (eliminationsCounterText != null) eliminationsCounterText.text = s;
    }

    public void stopCounter()
    {
        if (co != null) StopCoroutine(co);
        co = null;
        // Stopping the coroutine skips its last step, so the digit on screen has to be cleared
        // here.
        SetCounter("");
        if (eliminationSound != null && eliminationSound.isPlaying) eliminationSound.Stop();
    }

    // ---------------------------------------------------------------- race end

    private int LevelNumber => UI_Controller.racingLevelnum + 1;

    /// <summary>
    /// Settles the finish in two stages: pay, unlock and logging at once, then the race's complete
    /// panel and the advertisement after three seconds of game time. That panel is shown for a win
    /// and a loss alike; NextButton and RetryButton tell them apart.
    /// </summary>
    public IEnumerator completed()
    {
        CareerKit.SetActive(gamePlaycontrols, false);
        stopCounter();
        Progress.EndTrial();
        if (Ads != null) { Ads.HideBannerAd(); Ads.HideMRec(); }
        // Without a player the rank counts as 6, the last of six, which takes the failure branch.
        var rank = player != null ? player.rank : 6;
        if (rank < 6)
        {
            CareerKit.SetActive(race != null ? race.victoryEffect : null, true);
            CareerKit.SetActive(NextButton, true);
            CareerKit.SetActive(RetryButton, false);
            Progress.AddCash(1000);
            // The number in the event starts at one, so index 4 logs 5. The text must be built
            // before racingLevelnum is raised below.
            var ev = "RacingMode_Lev_complete_levelnum_" + LevelNumber;
            if (AnalyticsManager.instance != null) AnalyticsManager.instance.LogEvent(ev);
            if (Ads != null) Ads.LogAttributionEvent("af_RacingMode_Lev_complete", ev);
            var n = UI_Controller.racingLevelnum;
            // Only a win on the level reached so far unlocks the next: with 4 stored, winning
            // index 4 stores 5, while winning index 2 again leaves 4. Index 9 is the last level
            // and raises nothing.
            if (Prefs.GetInt(PrefKeys.RacingLevels) == n && n < 9) Prefs.SetInt(PrefKeys.RacingLevels, n + 1);
            // From here on racingLevelnum means the level to come, which is what Next loads; after
            // index 9 it holds 10.
            UI_Controller.racingLevelnum = n + 1;
            if (IARManager.Instance != null) IARManager.Instance.CallInappReview();
        }
        else
        {
            CareerKit.SetActive(race != null ? race.failureEffect : null, true);
            CareerKit.SetActive(RetryButton, true);
            CareerKit.SetActive(NextButton, false);
            LogFail();
        }
        yield return _resultDelay;
        if (race != null)
        {
            CareerKit.SetActive(race.victoryEffect, false);
            CareerKit.SetActive(race.failureEffect, false);
            CareerKit.SetActive(race.raceCompletePanel, true);
        }
        showInter();
        if (Ads != null) Ads.ShowBannerAd();
        if (music != null) music.Stop();
        if (winnningSound != null) winnningSound.PlayOneShot(winingClip, 3f);
    }

    private void LogFail()
    {
        var ev = "RacingMode_Lev_fail_levelnum_" + LevelNumber;
        if (Ads != null)
        {
            Ads.LogEvent(ev);
            Ads.LogAttributionEvent("af_RacingMode_Lev_fail", ev);
        }
    }

    /// <summary>
    /// Handles a knockout, where no rank is needed: nothing is paid and the level number stays the
    /// same, so a restart runs the same level.
    /// </summary>
    public IEnumerator failed()
    {
        if (Ads != null) Ads.HideBannerAd();
        CareerKit.SetActive(gamePlaycontrols, false);
        stopCounter();
        Progress.EndTrial();
        LogFail();
        CareerKit.SetActive(race != null ? race.failureEffect : null, true);
        yield return _resultDelay;
        if (race != null)
        {
            CareerKit.SetActive(race.failureEffect, false);
            CareerKit.SetActive(race.failPanel, true);
            // A knockout also ends an elimination race for the framework; for the other race types
            // the state is left as it is.
            if (race.raceType == RaceType.Elimination) race.state = RaceState.Complete;
        }
        App.volume = 0f;
        if (Ads != null) Ads.ShowBannerAd();
        showAds();
    }

    /// <summary>Writes the race setting of a racing level, as the menu does.</summary>
    public static void racingLevelFunction(string type, int laps)
    {
        Prefs.SetString(PrefKeys.RaceType, type);
        Prefs.SetInt(PrefKeys.Opponents, 5);
        Prefs.SetInt(PrefKeys.Laps, laps);
    }

    /// <summary>Chooses racing level <paramref name="n"/> (0 to 9) the way the menu does: setting, scene flags.</summary>
    public static void ChooseLevel(int n)
    {
        UI_Controller.racingLevelnum = n;
        // The lookup throws for a number outside 0 to 9, so callers check or clamp first, as Next
        // does.
        var (type, laps, isSnow) = RaceTable[n];
        racingLevelFunction(type, laps);
        UI_Controller.snowMode = isSnow;
        UI_Controller.greenMode = !isSnow;
    }

    public void Next()
    {
        // completed has already moved the number on, so it is not raised here. After winning index
        // 3 it is 4 and that level is loaded; after index 9 it is 10 and the main menu follows.
        if (UI_Controller.racingLevelnum > 9)
        {
            Scenes.LoadScene(SceneNames.mainmenu);
            return;
        }
        ChooseLevel(Math.Max(0, UI_Controller.racingLevelnum));
        CareerKit.SetActive(trackDetailsPanel, true);
        Invoke(NextDelayed, 3f);
    }

    /// <summary>
    /// Picks the scene from the snowMode that ChooseLevel set three seconds earlier.
    /// </summary>
    public void NextDelayed() => Scenes.LoadScene(UI_Controller.snowMode ? SceneNames.CarRace : SceneNames.CarRaceGreen);

    public void restartButton() => LoadLater(nameof(RaceManager.ReloadScene));

    public void menuButton()
    {
        UI_Controller.isModeSelection = true;
        LoadLater(nameof(RaceManager.LoadMainMenu));
    }

    /// <summary>
    /// The operation is the name of a RaceManager method, which that object calls 1.5 seconds
    /// later. The clock is set running first, since a delayed call counts game time and would not
    /// come due in a paused race. Cancelling the earlier call makes a second press restart the
    /// delay instead of loading twice.
    /// </summary>
    private void LoadLater(string operation)
    {
        Time.timeScale = 1f;
        if (race == null) return;
        race.CancelInvoke(operation);
        race.Invoke(operation, 1.5f);
        CareerKit.SetActive(race.loadingPanel, true);
    }
}
