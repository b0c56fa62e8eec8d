/*
 * Shows one percentile of each benchmark case's timings as a column in the BenchmarkDotNet
 * summary. The constructor's number drives the id, the heading, the legend and the cell, and both
 * GetValue overloads give the same text, so the summary style has no effect.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Stardrift.Server.Bench;

/// <summary>A percentile of the measured iterations, in milliseconds; with one request per iteration it is the request's.</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => "P" + percentile;
    public string ColumnName => "P" + percentile + " (ms)";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"The {percentile}th percentile of one request's time";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // BenchmarkDotNet's statistics are in nanoseconds, so 12,345,678 is shown as 12.346 in any
        // locale. A case without results gets a dash.
        return stats == null ? "-" : (stats.Percentiles.Percentile(percentile) / 1e6).ToString("F3", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
