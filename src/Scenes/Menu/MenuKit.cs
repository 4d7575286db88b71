/*
 * Supplies the anchors, colours and widget builders that the menu panels are assembled from. Image
 * is the base piece: frames, glows, bands and the locked and unlocked looks of a level are stacked
 * from it, while text and plain buttons come from Ui. Nothing built is remembered between calls,
 * so the caller has to hold on to what it gets back, be it the frames a Card adds to its list or
 * the Strip from LevelStrip, most of which AddLevelList hands to the level list component.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

/// <summary>Widgets the menu screens are made of, in reference pixels (1280x720, origin bottom left).</summary>
internal static class MenuKit
{
    /// <summary>
    /// Anchors are fractions of the parent's size and positions are offsets from that point, so a
    /// widget at Top needs a negative y to come down into the panel: Title's -60 lies below the
    /// upper edge.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Color Gold = new(0.98f, 0.78f, 0.1f);
    public static readonly Color Highlight = new(1f, 1f, 1f, 0.95f);
    public static readonly Color GlowColor = new(1f, 0.55f, 0.1f, 0.75f);
    public static readonly Color LockedBack = new(0.22f, 0.24f, 0.28f);
    public static readonly Color CardBack = new(0.13f, 0.17f, 0.24f, 0.95f);
    public static readonly Color Muted = new(0.78f, 0.82f, 0.88f);

    /// <summary>
    /// Returns the object and not its Image component, so a caller that wants a fill bar fetches
    /// the component itself. Pointer hits are switched off because these pictures lie on top of
    /// buttons and would otherwise take the click.
    /// </summary>
    public static GameObject Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius = 0f, bool active = true, string? sprite = null)
    {
        var go = Ui.Node(name, parent, anchor, position, size, active);
        go.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = radius;
            i.sprite = sprite;
            i.raycastTarget = false;
        });
        return go;
    }

    public static Text Title(Transform panel, string text, float y = -60f) =>
        Ui.Label("Title", panel, text, Top, new Vector2(0, y), new Vector2(1000, 70), 48, Gold);

    public static Text Note(Transform panel, string name, string text, Vector2 anchor, Vector2 position, float width = 900f,
        int fontSize = 20, Color? color = null) =>
        Ui.Label(name, panel, text, anchor, position, new Vector2(width, 40), fontSize, color ?? Muted);

    /// <summary>The back button of a panel: top left, answered by Escape and pad B.</summary>
    public static Button Back(string name, Transform panel, Action onClick, string label = "Back") =>
        Ui.Button(name, panel, label, TopLeft, new Vector2(110, -50), new Vector2(180, 60), onClick, Key.Escape, Key.PadB);

    /// <summary>The confirm button of the two-step layout, bottom centre.</summary>
    public static Button Confirm(string name, Transform panel, Action onClick, string label = "Select") =>
        Ui.Button(name, panel, label, Bottom, new Vector2(0, 70), new Vector2(280, 70), onClick, Key.Enter, Key.PadA);

    /// <summary>
    /// A large option card. With a highlighter list, a frame behind the card (drawn first) is added to it; the
    /// menu switches exactly one frame on to mark the highlighted option.
    /// </summary>
    public static Button Card(string name, Transform parent, string title, string subtitle, Vector2 position, Vector2 size,
        Action onClick, List<GameObject?>? highlighters = null, Color? accent = null)
    {
        // The frame is 16 larger than the card both ways, so 8 pixels show on each side. Frames
        // join the list as the cards are made, so cards sharing a list must be created in option
        // order for the index to match.
        if (highlighters is not null)
            highlighters.Add(Image(name + "Highlight", parent, Centre, position, size + new Vector2(16, 16), Highlight, 18, active: false));
        var go = Ui.Node(name, parent, Centre, position, size);
        go.AddComponent<Image>(i =>
        {
            i.color = CardBack;
            i.cornerRadius = 14;
        });
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        Image("Band", go.transform, Top, new Vector2(0, -12), new Vector2(size.X - 24, 10), accent ?? Gold, 5);
        Ui.Label("Text", go.transform, title, Centre, new Vector2(0, 14), new Vector2(size.X - 16, 50), 26, Color.white).bold = true;
        Ui.Label("Subtitle", go.transform, subtitle, Centre, new Vector2(0, -38), new Vector2(size.X - 16, 56), 20, Muted);
        return b;
    }

    /// <summary>Positions of <paramref name="count"/> cards of width <paramref name="width"/> in a centred row.</summary>
    public static Vector2 RowPosition(int i, int count, float width, float gap, float y)
    {
        // The span is the cards plus the gaps between them, and the result is a card's centre
        // measured from the middle of the parent. Five cards of 170 with gaps of 16 span 914, so
        // card 0 sits at -457 + 85 = -372, card 2 at 0 and card 4 at 372.
        var span = count * width + (count - 1) * gap;
        return new Vector2(-span / 2f + width / 2f + i * (width + gap), y);
    }

    /// <summary>What a level strip is made of.</summary>
    public sealed record Strip(GameObject?[] Levels, GameObject?[] Glows, Transform Contents, GameObject?[] Highlighters);

    public const int Levels = 10;
    public const float LevelSpacing = 250f;

    /// <summary>
    /// A horizontally scrolling strip of ten level buttons named <paramref name="operation"/>_i. Child 0 of each
    /// button is its locked look and child 1 its unlocked look; the first level is built unlocked.
    /// </summary>
    public static Strip LevelStrip(Transform panel, string operation, Action<int> onLevel, bool withHighlighters)
    {
        // The strip is 150 + 10 * 250 = 2650 wide, about twice the screen. With anchor and pivot
        // both on the left edge, position zero shows the first level and a negative x brings later
        // ones in.
        var contents = Ui.Node("contents", panel, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150 + Levels * LevelSpacing, 300));
        var rect = contents.GetComponent<RectTransform>()!;
        rect.pivot = new Vector2(0f, 0.5f);
        var levels = new GameObject?[Levels];
        var glows = new GameObject?[Levels];
        var highs = new GameObject?[withHighlighters ? Levels : 0];
        var size = new Vector2(200, 200);
        for (var i = 0; i < Levels; i++)
        {
            var at = new Vector2(150 + i * LevelSpacing, 0);
            var anchor = new Vector2(0f, 0.5f);
            // Frame, glow and button share one centre and are created back to front, as later
            // siblings are drawn over earlier ones.
            if (withHighlighters)
                highs[i] = Image(operation + "Highlight" + i, contents.transform, anchor, at, size + new Vector2(18, 18), Highlight, 20, active: false);
            glows[i] = Image("Glow" + i, contents.transform, anchor, at, size + new Vector2(40, 40), GlowColor, 30, active: false, sprite: "glow");
            var go = Ui.Node(operation + "_" + i, contents.transform, anchor, at, size);
            go.AddComponent<Image>(img =>
            {
                img.color = new Color(0.08f, 0.08f, 0.1f);
                img.cornerRadius = 16;
            });
            var b = go.AddComponent<Button>();
            // Each handler needs its own copy, since the closures share the loop variable and
            // would all report 10 after the loop. The callback gets the zero-based index, while
            // the labels show i + 1.
            var level = i;
            b.onClick.AddListener(() => onLevel(level));
            b.interactable = i == 0;

            var locked = Image("Locked", go.transform, Centre, Vector2.Zero, size - new Vector2(10, 10), LockedBack, 14, active: i != 0);
            Image("Padlock", locked.transform, Centre, new Vector2(0, 30), new Vector2(56, 48), new Color(0.55f, 0.58f, 0.62f), 8, sprite: "padlock");
            Ui.Label("Text", locked.transform, "LOCKED", Centre, new Vector2(0, -30), new Vector2(180, 40), 20, Muted);
            Ui.Label("Number", locked.transform, (i + 1).ToString(), Centre, new Vector2(0, -62), new Vector2(180, 30), 20, Muted);

            var open = Image("Unlocked", go.transform, Centre, Vector2.Zero, size - new Vector2(10, 10), Gold, 14, active: i == 0);
            Ui.Label("Caption", open.transform, "LEVEL", Centre, new Vector2(0, 50), new Vector2(180, 40), 20, Ui.ButtonText);
            Ui.Label("Number", open.transform, (i + 1).ToString(), Centre, new Vector2(0, -10), new Vector2(180, 80), 56, Ui.ButtonText).bold = true;
            levels[i] = go;
        }
        return new Strip(levels, glows, contents.transform, highs);
    }

    /// <summary>Wires a level list component to its strip.</summary>
    public static T AddLevelList<T>(GameObject panel, Strip strip) where T : LevelListBase, new() =>
        panel.AddComponent<T>(l =>
        {
            // The highlight frames are not passed on here; a caller that asked for them takes them
            // from the Strip.
            l.levels = strip.Levels;
            l.glowImgs = strip.Glows;
            l.contents = strip.Contents;
        });
}
