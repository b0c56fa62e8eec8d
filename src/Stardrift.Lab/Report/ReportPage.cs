/*
 * Draws the plots and writes the HTML page that shows them. Write saves the PNGs first and keeps
 * the outliers that Plots.Scores returns, then appends the page piece by piece to one
 * StringBuilder that the private helpers share. Links to plots and replays are relative, so the
 * page works from inside the lab folder and the folder can be moved whole. Head and SummaryTable
 * also serve ComparePage. Text is HTML-encoded where it is appended, and figures use the invariant
 * culture.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Report;

/// <summary>Writes the lab's report: index.html with its plots beside it, the summary tables, and for each plot the
/// runs that stand out, linked to their replays.</summary>
public static class ReportPage
{
    public const string FileName = "index.html";

    /// <summary>Every plot the report shows, by file name.</summary>
    public static IReadOnlyList<string> PlotFiles(IEnumerable<string> difficulties) =>
        [.. difficulties.Select(d => $"survival-{d}.png"), "scores.png", "losses.png", "gems.png", "curve.png"];

    /// <summary>
    /// Taken from the game's own store panel, so the lines in the gem plot show the prices the game
    /// asks.
    /// </summary>
    public static readonly (string Item, int Price)[] StorePrices =
        [("shield", StorePanel.ShieldPrice), ("health", StorePanel.HealthPrice), ("gun", StorePanel.GunPrice)];

    /// <summary>Writes the page and its plots into <paramref name="folder"/>; returns the page's path.</summary>
    public static string Write(string folder, IReadOnlyList<RunResult> runs)
    {
        // Has to come before the plots, which are saved straight into this folder.
        Directory.CreateDirectory(folder);
        // Ordered by the parsed difficulty and not by the alphabet. The same list names the
        // survival files here and the images further down, so the two can't drift apart.
        var difficulties = runs.Select(r => r.Plan.DifficultyName).Distinct().OrderBy(DifficultyNames.Parse).ToList();
        foreach (var d in difficulties) Plots.Survival(Path.Combine(folder, $"survival-{d}.png"), d, runs);
        var scoreOutliers = Plots.Scores(Path.Combine(folder, "scores.png"), runs);
        Plots.LossCauses(Path.Combine(folder, "losses.png"), runs);
        Plots.GemEconomy(Path.Combine(folder, "gems.png"), runs, StorePrices);
        Plots.DifficultyCurve(Path.Combine(folder, "curve.png"), runs);

        // The summary works on the same row type that ComparePage reads from runs.csv, so both
        // pages get their groups from the same GroupSummary code.
        var rows = runs.Select(RunRecordRow.From).ToList();
        var html = new StringBuilder();
        Head(html, "Stardrift balance report");
        // Frames become hours at 60 a second: 216000 frames are 3600 s, or 1.0 hours.
        html.Append(CultureInfo.InvariantCulture, $"<h1>Stardrift balance report</h1><p>{runs.Count} runs, {runs.Sum(r => r.Frames) / 60.0 / 3600:F1} hours of play, game {WebUtility.HtmlEncode(Stardrift.Game.GameVersion.Current)}.</p>");
        SummaryTable(html, GroupSummary.Of(rows));
        Figure(html, "Who is still flying", difficulties.Select(d => $"survival-{d}.png"),
            "Each line: of the pilots that flew the level, the share that had not yet lost the ship, against the seconds spent in it.");
        Figure(html, "Scores", ["scores.png"], "Each point is one run; black bars are the medians.");
        Outliers(html, "Runs whose score stands out in their group", scoreOutliers);
        Figure(html, "What the ship is lost to", ["losses.png"], "The hazard nearest the ship when it was lost.");
        // Ties go to the lower run index, which keeps the choice the same for the same runs. With
        // fewer than five runs all are listed, and runs without a loss can fill the last places.
        Outliers(html, "Runs with the most losses", runs.OrderByDescending(r => r.Losses.Count).ThenBy(r => r.Plan.Index).Take(5).ToList());
        Figure(html, "The gem economy", ["gems.png"], "Mean gems earned in each level against what the store asks.");
        Purchases(html, runs);
        Figure(html, "The difficulty curve", ["curve.png"], "Ship losses per minute of flight, all skills together.");
        // These headings name the cells RunRow writes, as do those in Outliers; a new cell there
        // needs a heading in both tables.
        html.Append("<h2>Every run</h2><table><tr><th>run</th><th>seed</th><th>difficulty</th><th>skill</th><th>ending</th><th>levels</th><th>score</th><th>continues</th><th>replay</th></tr>");
        foreach (var r in runs) RunRow(html, r);
        html.Append("</table></body></html>\n");
        string page = Path.Combine(folder, FileName);
        File.WriteAllText(page, html.ToString());
        return page;
    }

    /// <summary>
    /// Leaves the body element open: the caller appends its content and must close body and html
    /// itself.
    /// </summary>
    internal static void Head(StringBuilder html, string title)
    {
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">");
        // The .side rules lay out ComparePage's two columns; the rest applies to both pages.
        html.Append("<title>").Append(WebUtility.HtmlEncode(title)).Append("</title><style>")
            .Append("body{font-family:sans-serif;max-width:1100px;margin:1em auto;padding:0 1em;color:#1b1e2b}")
            .Append("table{border-collapse:collapse;margin:.5em 0 1.5em}td,th{border:1px solid #ccd;padding:.25em .6em;text-align:right}th{background:#eef}")
            .Append("td:first-child,th:first-child{text-align:left}img{max-width:100%;border:1px solid #dde;margin:.3em 0}.side{display:flex;gap:1em}.side>div{flex:1}")
            .Append("</style></head><body>");
    }

    /// <summary>
    /// The header has four "clear" columns, so each group must bring four shares in
    /// ClearedShareByLevel, or the cells after them shift.
    /// </summary>
    internal static void SummaryTable(StringBuilder html, IReadOnlyList<GroupSummary> groups)
    {
        html.Append("<h2>Summary</h2><table><tr><th>difficulty / skill</th><th>runs</th><th>reach the finale</th><th>clear 1</th><th>clear 2</th><th>clear 3</th><th>clear 4</th><th>mean score</th><th>median score</th><th>continues</th><th>gems earned</th><th>gems spent</th><th>bolts that hit</th></tr>");
        foreach (var g in groups)
        {
            // P0 multiplies by 100 itself, so the shares must be fractions: 0.4 shows as 40
            // percent.
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{WebUtility.HtmlEncode(g.Key)}</td><td>{g.Runs}</td><td>{g.FinaleShare:P0}</td>");
            foreach (var c in g.ClearedShareByLevel) html.Append(CultureInfo.InvariantCulture, $"<td>{c:P0}</td>");
            html.Append(CultureInfo.InvariantCulture, $"<td>{g.MeanScore:F0}</td><td>{g.MedianScore:F0}</td><td>{g.MeanContinues:F1}</td><td>{g.MeanGemsEarned:F0}</td><td>{g.MeanGemsSpent:F0}</td><td>{g.MeanHitRate:P0}</td></tr>");
        }
        html.Append("</table>");
    }

    /// <summary>
    /// The title doubles as the alt text of each image, and the image names are used as they are,
    /// relative to the page.
    /// </summary>
    private static void Figure(StringBuilder html, string title, IEnumerable<string> images, string caption)
    {
        html.Append("<h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2>");
        foreach (var image in images) html.Append("<img src=\"").Append(WebUtility.HtmlEncode(image)).Append("\" alt=\"").Append(WebUtility.HtmlEncode(title)).Append("\">");
        html.Append("<p>").Append(WebUtility.HtmlEncode(caption)).Append("</p>");
    }

    /// <summary>
    /// An empty list gives the word "None." in place of a table with nothing but headings.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "Called once per report.")]
    private static void Outliers(StringBuilder html, string title, IReadOnlyList<RunResult> runs)
    {
        html.Append("<h3>").Append(WebUtility.HtmlEncode(title)).Append("</h3>");
        if (runs.Count == 0)
        {
            html.Append("<p>None.</p>");
            return;
        }
        html.Append("<table><tr><th>run</th><th>seed</th><th>difficulty</th><th>skill</th><th>ending</th><th>levels</th><th>score</th><th>continues</th><th>replay</th></tr>");
        foreach (var r in runs) RunRow(html, r);
        html.Append("</table>");
    }

    private static void RunRow(StringBuilder html, RunResult r)
    {
        html.Append(CultureInfo.InvariantCulture, $"<tr><td>{r.Plan.Index}</td><td>{r.Plan.Seed}</td><td>{r.Plan.DifficultyName}</td><td>{r.Plan.Skill.Name}</td><td>{WebUtility.HtmlEncode(r.Ending)}</td><td>{r.LevelsCleared}</td><td>{r.FinalScore}</td><td>{r.ContinuesUsed}</td><td>");
        // Replay holds a path relative to the lab folder, such as replays/ and a file name, so it
        // works as a link from this page. A run with an empty path gets an empty cell.
        if (r.Replay.Length > 0) html.Append("<a href=\"").Append(WebUtility.HtmlEncode(r.Replay)).Append("\">").Append(WebUtility.HtmlEncode(Path.GetFileName(r.Replay))).Append("</a>");
        html.Append("</td></tr>");
    }

    private static void Purchases(StringBuilder html, IReadOnlyList<RunResult> runs)
    {
        html.Append("<table><tr><th>skill</th><th>runs</th><th>bought health</th><th>bought a faster gun</th><th>bought shield</th><th>bought speed</th><th>gems left unspent at the end</th></tr>");
        // Runs of all difficulties are pooled here, one row per skill.
        foreach (var g in runs.GroupBy(r => r.Plan.Skill.Name).OrderBy(g => GroupSummary.SkillOrder(g.Key)))
        {
            int n = g.Count();
            // Counts runs and not purchases: a run that bought health three times counts once, and
            // 3 such runs out of 4 give 75 percent. A group holds at least one run, so n is never
            // 0.
            double Share(string item) => g.Count(r => r.Purchases.Any(p => p.Item == item)) / (double)n;
            // Mean of what each run started with plus what it earned, less what it spent: 50 + 120
            // - 90 leaves 80.
            double left = g.Average(r => r.StartingGems + r.GemsEarned - r.GemsSpent);
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{g.Key}</td><td>{n}</td><td>{Share("health"):P0}</td><td>{Share("gun"):P0}</td><td>{Share("shield"):P0}</td><td>{Share("speed"):P0}</td><td>{left:F0}</td></tr>");
        }
        html.Append("</table>");
    }
}
