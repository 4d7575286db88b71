/*
 * Builds the widget tree of a service's dialog from code: Canvas makes the root object, and Box,
 * Label and Button each add a child under the transform they are given. Positions are anchors,
 * given as fractions of the parent. Nothing here keeps a reference to what it builds, so the
 * caller holds the root and destroys it when done.
 */
using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Builders for the services' own widgets: canvases on objects that survive scene loads.</summary>
internal static class ServiceWidgets
{
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        // A scene load does not remove this object, so it stays until its owner destroys it, as
        // ReviewService.Answer does.
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go;
    }

    public static GameObject Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size,
        Color color, float corner = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            // With equal anchors the passed pivot is ignored and the anchor doubles as pivot,
            // which keeps a box that fits its parent inside it. At anchor height 0.04 a box 220
            // high has 8.8 units below the anchor point and 211.2 above. The passed pivot counts
            // only for a box stretched between two different anchors.
            r.pivot = anchorMin == anchorMax ? anchorMin : pivot;
            r.sizeDelta = size;
        });
        go.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = corner;
        });
        return go;
    }

    /// <summary>
    /// Both anchors are the same point, so size is the full extent of the text area. The pivot is
    /// not set here, unlike in Box.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 size, int fontSize, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchor;
            r.anchorMax = anchor;
            r.sizeDelta = size;
        });
        return go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
        });
    }

    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Action onClick, Key shortcut = Key.None, Key pad = Key.None)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchor;
            r.anchorMax = anchor;
            r.sizeDelta = size;
        });
        go.AddComponent<Image>(i =>
        {
            i.color = new Color(0.2f, 0.5f, 0.95f);
            i.cornerRadius = 10;
        });
        var b = go.AddComponent<Button>(b =>
        {
            b.shortcut = shortcut;
            b.padShortcut = pad;
        });
        b.onClick.AddListener(onClick);
        // The caption is a child as large as the button and centred on it, so it moves and
        // disappears with the button.
        Label("Text", go.transform, label, new Vector2(0.5f, 0.5f), size, 24, Color.white);
        return b;
    }

    /// <summary>Anchor (and pivot) of a banner position.</summary>
    public static Vector2 Anchor(BannerPosition p) => p switch
    {
        BannerPosition.TopLeft => new(0, 1),
        BannerPosition.TopCenter => new(0.5f, 1),
        BannerPosition.TopRight => new(1, 1),
        BannerPosition.Centered => new(0.5f, 0.5f),
        BannerPosition.CenterLeft => new(0, 0.5f),
        BannerPosition.CenterRight => new(1, 0.5f),
        BannerPosition.BottomLeft => new(0, 0),
        BannerPosition.BottomCenter => new(0.5f, 0),
        _ => new(1, 0),
    };
}
