using System.Globalization;
using BenchmarkDotNet.Columns;
using Bench.Reporting;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// The Lua heap one operation leaves behind for the collector: the VM's memory growth over a run of operations with
/// its collector stopped, divided by their count. Measured at set-up in the benchmark's own process (so the classes
/// that show it run in process), beside BenchmarkDotNet's managed "Allocated" column.
/// </summary>
public sealed class LuaHeapColumn : MeasuredColumn
{
    private static readonly Dictionary<string, double> s_bytesPerOperation = new(StringComparer.Ordinal);

    /// <summary>Runs <paramref name="run"/> (which does <paramref name="operations"/> operations) with the collector stopped and notes the growth for <paramref name="method"/>.</summary>
    public static void Measure(LuaServer server, string method, int operations, Action run)
    {
        server.DoString("collectgarbage('collect') collectgarbage('stop')");
        try
        {
            long before = server.MemoryInUse;
            run();
            long grown = server.MemoryInUse - before;
            lock (s_bytesPerOperation) s_bytesPerOperation[method] = (double)grown / operations;
        }
        finally
        {
            server.DoString("collectgarbage('restart')");
        }
    }

    public override string ColumnName => "Lua heap";
    public override UnitType UnitType => UnitType.Size;
    public override string Legend => "Lua heap bytes an operation leaves for the collector (growth with the collector stopped)";

    protected override string? ValueFor(string method)
    {
        lock (s_bytesPerOperation)
            return s_bytesPerOperation.TryGetValue(method, out double bytes)
                ? bytes.ToString("F0", CultureInfo.InvariantCulture) + " B"
                : null;
    }
}
