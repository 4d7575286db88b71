/*
 * Runs the endless scene around the gameplay framework. Awake hands callbacks to EndlessGameplay,
 * and the first Update starts the run, resetting static state that outlives a scene. From then on
 * Update feeds the camera style to the camera, while FixedUpdate fades the head lights and, until
 * the run is over, fits the viewports to the banner. Game over comes back through the callbacks,
 * which bank the coins and set isOver. Restart and menu both leave through one delayed load that
 * puts the time settings back first.
 */
using System.Collections;
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The endless scene's manager: pause, resume, restart and menu, the camera style, the banner-aware
/// viewports, quality by the device's memory, the head-light fade and the rewarded video. It hooks into
/// the endless framework's game over to bank the run's coins and stop the music and the police.
/// </summary>
public class EndlessModeManager : Behaviour
{
    /// <summary>
    /// Set on the first Update, not in Awake, so earlier readers find null or the manager of a
    /// previous scene.
    /// </summary>
    public static EndlessModeManager? instance;
    /// <summary>Coins taken in the current run.</summary>
    public static int coins;

    /// <summary>
    /// A fraction of the viewport's height, used as the vertical offset while a banner shows.
    /// </summary>
    public const float BannerShift = -0.16f;
    public const float HeadLightsOn = 0.65f;

    // Set in the scene.
    public GameObject? GamePlayPanel, PausePanel, LoadingPanel;
    public GameObject? MusicSrc;
    /// <summary>
    /// Copied to the camera on every Update, so a change of style must be made here; one written
    /// straight to EndlessCamera is overwritten.
    /// </summary>
    public bool CameraFollow;
    public GameObject? BannerCam;
    public Camera? MainCam, UiCam;
    public Text? Graphics, RAM;
    public Material? Head_Lights_Mat;
    public string storePageUrl = "";

    public bool isOver;
    private bool _started;
    /// <summary>
    /// Counts real time, so restart and menu also work from the pause panel, where the time scale
    /// is 0.
    /// </summary>
    private static readonly WaitForSecondsRealtime LoadDelay = new(1f);

    /// <summary>
    /// Looked up on each use and null without a handler, so callers check it first.
    /// </summary>
    private static AdsHandler? Ads => AdsHandler.instance;

    public override void Awake()
    {
        var run = EndlessGameplay.instance;
        if (run == null) return;
        run.onGameOver = OnRunOver;
        run.showAds = showAds;
        // A delegate rather than a value, so the framework reads the count as it stands when it
        // asks.
        run.runCoins = () => coins;
        if (run.gameOverPanel != null) run.gameOverPanel.onShown = OnResultsShown;
    }

    public override void Update()
    {
        if (!_started) BeginRun();
        // The locomotive asks for the follow camera while the train runs.
        if (EndlessCamera.instance != null) EndlessCamera.instance.smoothFollow = CameraFollow;
    }

    private void BeginRun()
    {
        _started = true;
        instance = this;
        isOver = false;
        TrafficBlastTrigger.destroy = 0;
        coins = 0;
        Time.timeScale = 1f;
        // The run starts with the opposite of the scene's value: false there means the follow
        // camera is on.
        CameraFollow = !CameraFollow;
        ApplyQuality();
        if (Prefs.GetInt(PrefKeys.sound) == 0) AudioListener.volume = 1f;
        if (Ads != null) Ads.HideMRec();
    }

    /// <summary>Quality by system memory, then the low graphics-memory override.</summary>
    public void ApplyQuality()
    {
        var engine = Engine.Current;
        if (engine == null) return;
        var q = engine.Quality;
        var mem = Device.systemMemorySize;
        q.shadows = false;
        q.fog = false;
        var far = 200f;
        if (mem <= 1024) { q.masterTextureLimit = 3; far = 150f; }
        else if (mem <= 2048) { q.masterTextureLimit = 2; far = 175f; }
        else q.masterTextureLimit = 1;
        // Applied after the system memory tiers and overrides them: with 4096 of system and 512 of
        // graphics memory, the limit goes from 1 to 2 and the far plane from 200 to 150.
        if (Device.graphicsMemorySize < 1000)
        {
            if (EndlessPlayer.instance != null) EndlessPlayer.instance.skidMarks = false;
            q.masterTextureLimit = 2;
            far = 150f;
        }
        if (MainCam != null) MainCam.farClipPlane = far;
    }

    public override void FixedUpdate()
    {
        if (Head_Lights_Mat != null)
        {
            var target = DayNightController.instance != null && DayNightController.instance.isLights ? HeadLightsOn : 0f;
            // Each step closes a share of the remaining gap, so the fade slows as it nears its
            // target. With a delta of 0.02 the share is 0.001, and the first step from 0 toward
            // 0.65 adds 0.00065. The clamp prevents overshooting.
            var t = MathX.Clamp01(Time.deltaTime / 20f);
            var a = Head_Lights_Mat.color.a;
            Head_Lights_Mat.color = new Color(1, 1, 1, a + (target - a) * t);
        }
        if (!isOver) CheckBanner();
    }

    public void OnPause()
    {
        // Once the run is over the results panel is on its way; a pause there would only unfreeze time on resume.
        if (isOver) return;
        if (GamePlayPanel != null) GamePlayPanel.SetActive(false);
        if (PausePanel != null) PausePanel.SetActive(true);
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
        NormalizeView();
        showAds();
    }

    public void OnResume()
    {
        if (PausePanel != null) PausePanel.SetActive(false);
        if (GamePlayPanel != null) GamePlayPanel.SetActive(true);
        Time.timeScale = 1f;
        var dash = EndlessDashboard.instance;
        if (dash != null)
        {
            if (dash.NitroEffect != null) dash.NitroEffect.SetActive(false);
            if (dash.MagnetEffect != null) dash.MagnetEffect.SetActive(false);
            if (dash.TimerEffect != null) dash.TimerEffect.SetActive(false);
        }
        // A stored 0 means sound is on; with any other value the volume stays at the 0 set by the
        // pause.
        if (Prefs.GetInt(PrefKeys.sound) == 0) AudioListener.volume = 1f;
        if (Ads != null) Ads.HideMRec();
    }

    public void OnRestart()
    {
        Progress.EndTrial();
        ShowLoading();
        StartCoroutine(LoadAfterDelay(SceneNames.HighwaySunny));
    }

    public void OnMenu()
    {
        // A static flag, set before the load so that it survives the change of scene.
        UI_Controller.isModeSelection = true;
        ShowLoading();
        // The endless road always returns to the current menu layout.
        StartCoroutine(LoadAfterDelay(SceneNames.mainmenu));
    }

    private void ShowLoading()
    {
        // Restart and menu can be reached from the pause or the results, so each panel is closed
        // whichever was open.
        if (GamePlayPanel != null) GamePlayPanel.SetActive(false);
        if (PausePanel != null) PausePanel.SetActive(false);
        var results = EndlessGameplay.instance != null ? EndlessGameplay.instance.gameOverPanel : null;
        if (results != null && results.panel != null) results.panel.SetActive(false);
        if (LoadingPanel != null) LoadingPanel.SetActive(true);
    }

    private IEnumerator LoadAfterDelay(string scene)
    {
        yield return LoadDelay;
        // Time settings are global and outlast the scene: without these two lines a pause's zero
        // scale or a changed physics step would carry into the next one.
        Time.timeScale = 1f;
        Time.fixedDeltaTime = PickUpCollision.NormalStep;
        Scenes.LoadScene(scene);
    }

    public void ChangeCameraMode() => CameraFollow = !CameraFollow;

    public void OnWatchVideo()
    {
        if (Ads != null && Ads.isRewardedVideoAdLoaded()) Ads.ShowRewardedVideoAd();
        else Toast.Show("No Video Found");
    }

    public void RateUs()
    {
        if (storePageUrl.Length > 0) App.OpenURL(storePageUrl);
    }

    public void showAds()
    {
        if (Ads != null) Ads.ShowInterstitialMediation_EndlessMode();
    }

    public void NormalizeView()
    {
        SetViewports(0f);
        if (BannerCam != null) BannerCam.SetActive(false);
    }

    public void CheckBanner()
    {
        if (Ads == null) return;
        var shown = Ads.IsBannerShow();
        SetViewports(shown ? BannerShift : 0f);
        if (BannerCam != null) BannerCam.SetActive(shown);
    }

    private void SetViewports(float y)
    {
        // Width and height stay 1, so the picture is shifted, not squeezed.
        var r = new Vector4(0, y, 1, 1);
        if (UiCam != null) UiCam.rect = r;
        if (MainCam != null) MainCam.rect = r;
    }

    /// <summary>The framework's game over: the coins go to the cash once, the music stops, the police halt.</summary>
    private void OnRunOver()
    {
        // Adds to the stored cash without clearing coins, so it relies on being called once per
        // run: 500 in cash and 30 coins make 530, and a second call would make 560.
        Prefs.SetInt(PrefKeys.cash, Prefs.GetInt(PrefKeys.cash) + coins);
        // From here OnPause does nothing and FixedUpdate stops checking the banner, so the full
        // view set below stays.
        isOver = true;
        var music = MusicSrc != null ? MusicSrc.GetComponent<AudioSource>() : null;
        if (music != null) music.mute = true;
        NormalizeView();
        if (TargetChaser.Instance != null) TargetChaser.Instance.stopChasing = true;
    }

    private void OnResultsShown()
    {
        if (IARManager.Instance != null) IARManager.Instance.CallInappReview();
        Progress.EndTrial();
    }
}
