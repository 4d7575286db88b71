namespace Rickshaw.Platform;

/// <summary>A named sound. The desktop program makes a simple generated sound for each name it knows.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float length { get; }
    public AudioClip(string name, float length = 1f)
    {
        this.name = name;
        this.length = Math.Max(0.01f, length);
    }
}

/// <summary>
/// Plays clips. Without a sound device it keeps time silently, so "is it playing" answers the same either
/// way; the desktop program follows <see cref="Engine.AllComponents{T}"/> to make the real sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>0: heard everywhere; 1: fades with distance from the listener.</summary>
    public float spatialBlend { get; set; }

    private double _startedAt = -1;
    private bool _paused;
    private double _pausedAt;

    /// <summary>Counts plays, so the desktop program can notice a restart of the same clip.</summary>
    public int PlayCount { get; private set; }
    public List<AudioClip> OneShots { get; } = new();

    public bool isPlaying
    {
        get
        {
            if (_startedAt < 0 || _paused || clip is null || !isActiveAndEnabled) return false;
            return loop || Now - _startedAt < clip.length / Math.Max(0.01f, MathF.Abs(pitch));
        }
    }

    public float time => _startedAt < 0 || clip is null ? 0f : (float)((_paused ? _pausedAt : Now) - _startedAt) % clip.length;

    private static double Now => Engine.Current?.Time.RealtimePrecise ?? 0;

    public void Play()
    {
        if (clip is null) return;
        _startedAt = Now;
        _paused = false;
        PlayCount++;
    }

    public void Stop()
    {
        _startedAt = -1;
        _paused = false;
    }

    public void Pause()
    {
        if (_startedAt < 0 || _paused) return;
        _paused = true;
        _pausedAt = Now;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _startedAt += Now - _pausedAt;
        _paused = false;
    }

    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c is null) return;
        OneShots.Add(c);
        if (OneShots.Count > 16) OneShots.RemoveAt(0);
        OneShotPlayed?.Invoke(this, c, volumeScale);
    }

    /// <summary>Raised for each one-shot sound (the desktop program plays it).</summary>
    public static event Action<AudioSource, AudioClip, float>? OneShotPlayed;

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }
}

/// <summary>Master volume and pause of all sound.</summary>
public static class AudioListener
{
    public static float volume { get => App.volume; set => App.volume = value; }
    public static bool pause { get => Engine.Require().App.audioPaused; set => Engine.Require().App.audioPaused = value; }
}
