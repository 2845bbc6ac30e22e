using ScottPlot;

namespace Quorrel.Desktop.Balance;

/// <summary>
/// The curves a designer reads first, one above the other on the same levels: hit rate, runs alive, the runs each
/// level's figures come from, motion kinds. A level is drawn only when at least 5 % of the runs (rounded up)
/// reached it; the levels where a row of the by-level tables starts are marked across all four.
/// </summary>
public static class BalancePlot
{
    public const int Width = 1200, Height = 1800;

    public static readonly string[] KindNames = ["still", "slides sideways", "slides up and down", "slides diagonally", "circles", "spins", "spins and slides"];

    /// <summary>Runs a level must have been played in to be drawn: 5 % of the runs, rounded up (at least one).</summary>
    public static int MinRuns(int runs) => Math.Max(1, (int)((runs * 5L + 99) / 100));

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

    /// <summary>The levels drawn: those that enough runs reached.</summary>
    public static List<LevelRow> Drawn(BalanceReport report)
    {
        int enough = MinRuns(report.runs);
        return report.rows.Values.Where(r => r.runsReached >= enough).ToList();
    }

    /// <summary>Levels above 0 where a row of the motion-chance or motion-permission table starts.</summary>
    public static int[] RowBoundaries(Quorrel.Game.Config.TableSet tables) =>
        tables.Get<Quorrel.Game.Config.ConfigPercentageObstacle>().records.Select(r => r.id)
            .Concat(tables.Get<Quorrel.Game.Config.ConfigInitialObstacle>().records.Select(r => r.id))
            .Where(l => l > 0).Distinct().Order().ToArray();

    public static void Save(BalanceReport report, string path, string subtitle, IReadOnlyList<int>? boundaries = null)
    {
        NativeLibraries.RegisterPlotting();
        UseWindowsFont();
        // A level only a handful of runs reached says little: it is left out of every panel.
        int enough = MinRuns(report.runs);
        var levels = Drawn(report);
        double[] x = levels.Select(r => (double)r.level).ToArray();
        double lastLevel = x.Length == 0 ? 1 : x[^1];

        var mp = new Multiplot();
        mp.AddPlots(4);
        var hit = mp.GetPlot(0);
        var alive = mp.GetPlot(1);
        var sample = mp.GetPlot(2);
        var kinds = mp.GetPlot(3);

        var withThrows = levels.Where(r => r.throws > 0).ToList();
        var rate = hit.Add.Scatter(withThrows.Select(r => (double)r.level).ToArray(), withThrows.Select(r => r.hitRate).ToArray());
        rate.LegendText = "bot's hit rate";
        rate.MarkerSize = 5;
        rate.LineWidth = 2;
        var half = hit.Add.HorizontalLine(0.5);
        half.LinePattern = LinePattern.Dashed;
        half.Color = Colors.Red;
        half.LegendText = "one throw in two";
        hit.Title($"Hit rate by level ({subtitle}; levels that at least {BalanceReport.Count(enough, "run")} reached)");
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

        // The sample behind each level's figures: few runs, wide error.
        var counts = sample.Add.Bars(x, levels.Select(r => (double)r.runsReached).ToArray());
        counts.Color = Colors.SlateGray;
        foreach (var bar in counts.Bars)
        {
            bar.LineWidth = 0;
            bar.Size = 0.8;
        }
        sample.Legend.ManualItems.Add(new LegendItem { LabelText = "runs that played the level", FillColor = Colors.SlateGray });
        sample.Title("Sample size: runs that played each level");
        sample.YLabel("runs");
        sample.Axes.SetLimitsY(0, Math.Max(1, levels.Count == 0 ? 1 : levels.Max(r => r.runsReached)) * 1.1);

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

        foreach (var p in new[] { hit, alive, sample, kinds })
        {
            foreach (int b in boundaries ?? [])
            {
                if (b > lastLevel) continue;
                // Between the last level of one row and the first of the next.
                var line = p.Add.VerticalLine(b - 0.5);
                line.LinePattern = LinePattern.Dotted;
                line.Color = Colors.DimGray.WithAlpha(0.7);
                line.LineWidth = 1.5f;
            }
            if (boundaries is { Count: > 0 } && p == hit)
                hit.Legend.ManualItems.Add(new LegendItem { LabelText = "a table row starts", LineColor = Colors.DimGray, LinePattern = LinePattern.Dotted, LineWidth = 1.5f });
            p.Axes.SetLimitsX(-0.7, lastLevel + 0.7);
            p.ShowLegend(Edge.Right);
            // The same data area in all three, so a level stands at the same place in each.
            p.Layout.Fixed(new PixelPadding(80, 250, 50, 40));
        }
        mp.SavePng(path, Width, Height);
    }
}
