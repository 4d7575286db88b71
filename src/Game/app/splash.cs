using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Start-up: tunes quality to the device, ends a trial cut short, records consent, waits for an ad, picks the menu.</summary>
public class splash : Behaviour
{
    public static splash? instance;

    public GameObject? privacyPanel;
    public GameObject? loadingPanel;
    /// <summary>Load "mainmenu" without asking the remote configuration.</summary>
    public bool showNewMenu;
    /// <summary>True when "mainmenu" (not "mainmenuOld") was loaded.</summary>
    public bool newScene;
    public bool stopWait;
    /// <summary>The privacy policy page (a setting of the first scene).</summary>
    public string privacyPolicyUrl = "";

    /// <summary>Memory at or below which textures are halved and the lower quality preset is used.</summary>
    public const int LowMemoryMB = 2048;

    public override void Awake()
    {
        if (instance == null) instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        // The last rickshaw the player chose; a trial cut short by quitting ends here.
        Prefs.SetInt(PrefKeys.currentPlayer, Prefs.GetInt(PrefKeys.LastcurrentPlayer));
        changePlayerTexture.colorIndex = Progress.PaintOf(Prefs.GetInt(PrefKeys.currentPlayer));
        Progress.NoteRun(welcome: true);
        App.targetFrameRate = 300;
        if (Device.systemMemorySize <= LowMemoryMB)
        {
            App.Quality.masterTextureLimit = 1;
            App.Quality.SetQualityLevel(1);
        }
        else
        {
            App.Quality.masterTextureLimit = 0;
            App.Quality.SetQualityLevel(2);
        }
        accept();
    }

    public void accept()
    {
        if (privacyPanel) privacyPanel.SetActive(false);
        if (loadingPanel) loadingPanel.SetActive(true);
        StartCoroutine(WaitForAd());
        Prefs.SetInt(PrefKeys.once, 1);
    }

    public void policy() => App.OpenURL(privacyPolicyUrl);

    public void loadMainMenu() => Scenes.LoadScene(SceneNames.mainmenu);

    private static bool InterstitialReady() => AdsHandler.instance != null && AdsHandler.instance.is_interstitialLoading();

    private IEnumerator WaitForAd()
    {
        yield return new WaitForSecondsRealtime(2f);
        if (!InterstitialReady() && Device.internetReachability != NetworkReachability.NotReachable && !stopWait)
        {
            var passes = 0;
            var second = new WaitForSeconds(1f);
            while (true)
            {
                passes++;
                if (passes > 5 || InterstitialReady()) stopWait = true;
                yield return second;
                if (stopWait) break;
            }
        }
        if (showNewMenu || (AnalyticsManager.instance != null && AnalyticsManager.instance.FirstBooleanValue))
        {
            newScene = true;
            Scenes.LoadScene(SceneNames.mainmenu);
        }
        else Scenes.LoadScene(SceneNames.mainmenuOld);
    }
}

/// <summary>The loading panel's cosmetic percentage: counts up by 1 to 3 every 0.025 s and stops between 98 and 100.</summary>
public class lodingText : Behaviour
{
    public Text? txt;
    public int t;

    public override void OnEnable() => t = 0;

    public override void Start() => InvokeRepeating(nameof(step), 0.1f, 0.025f);

    public void step()
    {
        if (t <= 97) t += Rand.Range(1, 4);
        if (txt) txt.SetNumber(t, "%");
    }
}
