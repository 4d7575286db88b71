/*
 * Runs the race as a chain of coroutines. Start finds the cars by tag, places them with their
 * engines off and starts RevealOpponent, which draws the opponent and in turn starts RaceStart,
 * which switches the engines on. The chain then rests until Race_Finished is called with a verdict
 * and starts Won or Lost. Both of those stop the player's rickshaw, show a banner for three
 * seconds and call the career controller's result screen.
 */
using System.Collections;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The passenger race: puts the racers on their marks, reveals the opponent, counts down, and settles the
/// result the finish line reports (pay and unlock on a win), then hands over to the career controller's
/// victory or failure screen.
/// </summary>
public class MultiPlayer_Manager : Behaviour
{
    public static MultiPlayer_Manager? instance;
    /// <summary>
    /// Static, so the values outlive a scene load; Start clears them for the new race.
    /// </summary>
    public static bool isPlayer, isOpponent, isOpponent2;

    /// <summary>First and second opponent's names by identity.</summary>
    public static readonly (string First, string Second)[] Names =
    {
        ("Julie", "John"), ("Jack", "Angela"), ("Martha", "Clark"), ("Clark", "Martha"), ("Angela", "Jack"),
    };

    public const int WinCash = 500;

    // Set in the scene.
    public GameObject? startPanel, opponentAnim, three_two_one, musicObj, animatedFlag, winPanel, losePanel;
    public GameObject[] opponent_to_Active = Array.Empty<GameObject>();
    public GameObject[] gamePlayImg = Array.Empty<GameObject>();
    public GameObject[] gamePlay_opponentImg = Array.Empty<GameObject>();
    public Text? opponentName, gamePlayOpponetName, gamePlayOpponet2Name;
    public GameObject[] opponent2_things = Array.Empty<GameObject>();

    // Run time.
    public GameObject? opponent, opponent2, audience;
    public bool isfailed;
    /// <summary>
    /// Stays -1 until RevealOpponent draws it, then indexes Names and the three picture arrays.
    /// </summary>
    public int identity = -1;

    private static bool TwoOpponents => levels_Things.instance != null && levels_Things.instance.is_Two_Opponent;
    private static VehicleController? Player => gameplay.instace != null ? gameplay.instace.myPlayer : null;

    public override void Start()
    {
        instance = this;
        isPlayer = isOpponent = isOpponent2 = false;
        CareerKit.SetActive(startPanel, true);
        opponent = GameObject.FindWithTag("opponent");
        // Engines stay off through the whole introduction; RaceStart turns them on together, so no
        // car gets away early.
        Engine(opponent, false);
        var p = Player;
        if (p != null)
        {
            p.engineRunning = false;
            p.maxEngineSoundVolume = 0f;
        }
        var rickshaw = CareerKit.CurrentRickshaw();
        var start = GameObject.FindWithTag("start");
        if (rickshaw != null)
        {
            rickshaw.SetActive(true);
            if (start != null) rickshaw.transform.SetPositionAndRotation(start.transform.position, start.transform.localRotation);
        }
        audience = GameObject.FindWithTag("audience");
        PlaceAt(opponent, "AI_pos");
        if (TwoOpponents)
        {
            opponent2 = GameObject.FindWithTag("opponent2");
            PlaceAt(opponent2, "AI2_pos");
            Engine(opponent2, false);
        }
        else foreach (var go in opponent2_things) CareerKit.SetActive(go, false);
        StartCoroutine(RevealOpponent());
    }

    /// <summary>
    /// Does nothing when the racer or its marker is missing, so the racer then stays where it
    /// already stands.
    /// </summary>
    private static void PlaceAt(GameObject? racer, string markerTag)
    {
        var mark = GameObject.FindWithTag(markerTag);
        if (racer != null && mark != null) racer.transform.SetPositionAndRotation(mark.transform.position, mark.transform.localRotation);
    }

    private static void Engine(GameObject? racer, bool on)
    {
        var v = racer != null ? racer.GetComponent<VehicleController>() : null;
        if (v != null) v.engineRunning = on;
    }

    private IEnumerator RevealOpponent()
    {
        // Counts real time, so a stopped game clock does not hold the reveal back; the waits in
        // RaceStart do follow the game clock.
        yield return new WaitForSecondsRealtime(3.5f);
        CareerKit.SetActive(opponentAnim, false);
        // The range has to match the five entries of Names, which is indexed below without a
        // check.
        identity = Rand.Range(0, 5);
        Show(opponent_to_Active, identity);
        Show(gamePlayImg, identity);
        Show(gamePlay_opponentImg, identity);
        var (first, second) = Names[identity];
        if (opponentName != null) opponentName.text = first;
        if (gamePlayOpponetName != null) gamePlayOpponetName.text = first;
        if (gamePlayOpponet2Name != null) gamePlayOpponet2Name.text = second;
        StartCoroutine(RaceStart());
    }

    private static void Show(GameObject[] set, int i)
    {
        // A picture array may be shorter than Names, even empty; that identity then simply has no
        // picture.
        if (i < set.Length) CareerKit.SetActive(set[i], true);
    }

    private IEnumerator RaceStart()
    {
        yield return new WaitForSeconds(3f);
        CareerKit.SetActive(startPanel, false);
        CareerKit.SetActive(three_two_one, true);
        var p = Player;
        if (p != null) p.maxEngineSoundVolume = 0.75f;
        // At normal speed the engines start 3.5 + 3 + 3.5 = 10 seconds after Start, with the
        // countdown showing for the last 3.5.
        yield return new WaitForSeconds(3.5f);
        var g = gameplay.instace;
        if (g != null) CareerKit.SetActive(g.gamePlayPanel, true);
        Engine(opponent, true);
        if (TwoOpponents) Engine(opponent2, true);
        if (p != null) p.engineRunning = true;
        CareerKit.SetActive(musicObj, true);
    }

    /// <summary>The finish line's verdict: "win" or "lose".</summary>
    public void Race_Finished(string result)
    {
        if (result == "win") StartCoroutine(Won());
        else if (result == "lose" && !isfailed)
        {
            // Set before the coroutine starts, so a repeated "lose" does not run the failure
            // sequence again.
            isfailed = true;
            StartCoroutine(Lost());
        }
    }

    private IEnumerator Won()
    {
        yield return new WaitForSeconds(5f);
        var p = Player;
        if (p != null)
        {
            p.maxEngineSoundVolume = 0f;
            // Heavy drag brings the rickshaw to a halt without stopping the game clock.
            p.rigid.drag = 100f;
        }
        Progress.AddCash(WinCash);
        var stored = Prefs.GetInt(PrefKeys.multiPlayerLevels);
        // The stored number is the zero-based level reached, and only winning that very level
        // raises it. With 3 stored, winning level 3 stores 4, while winning level 1 again pays the
        // cash but leaves 3. The last raise is from 8 to 9.
        if (stored <= 8 && UI_Controller.multiPlayerLevelNum == stored) Prefs.SetInt(PrefKeys.multiPlayerLevels, stored + 1);
        CareerKit.SetActive(musicObj, false);
        CareerKit.SetActive(winPanel, true);
        CareerKit.SetActive(animatedFlag, true);
        CareerKit.SetActive(audience, false);
        var g = gameplay.instace;
        if (g != null) CareerKit.SetActive(g.gamePlayPanel, false);
        yield return new WaitForSecondsRealtime(3f);
        // Looked up again after the wait, so a controller that has gone in the meantime is
        // skipped.
        if (gameplay.instace != null) gameplay.instace.showVictory();
        // The flag goes with the banner: left up, it stood over the complete panel's title and the gift panel.
        CareerKit.SetActive(winPanel, false);
        CareerKit.SetActive(animatedFlag, false);
    }

    /// <summary>
    /// Mirrors Won with a shorter first wait, but pays nothing and leaves the stored progress
    /// alone. The losing banner stays up for three real seconds before the career controller's
    /// failure screen is called.
    /// </summary>
    private IEnumerator Lost()
    {
        yield return new WaitForSeconds(3f);
        var p = Player;
        if (p != null) p.rigid.drag = 100f;
        CareerKit.SetActive(losePanel, true);
        CareerKit.SetActive(animatedFlag, true);
        var g = gameplay.instace;
        if (g != null) CareerKit.SetActive(g.gamePlayPanel, false);
        CareerKit.SetActive(audience, false);
        yield return new WaitForSecondsRealtime(3f);
        if (gameplay.instace != null) gameplay.instace.failed();
        CareerKit.SetActive(losePanel, false);
        CareerKit.SetActive(animatedFlag, false);
    }
}
