/*
 * Builds the race screen's widgets in code and keeps them in step with the running race. Build
 * creates the canvas, labels, panels and buttons and returns the component; Wire must then hand
 * over the controller, race, player and racers before Start runs, as Start sizes its string tables
 * from them. Update polls the race and the player, and most texts are rewritten only when the
 * value behind them changes. The countdown is pushed instead, through the race's onCountdown
 * callback. Button presses go out to RaceSceneController, except pause and resume, which start
 * here because they also set the time scale.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Racing;

/// <summary>
/// The race screen: place, lap, lap times, the standings, nitro bars and button, the count, the elimination
/// timer, and the result, fail, pause, loading and next-race panels with their buttons.
/// </summary>
public sealed class RaceHud : Behaviour
{
    /// <summary>
    /// Build fills these, so an instance made any other way would meet nulls in Update. Of the
    /// panels, this class switches only pausePanel; it reads whether raceCompletePanel and
    /// trackDetailsPanel are active to know when to write their texts.
    /// </summary>
    public GameObject victoryEffect = null!, failureEffect = null!, raceCompletePanel = null!, failPanel = null!, loadingPanel = null!;
    public GameObject trackDetailsPanel = null!, nextButton = null!, retryButton = null!, controls = null!, pausePanel = null!;
    /// <summary>
    /// Build makes these empty, and nothing in this class changes their fill afterwards.
    /// </summary>
    public Image[] nitroBars = Array.Empty<Image>();
    public CanvasGroup nosEffect = null!;
    public Text eliminationCounter = null!, rankText = null!, lapText = null!, lapTimeText = null!, bestText = null!, countText = null!;
    public Text eliminationTimerText = null!, resultText = null!, resultTime = null!, detailsText = null!;
    public Text[] standingRows = Array.Empty<Text>();
    public CountDownEventHandler countdown = null!;

    private RaceSceneController? _controller;
    private RaceManager? _race;
    private Racer? _player;
    private Racer[] _racers = Array.Empty<Racer>();
    private bool _nitroHeld;
    /// <summary>
    /// The values last written to the screen. They start at -1 so that the first real rank, lap or
    /// best time counts as a change and gets drawn.
    /// </summary>
    private int _rank = -1, _lap = -1, _bestShown = -1, _elimShown = -1;
    /// <summary>
    /// The racer last drawn in each row, by row index. standingRows must not grow past these 8
    /// slots, or Update would index beyond the end; Build makes 6.
    /// </summary>
    private readonly Racer?[] _rowShown = new Racer?[8];
    // Each place's line for each racer, made the first time it shows: overtakes change rows without new strings.
    private readonly Dictionary<(int, Racer), string> _rowTexts = new();

    /// <summary>
    /// Here place counts from zero, so place 0 for a racer gives "1  " and the name. The line is
    /// kept under the place and racer together, so a racerName changed after the first call would
    /// not show.
    /// </summary>
    private string RowText(int place, Racer r)
    {
        if (!_rowTexts.TryGetValue((place, r), out var s)) _rowTexts[(place, r)] = s = (place + 1) + "  " + r.racerName;
        return s;
    }
    /// <summary>
    /// Each table is indexed by the number it shows, so Update picks a ready string instead of
    /// joining one every frame. For the count, index 0 is "GO!" and 3 is "3".
    /// </summary>
    private string[] _rankStrings = Array.Empty<string>(), _lapStrings = Array.Empty<string>(), _countStrings = { "GO!", "1", "2", "3" };
    private string[] _eliminationStrings = Array.Empty<string>();
    private string _bestKey = "", _bestFloatKey = "";

    /// <summary>
    /// Indexed by place minus one: rank 1 reads index 0.
    /// </summary>
    public static readonly string[] Places = { "1st", "2nd", "3rd", "4th", "5th", "6th", "7th", "8th" };

    /// <summary>
    /// Must come before Start. Run without it, Start would see no racers and make a rank table of
    /// length 1, so no rank from 1 up would ever be shown. The countdown handler is assigned rather
    /// than added, so it replaces whatever handler the race had.
    /// </summary>
    public void Wire(RaceSceneController controller, RaceManager race, Racer player, Racer[] racers)
    {
        _controller = controller;
        _race = race;
        _player = player;
        _racers = racers;
        race.onCountdown = ShowCount;
    }

    public override void Start()
    {
        // Best times are kept per scene, as text under one key and as a number under the other.
        // Update watches the number for a change and shows the text.
        _bestKey = RaceManager.BestTimeKey + Platform.Scenes.ActiveSceneName;
        _bestFloatKey = RaceManager.BestTimeFloatKey + Platform.Scenes.ActiveSceneName;
        var n = _racers.Length;
        // One slot longer than the field because ranks count from 1; index 0 is never filled. With
        // 6 racers, index 2 holds "2/6".
        _rankStrings = new string[n + 1];
        for (var i = 1; i <= n; i++) _rankStrings[i] = i + "/" + n;
        var laps = _race != null ? _race.laps : 1;
        // Two extra slots, so the lap index needs no special case before lap 1 or after the
        // finish. With 3 laps the indexes run 0 to 4 and read 1/3, 1/3, 2/3, 3/3, 3/3. The race
        // needs at least one lap, since Math.Clamp throws when its upper bound is below its lower
        // one.
        _lapStrings = new string[laps + 2];
        for (var i = 0; i < _lapStrings.Length; i++) _lapStrings[i] = "LAP " + Math.Clamp(i, 1, laps) + "/" + laps;
        // Rounded up as the countdown itself is, plus one to spare. An interval of 12.5 gives 14,
        // hence 15 strings for 0 to 14.
        var longest = _race != null ? (int)MathF.Ceiling(_race.eliminationInterval) + 1 : 1;
        _eliminationStrings = new string[longest + 1];
        for (var i = 0; i < _eliminationStrings.Length; i++) _eliminationStrings[i] = "ELIMINATION IN " + i;
        // Every place of every racer now, so an overtake mid-race makes no line.
        for (var place = 0; place < standingRows.Length; place++)
            foreach (var r in _racers) RowText(place, r);
    }

    /// <summary>
    /// Called by the race for each count. A number outside the table blanks the label, and 0 shows
    /// "GO!" and then clears it one second later. The sprite handler is stepped on every call,
    /// whatever the number.
    /// </summary>
    private void ShowCount(int c)
    {
        countText.text = c >= 0 && c < _countStrings.Length ? _countStrings[c] : "";
        countdown.ChangeSprite();
        if (c == 0) Invoke(ClearCount, 1f);
    }

    private void ClearCount() => countText.text = "";

    public override void Update()
    {
        if (_race == null || _player == null) return;
        var p = _player;
        // The bound check leaves the old text standing if a rank exceeds the number of racers
        // known at Start.
        if (p.rank != _rank && p.rank < _rankStrings.Length) { _rank = p.rank; rankText.text = _rankStrings[_rank]; }
        // Player laps count from zero, so lap 0 shows as the first. After the last of 3 laps the
        // index is 4, which still reads "LAP 3/3".
        var lap = Math.Clamp(p.lap + 1, 0, _lapStrings.Length - 1);
        if (lap != _lap) { _lap = lap; lapText.text = _lapStrings[lap]; }
        var running = _race.state == RaceState.Racing && p.running;
        // The time since this lap began, not since the race began. It reads zero before the start
        // and once the player stops running.
        var lapTime = running ? _race.raceTime - p.lapStartTime : 0f;
        lapTimeText.text = RaceManager.TimeText(lapTime);
        // Whole hundredths, used only to notice a new best: 62.5 seconds becomes 6250. The stored
        // text is read again only when this number moves.
        var best = (int)(Prefs.GetFloat(_bestFloatKey) * 100f);
        if (best != _bestShown)
        {
            _bestShown = best;
            bestText.text = "BEST " + (Prefs.HasKey(_bestKey) ? Prefs.GetString(_bestKey) : RaceManager.NoTime);
        }
        var s = _race.standings;
        // Rows past the end of the standings get null and are blanked. Comparing references means
        // a row's text is touched only when a different racer takes that place.
        for (var i = 0; i < standingRows.Length; i++)
        {
            var r = i < s.Length ? s[i] : null;
            if (ReferenceEquals(r, _rowShown[i])) continue;
            _rowShown[i] = r;
            standingRows[i].text = r == null ? "" : RowText(i, r);
            standingRows[i].color = r != null && r.isPlayer ? Ui.ButtonBack : Color.white;
        }
        // A separate pass over the filled rows, because a racer can be knocked out without
        // changing place, and the loop above would then skip the row. Being out wins over the
        // player's own colour.
        for (var i = 0; i < s.Length && i < standingRows.Length; i++)
        {
            // A racer who is out is greyed.
            var c = s[i].knockedOut ? new Color(0.55f, 0.55f, 0.55f) : s[i].isPlayer ? Ui.ButtonBack : Color.white;
            if (standingRows[i].color != c) standingRows[i].color = c;
        }
        // The race reads its type when it starts, which may be after this screen's first frame.
        var elimination = _race.raceType == RaceType.Elimination;
        // The label's parent is its backing plate, so text and plate switch together. The label
        // must stay a direct child of that plate.
        var elimBack = eliminationTimerText.transform.parent!.gameObject;
        if (elimBack.activeSelf != elimination) elimBack.SetActive(elimination);
        if (elimination)
        {
            // Rounded up, so 7.2 seconds left shows 8 and 0 appears only when the time is used up.
            // Outside racing, -1 stands for a blank label.
            var e = _race.state == RaceState.Racing ? (int)MathF.Ceiling(_race.eliminationTimer) : -1;
            if (e != _elimShown)
            {
                _elimShown = e;
                // A timer longer than the table shows its last entry rather than running off the
                // end.
                eliminationTimerText.text = e < 0 ? "" : _eliminationStrings[Math.Min(e, _eliminationStrings.Length - 1)];
            }
        }
        Nitro();
        // The empty text doubles as a "not yet written" mark, so the result is written once, when
        // the panel first appears, and later rank changes don't alter it.
        if (raceCompletePanel.activeSelf && resultText.text.Length == 0)
        {
            // Rank 2 reads Places[1], "2nd". Ranks 6 and up all read "You finished last".
            resultText.text = p.rank < 6 ? "You finished " + Places[Math.Clamp(p.rank - 1, 0, 7)] + "!" : "You finished last";
            resultTime.text = "Race time " + p.totalRaceTime;
        }
        // Written once as well, from the saved settings at the moment the panel shows. The level
        // number counts from zero, so 1 is added for the player.
        if (trackDetailsPanel.activeSelf && detailsText.text.Length == 0)
            detailsText.text = Prefs.GetString(PrefKeys.RaceType).ToUpperInvariant() + "   LEVEL " + (UI_Controller.racingLevelnum + 1) +
                "   LAPS " + Prefs.GetInt(PrefKeys.Laps) + "   OPPONENTS " + Prefs.GetInt(PrefKeys.Opponents);
    }

    /// <summary>
    /// Turns a held axis into one NOS call on the press and one NOSEND on the release. With no
    /// controller it returns before storing the new state, so a press still held is passed on once
    /// a controller is there.
    /// </summary>
    private void Nitro()
    {
        var held = Input.GetAxis("Nitro") > 0.5f;
        if (held == _nitroHeld || _controller == null) return;
        _nitroHeld = held;
        if (held) _controller.NOS();
        else _controller.NOSEND();
    }

    public void onPause()
    {
        Time.timeScale = 0f;
        pausePanel.SetActive(true);
    }

    /// <summary>
    /// Time runs again and the panel is gone before the controller is told. The scale goes back to
    /// 1, not to whatever it was before the pause.
    /// </summary>
    public void onResume()
    {
        Time.timeScale = 1f;
        pausePanel.SetActive(false);
        if (_controller != null) _controller.onResume();
    }

    // ---------------------------------------------------------------- building

    public static RaceHud Build(TrackLayout layout, int level)
    {
        var canvas = Ui.Canvas("RaceHUD");
        var h = canvas.AddComponent<RaceHud>();
        var c = canvas.transform;
        var centre = new Vector2(0.5f, 0.5f);
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);

        // One stretched parent for the driving widgets, so they can be switched as a group.
        var controls = Ui.Node("gamePlaycontrols", c, centre, Vector2.Zero, Vector2.Zero);
        Ui.Rect(controls).Stretch();
        h.controls = controls;
        var g = controls.transform;
        Back(g, "rankBack", topLeft, new Vector2(110, -92), new Vector2(190, 154));
        Ui.Label("rankTitle", g, "POSITION", topLeft, new Vector2(110, -35), new Vector2(180, 24), 18, new Color(0.8f, 0.84f, 0.9f));
        h.rankText = Ui.Label("rankText", g, "6/6", topLeft, new Vector2(110, -80), new Vector2(180, 60), 52, Ui.ButtonBack);
        h.lapText = Ui.Label("lapText", g, "LAP 1/1", topLeft, new Vector2(110, -138), new Vector2(180, 36), 26);
        // The times beside the position, clear of the small buttons top right in a narrow window too.
        Back(g, "timeBack", topLeft, new Vector2(365, -55), new Vector2(280, 80));
        h.lapTimeText = Ui.Label("lapTime", g, RaceManager.NoTime, topLeft, new Vector2(365, -40), new Vector2(280, 40), 34);
        h.bestText = Ui.Label("bestLap", g, "BEST " + RaceManager.NoTime, topLeft, new Vector2(365, -78), new Vector2(280, 28), 20, new Color(0.8f, 0.84f, 0.9f));
        var eliminationBack = Ui.Node("eliminationBack", g, topLeft, new Vector2(365, -124), new Vector2(280, 44), active: false);
        eliminationBack.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 12; i.raycastTarget = false; });
        h.eliminationTimerText = Ui.Label("eliminationTimer", eliminationBack.transform, "", centre, Vector2.Zero, new Vector2(270, 36), 24, new Color(1f, 0.5f, 0.4f));
        Back(g, "standingsBack", topRight, new Vector2(-110, -230), new Vector2(190, 200));
        // Rows sit 30 apart from -150 down to -300, inside the plate that spans -130 to -330.
        // Racers placed below sixth have no row.
        h.standingRows = new Text[6];
        for (var i = 0; i < 6; i++)
            h.standingRows[i] = Ui.Label("standing" + i, g, "", topRight, new Vector2(-110, -150 - 30 * i), new Vector2(170, 28), 20, Color.white, TextAnchor.MiddleLeft);

        // Nitro: three bars and the button (Left Shift or pad Y also boost).
        h.nitroBars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // The bars stand at x -199, -155 and -111, centred over the nitro button at -155.
            var back = Ui.Node("nitroBack" + i, g, new Vector2(1, 0), new Vector2(-199 + 44 * i, 300), new Vector2(34, 120));
            back.AddComponent<Image>(im => { im.color = new Color(0.05f, 0.07f, 0.1f, 0.7f); im.cornerRadius = 6; });
            var bar = Ui.Node("nitroBar" + i, back.transform, centre, Vector2.Zero, new Vector2(28, 114));
            h.nitroBars[i] = bar.AddComponent<Image>(im =>
            {
                im.color = new Color(0.25f, 0.75f, 1f);
                im.type = ImageType.Filled;
                im.fillMethod = FillMethod.Vertical;
                im.fillAmount = 0f;
                im.cornerRadius = 4;
            });
        }
        // Over the pedals.
        Ui.HeldButton("NOS", g, "NITRO", new Vector2(1, 0), new Vector2(-155, 190), new Vector2(150, 64), DriveAction.Nitro,
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.NOS(); },
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.NOSEND(); });

        var effect = Ui.Panel("NOSEffect", c, true, new Color(0.3f, 0.7f, 1f, 0.12f));
        effect.GetComponent<Image>()!.raycastTarget = false;
        // Starts invisible, and lets clicks through to the widgets it covers.
        h.nosEffect = effect.AddComponent<CanvasGroup>(cg => { cg.alpha = 0f; cg.blocksRaycasts = false; });

        h.countText = Ui.Label("countdownText", c, "", centre, new Vector2(0, 90), new Vector2(400, 160), 120, Ui.ButtonBack);
        var countImage = Ui.Node("countdownImage", c, centre, new Vector2(0, 90), new Vector2(10, 10));
        var img = countImage.AddComponent<Image>(i => { i.color = CareerSceneKit.Clear; i.raycastTarget = false; });
        h.countdown = countImage.AddComponent<CountDownEventHandler>(cd => { cd.sprite = new[] { "count3", "count2", "count1" }; cd.animImage = img; });
        h.eliminationCounter = Ui.Label("eliminationsCounterText", c, "", centre, new Vector2(0, 140), new Vector2(300, 160), 110, new Color(1f, 0.3f, 0.25f));

        h.victoryEffect = Banner(c, "victoryEffect", "VICTORY!", new Color(1f, 0.85f, 0.2f));
        h.failureEffect = Banner(c, "failureEffect", "YOU LOST", new Color(1f, 0.35f, 0.3f));

        // Result screen.
        var done = Ui.Panel("raceCompletePanel", c, false);
        h.raceCompletePanel = done;
        Ui.Label("title", done.transform, "RACE COMPLETE", centre, new Vector2(0, 200), new Vector2(800, 70), 52, Ui.ButtonBack);
        // Must start empty, because Update takes any text here as a result already written. The
        // same holds for detailsText.
        h.resultText = Ui.Label("resultText", done.transform, "", centre, new Vector2(0, 120), new Vector2(800, 50), 36);
        h.resultTime = Ui.Label("resultTime", done.transform, "", centre, new Vector2(0, 70), new Vector2(800, 36), 24);
        h.retryButton = Ui.Button("restartButton", done.transform, "Try again", centre, new Vector2(0, -20), new Vector2(300, 64),
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.restartButton(); }, Key.Enter, Key.PadA).gameObject;
        MenuRow(done.transform, includeRestart: false);
        // What only a won race shows: the way on, and the gift panel that a completed level brings up, made last
        // so the gift panel is drawn over the result's other buttons and takes their clicks.
        var won = Ui.Node("wonRace", done.transform, centre, Vector2.Zero, Vector2.Zero);
        Ui.Rect(won).Stretch();
        // The field holds the whole group, not just the button, so showing it brings the gift
        // panel's parent along too. Its Next button has the same spot, size and keys as
        // retryButton, so with both visible one would cover the other.
        h.nextButton = won;
        Ui.Button("Next", won.transform, "Next race", centre, new Vector2(0, -20), new Vector2(300, 64),
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.Next(); }, Key.Enter, Key.PadA);
        GiftPanel.OnCompletePanel(won);

        var fail = Ui.Panel("failPanel", c, false);
        h.failPanel = fail;
        Ui.Label("title", fail.transform, "KNOCKED OUT", centre, new Vector2(0, 200), new Vector2(800, 70), 52, new Color(1f, 0.4f, 0.3f));
        Ui.Label("hint", fail.transform, "Stay out of last place to stay in the race.", centre, new Vector2(0, 130), new Vector2(800, 36), 24);
        Ui.Button("restartButton", fail.transform, "Try again", centre, new Vector2(0, -20), new Vector2(300, 64),
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.restartButton(); }, Key.Enter, Key.PadA);
        MenuRow(fail.transform, includeRestart: false);

        var pause = Ui.Panel("pausePanel", c, false);
        h.pausePanel = pause;
        Ui.Label("title", pause.transform, "PAUSED", centre, new Vector2(0, 200), new Vector2(800, 70), 52, Ui.ButtonBack);
        // Goes to this class's onResume rather than straight to the controller, as the time scale
        // and the panel must be reset too.
        Ui.Button("onResume", pause.transform, "Resume", centre, new Vector2(0, 60), new Vector2(300, 64), h.onResume, Key.Escape, Key.PadStart);
        MenuRow(pause.transform, includeRestart: true);
        Ui.Button("rateUs", pause.transform, "Rate us", centre, new Vector2(0, -200), new Vector2(220, 54),
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.rateUs(); });

        var loading = Ui.Panel("loadingPanel", c, false, new Color(0.03f, 0.04f, 0.06f, 0.96f));
        h.loadingPanel = loading;
        Ui.Label("loading", loading.transform, "Loading...", centre, Vector2.Zero, new Vector2(600, 60), 40);
        var details = Ui.Panel("trackDetailsPanel", c, false, new Color(0.03f, 0.04f, 0.06f, 0.96f));
        h.trackDetailsPanel = details;
        Ui.Label("title", details.transform, "NEXT RACE", centre, new Vector2(0, 80), new Vector2(800, 60), 48, Ui.ButtonBack);
        h.detailsText = Ui.Label("details", details.transform, "", centre, new Vector2(0, 0), new Vector2(1000, 40), 26);

        // Buttons along the top right, and touch pedals for mouse play.
        var row = new (string Name, string Label, Action Act, Key Key, Key Pad)[]
        {
            ("onPause", "II", h.onPause, Key.Escape, Key.PadStart),
            ("changeCameraView", "CAM", () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.changeCameraView(); }, Key.C, Key.PadRightShoulder),
            ("RespawnPlayer", "RESET", () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.RespawnPlayer(); }, Key.R, Key.PadSelect),
            ("changeControl", "STEER", () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.changeControl(); }, Key.T, Key.None),
        };
        // Laid out from the right edge: the last button is at -60 and the first of the four at
        // -360. Each is 90 wide, which leaves gaps of 10.
        for (var i = 0; i < row.Length; i++)
            Ui.Button(row[i].Name, g, row[i].Label, topRight, new Vector2(-60 - 100 * (row.Length - 1 - i), -45), new Vector2(90, 54), row[i].Act, row[i].Key, row[i].Pad);
        // The menu's banner ad stays on through the race: the times and the buttons step under it where they meet.
        controls.AddComponent<ClearOfBannerAd>(x => { x.widgets = new[] { "timeBack", "lapTime", "bestLap", "eliminationBack" }.Select(n => Ui.Rect(g.Find(n)!.gameObject)).ToArray(); x.together = true; });
        controls.AddComponent<ClearOfBannerAd>(x => { x.widgets = row.Select(r => Ui.Rect(g.Find(r.Name)!.gameObject)).ToArray(); x.together = true; });
        _ = layout;
        _ = level;
        return h;
    }

    /// <summary>
    /// The lower buttons shared by three panels. The result and fail panels already have a large
    /// retry button, so their second slot offers the video; the pause panel has none and gets
    /// Restart there.
    /// </summary>
    private static void MenuRow(Transform panel, bool includeRestart)
    {
        var centre = new Vector2(0.5f, 0.5f);
        Ui.Button("menuButton", panel, "Main menu", centre, new Vector2(-170, -110), new Vector2(300, 64),
            () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.menuButton(); }, Key.M, Key.PadB);
        if (includeRestart)
            Ui.Button("restartButton", panel, "Restart", centre, new Vector2(170, -110), new Vector2(300, 64),
                () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.restartButton(); }, Key.R, Key.PadY);
        else
            Ui.Button("onWatchVideo", panel, "Watch video: +500", centre, new Vector2(170, -110), new Vector2(300, 64),
                () => { if (RaceSceneController.instance != null) RaceSceneController.instance!.onWatchVideo(); }, Key.V, Key.PadX);
    }

    /// <summary>
    /// Made inactive, so a banner stays hidden until something switches on the returned object.
    /// </summary>
    private static GameObject Banner(Transform c, string name, string text, Color colour)
    {
        var b = Ui.Node(name, c, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 140), active: false);
        b.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 20; });
        Ui.Label("text", b.transform, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 120), 64, colour);
        return b;
    }

    /// <summary>
    /// A plate behind labels. It takes no clicks, and must be made before the labels that sit on
    /// it.
    /// </summary>
    private static void Back(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var b = Ui.Node(name, parent, anchor, at, size);
        b.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; i.raycastTarget = false; });
    }
}
