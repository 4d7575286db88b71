using System.Collections;

namespace Rickshaw.Platform;

/// <summary>What an endless run plays: the kind the menu stores as a number 0 to 3.</summary>
public enum EndlessMode { OneWay = 0, TwoWay = 1, TimeAttack = 2, Free = 3 }

/// <summary>
/// The game-play handler of an endless run: the kind, the run's score, distance, near misses and time-attack
/// clock, the effect sounds, and the game-over steps. The game plugs in through the hooks (it banks the run's
/// coins, mutes its music and stops its chasers when the run ends, and shows its advertisement afterwards).
/// </summary>
public sealed class EndlessGameplay : Behaviour
{
    public static EndlessGameplay? instance;

    /// <summary>The kind played when the stored kind is not one of the four.</summary>
    public const EndlessMode DefaultMode = EndlessMode.OneWay;
    /// <summary>Seconds on the time-attack clock at the start, and what a time pickup adds.</summary>
    public const float TimeAttackStart = 60f;
    public const float TimePickupSeconds = 5f;
    public const int NearMissScore = 50;
    /// <summary>Real seconds from the crash to the second step, and from there to the panel.</summary>
    public const float FirstStepDelay = 0.5f, SecondStepDelay = 1f;

    // Set in the scene.
    public EndlessPlayer player = null!;
    public EndlessDashboard? dashboard;
    public EndlessGameOverPanel? gameOverPanel;
    /// <summary>Effect sounds by number: 0 jump, 1 explosion, 2 police hit.</summary>
    public AudioSource?[] effectSounds = Array.Empty<AudioSource?>();
    /// <summary>The letters bar of the flight mission.</summary>
    public GameObject? wordsMissionBar;
    /// <summary>The preference key the kind is read from.</summary>
    public string modeKey = "SelectedModeIndex";

    // Hooks the game sets.
    /// <summary>The run ends (crash or clock): at once, before the framework's own steps.</summary>
    public Action? onGameOver;
    /// <summary>The player died (raised at once, or with the first step in time attack).</summary>
    public Action? onPlayerDied;
    /// <summary>After the second step: the game's advertisement.</summary>
    public Action? showAds;
    /// <summary>Coins of this run, for the dashboard and the results.</summary>
    public Func<int>? runCoins;

    // Run state.
    public EndlessMode mode = DefaultMode;
    public bool gameStarted;
    public bool isGameOver;
    /// <summary>The run ended by the time-attack clock rather than a crash.</summary>
    public bool timeUp;
    public float score;
    public float distance;
    public int nearMisses;
    public float timeLeft = TimeAttackStart;
    private float _startZ;

    private static readonly WaitForSecondsRealtime FirstWait = new(FirstStepDelay);
    private static readonly WaitForSecondsRealtime SecondWait = new(SecondStepDelay);

    /// <summary>The kind a stored number selects; other numbers keep the default kind.</summary>
    public static EndlessMode ModeFor(int stored) => stored is >= 0 and <= 3 ? (EndlessMode)stored : DefaultMode;

    public override void Awake()
    {
        instance = this;
        mode = ModeFor(Prefs.GetInt(modeKey));
    }

    public override void Start()
    {
        _startZ = player.transform.position.Z;
        gameStarted = true;
    }

    public override void Update()
    {
        if (!gameStarted || isGameOver) return;
        var dt = Time.deltaTime;
        distance = MathF.Max(0f, player.transform.position.Z - _startZ);
        // A point a metre, more when fast.
        score += player.speed / 3.6f * dt * (1f + player.speed / 200f);
        if (mode == EndlessMode.TimeAttack)
        {
            timeLeft = MathF.Max(0f, timeLeft - dt);
            if (timeLeft <= 0f) { timeUp = true; GameOver(); }
        }
    }

    /// <summary>A traffic car was passed close by without touching it.</summary>
    public void NearMiss()
    {
        if (isGameOver) return;
        nearMisses++;
        score += NearMissScore;
        if (dashboard != null) dashboard.ShowNearMiss();
    }

    /// <summary>A time pickup: more seconds on the time-attack clock.</summary>
    public void AddTime(float seconds)
    {
        if (mode == EndlessMode.TimeAttack && !isGameOver) timeLeft += seconds;
    }

    public void EffetcSounds(int index)
    {
        if (index < 0 || index >= effectSounds.Length) return;
        var sound = effectSounds[index];
        if (sound != null) sound.Play();
    }

    /// <summary>Ends the run once: the game's hook at once, then the steps in real time, then the results.</summary>
    public void GameOver()
    {
        if (isGameOver) return;
        isGameOver = true;
        Log.Info($"Endless run over ({(timeUp ? "time up" : "crash")}): score {(int)score}, {(int)distance} m, {Coins} coins, {nearMisses} near misses");
        player.speed = 0f;
        onGameOver?.Invoke();
        if (mode != EndlessMode.TimeAttack) Died();
        StartCoroutine(GameOverSteps());
    }

    private void Died()
    {
        onPlayerDied?.Invoke();
        player.isOver = true;
        Time.timeScale = 0f;
    }

    private IEnumerator GameOverSteps()
    {
        yield return FirstWait;
        if (mode == EndlessMode.TimeAttack) Died();
        yield return SecondWait;
        player.gameObject.SetActive(false);
        showAds?.Invoke();
        if (gameOverPanel != null) gameOverPanel.Show(this);
    }

    public int Coins => runCoins?.Invoke() ?? 0;
}
