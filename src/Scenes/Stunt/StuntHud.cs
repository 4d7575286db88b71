/*
 * Builds the stunt park's interface in code and ties it to a Manager: widgets go into the
 * manager's fields, and the manager's methods become button handlers. DrivingCanvas carries the
 * gauges, controls, level widgets and goal marker; StuntHUD carries the offers, popups, result
 * panels and pause panel, which all start hidden. Box and Offer make the repeated cards. The
 * widgets that the level code needs directly are returned as StuntHudParts. Order matters within
 * Build: siblings made later draw over earlier ones, and some handlers use panels that are created
 * further down.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Game.stuntfun;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Stunt;

/// <summary>Widgets of the interface the levels use, and the pause panel the manager does not know.</summary>
public sealed record StuntHudParts(Text TimeText, Text CheckPointsText, Text TotalCheckpointsText, GameObject ObjectsForTime, GameObject ObjectsForBar, GameObject Pause,
    Image Marker, Text Meter);

/// <summary>The stunt park's interface: the driving screen, the challenge widgets and every panel, bound to the manager.</summary>
public static class StuntHud
{
    /// <summary>
    /// Anchors are fractions of the parent, from (0, 0) at the bottom left to (1, 1) at the top
    /// right, and offsets are added to them. This one is the parent's centre.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    /// <summary>Builds the interface into the manager's fields; the rickshaws get the pedals and steering buttons.</summary>
    public static StuntHudParts Build(Manager m, GameObject[] rickshaws, VehicleCamera rig)
    {
        // The driving screen.
        var driving = Ui.Canvas("DrivingCanvas");
        m.drivingCanvas = driving;
        var d = driving.transform;
        // The nitro's tint, first so the gauges and buttons stay clear over it.
        var nosOverlay = Ui.Panel("NOSEffect", d, color: new Color(0.3f, 0.6f, 1f, 0.22f));
        // The tint covers the whole screen, so it must not take presses; the group below refuses
        // them as well.
        nosOverlay.GetComponent<Image>()!.raycastTarget = false;
        // The group's alpha multiplies the panel's own 0.22, so the tint is invisible at 0 and
        // reaches 0.22 opacity when the group is at 1.
        m.NOSEffect = nosOverlay.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        // Looped, because the nitro can be held for longer than the two-second clip.
        m.NOSSound = nosOverlay.AddComponent<AudioSource>(a => { a.clip = new AudioClip("nitro", 2f); a.loop = true; });
        var speedBack = Ui.Node("SpeedBack", d, new Vector2(1, 0), new Vector2(-110, 70), new Vector2(170, 70));
        speedBack.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        var speed = Ui.Label("Speed", d, "0", new Vector2(1, 0), new Vector2(-130, 70), new Vector2(120, 50), 40);
        Ui.Label("SpeedUnit", d, "km/h", new Vector2(1, 0), new Vector2(-50, 60), new Vector2(60, 30), 16);

        var controls = Ui.Node("Controls", d, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The node is made with no size and then stretched over the canvas, so the corner anchors
        // of the buttons inside it mean the screen's corners. Hiding this one node hides them all.
        controls.GetComponent<RectTransform>()!.Stretch();
        m.Controls = controls;
        var c = controls.transform;
        var gas = CityScene.Pedal("gasPedal", c, "GAS", new Vector2(1, 0), new Vector2(-230, 170), DriveAction.Throttle);
        var brake = CityScene.Pedal("brakePedal", c, "BRAKE", new Vector2(1, 0), new Vector2(-360, 170), DriveAction.Brake);
        // Comes after the pedals because it takes both of them along with the rickshaws.
        CityScene.SteerButtons(c, rickshaws, gas, brake);
        // Held, like the pedals; the nitro and horn keys reach the manager through the driving axes.
        Ui.HeldButton("NOS", c, "NOS", new Vector2(1, 0), new Vector2(-490, 170), new Vector2(110, 70), DriveAction.Nitro, m.NOS, m.NOSEND);
        // The horn source is looked up at each press and release, not captured now, so it may be
        // assigned after the interface is built. While it is null the button does nothing.
        Ui.HeldButton("Horn", c, "HORN", new Vector2(1, 0), new Vector2(-620, 120), new Vector2(110, 70), DriveAction.Horn,
            () => { if (m.hornSource != null) m.hornSource!.Play(); }, () => { if (m.hornSource != null) m.hornSource!.Stop(); });
        // Declared early because the pause button's handler captures the variable, not its value.
        // The panel itself is assigned near the end of Build, and the handler would fail on null
        // if that assignment were dropped.
        GameObject? pause = null;
        // The panel is shown here because the manager has no field for it; onPause alone would
        // leave the screen without a menu.
        Ui.Button("onPause", c, "II", new Vector2(0, 1), new Vector2(60, -60), new Vector2(80, 80), () => { pause!.SetActive(true); m.onPause(); }, Key.Escape, Key.PadStart);
        var steer = Ui.Button("ChangeControl", c, "STEER", new Vector2(1, 1), new Vector2(-60, -50), new Vector2(90, 50), m.ChangeControl, Key.T);
        // Differs only by case from m.Controls above: that field holds the node with all the
        // driving buttons, this one the image of the steering button alone.
        m.controls = steer.GetComponent<Image>();
        m.buttons = "steer_buttons";
        m.tilt = "steer_tilt";
        Ui.Button("changeCameraView", c, "CAM", new Vector2(1, 1), new Vector2(-160, -50), new Vector2(90, 50), () => StuntDrive.NextView(rig), Key.C);
        // Back on the wheels wherever the rickshaw is (the parkour respawn below goes to the last checkpoint).
        Ui.Button("Respawn", c, "FLIP", new Vector2(1, 1), new Vector2(-260, -50), new Vector2(90, 50), m.Respawn, Key.F, Key.PadUp);
        // Parented to the canvas and not to Controls, so hiding the driving buttons does not hide
        // it. It shares its object name with the FLIP button, so reach it through this field and
        // not by a search for the name.
        m.respawnButton = Ui.Button("Respawn", d, "RESPAWN", new Vector2(0, 1), new Vector2(220, -60), new Vector2(200, 70), m.Respawn, Key.R, Key.PadSelect).gameObject;
        m.respawnButton.SetActive(false);

        // The countdown, the checkpoints collected and the street X bar, shown by the levels, each on its own
        // backing so they read over the bright sky and sand.
        var timeText = Ui.Label("timeText", d, "", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(220, 72), 56, Color.white);
        timeText.bold = true;
        timeText.gameObject.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; i.raycastTarget = false; });
        timeText.gameObject.SetActive(false);
        // Sits at the same anchor and offset as the street X bar below, so showing both at once
        // would overlap them.
        var forTime = Ui.Node("objectsForTime", d, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(240, 60), active: false);
        forTime.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 12; });
        Ui.Label("checkpointIcon", forTime.transform, "CP", Mid, new Vector2(-72, 0), new Vector2(70, 44), 26, Gold).bold = true;
        // The count and the total meet at one edge: this label is centred at 4 and 60 wide, so its
        // right-aligned text ends at 34, and the total, centred at 72 and 76 wide, starts at 34. A
        // count of 3 out of 7 therefore reads as 3/7; move or resize them together.
        var cpText = Ui.Label("checkPointsText", forTime.transform, "0", Mid, new Vector2(4, 0), new Vector2(60, 50), 40, Color.white, TextAnchor.MiddleRight);
        var cpTotal = Ui.Label("totalCheckpointsText", forTime.transform, "/0", Mid, new Vector2(72, 0), new Vector2(76, 50), 40, Color.white, TextAnchor.MiddleLeft);
        cpText.bold = cpTotal.bold = true;
        // Hidden separately from its parent, so activating objectsForTime alone shows the icon and
        // the total but not the count.
        cpText.gameObject.SetActive(false);
        var forBar = Ui.Node("objectsforBar", d, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(540, 60), active: false);
        forBar.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        // The banner ad the park shows sits where the countdown does: the stack steps under it.
        driving.AddComponent<ClearOfBannerAd>(x => { x.widgets = new[] { Ui.Rect(timeText.gameObject), Ui.Rect(forTime), Ui.Rect(forBar) }; x.together = true; });
        var barLabel = Ui.Label("barLabel", forBar.transform, "BOXES", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(110, 44), 26, Gold);
        barLabel.bold = true;
        // Measured from the right edge of the 540-wide backing: centred 206 in and 392 wide, it
        // runs from 10 to 402 units in. That leaves 138 on the left, where the label ends at 125.
        var track = Ui.Node("fillTrack", forBar.transform, new Vector2(1, 0.5f), new Vector2(-206, 0), new Vector2(392, 32));
        track.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0.14f); i.cornerRadius = 9; });
        // Eight units smaller than the track each way and centred in it, which leaves a 4-unit rim
        // all round.
        var bar = Ui.Node("fillBar", track.transform, Mid, Vector2.Zero, new Vector2(384, 24));
        // The bar is drawn by fraction, not by resizing: fillAmount goes from 0 to 1, so 0.5 shows
        // 192 of the 384 units.
        m.fillBar = bar.AddComponent<Image>(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
            i.color = Gold;
            i.cornerRadius = 7;
        });

        // The marker over the next goal, with the distance to it.
        var (marker, meter) = Ui.Marker(d, new Vector2(56, 56), active: false);
        var markerNode = marker.gameObject;

        var hud = Ui.Canvas("StuntHUD", 1);
        var h = hud.transform;
        // Added only now because it needs the marker as well as the speed label and the camera
        // rig.
        driving.AddComponent<StuntDrive>(s => { s.speedText = speed; s.rig = rig; s.marker = markerNode; });

        // Offers at the objective points.
        var texts = new List<Text>();
        // Each Offer call also appends its reward label to texts, so the order of these three
        // calls sets the indexes in rewardedTextObjective: 0 parkour, 1 street X, 2 time trial.
        // Swapping the calls would swap the rewards shown.
        m.parkourObjectivePanel = Offer(h, "parkourObjectivePanel", Manager.ParkourTitle, Manager.ParkourText, PrefKeys.parkourLevel,
            "selectParkourObjectiveButton", m.selectParkourObjectiveButton, texts);
        m.streetObjectivePanel = Offer(h, "streetObjectivePanel", Manager.StreetXTitle, Manager.StreetXText, PrefKeys.streetXlLevel,
            "selectStreetXObjectiveButton", m.selectStreetXObjectiveButton, texts);
        m.timeTrailObjectivePanel = Offer(h, "timeTrailObjectivePanel", Manager.TimeTrailTitle, Manager.TimeTrailText, PrefKeys.timeTrailLevel,
            "selectTimeTrailObjectiveButton", m.selectTimeTrailObjectiveButton, texts);
        // ToArray copies the list, so an offer added after this line would not be in the manager's
        // array.
        m.rewardedTextObjective = texts.ToArray();

        // The objective popup: its button starts the countdown and gives the controls back.
        var popup = Box(h, "objectivePOPUP", new Vector2(640, 300));
        m.objectivePOPUP = popup;
        m.TitleText = Ui.Label("TitleText", popup.transform, "", new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(600, 60), 46, Gold);
        m.TitleText.bold = true;
        m.objectiveText = Ui.Label("objectiveText", popup.transform, "", Mid, new Vector2(0, 10), new Vector2(580, 80), 26);
        // The popup is hidden first, then the manager starts the challenge, and only then is
        // driving resumed.
        Ui.Button("PopPupObjective", popup.transform, "GO!", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(220, 70), () =>
        {
            popup.SetActive(false);
            m.PopPupObjective();
            m.onResume();
        }, Key.Enter, Key.PadA);

        // Complete, with the reward counted up and the double-reward offer.
        var complete = Ui.Panel("completePanel", h, false);
        m.completePanel = complete;
        var ct = complete.transform;
        // A card under the words, so the reward reads over whatever the camera sees.
        var completeCard = Ui.Node("completeCard", ct, Mid, new Vector2(0, 40), new Vector2(760, 500));
        // Made before the title, reward and buttons so that they draw over it.
        completeCard.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 22; });
        Ui.Label("CompleteTitle", ct, "CHALLENGE COMPLETE", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(720, 70), 52, Gold).bold = true;
        Ui.Label("RewardTitle", ct, "REWARD", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(300, 40), 26);
        var reward = Ui.Label("rewardedTextComplete", ct, "0", new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(400, 80), 64, Color.white);
        reward.bold = true;
        m.rewardedTextComplete = reward;
        m.countAnimation = reward.gameObject.AddComponent<CountingNumber>(n => { n.target = reward; n.duration = 1.5f; n.realTime = true; });
        // This button spans -260 to -20 and No Thanks spans 20 to 260, while CONTINUE below spans
        // -130 to 130 and so covers part of both. Build hides none of them; the manager gets all
        // three objects to choose which are up.
        m.doubleButton = Ui.Button("showRewardedVide", ct, "DOUBLE IT", new Vector2(0.5f, 0.3f), new Vector2(-140, 0), new Vector2(240, 70), m.showRewardedVide, Key.D).gameObject;
        var noThanks = Ui.Button("onNext", ct, "No Thanks", new Vector2(0.5f, 0.3f), new Vector2(140, 0), new Vector2(240, 70), m.onNext, Key.Enter, Key.PadA);
        m.NoThhanksButton = noThanks.gameObject;
        // Relies on the button's caption being a child named Text; if that name changes, this
        // lookup breaks.
        m.noThanksText = noThanks.transform.Find("Text")!.GetComponent<Text>();
        m.continueButton = Ui.Button("onNext", ct, "CONTINUE", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(260, 70), m.onNext, Key.Enter, Key.PadA).gameObject;
        // A completed challenge counts toward the next free rickshaw, as a completed career level does.
        GiftPanel.OnCompletePanel(complete);
        var doubled = Box(h, "doublePopupShow", new Vector2(520, 240));
        m.doublePopupShow = doubled;
        Ui.Label("DoubleTitle", doubled.transform, "REWARD DOUBLED!", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(480, 60), 40, Gold);
        // Hides its own box before the manager is called, so the box is already gone whatever
        // doubleRewad shows next.
        Ui.Button("doubleRewad", doubled.transform, "CLAIM", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(220, 70), () =>
        {
            doubled.SetActive(false);
            m.doubleRewad();
        }, Key.Enter, Key.PadA);

        var failed = Ui.Panel("failedPanel", h, false);
        m.failedPanel = failed;
        Ui.Label("FailedTitle", failed.transform, "TIME IS UP", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(600, 70), 52, new Color(1f, 0.4f, 0.3f));
        // Neither button here hides the panel, unlike those on the pause panel: the manager has
        // failedPanel in a field and can do it itself.
        Ui.Button("onRetry", failed.transform, "RETRY", Mid, new Vector2(-140, 0), new Vector2(240, 70), m.onRetry, Key.Enter, Key.PadA);
        Ui.Button("onLeave", failed.transform, "LEAVE", Mid, new Vector2(140, 0), new Vector2(240, 70), m.onLeave, Key.Escape, Key.PadB);

        // Fills the variable that the pause button's handler captured earlier.
        pause = Ui.Panel("PausePanel", h, false);
        Ui.Label("PauseTitle", pause.transform, "PAUSED", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(400, 60), 48);
        // Each button on this panel hides it before calling the manager, which cannot do so
        // without a reference. Escape both opens and closes the pause, while MENU and LEAVE
        // CHALLENGE have no key. Rows 80 apart and 70 high leave 10 between buttons.
        Ui.Button("onResume", pause.transform, "RESUME", Mid, new Vector2(0, 80), new Vector2(260, 70), () => { pause.SetActive(false); m.onResume(); }, Key.Escape, Key.PadB);
        Ui.Button("onHome", pause.transform, "MENU", Mid, new Vector2(0, 0), new Vector2(260, 70), () => { pause.SetActive(false); m.onHome(); });
        // Last, so free driving (without it) leaves no gap between the other two.
        m.leaveButton = Ui.Button("onLeave", pause.transform, "LEAVE CHALLENGE", Mid, new Vector2(0, -80), new Vector2(260, 70), () => { pause.SetActive(false); m.onLeave(); }).gameObject;

        // Opaque, so nothing of the scene shows while loading; the victory and failure tints below
        // are 0.25 and 0.3 opaque and leave the park in view.
        m.loadingPanel = Ui.Panel("loadingPanel", h, false, new Color(0.05f, 0.05f, 0.08f, 1f));
        Ui.Label("LoadingText", m.loadingPanel.transform, "LOADING...", Mid, Vector2.Zero, new Vector2(400, 60), 36);

        m.victoryEffect = Ui.Panel("victoryEffect", h, false, new Color(0.1f, 0.3f, 0.1f, 0.25f));
        Ui.Label("VictoryText", m.victoryEffect.transform, "WELL DONE!", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800, 90), 64, Gold);
        m.failedEffect = Ui.Panel("failedEffect", h, false, new Color(0.6f, 0.05f, 0.05f, 0.3f));
        Ui.Label("FailedText", m.failedEffect.transform, "TIME IS UP", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800, 90), 64, Color.white);

        // The speed trap's capture, over the capture camera, and the slow-pass note.
        var cam = Ui.Panel("speedCamPanel", h, false, new Color(0, 0, 0, 0));
        // The panel is fully transparent and only groups the card, so the capture camera's picture
        // stays visible and one switch shows or hides everything.
        m.speedCamPanel = cam;
        var card = Ui.Node("captureCard", cam.transform, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(560, 180));
        card.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 16; });
        Ui.Label("captureTitle", card.transform, "SPEED CAPTURED!", new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(520, 50), 36, Gold);
        // Right-aligned so the digits stay next to the unit: the text ends at -40 and the KPH
        // label starts at -35, however many digits there are.
        m.speedCapturedText = Ui.Label("speedCapturedText", card.transform, "", Mid, new Vector2(-120, -20), new Vector2(160, 70), 56, Color.white, TextAnchor.MiddleRight);
        Ui.Label("captureUnit", card.transform, "KPH", Mid, new Vector2(0, -30), new Vector2(70, 40), 24);
        Ui.Label("bonusTitle", card.transform, "BONUS", Mid, new Vector2(150, 10), new Vector2(160, 30), 20, Gold);
        m.speedRewardText = Ui.Label("speedRewardText", card.transform, "", Mid, new Vector2(150, -30), new Vector2(180, 50), 40, Color.white);
        // Placed on the canvas and not in speedCamPanel, so it can appear without the capture
        // card.
        var low = Ui.Node("lowSpeedPanel", h, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(520, 110), active: false);
        m.lowSpeedPanel = low;
        low.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        Ui.Label("lowTitle", low.transform, "TOO SLOW FOR A BONUS", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(500, 40), 26, Gold);
        m.speedCapturedTextLow = Ui.Label("speedCapturedTextLow", low.transform, "", Mid, new Vector2(0, -18), new Vector2(300, 50), 36);
        // Must be on the same object as the animation below, because a clip event calls its method
        // on the components beside it. The event falls at 2.5 seconds, the very end of the clip,
        // so changing the display time means changing both numbers.
        low.AddComponent<lowSpeedEventCaller>();
        // The note stays up for its display, then hides itself.
        low.AddComponent<LegacyAnimation>(a => a.AddClip(new AnimationClip("lowSpeed", 2.5f).WithEvent(2.5f, nameof(lowSpeedEventCaller.hidePanel))));
        // The pause panel is returned too, since the manager holds no reference to it.
        return new StuntHudParts(timeText, cpText, cpTotal, forTime, forBar, pause, marker, meter);
    }

    /// <summary>
    /// Makes a hidden card of the given size, 40 units above the parent's centre. The caller fills
    /// it, keeps the reference and decides when it shows.
    /// </summary>
    private static GameObject Box(Transform parent, string name, Vector2 size)
    {
        var box = Ui.Node(name, parent, Mid, new Vector2(0, 40), size, active: false);
        // Nearly solid: it stands alone over the moving park, with no dimmed screen behind it.
        box.AddComponent<Image>(i => { i.color = Ui.PanelBack.WithAlpha(0.94f); i.cornerRadius = 18; });
        return box;
    }

    /// <summary>
    /// Makes one hidden offer card and returns it, and adds its reward label to the caller's list
    /// as a side effect. All offers take the same place on the screen, so two shown together would
    /// cover each other.
    /// </summary>
    private static GameObject Offer(Transform parent, string name, string title, string text, string levelKey, string button, Action start, List<Text> rewards)
    {
        // Left of the rickshaw, clear of the pedals and steering buttons.
        var panel = Ui.Node(name, parent, new Vector2(0, 0.5f), new Vector2(300, 40), new Vector2(540, 230), active: false);
        panel.AddComponent<Image>(i => { i.color = Ui.PanelBack.WithAlpha(0.94f); i.cornerRadius = 18; });
        var p = panel.transform;
        Ui.Label("title", p, title, new Vector2(0.5f, 1), new Vector2(-80, -36), new Vector2(400, 50), 40, Gold, TextAnchor.MiddleLeft).bold = true;
        var level = Ui.Label("level", p, "", new Vector2(1, 1), new Vector2(-90, -36), new Vector2(160, 40), 26, Color.white, TextAnchor.MiddleRight);
        // The label starts empty and is handed to this component with the preference key of the
        // challenge, so each card is tied to its own saved level.
        panel.AddComponent<OfferLevel>(o => { o.key = levelKey; o.text = level; });
        Ui.Label("text", p, text, Mid, new Vector2(0, 16), new Vector2(510, 50), 22);
        Ui.Label("rewardTitle", p, "REWARD", new Vector2(0, 0), new Vector2(90, 50), new Vector2(120, 30), 20, Gold);
        // Left empty here; the amount is written later through the manager's array, which is built
        // from this list.
        rewards.Add(Ui.Label("rewardedTextObjective", p, "", new Vector2(0, 0), new Vector2(210, 50), new Vector2(140, 44), 34, Color.white, TextAnchor.MiddleLeft));
        // The card goes away before start runs, so anything start shows is not covered by it.
        Ui.Button(button, p, "START", new Vector2(1, 0), new Vector2(-120, 55), new Vector2(200, 66), () =>
        {
            panel.SetActive(false);
            start();
        }, Key.Enter, Key.PadA);
        return panel;
    }
}
