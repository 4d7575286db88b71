using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game;

/// <summary>Rectangles of the interface in reference pixels (720 high, as wide as the window's shape makes it).</summary>
public static class HudRects
{
    /// <summary>The reference width of the window now: 1280 at 16:9, 960 at 4:3, 1680 at 21:9.</summary>
    public static float ReferenceWidth => Screen.height > 0 ? Screen.width * 720f / Screen.height : 1280f;

    /// <summary>
    /// Where a widget lies (x, y from the bottom left, width, height) on its canvas, resolved through its
    /// parents as the window lays it out.
    /// </summary>
    public static Vector4 Of(RectTransform rect)
    {
        // The canvas itself spans the window; the rest resolve downward from it.
        if (rect.gameObject.GetComponent<Canvas>() != null) return new Vector4(0, 0, ReferenceWidth, 720f);
        for (var t = rect.transform.parent; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<RectTransform>();
            if (r != null) return rect.Resolve(Of(r));
        }
        return rect.Resolve(new Vector4(0, 0, ReferenceWidth, 720f));
    }
}
