/*
 * Starts the engine runtime on a temporary folder and binds a Lua server to run chunks on.
 */
using Engine;

namespace Bench.Lua;

/// <summary>A headless engine runtime and a bound main VM for the benchmarks (same thread as the benchmark).</summary>
internal sealed class LuaHost : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lua-bench-" + Guid.NewGuid().ToString("N"));

    public LuaHost()
    {
        Directory.CreateDirectory(_folder);
        Log.EchoToConsole = false;
        Runtime.Start(new RuntimeOptions { Clock = new ManualClock(), PersistentDataPath = _folder, StreamingAssetsPath = _folder });
        Server = new LuaBinding.LuaServer();
        Server.StartBinding(null, null);
    }

    public LuaBinding.LuaServer Server { get; }

    /// <summary>
    /// Takes the chunk's first return value, so the chunk must end by returning a function.
    /// </summary>
    public LuaBinding.LuaFunction Function(string chunk) => (LuaBinding.LuaFunction)Server.DoString(chunk)![0]!;

    public void Dispose()
    {
        // Undoes the constructor in reverse; the folder goes last because the runtime was started
        // on it.
        Server.Dispose();
        Runtime.Shutdown();
        Directory.Delete(_folder, true);
    }
}
