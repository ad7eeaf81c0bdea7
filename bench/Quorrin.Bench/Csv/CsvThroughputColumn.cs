using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using QuorrinCsvParser = Quorrin.Game.Level.Csv.CsvParser;

namespace Quorrin.Bench.Csv;

/// <summary>Per-input figures derived from the mean time and the allocation of each case:
/// MB/s (1 MB = 10^6 characters of the ASCII text), ns per row, and bytes allocated per row
/// beyond the unavoidable output (the value strings, the row arrays and the final array of rows).</summary>
public sealed class CsvThroughputColumn(CsvThroughputColumn.Kind kind) : IColumn
{
    public enum Kind { MegabytesPerSecond, NanosecondsPerRow, ExtraBytesPerRow }

    private static readonly Dictionary<string, (int Length, int Rows, long OutputBytes)> _shapes = new();

    public string Id => nameof(CsvThroughputColumn) + kind;
    public string ColumnName => kind switch
    {
        Kind.MegabytesPerSecond => "MB/s",
        Kind.NanosecondsPerRow => "ns/row",
        _ => "Extra B/row",
    };
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => (int)kind;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => kind switch
    {
        Kind.MegabytesPerSecond => "Millions of input characters per second",
        Kind.NanosecondsPerRow => "Mean time divided by the number of rows",
        _ => "Allocated bytes per row beyond the value strings, the row arrays and the final array of rows",
    };

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        if (report?.ResultStatistics is not { } statistics)
            return "-";
        var shape = ShapeOf((string)benchmarkCase.Parameters["Input"]);
        double meanNs = statistics.Mean;
        return kind switch
        {
            Kind.MegabytesPerSecond => (shape.Length / (meanNs / 1e9) / 1e6).ToString("F0"),
            Kind.NanosecondsPerRow => (meanNs / shape.Rows).ToString("F1"),
            _ => report.GcStats.GetBytesAllocatedPerOperation(benchmarkCase) is { } allocated
                ? ((allocated - shape.OutputBytes) / (double)shape.Rows).ToString("F1")
                : "-",
        };
    }

    private static (int Length, int Rows, long OutputBytes) ShapeOf(string input)
    {
        lock (_shapes)
        {
            if (!_shapes.TryGetValue(input, out var shape))
            {
                var text = CsvInputs.Get(input);
                var rows = QuorrinCsvParser.Parse(text);
                shape = (text.Length, rows.Length, OutputBytes(rows));
                _shapes.Add(input, shape);
            }
            return shape;
        }
    }

    // Object sizes of the 64-bit runtime: a string is 22 + 2 per char rounded up to 8 bytes, an array of
    // references 24 + 8 per element; empty strings and empty arrays are shared and cost nothing.
    private static long OutputBytes(string[][] rows)
    {
        long bytes = ArrayBytes(rows.Length);
        foreach (var row in rows)
        {
            bytes += ArrayBytes(row.Length);
            foreach (var value in row)
                bytes += value.Length == 0 ? 0 : (22 + 2L * value.Length + 7) / 8 * 8;
        }
        return bytes;
    }

    private static long ArrayBytes(int length) => length == 0 ? 0 : 24 + 8L * length;

    public override string ToString() => ColumnName;
}
