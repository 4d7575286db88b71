/*
 * Builds the menu as one canvas of panels, nearly all of them inactive at first, around a single
 * UI_Controller. Build creates the controller, then the garage stage, then panel after panel,
 * storing each in a controller field; the buttons call the controller, which holds the player's
 * choices and switches the panels. Handlers read those fields when clicked and not when built,
 * which is why a button may lead to a panel created further down. The twoStep argument decides
 * which frames and confirm buttons exist, while handlers ask c.TwoStep whether a choice should go
 * on at once.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using static Rickshaw.Scenes.MenuKit;

namespace Rickshaw.Scenes;

/// <summary>
/// The two menu scenes. "mainmenu" (two steps) carries highlight frames and confirm buttons; "mainmenuOld"
/// (one tap) has neither and its environment buttons confirm at once.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The position in these arrays is the number handed to the controller when a card is picked.
    /// The loops that read them run to a literal 4 and the row is laid out for four cards, so a
    /// fifth entry needs those changed too.
    /// </summary>
    public static readonly string[] EndlessKinds = { "One Way", "Two Way", "Time Attack", "Free Traffic" };
    public static readonly string[] EndlessKindNotes = { "Dodge the traffic", "Both directions", "Beat the clock", "Pick the traffic" };
    public static readonly string[] EndlessEnvs = { "Sunny Day", "Desert", "Snowfall", "Night Lights" };

    /// <summary>
    /// The order of the first steps matters: the controller must exist before any handler can
    /// capture it, its analytics component before the main panel fetches it, and the stage before
    /// the garage panel, which is given it.
    /// </summary>
    public static void Build(GameSettings settings, bool twoStep)
    {
        var controllerGo = new GameObject("UI_Controller");
        var c = controllerGo.AddComponent<UI_Controller>(u =>
        {
            u.privacyPolicyUrl = settings.PrivacyPolicyUrl;
            u.developerPageUrl = settings.DeveloperPageUrl;
            u.storePageUrl = settings.StorePageUrl;
            u.otherGameUrl = settings.OtherGameUrl;
        });
        c.clickSound = new AudioClip("click", 0.08f);
        c.clickSource = controllerGo.AddComponent<AudioSource>();
        c.soundObj = controllerGo;
        c.analyticsEventsManager = controllerGo.AddComponent<AnalyticsEventsManager>();

        new GameObject("ClicksHandler").AddComponent<ClicksHandler>();

        var stage = GarageStage.Build();
        c.mainCam = stage.MainCam;
        c.storeCam = stage.StoreCam;

        var canvas = Ui.Canvas("Canvas");
        var ct = canvas.transform;
        // In the one-tap layout these stay null, and Card then makes no frame. Otherwise each list
        // gathers the frames of one panel and becomes a controller array at the end of Build.
        var modeHigh = twoStep ? new List<GameObject?>() : null;
        var careerHigh = twoStep ? new List<GameObject?>() : null;
        var freeHigh = twoStep ? new List<GameObject?>() : null;
        var endlessHigh = twoStep ? new List<GameObject?>() : null;
        var endlessEnvHigh = twoStep ? new List<GameObject?>() : null;

        // Main panel.
        var main = Ui.Panel("mainPanel", ct, active: true, color: new Color(0.04f, 0.06f, 0.09f, 0.35f));
        c.mainPanel = main;
        // Anchored to the middle of the left edge, so the column keeps its distance from that
        // side. The buttons are centred on x = 260 and the wide ones are 340 across, which puts
        // their left edge at 90.
        var left = new Vector2(0f, 0.5f);
        Ui.Label("Title", main.transform, "RICKSHAW", left, new Vector2(260, 230), new Vector2(460, 90), 56, Gold).bold = true;
        Ui.Label("Tagline", main.transform, "Carry passengers, race and fill your garage.", left, new Vector2(260, 175), new Vector2(460, 40), 20, Muted);
        // ShowPanel is not used here, so the handler hides the main panel itself once the
        // controller has dealt with the click.
        Ui.Button("PlayButtonClicked", main.transform, "Play", left, new Vector2(260, 90), new Vector2(340, 84), () =>
        {
            c.PlayButtonClicked();
            main.SetActive(false);
        });
        // The pop-up does not exist yet at this point. The lambda delays reading the field until
        // the click, by which time Build has filled it.
        Ui.Button("OpenPopUp_mainMenuPopUp", main.transform, "Settings", left, new Vector2(260, 0), new Vector2(340, 62),
            () => OpenPopUp(c, c.mainMenuPopUp));
        Ui.Button("ShowPanel_addCashPanel", main.transform, "Free Cash", left, new Vector2(260, -72), new Vector2(340, 62),
            () => c.ShowPanel(c.addCashPanel));
        // The cast is needed to reach ClickEvent through the controller's field. It throws while
        // the menu is being built if another type of component is ever stored there.
        var clicks = (AnalyticsEventsManager)c.analyticsEventsManager!;
        // The button gets two listeners, the controller's action and a second one that reports the
        // click. Rate Us below is wired the same way.
        Ui.Button("moreGames", main.transform, "More Games", left, new Vector2(172, -144), new Vector2(168, 56), c.moreGames)
            .onClick.AddListener(() => clicks.ClickEvent("Menu_MoreGames"));
        Ui.Button("rateUs", main.transform, "Rate Us", left, new Vector2(348, -144), new Vector2(168, 56), c.rateUs)
            .onClick.AddListener(() => clicks.ClickEvent("Menu_RateUs"));
        // The medium-rectangle ad goes whenever the main panel comes back.
        main.AddComponent<HandleRectBanner>();
        Ui.Button("ExitButton", main.transform, "Exit", left, new Vector2(260, -230), new Vector2(220, 60), c.ExitButton, Key.Escape, Key.PadB);

        // Modes.
        var modes = Panel("modePanel", ct);
        c.modePanel = modes;
        Title(modes.transform, "Choose a Mode");
        // The row number does three jobs: it is the mode number passed to Pick, the suffix of the
        // card's name and the index of its highlight frame. Reordering the rows therefore changes
        // which number each controller method receives, and the count also stands as a literal 5
        // in the RowPosition call.
        var modeDefs = new (string Op, string Title, string Note, Action<int> Pick)[]
        {
            ("SelectCareerMode", "Career", "30 levels, 3 cities", c.SelectCareerMode),
            ("SelectRacingMode", "Racing", "10 circuit races", c.SelectRacingMode),
            ("SelectEndlessMode", "Endless", "Highway without end", c.SelectEndlessMode),
            ("SelectStuntFunMode", "Stunt", "Ramps and tricks", c.SelectStuntFunMode),
            ("selectFreeMode", "Free Roam", "Drive as you like", c.selectFreeMode),
        };
        for (var m = 0; m < modeDefs.Length; m++)
        {
            var (op, title, note, pick) = modeDefs[m];
            // A copy for the handler to capture; the loop variable itself would read 5 in every
            // card once the loop has ended.
            var mode = m;
            Card($"{op}_{m}", modes.transform, title, note, RowPosition(m, 5, 170, 16, 70), new Vector2(170, 230), () => pick(mode), modeHigh);
        }
        // Passenger Race is a plain button outside the table, so it has no mode number or frame
        // and needs no confirmation in either layout. The controller's call comes first, then its
        // level panel is switched on.
        Ui.Button("SelectMultiPlayerMode", modes.transform, "Passenger Race", Centre, new Vector2(0, -130), new Vector2(340, 64), () =>
        {
            c.SelectMultiPlayerMode();
            Show(c.multiPlayerLevelsPanel);
        });
        if (twoStep) Confirm("SelectMode", modes.transform, c.SelectMode);
        // Leaving for the main panel is also a point where an interstitial ad is requested, after
        // the panels have been switched.
        Back("ShowPanel_mainPanel", modes.transform, () =>
        {
            c.ShowPanel(c.mainPanel);
            c.showInterstitial();
        });

        // Career environments.
        var env = Panel("envPanel", ct);
        c.envPanel = env;
        Title(env.transform, "Career: Choose a City");
        // Row order gives the city number passed to Pick, the frame index and the accent colour,
        // so the three move together if a row is moved.
        var envDefs = new (string Op, string Title, Action<int> Pick)[]
        {
            ("SelectCityMode", "Hillwood", c.SelectCityMode),
            ("selectOffroadMode", "Cloud City", c.selectOffroadMode),
            ("SelectHighwayMode", "South Park", c.SelectHighwayMode),
        };
        for (var e = 0; e < envDefs.Length; e++)
        {
            var (op, title, pick) = envDefs[e];
            var index = e;
            // The city must be picked before selectCarrierMode runs, because that method takes no
            // argument and can only go by what the controller already holds. With two steps the
            // card stops after the pick and the Confirm button makes the second call.
            Card($"{op}_{e}", env.transform, title, "10 levels", RowPosition(e, 3, 280, 30, 40), new Vector2(280, 240), () =>
            {
                pick(index);
                if (!c.TwoStep) c.selectCarrierMode();
            }, careerHigh, EnvAccent(e));
        }
        if (twoStep) Confirm("selectCarrierMode", env.transform, c.selectCarrierMode);
        Back("ShowPanel_modePanel", env.transform, () => c.ShowPanel(c.modePanel));

        // Free-roam environments.
        var env2 = Panel("envPanel2", ct);
        c.envPanel2 = env2;
        Title(env2.transform, "Free Roam: Choose a City");
        // Same pattern as the career cards: the pick comes first, and the call without an argument
        // follows at once only in the one-tap layout.
        Card("SelectCity_Freemode_0", env2.transform, "Hillwood", "City streets", RowPosition(0, 2, 320, 60, 40), new Vector2(320, 240), () =>
        {
            c.SelectCity_Freemode(0);
            if (!c.TwoStep) c.SelectFreeMode();
        }, freeHigh, EnvAccent(0));
        // South Park is number 1 here but row 2 among the career cities, so its accent is asked
        // for as 2 to give the city the same colour on both panels.
        Card("SelectHighway_FreeMode_1", env2.transform, "South Park", "Open highway", RowPosition(1, 2, 320, 60, 40), new Vector2(320, 240), () =>
        {
            c.SelectHighway_FreeMode(1);
            if (!c.TwoStep) c.SelectFreeMode();
        }, freeHigh, EnvAccent(2));
        if (twoStep) Confirm("SelectFreeMode", env2.transform, c.SelectFreeMode);
        Back("ShowPanel_modePanel", env2.transform, () => c.ShowPanel(c.modePanel));

        // Career level lists: a level button stores the level and opens the garage.
        c.cityLevelsPanel = LevelPanel<levelSelection>(ct, "cityLevelsPanel", "Hillwood", "selectLevel",
            n => { c.selectLevel(n); c.ShowPanel(c.storePanel); }, out _);
        // The Back button can only be added once LevelPanel has returned, as it is parented to the
        // finished panel. The strip itself is discarded because career levels have no highlight
        // frames.
        Back("ShowPanel_envPanel", c.cityLevelsPanel.transform, () => c.ShowPanel(c.envPanel));
        c.offroadLevelsPanel = LevelPanel<offroadLevelSelection>(ct, "offroadLevelsPanel", "Cloud City", "selectOffroadLevel",
            n => { c.selectOffroadLevel(n); c.ShowPanel(c.storePanel); }, out _);
        // Going back also calls notOffroad, before the city panel returns, so that the controller
        // is told the choice no longer stands. The Hillwood list has no such call; the South Park
        // and racing lists have their own.
        Back("notOffroad", c.offroadLevelsPanel.transform, () => { c.notOffroad(); c.ShowPanel(c.envPanel); });
        c.highwayLevelsPanel = LevelPanel<highwayLevelSelection>(ct, "highwayLevelsPanel", "South Park", "SelectHighwayLevel",
            n => { c.SelectHighwayLevel(n); c.ShowPanel(c.storePanel); }, out _);
        Back("notHighwayMode", c.highwayLevelsPanel.transform, () => { c.notHighwayMode(); c.ShowPanel(c.envPanel); });

        // Racing levels: the choice writes the race setting, then the race details come up.
        c.racingLevelsPanel = LevelPanel<racingLevelSelection>(ct, "racingLevelsPanel", "Racing", "selectMRacingLevel", n =>
        {
            // The level is stored first because the next line tests the static racingLevelnum. The
            // strip hands out 0 to 9, and the race details come up only while that number is at
            // most 9. With two steps the Confirm button below makes the same test.
            c.selectMRacingLevel(n);
            if (!c.TwoStep && UI_Controller.racingLevelnum <= 9) Show(c.TrackDetailsPanel);
        }, out var racingStrip, withHighlighters: twoStep);
        // These frames come from the strip and not from a Card list. In the one-tap layout the
        // array is empty, not null.
        c.racingLevelsHighlighters = racingStrip.Highlighters;
        if (twoStep)
            Confirm("selectedMRacingLevel", c.racingLevelsPanel.transform, () =>
            {
                c.selectedMRacingLevel();
                if (UI_Controller.racingLevelnum <= 9) Show(c.TrackDetailsPanel);
            });
        Back("notRacingMOde", c.racingLevelsPanel.transform, () => { c.notRacingMOde(); c.ShowPanel(c.modePanel); });

        // Built after the racing list that opens it, which works because the handlers above read
        // the field only when clicked.
        c.TrackDetailsPanel = TrackDetails(ct, c);

        // Passenger race levels.
        c.multiPlayerLevelsPanel = LevelPanel<multiPlayerLevelSelection>(ct, "multiPlayerLevelsPanel", "Passenger Race", "selectMultiPlayerLevel", n =>
        {
            // One tap stores the level and opens the garage. With two steps the tap only stores
            // it, and going on is left to selectedMultiPlayerLevel behind the Confirm button.
            c.selectMultiPlayerLevel(n);
            if (!c.TwoStep) c.ShowPanel(c.storePanel);
        }, out var passengerStrip, withHighlighters: twoStep);
        c.multiPlayerLevelsHighlighters = passengerStrip.Highlighters;
        if (twoStep) Confirm("selectedMultiPlayerLevel", c.multiPlayerLevelsPanel.transform, c.selectedMultiPlayerLevel);
        Back("ShowPanel_modePanel", c.multiPlayerLevelsPanel.transform, () => c.ShowPanel(c.modePanel));

        // Endless kinds, traffic density and environments.
        var kinds = Panel("modeForEndless", ct);
        c.modeForEndless = kinds;
        Title(kinds.transform, "Endless: Choose a Kind");
        // Four cards of 210 with gaps of 20 span 900, which puts their centres at -345, -115, 115
        // and 345.
        for (var k = 0; k < 4; k++)
        {
            // The handler makes no TwoStep check, unlike the career cards: the controller method
            // receives the pick in both layouts. The local copy keeps each card's own number.
            var kind = k;
            Card($"SelectModeForEndless_{k}", kinds.transform, EndlessKinds[k], EndlessKindNotes[k], RowPosition(k, 4, 210, 20, 40),
                new Vector2(210, 230), () => c.SelectModeForEndless(kind), endlessHigh);
        }
        if (twoStep) Confirm("EndlessModeSelected", kinds.transform, c.EndlessModeSelected);
        Back("ShowPanel_modePanel", kinds.transform, () => c.ShowPanel(c.modePanel));

        c.trafficDensityPanel = TrafficPanel(ct, c);

        var envs = Panel("EnvForEndless", ct);
        c.EnvForEndless = envs;
        Title(envs.transform, "Endless: Choose a Road");
        for (var e = 0; e < 4; e++)
        {
            // Cards are made in environment order, so a card's number is also the index of its
            // frame. TrafficPanel counts on this when it highlights c.endlessEnv.
            var envIndex = e;
            Card($"SelectEnvForEndless_{e}", envs.transform, EndlessEnvs[e], "Highway", RowPosition(e, 4, 210, 20, 40),
                new Vector2(210, 230), () => c.SelectEnvForEndless(envIndex), endlessEnvHigh, EndlessAccent(e));
        }
        if (twoStep) Confirm("EndlessEnvSelected", envs.transform, c.EndlessEnvSelected);
        Back("ShowPanel_modeForEndless", envs.transform, () => c.ShowPanel(c.modeForEndless));

        // The garage.
        c.storePanel = GaragePanel.Build(ct, c, stage);

        // Loading, exit, free cash.
        var loading = Ui.Panel("loadingPanel", ct, active: false, color: new Color(0.06f, 0.09f, 0.14f, 1f));
        // Fully opaque, unlike the pop-up backdrops, so nothing behind it shows while a scene
        // loads.
        c.loadingPanel = loading;
        Ui.Label("Title", loading.transform, "Loading", Centre, new Vector2(0, 60), new Vector2(600, 70), 48, Gold);
        var percent = Ui.Label("lodingText", loading.transform, "0%", Centre, new Vector2(0, -20), new Vector2(300, 60), 40);
        // The component sits on the label's own object and is given that label to write to, so the
        // 0% above is just the starting text.
        percent.gameObject.AddComponent<lodingText>(l => l.txt = percent);

        var exit = Panel("exitPanel", ct);
        c.exitPanel = exit;
        // Asking whether to quit shows the medium-rectangle ad for as long as the question stands.
        exit.AddComponent<StateBasedAdController>();
        Ui.Label("Question", exit.transform, "Do you want to quit?", Centre, new Vector2(0, 80), new Vector2(900, 70), 44, Gold);
        Ui.Button("onExitClick", exit.transform, "Quit", Centre, new Vector2(-150, -40), new Vector2(240, 70), c.onExitClick);
        // Escape and pad B answer Stay and not Quit. Escape also presses Exit on the main panel,
        // so the same key that raises the question takes it back.
        Ui.Button("hideLoading", exit.transform, "Stay", Centre, new Vector2(150, -40), new Vector2(240, 70), c.hideLoading, Key.Escape, Key.PadB);

        var cash = Panel("addCashPanel", ct);
        c.addCashPanel = cash;
        Title(cash.transform, "Free Cash");
        // The amount is literal text with no link to what watchVideo pays out, so a change of the
        // reward has to be repeated here.
        Note(cash.transform, "Offer", "Watch a short video and earn 500 cash.", Centre, new Vector2(0, 60), fontSize: 26, color: Color.white);
        Ui.Button("watchVideo", cash.transform, "Watch Video", Centre, new Vector2(0, -40), new Vector2(300, 70), c.watchVideo);
        Back("ShowPanel_mainPanel", cash.transform, () => c.ShowPanel(c.mainPanel));

        // Pop-ups, which the panel switches leave alone.
        c.mainMenuPopUp = SettingsPopUp(ct, c, settings);
        c.rewardedRikshawPanell = RewardPanel(ct, c);
        // The close action looks up c.giftPanel at the click, since the field is still being
        // assigned while Build runs.
        c.giftPanel = GiftPanel.Build(ct, () => c.ClosePopUp(c.giftPanel));

        // The lists are turned into arrays only now, after the last card has added its frame.
        // Their order is the order of the cards, which lets the controller find a frame by option
        // number. In the one-tap layout the fields are left as they were.
        if (twoStep)
        {
            c.modesHighlighter = modeHigh!.ToArray();
            c.carierModesHighlighter = careerHigh!.ToArray();
            c.freeModesHighlighter = freeHigh!.ToArray();
            c.endlessModesHighlighter = endlessHigh!.ToArray();
            c.endlessEnvHighlighter = endlessEnvHigh!.ToArray();
        }
    }

    internal static GameObject Panel(string name, Transform parent, bool active = false) => Ui.Panel(name, parent, active);

    /// <summary>
    /// Only switches a panel on and hides no other one. A field that holds no object is skipped by
    /// the test.
    /// </summary>
    internal static void Show(GameObject? go)
    {
        if (go) go.SetActive(true);
    }

    /// <summary>
    /// The pop-up is an argument and not looked up here, so callers wrap the call in a lambda to
    /// have the field read at the click.
    /// </summary>
    private static void OpenPopUp(UI_Controller c, GameObject? popUp)
    {
        c.playClickSnd();
        Show(popUp);
    }

    /// <summary>
    /// Numbers follow the career city table: 0 is Hillwood, 1 Cloud City, and 2 or anything else
    /// takes the South Park colour.
    /// </summary>
    private static Color EnvAccent(int e) => e switch
    {
        0 => new Color(0.35f, 0.75f, 0.35f),
        1 => new Color(0.55f, 0.75f, 0.95f),
        _ => new Color(0.95f, 0.6f, 0.25f),
    };

    private static Color EndlessAccent(int e) => e switch
    {
        0 => new Color(0.98f, 0.8f, 0.2f),
        1 => new Color(0.85f, 0.65f, 0.35f),
        2 => new Color(0.9f, 0.95f, 1f),
        _ => new Color(0.35f, 0.4f, 0.85f),
    };

    /// <summary>
    /// Builds the panel common to all level lists: title, hint, strip, list component and two
    /// paging buttons. T chooses which list component runs the strip, and onLevel receives the
    /// zero-based level. The strip goes out as well because racing and passenger race need its
    /// highlight frames.
    /// </summary>
    private static GameObject LevelPanel<T>(Transform ct, string name, string title, string operation, Action<int> onLevel, out Strip strip,
        bool withHighlighters = false) where T : LevelListBase, new()
    {
        var panel = Panel(name, ct);
        Title(panel.transform, title);
        Note(panel.transform, "Hint", "Win a level to unlock the next one.", Top, new Vector2(0, -110));
        strip = LevelStrip(panel.transform, operation, onLevel, withHighlighters);
        AddLevelList<T>(panel, strip);
        var rect = strip.Contents.gameObject.GetComponent<RectTransform>();
        // The pager is added before the buttons because their handlers are bound to this very
        // instance. It gets the same contents rectangle that holds the level buttons, so moving
        // that one object scrolls the whole strip.
        var pager = panel.AddComponent<StripPager>(p => p.contents = rect);
        Ui.Button("PageLeft", panel.transform, "<", new Vector2(0, 0), new Vector2(95, 110), new Vector2(130, 64), pager.PageLeft, Key.PageUp, Key.PadLeftShoulder);
        Ui.Button("PageRight", panel.transform, ">", new Vector2(1, 0), new Vector2(-95, 110), new Vector2(130, 64), pager.PageRight, Key.PageDown, Key.PadRightShoulder);
        return panel;
    }

    /// <summary>
    /// Lays out the race details with empty texts; TracDetail is handed the labels and the card's
    /// image and is what fills them. The texts must therefore exist before the component is added.
    /// </summary>
    private static GameObject TrackDetails(Transform ct, UI_Controller c)
    {
        var panel = Panel("TrackDetailsPanel", ct);
        Title(panel.transform, "Race Details");
        var card = Image("bg", panel.transform, Centre, new Vector2(0, 20), new Vector2(760, 380), new Color(0.1f, 0.13f, 0.19f, 0.94f), 18, sprite: "snow");
        var bg = card.GetComponent<Image>();
        // Caption and value are each 320 wide, centred at -170 and 170, so they cover -330 to -10
        // and 10 to 330 and leave 50 free at either side of the 760 card. Only the value is
        // returned, as the caption never changes.
        Text Row(string label, string name, float y)
        {
            Ui.Label(name + "Label", card.transform, label, Centre, new Vector2(-170, y), new Vector2(320, 44), 26, Muted, TextAnchor.MiddleLeft);
            return Ui.Label(name, card.transform, "", Centre, new Vector2(170, y), new Vector2(320, 44), 26, Color.white, TextAnchor.MiddleRight);
        }
        var kind = Ui.Label("trackDetails", card.transform, "", Top, new Vector2(0, -45), new Vector2(700, 60), 40, Gold);
        var level = Row("Level", "levelNum", 70);
        var racers = Row("Opponents", "AiRacer", 20);
        var laps = Row("Laps", "Laps", -30);
        var best = Row("Best lap", "BesrtTimeLap", -80);
        panel.AddComponent<TracDetail>(t =>
        {
            t.trackDetails = kind;
            t.levelNum = level;
            t.AiRacer = racers;
            t.Laps = laps;
            t.BesrtTimeLap = best;
            t.bg = bg;
        });
        Ui.Button("ShowPanel_storePanel", panel.transform, "Continue", Bottom, new Vector2(0, 70), new Vector2(280, 70), () => c.ShowPanel(c.storePanel));
        Back("ShowPanel_racingLevelsPanel", panel.transform, () => c.ShowPanel(c.racingLevelsPanel));
        return panel;
    }

    private static GameObject TrafficPanel(Transform ct, UI_Controller c)
    {
        var panel = Panel("trafficDensityPanel", ct);
        Title(panel.transform, "Traffic Density");
        Note(panel.transform, "Hint", "More traffic, more coins, more danger.", Top, new Vector2(0, -110));
        Image("BarBack", panel.transform, Centre, new Vector2(0, 40), new Vector2(620, 48), new Color(0.2f, 0.22f, 0.26f), 12);
        // The bar is 10 narrower and 8 lower than its back, which leaves a rim of 5 pixels at the
        // ends and 4 above and below.
        var bar = Image("fillImg", panel.transform, Centre, new Vector2(0, 40), new Vector2(610, 40), Gold, 10);
        var img = bar.GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        // The starting fill and the 30% text below are set separately and have to agree; from then
        // on the handler has both.
        img.fillAmount = 0.3f;
        var text = Ui.Label("PercentageTxt", panel.transform, "30%", Centre, new Vector2(0, -30), new Vector2(300, 60), 40);
        var handler = panel.AddComponent<TrafficDensityHandler>(t =>
        {
            t.fillImg = img;
            t.PercentageTxt = text;
        });
        // The keyboard slot is left at Key.None, so besides the pointer only the pad's shoulder
        // buttons step the density.
        Ui.Button("Minus", panel.transform, "-", Centre, new Vector2(-380, 40), new Vector2(80, 70), handler.Minus, Key.None, Key.PadLeftShoulder);
        Ui.Button("Plus", panel.transform, "+", Centre, new Vector2(380, 40), new Vector2(80, 70), handler.Plus, Key.None, Key.PadRightShoulder);
        Ui.Button("ShowPanel_EnvForEndless", panel.transform, "Continue", Bottom, new Vector2(0, 70), new Vector2(280, 70), () =>
        {
            c.ShowPanel(c.EnvForEndless);
            // The environment panel can open with a choice already held by the controller, so its
            // frame is lit on the way in. The one-tap layout has no frames to light.
            if (c.TwoStep) UI_Controller.Highlight(c.endlessEnvHighlighter, c.endlessEnv);
        });
        Back("ShowPanel_modeForEndless", panel.transform, () => c.ShowPanel(c.modeForEndless));
        return panel;
    }

    /// <summary>The window and sound settings, a column of buttons that each step one setting on and say its value.</summary>
    private static void DisplaySettings(Transform box, UI_Controller c)
    {
        // Each row pairs a button name with the step it performs. The steps share one signature so
        // that a single handler can run them, although only NextQuality needs the second argument,
        // to learn how many quality levels there are.
        var rows = new (string Name, Action<PlayerSettings, QualitySettings> Step)[]
        {
            ("NextWindowSize", (p, _) => p.NextWindowSize()),
            ("ToggleFullscreen", (p, _) => p.ToggleFullscreen()),
            ("ToggleVsync", (p, _) => p.ToggleVsync()),
            ("NextFrameCap", (p, _) => p.NextFrameCap()),
            ("NextQuality", (p, q) => p.NextQuality(q.names.Count)),
            ("StepVolume", (p, _) => p.StepVolume()),
            ("StepMusic", (p, _) => p.StepMusic()),
            ("StepEffects", (p, _) => p.StepEffects()),
            ("NextCamera", (p, _) => p.NextCamera()),
            ("ToggleFps", (p, _) => p.ToggleFps()),
        };
        var labels = new Text[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var step = rows[r].Step;
            // Rows are 50 apart and 46 high, so 4 pixels separate them; row 0 sits at -116 and row
            // 9 at -566. The method name serves as the first text, and SettingsLabels below is
            // given the labels to show the values.
            var b = Ui.Button(rows[r].Name, box, rows[r].Name, Top, new Vector2(220, -116 - 50 * r), new Vector2(380, 46), () =>
            {
                var e = Engine.Current;
                // Without a running engine the step is skipped, but the click still sounds.
                if (e != null) step(e.PlayerSettings, e.Quality);
                c.playClickSnd();
            });
            // Depends on Ui.Button naming its label child "Text"; under another name the lookup
            // fails here while the menu is being built.
            labels[r] = b.transform.Find("Text")!.GetComponent<Text>()!;
        }
        var mouse = Ui.Button("NextSensitivity", box, "NextSensitivity", Top, new Vector2(-210, -560), new Vector2(320, 64), () =>
        {
            var e = Engine.Current;
            if (e != null) e.PlayerSettings.NextSensitivity();
            c.playClickSnd();
        });
        // Sensitivity stands in the left column and so is made outside the loop. Its label goes
        // last, at index 10 after the ten rows.
        labels = labels.Append(mouse.transform.Find("Text")!.GetComponent<Text>()!).ToArray();
        box.gameObject.AddComponent<SettingsLabels>(s => s.labels = labels);
    }

    private static GameObject SettingsPopUp(Transform ct, UI_Controller c, GameSettings settings)
    {
        var popUp = Ui.Panel("mainMenuPopUp", ct, active: false, color: new Color(0f, 0f, 0f, 0.6f));
        var box = Image("Box", popUp.transform, Centre, Vector2.Zero, new Vector2(900, 640), new Color(0.1f, 0.13f, 0.18f, 0.98f), 18);
        Ui.Label("Title", box.transform, "Settings", Top, new Vector2(0, -50), new Vector2(600, 60), 44, Gold);

        // Starts with no text and an empty action: the two labels below supply the wording, and
        // the real listener needs the settingScript, which in turn needs those labels.
        var toggle = Ui.Button("sound_On_Off", box.transform, "", Top, new Vector2(-210, -150), new Vector2(320, 70), () => { });
        var on = Ui.Label("soundOnImg", toggle.transform, "Sound: On", Centre, Vector2.Zero, new Vector2(300, 60), 26, Ui.ButtonText);
        var off = Ui.Label("soundOffImg", toggle.transform, "Sound: Off", Centre, Vector2.Zero, new Vector2(300, 60), 26, Ui.ButtonText);
        on.bold = off.bold = true;
        // Both labels occupy the same spot, so just one may be active at a time. The menu starts
        // on "Sound: On", and settingScript holds both objects.
        off.gameObject.SetActive(false);
        var sound = popUp.AddComponent<settingScript>(s =>
        {
            s.soundOnImg = on.gameObject;
            s.soundOffImg = off.gameObject;
        });
        // The setting is switched before the click is played, so the click is requested under the
        // new state.
        toggle.onClick.AddListener(() =>
        {
            sound.sound_On_Off();
            c.playClickSnd();
        });

        Ui.Button("Ad_Link", box.transform, "Our Other Game", Top, new Vector2(-210, -240), new Vector2(320, 64), c.Ad_Link)
            .onClick.AddListener(() => ((AnalyticsEventsManager)c.analyticsEventsManager!).ClickEvent("Menu_OtherGame"));
        // Built with an empty action because ClickableLinks lives on the button's own object and
        // can be added only after the button exists; its method is attached afterwards.
        var link = Ui.Button("OnPointerClick", box.transform, "Privacy Policy", Top, new Vector2(-210, -320), new Vector2(320, 64), () => { });
        var links = link.gameObject.AddComponent<ClickableLinks>(l => l.linkUrl = settings.PrivacyPolicyUrl);
        link.onClick.AddListener(links.OnPointerClick);
        Ui.Button("acceptPrivacy", box.transform, "Accept Privacy Terms", Top, new Vector2(-210, -400), new Vector2(320, 64), () =>
        {
            c.acceptPrivacy();
            c.ClosePopUp(c.mainMenuPopUp);
        });
        DisplaySettings(box.transform, c);
        // The bindings page is created before the button that opens it, which captures the local
        // variable, and it receives this pop-up as an argument.
        var page = BindingsPage.Build(ct, c, popUp);
        Ui.Button("OpenPopUp_bindingsPopUp", box.transform, "Keys and Pad", Top, new Vector2(-210, -480), new Vector2(320, 64), () =>
        {
            // Settings closes before the bindings page opens, so the two pop-ups do not stand over
            // each other.
            c.ClosePopUp(popUp);
            Show(page);
        });
        Ui.Button("ClosePopUp_mainMenuPopUp", box.transform, "Close", TopRight, new Vector2(-90, -40), new Vector2(150, 56),
            () => c.ClosePopUp(c.mainMenuPopUp), Key.Escape, Key.PadB);
        return popUp;
    }

    /// <summary>
    /// The wording and the 100 are fixed text, and Collect does no more than close the pop-up, so
    /// the payment is not made here. Escape and pad B press Collect as well.
    /// </summary>
    private static GameObject RewardPanel(Transform ct, UI_Controller c)
    {
        var popUp = Ui.Panel("rewardedRikshawPanell", ct, active: false, color: new Color(0f, 0f, 0f, 0.6f));
        var box = Image("Box", popUp.transform, Centre, Vector2.Zero, new Vector2(620, 360), new Color(0.1f, 0.13f, 0.18f, 0.98f), 18);
        Ui.Label("Title", box.transform, "Welcome Back!", Top, new Vector2(0, -60), new Vector2(580, 60), 44, Gold);
        Ui.Label("Reward", box.transform, "You Earned 100", Centre, new Vector2(0, 10), new Vector2(580, 60), 40);
        Ui.Button("ClosePopUp_rewardedRikshawPanell", box.transform, "Collect", Bottom, new Vector2(0, 60), new Vector2(240, 66),
            () => c.ClosePopUp(c.rewardedRikshawPanell), Key.Escape, Key.PadB);
        return popUp;
    }
}
