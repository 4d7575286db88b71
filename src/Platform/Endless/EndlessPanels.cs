using System.Globalization;

namespace Rickshaw.Platform;

/// <summary>
/// The dashboard of an endless run: score, coins, distance, the time-attack clock, the near-miss call, the
/// "destroyed" text, and the three power-up effects with fills that drain over each effect's time.
/// </summary>
public sealed class EndlessDashboard : Behaviour
{
    public static EndlessDashboard? instance;
    public const float TimerSeconds = 5f, NitroSeconds = 30f, MagnetSeconds = 10f;
    public const float NearMissShown = 1.2f;

    // Set in the scene.
    public Text? scoreText, coinsText, distanceText, timeText, nearMissText;
    public GameObject? timePanel;
    public GameObject? TimerEffect, NitroEffect, MagnetEffect;
    public Image? timeFill, NitroFill, MagnetFill;
    /// <summary>The "destroyed" text's animator (state "TextAnim").</summary>
    public Animator? destroyedText;
    /// <summary>What shows while the "destroyed" text's animation plays.</summary>
    public GameObject? destroyedLabel;

    public const float RefreshSeconds = 0.1f;
    private float _nearMissLeft, _sinceRefresh = RefreshSeconds;
    private int _shownScore = -1, _shownCoins = -1, _shownDistance = -1, _shownTime = -1;

    public override void Awake() => instance = this;

    public override void Update()
    {
        var run = EndlessGameplay.instance;
        if (run == null) return;
        var dt = Time.deltaTime;
        Drain(timeFill, TimerSeconds, dt);
        Drain(NitroFill, NitroSeconds, dt);
        Drain(MagnetFill, MagnetSeconds, dt);
        // Texts change only when their number does, and the running numbers ten times a second at most,
        // so most frames make no strings.
        _sinceRefresh += dt;
        if (_sinceRefresh >= RefreshSeconds || run.isGameOver)
        {
            _sinceRefresh = 0f;
            Show(scoreText, (int)run.score, ref _shownScore);
            Show(distanceText, (int)run.distance, ref _shownDistance, " m");
        }
        Show(coinsText, run.Coins, ref _shownCoins);
        if (timePanel != null && timePanel.activeSelf != (run.mode == EndlessMode.TimeAttack)) timePanel.SetActive(run.mode == EndlessMode.TimeAttack);
        if (run.mode == EndlessMode.TimeAttack) Show(timeText, (int)MathF.Ceiling(run.timeLeft), ref _shownTime, " s");
        if (destroyedLabel != null && destroyedText != null)
        {
            var on = destroyedText.IsInState("TextAnim") && !destroyedText.StateFinished;
            if (destroyedLabel.activeSelf != on) destroyedLabel.SetActive(on);
        }
        if (_nearMissLeft > 0f)
        {
            _nearMissLeft -= dt;
            if (_nearMissLeft <= 0f && nearMissText != null) nearMissText.gameObject.SetActive(false);
        }
    }

    private static void Drain(Image? fill, float seconds, float dt)
    {
        if (fill == null) return;
        var parent = fill.transform.parent;
        if (parent == null || !parent.gameObject.activeSelf) return;
        fill.fillAmount -= dt / seconds;
        if (fill.fillAmount <= 0f) parent.gameObject.SetActive(false);
    }

    private static void Show(Text? text, int value, ref int shown, string unit = "")
    {
        if (text == null || value == shown) return;
        shown = value;
        text.SetNumber(value, unit);
    }

    public void ShowNearMiss()
    {
        if (nearMissText == null) return;
        nearMissText.gameObject.SetActive(true);
        _nearMissLeft = NearMissShown;
    }
}

/// <summary>
/// The results of a run: score, distance, coins and near misses, the best score and distance of the kind
/// (kept under keys of the framework's own), and the restart and menu buttons the scene wires to the game.
/// </summary>
public sealed class EndlessGameOverPanel : Behaviour
{
    // Set in the scene.
    public GameObject panel = null!;
    public Text? titleText, scoreText, distanceText, coinsText, nearMissText, bestText;
    /// <summary>The results count up on the score, distance and coins texts (in real time: the run is frozen).</summary>
    public CountingNumber? scoreCount, distanceCount, coinsCount;
    /// <summary>The panel is shown (the game asks for its review prompt and ends a trial).</summary>
    public Action? onShown;
    /// <summary>The driving screen's controls and gauges: put away while the results show, where they lay under the title and buttons.</summary>
    public GameObject? drivingControls;

    public bool newBest;

    public static string BestScoreKey(EndlessMode mode) => "EndlessBestScore" + (int)mode;
    public static string BestDistanceKey(EndlessMode mode) => "EndlessBestDistance" + (int)mode;

    public void Show(EndlessGameplay run)
    {
        var score = (int)run.score;
        var distance = (int)run.distance;
        var bestKey = BestScoreKey(run.mode);
        var best = Prefs.GetInt(bestKey);
        newBest = score > best;
        if (newBest) Prefs.SetInt(bestKey, score);
        var distKey = BestDistanceKey(run.mode);
        if (distance > Prefs.GetInt(distKey)) Prefs.SetInt(distKey, distance);
        onShown?.Invoke();
        if (drivingControls != null) drivingControls.SetActive(false);
        panel.SetActive(true);
        if (titleText != null) titleText.text = run.timeUp ? "Time Up" : "Crashed";
        Count(scoreCount, scoreText, score, "");
        Count(distanceCount, distanceText, distance, " m");
        Count(coinsCount, coinsText, run.Coins, "");
        Set(nearMissText, run.nearMisses.ToString(CultureInfo.InvariantCulture));
        Set(bestText, newBest ? "New best!" : "Best " + Math.Max(best, score).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts the text up from 0 to the amount, or shows the amount at once without a counter.</summary>
    private static void Count(CountingNumber? counter, Text? text, int amount, string suffix)
    {
        if (counter != null)
        {
            counter.from = 0f;
            counter.to = amount;
            counter.suffix = suffix;
            counter.realTime = true;
            counter.StartCount();
        }
        else Set(text, amount.ToString(CultureInfo.InvariantCulture) + suffix);
    }

    private static void Set(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}
