/*
 * Assembles a career level's screen, phone calls, opening walk and controller in code, object by
 * object. BuildHud has to run first: it returns the CareerHud from which BuildDashCall, BuildIntro
 * and BuildController take panels and labels for their own components, so those components act on
 * shared objects. Control flows back through the buttons, whose handlers look up the running
 * gameplay or pickUpCall in a static member at the moment of the press, which lets the screen
 * exist before its controller. BuildIntro also adds its spoken lines to the HUD's call panel.
 * Panels such as pause, fail and complete are built inactive and wait to be shown.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The interface of a career level: every panel, button and label the controller and the points use.</summary>
public sealed class CareerHud
{
    /// <summary>
    /// The null! initialisers only quiet the nullable check. A field really holds null until a
    /// builder assigns it, so take a CareerHud from BuildHud rather than creating one by hand.
    /// </summary>
    public GameObject hud = null!, miniMap = null!, gamePlayPanel = null!, hudPanel = null!, dashboard = null!, skipBtn = null!;
    public GameObject pause = null!, fail = null!, failEffect = null!, freeFail = null!, complete = null!, cont = null!, noCash = null!;
    public GameObject fuelPanel = null!, loading = null!, victory = null!, fade = null!, fuelWarning = null!, completeCam = null!;
    public GameObject callPanel = null!, screenPhone = null!, callText1 = null!, callText2 = null!, hand = null!, banner = null!;
    public Text speed = null!, failTxt = null!, priceTxt = null!, victoryLevel = null!, victoryJob = null!, meter = null!;
    public Image fuelImg = null!, markerImg = null!;
    /// <summary>
    /// Kept as a Button, not a GameObject like the panels, because BuildHud leaves its click list
    /// empty and whoever receives it needs the component to attach a listener.
    /// </summary>
    public Button nextButton = null!;
    public Animator hudAnim = null!;
}

/// <summary>Where the intro happens: the driver's start, the spots he walks to, his seat and the cameras.</summary>
public sealed record IntroPlaces(Vector3 DriverStart, Quaternion DriverFacing, Vector3 PhoneSpot, Vector3 PhoneSpot2,
    Vector3 SittingStart, Vector3 Seat, Vector3 IntroCam, Vector3 WalkCam, Vector3 IntroLook);

/// <summary>
/// Builders shared by the career scenes and the career test world: the interface, the intro and the level
/// controller, wired the same way everywhere so a scene only adds its own places and geometry.
/// </summary>
public static class CareerSceneKit
{
    /// <summary>
    /// Alpha 0: a panel in this colour groups its children and fills its area without tinting the
    /// view.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>The radio's eight tracks, one for each rickshaw (the radio shows the name).</summary>
    public static readonly string[] TrackNames =
    {
        "Chai Stall Shuffle", "Monsoon Drive", "Old Bazaar", "Night Bus", "Marigold Lane", "Highway Dawn", "Tabla Traffic", "Golden Hour",
    };

    /// <summary>
    /// The point is a world position even when there is a parent, because it is written to
    /// transform.position after parenting. Callers rely on this: BuildIntro gives children the same
    /// world coordinates as their parent to put them exactly on it.
    /// </summary>
    public static GameObject Obj(string name, Transform? parent, Vector3 at, bool active = true, string? tag = null)
    {
        var go = new GameObject(name, parent, active);
        go.transform.position = at;
        // Without a tag argument the property is not touched, so the object keeps whatever tag it
        // was created with.
        if (tag is not null) go.tag = tag;
        return go;
    }

    /// <summary>
    /// Seconds between two typed letters. A call's panel closes 7 s after its first line starts and 4 s after its
    /// second: at this speed the longest of them (the night greeting, 55 letters) is whole with 2.6 s left to read.
    /// </summary>
    public const float TypingSpeed = 0.08f;

    /// <summary>
    /// The label itself is created blank and the full text goes only to the typeWriter, so the
    /// sentence does not flash up whole before typing begins. Left-out arguments give a centred
    /// label of 600 by 40 at size 20. The Text is returned so that a caller can restyle it or
    /// switch its object off.
    /// </summary>
    public static Text TypedText(string name, Transform parent, string text, Vector2? anchor = null, Vector2? at = null, int fontSize = 20,
        Vector2? size = null)
    {
        var label = Ui.Label(name, parent, "", anchor ?? new Vector2(0.5f, 0.5f), at ?? Vector2.Zero, size ?? new Vector2(600, 40), fontSize);
        label.gameObject.AddComponent<typeWriter>(t =>
        {
            t.str = text;
            t.myText = label;
            t.speed = TypingSpeed;
        });
        return label;
    }

    /// <summary>
    /// Used for layers that cover the screen but must leave the road visible, such as the driving
    /// screen and the fade layer.
    /// </summary>
    private static GameObject Overlay(string name, Transform parent, bool active = true) => Ui.Panel(name, parent, active, Clear);

    /// <summary>The driving screen, the controller's panels with their buttons, the banner, the marker and the phone screens.</summary>
    public static CareerHud BuildHud(float authoredFuel)
    {
        var u = new CareerHud();
        u.hud = Ui.Canvas("HUD");
        u.miniMap = Ui.Canvas("MiniMap", 1);
        var h = u.hud.transform;
        var c = new Vector2(0.5f, 0.5f);
        // What hangs under this panel (gauges, low-fuel warning, pause button, marker) is hidden
        // with it and follows the StatePose added to it further down. Things parented to h
        // instead, such as the skip button and the message banner, stay when the driving screen
        // goes.
        u.gamePlayPanel = Overlay("GamePlayPanel", h);
        var gp = u.gamePlayPanel.transform;
        u.gamePlayPanel.AddComponent<HandleRectBanner>();
        // Speedometer and fuel gauge bottom right on one backing, readable over any road.
        var gauges = Ui.Node("Gauges", gp, new Vector2(1, 0), new Vector2(-125, 85), new Vector2(210, 130));
        gauges.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        var g = gauges.transform;
        Ui.Label("FuelLabel", g, "FUEL", new Vector2(0, 1), new Vector2(38, -24), new Vector2(60, 26), 18, align: TextAnchor.MiddleLeft).bold = true;
        // The dark back is 128 by 20 and the bar inside it 120 by 12, which leaves a rim of 4
        // units on each side.
        var gaugeBack = Ui.Node("FuelGaugeBack", g, new Vector2(0, 1), new Vector2(136, -24), new Vector2(128, 20));
        gaugeBack.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, 0.6f); i.cornerRadius = 6; });
        var fuelGauge = Ui.Node("FuelGauge", gaugeBack.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 12));
        u.fuelImg = fuelGauge.AddComponent<Image>(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.color = new Color(0.3f, 0.85f, 0.3f);
            // The fill is a fraction of the bar's width, so the tank is expected in the range 0 to
            // 1. An authored fuel of 0.3 shows 36 of the 120 units.
            i.fillAmount = authoredFuel;
        });
        u.speed = Ui.Label("Speed", g, "0", new Vector2(0, 0), new Vector2(82, 46), new Vector2(130, 64), 52, align: TextAnchor.MiddleRight);
        u.speed.bold = true;
        Ui.Label("SpeedUnit", g, "km/h", new Vector2(0, 0), new Vector2(178, 32), new Vector2(52, 28), 18, new Color(0.8f, 0.84f, 0.9f), TextAnchor.MiddleLeft);
        // Same anchor, horizontal offset and width as the gauges, so the warning stays lined up
        // above them at any window size. Its text is a child and appears and disappears with it.
        u.fuelWarning = Ui.Node("FuelWarning", gp, new Vector2(1, 0), new Vector2(-125, 176), new Vector2(210, 36), active: false);
        u.fuelWarning.AddComponent<Image>(i => { i.color = new Color(0.85f, 0.15f, 0.1f, 0.9f); i.cornerRadius = 8; });
        Ui.Label("FuelWarningText", u.fuelWarning.transform, "LOW FUEL", c, Vector2.Zero, new Vector2(190, 30), 20).bold = true;
        u.hudPanel = Overlay("HUDPanel", h);
        u.dashboard = Overlay("DashboardPanel", h);
        // The handler reads gameplay.instace when pressed, not now, because BuildHud runs before
        // BuildController has made the controller. The ! checks nothing: a press while there is no
        // instance throws. The other gameplay buttons below work the same way.
        Ui.Button("onPause", gp, "II", new Vector2(0, 1), new Vector2(60, -60), new Vector2(80, 80), () => gameplay.instace!.onPause(), Key.Escape, Key.PadStart);
        u.skipBtn = Ui.Button("skip", h, "SKIP", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(160, 64), () => gameplay.instace!.skip(), Key.Enter).gameObject;
        // Ui.Button is given no active flag here, so the button is hidden afterwards. BuildIntro
        // and BuildController both pass this one object on, so the intro and the controller share
        // its visible state.
        u.skipBtn.SetActive(false);

        u.pause = Ui.Panel("PausePanel", h, false);
        // The pause and fail panels carry the medium-rectangle ad while they are open.
        u.pause.AddComponent<StateBasedAdController>();
        Ui.Label("PauseTitle", u.pause.transform, "PAUSED", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(400, 60), 44);
        Ui.Button("onResume", u.pause.transform, "RESUME", c, new Vector2(0, 60), new Vector2(240, 70), () => gameplay.instace!.onResume(), Key.Escape);
        // Button objects carry the name of the method they call, and such names repeat: there is a
        // "restart" on the pause, fail, free-mode fail and complete panels. A search by name has
        // to start from the right panel.
        Ui.Button("restart", u.pause.transform, "RESTART", c, new Vector2(0, -20), new Vector2(240, 70), () => gameplay.instace!.restart());
        Ui.Button("onMenu", u.pause.transform, "MENU", c, new Vector2(0, -100), new Vector2(240, 70), () => gameplay.instace!.onMenu());
        WatchFor500(u.pause.transform, new Vector2(0, -180));

        u.fail = Ui.Panel("FailPanel", h, false);
        u.fail.AddComponent<StateBasedAdController>();
        Ui.Label("FailTitle", u.fail.transform, "LEVEL FAILED", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(500, 60), 44);
        u.failTxt = Ui.Label("FailLevel", u.fail.transform, "", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(200, 50), 36);
        Ui.Button("restart", u.fail.transform, "RETRY", c, Vector2.Zero, new Vector2(240, 70), () => gameplay.instace!.restart());
        Ui.Button("onMenu", u.fail.transform, "MENU", c, new Vector2(0, -90), new Vector2(240, 70), () => gameplay.instace!.onMenu());
        WatchFor500(u.fail.transform, new Vector2(0, -180));
        // A red tint at alpha 0.35, so the view stays visible through it. It is a separate object
        // from the fail panel, and the controller receives both, so either can be shown without
        // the other.
        u.failEffect = Ui.Panel("FailEffect", h, false, new Color(0.6f, 0.05f, 0.05f, 0.35f));
        u.failEffect.AddComponent<Animator>(a => a.AddState("fail", 2f));
        // Free mode has its own fail panel: unlike the level one it has no level label, no ad
        // component and no video offer.
        u.freeFail = Ui.Panel("FreeModeFailPanel", h, false);
        Ui.Label("FreeFailTitle", u.freeFail.transform, "RIDE OVER", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(500, 60), 44);
        Ui.Button("restart", u.freeFail.transform, "RESTART", c, Vector2.Zero, new Vector2(240, 70), () => gameplay.instace!.restart());
        Ui.Button("onMenu", u.freeFail.transform, "MENU", c, new Vector2(0, -90), new Vector2(240, 70), () => gameplay.instace!.onMenu());

        u.complete = Ui.Panel("CompletePanel", h, false);
        Ui.Label("CompleteTitle", u.complete.transform, "LEVEL COMPLETE", new Vector2(0.5f, 0.88f), Vector2.Zero, new Vector2(500, 60), 44);
        // The four buttons of this row sit at -330, -110, 110 and 330: steps of 220 with a width
        // of 200 leave gaps of 20. A fifth button would mean moving them all.
        u.nextButton = Ui.Button("onNext", u.complete.transform, "NEXT", new Vector2(0.5f, 0.2f), new Vector2(110, 0), new Vector2(200, 70), () => { }, Key.Enter);
        // Clears the placeholder action that Ui.Button was given, so a press does nothing until a
        // listener is added to the Button that BuildController passes on as nextButton.
        u.nextButton.onClick.RemoveAllListeners();
        Ui.Button("restart", u.complete.transform, "RESTART", new Vector2(0.5f, 0.2f), new Vector2(-110, 0), new Vector2(200, 70), () => gameplay.instace!.restart());
        Ui.Button("onMenu", u.complete.transform, "MENU", new Vector2(0.5f, 0.2f), new Vector2(-330, 0), new Vector2(200, 70), () => gameplay.instace!.onMenu());
        Ui.Button("rateUs", u.complete.transform, "RATE US", new Vector2(0.5f, 0.2f), new Vector2(330, 0), new Vector2(200, 70), () => gameplay.instace!.rateUs());
        // The fare slip: a paper with four lines large enough to read at a glance.
        var pan = Ui.Node("Receipt", u.complete.transform, new Vector2(0.5f, 0.55f), new Vector2(0, -10), new Vector2(560, 320), active: false);
        pan.AddComponent<Image>(i => { i.color = new Color(0.96f, 0.94f, 0.86f); i.cornerRadius = 10; });
        var ink = new Color(0.1f, 0.1f, 0.1f);
        // The order is a contract: slipDetails below receives lines[0] to lines[3] as distance,
        // passengers, fare and time. Moving a name here without moving the matching index there
        // would put a value beside the wrong title.
        string[] rows = { "Distance", "Passengers", "Fare", "Time" };
        var lines = new Text[4];
        for (var r = 0; r < 4; r++)
        {
            // Gives 111, 37, -37 and -111, four rows spaced evenly around the middle of the paper.
            // With another number of rows both constants must change to keep them centred.
            var y = 111 - 74 * r;
            Ui.Label(rows[r] + "Title", pan.transform, rows[r].ToUpperInvariant(), c, new Vector2(-125, y), new Vector2(250, 44), 26, new Color(0.35f, 0.33f, 0.3f), TextAnchor.MiddleLeft).bold = true;
            lines[r] = TypedText(rows[r], pan.transform, "", c, new Vector2(135, y), 32, new Vector2(250, 48));
            lines[r].color = ink;
            lines[r].bold = true;
            lines[r].alignment = TextAnchor.MiddleRight;
        }
        GiftPanel.OnCompletePanel(u.complete);
        // Sits on the complete panel while the paper it is given starts inactive, so opening the
        // panel does not by itself show the slip.
        u.complete.AddComponent<slipDetails>(s =>
        {
            s.pan = pan;
            s.distanceTxt = lines[0];
            s.passengerTxt = lines[1];
            s.fareTxt = lines[2];
            s.timeTxt = lines[3];
        });

        u.cont = Ui.Panel("ContinuePanel", h, false);
        Ui.Label("ContinueTitle", u.cont.transform, "OUT OF FUEL", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(500, 60), 40);
        // The same handler, without arguments, serves this button, the one on the no-cash panel
        // and the +500 offers. Nothing in the call tells which panel it came from.
        Ui.Button("onWatchVideo", u.cont.transform, "WATCH", c, new Vector2(0, 40), new Vector2(240, 70), () => gameplay.instace!.onWatchVideo());
        Ui.Button("watchVideoBack", u.cont.transform, "NO", c, new Vector2(0, -40), new Vector2(240, 70), () => gameplay.instace!.watchVideoBack());
        u.noCash = Ui.Panel("NoCashPanel", h, false);
        Ui.Label("NoCashTitle", u.noCash.transform, "NOT ENOUGH CASH", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(500, 60), 40);
        Ui.Button("onWatchVideo", u.noCash.transform, "FREE FUEL: WATCH A VIDEO", c, new Vector2(0, 40), new Vector2(420, 70), () => gameplay.instace!.onWatchVideo());
        Ui.Button("OnNoCashBackButton", u.noCash.transform, "BACK", c, new Vector2(0, -40), new Vector2(240, 70), () => gameplay.instace!.OnNoCashBackButton());
        // The offer closes itself when either button is pressed (the controller leaves it open).
        u.fuelPanel = Ui.Node("FuelPanel", h, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(460, 200), active: false);
        u.fuelPanel.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        Ui.Label("FuelTitle", u.fuelPanel.transform, "FILL THE TANK?", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(400, 40), 26);
        u.priceTxt = Ui.Label("Price", u.fuelPanel.transform, "", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(200, 50), 34);
        // The panel is hidden before the controller is called, so anything the controller shows or
        // hides in response comes last and stands.
        Ui.Button("startFuelFilling", u.fuelPanel.transform, "FILL", new Vector2(0.5f, 0.25f), new Vector2(-100, 0), new Vector2(160, 60), () => { u.fuelPanel.SetActive(false); gameplay.instace!.startFuelFilling(); }, Key.Y);
        Ui.Button("noFuelBtnClick", u.fuelPanel.transform, "NO", new Vector2(0.5f, 0.25f), new Vector2(100, 0), new Vector2(160, 60), () => { u.fuelPanel.SetActive(false); gameplay.instace!.noFuelBtnClick(); }, Key.N);
        // Alpha 1, unlike the see-through fail tint and victory backdrop: while loading, nothing
        // of the world behind should be seen.
        u.loading = Ui.Panel("LoadingPanel", h, false, new Color(0.05f, 0.05f, 0.08f, 1f));
        Ui.Label("LoadingText", u.loading.transform, "LOADING...", c, Vector2.Zero, new Vector2(400, 60), 36);
        // The victory banner: a card over the dimmed view, the level and the praise at the banner size.
        u.victory = Ui.Panel("Victory", h, false, new Color(0.05f, 0.07f, 0.1f, 0.35f));
        var card = Ui.Node("VictoryCard", u.victory.transform, c, new Vector2(0, 30), new Vector2(720, 300));
        card.AddComponent<Image>(i => { i.color = new Color(0.05f, 0.07f, 0.1f, 0.88f); i.cornerRadius = 24; });
        Ui.Label("VictoryTitle", card.transform, "LEVEL", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(300, 50), 40, new Color(0.8f, 0.84f, 0.9f)).bold = true;
        u.victoryLevel = Ui.Label("VictoryLevel", card.transform, "", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(300, 80), 64);
        u.victoryLevel.bold = true;
        u.victoryJob = Ui.Label("VictoryJob", card.transform, "", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(680, 80), 64, Ui.ButtonBack);
        u.victoryJob.bold = true;
        // A root object in the world, not a child of the canvas, so hiding the HUD leaves it
        // alone. It starts inactive because its camera would otherwise draw over the driving view
        // from the start.
        u.completeCam = Obj("CompleteCam", null, new Vector3(0, 10, 0), active: false);
        // Drawn over the driving camera while the slip shows.
        u.completeCam.AddComponent<Camera>(cam => { cam.depth = 3; cam.fieldOfView = 50f; cam.farClipPlane = 400f; });
        u.completeCam.AddComponent<CompleteShot>();
        u.fade = Overlay("FadeOut", h);
        // This layer covers the screen and is active from the beginning. If it took part in
        // raycasts it could swallow the clicks meant for the buttons under it.
        u.fade.GetComponent<Image>()!.raycastTarget = false;
        // State names are matched as plain text: the looks of the StatePose below must spell
        // "showAnim" and "hideAnim" exactly as here. The same Animator goes to the controller as
        // gamePlayAnimator.
        u.hudAnim = u.hud.AddComponent<Animator>(a => a.AddState("idle").AddState("showAnim", 0.5f).AddState("hideAnim", 0.5f));
        // The driving controls drop away while the rickshaw is held (at a pump, at a drop-off) and come back after.
        u.gamePlayPanel.AddComponent<StatePose>(p =>
        {
            // The panel follows the Animator on the HUD root, not one of its own, so playing a
            // state there moves the whole driving screen: 160 units down for "hideAnim" and back
            // to no offset for "showAnim".
            p.animator = u.hudAnim;
            p.looks = new StatePoseLook[] { new("showAnim", Vector2.Zero, 1f), new("hideAnim", new Vector2(0, -160), 0f) };
        });

        // Top centre between the minimap and the row of small buttons; under the row where the window is narrow.
        var bannerObj = Ui.Node("Notification", h, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(560, 84));
        var bannerBack = bannerObj.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        var bannerAnim = bannerObj.AddComponent<Animator>(a => a.AddState("notification3").AddState("notification", 0.5f).AddState("notification2", 0.5f));
        // At rest the banner waits above the screen; a message slides it down, the collapsed note too.
        bannerObj.AddComponent<StatePose>(p =>
        {
            p.animator = bannerAnim;
            // The banner sits 62 below the top edge, so a shift of 220 puts it 158 above that
            // edge. That is more than its height of 84, so no part of it shows at rest.
            p.looks = new StatePoseLook[] { new("notification3", new Vector2(0, 220), 0f), new("notification", Vector2.Zero, 1f), new("notification2", Vector2.Zero, 1f) };
        });
        var description = Ui.Label("Description", bannerObj.transform, "", c, new Vector2(0, -8), Vector2.Zero, 20);
        var area = description.GetComponent<RectTransform>()!;
        area.Stretch();
        // Set after Stretch so that these values are the ones that stand. On a stretched rectangle
        // a negative size is a margin: the 560 by 84 banner leaves 520 by 54 for the text, and the
        // shift of 8 down makes room for the time stamp at the top.
        area.sizeDelta = new Vector2(-40, -30);
        area.anchoredPosition = new Vector2(0, -8);
        var stamp = Ui.Label("Time", bannerObj.transform, "", new Vector2(1, 1), new Vector2(-48, -12), new Vector2(76, 18), 14, new Color(0.75f, 0.8f, 0.88f), TextAnchor.MiddleRight);
        var collapsed = Ui.Node("NewMessage", bannerObj.transform, c, Vector2.Zero, new Vector2(200, 40));
        bannerObj.AddComponent<BackWhileText>(b =>
        {
            b.back = bannerBack;
            b.text = description;
            b.stamp = stamp;
            // The array takes the references as they are when this runs, so the listed panels have
            // to be built first. A new panel that should count as a cover must be added here too.
            b.covers = new[] { u.pause, u.fail, u.freeFail, u.complete, u.cont, u.loading, u.victory };
        });
        u.banner = bannerObj;
        bannerObj.AddComponent<notificationView>(v =>
        {
            // The same two Text objects that BackWhileText holds, so a message written through one
            // component is what the other one reads.
            v.description = description;
            v.time = stamp;
            v.notification = collapsed;
        });

        // On the driving screen: it goes with it when a stop or a panel hides the screen.
        (u.markerImg, u.meter) = Ui.Marker(gp, new Vector2(60, 60));

        // Built without any text: BuildIntro adds the two spoken lines, 20 above and 20 below the
        // middle, and gives the panel to driverScript as bgImg.
        u.callPanel = Ui.Node("CallPanel", h, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(700, 110), active: false);
        u.callPanel.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        u.screenPhone = Ui.Node("ScreenPhone", h, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 420), active: false);
        u.screenPhone.AddComponent<Image>(i => { i.color = new Color(0.08f, 0.1f, 0.14f, 0.95f); i.cornerRadius = 28; });
        Ui.Label("Caller", u.screenPhone.transform, "INCOMING CALL", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(280, 40), 24);
        Ui.Button("answerCall", u.screenPhone.transform, "ANSWER", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(200, 70), () => gameplay.instace!.answerCall(), Key.P);
        u.hand = Obj("Hand", h, Vector3.Zero, active: false);
        return u;
    }

    /// <summary>The offer of 500 cash for a rewarded video, on the panels where the reward is cash.</summary>
    private static void WatchFor500(Transform panel, Vector2 at) =>
        Ui.Button("onWatchVideo", panel, "WATCH A VIDEO: +500", new Vector2(0.5f, 0.5f), at, new Vector2(360, 70), () => gameplay.instace!.onWatchVideo());

    /// <summary>The dashboard phone the next customer calls on.</summary>
    public static pickUpCall BuildDashCall(CareerHud u, GameObject mainCam)
    {
        // Shares only the HUD's canvas. This phone and its text panel are separate objects from
        // ScreenPhone and CallPanel, so the intro call and the customer calls cannot disturb each
        // other's state.
        var h = u.hud.transform;
        var dashCallScreen = Ui.Node("DashCallScreen", h, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 420), active: false);
        dashCallScreen.AddComponent<Image>(i => { i.color = new Color(0.08f, 0.1f, 0.14f, 0.95f); i.cornerRadius = 28; });
        Ui.Label("Caller", dashCallScreen.transform, "CUSTOMER CALLING", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(280, 40), 22);
        Ui.Button("pickCall", dashCallScreen.transform, "ANSWER", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(200, 70), () => pickUpCall.instance!.pickCall(), Key.P);
        var dbg = Ui.Node("DashCallPanel", h, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(700, 110), active: false);
        dbg.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        var dt1 = TypedText("DashCallText1", dbg.transform, "Can you pick me up?", null, new Vector2(0, 20));
        dt1.gameObject.AddComponent<AudioSource>();
        var dt2 = TypedText("DashCallText2", dbg.transform, "Thanks!", null, new Vector2(0, -20));
        // A line is visible only when both it and its panel are active. With both off at the
        // start, opening the panel shows no text until a line is switched on as well.
        dt1.gameObject.SetActive(false);
        dt2.gameObject.SetActive(false);
        // The component lives on a root object of its own that is active from the start, because
        // the screen and panel it is given are inactive and could not open themselves.
        return new GameObject("DashPhoneCall").AddComponent<pickUpCall>(p =>
        {
            p.screenPhone = dashCallScreen;
            p.ringSrc = p.gameObject.AddComponent<AudioSource>();
            p.bgImg = dbg;
            p.text1 = dt1.gameObject;
            p.text2 = dt2.gameObject;
            p.nightAudio = new AudioClip("good evening", 2f);
            p.vehicleCameraObject = mainCam;
        });
    }

    /// <summary>
    /// The intro: the driver on foot whose phone rings, and his walking twin who sits in the rickshaw.
    /// <paramref name="walkerLook"/> dresses a walker (null: bare objects).
    /// </summary>
    public static driverScript BuildIntro(CareerHud u, IntroPlaces at, GameObject[] players, GameObject[] extra, GameObject mainCam,
        GameObject fuelPoint, Action<GameObject>? walkerLook = null)
    {
        // The twin is placed but inactive while the driver on foot is active, so only one of them
        // is seen at first. driverScript receives it as sittingDriver.
        var sitting = Obj("SittingDriver", null, at.SittingStart, active: false);
        sitting.AddComponent<NavMeshAgent>(a => a.speed = 1.4f);
        var m0 = Obj("SittingModel0", sitting.transform, at.SittingStart);
        m0.AddComponent<MeshRenderer>();
        var m1 = Obj("SittingModel1", sitting.transform, at.SittingStart);
        m1.AddComponent<MeshRenderer>();
        walkerLook?.Invoke(m0);
        var introCam = Obj("IntroCam", null, at.IntroCam);
        var walkCam = Obj("WalkCam", null, at.WalkCam, active: false);
        // The look also decides whether there are real cameras. Without one, as for bare objects,
        // IntroCam and WalkCam stay empty objects that can still be switched on and off, and
        // IntroLook is not read.
        if (walkerLook != null)
        {
            introCam.AddComponent<Camera>(c => c.farClipPlane = 900f);
            introCam.transform.LookAt(at.IntroLook);
            walkCam.AddComponent<Camera>(c => c.farClipPlane = 900f);
            walkCam.transform.LookAt(at.Seat);
        }
        // driverSitting takes its target as a Transform, so the seat position needs an object to
        // carry it.
        var goal = Obj("SeatSpot", null, at.Seat);
        sitting.AddComponent<driverSitting>(d =>
        {
            d.skipBtn = u.skipBtn;
            d.goal = goal.transform;
            d.players = players;
            d.extraAuto = extra;
            // What goes in here is the walking camera, not a driver. Both camera objects are
            // shared: driverScript below gets them as cam and cam2.
            d.drivers = new[] { walkCam };
            d.cam = introCam;
            d.vehicleCameraObject = mainCam;
            d.myAnim = sitting.AddComponent<Animator>(a => a.AddState("idle"));
        });
        var intro = Obj("IntroDriver", null, at.DriverStart);
        // Turned before the phone and its light are attached. Turning the driver afterwards would
        // swing those children around him and away from the points given for them.
        intro.transform.rotation = at.DriverFacing;
        walkerLook?.Invoke(intro);
        intro.AddComponent<NavMeshAgent>(a => a.speed = 1.4f);
        intro.AddComponent<AudioSource>();
        // At 0.08 s a letter the 25 letters of this line take about 2 s and the 13 of the next
        // about 1 s. Longer sentences must still fit the closing times described at TypingSpeed.
        var t1 = TypedText("CallText1", u.callPanel.transform, "Hello! Please pick me up.", null, new Vector2(0, 20));
        var t2 = TypedText("CallText2", u.callPanel.transform, "I am waiting.", null, new Vector2(0, -20));
        t1.gameObject.SetActive(false);
        t2.gameObject.SetActive(false);
        return intro.AddComponent<driverScript>(d =>
        {
            d.myAnim = intro.AddComponent<Animator>(a => a.AddState("idle"));
            d.destination = Obj("PhoneSpot", null, at.PhoneSpot).transform;
            d.destination2 = Obj("PhoneSpot2", null, at.PhoneSpot2).transform;
            // The offset is measured along the world axes, 0.3 in X and 1.5 up from the start,
            // whichever way the driver faces. As a child the phone then moves with him. It starts
            // hidden, while the light at the same point starts active.
            d.cellPhone = Obj("CellPhone", intro.transform, at.DriverStart + new Vector3(0.3f, 1.5f, 0), active: false);
            d.phoneLight = Obj("PhoneLight", intro.transform, at.DriverStart + new Vector3(0.3f, 1.5f, 0));
            d.screenPhone = u.screenPhone;
            d.hand = u.hand;
            d.cam = introCam;
            d.cam2 = walkCam;
            d.sittingDriver = sitting;
            d.fuelPoint = fuelPoint;
            d.bgImg = u.callPanel;
            d.text1 = t1.gameObject;
            d.text2 = t2.gameObject;
            // A second source beside the one added to this object above, so the ring can be
            // started and stopped without touching the other sound.
            d.ringSource = intro.AddComponent<AudioSource>();
        });
    }

    /// <summary>The level controller with the on-screen marker, bound to the interface, rickshaws and levels.</summary>
    /// <remarks>The marker measures from and looks along <paramref name="markerOn"/> (the controller when null).</remarks>
    public static gameplay BuildController(CareerHud u, GameObject[] players, GameObject[] levels, GameObject? freeLayout,
        Camera camera, VehicleCamera rig, string storePageUrl, GameObject? markerOn = null)
    {
        // Created inactive, so the music stays silent until the object is switched on. The
        // controller gets the object and its source separately.
        var music = new GameObject("Music", null, false);
        var musicSrc = music.AddComponent<AudioSource>();
        // One clip for each name, at the same index, so a track is added by extending TrackNames
        // alone and the name and clip cannot drift apart.
        var clips = new AudioClip[TrackNames.Length];
        for (var n = 0; n < clips.Length; n++) clips[n] = new AudioClip(TrackNames[n], 120f);

        // Made before the marker, which is attached to this object when the caller names no other.
        var controller = new GameObject("GamePlay");
        (markerOn != null ? markerOn : controller).AddComponent<MissionWaypoint>(m =>
        {
            m.img = u.markerImg;
            m.meter = u.meter;
        });
        // Added last, when the HUD, marker and music it is bound to already exist. freeModeLevel
        // may be null, for a scene that supplies no free-roam layout.
        return controller.AddComponent<gameplay>(g =>
        {
            g.gamePlayPanel = u.gamePlayPanel;
            g.pausePanel = u.pause;
            g.failPanel = u.fail;
            g.completePanel = u.complete;
            g.freeModeFailPanel = u.freeFail;
            g.continuePanel = u.cont;
            g.noCashPanel = u.noCash;
            g.loadingPanel = u.loading;
            g.victory = u.victory;
            g.failEffect = u.failEffect;
            g.HUDPanel = u.hudPanel;
            g.dashboardpannel = u.dashboard;
            g.nextButton = u.nextButton;
            g.players = players;
            g.levels = levels;
            g.freeModeLevel = freeLayout;
            g.musicObj = music;
            g.musicSrc = musicSrc;
            g.musicClips = clips;
            g.horn = controller.AddComponent<AudioSource>();
            g.fuelImg = u.fuelImg;
            g.fuelWarning = u.fuelWarning;
            g.skipBtn = u.skipBtn;
            g.fadeOutImg = u.fade;
            g.completeCam = u.completeCam;
            g.playerSpeedText = u.speed;
            g.victoryLevelTxt = u.victoryLevel;
            g.victoryJobTxt = u.victoryJob;
            g.failLevelTxt = u.failTxt;
            g.mainCamera = camera;
            g.vehicleCamera = rig;
            // The two canvases are passed as components, while most of the screen goes over as
            // objects or labels, so both roots must carry a Canvas for these references to be set.
            g.myCanvas = u.hud.GetComponent<Canvas>();
            g.miniMapCanvas = u.miniMap.GetComponent<Canvas>();
            g.audienceObject = new GameObject("Audience");
            g.gamePlayAnimator = u.hudAnim;
            g.storePageUrl = storePageUrl;
        });
    }
}
