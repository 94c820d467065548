/*
 * Turns a finished playtest report into one PNG, from a single call to Save that the playtest
 * command makes once the games are played. A row's index in report.Rows is the x position shared
 * by its shade, bars, median and tick, so each loop must walk the same rows in the same order.
 * Percentages are read on the left axis and seconds on the right. Shades are added before the bars
 * and lines so that these are drawn over them, and the axis limits are set once the medians are
 * collected.
 */
using Crewfall.Autoplay;
using Crewfall.Core;
using Crewfall.Playtest;
using ScottPlot;

namespace Crewfall.Desktop.Playtest;

/// <summary>
/// The playtest's chart: each persona's win rate per level as bars, in play order, the median
/// time to win as a line on the right-hand axis, the bonus and boss levels shaded and named, and
/// the win rates the curve is tuned for as dashed lines.
/// </summary>
internal static class PlaytestChart
{
    public const int Width = 1800, Height = 700;

    static readonly Color Careful = Color.FromHex("#1f77b4"), Rushing = Color.FromHex("#ff7f0e"), Novice = Color.FromHex("#9467bd"), Time = Color.FromHex("#2ca02c");
    static readonly Color BonusShade = Color.FromHex("#fff3c4"), BossShade = Color.FromHex("#f8d0d0"), DarkShade = Color.FromHex("#d8d8ec");

    /// <summary>
    /// A persona without a case here is drawn in the careful colour.
    /// </summary>
    static Color BarColor(Persona p) => p switch
    {
        Persona.Rushing => Rushing,
        Persona.Novice => Novice,
        _ => Careful,
    };

    public static void Save(PlaytestReport report, string path, string title)
    {
        var plot = new Plot();
        var rows = report.Rows;
        var personas = Personas.All;
        // The bars of one row share 0.8 of its unit of width, which leaves a gap of 0.2 before the
        // next row.
        double barWidth = 0.8 / personas.Length;

        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].Level.IsBonus) continue;
            var span = plot.Add.HorizontalSpan(i - 0.5, i + 0.5);
            span.FillStyle.Color = rows[i].Level.Mode switch
            {
                LevelMode.BONUS_3 => BossShade,
                LevelMode.BONUS_2 => DarkShade,
                _ => BonusShade,
            };
            span.LineStyle.Width = 0;
            // The cases must match those of the shade above. The text stands at 101, just over a
            // full bar, and is turned to read upwards so that it fits the width of one row.
            var label = plot.Add.Text(rows[i].Level.Mode switch
            {
                LevelMode.BONUS_3 => "boss",
                LevelMode.BONUS_2 => "dark",
                _ => "free kill",
            }, i, 101);
            label.LabelFontSize = 11;
            label.LabelRotation = -90;
            label.LabelAlignment = Alignment.MiddleLeft;
            label.LabelFontColor = Colors.Black.WithAlpha(0.7);
        }

        for (int p = 0; p < personas.Length; p++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < rows.Count; i++)
            {
                // Without a win rate the bar is left out; the others keep their places, because a
                // position depends on p and not on the bars added.
                if (rows[i].WinPercent(personas[p]) is not float win) continue;
                // With three personas barWidth is about 0.267, so the bars centre on i - 0.267, i
                // and i + 0.267.
                bars.Add(new Bar
                {
                    Position = i - 0.4 + barWidth * (p + 0.5),
                    Value = win,
                    Size = barWidth * 0.95,
                    FillColor = BarColor(personas[p]),
                    LineWidth = 0,
                });
            }
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = $"{Personas.Name(personas[p])} player: levels won (%)";
        }

        // The heights come from the report's targets but the texts spell the numbers out, so a
        // changed target needs its text changed too.
        foreach (var (value, text) in new[]
        {
            (PlaytestReport.FirstLevelsWinPercent, "90 %: levels 1 to 5, careful"),
            (PlaytestReport.NoviceFirstLevelsWinPercent, "80 %: levels 1 to 5, novice"),
            (PlaytestReport.EveryLevelWinPercent, "40 %: every level, careful"),
        })
        {
            var line = plot.Add.HorizontalLine(value);
            line.LinePattern = LinePattern.Dashed;
            line.LineWidth = 1;
            line.Color = Colors.Gray;
            // Anchored by its lower right corner at the right edge of the last row, so the text
            // runs back over the chart.
            var label = plot.Add.Text(text, rows.Count - 0.5, value);
            label.LabelFontSize = 11;
            label.LabelFontColor = Colors.DimGray;
            label.LabelBackgroundColor = Colors.White.WithAlpha(0.8);
            label.LabelAlignment = Alignment.LowerRight;
        }

        // The normal levels' medians as one line (a gap where a level was never won), the bonus levels' as marks.
        var xs = new List<double>();
        var ys = new List<double>();
        var bonusXs = new List<double>();
        var bonusYs = new List<double>();
        for (int i = 0; i < rows.Count; i++)
        {
            double median = rows[i].MedianWinSeconds is float s ? s : double.NaN;
            if (rows[i].Level.IsBonus)
            {
                // Marks have no line to break, so a bonus level without a median is dropped
                // instead of kept as NaN.
                if (double.IsNaN(median)) continue;
                bonusXs.Add(i);
                bonusYs.Add(median);
            }
            else
            {
                xs.Add(i);
                ys.Add(median);
            }
        }
        if (xs.Count > 0)
        {
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.Color = Time;
            line.LineWidth = 2;
            line.MarkerSize = 5;
            // On the default left axis the seconds would be read as percentages.
            line.Axes.YAxis = plot.Axes.Right;
            line.LegendText = "median time to win (s, right)";
        }
        if (bonusXs.Count > 0)
        {
            var marks = plot.Add.ScatterPoints(bonusXs.ToArray(), bonusYs.ToArray());
            marks.Color = Time;
            marks.MarkerSize = 8;
            marks.MarkerShape = MarkerShape.OpenDiamond;
            marks.Axes.YAxis = plot.Axes.Right;
            marks.LegendText = "bonus level (s, right)";
        }

        var positions = new List<double>();
        var labels = new List<string>();
        for (int i = 0; i < rows.Count; i++)
        {
            var level = rows[i].Level;
            // Labels level 1 and every fifth level: indexes 0, 4 and 9 give 1, 5 and 10. The tick
            // stands at row i, not at the level's index, since bonus rows push later levels to the
            // right.
            if (level.IsBonus || (level.Index + 1) % 5 != 0 && level.Index != 0) continue;
            positions.Add(i);
            labels.Add((level.Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions.ToArray(), labels.ToArray());
        plot.Axes.Bottom.Label.Text = "level, in play order (shaded: the bonus level after it)";
        plot.Axes.Left.Label.Text = "levels won (%)";
        plot.Axes.Right.Label.Text = "median time to win (s)";
        plot.Title(title);
        plot.Axes.SetLimitsX(-1, rows.Count);
        // The room above 100 holds the bonus names and the legend, so the ticks below stop at 100.
        plot.Axes.SetLimitsY(0, 130, plot.Axes.Left);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            [0, 20, 40, 60, 80, 100], ["0", "20", "40", "60", "80", "100"]);
        // NaN is removed first so that 60 stands in when no row has a median. A longest median of
        // 120 gives an axis up to 150, and one of 6 gives 10, the least height allowed.
        double longest = ys.Concat(bonusYs).Where(y => !double.IsNaN(y)).DefaultIfEmpty(60).Max();
        plot.Axes.SetLimitsY(0, Math.Max(10, longest * 1.25), plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperCenter);
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.SavePng(path, Width, Height);
    }
}
