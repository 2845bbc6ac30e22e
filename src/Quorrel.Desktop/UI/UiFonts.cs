using System.Diagnostics;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.UI;

/// <summary>
/// The UI's two typefaces (bold for titles and numbers, regular for text), found through fontconfig and loaded
/// as a ladder of atlas sizes so every drawn size samples an atlas near its own (crisp with bilinear filtering).
/// Falls back to raylib's built-in font when no file is found.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    private static readonly int[] AtlasSizes = [18, 28, 42, 64, 96, 144];
    private readonly Font[] _regular = new Font[AtlasSizes.Length];
    private readonly Font[] _bold = new Font[AtlasSizes.Length];
    private readonly bool _loaded;

    public UiFonts()
    {
        int[] codepoints = Codepoints();
        string? regular = FindFont("DejaVu Sans:style=Book") ?? FindFont("sans-serif");
        string? bold = FindFont("DejaVu Sans:bold") ?? FindFont("sans-serif:bold") ?? regular;
        _loaded = regular is not null && Load(regular, codepoints, _regular) && Load(bold!, codepoints, _bold);
        if (!_loaded)
        {
            Log.Warning("no TTF font found through fontconfig; the UI uses raylib's built-in font");
            Unload();
        }
    }

    /// <summary>The atlas to draw a given pixel size with: the smallest that is not much smaller than the text.</summary>
    public Font Pick(FontWeight weight, float pixelSize)
    {
        if (!_loaded) return Raylib.GetFontDefault();
        var set = weight == FontWeight.Bold ? _bold : _regular;
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize * 0.9f) return set[i];
        return set[^1];
    }

    private static bool Load(string file, int[] codepoints, Font[] into)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(file, AtlasSizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(f)) return false;
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            into[i] = f;
        }
        return true;
    }

    // Printable ASCII, Latin-1 and the few symbols the screens use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['\u2022', '\u2026', '\u2013', '\u2014', '\u2019', '\u201C', '\u201D', '\u2713', '\u2190', '\u2192', '\u25B6', '\u25C0']);
        return list.ToArray();
    }

    /// <summary>fc-match's file for a pattern, or null (no fontconfig, or no such file).</summary>
    public static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private void Unload()
    {
        foreach (var set in new[] { _regular, _bold })
            for (int i = 0; i < set.Length; i++)
                if (set[i].Texture.Id != 0) { Raylib.UnloadFont(set[i]); set[i] = default; }
    }

    public void Dispose()
    {
        if (_loaded) Unload();
    }
}
