using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Rickshaw.Desktop.Ui;

/// <summary>
/// Measures and draws characters through raylib's pointer calls from one reused UTF-8 buffer, so a text
/// drawn every frame (or a part of one, a wrapped line) costs no managed allocation.
/// </summary>
internal static unsafe class NativeText
{
    private static byte[] s_utf8 = new byte[256];

    private static byte[] Encode(ReadOnlySpan<char> chars)
    {
        var need = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (s_utf8.Length < need) s_utf8 = new byte[Math.Max(need, s_utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(chars, s_utf8);
        s_utf8[n] = 0;
        return s_utf8;
    }

    public static Vector2 Measure(Font font, ReadOnlySpan<char> chars, float size, float spacing)
    {
        var bytes = Encode(chars);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public static void Draw(Font font, ReadOnlySpan<char> chars, Vector2 at, float size, float spacing, Color color)
    {
        var bytes = Encode(chars);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }
}
