namespace Rickshaw.Platform;

/// <summary>A named stretch of animation with a length and events that call methods by name at clip times.</summary>
public sealed class AnimationClip
{
    public string name { get; }
    public float length { get; }
    public bool loop { get; init; }
    public List<(float Time, string Method)> Events { get; } = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        this.loop = loop;
    }

    public AnimationClip WithEvent(float time, string method)
    {
        Events.Add((time, method));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>Shared clock logic of both animation components: advance a clip and fire its events once each.</summary>
internal struct ClipPlayer
{
    public AnimationClip? Clip;
    public float Time;
    public bool Playing;
    public float Speed;

    public void Start(AnimationClip clip, float at = 0f)
    {
        Clip = clip;
        Time = at;
        Playing = true;
        if (Speed == 0f) Speed = 1f;
    }

    /// <summary>Advances and calls <paramref name="fire"/> for each event passed; returns true when the clip ended this step.</summary>
    public bool Advance(float dt, Action<string> fire)
    {
        if (!Playing || Clip is null) return false;
        var from = Time;
        var to = from + dt * Speed;
        var clip = Clip;
        if (clip.length <= 0f)
        {
            foreach (var e in clip.Events) fire(e.Method);
            Playing = clip.loop;
            return !clip.loop;
        }
        var ended = false;
        // Events fire on the step that reaches their time: (from, to], and a time of 0 on the first step.
        var includeFrom = from <= 0f;
        while (true)
        {
            var end = Math.Min(to, clip.length);
            foreach (var e in clip.Events)
                if ((e.Time > from || (includeFrom && e.Time >= from)) && e.Time <= end) fire(e.Method);
            if (to < clip.length) { Time = to; break; }
            if (!clip.loop) { Time = clip.length; Playing = false; ended = true; break; }
            to -= clip.length;
            from = 0f;
            includeFrom = true;
            if (to <= 0f) { Time = 0f; break; }
        }
        return ended;
    }
}

/// <summary>Plays named clips on its object (the older, clip-by-clip animation component).</summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private ClipPlayer _player = new() { Speed = 1f };

    public LegacyAnimation() => _fire = m => gameObject.SendMessage(m);

    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; } = true;

    public LegacyAnimation AddClip(AnimationClip c)
    {
        _clips[c.name] = c;
        clip ??= c;
        if (!ReferenceEquals(gameObjectField, null)) MessageDispatch.PrepareEvents(gameObjectField, c);
        return this;
    }

    internal void PrepareEvents()
    {
        foreach (var c in _clips.Values) MessageDispatch.PrepareEvents(gameObject, c);
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public bool isPlaying => _player.Playing && isActiveAndEnabled;
    public string? PlayingClip => isPlaying ? _player.Clip?.name : null;
    public float ClipTime => _player.Time;
    public float speed { get => _player.Speed; set => _player.Speed = value; }
    public bool IsPlaying(string name) => isPlaying && _player.Clip?.name == name;

    public bool Play() => clip is not null && Play(clip.name);

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c))
        {
            Log.Warning($"Animation on '{gameObject.name}' has no clip '{name}'");
            return false;
        }
        _player.Start(c);
        AnimationModule.Ensure();
        return true;
    }

    public void Stop() => _player.Playing = false;

    /// <summary>Moves to the clip over <paramref name="fadeLength"/> seconds (the figures show the new clip at once).</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (_player.Playing && _player.Clip?.name == name && isActiveAndEnabled) return true;
        return Play(name);
    }

    public override void OnEnable()
    {
        // An authored animation replays each time its object is re-activated.
        if (playAutomatically && clip is not null) Play(clip.name);
    }

    // One delegate for the component's life, made with it: not garbage every tick, nor the first tick of an
    // object switched on mid-drive.
    private readonly Action<string> _fire;

    internal void Tick(float dt)
    {
        if (!isActiveAndEnabled) return;
        _player.Advance(dt, _fire);
    }
}

/// <summary>
/// A state machine of named states, each playing a clip; integer, bool and trigger parameters choose the
/// state through authored rules. Events of a state's clip call methods on the object by name.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly List<Rule> _rules = new();
    private ClipPlayer _player = new() { Speed = 1f };
    private string? _state;

    public Animator() => _fire = m => gameObject.SendMessage(m);

    /// <summary>The state entered when the animator is enabled.</summary>
    public string? defaultState { get; set; }
    public float speed { get => _player.Speed; set => _player.Speed = value; }

    private sealed record Rule(string? From, string Parameter, int? IntValue, bool IsTrigger, string To);

    public Animator AddState(string name, float length = 1f, bool loop = false, params (float Time, string Method)[] events)
    {
        var c = new AnimationClip(name, length, loop);
        foreach (var e in events) c.WithEvent(e.Time, e.Method);
        _states[name] = c;
        defaultState ??= name;
        if (!ReferenceEquals(gameObjectField, null)) MessageDispatch.PrepareEvents(gameObjectField, c);
        return this;
    }

    internal void PrepareEvents()
    {
        foreach (var c in _states.Values) MessageDispatch.PrepareEvents(gameObject, c);
    }

    /// <summary>Enter <paramref name="to"/> whenever integer <paramref name="parameter"/> becomes <paramref name="value"/>.</summary>
    public Animator WhenInt(string parameter, int value, string to, string? from = null)
    {
        _rules.Add(new Rule(from, parameter, value, false, to));
        return this;
    }

    /// <summary>Enter <paramref name="to"/> when trigger (or true bool) <paramref name="parameter"/> is set.</summary>
    public Animator WhenTrigger(string parameter, string to, string? from = null)
    {
        _rules.Add(new Rule(from, parameter, null, true, to));
        return this;
    }

    public string? CurrentState => _state;
    public bool IsInState(string name) => _state == name;
    public float StateTime => _player.Time;
    public bool StateFinished => !_player.Playing;

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        Evaluate(name);
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (value) Evaluate(name);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        Evaluate(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var c))
        {
            // States without authored clips still report their name.
            c = new AnimationClip(state, 0f);
            _states[state] = c;
        }
        _state = state;
        _player.Start(c);
        AnimationModule.Ensure();
    }

    private void Evaluate(string parameter)
    {
        foreach (var r in _rules)
        {
            if (r.Parameter != parameter || (r.From is not null && r.From != _state)) continue;
            if (r.IsTrigger)
            {
                if (_triggers.Remove(parameter) || GetBool(parameter)) { Play(r.To); return; }
            }
            else if (r.IntValue == GetInteger(parameter))
            {
                if (_state != r.To) Play(r.To);
                return;
            }
        }
    }

    public override void OnEnable()
    {
        if (defaultState is not null) Play(defaultState);
    }

    // One delegate for the component's life, made with it: not garbage every tick, nor the first tick of an
    // object switched on mid-drive.
    private readonly Action<string> _fire;

    internal void Tick(float dt)
    {
        if (!isActiveAndEnabled) return;
        _player.Advance(dt, _fire);
    }
}

/// <summary>Advances every animation once per frame after scheduled calls, on scaled time.</summary>
internal sealed class AnimationModule : IEngineModule
{
    private Engine? _engine;
    private readonly List<Behaviour> _scratch = new();

    public void Attach(Engine engine) => _engine = engine;

    internal static void Ensure() => Engine.Current?.GetModule<AnimationModule>();

    public void AfterTimers()
    {
        var e = _engine!;
        var dt = e.Time.deltaTime;
        _scratch.Clear();
        // The running ones from the engine's index, merged back into the order their objects were made, and
        // copied first: an animation event may switch animations on or off.
        var animators = e.ActiveAndEnabled<Animator>();
        var legacy = e.ActiveAndEnabled<LegacyAnimation>();
        int i = 0, j = 0;
        while (i < animators.Count || j < legacy.Count)
        {
            if (j >= legacy.Count || (i < animators.Count && ActiveSetBase.Before(animators[i], legacy[j]))) _scratch.Add(animators[i++]);
            else _scratch.Add(legacy[j++]);
        }
        foreach (var b in _scratch)
        {
            var t = e.Probe?.Begin() ?? -1;
            try
            {
                if (b is Animator a) a.Tick(dt);
                else ((LegacyAnimation)b).Tick(dt);
            }
            catch (Exception ex) { e.ReportException(b, "animation event", ex); }
            e.Probe?.End(t, b.GetType(), "animation", b.gameObject.name);
        }
    }
}
