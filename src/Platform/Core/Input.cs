/*
 * Keeps input as held state plus one-frame edges, and lets components read both. The setters of
 * InputState compare a new key or button state with the held one and record a press or release
 * only when it changes. EndFrame then drops those edges but leaves held keys and buttons, axes,
 * touches and the pointer for the next frame. Input stores nothing itself: its members go through
 * the InputState of the engine that Engine.Require returns at that moment.
 */
using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Keys the game and its hosts name (scripts use these names, case-insensitive).</summary>
public enum Key
{
    /// <summary>
    /// None comes first and so is 0, the value EnumNames.TryParse leaves behind when a text matches
    /// no name.
    /// </summary>
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End, Insert, Delete,
    // Pad buttons, so one binding table covers keyboard and gamepad.
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadStart, PadSelect, PadUp, PadDown, PadLeft, PadRight,
}

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// This frame's input as the host set it: keys held, pressed and released this frame, named axes, the mouse
/// and touches. The host sets it before a frame; the engine clears the one-frame flags after it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.OrdinalIgnoreCase);
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<Touch> _touches = new();

    /// <summary>Mouse position in pixels from the bottom left of the window.</summary>
    public Vector2 mousePosition { get; set; }
    public Vector3 acceleration { get; set; }
    public IReadOnlyList<Touch> touches => _touches;

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            // Add returns true only for a key not yet held, so repeating held = true gives a
            // single press. A press and release between two EndFrame calls leave the key in both
            // _down and _up, though it is no longer held.
            if (_held.Add(key)) _down.Add(key);
        }
        else if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>
    /// Names ignore case, and 1.5 is stored as 1. The value stays until it is set again or
    /// ReleaseAll clears it.
    /// </summary>
    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);

    public void SetMouseButton(int button, bool held)
    {
        if (button is < 0 or > 2) return;
        // Both edges are judged against the old state, so _mouse[button] must be written last.
        if (held && !_mouse[button]) _mouseDown[button] = true;
        if (!held && _mouse[button]) _mouseUp[button] = true;
        _mouse[button] = held;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        // Refills the same list that touches exposes. Passing touches itself would leave it empty,
        // since the list is cleared before it is read.
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetMouseButton(int b) => b is >= 0 and <= 2 && _mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and <= 2 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and <= 2 && _mouseUp[b];

    public void ReleaseAll()
    {
        // Releases are recorded before _held is emptied, so GetKeyUp still reports them until
        // EndFrame. Buttons get theirs through SetMouseButton; touches stay as they are.
        foreach (var k in _held) _up.Add(k);
        _held.Clear();
        _axes.Clear();
        for (var i = 0; i < 3; i++) SetMouseButton(i, false);
    }

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
    }
}

/// <summary>Input for components.</summary>
public static class Input
{
    private static InputState S => Engine.Require().Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector3 acceleration => S.acceleration;
    public static int touchCount => S.touches.Count;
    /// <summary>
    /// Valid indexes run from 0 to touchCount - 1; others throw.
    /// </summary>
    public static Touch GetTouch(int i) => S.touches[i];
}
