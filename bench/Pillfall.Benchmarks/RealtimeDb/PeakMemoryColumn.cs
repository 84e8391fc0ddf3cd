using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>Shows the peak resident memory above idle that <see cref="PeakMemory"/> recorded for each benchmark.</summary>
public sealed class PeakMemoryColumn(string folder) : IColumn
{
    public string Id => nameof(PeakMemoryColumn);

    public string ColumnName => "Peak above idle";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Size;

    public string Legend => "Highest resident memory of the process (service and client) above its idle level during an iteration";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var file = Path.Combine(folder, benchmarkCase.Descriptor.WorkloadMethod.Name + ".txt");
        if (!File.Exists(file))
        {
            return "n/a";
        }
        var bytes = long.Parse(File.ReadAllText(file), CultureInfo.InvariantCulture);
        return (bytes / (1024.0 * 1024.0)).ToString("N1", CultureInfo.InvariantCulture) + " MB";
    }

    /// <summary>A config that gives the benchmark process a fresh private folder for its figures and shows them.</summary>
    public sealed class Config : ManualConfig
    {
        public Config()
        {
            var folder = Directory.CreateTempSubdirectory("pillfall-bench-peaks-").FullName;
            AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10)
                .WithEnvironmentVariable(PeakMemory.FolderVariable, folder));
            AddColumn(new PeakMemoryColumn(folder));
        }
    }
}
