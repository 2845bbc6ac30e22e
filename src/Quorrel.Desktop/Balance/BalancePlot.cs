using ScottPlot;

namespace Quorrel.Desktop.Balance;

/// <summary>The curves a designer reads first, one above the other on the same levels: hit rate, runs alive, motion kinds.</summary>
public static class BalancePlot
{
    public const int Width = 1200, Height = 1400;

    public static readonly string[] KindNames = ["still", "slides sideways", "slides up and down", "slides diagonally", "circles", "spins", "spins and slides"];

    /// <summary>Runs a level must have been played in for its hit rate to be drawn.</summary>
    public static int MinRuns(int runs) => Math.Clamp(runs / 20, 1, 10);

    // On Windows the plots' text is drawn with the UI's font file: the system's own lookup found no font
    // under Wine and drew no text at all.
    private static void UseWindowsFont()
    {
        if (!OperatingSystem.IsWindows()) return;
        var (regular, bold) = UI.UiFonts.FindWindowsFonts(UI.UiFonts.WindowsFontFolders());
        if (regular is null) return;
        const string Name = "Quorrel plots";
        Fonts.AddFontFile(Name, regular, bold: false, italic: false);
        Fonts.AddFontFile(Name, bold ?? regular, bold: true, italic: false);
        Fonts.Default = Name;
    }

    public static void Save(BalanceReport report, string path, string subtitle)
    {
        NativeLibraries.RegisterPlotting();
        UseWindowsFont();
        var levels = report.rows.Values.ToList();
        double[] x = levels.Select(r => (double)r.level).ToArray();
        double lastLevel = x.Length == 0 ? 1 : x[^1];

        var mp = new Multiplot();
        mp.AddPlots(3);
        var hit = mp.GetPlot(0);
        var alive = mp.GetPlot(1);
        var kinds = mp.GetPlot(2);

        // A level only a handful of runs reached says little: the rate is drawn where enough runs played it.
        int enough = MinRuns(report.runs);
        var withThrows = levels.Where(r => r.throws > 0 && r.runsReached >= enough).ToList();
        var rate = hit.Add.Scatter(withThrows.Select(r => (double)r.level).ToArray(), withThrows.Select(r => r.hitRate).ToArray());
        rate.LegendText = "bot's hit rate";
        rate.MarkerSize = 5;
        rate.LineWidth = 2;
        var half = hit.Add.HorizontalLine(0.5);
        half.LinePattern = LinePattern.Dashed;
        half.Color = Colors.Red;
        half.LegendText = "one throw in two";
        hit.Title($"Hit rate by level ({subtitle}; levels at least {enough} runs played)");
        hit.YLabel("hits / throws");
        hit.Axes.SetLimitsY(0, 1.05);

        var share = alive.Add.Scatter(x, levels.Select(report.ShareAlive).ToArray());
        share.LegendText = "runs that reached the level";
        share.MarkerSize = 5;
        share.LineWidth = 2;
        share.Color = Colors.SeaGreen;
        alive.Title($"Runs still alive by level (of {report.runs})");
        alive.YLabel("share of runs");
        alive.Axes.SetLimitsY(0, 1.05);

        var bars = new List<Bar>();
        var palette = new ScottPlot.Palettes.Category10();
        foreach (var r in levels)
        {
            double bottom = 0;
            foreach (var k in Enum.GetValues<BoardKind>())
            {
                double s = r.KindShare(k);
                if (s <= 0) continue;
                bars.Add(new Bar { Position = r.level, ValueBase = bottom, Value = bottom + s, FillColor = palette.GetColor((int)k), LineWidth = 0, Size = 0.9 });
                bottom += s;
            }
        }
        kinds.Add.Bars(bars);
        foreach (var k in Enum.GetValues<BoardKind>())
            kinds.Legend.ManualItems.Add(new LegendItem { LabelText = KindNames[(int)k], FillColor = palette.GetColor((int)k) });
        kinds.Title("Motion kinds by level");
        kinds.YLabel("share of boards");
        kinds.XLabel("level");
        kinds.Axes.SetLimitsY(0, 1);

        foreach (var p in new[] { hit, alive, kinds })
        {
            p.Axes.SetLimitsX(-0.7, lastLevel + 0.7);
            p.ShowLegend(Edge.Right);
            // The same data area in all three, so a level stands at the same place in each.
            p.Layout.Fixed(new PixelPadding(80, 250, 50, 40));
        }
        mp.SavePng(path, Width, Height);
    }
}
