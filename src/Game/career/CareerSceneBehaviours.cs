using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>
/// The city's glue for the driven rickshaw: the seated figures ride in it, the home twin gives way when it
/// appears; once the intro is over the engine starts, the drive begins (the controller's StartEngine) with
/// the driving screen and minimap shown; and the minimap camera follows the rickshaw from above.
/// </summary>
public sealed class CityRide : Behaviour
{
    public Transform? seats;
    public GameObject? homeLook;
    public Transform? miniMapCamera;
    /// <summary>Moves the map's camera after the rickshaw; this glue only turns it with the rickshaw's heading.</summary>
    public CameraMovement? miniMapFollow;
    public VehicleCamera? rig;

    private GameObject? _ridden;
    private bool _started;

    public override void LateUpdate()
    {
        var g = gameplay.instace;
        if (g == null) return;
        var rickshaw = gameplay.CurrentOf(g.players);
        if (rickshaw == null || !rickshaw.activeInHierarchy) return;
        if (_ridden != rickshaw)
        {
            _ridden = rickshaw;
            if (seats != null) seats.SetParent(rickshaw.transform, false);
            if (homeLook) homeLook.SetActive(false);
            var v = rickshaw.GetComponent<VehicleController>();
            if (rig && v) rig.target = v;
            if (miniMapFollow != null)
            {
                miniMapFollow.player = rickshaw.transform;
                if (miniMapCamera != null) miniMapCamera.position = rickshaw.transform.position + miniMapFollow.offset;
            }
        }
        // The intro leaves the engine off; it starts when the drive begins, once.
        if (!_started && g.startEngine && driverScript.instance == null && driverSitting.Instance == null)
        {
            _started = true;
            var v = rickshaw.GetComponent<VehicleController>();
            if (v) v.StartEngine();
            g.StartEngine();
            if (g.gamePlayPanel) g.gamePlayPanel.SetActive(true);
            if (g.miniMapCanvas) g.miniMapCanvas.enabled = true;
        }
        if (miniMapCamera != null)
        {
            var p = rickshaw.transform.position;
            if (miniMapFollow == null) miniMapCamera.position = new Vector3(p.X, p.Y + 120f, p.Z);
            miniMapCamera.rotation = MathX.Euler(90f, rickshaw.transform.eulerAngles.Y, 0f);
        }
    }
}

/// <summary>
/// The camera behind the complete panel: it comes up beside the rickshaw that finished the level and circles it
/// slowly, looking at it, while the fare slip shows.
/// </summary>
public sealed class CompleteShot : Behaviour
{
    public float radius = 7.5f;
    public float height = 3.2f;
    /// <summary>Degrees a second round the rickshaw, in real time (the slip may hold the clock).</summary>
    public float degreesPerSecond = 14f;
    private float _angle;
    private Transform? _target;

    public override void OnEnable()
    {
        var g = gameplay.instace;
        var rickshaw = g != null ? gameplay.CurrentOf(g.players) : null;
        _target = rickshaw != null ? rickshaw.transform : null;
        // Start on the rickshaw's front quarter, where its face shows.
        _angle = _target != null ? MathX.SignedAngle(Vector3.UnitZ, _target.forward * new Vector3(1, 0, 1), Vector3.UnitY) + 35f : 0f;
        Place();
    }

    public override void LateUpdate()
    {
        _angle += degreesPerSecond * Time.unscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        if (_target == null) return;
        var a = _angle * MathF.PI / 180f;
        var at = _target.position;
        transform.position = at + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.rotation = MathX.LookRotation(at + new Vector3(0, 0.8f, 0) - transform.position, Vector3.UnitY);
    }
}

/// <summary>
/// Keeps the fog closing in before the driving camera's far clip, whatever the device made of it, so the end of
/// the view never shows as an edge (the country camera sees less far on weak machines).
/// </summary>
public sealed class FogFitsFarClip : Behaviour
{
    public Camera? view;
    private float _end = -1f, _start, _clip;

    public override void LateUpdate()
    {
        var e = Engine.Current;
        if (view == null || e is null) return;
        var rs = e.RenderSettings;
        if (_end < 0f) { _end = rs.fogEndDistance; _start = rs.fogStartDistance; }
        var clip = view.farClipPlane;
        if (clip == _clip) return;
        _clip = clip;
        var end = MathF.Min(_end, clip * 0.96f);
        rs.fogEndDistance = end;
        rs.fogStartDistance = MathF.Min(_start, end * 0.45f);
    }
}

/// <summary>One look of a panel in an animator state: how far it has slid from its place and how opaque it is.</summary>
public readonly record struct StatePoseLook(string State, Vector2 Offset, float Alpha);

/// <summary>
/// Makes an animator's states show: the panel glides (in real time, so also while paused) to the slide and fade
/// of the state its animator is in; a state not listed keeps the last look. A panel faded out takes no clicks.
/// </summary>
public sealed class StatePose : Behaviour
{
    public Animator? animator;
    public StatePoseLook[] looks = Array.Empty<StatePoseLook>();
    /// <summary>How quickly the panel closes in on its look, per second.</summary>
    public float rate = 9f;

    /// <summary>Where the panel stands now: its slide from its place, and its opacity.</summary>
    public Vector2 slid => _offset;
    public float opacity => _alpha;

    private RectTransform? _rect;
    private CanvasGroup? _group;
    private Vector2 _home, _offset, _goalOffset;
    private float _alpha = 1f, _goalAlpha = 1f;
    private string? _state;

    public override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>();
        if (_group == null) _group = gameObject.AddComponent<CanvasGroup>();
        if (_rect != null) _home = _rect.anchoredPosition;
        Aim();
        _offset = _goalOffset;
        _alpha = _goalAlpha;
        Apply();
    }

    public override void LateUpdate()
    {
        Aim();
        var k = 1f - MathF.Exp(-rate * Time.unscaledDeltaTime);
        _offset += (_goalOffset - _offset) * k;
        _alpha += (_goalAlpha - _alpha) * k;
        if (Vector2.Distance(_offset, _goalOffset) < 0.5f) _offset = _goalOffset;
        if (MathF.Abs(_alpha - _goalAlpha) < 0.01f) _alpha = _goalAlpha;
        Apply();
    }

    /// <summary>Moves the place the panel slides from (a layout that follows the window's shape moved it).</summary>
    public void Rehome(Vector2 home)
    {
        _home = home;
        Apply();
    }

    private void Aim()
    {
        var state = animator != null ? animator.CurrentState : null;
        if (state == _state) return;
        _state = state;
        foreach (var l in looks)
            if (l.State == state)
            {
                _goalOffset = l.Offset;
                _goalAlpha = l.Alpha;
            }
    }

    private void Apply()
    {
        if (_rect != null) _rect.anchoredPosition = _home + _offset;
        if (_group == null) return;
        _group.alpha = _alpha;
        var shown = _goalAlpha > 0.5f;
        _group.interactable = shown;
        _group.blocksRaycasts = shown;
    }
}
