using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench.Reporting;

/// <summary>
/// A summary column filled from a measurement the benchmark class took itself (in its own process), shown for every
/// case beside BenchmarkDotNet's columns; a case with nothing measured shows "-".
/// </summary>
public abstract class MeasuredColumn : IColumn
{
    public string Id => GetType().Name;
    public abstract string ColumnName { get; }
    public abstract string Legend { get; }
    public virtual int PriorityInCategory => 0;
    public virtual UnitType UnitType => UnitType.Dimensionless;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public bool IsNumeric => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        ValueFor(benchmarkCase.Descriptor.WorkloadMethod.Name) ?? "-";

    /// <summary>The shown value for the benchmark method named <paramref name="method"/>, or null when none was measured.</summary>
    protected abstract string? ValueFor(string method);
}
