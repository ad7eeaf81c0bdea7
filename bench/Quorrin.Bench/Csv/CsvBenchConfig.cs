using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Quorrin.Bench.Csv;

/// <summary>A short job (the machine is shared, a full default run takes long) plus the throughput columns.</summary>
public sealed class CsvBenchConfig : ManualConfig
{
    public CsvBenchConfig()
    {
        AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(5));
        AddColumn(new CsvThroughputColumn(CsvThroughputColumn.Kind.MegabytesPerSecond));
        AddColumn(new CsvThroughputColumn(CsvThroughputColumn.Kind.NanosecondsPerRow));
        AddColumn(new CsvThroughputColumn(CsvThroughputColumn.Kind.ExtraBytesPerRow));
    }
}
