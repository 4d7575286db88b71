/*
 * Turns menu taps into mode flags, level numbers and Prefs entries, opens the next panel and
 * finally loads the gameplay scene. A tap stores a number; in the two-step layout a confirm method
 * then acts on it, while in the other layout several taps act at once. The garage leads to
 * startGamePlay, which loads the chosen scene after a delay. The mode flags also tell notFreeMode
 * which panel to go back to, so a method that turns one on has to clear those that would win over
 * it. Showing a panel closes nothing, so forward steps usually call hidePanels first.
 */
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The main menu: leads from the main panel through mode, environment or kind and level to the garage, records
/// every choice in the cross-scene statics and loads the gameplay scene. One component serves both layouts:
/// "mainmenu" highlights a choice and waits for a confirm button, "mainmenuOld" acts on the tap.
/// </summary>
public partial class UI_Controller : Behaviour
{
    // Panels.
    public GameObject? mainPanel, modePanel, envPanel, envPanel2, cityLevelsPanel, offroadLevelsPanel, highwayLevelsPanel,
        racingLevelsPanel, TrackDetailsPanel, storePanel, loadingPanel, exitPanel, addCashPanel, modeForEndless, EnvForEndless,
        trafficDensityPanel, rewardedRikshawPanell, mainMenuPopUp, storePopUp, envPopUp, env2PopUp, modePopUp, remotePanel;

    /// <summary>The "multiPlayer" level list: reached through <see cref="SelectMultiPlayerMode"/>.</summary>
    public GameObject? multiPlayerLevelsPanel;

    /// <summary>The gift panel this menu shows when the player comes back from a level (null: none).</summary>
    public GameObject? giftPanel;

    // Highlighters: the active entry marks the highlighted option.
    public GameObject?[] modesHighlighter = System.Array.Empty<GameObject?>();
    /// <summary>
    /// Each highlighter array is indexed by the number its tap handler stores: here
    /// currentCarrierMode, then currentFreeMode, endlessMode, endlessEnv, racingLevelnum and
    /// multiPlayerLevelNum.
    /// </summary>
    public GameObject?[] carierModesHighlighter = System.Array.Empty<GameObject?>();
    public GameObject?[] freeModesHighlighter = System.Array.Empty<GameObject?>();
    public GameObject?[] endlessModesHighlighter = System.Array.Empty<GameObject?>();
    public GameObject?[] endlessEnvHighlighter = System.Array.Empty<GameObject?>();
    public GameObject?[] racingLevelsHighlighters = System.Array.Empty<GameObject?>();
    public GameObject?[] multiPlayerLevelsHighlighters = System.Array.Empty<GameObject?>();

    public AudioClip? clickSound;
    public AudioSource? clickSource;
    public GameObject? soundObj;
    /// <summary>
    /// Store_Controller swaps these two: opening the garage turns storeCam on and mainCam off, and
    /// closing it does the reverse.
    /// </summary>
    public GameObject? storeCam, mainCam;

    /// <summary>The mode click logger; anything with a <c>ModeClickEvent(string)</c> operation.</summary>
    public Behaviour? analyticsEventsManager;

    // Web pages the menu opens: settings of the scene.
    public string privacyPolicyUrl = "";
    public string developerPageUrl = "";
    public string storePageUrl = "";
    public string otherGameUrl = "";

    // Run-time choice of this menu scene.
    public bool offroadMode;
    /// <summary>
    /// These flags work together with freeMode, highwayFreeMode and highwayMode. When several are
    /// on, the order of tests in notFreeMode decides which one counts.
    /// </summary>
    public bool isEndlessMode;
    public bool stuntFunMode;
    public bool racingMode;
    /// <summary>The passenger race was chosen: the play button loads "multiPlayer".</summary>
    public bool multiPlayerMode;
    /// <summary>
    /// Numbers stored by the taps. currentMode: 0 career, 1 racing, 2 endless, 3 stunt, 4 free.
    /// currentCarrierMode: 0 city, 1 offroad, 2 highway. currentFreeMode: 0 city, 1 highway. They
    /// start at 0 unless the scene sets them, so a confirm button has a choice to act on before any
    /// tap.
    /// </summary>
    public int currentMode, currentCarrierMode, currentFreeMode, endlessMode, endlessEnv;

    /// <summary>
    /// Row n describes racing level n, from 0 to 9. The range check in selectedMRacingLevel is
    /// written for ten rows, so both must change together.
    /// </summary>
    private static readonly (string Type, int Laps, bool Snow)[] RaceTable =
    {
        ("Circuit", 1, true), ("Lap Knockout", 2, false), ("Elimination", 1, true), ("Circuit", 2, false), ("Circuit", 2, false),
        ("Elimination", 1, true), ("Lap Knockout", 2, true), ("Circuit", 2, false), ("Circuit", 2, true), ("Circuit", 2, false),
    };

    /// <summary>
    /// True in the layout where a tap only highlights and a confirm button acts. Each menu scene has its own
    /// layout, whichever way it was reached; another scene (a test's) follows the start-up's choice.
    /// </summary>
    public bool TwoStep => Scenes.ActiveSceneName switch
    {
        SceneNames.mainmenu => true,
        SceneNames.mainmenuOld => false,
        _ => splash.instance != null && splash.instance.newScene,
    };

    /// <summary>
    /// Looked up on each use and possibly null, so callers test it before calling.
    /// </summary>
    private static AdsHandler? Ads => AdsHandler.instance;

    // ------------------------------------------------------------------ start-up

    public override void Awake()
    {
        Instance = this;
        if (Prefs.GetInt(PrefKeys.OpenNoti) == 1)
        {
            // This panel is not in the list of hidePanels, so it stays open when Start switches
            // panels afterwards.
            Show(rewardedRikshawPanell);
            Progress.AddCash(100);
            // Deleting the key makes the gift of 100 cash a single one; otherwise each return to
            // the menu would pay it again.
            Prefs.DeleteKey(PrefKeys.OpenNoti);
        }
        if (splash.instance != null && splash.instance.loadingPanel) splash.instance.loadingPanel.SetActive(false);
    }

    public override void Start()
    {
        Progress.EndTrial();
        // The last run is the last time the player was here, not only when the game started.
        Progress.NoteRun(welcome: false);

        // A one-time request to open a level list instead of the main panel. The flag is cleared
        // after use, so the next menu start is a normal one.
        if (isNext)
        {
            hidePanels();
            if (offroadMode) Show(offroadLevelsPanel);
            else if (highwayMode) Show(highwayLevelsPanel);
            else if (racingMode) Show(racingLevelsPanel);
            else Show(cityLevelsPanel);
            isNext = false;
        }
        // Tested after isNext, so when both requests are set the mode panel wins: hidePanels
        // closes the level list just opened.
        if (isModeSelection)
        {
            hidePanels();
            isModeSelection = false;
            isEndlessMode = false;
            Show(modePanel);
        }

        // The sound setting is inverted: 0 means on and 1 means off. Another value leaves the
        // volume as it was.
        var sound = Prefs.GetInt(PrefKeys.sound);
        if (sound == 0) App.volume = 1f;
        else if (sound == 1) App.volume = 0f;

        // Undoes a time scale left by a level; the delayed calls of this menu depend on time
        // running.
        Time.timeScale = 1f;
        if (Engine.Current != null) Engine.Current.App.keepScreenOn = true;
        // Free-roam choices from an earlier visit must not survive, because notFreeMode tests them
        // before the other modes.
        freeMode = false;
        highwayFreeMode = false;
        activePickUpPoint.activePickPoint = false;
        // acceptPrivacy stores 1, and the next menu start turns it into 2, so 1 means accepted
        // during the current visit.
        if (Prefs.GetInt(PrefKeys.once) == 1) Prefs.SetInt(PrefKeys.once, 2);

        var ads = Ads;
        if (ads)
        {
            ads.ShowBannerAd();
            ads.RequestRewardedVideoAd();
            ads.HideMRec();
        }
        hideRect();

        if (Prefs.GetInt(PrefKeys.VeryFirstSession) == 0)
        {
            if (ads) ads.LogEvent("MainMenu_FirstEvent");
            // Stored at once, so the first-session event goes out on one menu start at most.
            Prefs.SetInt(PrefKeys.VeryFirstSession, 1);
        }
        if (ads) ads.RequestNotificationsPermission();

        if (TwoStep) Highlight(modesHighlighter, currentMode);
        // Experience comes from completed levels only: the panel shows after one, not after any return.
        if (GiftRikshawHandler.completedSinceMenu && giftPanel) giftPanel.SetActive(true);
        GiftRikshawHandler.completedSinceMenu = false;
    }

    // ------------------------------------------------------------------ modes

    public void PlayButtonClicked()
    {
        // Marks the remembered mode before the panel opens, so the player sees what the confirm
        // button would choose.
        if (TwoStep) Highlight(modesHighlighter, currentMode);
        Show(modePanel);
    }

    public void SelectCareerMode(int m) => PickMode(m);
    public void SelectRacingMode(int m) => PickMode(m);
    public void SelectEndlessMode(int m) => PickMode(m);
    public void SelectStuntFunMode(int m) => PickMode(m);
    public void selectFreeMode(int m) => PickMode(m);

    /// <summary>
    /// With m = 2, the two-step layout marks entry 2 and waits for SelectMode, while the other
    /// layout calls SelectMode at once and opens the endless kinds.
    /// </summary>
    private void PickMode(int m)
    {
        playClickSnd();
        currentMode = m;
        if (TwoStep) Highlight(modesHighlighter, m);
        else SelectMode();
    }

    public void SelectMode()
    {
        // Panels close before the switch, and each case opens its own. A number outside 0 to 4
        // matches no case and leaves them closed.
        hidePanels();
        playClickSnd();
        // Cleared here for all five modes, since SelectMultiPlayerMode is what turns it on.
        multiPlayerMode = false;
        switch (currentMode)
        {
            // Career has a second choice to make, so offroadMode and highwayMode are left to
            // selectCarrierMode, which sets them by environment.
            case 0:
                ModeClick("Mode_Career");
                isEndlessMode = freeMode = stuntFunMode = racingMode = false;
                Show(envPanel);
                if (TwoStep) Highlight(carierModesHighlighter, currentCarrierMode);
                break;
            case 1:
                ModeClick("Mode_Racing");
                Show(racingLevelsPanel);
                racingMode = true;
                freeMode = offroadMode = highwayFreeMode = highwayMode = isEndlessMode = stuntFunMode = false;
                if (TwoStep) Highlight(racingLevelsHighlighters, racingLevelnum);
                break;
            case 2:
                ModeClick("Mode_Endless");
                offroadMode = false;
                isEndlessMode = true;
                freeMode = racingMode = highwayFreeMode = highwayMode = false;
                if (TwoStep) Highlight(endlessModesHighlighter, endlessMode);
                Show(modeForEndless);
                break;
            // Stunt has no level or environment to choose and goes straight to the garage; its
            // back button returns to the mode panel.
            case 3:
                ModeClick("Mode_Funstunt");
                isEndlessMode = false;
                stuntFunMode = true;
                freeMode = highwayFreeMode = offroadMode = highwayMode = racingMode = false;
                Show(storePanel);
                break;
            // freeMode is provisional here: SelectFreeMode keeps it for the city or exchanges it
            // for highwayFreeMode.
            case 4:
                ModeClick("Mode_Free");
                freeMode = true;
                offroadMode = highwayFreeMode = highwayMode = isEndlessMode = stuntFunMode = racingMode = false;
                Show(envPanel2);
                if (TwoStep) Highlight(freeModesHighlighter, currentFreeMode);
                break;
        }
    }

    public void SelectMultiPlayerMode()
    {
        hidePanels();
        playClickSnd();
        // notFreeMode tests multiPlayerMode after the other flags, so one left on would send the
        // player back to the wrong panel. No panel is opened here.
        freeMode = offroadMode = highwayFreeMode = highwayMode = isEndlessMode = stuntFunMode = racingMode = false;
        multiPlayerMode = true;
        if (TwoStep) Highlight(multiPlayerLevelsHighlighters, multiPlayerLevelNum);
    }

    // ------------------------------------------------------------------ career and free-roam environments

    public void SelectCityMode(int cm) => PickCareerEnv(cm);

    public void selectOffroadMode(int cm)
    {
        // PickCareerEnv only stores the number and moves the marker. The one-tap layout therefore
        // raises the flag right here, while the two-step layout leaves it to selectCarrierMode, as
        // the player may still mark another environment.
        PickCareerEnv(cm);
        if (!TwoStep) offroadMode = true;
    }

    public void SelectHighwayMode(int cm)
    {
        PickCareerEnv(cm);
        if (!TwoStep) highwayMode = true;
    }

    private void PickCareerEnv(int cm)
    {
        playClickSnd();
        currentCarrierMode = cm;
        if (TwoStep) Highlight(carierModesHighlighter, cm);
    }

    /// <summary>
    /// Turns the stored environment into flags and a level list: 1 gives offroadMode and the
    /// offroad list, 2 gives highwayMode and the highway list. City has no flag of its own, so case
    /// 0 clears the others and the back button falls through to the city list.
    /// </summary>
    public void selectCarrierMode()
    {
        hidePanels();
        playClickSnd();
        switch (currentCarrierMode)
        {
            case 2:
                ModeClick("CareerMode_SouthPark");
                Show(highwayLevelsPanel);
                highwayMode = true;
                offroadMode = false;
                break;
            case 1:
                ModeClick("CareerMode_Cloudcity");
                Show(offroadLevelsPanel);
                offroadMode = true;
                highwayMode = false;
                break;
            case 0:
                ModeClick("CareerMode_Hillwood");
                Show(cityLevelsPanel);
                highwayFreeMode = offroadMode = highwayMode = freeMode = false;
                break;
        }
    }

    public void SelectCity_Freemode(int fm) => PickFreeEnv(fm);
    public void SelectHighway_FreeMode(int fm) => PickFreeEnv(fm);

    private void PickFreeEnv(int fm)
    {
        playClickSnd();
        currentFreeMode = fm;
        if (TwoStep) Highlight(freeModesHighlighter, fm);
    }

    public void SelectFreeMode()
    {
        hidePanels();
        playClickSnd();
        // The garage may open before the flags are set, because Store_Controller's OnEnable reads
        // none of them.
        Show(storePanel);
        switch (currentFreeMode)
        {
            case 1:
                ModeClick("FreeMode_southpark");
                freeMode = false;
                // The two free-roam flags exclude each other: highway turns freeMode off and city
                // turns highwayFreeMode off. Both lead back to envPanel2.
                highwayFreeMode = true;
                stuntFunMode = racingMode = false;
                break;
            case 0:
                ModeClick("FreeMode_Hillwood");
                freeMode = true;
                offroadMode = highwayFreeMode = highwayMode = isEndlessMode = false;
                stuntFunMode = racingMode = false;
                break;
        }
    }

    // ------------------------------------------------------------------ levels

    public void selectLevel(int num) => levelNum = num;
    public void selectOffroadLevel(int num) => offroadLevelNum = num;
    public void SelectHighwayLevel(int num) => highwayLevelNum = num;
    /// <summary>Stores the passenger race level; in the two-step layout it is only highlighted until Select.</summary>
    public void selectMultiPlayerLevel(int num)
    {
        // Stored in both layouts; only the marker and the click sound depend on TwoStep.
        multiPlayerLevelNum = num;
        if (TwoStep)
        {
            playClickSnd();
            Highlight(multiPlayerLevelsHighlighters, num);
        }
    }

    /// <summary>The two-step layout's Select on the passenger race list: on to the garage with the highlighted level.</summary>
    public void selectedMultiPlayerLevel() => ShowPanel(storePanel);

    public void selectMRacingLevel(int num)
    {
        playClickSnd();
        racingLevelnum = num;
        // The two-step layout waits for selectedMRacingLevel; the other calls it at once, so both
        // save the race through the same code.
        if (TwoStep) Highlight(racingLevelsHighlighters, num);
        else selectedMRacingLevel();
    }

    public void selectedMRacingLevel()
    {
        playClickSnd();
        hidePanels();
        // Outside 0 to 9 there is no row to read, so the method stops with the panels hidden and
        // the previously saved race settings unchanged.
        if (racingLevelnum > 9 || racingLevelnum < 0) return;
        var (type, laps, snow) = RaceTable[racingLevelnum];
        // Level 1, for example, stores "Lap Knockout", five opponents and two laps, and sets
        // greenMode because its row has no snow.
        Prefs.SetString(PrefKeys.RaceType, type);
        Prefs.SetInt(PrefKeys.Opponents, 5);
        Prefs.SetInt(PrefKeys.Laps, laps);
        snowMode = snow;
        greenMode = !snow;
    }

    public void SelectSnowMode()
    {
        Show(racingLevelsPanel);
        // snowMode and greenMode are kept opposite. This choice lasts until selectedMRacingLevel
        // overwrites both from the table row.
        snowMode = true;
        greenMode = false;
    }

    public void SelectGreenMode()
    {
        Show(racingLevelsPanel);
        greenMode = true;
        snowMode = false;
    }

    // ------------------------------------------------------------------ endless

    public void SelectModeForEndless(int num)
    {
        playClickSnd();
        endlessMode = num;
        if (TwoStep) Highlight(endlessModesHighlighter, num);
        else
        {
            // The one-tap layout saves the kind immediately; in the two-step layout
            // EndlessModeSelected saves it, so a mark that is changed again never reaches Prefs.
            Prefs.SetInt(PrefKeys.SelectedModeIndex, num);
            hidePanels();
            Show(num == 3 ? trafficDensityPanel : EnvForEndless);
        }
    }

    public void EndlessModeSelected()
    {
        Prefs.SetInt(PrefKeys.SelectedModeIndex, endlessMode);
        playClickSnd();
        hidePanels();
        // Kind 3 asks for the traffic density first; the other kinds go on to the environment.
        Show(endlessMode == 3 ? trafficDensityPanel : EnvForEndless);
        if (TwoStep) Highlight(endlessEnvHighlighter, endlessEnv);
    }

    public void SelectEnvForEndless(int num)
    {
        playClickSnd();
        endlessEnv = num;
        if (TwoStep) Highlight(endlessEnvHighlighter, num);
        else
        {
            // Saved and followed by the garage at once; the two-step layout does the same in
            // EndlessEnvSelected.
            Prefs.SetInt(PrefKeys.SelectedEnvIndex, num);
            hidePanels();
            Show(storePanel);
        }
    }

    public void EndlessEnvSelected()
    {
        playClickSnd();
        Prefs.SetInt(PrefKeys.SelectedEnvIndex, endlessEnv);
        hidePanels();
        Show(storePanel);
    }

    // ------------------------------------------------------------------ back buttons

    /// <summary>The garage's back button: returns to the panel the player came from.</summary>
    public void notFreeMode()
    {
        var guard = ClicksHandler.Instance;
        if (guard != null)
        {
            // Repeated taps need blocking because the first one changes the flags: after freeMode
            // is cleared, a second tap would fall through to another panel.
            if (!guard.CanClick) return;
            guard.EnableClickCor(0.5f);
        }
        if (freeMode)
        {
            // The free-roam flags are cleared because the player is back at the environment
            // choice, where SelectFreeMode sets them again. The modes below keep theirs, as their
            // panels still belong to the same mode.
            freeMode = false;
            hidePanels();
            Show(envPanel2);
        }
        else if (highwayFreeMode)
        {
            highwayFreeMode = false;
            hidePanels();
            Show(envPanel2);
        }
        else
        {
            hidePanels();
            // The first flag that is on wins, and with none on the city list opens, as for a city
            // career level.
            if (offroadMode) Show(offroadLevelsPanel);
            else if (highwayMode) Show(highwayLevelsPanel);
            else if (racingMode) Show(TrackDetailsPanel);
            else if (isEndlessMode) Show(EnvForEndless);
            else if (stuntFunMode) Show(modePanel);
            else if (multiPlayerMode) Show(multiPlayerLevelsPanel);
            else Show(cityLevelsPanel);
        }
    }

    /// <summary>
    /// These clear just the flag and leave the panels alone. A flag left on would still steer
    /// notFreeMode later.
    /// </summary>
    public void notOffroad() => offroadMode = false;
    public void notRacingMOde() => racingMode = false;
    public void notHighwayMode() => highwayMode = false;

    /// <summary>Hides every panel and shows <paramref name="panel"/> (the forward and back bindings between panels).</summary>
    public void ShowPanel(GameObject? panel)
    {
        // A null panel is allowed and leaves the listed panels hidden.
        playClickSnd();
        hidePanels();
        Show(panel);
    }

    /// <summary>Closes a pop-up or the reward panel, which <see cref="hidePanels"/> leaves alone.</summary>
    public void ClosePopUp(GameObject? popUp)
    {
        playClickSnd();
        if (popUp) popUp.SetActive(false);
    }

    // ------------------------------------------------------------------ play

    public void startGamePlay()
    {
        if (AnalyticsManager.instance != null && AnalyticsManager.instance.BooleanValue(2) && Ads)
            Ads.ShowInterstitialLoading();
        // The scene is chosen when the delay ends, since loadLevel asks ChosenScene then. The call
        // goes by method name, so loadLevel must stay callable without arguments.
        Invoke(nameof(loadLevel), 2f);
    }

    /// <summary>The gameplay scene the current choice leads to.</summary>
    public string ChosenScene() => LevelStarts.MenuScene(this);

    public void loadLevel() => Scenes.LoadScene(ChosenScene());

    // ------------------------------------------------------------------ privacy, exit, ads, links

    public void acceptPrivacy()
    {
        hidePanels();
        Show(loadingPanel);
        // The loading panel is shown for two seconds, then hideLoading replaces it with the main
        // panel.
        Invoke(nameof(hideLoading), 2f);
        Prefs.SetInt(PrefKeys.once, 1);
        if (Ads) Ads.ShowBannerAd();
    }

    public void hideLoading()
    {
        hidePanels();
        Show(mainPanel);
        hideRect();
    }

    public void hideRect()
    {
        if (Ads) Ads.HideMRec();
    }

    public void ExitButton()
    {
        if (mainPanel) mainPanel.SetActive(false);
        Show(exitPanel);
        // The short delay lets the exit panel appear before the ad is requested.
        Invoke(nameof(ShowAds), 0.15f);
    }

    public void ShowAds()
    {
        if (Ads) Ads.ShowInterstitialLoading();
    }

    public void showInterstitial()
    {
        if (AnalyticsManager.instance != null && AnalyticsManager.instance.BooleanValue(1) && Ads)
            Ads.ShowInterstitialLoading();
    }

    public void onExitClick() => App.Quit();

    public void watchVideo()
    {
        // Starts the video or reports that none is loaded; no reward is given here.
        if (Ads && Ads.isRewardedVideoAdLoaded()) Ads.ShowRewardedVideoAd();
        else Toast.Show("No Video Found");
    }

    public void policy() => OpenPage(privacyPolicyUrl);
    public void moreGames() => OpenPage(developerPageUrl);
    public void rateUs() => OpenPage(storePageUrl);
    public void Ad_Link() => OpenPage(otherGameUrl);

    private static void OpenPage(string url)
    {
        // A scene that leaves an address blank gets a log warning instead of an empty page
        // request.
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("No web page address is set for this button"); return; }
        App.OpenURL(url);
    }

    /// <summary>Opens the ad service's debugger, when the mediation manager offers one.</summary>
    public void ShowAdsDebugger()
    {
        // Sent by name, so this class needs no type from the ad mediation; the text must match the
        // receiver's method name exactly.
        if (Ads && Ads.adsMangerObj) Ads.adsMangerObj.SendMessage("ShowMediationDebugger");
    }

    // ------------------------------------------------------------------ helpers

    public void hidePanels()
    {
        // The gift panel, the reward panel, the pop-ups and remotePanel are left out on purpose of
        // the switch and need their own closing. A new full panel must be added here, or it would
        // stay open beneath the next one.
        foreach (var p in new[]
                 {
                     mainPanel, modePanel, envPanel, envPanel2, offroadLevelsPanel, cityLevelsPanel, racingLevelsPanel,
                     TrackDetailsPanel, storePanel, loadingPanel, exitPanel, addCashPanel, highwayLevelsPanel, modeForEndless,
                     EnvForEndless, trafficDensityPanel, multiPlayerLevelsPanel,
                 })
            if (p) p.SetActive(false);
    }

    public void playClickSnd()
    {
        // Reads the setting on each click, so a change made after Start, which sets the volume
        // just once, takes effect on the next tap.
        if (Prefs.GetInt(PrefKeys.sound) == 0 && clickSource && clickSound is not null) clickSource.PlayOneShot(clickSound);
    }

    /// <summary>Deactivates every entry, then activates the one at <paramref name="index"/> (if there is one).</summary>
    public static void Highlight(GameObject?[] highlighters, int index)
    {
        // Clearing first keeps at most one entry marked. With three entries and index 5, none is
        // marked.
        foreach (var h in highlighters)
            if (h) h!.SetActive(false);
        if (index >= 0 && index < highlighters.Length && highlighters[index]) highlighters[index]!.SetActive(true);
    }

    private void ModeClick(string name)
    {
        // Without a manager the click goes unlogged and the mode change carries on.
        if (analyticsEventsManager) analyticsEventsManager.SendMessage("ModeClickEvent", name);
    }

    private static void Show(GameObject? panel)
    {
        if (panel) panel.SetActive(true);
    }
}
