using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench.Lua;

/// <summary>In process, so that the Lua heap growth noted at set-up reaches <see cref="LuaHeapColumn"/>.</summary>
public sealed class LuaHeapConfig : ManualConfig
{
    public LuaHeapConfig()
    {
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
        AddColumn(new LuaHeapColumn());
    }
}
