/*
 * Renders an analytics report with ScottPlot as three stacked plots in one PNG. Save creates the
 * plots, hands one to each drawing method and writes the image last. The funnel builds its own
 * grouped bars, while the two share panels only turn their figures into rows of name, share and
 * label and leave the drawing to PercentBars. Each drawing method titles its plot first and, when
 * it has no data, stops at a message from Empty. Nothing but constants and colours is kept between
 * calls.
 */
using Gatefall.Analytics;
using ScottPlot;

namespace Gatefall.Desktop.Analytics;

/// <summary>The report as one PNG: the funnel per level on top, the hardest levels below it, the ad fill per
/// network at the bottom.</summary>
public static class AnalyticsReportChart
{
    public const int Width = 1400;
    public const int Height = 1300;

    /// <summary>Levels drawn in the funnel at most; a longer journal shows its lowest levels (where
    /// players are) and says so in the title.</summary>
    public const int MaxFunnelLevels = 60;

    /// <summary>
    /// The JSON report takes its list of hardest levels with this count too, so a change here also
    /// changes that output.
    /// </summary>
    public const int HardestCount = 10;

    private static readonly Color StartsColor = Color.FromHex("#4C78A8");
    private static readonly Color CompletesColor = Color.FromHex("#54A24B");
    private static readonly Color FailsColor = Color.FromHex("#E45756");
    private static readonly Color ResetsColor = Color.FromHex("#F2A541");
    private static readonly Color ReachedColor = Color.FromHex("#222222");
    private static readonly Color FillColor = Color.FromHex("#72B7B2");

    public static void Save(AnalyticsReport report, string path)
    {
        var multiplot = new Multiplot();
        // The number of plots has to cover the indexes 0 to 2 used below; with the rows layout,
        // the index decides the place from top to bottom.
        multiplot.AddPlots(3);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Rows();
        DrawFunnel(multiplot.GetPlot(0), report);
        DrawHardest(multiplot.GetPlot(1), report);
        DrawAdFill(multiplot.GetPlot(2), report);
        multiplot.SavePng(path, Width, Height);
    }

    private static void DrawFunnel(Plot plot, AnalyticsReport report)
    {
        // Take keeps the report's own order, so the title's "first 60 of 75 levels" is right only
        // while the report lists its levels in ascending order.
        var levels = report.Levels.Take(MaxFunnelLevels).ToList();
        string more = report.Levels.Count > levels.Count ? $" (first {levels.Count} of {report.Levels.Count} levels)" : "";
        plot.Title($"Funnel per level{more}: {report.Sessions} sessions, A/B {report.GroupA} / {report.GroupB}", 18);
        plot.YLabel("attempts");
        plot.XLabel("level");

        if (levels.Count == 0)
        {
            Empty(plot, "No level was played yet.");
            return;
        }

        // The order here sets both the left-to-right order of bars within a level and the order of
        // the legend entries.
        var series = new (string Name, Color Color, Func<LevelFunnel, int> Value)[]
        {
            ("starts", StartsColor, l => l.Starts),
            ("completes", CompletesColor, l => l.Completes),
            ("fails", FailsColor, l => l.Fails),
            ("resets", ResetsColor, l => l.Resets),
        };
        const double groupWidth = 0.8;
        // Four series in a group 0.8 wide give slots of 0.2, so the bars of level index i are
        // centred at i - 0.3, i - 0.1, i + 0.1 and i + 0.3. The 0.2 left over separates one
        // level's group from the next.
        double barWidth = groupWidth / series.Length;
        var bars = new List<Bar>();
        for (int i = 0; i < levels.Count; i++)
        {
            for (int s = 0; s < series.Length; s++)
            {
                bars.Add(new Bar
                {
                    Position = i - groupWidth / 2 + barWidth * (s + 0.5),
                    Value = series[s].Value(levels[i]),
                    FillColor = series[s].Color,
                    LineWidth = 0,
                    Size = barWidth * 0.95,
                });
            }
        }
        plot.Add.Bars(bars);

        // Plotted against the level's index, not its number, so each point falls in the middle of
        // that level's group of bars.
        var reached = plot.Add.Scatter(
            Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray(),
            levels.Select(l => (double)l.FirstStarts).ToArray());
        reached.Color = ReachedColor;
        reached.LineWidth = 2;
        reached.MarkerSize = 7;

        // The bars of all series go into the plot as one set coloured bar by bar, so the legend
        // entries are written by hand from the same names and colours.
        foreach (var (name, color, _) in series)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, FillColor = color });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "players reaching the level", LineColor = ReachedColor, LineWidth = 2, MarkerColor = ReachedColor, MarkerShape = MarkerShape.FilledCircle });
        plot.ShowLegend(Alignment.UpperRight);
        plot.Legend.FontSize = 14;

        // Keeps the axis to at most 30 labels: 30 levels give a step of 1, 31 give 2, and the cap
        // of 60 still gives 2.
        int step = Math.Max(1, (int)Math.Ceiling(levels.Count / 30.0));
        var ticks = Enumerable.Range(0, levels.Count).Where(i => i % step == 0).ToArray();
        // Ticks are placed by index but labelled with the level's number, so levels missing from
        // the report leave no hole in the chart.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            ticks.Select(i => (double)i).ToArray(), ticks.Select(i => levels[i].Level.ToString()).ToArray());
        plot.Axes.Margins(bottom: 0, top: 0.15);
        // Leaves 0.6 beyond the first and last index, enough for the outer bars, which end about
        // 0.4 from their group's centre.
        plot.Axes.SetLimitsX(-0.6, levels.Count - 0.4);
        StyleAxes(plot);
    }

    private static void DrawHardest(Plot plot, AnalyticsReport report)
    {
        var hardest = report.Hardest(HardestCount);
        plot.Title($"Hardest levels: share of starts that failed (top {HardestCount} of the levels with {AnalyticsReport.HardestMinimumStarts}+ starts)", 18);
        plot.XLabel("starts that ended in failure");

        if (hardest.Count == 0)
        {
            Empty(plot, $"No level with {AnalyticsReport.HardestMinimumStarts} or more starts has failed yet.");
            return;
        }

        PercentBars(plot, hardest.Select(l => ("level " + l.Level, l.FailRate, $"{l.FailRate * 100:0}%  ({l.Fails} of {l.Starts} starts)")).ToList(), FailsColor, 118);
    }

    private static void DrawAdFill(Plot plot, AnalyticsReport report)
    {
        // A network and ad type without requests has no meaningful rate and would look like a 0%
        // fill, so it is left out here; the text table lists it with a dash.
        var fills = report.AdFill.Where(a => a.Requests > 0).ToList();
        plot.Title("Ad fill per network: share of requests that loaded an ad", 18);
        plot.XLabel("requests filled");
        if (fills.Count == 0)
        {
            Empty(plot, "No ad was requested yet.");
            return;
        }

        // The right limit is 125, not the 118 of the hardest levels, because these labels also
        // carry the number of ads shown.
        PercentBars(plot, fills.Select(a => ($"{a.Network} {a.AdType}", a.FillRate, $"{a.FillRate * 100:0}%  ({a.Loaded} of {a.Requests}, {a.Shows} shown)")).ToList(), FillColor, 125);
    }

    /// <summary>Horizontal bars of shares (0 to 1) as percentages, the first row on top, each labelled at its end;
    /// <paramref name="right"/> leaves room for the labels right of 100%.</summary>
    private static void PercentBars(Plot plot, List<(string Name, double Share, string Label)> rows, Color color, double right)
    {
        // The y axis grows upwards, so positions are reversed to put the first row on top: three
        // rows lie at 2, 1 and 0. The left axis ticks repeat this formula and must change with it,
        // or names end up beside the wrong bars.
        var bars = rows.Select((r, i) => new Bar
        {
            Position = rows.Count - 1 - i, Value = r.Share * 100, FillColor = color, LineWidth = 0, Label = r.Label,
        }).ToList();
        var plottable = plot.Add.Bars(bars);
        plottable.Horizontal = true;
        plottable.ValueLabelStyle.FontSize = 14;
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            Enumerable.Range(0, rows.Count).Select(i => (double)(rows.Count - 1 - i)).ToArray(), rows.Select(r => r.Name).ToArray());
        // Ticks stop at 100% although the axis runs on to the right limit; the space beyond holds
        // only labels.
        var percents = Enumerable.Range(0, 11).Select(i => i * 10.0).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(percents, percents.Select(p => p + "%").ToArray());
        plot.Axes.SetLimitsX(0, right);
        plot.Axes.SetLimitsY(-0.7, rows.Count - 0.3);
        StyleAxes(plot);
    }

    /// <summary>
    /// Callers return straight after this, which skips the tick and limit setup meant for at least
    /// one row.
    /// </summary>
    private static void Empty(Plot plot, string message)
    {
        var note = plot.Add.Annotation(message, Alignment.MiddleCenter);
        note.LabelFontSize = 18;
        plot.HideGrid();
        plot.Axes.Frameless();
    }

    private static void StyleAxes(Plot plot)
    {
        plot.Axes.Bottom.TickLabelStyle.FontSize = 13;
        plot.Axes.Left.TickLabelStyle.FontSize = 13;
        plot.Axes.Bottom.Label.FontSize = 15;
        plot.Axes.Left.Label.FontSize = 15;
    }
}
