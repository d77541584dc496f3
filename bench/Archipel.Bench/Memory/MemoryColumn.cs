/*
 * Fills summary cells from MemoryFigures: each cell takes the island count from the case's
 * parameters and asks for the median of the one figure the column was built for, committed or
 * held.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Archipel.Bench.Memory;

/// <summary>A summary column of one managed-memory figure of the loaded-game benchmarks, in megabytes.</summary>
internal sealed class MemoryColumn(string name, bool committed, string legend) : IColumn
{
    public string Id => nameof(MemoryColumn) + "." + name;

    public string ColumnName => name;

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => committed ? 0 : 1;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Size;

    public string Legend => legend;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var islands = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == nameof(LoadedGameMemoryBenchmarks.Islands))?.Value;
        // A case without an integer Islands parameter, or with a count nothing was recorded for,
        // shows a dash. The median is a double, so the division keeps its fraction: 1,572,864
        // bytes print as 1.5 MB, with a point in any culture.
        return islands is int count && MemoryFigures.Median(count, committed) is { } bytes
            ? (bytes / (1024 * 1024)).ToString("F1", CultureInfo.InvariantCulture) + " MB"
            : "-";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
