using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The passenger race's finish line: decides who won when the player or an opponent crosses it. A racer
/// counts only with its passengers on board; an opponent without them is stopped but decides nothing.
/// </summary>
public class win_lose_checker : Behaviour
{
    public static win_lose_checker? instance;
    /// <summary>The player's passengers are on board.</summary>
    public static bool isPicked;
    /// <summary>An opponent (either) has its passengers on board.</summary>
    public static bool isOpponentPicked;

    public GameObject? winParticles;
    public bool complete;

    public override void Start()
    {
        instance = this;
        isPicked = false;
        isOpponentPicked = false;
        complete = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var m = MultiPlayer_Manager.instance;
        if (other.CompareTag("AI"))
        {
            MultiPlayer_Manager.isOpponent = true;
            Stop(m != null ? m.opponent : null, 1f);
            if (isOpponentPicked && !complete && m != null) m.Race_Finished("lose");
        }
        if (other.CompareTag("AI2"))
        {
            MultiPlayer_Manager.isOpponent2 = true;
            Stop(m != null ? m.opponent2 : null, 1f);
            if (isOpponentPicked && !complete && m != null) m.Race_Finished("lose");
        }
        if (other.CompareTag("Player")) PlayerCrossed(m);
    }

    private void PlayerCrossed(MultiPlayer_Manager? m)
    {
        complete = true;
        var g = gameplay.instace;
        if (g != null && g.gamePlayAnimator != null) g.gamePlayAnimator.Play("hideAnim");
        var win = Decide(MultiPlayer_Manager.isOpponent || MultiPlayer_Manager.isOpponent2, isPicked, isOpponentPicked);
        if (win) CareerKit.SetActive(winParticles, true);
        if (m != null) m.Race_Finished(win ? "win" : "lose");
        Stop(g != null && g.myPlayer != null ? g.myPlayer.gameObject : null, 1f);
        if (m != null)
        {
            Stop(m.opponent, 3f);
            if (m.opponent2 != null && levels_Things.instance != null && levels_Things.instance.is_Two_Opponent) Stop(m.opponent2, 3f);
        }
    }

    /// <summary>Whether the player wins on crossing the line.</summary>
    public static bool Decide(bool opponentCrossed, bool playerPicked, bool opponentPicked)
    {
        if (!opponentCrossed) return playerPicked || !opponentPicked;
        return !opponentPicked && playerPicked;
    }

    private static void Stop(GameObject? racer, float drag)
    {
        if (racer == null) return;
        var v = racer.GetComponent<VehicleController>();
        if (v == null) return;
        v.engineRunning = false;
        v.handbrakeInput = 1f;
        v.rigid.drag = drag;
    }
}
