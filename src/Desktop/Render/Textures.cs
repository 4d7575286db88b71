/*
 * Paints small tiling pattern images in CPU memory, chosen by name. Make picks a switch case and
 * fills a 64 by 64 image from constants alone, so a name gives the same pixels on each call. Every
 * successful call allocates a new image, which the caller owns and must unload. Names and the
 * switch are separate lists kept in step by hand.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rickshaw.Desktop.Render;

/// <summary>
/// The generated textures materials name, drawn as decals over the material's colour (transparent where the
/// colour shows), made once and repeated (offset and scale come from the material).
/// </summary>
public static class Textures
{
    /// <summary>
    /// Each entry needs a case in Make under its lower-case spelling; without one Make returns null
    /// for it.
    /// </summary>
    public static readonly string[] Names = { "windows", "windowsLit", "stripes", "dashes", "checker", "bricks", "grass", "noise", "edge", "cityAsphalt", "cityPaving" };

    /// <summary>The image of a generated texture, or null for an unknown name. Runs without a window.</summary>
    public static Image? Make(string name)
    {
        // Many positions below are literals laid out for 64, so changing S alone would break the
        // patterns and their seams.
        const int S = 64;
        var white = new RColor(255, 255, 255, 255);
        var Clear = new RColor(255, 255, 255, 0);
        switch (name.ToLowerInvariant())
        {
            case "windows":
            case "windowslit":
                {
                    // Compared with the name as given, since the switch only matched a lower-cased
                    // copy.
                    var lit = name.Equals("windowsLit", StringComparison.OrdinalIgnoreCase);
                    var img = Raylib.GenImageColor(S, S, Clear);
                    var glass = lit ? new RColor(228, 200, 130, 255) : new RColor(70, 82, 100, 255);
                    // Panes cover x 6-25 and 38-57, leaving 12 clear pixels between them and also
                    // across the seam of two tiles.
                    for (var y = 0; y < 2; y++)
                        for (var x = 0; x < 2; x++)
                            Raylib.ImageDrawRectangle(ref img, 6 + x * 32, 8 + y * 32, 20, 18, glass);
                    return img;
                }
            case "stripes":
                {
                    var img = Raylib.GenImageColor(S, S, Clear);
                    Raylib.ImageDrawRectangle(ref img, 0, 0, S / 2, S, white);
                    return img;
                }
            case "dashes":
                {
                    var img = Raylib.GenImageColor(S, S, Clear);
                    // Paints 36 of the 64 rows, so repeats along y leave a gap of 28.
                    Raylib.ImageDrawRectangle(ref img, 28, 0, 8, 36, white);
                    return img;
                }
            case "edge":
                {
                    var img = Raylib.GenImageColor(S, S, Clear);
                    Raylib.ImageDrawRectangle(ref img, 0, 0, 6, S, new RColor(250, 204, 40, 255));
                    Raylib.ImageDrawRectangle(ref img, S - 6, 0, 6, S, new RColor(250, 204, 40, 255));
                    return img;
                }
            case "checker":
                return Raylib.GenImageChecked(S, S, S / 2, S / 2, Clear, new RColor(255, 255, 255, 60));
            case "bricks":
                {
                    // The fill is the mortar; the bricks are then cut out of it, which works
                    // because ImageDrawRectangle overwrites pixels instead of blending.
                    var img = Raylib.GenImageColor(S, S, new RColor(40, 40, 40, 110));
                    for (var row = 0; row < 4; row++)
                    {
                        var off = row % 2 == 0 ? 0 : 16;
                        // Starts at -1 for the shifted rows: there x runs from -15, clipped to
                        // 0-14, and the last brick keeps 49-63, so the two halves join across the
                        // seam.
                        for (var col = -1; col < 2; col++)
                            Raylib.ImageDrawRectangle(ref img, off + col * 32 + 1, row * 16 + 1, 30, 14, Clear);
                    }
                    return img;
                }
            case "grass":
            case "noise":
                {
                    // A faint speckle from a fixed hash, the same on every run.
                    var img = Raylib.GenImageColor(S, S, Clear);
                    for (var i = 0; i < 90; i++)
                    {
                        // The product is a long, and the cast keeps its low 32 bits. For i = 1, h
                        // is 2654435761, giving a speck at (49, 57) with alpha 33; alpha stays
                        // within 30-79.
                        var h = (uint)(i * 2654435761u);
                        Raylib.ImageDrawRectangle(ref img, (int)(h % S), (int)((h >> 8) % S), 2, 2, new RColor((byte)0, (byte)0, (byte)0, (byte)(30 + (h >> 16) % 50)));
                    }
                    return img;
                }
            case "cityasphalt":
                {
                    // Opaque, so the city's day and night tints leave the road its own dark grey.
                    var img = Raylib.GenImageColor(S, S, new RColor(56, 56, 61, 255));
                    for (var i = 0; i < 90; i++)
                    {
                        var h = (uint)(i * 2654435761u);
                        // Grey runs from 44 to 67, around the base of 56, so adding 4 for blue
                        // cannot overflow the byte.
                        var g = (byte)(44 + (h >> 16) % 24);
                        Raylib.ImageDrawRectangle(ref img, (int)(h % S), (int)((h >> 8) % S), 2, 2, new RColor(g, g, (byte)(g + 4), (byte)255));
                    }
                    return img;
                }
            case "citypaving":
                {
                    // Light slabs with darker joints, opaque like the asphalt.
                    var img = Raylib.GenImageColor(S, S, new RColor(150, 146, 138, 255));
                    for (var row = 0; row < 4; row++)
                        for (var col = 0; col < 2; col++)
                            Raylib.ImageDrawRectangle(ref img, col * 32 + 1, row * 16 + 1, 30, 14, new RColor(163, 158, 148, 255));
                    return img;
                }
            default:
                return null;
        }
    }
}
