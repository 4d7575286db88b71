/*
 * Picks the fonts once, in the constructor, and holds them until Dispose. A fixed list of paths is
 * tried first, then fontconfig's fc-match; if neither gives an existing .ttf, raylib's default
 * font serves both weights. The bold file is looked for beside the regular one, and Regular stands
 * in when it is absent. Loading uploads a texture, so the raylib window must be open before
 * construction and still open at Dispose.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Rickshaw.Desktop.Ui;

/// <summary>One TTF from the system for every text (regular and bold), else raylib's built-in font.</summary>
public sealed class Fonts : IDisposable
{
    public Font Regular { get; }
    public Font Bold { get; }
    public bool Builtin { get; }
    public string Source { get; }
    /// <summary>
    /// True only when Bold has its own texture; otherwise Bold is a copy of Regular and must not be
    /// unloaded a second time.
    /// </summary>
    private readonly bool _boldLoaded;

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    };

    /// <summary>Latin-1 and the few symbols the game prints.</summary>
    public static int[] CodePoints()
    {
        // Skips the control codes 127 to 159: 95 ASCII characters, 96 from Latin-1 and 15 symbols
        // make 206 glyphs.
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x20B9, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605 });
        return list.ToArray();
    }

    public Fonts()
    {
        var path = FindRegular();
        if (path is null)
        {
            Regular = Bold = Raylib.GetFontDefault();
            Builtin = true;
            Source = "built-in";
            return;
        }
        var cps = CodePoints();
        Regular = Load(path, cps);
        Source = path;
        var boldPath = BoldFor(path);
        if (boldPath is not null && File.Exists(boldPath))
        {
            Bold = Load(boldPath, cps);
            _boldLoaded = true;
        }
        else Bold = Regular;
    }

    private static Font Load(string path, int[] cps)
    {
        var f = Raylib.LoadFontEx(path, 64, cps, cps.Length);
        // GenTextureMipmaps records the new mipmap count in the struct it is given, so the copy
        // goes back into the font before the trilinear filter, which needs mipmaps, is set.
        var tex = f.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        f.Texture = tex;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static string? BoldFor(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        // LiberationSans-Regular.ttf gives LiberationSans-Bold.ttf, and DejaVuSans.ttf gives
        // DejaVuSans-Bold.ttf; the caller checks that the file exists.
        var baseName = name.EndsWith("-Regular", StringComparison.Ordinal) ? name[..^"-Regular".Length] : name;
        return Path.Combine(dir, baseName + "-Bold" + ext);
    }

    private static string? FindRegular()
    {
        foreach (var p in RegularPaths)
            if (File.Exists(p)) return p;
        try
        {
            var info = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("sans-serif");
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed; null sends the
            // constructor to the built-in font.
            return null;
        }
    }

    public void Dispose()
    {
        // The default font belongs to raylib, which frees it itself.
        if (Builtin) return;
        Raylib.UnloadFont(Regular);
        if (_boldLoaded) Raylib.UnloadFont(Bold);
    }
}
