/*
 * Builds the endless scene's canvas in two steps and hands its widgets to the scripts that drive
 * them. BuildHud creates the driving, pause, results and loading panels, fills in the dashboard,
 * letters bar and game-over panel on the run, and returns the rest through EndlessHud and its out
 * parameters. The scene builder passes those to the mode manager, and WireButtons then adds the
 * buttons, because their handlers are methods of a manager and player that must already exist. Of
 * the four panels, only the driving one starts active.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>The endless scene's interface objects, the scene builder wires them.</summary>
public sealed class EndlessHud
{
    /// <summary>
    /// These fields are null until BuildHud has filled them; the null! only silences the compiler,
    /// so a new field here needs its own assignment there.
    /// </summary>
    public GameObject canvas = null!;
    /// <summary>
    /// Kept as the parents under which WireButtons later hangs each panel's buttons.
    /// </summary>
    public Transform gamePlay = null!, pause = null!, results = null!;
    public Text graphics = null!, ram = null!;
}

public static partial class HighwaySunnyScene
{
    private static readonly Color Gold = Color.Hex("#F7C600");
    private static readonly Color Dim = new(0.8f, 0.84f, 0.9f);

    /// <summary>
    /// Needs the run component to exist, since it writes wordsMissionBar, dashboard and
    /// gameOverPanel straight onto it. The three out panels are what the mode manager switches
    /// between, so they are returned apart from the hud object.
    /// </summary>
    private static EndlessHud BuildHud(EndlessGameplay run, out GameObject gamePlayPanel, out GameObject pausePanel, out GameObject loadingPanel)
    {
        var hud = new EndlessHud { canvas = Ui.Canvas("Canvas") };
        var c = hud.canvas.transform;
        gamePlayPanel = new GameObject("GamePlayPanel", c);
        gamePlayPanel.AddComponent<RectTransform>(r => r.Stretch());
        hud.gamePlay = gamePlayPanel.transform;
        var g = gamePlayPanel.transform;

        // Top left: score, coins, distance on a dark card.
        var card = Ui.Node("RunCard", g, new Vector2(0, 1), new Vector2(150, -70), new Vector2(270, 120));
        card.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        Ui.Label("ScoreTitle", card.transform, "Score", new Vector2(0, 1), new Vector2(60, -22), new Vector2(100, 26), 20, Dim, TextAnchor.MiddleLeft);
        // The value labels show placeholder text until a script writes to them. They are kept in
        // locals because the dashboard receives them together further down, once the gauges exist
        // too.
        var score = Ui.Label("ScoreValue", card.transform, "0", new Vector2(0, 1), new Vector2(175, -22), new Vector2(170, 34), 30, Color.white, TextAnchor.MiddleRight);
        var coinIcon = Ui.Node("CoinIcon", card.transform, new Vector2(0, 1), new Vector2(30, -62), new Vector2(26, 26));
        coinIcon.AddComponent<Image>(i => { i.color = Gold; i.sprite = "circle"; });
        var coins = Ui.Label("CoinsValue", card.transform, "0", new Vector2(0, 1), new Vector2(175, -62), new Vector2(170, 32), 28, Gold, TextAnchor.MiddleRight);
        Ui.Label("DistanceTitle", card.transform, "Distance", new Vector2(0, 1), new Vector2(60, -100), new Vector2(100, 24), 20, Dim, TextAnchor.MiddleLeft);
        var distance = Ui.Label("DistanceValue", card.transform, "0 m", new Vector2(0, 1), new Vector2(175, -100), new Vector2(170, 28), 24, Color.white, TextAnchor.MiddleRight);

        // Top centre: the time-attack clock and the letters bar.
        var timePanel = Ui.Node("TimePanel", g, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(200, 80), active: false);
        timePanel.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 14; });
        Ui.Label("TimeTitle", timePanel.transform, "Time", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(180, 24), 20, Dim);
        var time = Ui.Label("TimeValue", timePanel.transform, "60 s", new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(180, 44), 40, Color.white);
        var bar = Ui.Node("wordsMissionBar", g, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(240, 70), active: false);
        bar.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 12; });
        // Index order spells the word: 0 is F, 1 is L, 2 is Y. FLYwordsHandler receives the tiles
        // in this order, the same as the letter pickup's own array.
        var words = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres the three tiles on the bar: i - 1 gives -1, 0 and 1, so the offsets are -72,
            // 0 and 72. With tiles 60 wide that leaves 12 between neighbours.
            var tile = Ui.Node("FlyWord" + i, bar.transform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 72, 0), new Vector2(60, 56));
            tile.AddComponent<Image>(im => { im.color = Color.Hex("#4FC3FF"); im.cornerRadius = 8; });
            Ui.Label("Letter", tile.transform, "FLY"[i].ToString(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 56), 40, Color.white);
            words[i] = tile;
        }
        bar.AddComponent<FLYwordsHandler>(f => f.FlyWord = words);
        run.wordsMissionBar = bar;
        // The banner ad the run puts up sits at the top centre too: the clock and the letters step down under it.
        gamePlayPanel.AddComponent<ClearOfBannerAd>(x => { x.widgets = new[] { Ui.Rect(timePanel), Ui.Rect(bar) }; x.together = true; });

        // Left side: the three power-up gauges, shown while their effect lasts.
        // The fill's parent is what the gauge shows and hides.
        Image Gauge(string name, string label, Color colour, float y, out GameObject effect)
        {
            // The holder, not the fill, carries the inactive flag, so background, label and fill
            // appear and vanish together. Gauges sit at y 80, 20 and -40: steps of 60 for a height
            // of 48, leaving 12 between them.
            var holder = Ui.Node(name + "Gauge", g, new Vector2(0, 0.5f), new Vector2(110, y), new Vector2(190, 48), active: false);
            holder.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 10; });
            var fill = Ui.Node(name + "Fill", holder.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(170, 10));
            // A horizontally filled image shows only the fillAmount share of its width: 1 is the
            // full 170, 0.5 would be 85.
            var img = fill.AddComponent<Image>(i => { i.color = colour; i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 1f; });
            // The caption's game object leaves through the out parameter while the fill image is
            // the return value, because the dashboard takes the two as separate fields.
            effect = Ui.Label(name + "Effect", holder.transform, label, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(170, 26), 22, colour).gameObject;
            return img;
        }
        var timeFill = Gauge("Timer", "SLOW MOTION", Color.Hex("#B388FF"), 80, out var timerEffect);
        var nitroFill = Gauge("Nitro", "NITRO", Color.Hex("#FF7043"), 20, out var nitroEffect);
        var magnetFill = Gauge("Magnet", "MAGNET", Color.Hex("#EF5350"), -40, out var magnetEffect);

        // The figure is joined in from NearMissScore when the label is built, so the text follows
        // that value without being edited here.
        var nearMiss = Ui.Label("NearMiss", g, "Near miss! +" + EndlessGameplay.NearMissScore, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(500, 50), 36, Gold);
        nearMiss.bold = true;
        // Switched off after it is made, so that the message does not stand on the screen from the
        // start of the run.
        nearMiss.gameObject.SetActive(false);
        var destroyedHolder = Ui.Node("DestroyedText", g, new Vector2(0.5f, 0.5f), new Vector2(0, 190), new Vector2(500, 60));
        // The holder carries the animator and stays active, while the visible text is a child of
        // it. The dashboard gets both, so the animation and the label's visibility can be handled
        // apart. State names are plain strings and have to match whoever plays them.
        var destroyed = destroyedHolder.AddComponent<Animator>(a => a.AddState("idle").AddState("TextAnim", 1.2f));
        var destroyedLabel = Ui.Label("Destroyed", destroyedHolder.transform, "Destroyed!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 60), 44, Color.Hex("#FF7043"));
        destroyedLabel.bold = true;

        // Added only now because its callback copies in every widget built above. A widget created
        // after this point would not reach the dashboard.
        run.dashboard = gamePlayPanel.AddComponent<EndlessDashboard>(d =>
        {
            d.scoreText = score; d.coinsText = coins; d.distanceText = distance; d.timeText = time; d.timePanel = timePanel;
            d.nearMissText = nearMiss;
            d.TimerEffect = timerEffect; d.NitroEffect = nitroEffect; d.MagnetEffect = magnetEffect;
            d.timeFill = timeFill; d.NitroFill = nitroFill; d.MagnetFill = magnetFill;
            d.destroyedText = destroyed;
            d.destroyedLabel = destroyedLabel.gameObject;
        });

        // Pause.
        pausePanel = Ui.Panel("PausePanel", c, active: false);
        hud.pause = pausePanel.transform;
        Ui.Label("Title", pausePanel.transform, "Paused", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(600, 70), 52, Ui.ButtonBack);
        // What quality the device was given, for players who wonder why the road looks as it does.
        hud.graphics = Ui.Label("Graphics", pausePanel.transform, $"Graphics memory {Device.graphicsMemorySize} MB", new Vector2(0, 0), new Vector2(190, 40),
            new Vector2(340, 30), 18, Dim, TextAnchor.MiddleLeft);
        hud.ram = Ui.Label("RAM", pausePanel.transform, $"System memory {Device.systemMemorySize} MB", new Vector2(0, 0), new Vector2(190, 16),
            new Vector2(340, 30), 18, Dim, TextAnchor.MiddleLeft);

        // Results.
        var resultsPanel = Ui.Panel("GameOverPanel", c, active: false);
        hud.results = resultsPanel.transform;
        var title = Ui.Label("Title", resultsPanel.transform, "Crashed", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(700, 70), 56, Ui.ButtonBack);
        var box = Ui.Node("Results", resultsPanel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(520, 260));
        box.AddComponent<Image>(i => { i.color = new Color(1, 1, 1, 0.06f); i.cornerRadius = 16; });
        // Makes a caption and a value on one line of the box and returns only the value, as the
        // caption does not change. The caption hangs from the box's left edge and the value from
        // its right; rows are 50 apart, from -40 down to -190.
        Text Row(string name, string label, float y, Color colour)
        {
            Ui.Label(name + "Label", box.transform, label, new Vector2(0, 1), new Vector2(150, y), new Vector2(240, 40), 26, Dim, TextAnchor.MiddleLeft);
            return Ui.Label(name + "Value", box.transform, "0", new Vector2(1, 1), new Vector2(-130, y), new Vector2(220, 44), 34, colour, TextAnchor.MiddleRight);
        }
        var rScore = Row("Score", "Score", -40, Color.white);
        var rDistance = Row("Distance", "Distance", -90, Color.white);
        var rCoins = Row("Coins", "Coins", -140, Gold);
        var rNear = Row("NearMisses", "Near misses", -190, Color.white);
        var best = Ui.Label("Best", box.transform, "", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(480, 36), 26, Gold);
        // Puts a counter on the text's own object and points it at that same text. Only score,
        // distance and coins get one; near misses and the best line are handed over as plain
        // texts.
        CountingNumber Counter(Text t, float seconds) => t.gameObject.AddComponent<CountingNumber>(n => { n.target = t; n.duration = seconds; n.realTime = true; });
        // A lambda may not capture an out parameter, so the panel is copied into a local for the
        // callback below.
        var controls = gamePlayPanel;
        run.gameOverPanel = resultsPanel.AddComponent<EndlessGameOverPanel>(p =>
        {
            p.panel = resultsPanel;
            p.drivingControls = controls;
            p.titleText = title; p.scoreText = rScore; p.distanceText = rDistance; p.coinsText = rCoins; p.nearMissText = rNear; p.bestText = best;
            // The durations differ on purpose of order: started together, coins finish after 0.8
            // s, distance after 1 s and score last after 1.2 s.
            p.scoreCount = Counter(rScore, 1.2f);
            p.distanceCount = Counter(rDistance, 1f);
            p.coinsCount = Counter(rCoins, 0.8f);
        });

        loadingPanel = Ui.Panel("LoadingPanel", c, active: false, color: new Color(0.03f, 0.04f, 0.06f, 0.96f));
        Ui.Label("Loading", loadingPanel.transform, "Loading...", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60), 44, Color.white);
        return hud;
    }

    /// <summary>
    /// Call it after the manager and the player are complete. The handlers are bound to these two
    /// instances, so a manager or player replaced later would not receive the presses.
    /// </summary>
    private static void WireButtons(EndlessHud hud, EndlessModeManager m, EndlessPlayer player)
    {
        var g = hud.gamePlay;
        // Escape is also given to Resume on the pause panel and to Menu on the results panel, so a
        // change of key here has to be made with those two in view.
        Ui.Button("OnPause", g, "Pause", new Vector2(1, 1), new Vector2(-80, -50), new Vector2(120, 60), m.OnPause, Key.Escape, Key.PadStart);
        Ui.Button("ChangeCameraMode", g, "Camera", new Vector2(1, 1), new Vector2(-220, -50), new Vector2(140, 60), m.ChangeCameraMode, Key.C, Key.PadRightShoulder);
        // The rotation controller is looked up at each press, not while wiring. The builder adds
        // that component before calling this method, so it is in the scene by the time a button
        // can be pressed.
        Ui.Button("RotatingRikshaw", g, "Roll", new Vector2(1, 0), new Vector2(-300, 80), new Vector2(140, 90), () =>
        {
            AnimatorControllerForRotation.Instance.RotatingRikshaw();
            // The burst is optional: a player without one still rolls, only without the sparks.
            if (player.particle != null) player.particle!.Play();
        }, Key.Space, Key.PadX);
        // The steering keys already move the rickshaw a lane a press: the buttons only show them.
        var left = Ui.Button("SteerLeft", g, "<  Left", new Vector2(0, 0), new Vector2(130, 80), new Vector2(200, 110), player.SteerLeft, DriveAction.SteerLeft);
        var right = Ui.Button("SteerRight", g, "Right  >", new Vector2(1, 0), new Vector2(-110, 80), new Vector2(180, 110), player.SteerRight, DriveAction.SteerRight);
        // Beside the train's guide strip the steering buttons lock.
        var trail = player.GetComponent<CargoSideTrail>();
        // CargoSideTrail sits on the same object as the player component. Without it the buttons
        // still steer, but nothing here gives them a lock.
        if (trail != null) { trail.leftButton = left; trail.rightButton = right; }

        var p = hud.pause;
        // The five pause buttons go down in steps of 85 from 110 to -230; at 70 high they leave 15
        // between them, so a sixth would belong at -315.
        Ui.Button("OnResume", p, "Resume", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(360, 70), m.OnResume, Key.Escape, Key.PadB);
        Ui.Button("OnRestart", p, "Restart", new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(360, 70), m.OnRestart);
        Ui.Button("OnMenu", p, "Menu", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(360, 70), m.OnMenu);
        // The reward is written into this label and again into the one on the results panel, so a
        // changed amount means changing both texts.
        Ui.Button("OnWatchVideo", p, "Watch video: +500 cash", new Vector2(0.5f, 0.5f), new Vector2(0, -145), new Vector2(360, 70), m.OnWatchVideo);
        Ui.Button("RateUs", p, "Rate us", new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(360, 70), m.RateUs);

        var r = hud.results;
        Ui.Button("OnRestart", r, "Play again", new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(300, 76), m.OnRestart, Key.Enter, Key.PadA);
        Ui.Button("OnMenu", r, "Menu", new Vector2(0.5f, 0), new Vector2(160, 110), new Vector2(240, 76), m.OnMenu, Key.Escape, Key.PadB);
        Ui.Button("OnWatchVideo", r, "Watch video: +500", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 56), m.OnWatchVideo);
    }
}
