using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The one door of every screen to ads and analytics: forwards to the mediation manager or the analytics
/// manager (guarded until the facade's first frame), and hands out a watched rewarded video's reward by
/// the scene and the panels open at that moment.
/// </summary>
public partial class AdsHandler : Behaviour
{
    public static AdsHandler? instance;

    /// <summary>A toast is being kept over a scene change (only one at a time).</summary>
    public static bool toastKept;

    public const int RewardCash = 500;
    public const string RewardToast = "You Earned 500";

    public bool isTestAds;
    public bool ishighEndDevice;
    public GameObject? adsMangerObj;

    public override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        ishighEndDevice = true;
        if (adsMangerObj) adsMangerObj.SetActive(true);
    }

    private static AdsManager? Mediation => AdsManager.Instance != null ? AdsManager.Instance : null;

    public void ShowBannerAd() { if (ishighEndDevice && Mediation != null) Mediation.ShowBannerAd(); }
    public void HideBannerAd() { if (ishighEndDevice && Mediation != null) Mediation.HideBannerAd(); }
    public bool IsBannerShow() => ishighEndDevice && Mediation != null && Mediation.IsBannerShown;
    public void ShowMRec() { if (ishighEndDevice && Mediation != null) Mediation.ShowMRec(); }
    public void HideMRec() { if (ishighEndDevice && Mediation != null) Mediation.HideMRec(); }
    public void RequestInterstitialMediation() { if (ishighEndDevice && Mediation != null) Mediation.InitializeInterstitialAds(); }
    public void ShowInterstitialMediation() { if (ishighEndDevice && Mediation != null) Mediation.ShowInterstitialMediation(); }
    public void ShowInterstitialLoading() { if (ishighEndDevice && Mediation != null) Mediation.ShowInterstitialMediation(); }
    public void ShowInterstitialMediation_EndlessMode() { if (ishighEndDevice && Mediation != null) Mediation.ShowInterstitialMediation(); }

    /// <summary>True when the facade has started and an interstitial is ready to show.</summary>
    public bool is_interstitialLoading() => ishighEndDevice && Mediation != null && Mediation.isInterstitialLoaded();

    public void RequestRewardedVideoAd() { if (ishighEndDevice && Mediation != null) Mediation.InitializeRewardedAds(); }
    public void ShowRewardedVideoAd() { if (ishighEndDevice && Mediation != null) Mediation.ShowRewardedVideo(); }
    public bool isRewardedVideoAdLoaded() => ishighEndDevice && Mediation != null && Mediation.isRewardedVideoAdLoaded();
    public bool isRewardedVideoLoaded() => ishighEndDevice && Mediation != null && Mediation.isRewardedAdLoaded();

    public void RequestNotificationsPermission() { if (Mediation != null) Mediation.RequestNotificationPermission(); }

    public void LogEvent(string name)
    {
        if (ishighEndDevice && AnalyticsManager.instance != null) AnalyticsManager.instance.LogEvent(name);
    }

    public void LogAttributionEvent(string Title, string Event)
    {
        Log.Info($"Attribution event {Title}: {Event}");
        if (Mediation != null) Mediation.LogAttributionEvent(Title, Event);
    }

    /// <summary>A rewarded video ran to its end: give what the current scene and its open panels call for.</summary>
    public void OnRewardedVideoComplete()
    {
        var scene = Scenes.ActiveSceneName;
        if (scene == SceneNames.StuntFun && stuntfun.Manager.instance != null) stuntfun.Manager.instance!.showDoublePOpup();
        if (scene is SceneNames.CarRace or SceneNames.CarRaceGreen) GrantCash();
        // Both menu layouts pay alike.
        if (scene is SceneNames.mainmenu or SceneNames.mainmenuOld)
        {
            var menu = UI_Controller.Instance;
            var garageOpen = menu != null && menu!.storePanel != null && menu.storePanel!.activeSelf;
            if (!garageOpen)
            {
                GrantCash();
                return;
            }
            if (Store_Controller.instance != null) Store_Controller.instance!.TryRikshawReward();
            menu!.hidePanels();
            if (menu.loadingPanel) menu.loadingPanel!.SetActive(true);
            menu.startGamePlay();
            return;
        }
        var career = gameplay.instace;
        if (career != null)
        {
            if (IsOpen(career!.failPanel) || IsOpen(career.pausePanel))
            {
                GrantCash();
                return;
            }
            if (IsOpen(career.continuePanel))
            {
                // Out of fuel: carry on with half a tank.
                career.continueWithHalfTank();
                return;
            }
            if (fuelFilling.instance != null) fuelFilling.instance!.videoReward();
            return;
        }
        if (scene == SceneNames.HighwaySunny) GrantCash();
    }

    private static bool IsOpen(GameObject? panel) => panel != null && panel.activeSelf;

    private static void GrantCash()
    {
        Progress.AddCash(RewardCash);
        Toast.Show(RewardToast);
    }

    /// <summary>Keeps a toast's object alive over a scene change for one second of real time; one toast at a time.</summary>
    public void KeepToast(GameObject obj)
    {
        if (toastKept || obj == null) return;
        DontDestroyOnLoad(obj);
        toastKept = true;
        StartCoroutine(ReleaseToast(obj));
    }

    private IEnumerator ReleaseToast(GameObject obj)
    {
        yield return new WaitForSecondsRealtime(1f);
        if (obj) Destroy(obj);
        toastKept = false;
    }
}
