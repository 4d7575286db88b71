using System.Text.Json;

namespace Rickshaw.Tests.Desktop;

/// <summary>
/// The layout rules of the interface, checked on what the window drew (its layout report): no two widgets
/// overlap unless one holds the other, every label fits its box at the size it asks for, key chips stay
/// clear of the labels, and nothing is cut off by the window's edge.
/// </summary>
public static class LayoutRules
{
    private sealed record Node(int Index, string Name, int Parent, float[] Rect, bool Button, bool Image, float ImageAlpha,
        string? Text, float[]? Ink, float Drawn, float Wanted, float[]? Chip);

    public static List<string> Check(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var width = root.GetProperty("width").GetSingle();
        var height = root.GetProperty("height").GetSingle();
        var nodes = new Dictionary<int, Node>();
        foreach (var e in root.GetProperty("nodes").EnumerateArray())
        {
            var img = e.GetProperty("image");
            var text = e.GetProperty("text");
            var chip = e.GetProperty("chip");
            var n = new Node(e.GetProperty("index").GetInt32(), e.GetProperty("name").GetString()!, e.GetProperty("parent").GetInt32(), Floats(e.GetProperty("rect")),
                e.GetProperty("button").GetBoolean(), img.ValueKind == JsonValueKind.Object, img.ValueKind == JsonValueKind.Object ? img.GetProperty("alpha").GetSingle() : 0f,
                text.ValueKind == JsonValueKind.Object ? text.GetProperty("text").GetString() : null,
                text.ValueKind == JsonValueKind.Object ? Floats(text.GetProperty("ink")) : null,
                text.ValueKind == JsonValueKind.Object ? text.GetProperty("drawn").GetSingle() : 0f,
                text.ValueKind == JsonValueKind.Object ? text.GetProperty("wanted").GetSingle() : 0f,
                chip.ValueKind == JsonValueKind.Array ? Floats(chip) : null);
            nodes[n.Index] = n;
        }
        // What a full-screen panel covers is not on show: only the last such panel and what is drawn over it count.
        var area = width * height;
        var cover = nodes.Values.Where(n => n.Image && n.ImageAlpha >= 0.3f && n.Rect[2] * n.Rect[3] >= 0.8f * area).Select(n => n.Index).DefaultIfEmpty(-1).Max();
        foreach (var k in nodes.Keys.Where(k => k < cover).ToList()) nodes.Remove(k);
        var problems = new List<string>();
        bool Holds(Node a, Node b)
        {
            for (var p = b.Parent; p >= 0 && nodes.TryGetValue(p, out var up); p = up.Parent)
                if (p == a.Index) return true;
            return false;
        }
        string Path(Node n) => n.Parent >= 0 && nodes.TryGetValue(n.Parent, out var p) ? Path(p) + "/" + n.Name : n.Name;

        // Labels fit their boxes, at the size they ask for.
        foreach (var n in nodes.Values.Where(n => n.Text is not null))
        {
            if (n.Drawn < n.Wanted - 0.5f) problems.Add($"\"{n.Text}\" ({Path(n)}) is shrunk to {n.Drawn:0} px from {n.Wanted:0} px to fit its box");
            else if (!Inside(n.Ink!, n.Rect, 1.5f)) problems.Add($"\"{n.Text}\" ({Path(n)}) runs out of its box");
        }
        // Key chips in their button's corner, clear of every label.
        foreach (var b in nodes.Values.Where(n => n.Chip is not null))
        {
            if (!Inside(b.Chip!, b.Rect, 1.5f)) problems.Add($"the key chip of {Path(b)} sticks out of the button");
            foreach (var t in nodes.Values.Where(t => t.Ink is not null && Overlap(t.Ink!, b.Chip!) > 1f))
                problems.Add($"the key chip of {Path(b)} sits on \"{t.Text}\"");
        }
        // Widgets: buttons, solid images short of full-screen panels, and the ink of bare labels.
        var widgets = nodes.Values
            .Where(n => n.Button || (n.Image && n.ImageAlpha >= 0.3f && n.Rect[2] * n.Rect[3] < 0.5f * area) || (!n.Image && n.Ink is not null))
            .ToList();
        foreach (var w in widgets)
        {
            var r = Shape(w);
            if (r[0] < -1 || r[1] < -1 || r[0] + r[2] > width + 1 || r[1] + r[3] > height + 1) problems.Add($"{Path(w)} is cut off by the window's edge");
        }
        for (var i = 0; i < widgets.Count; i++)
            for (var j = i + 1; j < widgets.Count; j++)
            {
                var (a, b) = (widgets[i], widgets[j]);
                if (Holds(a, b) || Holds(b, a)) continue;
                if (Overlap(Shape(a), Shape(b)) > 4f) problems.Add($"{Path(a)} and {Path(b)} overlap");
            }
        return problems;
    }

    private static float[] Shape(Node n) => !n.Image && !n.Button && n.Ink is not null ? n.Ink : n.Rect;

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();

    private static bool Inside(float[] inner, float[] outer, float slack) =>
        inner[0] >= outer[0] - slack && inner[1] >= outer[1] - slack &&
        inner[0] + inner[2] <= outer[0] + outer[2] + slack && inner[1] + inner[3] <= outer[1] + outer[3] + slack;

    private static float Overlap(float[] a, float[] b)
    {
        var w = MathF.Min(a[0] + a[2], b[0] + b[2]) - MathF.Max(a[0], b[0]);
        var h = MathF.Min(a[1] + a[3], b[1] + b[3]) - MathF.Max(a[1], b[1]);
        return w > 0 && h > 0 ? w * h : 0f;
    }
}
