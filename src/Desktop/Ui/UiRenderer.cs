using System.Numerics;
using Raylib_cs;
using Rickshaw.Desktop.Render;
using Rickshaw.Platform;
using Image = Rickshaw.Platform.Image;
using PColor = Rickshaw.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rickshaw.Desktop.Ui;

/// <summary>Draws the laid-out interface: images (with fills and rounded corners), texts, buttons, sliders and the toast.</summary>
public sealed class UiRenderer
{
    private readonly Fonts _fonts;
    private readonly WorldRenderer _world;
    private readonly Dictionary<Text, Wrapped> _wrapCache = new();

    // A text laid out in lines: its characters copied at that version, each line a range of them.
    private sealed class Wrapped
    {
        public int Version = -1;
        public float Width;
        public float Size;
        public bool Bold;
        public char[] Chars = new char[32];
        public int Length;
        public readonly List<(int Start, int Length)> Lines = new(4);
        public float DrawSize;
        public ReadOnlySpan<char> Line(int i) => Chars.AsSpan(Lines[i].Start, Lines[i].Length);
    }

    public UiRenderer(Fonts fonts, WorldRenderer world)
    {
        _fonts = fonts;
        _world = world;
    }

    /// <summary>Forgets laid-out texts (after a scene change, so destroyed texts are not kept).</summary>
    public void ForgetTexts()
    {
        _wrapCache.Clear();
        _prepare = true;
    }

    private bool _prepare = true;

    /// <summary>
    /// Once a scene: a layout record for each of its texts and the key chip of each of its buttons, shown or
    /// not, so the driving buttons and panels that first show mid-drive (after the count before a race) make none.
    /// </summary>
    public void PrepareTexts(Engine engine)
    {
        if (!_prepare) return;
        _prepare = false;
        foreach (var t in engine.AllComponents<Text>())
            if (!_wrapCache.ContainsKey(t)) _wrapCache[t] = new Wrapped();
        foreach (var b in engine.AllComponents<Button>()) Label(b);
    }

    public void Draw(UiModel model, UiInput input, double realNow)
    {
        var nodes = model.Nodes;
        var first = FirstUncovered(nodes, model.Width, model.Height);
        if (first == 0) DrawProjectedTexts();
        for (var i = first; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Alpha <= 0.001f) continue;
            if (n.Image != null) DrawImage(n, input);
            if (n.Slider != null) DrawSlider(n);
            if (n.Text != null) DrawText(n);
            if (n.Button != null) DrawButtonExtras(n, input);
        }
        var toast = Toast.Visible(realNow);
        if (toast is not null) DrawToast(toast, model);
    }

    private void DrawProjectedTexts()
    {
        foreach (var (at, size, text, color) in _world.ProjectedTexts)
        {
            var f = _fonts.Bold;
            var s = FontPx(size);
            var m = NativeText.Measure(f, text, s, Spacing(s));
            var p = at - m / 2;
            NativeText.Draw(f, text, p + new Vector2(1.5f, 1.5f), s, Spacing(s), new RColor(0, 0, 0, (int)(160 * color.a)));
            NativeText.Draw(f, text, p, s, Spacing(s), C(color, 1));
        }
    }

    /// <summary>
    /// The first widget to draw: an opaque square-cornered panel over the whole window hides everything drawn
    /// before it (the software rasteriser pays for every blended pixel, seen or not).
    /// </summary>
    public static int FirstUncovered(IReadOnlyList<UiNode> nodes, float width, float height)
    {
        for (var i = nodes.Count - 1; i > 0; i--)
        {
            var n = nodes[i];
            var img = n.Image;
            if (img == null || n.Button != null || img.sprite is not null || img.type == ImageType.Filled || img.cornerRadius > 0) continue;
            if (img.color.a * n.Alpha < 0.999f) continue;
            var px = n.Px;
            if (px.X <= 0 && px.Y <= 0 && px.X + px.Z >= width && px.Y + px.W >= height) return i;
        }
        return 0;
    }

    private static RColor C(PColor c, float alpha) =>
        new(WorldRenderer.B(c.r), WorldRenderer.B(c.g), WorldRenderer.B(c.b), WorldRenderer.B(c.a * alpha));

    private static Rectangle R(Vector4 px) => new(px.X, px.Y, px.Z, px.W);

    private void DrawImage(in UiNode n, UiInput input)
    {
        var img = n.Image!;
        var color = img.color;
        if (n.Button != null)
        {
            if (!UiModel.IsClickable(n)) color = PColor.Lerp(color, new PColor(0.5f, 0.5f, 0.5f, color.a * 0.6f), 0.6f);
            else if (ReferenceEquals(input.Pressed, n.Button)) color = PColor.Lerp(color, PColor.black.WithAlpha(color.a), 0.22f);
            else if (ReferenceEquals(input.Hover, n.Button)) color = PColor.Lerp(color, PColor.white.WithAlpha(color.a), 0.18f);
        }
        var rect = R(n.Px);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tint = C(color, n.Alpha);
        // Fully transparent panels (overlays waiting to fade in) would still be filled and blended.
        if (tint.A == 0) return;
        if (img.sprite is not null && _world.TryGetTarget(img.sprite, out var target))
        {
            // Render textures come out upside down: a negative source height turns them over.
            var tex = target.Texture;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), rect, Vector2.Zero, 0, C(PColor.white.WithAlpha(color.a), n.Alpha));
            return;
        }
        var round = img.cornerRadius > 0 ? MathF.Min(1f, 2f * img.cornerRadius * n.Scale / MathF.Min(rect.Width, rect.Height)) : 0f;
        var circle = img.sprite is not null && (img.sprite.Contains("circle", StringComparison.OrdinalIgnoreCase) || img.sprite.Contains("ring", StringComparison.OrdinalIgnoreCase));
        if (img.type == ImageType.Filled)
        {
            DrawFilled(img, rect, tint, round, circle);
            return;
        }
        Shape(rect, tint, round, circle, img.sprite);
    }

    private static void Shape(Rectangle rect, RColor tint, float round, bool circle, string? sprite)
    {
        if (sprite is not null && sprite.Contains("padlock", StringComparison.OrdinalIgnoreCase))
        {
            Padlock(rect, tint);
            return;
        }
        if (string.Equals(sprite, "pin", StringComparison.OrdinalIgnoreCase))
        {
            Pin(rect, tint);
            return;
        }
        if (circle)
        {
            var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            var r = MathF.Min(rect.Width, rect.Height) / 2;
            if (sprite!.Contains("ring", StringComparison.OrdinalIgnoreCase)) Raylib.DrawRing(c, r * 0.78f, r, 0, 360, 48, tint);
            else Raylib.DrawCircleV(c, r, tint);
        }
        else if (round > 0) Raylib.DrawRectangleRounded(rect, round, 8, tint);
        else Raylib.DrawRectangleRec(rect, tint);
    }

    /// <summary>A padlock filling the rectangle: a rounded body with a keyhole under an arched shackle.</summary>
    /// <summary>
    /// A map pin filling the rectangle, its tip at the bottom centre: a ring round a see-through middle over a
    /// pointed foot, edged in dark so it reads over a bright sky as well as over the road.
    /// </summary>
    private static void Pin(Rectangle rect, RColor tint)
    {
        var r = MathF.Min(rect.Width / 2, rect.Height * 0.34f);
        var head = new Vector2(rect.X + rect.Width / 2, rect.Y + r + 1);
        var tip = new Vector2(head.X, rect.Y + rect.Height - 1);
        var edge = new RColor(0, 0, 0, (int)(tint.A * 0.5f));
        var w = r * 0.62f;
        var foot = head.Y + r * 0.55f;
        // Raylib fills triangles given counter-clockwise on the screen.
        Raylib.DrawTriangle(new Vector2(head.X - w - 2, foot), tip + new Vector2(0, 1), new Vector2(head.X + w + 2, foot), edge);
        Raylib.DrawCircleV(head, r + 1.5f, edge);
        Raylib.DrawTriangle(new Vector2(head.X - w, foot), tip - new Vector2(0, 1.5f), new Vector2(head.X + w, foot), tint);
        Raylib.DrawRing(head, r * 0.52f, r, 0, 360, 40, tint);
        Raylib.DrawCircleV(head, r * 0.52f, new RColor(0, 0, 0, (int)(tint.A * 0.25f)));
        Raylib.DrawCircleV(head, r * 0.2f, tint);
    }

    private static void Padlock(Rectangle rect, RColor tint)
    {
        var bodyTop = rect.Y + rect.Height * 0.42f;
        var body = new Rectangle(rect.X, bodyTop, rect.Width, rect.Y + rect.Height - bodyTop);
        var centre = new Vector2(rect.X + rect.Width / 2, bodyTop + 1);
        var outer = MathF.Min(rect.Width * 0.36f, rect.Height * 0.42f);
        Raylib.DrawRing(centre, outer * 0.62f, outer, 180, 360, 24, tint);
        Raylib.DrawRectangleRounded(body, 0.3f, 6, tint);
        var hole = new RColor(0, 0, 0, (int)(tint.A * 0.55f));
        var k = new Vector2(centre.X, body.Y + body.Height * 0.42f);
        Raylib.DrawCircleV(k, body.Height * 0.14f, hole);
        Raylib.DrawRectangleRec(new Rectangle(k.X - body.Height * 0.05f, k.Y, body.Height * 0.1f, body.Height * 0.3f), hole);
    }

    private static void DrawFilled(Image img, Rectangle rect, RColor tint, float round, bool circle)
    {
        var fill = img.fillAmount;
        if (fill <= 0f) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * fill;
                    var x = img.fillOrigin == 1 ? rect.X + rect.Width - w : rect.X;
                    Raylib.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(rect.Height) + 1);
                    Shape(rect, tint, round, circle, img.sprite);
                    Raylib.EndScissorMode();
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = rect.Height * fill;
                    // Origin 0 is the bottom; window pixels grow downwards.
                    var y = img.fillOrigin == 1 ? rect.Y : rect.Y + rect.Height - h;
                    Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(y), (int)MathF.Ceiling(rect.Width) + 1, (int)MathF.Ceiling(h));
                    Shape(rect, tint, round, circle, img.sprite);
                    Raylib.EndScissorMode();
                    break;
                }
            default:
                {
                    var (start, sweep) = RadialSpan(img.fillMethod, img.fillOrigin, img.fillClockwise, fill);
                    var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                    var r = MathF.Min(rect.Width, rect.Height) / 2;
                    var a0 = MathF.Min(start, start + sweep);
                    var a1 = MathF.Max(start, start + sweep);
                    if (img.sprite is not null && img.sprite.Contains("ring", StringComparison.OrdinalIgnoreCase)) Raylib.DrawRing(c, r * 0.78f, r, a0, a1, 64, tint);
                    else Raylib.DrawCircleSector(c, r, a0, a1, 64, tint);
                    break;
                }
        }
    }

    /// <summary>
    /// Start angle and signed sweep in raylib's screen degrees (0 is +X, growing clockwise on screen) of a radial
    /// fill: origin 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public static (float Start, float Sweep) RadialSpan(FillMethod method, int origin, bool clockwise, float fill)
    {
        var full = method switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        var start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        var sweep = full * MathX.Clamp01(fill) * (clockwise ? 1f : -1f);
        return (start, sweep);
    }

    private static void DrawSlider(in UiNode n)
    {
        var s = n.Slider!;
        var rect = R(n.Px);
        var t = s.maxValue > s.minValue ? (s.value - s.minValue) / (s.maxValue - s.minValue) : 0f;
        var trackH = MathF.Max(6, rect.Height * 0.3f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackH) / 2, rect.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, C(new PColor(0.1f, 0.12f, 0.16f, 0.85f), n.Alpha));
        var fill = new Rectangle(track.X, track.Y, track.Width * t, track.Height);
        if (fill.Width > 0) Raylib.DrawRectangleRounded(fill, 1f, 8, C(s.fillColor, n.Alpha));
        var knob = new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height / 2);
        Raylib.DrawCircleV(knob, MathF.Max(8, rect.Height * 0.45f), C(s.interactable ? PColor.white : PColor.grey, n.Alpha));
    }

    private float FontPx(float px) => _fonts.Builtin ? MathF.Max(20f, px) : MathF.Max(8f, px);
    private float Spacing(float px) => _fonts.Builtin ? px / 10f : 0f;

    private void DrawText(in UiNode n)
    {
        var t = n.Text!;
        if (t.Chars.IsEmpty || C(t.color, n.Alpha).A == 0) return;
        var font = t.bold ? _fonts.Bold : _fonts.Regular;
        var (w, y, lineH) = Lay(n);
        var size = w.DrawSize;
        var color = C(t.color, n.Alpha);
        for (var i = 0; i < w.Lines.Count; i++)
        {
            var line = w.Line(i);
            var x = LineX(n, font, line, size);
            NativeText.Draw(font, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2)), size, Spacing(size), color);
            y += lineH;
        }
    }

    // The wrapped lines of a text, where the first line goes and the line height.
    private (Wrapped W, float Top, float LineHeight) Lay(in UiNode n)
    {
        var t = n.Text!;
        var font = t.bold ? _fonts.Bold : _fonts.Regular;
        var rect = R(n.Px);
        var w = Wrap(t, font, FontPx(t.fontSize * n.Scale), rect.Width);
        var lineH = w.DrawSize * 1.15f;
        var total = lineH * w.Lines.Count;
        float y = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + rect.Height - total,
            _ => rect.Y + (rect.Height - total) / 2,
        };
        return (w, y, lineH);
    }

    private float LineX(in UiNode n, Font font, ReadOnlySpan<char> line, float size)
    {
        var rect = R(n.Px);
        var m = NativeText.Measure(font, line, size, Spacing(size));
        return n.Text!.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.X + rect.Width - m.X,
            _ => rect.X + (rect.Width - m.X) / 2,
        };
    }

    /// <summary>
    /// Where a text's ink goes (window pixels), the size it is drawn at and the size it asked for: a drawn size
    /// below the asked one means the text did not fit its box and was shrunk.
    /// </summary>
    public (Rectangle Ink, float Drawn, float Wanted) TextBounds(in UiNode n)
    {
        var t = n.Text!;
        var font = t.bold ? _fonts.Bold : _fonts.Regular;
        var (w, y, lineH) = Lay(n);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (var i = 0; i < w.Lines.Count; i++)
        {
            var line = w.Line(i);
            var x = LineX(n, font, line, w.DrawSize);
            var m = NativeText.Measure(font, line, w.DrawSize, Spacing(w.DrawSize));
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + m.X);
        }
        var top = y + (lineH - w.DrawSize) / 2;
        var height = lineH * (w.Lines.Count - 1) + w.DrawSize;
        return (new Rectangle(x0, top, MathF.Max(0, x1 - x0), height), w.DrawSize, FontPx(t.fontSize * n.Scale));
    }

    // Word wrap to the rectangle's width; a word that still does not fit shrinks the whole text (numbers are never cut).
    // Laid out again only when the text's characters, box or size change; lines are ranges, so no strings are made.
    private Wrapped Wrap(Text t, Font font, float size, float width)
    {
        if (_wrapCache.TryGetValue(t, out var w) && w.Version == t.version && w.Width == width && w.Size == size && w.Bold == t.bold) return w;
        if (w == null)
        {
            w = new Wrapped();
            _wrapCache[t] = w;
        }
        var text = t.Chars;
        w.Version = t.version; w.Width = width; w.Size = size; w.Bold = t.bold;
        if (w.Chars.Length < text.Length) w.Chars = new char[Math.Max(text.Length, w.Chars.Length * 2)];
        text.CopyTo(w.Chars);
        w.Length = text.Length;
        w.Lines.Clear();
        var chars = w.Chars.AsSpan(0, w.Length);
        var spacing = Spacing(size);
        var widest = 0f;
        // One line that fits (a speed, a fare, a timer changing every frame): one measure.
        if (!chars.Contains('\n') && NativeText.Measure(font, chars, size, spacing).X <= width)
        {
            w.Lines.Add((0, chars.Length));
            w.DrawSize = _fonts.Builtin ? MathF.Max(20f, size) : size;
            return w;
        }
        var para = 0;
        while (para <= chars.Length)
        {
            var end = chars[para..].IndexOf('\n');
            end = end < 0 ? chars.Length : para + end;
            // Greedy: the longest run of whole words from lineStart that fits the width.
            var lineStart = para;
            var lineEnd = -1;
            var pos = para;
            while (pos <= end)
            {
                var space = chars[pos..end].IndexOf(' ');
                var wordEnd = space < 0 ? end : pos + space;
                if (lineEnd >= 0 && NativeText.Measure(font, chars[lineStart..wordEnd], size, spacing).X > width)
                {
                    w.Lines.Add((lineStart, lineEnd - lineStart));
                    widest = MathF.Max(widest, NativeText.Measure(font, chars[lineStart..lineEnd], size, spacing).X);
                    lineStart = pos;
                }
                lineEnd = wordEnd;
                pos = wordEnd + 1;
            }
            w.Lines.Add((lineStart, lineEnd - lineStart));
            widest = MathF.Max(widest, NativeText.Measure(font, chars[lineStart..lineEnd], size, spacing).X);
            para = end + 1;
        }
        w.DrawSize = widest > width && width > 0 ? MathF.Max(size * 0.5f, size * width / widest) : size;
        if (_fonts.Builtin) w.DrawSize = MathF.Max(20f, w.DrawSize);
        return w;
    }

    /// <summary>How a key is written in a button's corner.</summary>
    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Backspace => "Bksp",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadStart => "Start",
        Key.PadSelect => "Back",
        Key.PadUp => "pad ↑",
        Key.PadDown => "pad ↓",
        Key.PadLeft => "pad ←",
        Key.PadRight => "pad →",
        _ => k.ToString(),
    };

    private readonly Dictionary<(Key, Key), string> _labels = new();

    private string Label(Button b)
    {
        var key = b.ChipKeys();
        if (_labels.TryGetValue(key, out var s)) return s;
        var pad = key.Pad switch { Key.PadA => "A", Key.None => "", _ => KeyLabel(key.Pad) };
        if (key.Key == Key.None && pad.Length > 0 && !pad.StartsWith("pad", StringComparison.Ordinal)) pad = "pad " + pad;
        s = key.Key == Key.None ? pad : pad.Length > 0 ? KeyLabel(key.Key) + " / " + pad : KeyLabel(key.Key);
        _labels[key] = s;
        return s;
    }

    /// <summary>The key chip a button shows in its top right corner (window pixels), and its text; none when it has no key.</summary>
    public (Rectangle Chip, string Label)? KeyChip(in UiNode n)
    {
        var b = n.Button!;
        var rect = R(n.Px);
        var label = Label(b);
        if (label.Length == 0 || rect.Height < 24) return null;
        var size = FontPx(14 * n.Scale);
        var m = NativeText.Measure(_fonts.Regular, label, size, Spacing(size));
        var pad = 4 * n.Scale;
        return (new Rectangle(rect.X + rect.Width - m.X - 3 * pad, rect.Y + pad, m.X + 2 * pad, m.Y + pad / 2), label);
    }

    private void DrawButtonExtras(in UiNode n, UiInput input)
    {
        var b = n.Button;
        var rect = R(n.Px);
        if (KeyChip(n) is var (chip, label))
        {
            var size = FontPx(14 * n.Scale);
            var pad = 4 * n.Scale;
            Raylib.DrawRectangleRounded(chip, 0.5f, 6, new RColor(0, 0, 0, (int)(120 * n.Alpha)));
            NativeText.Draw(_fonts.Regular, label, new Vector2(chip.X + pad, chip.Y + pad / 4), size, Spacing(size), new RColor(255, 255, 255, (int)(230 * n.Alpha)));
        }
        if (input.FocusVisible && ReferenceEquals(input.Focus, b))
        {
            var grow = 5 * n.Scale;
            var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
            var round = MathF.Min(1f, 2f * ((n.Image != null ? n.Image.cornerRadius : 0) + 5) * n.Scale / MathF.Min(ring.Width, ring.Height));
            Raylib.DrawRectangleRoundedLinesEx(ring, round, 8, 4 * n.Scale, new RColor(20, 20, 20, 220));
            Raylib.DrawRectangleRoundedLinesEx(ring, round, 8, 2.5f * n.Scale, new RColor(255, 255, 255, 255));
        }
    }

    private void DrawToast(string text, UiModel model)
    {
        var scale = UiModel.ScaleFor(model.Height);
        var size = FontPx(22 * scale);
        var m = NativeText.Measure(_fonts.Regular, text, size, Spacing(size));
        var padX = 24 * scale;
        var padY = 12 * scale;
        var w = MathF.Min(m.X + 2 * padX, model.Width - 20);
        var rect = new Rectangle((model.Width - w) / 2, model.Height - 70 * scale - m.Y - 2 * padY, w, m.Y + 2 * padY);
        Raylib.DrawRectangleRounded(rect, 0.5f, 8, new RColor(15, 18, 24, 225));
        NativeText.Draw(_fonts.Regular, text, new Vector2(rect.X + (w - m.X) / 2, rect.Y + padY), size, Spacing(size), new RColor(255, 255, 255, 255));
    }
}
