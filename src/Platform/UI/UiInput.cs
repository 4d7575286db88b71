using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>The pointer and keys of one frame as the window saw them (pointer in window pixels, origin top left).</summary>
public struct PointerFrame
{
    public Vector2 Position;
    public bool Held;
    public bool Pressed;
    public bool Released;
}

/// <summary>
/// Mouse and keys to the interface: hover and pressed looks, a click on release over the same button (through
/// <see cref="Button.Click"/>, the one click path), sliders, drag areas and pedals, focus moves in menus, and
/// shortcut keys of the visible buttons.
/// </summary>
public sealed class UiInput
{
    public Button? Hover { get; private set; }
    public Button? Pressed { get; private set; }
    public Button? Focus { get; private set; }
    /// <summary>The focus ring shows once the keyboard or pad has moved it.</summary>
    public bool FocusVisible { get; private set; }
    private Slider? _slider;
    private PointerArea? _pointer;
    private Vector2 _last;
    private bool _hasLast;
    /// <summary>Set by a keyboard or pad focus move: the pointer lights nothing until it moves again.</summary>
    private bool _pointerStill;

    public static bool IsMove(Key k, out int dx, out int dy)
    {
        (dx, dy) = k switch
        {
            Key.Up or Key.PadUp => (0, -1),
            Key.Down or Key.PadDown => (0, 1),
            Key.Left or Key.PadLeft => (-1, 0),
            Key.Right or Key.PadRight => (1, 0),
            _ => (0, 0),
        };
        return dx != 0 || dy != 0;
    }

    /// <summary>Bottom-left window pixels, the way the engine's input reports positions.</summary>
    private static Vector2 ToEngine(Vector2 p, float height) => new(p.X, height - p.Y);

    public void Update(UiModel model, PointerFrame pointer, ReadOnlySpan<Key> pressedKeys)
    {
        var hit = model.HitTest(pointer.Position);
        var owner = model.Owner(hit);
        UiNode? o = owner >= 0 ? model.Nodes[owner] : null;
        var moved = !_hasLast || pointer.Position != _last || pointer.Pressed;
        if (moved) _pointerStill = false;
        var under = o is { } h && UiModel.IsClickable(h) ? h.Button : null;
        Hover = _pointerStill ? null : under;
        // One highlight at a time: a moving pointer over a button takes the focus (and its ring) with it.
        if (moved && under != null && FocusVisible) Focus = under;
        var enginePos = ToEngine(pointer.Position, model.Height);

        if (pointer.Pressed && o is { } on)
        {
            if (UiModel.IsClickable(on)) Pressed = on.Button;
            else if (on.Slider != null && on.Slider.interactable && on.Interactable) { _slider = on.Slider; SetSlider(model, pointer.Position); }
            else if (on.Pointer != null && on.Interactable) { _pointer = on.Pointer; _pointer.PointerDown(enginePos); }
        }
        if (pointer.Held && !pointer.Pressed)
        {
            if (_slider != null) SetSlider(model, pointer.Position);
            if (_pointer != null && pointer.Position != _last) _pointer.Drag(enginePos);
        }
        _last = pointer.Position;
        _hasLast = true;
        if (pointer.Released || !pointer.Held)
        {
            var pressed = Pressed;
            Pressed = null;
            if (pointer.Released && pressed != null && Hover == pressed) pressed.Click();
            _slider = null;
            if (_pointer != null) { _pointer.PointerUp(); _pointer = null; }
        }

        foreach (var key in pressedKeys) OnKey(model, key);
    }

    private void SetSlider(UiModel model, Vector2 p)
    {
        var s = _slider!;
        var i = -1;
        for (var k = 0; k < model.Nodes.Count; k++)
            if (ReferenceEquals(model.Nodes[k].Slider, s)) { i = k; break; }
        if (i < 0) { _slider = null; return; }
        var r = model.Nodes[i].Px;
        var t = r.Z <= 0 ? 0 : MathX.Clamp01((p.X - r.X) / r.Z);
        s.value = s.minValue + (s.maxValue - s.minValue) * t;
    }

    private void OnKey(UiModel model, Key key)
    {
        var top = model.TopInteractiveCanvas();
        if (IsMove(key, out var dx, out var dy))
        {
            if (!model.IsMenu(top)) return;
            var at = model.IndexOf(Focus);
            if (at < 0 || model.Nodes[at].Canvas != top || !UiModel.IsClickable(model.Nodes[at])) at = -1;
            var next = at < 0 ? model.FirstFocus(top) : model.MoveFocus(at, dx, dy);
            Focus = next >= 0 ? model.Nodes[next].Button : null;
            FocusVisible = Focus != null;
            if (FocusVisible) { _pointerStill = true; Hover = null; }
            return;
        }
        if ((key == Key.Enter || key == Key.PadA) && FocusVisible && Focus != null)
        {
            var at = model.IndexOf(Focus);
            if (at >= 0 && model.Nodes[at].Canvas == top && UiModel.IsClickable(model.Nodes[at]))
            {
                Focus.Click();
                return;
            }
        }
        // Pad B goes back like Escape when no button names it.
        var b = model.ShortcutButton(key);
        if (b == null && key == Key.PadB) b = model.ShortcutButton(Key.Escape);
        if (b != null) b.Click();
    }

    /// <summary>Forgets pointer and focus state (a new scene was loaded).</summary>
    public void Reset()
    {
        Hover = Pressed = Focus = null;
        FocusVisible = false;
        _hasLast = _pointerStill = false;
        _slider = null;
        if (_pointer != null) _pointer.PointerUp();
        _pointer = null;
    }
}
