/*
 * Draws the balance report's four PNG charts from two finished simulation runs. Write is the entry
 * point: it makes the folder, then runs one chart method after another. Each of these starts from
 * NewPlot, loops over Players to add both runs in their fixed colours through Line, and ends in
 * Save, which hands back the path. The runs are only read, through their samples, purchases and
 * milestones, so both must have been played before Write is called.
 */
using ScottPlot;

namespace Brawnix.BalanceSim;

/// <summary>
/// The balance report's charts as PNG: levels and record height over play time, money over play time,
/// the time to each lifting item, and the time to each upgrade level with the landmarks, for both players.
/// </summary>
public static class Plots
{
    private const int Width = 1000;
    private const int Height = 560;
    private static readonly Color NoAds = Color.FromHex("#3B7DD8");
    private static readonly Color WithAds = Color.FromHex("#E8663D");

    /// <summary>
    /// Returns the four paths in the order the charts are drawn, which the caller prints one by
    /// one. CreateDirectory does nothing when the folder already exists.
    /// </summary>
    public static IReadOnlyList<string> Write(string dir, Simulation noAds, Simulation withAds)
    {
        Directory.CreateDirectory(dir);
        return
        [
            Progress(Path.Combine(dir, "balance-progress.png"), noAds, withAds),
            Money(Path.Combine(dir, "balance-money.png"), noAds, withAds),
            Items(Path.Combine(dir, "balance-items.png"), noAds, withAds),
            Levels(Path.Combine(dir, "balance-levels.png"), noAds, withAds),
        ];
    }

    private static double Hours(double seconds) => seconds / 3600;

    // Levels bought (left axis) and record height (right axis) over play time.
    private static string Progress(string path, Simulation noAds, Simulation withAds)
    {
        var plot = NewPlot("Progress over play time", "play time (hours)", "lifting item / upgrade levels");
        foreach (var (sim, color, who) in Players(noAds, withAds))
        {
            // Shared by the four series below, so every y array has one value per sample and
            // matches it in length.
            var t = sim.Samples.Select(s => Hours(s.Time)).ToArray();
            Line(plot, t, sim.Samples.Select(s => (double)s.Item).ToArray(), color, LinePattern.Solid, 3, "item, " + who);
            Line(plot, t, sim.Samples.Select(s => (double)s.Speed).ToArray(), color, LinePattern.Dashed, 1.5f, "speed, " + who);
            Line(plot, t, sim.Samples.Select(s => (double)s.Income).ToArray(), color, LinePattern.Dotted, 1.5f, "income, " + who);
            var height = Line(plot, t, sim.Samples.Select(s => (double)s.Record).ToArray(), color.WithAlpha(0.45), LinePattern.Solid, 6, "record height (m), " + who);
            // Height runs to thousands of metres while levels stay in the tens; on the left axis
            // it would flatten the level curves.
            height.Axes.YAxis = plot.Axes.Right;
        }

        plot.Axes.Right.Label.Text = "record height (m)";
        return Save(plot, path);
    }

    private static string Money(string path, Simulation noAds, Simulation withAds)
    {
        var plot = NewPlot("Money in hand over play time (log scale)", "play time (hours)", "money");
        foreach (var (sim, color, who) in Players(noAds, withAds))
        {
            // The axis carries log10 values, so 1000 is drawn at 3. Max keeps an empty purse at 0,
            // since the logarithm of zero is minus infinity.
            Line(plot, sim.Samples.Select(s => Hours(s.Time)).ToArray(), sim.Samples.Select(s => Math.Log10(Math.Max(1, s.Money))).ToArray(),
                color, LinePattern.Solid, 2, who);
        }

        LogTicks(plot.Axes.Left, 12);
        return Save(plot, path);
    }

    /// <summary>
    /// A purchase is recorded with the level reached after buying, so the curve starts at the first
    /// item bought, not at the starting one.
    /// </summary>
    private static string Items(string path, Simulation noAds, Simulation withAds)
    {
        var plot = NewPlot("Play time to each lifting item", "lifting item level", "play time (hours)");
        foreach (var (sim, color, who) in Players(noAds, withAds))
        {
            var bought = sim.Purchases.Where(p => p.Kind == "item").ToArray();
            var scatter = Line(plot, bought.Select(p => (double)p.Level).ToArray(), bought.Select(p => Hours(p.Time)).ToArray(), color, LinePattern.Solid, 2, who);
            // Overrides the zero that Line sets, so each purchase shows as a dot.
            scatter.MarkerSize = 7;
        }

        return Save(plot, path);
    }

    // Every upgrade level against the play time it was bought at, the landmarks as vertical lines.
    private static string Levels(string path, Simulation noAds, Simulation withAds)
    {
        var plot = NewPlot("Play time to each upgrade level and landmark", "play time (hours)", "level");
        foreach (var (sim, color, who) in Players(noAds, withAds))
        {
            foreach (var (kind, pattern) in new[] { ("speed", LinePattern.Solid), ("income", LinePattern.Dashed), ("offline", LinePattern.Dotted) })
            {
                var bought = sim.Purchases.Where(p => p.Kind == kind).ToArray();
                Line(plot, bought.Select(p => Hours(p.Time)).ToArray(), bought.Select(p => (double)p.Level).ToArray(), color, pattern, 2, kind + ", " + who);
            }

            // Landmark names in a row of their own per player above the curves, so they never overlap.
            var row = sim == noAds ? 55.5 : 52.5;
            // The prefix must match the keys Simulation.frame builds, such as "height 100 m"; the
            // slice below then leaves "100 m" as the label.
            foreach (var (name, time) in sim.Milestones().Where(m => m.Name.StartsWith("height ", StringComparison.Ordinal)))
            {
                plot.Add.VerticalLine(Hours(time), 1, color.WithAlpha(0.5), LinePattern.Dashed);
                var label = plot.Add.Text(name["height ".Length..], Hours(time), row);
                label.LabelFontSize = 12;
                label.LabelFontColor = Colors.White;
                label.LabelBackgroundColor = color;
                label.LabelPadding = 3;
                label.LabelAlignment = Alignment.MiddleCenter;
            }
        }

        // Fixed so that the label rows at 52.5 and 55.5 stay in view. Levels that climb past about
        // 50 would run into them, so move rows and limit together.
        plot.Axes.SetLimitsY(0, 58);
        // Replaces the upper left place from NewPlot, where the legend would cover the landmark
        // labels.
        plot.ShowLegend(Alignment.LowerRight);
        return Save(plot, path);
    }

    private static (Simulation Sim, Color Color, string Who)[] Players(Simulation noAds, Simulation withAds) =>
        [(noAds, NoAds, "without ads"), (withAds, WithAds, "with boosts")];

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>
    /// Returns the scatter so that callers can change what differs, such as its axis or marker
    /// size.
    /// </summary>
    private static ScottPlot.Plottables.Scatter Line(Plot plot, double[] xs, double[] ys, Color color, LinePattern pattern, float width, string label)
    {
        var line = plot.Add.Scatter(xs, ys, color);
        line.LinePattern = pattern;
        line.LineWidth = width;
        line.MarkerSize = 0;
        line.LegendText = label;
        return line;
    }

    // Powers of ten on an axis that carries log10 values.
    private static void LogTicks(IAxis axis, int decades)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        // The end is included: 12 decades give 13 ticks, from 1 to 1e12.
        for (var p = 0; p <= decades; p++)
        {
            // Written out up to 100, then in short form from 1e3.
            ticks.AddMajor(p, p < 3 ? Math.Pow(10, p).ToString(System.Globalization.CultureInfo.InvariantCulture) : "1e" + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        axis.TickGenerator = ticks;
    }

    private static string Save(Plot plot, string path)
    {
        plot.SavePng(path, Width, Height);
        return path;
    }
}
