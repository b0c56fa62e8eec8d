/*
 * Builds one HTML page from the runs.csv files of two lab folders. Write groups each side's rows
 * with GroupSummary, matches the groups by key for the table of changes, then lays both summaries
 * and both sets of plots next to each other. The page head and the summary table come from
 * ReportPage, so the two pages share their look. The plots are linked where they lie and not
 * copied, so the page needs both folders to stay in place.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Stardrift.Lab.Output;

namespace Stardrift.Lab.Report;

/// <summary>A page that sets two lab runs side by side (before and after a balance change): their summary tables,
/// the change in each group's figures, and their plots.</summary>
public static class ComparePage
{
    public const string FileName = "compare.html";

    /// <summary>Reads both folders' runs.csv and writes compare.html into <paramref name="outFolder"/>; returns its path.</summary>
    public static string Write(string before, string after, string outFolder)
    {
        var a = RunRecordRow.ReadCsv(Path.Combine(before, CsvFiles.Runs));
        var b = RunRecordRow.ReadCsv(Path.Combine(after, CsvFiles.Runs));
        // Looked up by key below; ToDictionary throws on a repeated key, so each group must have
        // its own.
        var sa = GroupSummary.Of(a).ToDictionary(g => g.Key);
        var sb = GroupSummary.Of(b).ToDictionary(g => g.Key);
        Directory.CreateDirectory(outFolder);
        var html = new StringBuilder();
        ReportPage.Head(html, "Stardrift balance: before and after");
        html.Append("<h1>Before and after</h1><p>Before: ").Append(WebUtility.HtmlEncode(Path.GetFullPath(before))).Append(" (").Append(a.Count.ToString(CultureInfo.InvariantCulture))
            .Append(" runs). After: ").Append(WebUtility.HtmlEncode(Path.GetFullPath(after))).Append(" (").Append(b.Count.ToString(CultureInfo.InvariantCulture)).Append(" runs).</p>");
        html.Append("<h2>What changed</h2><table><tr><th>difficulty / skill</th><th>reach the finale</th><th>mean levels cleared</th><th>median score</th><th>continues</th><th>gems earned</th></tr>");
        // Keys of the first folder come first, in their order, followed by those found only in the
        // second, so a group missing on one side still gets a row.
        foreach (var key in sa.Keys.Union(sb.Keys))
        {
            // A missing group leaves null here, which the ?. calls below pass on to Cell as a
            // missing figure.
            sa.TryGetValue(key, out var x);
            sb.TryGetValue(key, out var y);
            html.Append("<tr><td>").Append(WebUtility.HtmlEncode(key)).Append("</td>")
                .Append(Cell(x?.FinaleShare * 100, y?.FinaleShare * 100, "F0", "%"))
                .Append(Cell(x?.MeanLevelsCleared, y?.MeanLevelsCleared, "F2", ""))
                .Append(Cell(x?.MedianScore, y?.MedianScore, "F0", ""))
                .Append(Cell(x?.MeanContinues, y?.MeanContinues, "F1", ""))
                .Append(Cell(x?.MeanGemsEarned, y?.MeanGemsEarned, "F0", ""))
                .Append("</tr>");
        }
        html.Append("</table>");
        html.Append("<div class=\"side\"><div><h2>Before</h2>");
        ReportPage.SummaryTable(html, GroupSummary.Of(a));
        Images(html, before, outFolder);
        html.Append("</div><div><h2>After</h2>");
        ReportPage.SummaryTable(html, GroupSummary.Of(b));
        Images(html, after, outFolder);
        html.Append("</div></div></body></html>\n");
        string page = Path.Combine(outFolder, FileName);
        File.WriteAllText(page, html.ToString());
        return page;
    }

    /// <summary>
    /// With both figures, shows old, new and signed change: 40 and 55 with F0 and % give "40% → 55%
    /// (+15)". With only one, shows that figure without a change. The change is taken before
    /// rounding, so 100.4 and 100.6 with F0 read "100 → 101 (+0)".
    /// </summary>
    private static string Cell(double? before, double? after, string format, string unit)
    {
        var inv = CultureInfo.InvariantCulture;
        if (before == null || after == null) return "<td>" + (before ?? after)?.ToString(format, inv) + unit + "</td>";
        double d = after.Value - before.Value;
        return $"<td>{before.Value.ToString(format, inv)}{unit} → {after.Value.ToString(format, inv)}{unit} ({(d >= 0 ? "+" : "")}{d.ToString(format, inv)})</td>";
    }

    private static void Images(StringBuilder html, string labFolder, string outFolder)
    {
        // Sorted by name because GetFiles promises no order; this lines up equally named plots in
        // the two columns.
        foreach (var png in Directory.GetFiles(labFolder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            // The link is relative to the page and uses forward slashes as URLs do: for a page in
            // lab/cmp, lab/a/gems.png becomes ../a/gems.png.
            string rel = Path.GetRelativePath(outFolder, png).Replace('\\', '/');
            html.Append("<img src=\"").Append(WebUtility.HtmlEncode(rel)).Append("\" alt=\"").Append(WebUtility.HtmlEncode(Path.GetFileName(png))).Append("\">");
        }
    }
}
