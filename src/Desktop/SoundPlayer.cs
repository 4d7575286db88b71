using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Makes the engine's audio sources heard: a simple generated clip per clip name (engine note, horn, click,
/// ring tone, a soft beep for the rest), volume from the source, the game's master volume and the player's
/// master sound, pitch from the source (the vehicle sets its engine note's pitch from its speed). With no
/// sound device everything here is skipped after one log line.
/// </summary>
public sealed unsafe class SoundPlayer : IDisposable
{
    public const int Rate = 22050;
    private readonly bool _ready;
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, (Sound Sound, int Plays)> _playing = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<(AudioClip Clip, float Volume)> _oneShots = new();
    private readonly Action<AudioSource, AudioClip, float> _onOneShot;
    public float MasterSound { get; set; } = 1f;
    /// <summary>The player's music and effects volumes, 0 to 1: a clip of a minute or more is music.</summary>
    public float MusicSound { get; set; } = 1f;
    public float EffectsSound { get; set; } = 1f;

    /// <summary>Clips this long or longer are the radio's music; the rest are effects.</summary>
    public const float MusicLength = 60f;

    public bool Ready => _ready;

    public SoundPlayer(DiagnosticLog log, Func<string, string?> env)
    {
        // Asking for a device where none can exist fills the terminal with the sound library's complaints.
        if (MayHaveDevice(env))
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        if (!_ready) log.Info("No sound device; the game runs silent");
        _onOneShot = (_, clip, vol) => { if (_ready) _oneShots.Add((clip, vol)); };
        AudioSource.OneShotPlayed += _onOneShot;
    }

    /// <summary>Whether a sound device or a sound server may be there (Linux: a PCM device or a Pulse/PipeWire socket).</summary>
    public static bool MayHaveDevice(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var run = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    /// <summary>Samples of the generated clip for a name (mono, 16 bit, <see cref="Rate"/> Hz). Pure, for tests.</summary>
    public static short[] Samples(string name, float length)
    {
        var n = name.ToLowerInvariant();
        float seconds;
        Func<float, float> wave;
        if (n.Contains("engine") || n.Contains("motor"))
        {
            // A loop of whole periods of a buzzy 90 Hz note; pitch changes its speed.
            seconds = 1f;
            wave = t => 0.35f * (Saw(t * 90f) * 0.7f + MathF.Sin(t * 180f * MathF.Tau) * 0.3f);
        }
        else if (n.Contains("horn"))
        {
            seconds = MathF.Min(length, 0.8f);
            wave = t => 0.3f * (Square(t * 400f) + Square(t * 500f)) * Env(t, seconds);
        }
        else if (n.Contains("click") || n.Contains("button") || n.Contains("tap"))
        {
            seconds = 0.06f;
            wave = t => 0.5f * MathF.Sin(t * 1200f * MathF.Tau) * (1 - t / seconds);
        }
        else if (n.Contains("ring") || n.Contains("phone") || n.Contains("call"))
        {
            // Two tones, on for 0.4 s, off for 0.2, twice, then a pause: a 2 s loop.
            seconds = 2f;
            wave = t =>
            {
                var ph = t % 0.6f;
                var on = t < 1.2f && ph < 0.4f;
                return on ? 0.3f * (MathF.Sin(t * 440f * MathF.Tau) + MathF.Sin(t * 480f * MathF.Tau)) : 0f;
            };
        }
        else
        {
            seconds = Math.Clamp(length, 0.05f, 3f);
            wave = t => 0.3f * MathF.Sin(t * 660f * MathF.Tau) * MathF.Exp(-4f * t / seconds);
        }
        var count = Math.Max(1, (int)(seconds * Rate));
        var data = new short[count];
        for (var i = 0; i < count; i++) data[i] = (short)(Math.Clamp(wave(i / (float)Rate), -1f, 1f) * 32000f);
        return data;
    }

    private static float Saw(float x) => 2f * (x - MathF.Floor(x + 0.5f));
    private static float Square(float x) => x - MathF.Floor(x) < 0.5f ? 1f : -1f;
    private static float Env(float t, float len) => MathF.Min(1f, MathF.Min(t / 0.02f, (len - t) / 0.05f));

    private Sound Clip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.name, out var s)) return s;
        var samples = Samples(clip.name, clip.length);
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Rate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip.name] = s;
        return s;
    }

    /// <summary>Follows every audio source once per frame.</summary>
    public void Update(Engine engine)
    {
        if (!_ready) return;
        var master = MathX.Clamp01(engine.App.volume) * MathX.Clamp01(MasterSound) * (engine.App.audioPaused ? 0f : 1f);
        // A source switched off, deactivated or destroyed leaves the engine's set: its sound stops once.
        foreach (var (src, state) in _playing)
        {
            if (src.isActiveAndEnabled) continue;
            if (Raylib.IsSoundPlaying(state.Sound)) Raylib.StopSound(state.Sound);
            _gone.Add(src);
        }
        foreach (var g in _gone) _playing.Remove(g);
        _gone.Clear();
        var sources = engine.ActiveAndEnabled<AudioSource>();
        for (var i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (src.clip is null) continue;
            var playing = src.isPlaying;
            _playing.TryGetValue(src, out var state);
            var have = state.Sound.FrameCount > 0;
            if (!playing)
            {
                if (have && Raylib.IsSoundPlaying(state.Sound)) Raylib.StopSound(state.Sound);
                continue;
            }
            var sound = Clip(src.clip);
            if (!have || state.Plays != src.PlayCount || !state.Sound.Equals(sound) || (src.loop && !Raylib.IsSoundPlaying(sound)))
            {
                Raylib.PlaySound(sound);
                _playing[src] = (sound, src.PlayCount);
            }
            var part = src.clip.length >= MusicLength ? MusicSound : EffectsSound;
            Raylib.SetSoundVolume(sound, src.mute ? 0f : MathX.Clamp01(src.volume) * master * MathX.Clamp01(part));
            Raylib.SetSoundPitch(sound, Math.Clamp(Pitch(src), 0.1f, 4f));
        }
        foreach (var (clip, vol) in _oneShots)
        {
            var s = Clip(clip);
            Raylib.SetSoundVolume(s, MathX.Clamp01(vol) * master);
            Raylib.SetSoundPitch(s, 1f);
            Raylib.PlaySound(s);
        }
        _oneShots.Clear();
    }

    /// <summary>
    /// The source's pitch; an engine note the game leaves at pitch 1 follows the speed of the body it sits on
    /// (idle at 0.8, twice that at 30 m/s and more).
    /// </summary>
    public static float Pitch(AudioSource src)
    {
        if (src.pitch != 1f || src.clip is null || !src.clip.name.Contains("engine", StringComparison.OrdinalIgnoreCase)) return src.pitch;
        for (var t = src.transform; t != null; t = t.parent)
        {
            var body = t.gameObject.GetComponent<Rigidbody>();
            if (body != null) return 0.8f + MathF.Min(body.velocity.Length(), 30f) / 30f * 0.8f;
        }
        return src.pitch;
    }

    public void Dispose()
    {
        AudioSource.OneShotPlayed -= _onOneShot;
        if (!_ready) return;
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
