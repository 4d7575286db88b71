/*
 * Builds every widget the passenger race adds to the career HUD and hands them back as one object
 * full of references. Build works from the intro to the count, the standings, the flag and the
 * banners, and holds no game logic: the scene copies the references to the race manager, and each
 * racer's ShowPosition receives its badge and pointer through Standing. The racers must therefore
 * carry a ShowPosition before Build is called. CountdownText is the one part that runs by itself,
 * starting whenever its object is activated.
 */
using System.Collections;
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes.Racing;

/// <summary>The passenger race's own screens: the intro with the opponent's reveal, the count, the standings and the result banners.</summary>
public sealed class MultiPlayerHud
{
    /// <summary>
    /// Every reference here is null until Build assigns it, so an instance made directly with new
    /// is not usable.
    /// </summary>
    public GameObject startPanel = null!, opponentAnim = null!, countdown = null!, music = null!, flag = null!, winPanel = null!, losePanel = null!;
    public GameObject opponent2Row = null!, opponent2Pointer = null!;
    public GameObject[] portraits = null!, gamePlayImg = null!, gamePlayOpponentImg = null!;
    public Text opponentName = null!, gamePlayOpponentName = null!, gamePlayOpponent2Name = null!;

    /// <summary>
    /// The position in this table is an opponent's identity: the intro portraits and both sets of
    /// standings icons are coloured by the same index, so one number picks a matching face in all
    /// three arrays.
    /// </summary>
    private static readonly Color[] Faces =
    {
        Color.Hex("#E67E22"), Color.Hex("#3498DB"), Color.Hex("#9B59B6"), Color.Hex("#1ABC9C"), Color.Hex("#E74C3C"),
    };

    public static MultiPlayerHud Build(CareerHud u, PassengerRaceLevel level, GameObject opponent2Pickup, GameObject player, GameObject opponent, GameObject opponent2)
    {
        var h = new MultiPlayerHud();
        var c = u.hud.transform;
        var centre = new Vector2(0.5f, 0.5f);

        // The intro.
        var start = Ui.Panel("startPanel", c, false);
        h.startPanel = start;
        Ui.Label("title", start.transform, "PASSENGER RACE", centre, new Vector2(0, 230), new Vector2(900, 70), 52, Ui.ButtonBack);
        // The level index counts from zero and the player reads from one: index 2 shows "Level 3:
        // two opponents".
        Ui.Label("level", start.transform, "Level " + (level.Index + 1) + (level.TwoOpponents ? ": two opponents" : ""), centre, new Vector2(0, 170), new Vector2(900, 40), 28);
        Ui.Label("rule", start.transform, "Pick up your passengers at the green beacon, then be first over the finish line.", centre,
            new Vector2(0, -210), new Vector2(1100, 36), 22, new Color(0.85f, 0.88f, 0.92f));
        var you = Portrait(start.transform, "you", new Vector2(-220, 20), Ui.ButtonBack, true);
        Ui.Label("youName", you.transform, "YOU", centre, new Vector2(0, -120), new Vector2(200, 40), 30);
        Ui.Label("vs", start.transform, "VS", centre, new Vector2(0, 20), new Vector2(120, 80), 56, Ui.ButtonBack);
        h.opponentAnim = Ui.Label("choosing", start.transform, "Choosing your opponent...", centre, new Vector2(220, 20), new Vector2(320, 40), 24).gameObject;
        h.portraits = new GameObject[5];
        // All five portraits start hidden at the very spot where the "Choosing your opponent..."
        // text stands, so revealing one means hiding that text as well.
        for (var k = 0; k < 5; k++) h.portraits[k] = Portrait(start.transform, "opponent_" + k, new Vector2(220, 20), Faces[k], false);
        h.opponentName = Ui.Label("opponentName", start.transform, "", centre, new Vector2(220, -100), new Vector2(300, 40), 30);

        var count = Ui.Label("three_two_one", c, "", centre, new Vector2(0, 80), new Vector2(400, 180), 130, Ui.ButtonBack);
        // Switched off before CountdownText is added, so its OnEnable does not start the count
        // while the scene is being built. Activating the object later is what begins "3, 2, 1".
        count.gameObject.SetActive(false);
        count.gameObject.AddComponent<CountdownText>(t => t.label = count);
        h.countdown = count.gameObject;
        // The object is created inactive so that the play-on-awake source stays silent until the
        // race activates it.
        h.music = new GameObject("RaceMusic", null, false);
        h.music.AddComponent<AudioSource>(a => { a.clip = new AudioClip("passengerRaceMusic", 120f); a.loop = true; a.playOnAwake = true; });

        // Standings on the driving screen: a badge per racer that moves to its place, and the progress bar.
        var g = u.gamePlayPanel.transform;
        // Under the minimap.
        var board = Ui.Node("standings", g, new Vector2(0, 1), new Vector2(140, -425), new Vector2(240, 320));
        // Below the rows of small buttons, which reach the middle where the window is narrow.
        var bar = Ui.Node("progressBar", g, new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(ShowPosition.BarLength + 20, 14));
        bar.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 7; });
        Ui.Label("finishFlag", bar.transform, "FINISH", new Vector2(1, 0.5f), new Vector2(40, 0), new Vector2(80, 24), 16);
        h.gamePlayImg = new GameObject[5];
        h.gamePlayOpponentImg = new GameObject[5];
        // The player's row needs neither its label nor its face afterwards, so both are discarded.
        // Passing the HUD as alert gives this racer the pickup warning; the opponents are left
        // without one.
        Standing(player, board.transform, bar.transform, "YOU", Ui.ButtonBack, level, out _, out _, alert: u);
        // The opponents' names start empty, and their labels are kept in the HUD so that the names
        // can be written in later.
        var row1 = Standing(opponent, board.transform, bar.transform, "", Faces[0], level, out h.gamePlayOpponentName, out var face1);
        var row2 = Standing(opponent2, board.transform, bar.transform, "", Faces[1], level, out h.gamePlayOpponent2Name, out _);
        for (var k = 0; k < 5; k++)
        {
            // Both icon sets belong to the first opponent and land on the same place: one hangs on
            // the badge at the face's offset, the other on the face itself. The second opponent
            // keeps its single plain face.
            h.gamePlayImg[k] = Icon(row1.transform, "gamePlayImg_" + k, new Vector2(-88, 0), Faces[k]);
            h.gamePlayOpponentImg[k] = Icon(face1.transform, "gamePlay_opponentImg_" + k, Vector2.Zero, Faces[k]);
        }
        h.opponent2Row = row2;
        // Standing has just stored this pointer in the second opponent's ShowPosition, so this
        // line must stay after that call; before it there would be no pointer to read.
        h.opponent2Pointer = opponent2.GetComponent<ShowPosition>()!.pointer!.gameObject;
        _ = opponent2Pickup;

        h.flag = Ui.Node("animatedFlag", c, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(240, 160), active: false);
        // Six by four squares of 40 fill the 240 by 160 flag exactly, with centres from -100 to
        // 100 across and -60 to 60 up. An even x + y is black, so square (0, 0) is black and (1,
        // 0) white.
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 4; y++)
            {
                var sq = Ui.Node("sq", h.flag.transform, centre, new Vector2(-100 + 40 * x, -60 + 40 * y), new Vector2(40, 40));
                var dark = (x + y) % 2 == 0;
                sq.AddComponent<Image>(i => i.color = dark ? Color.black : Color.white);
            }
        h.winPanel = Banner(c, "winPanel", "YOU WIN!", Ui.ButtonBack);
        h.losePanel = Banner(c, "losePanel", "YOU LOST", new Color(1f, 0.4f, 0.3f));
        return h;
    }

    /// <summary>
    /// Makes one racer's badge and progress pointer, then connects them to the ShowPosition already
    /// on that racer; a racer without one fails here with a null reference. It returns the badge so
    /// the caller can hang icons on it or hide the whole row.
    /// </summary>
    private static GameObject Standing(GameObject racer, Transform board, Transform bar, string name, Color colour, PassengerRaceLevel level,
        out Text label, out GameObject face, CareerHud? alert = null)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var badge = Ui.Node("badge_" + racer.name, board, centre, new Vector2(0, -200), new Vector2(230, 90));
        // The green and red plates share one size and place, and both go to ShowPosition, which
        // needs the pair to tell two states of the badge apart.
        var green = Ui.Node("green", badge.transform, centre, Vector2.Zero, new Vector2(230, 90));
        green.AddComponent<Image>(i => { i.color = new Color(0.1f, 0.45f, 0.2f, 0.85f); i.cornerRadius = 14; });
        var red = Ui.Node("red", badge.transform, centre, Vector2.Zero, new Vector2(230, 90));
        red.AddComponent<Image>(i => { i.color = new Color(0.5f, 0.12f, 0.1f, 0.85f); i.cornerRadius = 14; });
        face = Icon(badge.transform, "face", new Vector2(-88, 0), colour);
        label = Ui.Label("name", badge.transform, name, centre, new Vector2(20, 0), new Vector2(170, 40), 26);
        var pointer = Ui.Node("pointer_" + racer.name, bar, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(16, 26));
        pointer.AddComponent<Image>(i => { i.color = colour; i.cornerRadius = 4; });
        // Holds the marker count of each level, indexed by level number, rather than just this
        // race's. Level index 0 gives 1400 / 40 = 35; index 1 gives 1460 / 40 = 36.5, cut to 36.
        var counts = new int[MultiPlayerLevels.All.Length];
        for (var k = 0; k < counts.Length; k++) counts[k] = MultiPlayerLevels.All[k].Markers;
        GameObject? warn = null;
        if (alert != null)
        {
            warn = Ui.Label("Passengers_Alert", alert.gamePlayPanel.transform, "Your passengers are waiting: pick them up first!", new Vector2(0.5f, 1),
                new Vector2(0, -170), new Vector2(700, 40), 28, new Color(1f, 0.45f, 0.3f)).gameObject;
            // The warning starts hidden. For the opponents it stays null, so code using
            // Passengers_Alert has to allow for that.
            warn.SetActive(false);
        }
        var p = racer.GetComponent<ShowPosition>()!;
        p.reference = Ui.Rect(badge);
        p.green = green;
        p.red = red;
        p.nameTxt = label;
        p.pointer = Ui.Rect(pointer);
        p.totalCollidersCount = counts;
        p.Passengers_Alert = warn;
        _ = level;
        return badge;
    }

    private static GameObject Portrait(Transform parent, string name, Vector2 at, Color colour, bool active)
    {
        var p = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(180, 180), active);
        // A corner radius of half the side turns the square into a disc: 90 for 180 here, 35 for
        // the 70 wide head.
        p.AddComponent<Image>(i => { i.color = colour; i.cornerRadius = 90; });
        var head = Ui.Node("head", p.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(70, 70));
        head.AddComponent<Image>(i => { i.color = Color.Hex("#C68642"); i.cornerRadius = 35; });
        var body = Ui.Node("body", p.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(110, 60));
        body.AddComponent<Image>(i => { i.color = new Color(0.15f, 0.15f, 0.18f); i.cornerRadius = 24; });
        return p;
    }

    private static GameObject Icon(Transform parent, string name, Vector2 at, Color colour)
    {
        var i = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(44, 44));
        i.AddComponent<Image>(im => { im.color = colour; im.cornerRadius = 22; });
        return i;
    }

    private static GameObject Banner(Transform c, string name, string text, Color colour)
    {
        var b = Ui.Node(name, c, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(900, 140), active: false);
        b.AddComponent<Image>(i => { i.color = Ui.PanelBack; i.cornerRadius = 20; });
        Ui.Label("text", b.transform, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 120), 64, colour);
        return b;
    }
}

/// <summary>The start count of the passenger race: 3, 2, 1, GO! while the countdown object is shown.</summary>
public sealed class CountdownText : Behaviour
{
    public Text? label;
    private static readonly string[] Steps = { "3", "2", "1", "GO!" };
    /// <summary>
    /// Four steps of 0.875 s make the whole count last about 3.5 s. Anything timed to the start
    /// depends on this product, so changing the steps or the wait shifts it.
    /// </summary>
    private readonly WaitForSeconds _step = new(0.875f);

    /// <summary>
    /// Each activation starts a fresh count from "3".
    /// </summary>
    public override void OnEnable() => StartCoroutine(Count());

    private IEnumerator Count()
    {
        foreach (var s in Steps)
        {
            if (label != null) label.text = s;
            yield return _step;
        }
        // Reached after "GO!" has had its full step. Hiding the object also readies it for another
        // count, since the next activation calls OnEnable again.
        gameObject.SetActive(false);
    }
}
