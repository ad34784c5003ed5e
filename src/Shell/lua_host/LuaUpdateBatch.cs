using Engine;
using LuaBinding;

namespace Shell.LuaHost;

/// <summary>
/// Runs the "Update" functions of every Lua behaviour that is due one in a single Lua loop per frame instead of one
/// protected call from the host per behaviour. Behaviours join when they are started, enabled, off the hidden layer
/// and bound to a table with "Update", and leave when any of that ends; a slot left during the loop is skipped at
/// once. The loop runs inside one protected call: an error is logged with its traceback and the loop goes on from
/// the next slot. One batch per VM. Main thread only.
/// </summary>
internal sealed class LuaUpdateBatch : IDisposable
{
    private const string Source = """
        local fns, tabs, n, at = {}, {}, 0, 0
        local xpcall, traceback, tostring = xpcall, debug.traceback, tostring
        local function handler(e) return traceback(tostring(e), 2) end
        local function loop(from)
          for i = from, n do
            local f = fns[i]
            if f then at = i; f(tabs[i]) end
          end
        end
        local B = {}
        function B.set(i, f, t) fns[i] = f; tabs[i] = t; if i > n then n = i end end
        function B.clear(i) fns[i] = false; tabs[i] = false end
        function B.run()
          local errors, from = nil, 1
          while true do
            local ok, e = xpcall(loop, handler, from)
            -- Nothing is handed back on a frame without errors, so its call makes no results to read.
            if ok then if errors then return errors end return end
            errors = errors or {}
            errors[#errors + 1] = e
            from = (at >= from and at or from) + 1
          end
        end
        return B
        """;

    private static LuaUpdateBatch? s_current;

    private readonly LuaServer _server;
    private readonly LuaFunction _set;
    private readonly LuaFunction _clear;
    private readonly LuaFunction _run;
    private readonly Stack<int> _free = new();
    private int _highest;
    private bool _disposed;

    private LuaUpdateBatch(LuaServer server, LuaTable batch)
    {
        _server = server;
        _set = batch.GetFunction("set")!;
        _clear = batch.GetFunction("clear")!;
        _run = batch.GetFunction("run")!;
    }

    /// <summary>Whether this batch still serves a live VM.</summary>
    public bool IsLive => !_disposed && _server.IsLive;

    /// <summary>The batch of <paramref name="server"/>, made on first use; null when the VM refuses the batch code.</summary>
    public static LuaUpdateBatch? For(LuaServer server)
    {
        var current = s_current;
        if (current is not null && ReferenceEquals(current._server, server) && current.IsLive) return current;
        current?.Dispose();
        s_current = null;
        if (!server.IsLive || server.DoString(Source, "LuaUpdateBatch") is not [LuaTable batch]) return null;
        using (batch) return s_current = new LuaUpdateBatch(server, batch);
    }

    /// <summary>Puts <paramref name="update"/> with its table in a slot; gives the slot (from 1).</summary>
    public int Join(LuaFunction update, LuaTable table)
    {
        int slot = _free.Count > 0 ? _free.Pop() : ++_highest;
        _set.Call(slot, update, table);
        return slot;
    }

    public void Leave(int slot)
    {
        if (!IsLive || slot <= 0) return;
        _clear.Call(slot);
        _free.Push(slot);
    }

    /// <summary>The batch of the newest live VM, or null.</summary>
    public static LuaUpdateBatch? Current
    {
        get
        {
            var current = s_current;
            if (current is not null && !current.IsLive) current.Dispose();
            return s_current;
        }
    }

    /// <summary>Runs the batch of the current VM, if any (the driver calls it once per frame).</summary>
    public static void RunCurrent() => Current?.Run();

    /// <summary>The frame's step: every joined "Update", then each error logged.</summary>
    private void Run()
    {
        if (!IsLive)
        {
            Dispose();
            return;
        }
        if (_highest == _free.Count) return;
        if (_run.Call() is [LuaTable errors])
        {
            using (errors)
                foreach (var e in errors.ToArray()) Log.Error("[Lua] " + e);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _set.Dispose();
        _clear.Dispose();
        _run.Dispose();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
