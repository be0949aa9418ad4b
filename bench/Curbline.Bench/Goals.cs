using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Curbline.Bench;

/// <summary>The goal a benchmark is held to, printed in the summary beside its figures.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GoalAttribute(string goal) : Attribute
{
    public string Goal { get; } = goal;
}

/// <summary>The summary column that shows each benchmark's <see cref="GoalAttribute"/>.</summary>
public sealed class GoalColumn : IColumn
{
    public string Id => nameof(GoalColumn);
    public string ColumnName => "Goal";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "What the figure must meet";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        benchmarkCase.Descriptor.WorkloadMethod.GetCustomAttribute<GoalAttribute>()?.Goal ?? "-";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}

/// <summary>One benchmark method's median time, bytes allocated per call and its goal.</summary>
public readonly record struct Figure(double Nanoseconds, long Bytes, string Goal);

/// <summary>Runs a BenchmarkDotNet class in this process (no generated project to build, so it works offline
/// and in minutes) with memory figures and the goal column, and hands back the figures per method.</summary>
public static class Benchmarks
{
    public static IReadOnlyDictionary<string, Figure> Run<T>()
    {
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(5)
            .WithIterationCount(15);
        var config = DefaultConfig.Instance
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumn(new GoalColumn());
        var summary = BenchmarkRunner.Run<T>(config);
        var figures = new Dictionary<string, Figure>();
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is null) continue;
            var method = report.BenchmarkCase.Descriptor.WorkloadMethod;
            long bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? -1;
            figures[method.Name] = new Figure(report.ResultStatistics.Median, bytes, method.GetCustomAttribute<GoalAttribute>()?.Goal ?? "-");
        }
        return figures;
    }

    /// <summary>Microseconds, for the one-line verdicts.</summary>
    public static string Us(double nanoseconds) => (nanoseconds / 1000).ToString("0.0", CultureInfo.InvariantCulture);
}
