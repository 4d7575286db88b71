using System.Numerics;

namespace Rickshaw.Platform;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>The root of a tree of widgets. Layout is in reference pixels (1280x720) scaled with the window height.</summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera { get; set; }
    public int sortingOrder { get; set; }
    public Vector2 referenceResolution { get; set; } = new(1280, 720);
    /// <summary>For a world canvas: metres per reference pixel.</summary>
    public float worldScale { get; set; } = 0.01f;
}

/// <summary>
/// A widget's rectangle: anchors (0..1 of the parent rectangle, from the bottom left), pivot, position of
/// the pivot from the anchors, and size added to the anchors' span, all in reference pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Rectangle (x, y from the bottom left, width, height) inside a parent rectangle.</summary>
    public Vector4 Resolve(Vector4 parent)
    {
        var minX = parent.X + parent.Z * anchorMin.X;
        var maxX = parent.X + parent.Z * anchorMax.X;
        var minY = parent.Y + parent.W * anchorMin.Y;
        var maxY = parent.Y + parent.W * anchorMax.Y;
        var w = maxX - minX + sizeDelta.X;
        var h = maxY - minY + sizeDelta.Y;
        var px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        var py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new Vector4(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
public enum ImageType { Simple, Sliced, Filled }

/// <summary>A coloured (optionally textured) rectangle, with a fill amount for gauges.</summary>
public sealed class Image : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Name of a sprite the renderer knows (icons, generated shapes), or null for a plain rectangle.</summary>
    public string? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts: 0 left/bottom, 1 right/top (for radial: 0 bottom, 1 right, 2 top, 3 left).</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    private float _fill = 1f;
    public float fillAmount { get => _fill; set => _fill = MathX.Clamp01(value); }
    /// <summary>Corner radius in reference pixels for rounded panels and buttons.</summary>
    public float cornerRadius { get; set; }
    public bool raycastTarget { get; set; } = true;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Behaviour
{
    // A text set from characters (a running number) lives in a reused buffer; the string is made only when
    // someone asks for it, so a HUD can change a number every frame without allocating.
    private string? _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _length;

    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_text != null ? string.Equals(_text, value, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(Chars)) return;
            _text = value;
            version++;
        }
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Goes up by one each time the characters change (for caches of the laid-out text).</summary>
    public int version { get; private set; }

    /// <summary>Shows these characters, copied into the text's own buffer.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        version++;
    }

    /// <summary>Shows a whole number (invariant digits) with an optional unit after it, without allocating.</summary>
    public void SetNumber(long value, string? unit = null)
    {
        Span<char> buf = stackalloc char[64];
        value.TryFormat(buf, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        var u = unit.AsSpan();
        if (n + u.Length > buf.Length) u = u[..(buf.Length - n)];
        u.CopyTo(buf[n..]);
        SetText(buf[..(n + u.Length)]);
    }

    public int fontSize { get; set; } = 20;
    public Color color { get; set; } = Color.white;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
}

/// <summary>A list of listeners, called in the order they were added.</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    /// <summary>A separate event with the same listeners (for copied widgets).</summary>
    public GameEvent Copy()
    {
        var c = new GameEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }
}

public sealed class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public GameEvent<T> Copy()
    {
        var c = new GameEvent<T>();
        c._listeners.AddRange(_listeners);
        return c;
    }
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

/// <summary>A clickable widget. A click reaches the listeners only when the button is active, enabled and interactable.</summary>
public sealed class Button : Behaviour
{
    public bool interactable { get; set; } = true;
    public GameEvent onClick { get; } = new();
    /// <summary>Shortcut shown in the button's corner and pressed by the desktop program.</summary>
    public Key shortcut { get; set; } = Key.None;
    public Key padShortcut { get; set; } = Key.None;
    /// <summary>
    /// A driving action whose keys the corner shows instead of shortcuts: the driving axes already act on those
    /// keys (held pedals, nitro, lanes), so a key press must not click the button as well.
    /// </summary>
    public DriveAction? shownAction { get; set; }

    /// <summary>The keyboard key and pad button the corner shows: the shortcuts, or the first of each bound to <see cref="shownAction"/>.</summary>
    public (Key Key, Key Pad) ChipKeys()
    {
        if (shownAction is not { } action) return (shortcut, padShortcut);
        var engine = gameObject.Owner;
        if (engine is null || !engine.PlayerSettings.bindings.TryGetValue(action, out var keys)) return (Key.None, Key.None);
        return (BindingSlots.Get(keys, 0), BindingSlots.Get(keys, BindingSlots.Pad));
    }

    /// <summary>Whether a click would be taken now (active, enabled, interactable, no group blocking it).</summary>
    public bool IsClickable
    {
        get
        {
            if (!isActiveAndEnabled || !interactable) return false;
            for (var t = transform; t != null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g != null && (!g.interactable || !g.blocksRaycasts)) return false;
            }
            return true;
        }
    }

    /// <summary>The one path every click takes (mouse, keys, pad, scripts, tests). Returns false when not clickable.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        var engine = gameObject.Owner;
        try { onClick.Invoke(); }
        catch (Exception e) when (engine is not null)
        {
            engine.ReportException(this, "onClick", e);
        }
        return true;
    }
}

/// <summary>Press and release reports for pedals and drag areas.</summary>
public sealed class PointerArea : Behaviour
{
    public bool IsPressed { get; private set; }
    public Vector2 LastPosition { get; private set; }
    public GameEvent onPointerDown { get; } = new();
    public GameEvent onPointerUp { get; } = new();
    public GameEvent<Vector2> onDrag { get; } = new();

    public void PointerDown(Vector2 at)
    {
        if (!isActiveAndEnabled) return;
        IsPressed = true;
        LastPosition = at;
        onPointerDown.Invoke();
    }

    public void Drag(Vector2 at)
    {
        if (!IsPressed) return;
        var delta = at - LastPosition;
        LastPosition = at;
        onDrag.Invoke(delta);
    }

    public void PointerUp()
    {
        if (!IsPressed) return;
        IsPressed = false;
        onPointerUp.Invoke();
    }

    public override void OnDisable() => IsPressed = false;
}

/// <summary>Fades and blocks a group of widgets.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

public sealed class Slider : Behaviour
{
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    private float _value;
    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }
    public bool interactable { get; set; } = true;
    public GameEvent<float> onValueChanged { get; } = new();
    public Color fillColor { get; set; } = Color.white;
}

/// <summary>Text drawn in the world (signs, labels over beacons).</summary>
public sealed class TextMesh3D : Behaviour
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    /// <summary>Letter height in metres.</summary>
    public float characterSize { get; set; } = 0.5f;
    /// <summary>Always turned toward the camera.</summary>
    public bool billboard { get; set; } = true;
}

/// <summary>A polyline in the world (the route line) with widths along it.</summary>
public sealed class LineWidget : Behaviour
{
    // The buffer only grows: a route that gains and loses a corner each frame allocates nothing.
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _count;
    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Points past the old count read as zero, as in a fresh line.
            if (value > _count) Array.Clear(_points, _count, value - _count);
            _count = value;
        }
    }
    /// <summary>Room for <paramref name="points"/> points now, so the line's longest shape, shown later, allocates nothing.</summary>
    public void Reserve(int points)
    {
        if (points > _points.Length) Array.Resize(ref _points, points);
    }

    public void SetPosition(int i, Vector3 p) => _points[(uint)i < (uint)_count ? i : throw new IndexOutOfRangeException()] = p;
    public Vector3 GetPosition(int i) => (uint)i < (uint)_count ? _points[i] : throw new IndexOutOfRangeException();
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(_points);
    }
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public Color color { get; set; } = Color.white;
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Chevrons moving along the line, so its direction reads without colour.</summary>
    public bool chevrons { get; set; } = true;
    public Material? material { get; set; }
    /// <summary>Metres left out at the start (the route starts under the vehicle; drawn from its nose on).</summary>
    public float trimStart { get; set; }
}

/// <summary>A short message at the bottom of the screen for one second.</summary>
public static class Toast
{
    private static ToastDisplay? D => Engine.Current?.GetModule<ToastDisplay>();

    public static string? Current => D?.Current;
    public static double ShownAt => D?.ShownAt ?? 0;
    /// <summary>The last messages shown, oldest first (at most <see cref="ToastDisplay.HistoryLength"/>).</summary>
    public static IReadOnlyList<string> History => D?.History ?? Array.Empty<string>();

    public static void Show(string message)
    {
        var d = D;
        if (d is null) return;
        d.Show(message);
        Log.Info($"Toast: {message}");
    }

    /// <summary>The message still showing at the given real time, if any.</summary>
    public static string? Visible(double realNow) => D?.Visible(realNow);
}

/// <summary>The engine's toast message display: the message showing and a short history of the last ones.</summary>
public sealed class ToastDisplay : IEngineModule
{
    public const int HistoryLength = 32;
    private readonly List<string> _history = new();
    private Engine? _engine;

    public string? Current { get; private set; }
    public double ShownAt { get; private set; }
    public IReadOnlyList<string> History => _history;

    public void Attach(Engine engine) => _engine = engine;

    public void Show(string message)
    {
        Current = message;
        ShownAt = _engine?.Time.RealtimePrecise ?? 0;
        if (_history.Count == HistoryLength) _history.RemoveAt(0);
        _history.Add(message);
    }

    public string? Visible(double realNow) => Current is not null && realNow - ShownAt < 1.0 ? Current : null;
}
