/*
 * Draws the report's charts from the run results with ScottPlot, one public method per PNG. Each
 * method starts a new Plot, filters and groups the runs itself, and saves to the path it is given,
 * so the charts can be drawn in any order. Colours and line patterns come from shared arrays
 * indexed by level or by GroupSummary.SkillOrder, which keeps a skill's look the same across
 * charts. SurvivalCurve and Quantile hold the arithmetic; only Scores hands runs back to the
 * caller.
 */
using ScottPlot;
using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Report;

/// <summary>The report's plots, each written as a PNG into the report folder. Each returns the outlying runs it
/// found, so the page can link them to their replays.</summary>
public static class Plots
{
    public const int Width = 900;
    public const int Height = 520;

    /// <summary>
    /// Indexed by level - 1, so it needs an entry for each of the four levels the loops visit.
    /// </summary>
    private static readonly Color[] LevelColours = [Colors.SteelBlue, Colors.SeaGreen, Colors.DarkOrange, Colors.Crimson];
    /// <summary>
    /// Indexed by skill order, as are the patterns below. Callers clamp the index to 0..2, so
    /// changing the number of entries means changing those clamps too.
    /// </summary>
    private static readonly Color[] SkillColours = [Colors.IndianRed, Colors.Orange, Colors.MediumSeaGreen];
    private static readonly LinePattern[] SkillPatterns = [LinePattern.Dotted, LinePattern.Dashed, LinePattern.Solid];

    /// <summary>Share of pilots still flying (no ship lost yet) against seconds into each level, one line per level
    /// and skill, for one difficulty.</summary>
    public static void Survival(string file, string difficulty, IReadOnlyList<RunResult> runs)
    {
        var plt = new Plot();
        foreach (var skillGroup in runs.Where(r => r.Plan.DifficultyName == difficulty).GroupBy(r => r.Plan.Skill.Name).OrderBy(g => GroupSummary.SkillOrder(g.Key)))
        {
            int s = Math.Clamp(GroupSummary.SkillOrder(skillGroup.Key), 0, 2);
            for (int level = 1; level <= 4; level++)
            {
                // Every run that flew in the level: the time of its first loss there, or its whole time there.
                var flights = new List<(double Seconds, bool Lost)>();
                foreach (var r in skillGroup)
                {
                    var l = r.Levels.FirstOrDefault(x => x.Level == level);
                    if (l == null) continue;
                    // Takes the first loss listed for the level, which is the earliest only while
                    // Losses is kept in time order. Later losses in the same level don't count
                    // here.
                    var loss = r.Losses.FirstOrDefault(x => x.Level == level);
                    flights.Add(loss != null ? (loss.SecondsIntoLevel, true) : (l.SecondsAlive, false));
                }
                // A level that no pilot of this skill reached gets no line and no legend entry.
                if (flights.Count == 0) continue;
                var (xs, ys) = SurvivalCurve(flights);
                var line = plt.Add.ScatterLine(xs, ys);
                line.Color = LevelColours[level - 1];
                line.LinePattern = SkillPatterns[s];
                line.LineWidth = 2;
                // The number in brackets is how many flights the line rests on, since late levels
                // may have few.
                line.LegendText = $"level {level}, {skillGroup.Key} ({flights.Count})";
            }
        }
        plt.Title($"Pilots still flying without a loss ({difficulty})");
        plt.XLabel("seconds into the level");
        plt.YLabel("share still flying");
        // The small room above 1 keeps the flat start of the curves off the frame.
        plt.Axes.SetLimitsY(0, 1.05);
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(file, Width, Height);
    }

    /// <summary>A step curve: the share of flights not yet lost at each moment a flight was lost.</summary>
    public static (double[] X, double[] Y) SurvivalCurve(List<(double Seconds, bool Lost)> flights)
    {
        // Sorts the caller's own list in place; the walk below needs the flights in order of time.
        flights.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
        var xs = new List<double> { 0 };
        var ys = new List<double> { 1 };
        // Flights still in the air just before the current one ends. Take flights ending at 10
        // (lost), 20 (not lost) and 30 (lost): at 10 the share falls to 2/3, at 20 only this count
        // falls, from 2 to 1, and at 30 the share is multiplied by 0/1 and reaches 0.
        int atRisk = flights.Count;
        double share = 1;
        foreach (var (seconds, lost) in flights)
        {
            if (lost && atRisk > 0)
            {
                // Two points at the same time, with the share before and after the loss, draw the
                // vertical edge of the step.
                xs.Add(seconds);
                ys.Add(share);
                share *= (atRisk - 1) / (double)atRisk;
                xs.Add(seconds);
                ys.Add(share);
            }
            // Goes down for flights that ended without a loss too: they stop counting from then on
            // but don't lower the share.
            atRisk--;
        }
        // Carries the last share on to the end of the longest flight, so the line doesn't stop at
        // the last loss.
        xs.Add(flights.Count == 0 ? 0 : flights[^1].Seconds);
        ys.Add(share);
        return (xs.ToArray(), ys.ToArray());
    }

    /// <summary>Final scores of every run, a column of points per difficulty and skill; returns the outliers (beyond
    /// one and a half interquartile ranges from the quartiles of their group).</summary>
    public static List<RunResult> Scores(string file, IReadOnlyList<RunResult> runs)
    {
        var plt = new Plot();
        var outliers = new List<RunResult>();
        // The key is a pair, so columns sort by difficulty first and by skill within it.
        var groups = runs.GroupBy(r => (r.Plan.Difficulty, Skill: GroupSummary.SkillOrder(r.Plan.Skill.Name))).OrderBy(g => g.Key).ToList();
        var ticks = new List<Tick>();
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi].ToList();
            // A sorted copy for the quartiles and the median; g itself stays in run order, so g[i]
            // still belongs to ys[i] below.
            var scores = g.Select(r => (double)r.FinalScore).OrderBy(x => x).ToArray();
            double q1 = Quantile(scores, 0.25), q3 = Quantile(scores, 0.75), iqr = q3 - q1;
            var xs = new double[g.Count];
            var ys = new double[g.Count];
            for (int i = 0; i < g.Count; i++)
            {
                // Spreads the points sideways so that equal scores don't hide each other. The
                // shift comes from the seed and not from a random number, so the same runs give
                // the same picture. Seed 1 leaves a remainder of 761, which gives (0.761 - 0.5) *
                // 0.5, about 0.13 to the right of the column's centre.
                xs[i] = gi + ((g[i].Plan.Seed * 2654435761u) % 1000 / 1000.0 - 0.5) * 0.5;
                ys[i] = g[i].FinalScore;
                // With quartiles 100 and 200 the limits are -50 and 350. When the middle half of
                // the scores are equal the range is 0 and any other score would count as an
                // outlier, so such a group reports none.
                if (iqr > 0 && (ys[i] > q3 + 1.5 * iqr || ys[i] < q1 - 1.5 * iqr)) outliers.Add(g[i]);
            }
            var dots = plt.Add.ScatterPoints(xs, ys);
            dots.Color = SkillColours[Math.Clamp(groups[gi].Key.Skill, 0, 2)];
            dots.MarkerSize = 5;
            var median = plt.Add.Line(gi - 0.3, GroupSummary.Median(scores), gi + 0.3, GroupSummary.Median(scores));
            median.Color = Colors.Black;
            median.LineWidth = 2;
            ticks.Add(new Tick(gi, $"{g[0].Plan.DifficultyName}\n{g[0].Plan.Skill.Name}"));
        }
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plt.Title("Final score of each run (black: median)");
        plt.YLabel("score");
        plt.SavePng(file, Width, Height);
        return outliers;
    }

    /// <summary>What the ship was lost to, per level: stacked bars of the kinds of hazard.</summary>
    public static void LossCauses(string file, IReadOnlyList<RunResult> runs)
    {
        var plt = new Plot();
        var losses = runs.SelectMany(r => r.Losses).ToList();
        // Most frequent hazard first, counted over all levels. The position in this list sets both
        // the stacking order and the colour, so a hazard looks the same in each bar and in the
        // legend.
        var kinds = losses.GroupBy(l => l.Hazard).OrderByDescending(g => g.Count()).Select(g => g.Key).ToList();
        var palette = new ScottPlot.Palettes.Category10();
        for (int level = 1; level <= 4; level++)
        {
            // Top of the stack so far: counts of 3 and then 2 draw bars from 0 to 3 and from 3 to
            // 5.
            double below = 0;
            for (int k = 0; k < kinds.Count; k++)
            {
                int n = losses.Count(l => l.Level == level && l.Hazard == kinds[k]);
                if (n == 0) continue;
                var bar = new Bar { Position = level, ValueBase = below, Value = below + n, FillColor = palette.GetColor(k) };
                plt.Add.Bar(bar);
                below += n;
            }
        }
        // Legend entries are added by hand, one per hazard, because a hazard can have a bar in
        // several levels.
        for (int k = 0; k < kinds.Count; k++)
            plt.Legend.ManualItems.Add(new LegendItem { LabelText = kinds[k], FillColor = palette.GetColor(k) });
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([new Tick(1, "level 1"), new Tick(2, "level 2"), new Tick(3, "level 3"), new Tick(4, "level 4")]);
        plt.Title("Ship losses by level and by what hit the ship");
        plt.YLabel("ship losses (all runs)");
        plt.Axes.Margins(bottom: 0);
        plt.ShowLegend(Alignment.UpperLeft);
        plt.SavePng(file, Width, Height);
    }

    /// <summary>Gems earned per level (mean per run that flew it), a bar per skill, against the store's prices.</summary>
    public static void GemEconomy(string file, IReadOnlyList<RunResult> runs, IReadOnlyList<(string Item, int Price)> prices)
    {
        var plt = new Plot();
        var skills = runs.Select(r => r.Plan.Skill.Name).Distinct().OrderBy(GroupSummary.SkillOrder).ToList();
        for (int si = 0; si < skills.Count; si++)
        {
            for (int level = 1; level <= 4; level++)
            {
                var flown = runs.Where(r => r.Plan.Skill.Name == skills[si]).SelectMany(r => r.Levels).Where(l => l.Level == level).ToList();
                // Average throws on an empty list, so a level this skill never flew is left
                // without a bar.
                if (flown.Count == 0) continue;
                // The bars of a level are centred on its number: three skills sit at -0.25, 0 and
                // +0.25 from it. The step of 0.25 is wider than the bar's 0.22, which leaves a
                // narrow gap.
                var bar = new Bar
                {
                    Position = level + (si - (skills.Count - 1) / 2.0) * 0.25,
                    Value = flown.Average(l => l.GemsEarned),
                    Size = 0.22,
                    FillColor = SkillColours[Math.Clamp(GroupSummary.SkillOrder(skills[si]), 0, 2)],
                };
                plt.Add.Bar(bar);
            }
            plt.Legend.ManualItems.Add(new LegendItem { LabelText = skills[si], FillColor = SkillColours[Math.Clamp(GroupSummary.SkillOrder(skills[si]), 0, 2)] });
        }
        foreach (var (item, price) in prices)
        {
            var line = plt.Add.HorizontalLine(price);
            line.LinePattern = LinePattern.Dashed;
            line.Color = Colors.Gray;
            // Starts left of the first level's bars, which with three skills begin at 0.64, and
            // sits on top of its price line.
            var label = plt.Add.Text($"{item} {price}", 0.55, price);
            label.LabelFontColor = Colors.DimGray;
            label.LabelAlignment = Alignment.LowerLeft;
        }
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([new Tick(1, "level 1"), new Tick(2, "level 2"), new Tick(3, "level 3"), new Tick(4, "level 4")]);
        plt.Title("Gems earned in each level (mean per run) against the store's prices");
        plt.YLabel("gems");
        plt.Axes.Margins(bottom: 0);
        plt.ShowLegend(Alignment.UpperLeft);
        plt.SavePng(file, Width, Height);
    }

    /// <summary>The difficulty curve: ship losses per minute of flight in each level, a line per difficulty.</summary>
    public static void DifficultyCurve(string file, IReadOnlyList<RunResult> runs)
    {
        var plt = new Plot();
        foreach (var g in runs.GroupBy(r => r.Plan.Difficulty).OrderBy(g => g.Key))
        {
            var xs = new List<double>();
            var ys = new List<double>();
            for (int level = 1; level <= 4; level++)
            {
                var flown = g.SelectMany(r => r.Levels).Where(l => l.Level == level).ToList();
                double minutes = flown.Sum(l => l.SecondsAlive) / 60;
                // Avoids dividing by zero when nobody flew the level; the line then joins the
                // levels on either side.
                if (minutes <= 0) continue;
                xs.Add(level);
                // All losses over all minutes, not a mean of each run's rate, so long flights
                // weigh more: 6 losses in 3 minutes give 2.
                ys.Add(flown.Sum(l => l.Losses) / minutes);
            }
            if (xs.Count == 0) continue;
            var line = plt.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.LineWidth = 2;
            line.MarkerSize = 8;
            line.LegendText = DifficultyNames.Of(g.Key);
        }
        plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual([new Tick(1, "level 1"), new Tick(2, "level 2"), new Tick(3, "level 3"), new Tick(4, "level 4")]);
        plt.Title("Ship losses per minute of flight, by level");
        plt.YLabel("losses per minute");
        plt.ShowLegend(Alignment.UpperLeft);
        plt.SavePng(file, Width, Height);
    }

    /// <summary>
    /// Expects values in ascending order and q from 0 to 1; an empty array gives 0. A position
    /// between two values is interpolated: for 10, 20, 30, 40 and q = 0.25 the position is 0.75, so
    /// the result is 10 + 10 * 0.75 = 17.5.
    /// </summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double pos = (sorted.Length - 1) * q;
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
