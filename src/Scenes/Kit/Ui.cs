using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>Small builders for interface objects, in reference pixels (1280x720, origin bottom left).</summary>
public static class Ui
{
    public static readonly Color PanelBack = new(0.05f, 0.07f, 0.1f, 0.82f);
    public static readonly Color ButtonBack = new(0.98f, 0.78f, 0.1f);
    public static readonly Color ButtonText = new(0.08f, 0.08f, 0.08f);

    public static GameObject Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go;
    }

    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() is var r && r != null ? r : go.AddComponent<RectTransform>();

    /// <summary>An object with a rectangle anchored at <paramref name="anchor"/> of its parent.</summary>
    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchor;
            r.anchorMax = anchor;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go;
    }

    /// <summary>A full-screen translucent panel.</summary>
    public static GameObject Panel(string name, Transform parent, bool active = true, Color? color = null)
    {
        var go = new GameObject(name, parent, active);
        go.AddComponent<RectTransform>(r => r.Stretch());
        go.AddComponent<Image>(i => i.color = color ?? PanelBack);
        return go;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        int fontSize = 20, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent, anchor, position, size);
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color ?? Color.white;
            t.alignment = align;
        });
    }

    /// <summary>A rounded button named after the operation it calls, with a label and optional shortcut.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Key shortcut = Key.None, Key pad = Key.None) =>
        Make(name, parent, label, anchor, position, size, onClick, shortcut, pad, null);

    /// <summary>
    /// A button that shows the keys of a driving action in its corner: those keys act through the driving axes,
    /// never by clicking it, so a press does its work once.
    /// </summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, DriveAction shows) =>
        Make(name, parent, label, anchor, position, size, onClick, Key.None, Key.None, shows);

    /// <summary>A button held like a pedal: <paramref name="down"/> when pressed, <paramref name="up"/> when let go; the action's keys do the same.</summary>
    public static Button HeldButton(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        DriveAction shows, Action? down = null, Action? up = null)
    {
        var b = Make(name, parent, label, anchor, position, size, () => { }, Key.None, Key.None, shows);
        var area = b.gameObject.AddComponent<PointerArea>();
        if (down != null) area.onPointerDown.AddListener(down);
        if (up != null) area.onPointerUp.AddListener(up);
        return b;
    }

    private static Button Make(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Key shortcut, Key pad, DriveAction? shows)
    {
        var go = Node(name, parent, anchor, position, size);
        go.AddComponent<Image>(i =>
        {
            i.color = ButtonBack;
            i.cornerRadius = 12;
        });
        var b = go.AddComponent<Button>(b =>
        {
            b.shortcut = shortcut;
            b.padShortcut = pad;
            b.shownAction = shows;
        });
        b.onClick.AddListener(onClick);
        var (at, box) = LabelBox(size, shortcut != Key.None || pad != Key.None || shows != null);
        var text = Node("Text", go.transform, new Vector2(0.5f, 0.5f), at, box);
        text.AddComponent<Text>(t =>
        {
            t.text = label;
            t.fontSize = LabelSize(size);
            t.color = ButtonText;
            t.bold = true;
        });
        return b;
    }

    /// <summary>
    /// The goal marker of a driving screen: a pin whose tip points at the goal, with the distance under it on a
    /// dark tab so it reads over sky and road alike.
    /// </summary>
    public static (Image Pin, Text Meter) Marker(Transform parent, Vector2 size, bool active = true)
    {
        var node = Node("Marker", parent, Vector2.Zero, Vector2.Zero, size, active);
        var pin = node.AddComponent<Image>(i => { i.color = new Color(1f, 0.8f, 0.1f, 0.95f); i.sprite = "pin"; i.raycastTarget = false; });
        var meter = Label("Meter", node.transform, "", new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(74, 24), 18);
        meter.bold = true;
        meter.gameObject.AddComponent<Image>(i => { i.color = PanelBack; i.cornerRadius = 10; i.raycastTarget = false; });
        return (pin, meter);
    }

    /// <summary>Height of the key chip a button with a shortcut shows in its top right corner, with its margin.</summary>
    public const float ChipBand = 18f;

    /// <summary>
    /// Where a button's label goes: inside its padding and, when a key chip is shown, clear of the chip's corner
    /// (below it on low buttons, beside it on tall ones).
    /// </summary>
    public static (Vector2 At, Vector2 Size) LabelBox(Vector2 button, bool chip)
    {
        var inner = new Vector2(MathF.Max(8f, button.X - 14f), MathF.Max(8f, button.Y - 8f));
        if (!chip) return (Vector2.Zero, inner);
        // Tall buttons keep the label centred, with a band free of the chip above and below it.
        if (button.Y >= 66f) return (Vector2.Zero, new Vector2(inner.X, button.Y - 2f * ChipBand));
        var h = MathF.Max(8f, button.Y - ChipBand - 4f);
        return (new Vector2(0, -(ChipBand - 4f) / 2f), new Vector2(inner.X, h));
    }

    /// <summary>The label size of a button: 26 px on full-size buttons, smaller on the small ones of the driving screen.</summary>
    public static int LabelSize(Vector2 button) => button.Y >= 60f && button.X >= 110f ? 26 : button.Y >= 46f ? 18 : 16;
}
