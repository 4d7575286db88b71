using System.Text.Json;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Ui;

/// <summary>
/// What the interface showed in one frame, as the window drew it: each visible widget's rectangle, its
/// parent widget, the ink of its text with the size drawn and asked for, and its key chip. Written beside a
/// screenshot so layout rules (nothing overlaps, every label fits) can be checked on real fonts.
/// </summary>
public static class LayoutReport
{
    public static void Write(UiModel model, UiRenderer ui, string path)
    {
        var nodes = model.Nodes;
        var list = new List<object>(nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Alpha <= 0.01f || model.Canvases[n.Canvas].World) continue;
            object? text = null;
            var t = n.Text;
            if (t != null && t.text.Length > 0)
            {
                var (ink, drawn, wanted) = ui.TextBounds(n);
                text = new { t.text, ink = Box(ink), drawn, wanted };
            }
            object? chip = null;
            if (n.Button != null && ui.KeyChip(n) is var (c, _)) chip = Box(c);
            list.Add(new
            {
                index = i,
                name = n.Go.name,
                parent = Parent(model, i),
                rect = new[] { n.Px.X, n.Px.Y, n.Px.Z, n.Px.W },
                alpha = n.Alpha,
                image = n.Image != null ? new { alpha = n.Image.color.a, raycast = n.Image.raycastTarget } : null,
                button = n.Button != null,
                text,
                chip,
            });
        }
        var doc = new { width = model.Width, height = model.Height, nodes = list };
        File.WriteAllText(path, JsonSerializer.Serialize(doc));
    }

    private static float[] Box(Raylib_cs.Rectangle r) => new[] { r.X, r.Y, r.Width, r.Height };

    // The nearest node above this one in the same canvas (the model lists parents before their children).
    private static int Parent(UiModel model, int index)
    {
        var nodes = model.Nodes;
        var canvas = nodes[index].Canvas;
        for (var t = nodes[index].Go.transform.parent; t != null; t = t.parent)
            for (var j = index - 1; j >= 0 && nodes[j].Canvas == canvas; j--)
                if (ReferenceEquals(nodes[j].Go, t.gameObject)) return j;
        return -1;
    }
}
