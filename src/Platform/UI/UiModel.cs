using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>One widget of this frame's interface, in draw order, with its rectangle in window pixels (origin top left).</summary>
public struct UiNode
{
    public GameObject Go;
    /// <summary>Rectangle in the canvas' reference pixels (origin bottom left).</summary>
    public Vector4 Ref;
    /// <summary>Rectangle in window pixels: x, y from the top left, width, height.</summary>
    public Vector4 Px;
    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale;
    public float Alpha;
    public int Canvas;
    /// <summary>Raycasts and clicks reach this widget (no group above blocks them).</summary>
    public bool Hittable;
    public bool Interactable;
    public Image? Image;
    public Text? Text;
    public Button? Button;
    public Slider? Slider;
    public PointerArea? Pointer;
}

/// <summary>A root canvas of this frame, where its reference rectangle lands on the window.</summary>
public struct UiCanvas
{
    public Canvas Canvas;
    public float Scale;
    /// <summary>Window pixel of the reference origin (bottom left).</summary>
    public Vector2 Origin;
    public Vector4 RootRef;
    public int First;
    public int Count;
    public bool World;
}

/// <summary>
/// This frame's interface laid out: canvases in draw order (world canvases first, then screen canvases by
/// sorting order), each widget's rectangle in window pixels, hit tests and the focus moves of menu navigation.
/// Layout is in reference pixels (1280x720), scaled with the window height, so anchors hold on resize.
/// </summary>
public sealed class UiModel
{
    public readonly List<UiNode> Nodes = new(256);
    public readonly List<UiCanvas> Canvases = new(16);
    private readonly List<Canvas> _roots = new(16);
    private readonly List<(Canvas Canvas, Vector2 Origin, float Scale)> _world = new(4);

    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Window pixels per reference pixel for a window of that height.</summary>
    public static float ScaleFor(float windowHeight, float referenceHeight = 720f) => windowHeight / MathF.Max(1f, referenceHeight);

    /// <summary>Where a world canvas is drawn this frame (set by the renderer, which knows the cameras).</summary>
    public void SetWorldPlacement(Canvas canvas, Vector2 originPx, float scale) => _world.Add((canvas, originPx, scale));

    public void ClearWorldPlacements() => _world.Clear();

    /// <summary>Lays out every root canvas of the engine's active objects for a window of that size.</summary>
    public void Build(Engine engine, float width, float height)
    {
        Width = width;
        Height = height;
        Nodes.Clear();
        Canvases.Clear();
        _roots.Clear();
        var canvases = engine.ActiveAndEnabled<Canvas>();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (HasCanvasAbove(c.transform)) continue;
            _roots.Add(c);
        }
        // Stable order: world canvases under screen canvases, then sorting order, then creation order.
        for (var i = 1; i < _roots.Count; i++)
        {
            var x = _roots[i];
            var j = i - 1;
            while (j >= 0 && Compare(_roots[j], x) > 0) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = x;
        }
        foreach (var c in _roots)
        {
            var world = c.renderMode == RenderMode.WorldSpace;
            float scale;
            Vector2 origin;
            Vector4 rootRef;
            if (world)
            {
                var found = false;
                scale = 0; origin = default;
                foreach (var w in _world)
                    if (ReferenceEquals(w.Canvas, c)) { scale = w.Scale; origin = w.Origin; found = true; }
                if (!found || scale <= 0) continue;
                var rt = c.gameObject.GetComponent<RectTransform>();
                var size = rt == null ? c.referenceResolution : rt.sizeDelta;
                rootRef = new Vector4(-size.X / 2, -size.Y / 2, size.X, size.Y);
            }
            else
            {
                scale = ScaleFor(height, c.referenceResolution.Y);
                origin = new Vector2(0, height);
                rootRef = new Vector4(0, 0, width / scale, c.referenceResolution.Y);
            }
            var first = Nodes.Count;
            var index = Canvases.Count;
            Walk(c.transform, rootRef, rootRef, scale, origin, 1f, true, true, index, true);
            Canvases.Add(new UiCanvas { Canvas = c, Scale = scale, Origin = origin, RootRef = rootRef, First = first, Count = Nodes.Count - first, World = world });
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var wa = a.renderMode == RenderMode.WorldSpace ? 0 : a.renderMode == RenderMode.ScreenSpaceCamera ? 1 : 2;
        var wb = b.renderMode == RenderMode.WorldSpace ? 0 : b.renderMode == RenderMode.ScreenSpaceCamera ? 1 : 2;
        if (wa != wb) return wa.CompareTo(wb);
        return a.sortingOrder.CompareTo(b.sortingOrder);
    }

    private static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void Walk(Transform t, Vector4 parentRef, Vector4 rootRef, float scale, Vector2 origin, float alpha, bool hittable,
        bool interactable, int canvas, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (!isRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested != null && !nested.enabled) return;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha *= MathX.Clamp01(group.alpha);
            hittable &= group.blocksRaycasts;
            interactable &= group.interactable;
        }
        var rt = go.GetComponent<RectTransform>();
        var r = isRoot ? rootRef : rt == null ? parentRef : rt.Resolve(parentRef);
        var node = new UiNode
        {
            Go = go,
            Ref = r,
            Px = new Vector4(origin.X + r.X * scale, origin.Y - (r.Y + r.W) * scale, r.Z * scale, r.W * scale),
            Scale = scale,
            Alpha = alpha,
            Canvas = canvas,
            Hittable = hittable,
            Interactable = interactable,
            Image = Enabled(go.GetComponent<Image>()),
            Text = Enabled(go.GetComponent<Text>()),
            Button = Enabled(go.GetComponent<Button>()),
            Slider = Enabled(go.GetComponent<Slider>()),
            Pointer = Enabled(go.GetComponent<PointerArea>()),
        };
        if (alpha > 0f || node.Button != null) Nodes.Add(node);
        for (var i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), r, rootRef, scale, origin, alpha, hittable, interactable, canvas, false);
    }

    private static T? Enabled<T>(T? b) where T : Behaviour => b != null && b.enabled ? b : null;

    /// <summary>Whether this node takes pointer hits (an image marked as a target, a button, a slider or a drag area).</summary>
    public static bool IsTarget(in UiNode n) =>
        n.Hittable && ((n.Image != null && n.Image.raycastTarget) || n.Button != null || n.Slider != null || n.Pointer != null);

    public static bool Contains(Vector4 px, Vector2 p) => p.X >= px.X && p.Y >= px.Y && p.X < px.X + px.Z && p.Y < px.Y + px.W;

    /// <summary>
    /// The topmost widget under the pointer (window pixels, origin top left), or -1. The widget that reacts is the
    /// nearest button, slider or drag area at or above it, which <see cref="Owner"/> finds.
    /// </summary>
    public int HitTest(Vector2 p)
    {
        for (var i = Nodes.Count - 1; i >= 0; i--)
        {
            var n = Nodes[i];
            if (IsTarget(n) && Contains(n.Px, p)) return i;
        }
        return -1;
    }

    /// <summary>Index of the node itself or its nearest ancestor node with a button, slider or drag area, or -1.</summary>
    public int Owner(int index)
    {
        if (index < 0) return -1;
        var canvas = Nodes[index].Canvas;
        var t = Nodes[index].Go.transform;
        for (; t != null; t = t.parent)
        {
            var i = IndexOf(t.gameObject, canvas, index);
            if (i < 0) return -1;
            var n = Nodes[i];
            if (n.Button != null || n.Slider != null || n.Pointer != null) return i;
        }
        return -1;
    }

    private int IndexOf(GameObject go, int canvas, int upTo)
    {
        for (var i = upTo; i >= 0; i--)
        {
            if (Nodes[i].Canvas != canvas) return -1;
            if (ReferenceEquals(Nodes[i].Go, go)) return i;
        }
        return -1;
    }

    /// <summary>A node can be clicked now: a button that is clickable and not faded out or blocked.</summary>
    public static bool IsClickable(in UiNode n) => n.Button != null && n.Hittable && n.Interactable && n.Alpha > 0.01f && n.Button.IsClickable;

    /// <summary>The topmost canvas holding a clickable button, or -1.</summary>
    public int TopInteractiveCanvas()
    {
        for (var i = Nodes.Count - 1; i >= 0; i--)
            if (IsClickable(Nodes[i])) return Nodes[i].Canvas;
        return -1;
    }

    /// <summary>
    /// Whether the arrow keys and d-pad should move a focus: the topmost interactive canvas shows a panel over
    /// most of the window (a menu, a pause screen), or no pedal or drag area is on screen. A driving screen,
    /// with its pedals, keeps the arrows for the vehicle.
    /// </summary>
    public bool IsMenu(int canvas)
    {
        if (canvas < 0) return false;
        var c = Canvases[canvas];
        var area = Width * Height;
        for (var i = c.First; i < c.First + c.Count; i++)
        {
            var n = Nodes[i];
            if (n.Image == null || !n.Image.raycastTarget || n.Alpha < 0.3f || n.Image.color.a < 0.3f) continue;
            var w = MathF.Min(n.Px.X + n.Px.Z, Width) - MathF.Max(n.Px.X, 0);
            var h = MathF.Min(n.Px.Y + n.Px.W, Height) - MathF.Max(n.Px.Y, 0);
            if (w > 0 && h > 0 && w * h >= 0.8f * area) return true;
        }
        for (var i = 0; i < Nodes.Count; i++)
            if (Nodes[i].Pointer != null && Nodes[i].Hittable && Nodes[i].Alpha > 0.01f) return false;
        return true;
    }

    /// <summary>The first clickable button of a canvas in reading order (top row first, then left to right), or -1.</summary>
    public int FirstFocus(int canvas)
    {
        var best = -1;
        for (var i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            if (n.Canvas != canvas || !IsClickable(n)) continue;
            if (best < 0) { best = i; continue; }
            var b = Nodes[best];
            var rowN = n.Px.Y + n.Px.W / 2;
            var rowB = b.Px.Y + b.Px.W / 2;
            if (rowN < rowB - 8 || (MathF.Abs(rowN - rowB) <= 8 && n.Px.X < b.Px.X)) best = i;
        }
        return best;
    }

    /// <summary>
    /// The clickable button of the same canvas nearest in direction (dx, dy) (window pixels, y down) from the
    /// node at <paramref name="from"/>; the same node when nothing lies that way.
    /// </summary>
    public int MoveFocus(int from, int dx, int dy)
    {
        if (from < 0 || from >= Nodes.Count) return -1;
        var a = Nodes[from];
        var ca = new Vector2(a.Px.X + a.Px.Z / 2, a.Px.Y + a.Px.W / 2);
        var dir = new Vector2(dx, dy);
        var best = from;
        var bestScore = float.MaxValue;
        for (var i = 0; i < Nodes.Count; i++)
        {
            if (i == from) continue;
            var n = Nodes[i];
            if (n.Canvas != a.Canvas || !IsClickable(n)) continue;
            var d = new Vector2(n.Px.X + n.Px.Z / 2, n.Px.Y + n.Px.W / 2) - ca;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>Index of the node of that button, or -1.</summary>
    public int IndexOf(Button? b)
    {
        if (b == null) return -1;
        for (var i = 0; i < Nodes.Count; i++)
            if (ReferenceEquals(Nodes[i].Button, b)) return i;
        return -1;
    }

    /// <summary>The topmost clickable button whose shortcut (or pad shortcut) is that key, or null.</summary>
    public Button? ShortcutButton(Key key)
    {
        if (key == Key.None) return null;
        for (var i = Nodes.Count - 1; i >= 0; i--)
        {
            var n = Nodes[i];
            if (IsClickable(n) && (n.Button!.shortcut == key || n.Button.padShortcut == key)) return n.Button;
        }
        return null;
    }
}
