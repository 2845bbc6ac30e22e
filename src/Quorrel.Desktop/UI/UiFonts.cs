using System.Diagnostics;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.UI;

/// <summary>
/// The UI's two typefaces (bold for titles and numbers, regular for text), found through fontconfig, with a ladder
/// of atlas sizes so every drawn size samples an atlas near its own (crisp with trilinear filtering). Each atlas is
/// rasterised the first time a label asks for its size, never before: a screen without text costs nothing, and only
/// the sizes on screen take memory. Falls back to raylib's built-in font when no file is found.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    private static readonly int[] AtlasSizes = [18, 28, 42, 64, 96, 144];
    private static Task<(string? regular, string? bold)>? _files;

    private readonly Font[] _regular = new Font[AtlasSizes.Length];
    private readonly Font[] _bold = new Font[AtlasSizes.Length];
    // Every rung also comes with only the glyphs its text is made of: the big ones with those of numbers and
    // capitals, the small ones with ASCII and the screens' few symbols (no Latin-1, which no screen's text uses),
    // each a fraction of a full atlas. Text with any other character is drawn from the full atlas of its rung,
    // built when first asked for.
    private readonly Font[] _regularFew = new Font[AtlasSizes.Length];
    private readonly Font[] _boldFew = new Font[AtlasSizes.Length];
    private const int FirstBigRung = 3;
    private FontFile? _regularData, _boldData;
    private int[]? _codepoints;
    private bool _resolved, _fallback;

    /// <summary>Starts looking the font files up on another thread (fontconfig takes a while); safe to call more than once.</summary>
    public static void FindFilesInBackground() => _files ??= Task.Run(FindFiles);

    // Atlases rasterised ahead on other threads (the loading screen's sizes while the window opens), by rung; each
    // is taken by the first drawer to ask for its size, which then only uploads it.
    private static readonly Task<GlyphAtlas.Rasterised?>?[] _aheadRegular = new Task<GlyphAtlas.Rasterised?>?[AtlasSizes.Length];
    private static readonly Task<GlyphAtlas.Rasterised?>?[] _aheadBold = new Task<GlyphAtlas.Rasterised?>?[AtlasSizes.Length];
    private static readonly Task<GlyphAtlas.Rasterised?>?[] _aheadRegularFew = new Task<GlyphAtlas.Rasterised?>?[AtlasSizes.Length];
    private static readonly Task<GlyphAtlas.Rasterised?>?[] _aheadBoldFew = new Task<GlyphAtlas.Rasterised?>?[AtlasSizes.Length];
    private static readonly Lazy<(FontFile? regular, FontFile? bold, string? regularPath, string? boldPath)> _fileData = new(OpenFiles);
    private static readonly int[] SharedCodepoints = Codepoints();
    private static readonly int[] BigCodepoints = BigGlyphs();
    private static readonly int[] SmallCodepoints = SmallGlyphs();
    private static readonly bool[] InBig = Lookup(BigCodepoints);
    private static readonly bool[] InSmall = Lookup(SmallCodepoints);

    // A space, digits, capitals and the signs scores, combos and titles are made of.
    private static int[] BigGlyphs()
    {
        var list = new List<int>();
        foreach (int c in SharedCodepoints)
            if (c is ' ' or (>= '0' and <= '9') or (>= 'A' and <= 'Z') or 'x' or '+' or '-' or '!' or '.' or ',' or ':' or '%' or '/' or '?') list.Add(c);
        return list.ToArray();
    }

    // Printable ASCII and the few symbols the screens use: every full atlas's glyph but Latin-1's.
    private static int[] SmallGlyphs()
    {
        var list = new List<int>();
        foreach (int c in SharedCodepoints)
            if (c < 128 || c > 255) list.Add(c);
        return list.ToArray();
    }

    // Which characters below 128 a subset holds; above that, only the small rungs' symbols, looked up by a walk. A
    // line break needs no glyph: text of several lines takes the subset too.
    private static bool[] Lookup(int[] codepoints)
    {
        var inSet = new bool[128];
        foreach (int c in codepoints)
            if (c < 128) inSet[c] = true;
        inSet['\n'] = true;
        return inSet;
    }

    private static int[] FewCodepoints(int rung) => rung >= FirstBigRung ? BigCodepoints : SmallCodepoints;

    // Whether the text is made only of its rung's few glyphs (a walk of the text, no garbage).
    private static bool Few(int rung, string? text)
    {
        if (text is null) return false;
        bool big = rung >= FirstBigRung;
        var inSet = big ? InBig : InSmall;
        foreach (char c in text)
        {
            if (c < 128) { if (!inSet[c]) return false; }
            else if (big || c <= 255 || Array.IndexOf(SmallCodepoints, c) < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Starts rasterising, on another thread, the atlas a label of this weight and pixel size will be drawn with, so
    /// the frame that first shows it only uploads it. Safe to call from any thread, and more than once.
    /// </summary>
    public static void RasteriseAhead(FontWeight weight, float pixelSize, string? text = null)
    {
        FindFilesInBackground();
        int i = Rung(pixelSize);
        bool few = Few(i, text);
        var set = weight == FontWeight.Bold ? few ? _aheadBoldFew : _aheadBold : few ? _aheadRegularFew : _aheadRegular;
        lock (set)
        {
            if (set[i] is not null) return;
            set[i] = Task.Run(() =>
            {
                var files = _fileData.Value;
                var data = weight == FontWeight.Bold ? files.bold : files.regular;
                return data is null ? null : GlyphAtlas.Rasterise(data, AtlasSizes[i], few ? FewCodepoints(i) : SharedCodepoints);
            });
        }
    }

    private static int Rung(float pixelSize)
    {
        int i = 0;
        while (i < AtlasSizes.Length - 1 && AtlasSizes[i] < pixelSize * 0.9f) i++;
        return i;
    }

    /// <summary>How many atlases have been rasterised so far.</summary>
    public int loadedAtlases { get; private set; }

    /// <summary>
    /// The atlas to draw a given pixel size with: the smallest that is not much smaller than the text. Given the text,
    /// it may come from an atlas holding only the glyphs that text needs.
    /// </summary>
    public Font Pick(FontWeight weight, float pixelSize, string? text = null)
    {
        if (!_resolved) Resolve();
        if (_fallback) return Raylib.GetFontDefault();
        int i = Rung(pixelSize);
        bool few = Few(i, text);
        var set = weight == FontWeight.Bold ? few ? _boldFew : _bold : few ? _regularFew : _regular;
        if (set[i].Texture.Id == 0 && !Load(weight == FontWeight.Bold ? _boldData! : _regularData!, i, set))
        {
            Log.Warning("a UI font could not be rasterised; the UI uses raylib's built-in font");
            _fallback = true;
            return Raylib.GetFontDefault();
        }
        return set[i];
    }

    /// <summary>
    /// Rasterises one rung a weight has skipped between the smallest and largest sizes it has drawn: text that grows
    /// or shrinks on screen (a popping combo, a pulsing score) walks through those rungs, and the first step onto a
    /// new one would otherwise stall that frame. Returns false when there is no such gap (or no font yet).
    /// </summary>
    public bool FillOneGap()
    {
        if (!_resolved || _fallback) return false;
        return FillOneGap(_bold, _boldData!) || FillOneGap(_regular, _regularData!)
            || FillOneGap(_boldFew, _boldData!) || FillOneGap(_regularFew, _regularData!);
    }

    // Called every frame once the uploads ahead are done: a walk of six entries, no garbage.
    private bool FillOneGap(Font[] set, FontFile data)
    {
        int low = -1, high = -1;
        for (int i = 0; i < set.Length; i++)
            if (set[i].Texture.Id != 0)
            {
                if (low < 0) low = i;
                high = i;
            }
        for (int i = low + 1; low >= 0 && i < high; i++)
            if (set[i].Texture.Id == 0) return Load(data, i, set);
        return false;
    }

    private void Resolve()
    {
        _resolved = true;
        string? regular, bold;
        (_regularData, _boldData, regular, bold) = _fileData.Value;
        _fallback = _regularData is null;
        if (_fallback) Log.Warning($"no TTF font found {(OperatingSystem.IsWindows() ? "in the Windows font folder" : "through fontconfig")}; the UI uses raylib's built-in font");
        else
        {
            _codepoints = SharedCodepoints;
            Log.Info(bold is null || bold == regular ? $"UI font: {regular}" : $"UI font: {regular} (bold: {bold})");
        }
    }

    // The font files, opened once a process (and read only while an atlas is rasterised): every drawer shares them.
    private static (FontFile?, FontFile?, string?, string?) OpenFiles()
    {
        FindFilesInBackground();
        var (regular, bold) = _files!.GetAwaiter().GetResult();
        if (regular is null || FontFile.Open(regular) is not { } r) return (null, null, regular, bold);
        var b = bold is null || bold == regular ? r : FontFile.Open(bold);
        return b is null ? (null, null, regular, bold) : (r, b, regular, bold);
    }

    private bool Load(FontFile data, int i, Font[] into)
    {
        bool few = ReferenceEquals(into, _boldFew) || ReferenceEquals(into, _regularFew);
        var aheadSet = ReferenceEquals(into, _bold) ? _aheadBold : ReferenceEquals(into, _regular) ? _aheadRegular
            : ReferenceEquals(into, _boldFew) ? _aheadBoldFew : _aheadRegularFew;
        Task<GlyphAtlas.Rasterised?>? ahead;
        lock (aheadSet)
        {
            ahead = aheadSet[i];
            if (ahead is not null) aheadSet[i] = Taken;
        }
        Font f = ahead is not null && ahead != Taken && ahead.GetAwaiter().GetResult() is { } r
            ? GlyphAtlas.Upload(r)
            : GlyphAtlas.Load(data, AtlasSizes[i], few ? FewCodepoints(i) : _codepoints!);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == 0) return false;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        into[i] = f;
        loadedAtlases++;
        return true;
    }

    private static readonly Task<GlyphAtlas.Rasterised?> Taken = Task.FromResult<GlyphAtlas.Rasterised?>(null);

    // Printable ASCII, Latin-1 and the few symbols the screens use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(['\u2022', '\u2026', '\u2013', '\u2014', '\u2019', '\u201C', '\u201D', '\u2713', '\u2190', '\u2192', '\u25B6', '\u25C0']);
        return list.ToArray();
    }

    private static (string?, string?) FindFiles()
    {
        if (OperatingSystem.IsWindows()) return FindWindowsFonts(WindowsFontFolders());
        // Both lookups at once: each is a process start.
        var regular = Task.Run(() => FindFont("DejaVu Sans:style=Book") ?? FindFont("sans-serif"));
        string? bold = FindFont("DejaVu Sans:bold") ?? FindFont("sans-serif:bold");
        string? r = regular.GetAwaiter().GetResult();
        return (r, bold ?? r);
    }

    /// <summary>The families a Windows UI font is taken from, best first: regular and bold file.</summary>
    public static readonly (string regular, string bold)[] WindowsFamilies =
    [
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        // Wine brings its own Tahoma.
        ("tahoma.ttf", "tahomabd.ttf"),
    ];

    /// <summary>The first family found in any of the folders (a family before a folder); the regular face stands in for a missing bold.</summary>
    public static (string? regular, string? bold) FindWindowsFonts(IEnumerable<string> folders)
    {
        var list = folders.ToList();
        foreach (var (regular, bold) in WindowsFamilies)
            foreach (string folder in list)
            {
                string r = Path.Combine(folder, regular);
                if (!File.Exists(r)) continue;
                string b = Path.Combine(folder, bold);
                return (r, File.Exists(b) ? b : r);
            }
        return (null, null);
    }

    /// <summary>The system's font folder, the user's own, and under Wine the folder of Wine's fonts.</summary>
    public static IEnumerable<string> WindowsFontFolders()
    {
        string system = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (system.Length == 0 && Environment.GetEnvironmentVariable("WINDIR") is { Length: > 0 } windir) system = Path.Combine(windir, "Fonts");
        if (system.Length > 0) yield return system;
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (local.Length > 0) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        // Wine gives its data folder as an NT path: \??\Z:\usr\share\wine.
        if (Environment.GetEnvironmentVariable("WINEDATADIR") is { Length: > 0 } wine)
            yield return Path.Combine(wine.StartsWith(@"\??\", StringComparison.Ordinal) ? wine[4..] : wine, "fonts");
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

    public void Dispose()
    {
        foreach (var set in new[] { _regular, _bold, _regularFew, _boldFew })
            for (int i = 0; i < set.Length; i++)
                if (set[i].Texture.Id != 0) { Raylib.UnloadFont(set[i]); set[i] = default; }
        loadedAtlases = 0;
    }
}
