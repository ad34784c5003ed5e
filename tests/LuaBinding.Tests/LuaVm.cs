/*
 * Sets up what a test needs to run Lua: a TestRuntime, a LuaServer and a list of captured log
 * entries. Tests run chunks with Eval or Server, advance frames with Step and read failures from
 * Errors.
 */
using Engine;

namespace LuaBinding.Tests;

/// <summary>A headless runtime with a fresh main VM, capturing the engine log.</summary>
internal sealed class LuaVm : IDisposable
{
    private readonly TestRuntime _runtime;
    private readonly Action<LogEntry> _capture;

    public LuaVm(bool bind = true, Dictionary<string, string>? modules = null)
    {
        _runtime = TestRuntime.Start();
        Log.EchoToConsole = false;
        // Entries can be logged from other threads, so writers and the Errors getter lock the same
        // list.
        _capture = e => { lock (Lines) Lines.Add(e); };
        Log.MessageLogged += _capture;
        Server = new LuaServer();
        if (modules is not null)
            Server.Loader = (string name, ref string chunk) => modules.TryGetValue(name, out var s) ? System.Text.Encoding.UTF8.GetBytes(s) : null;
        if (bind) Server.StartBinding(null, null);
    }

    public LuaServer Server { get; }

    public List<LogEntry> Lines { get; } = new();

    public List<string> Errors
    {
        get
        {
            lock (Lines) return Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToList();
        }
    }

    public void Step(int frames = 1) => _runtime.Steps(frames);

    /// <summary>Runs a chunk and gives its first result.</summary>
    public object? Eval(string chunk)
    {
        // A failed chunk and one without results both give null; check Errors to tell them apart.
        var r = Server.DoString(chunk);
        return r is { Length: > 0 } ? r[0] : null;
    }

    public void Dispose()
    {
        // The server closes first, while the log is still captured and the runtime is still
        // running.
        Server.Dispose();
        Log.MessageLogged -= _capture;
        _runtime.Dispose();
    }
}
