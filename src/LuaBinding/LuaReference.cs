using System.Runtime.CompilerServices;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding;

/// <summary>
/// A host-held reference to a Lua value, kept in the VM's registry. It becomes inert (every use gives nothing)
/// once its VM is closed or replaced. Dispose releases it at once; a dropped reference is released by the VM's
/// frame tick (finalizers never touch Lua).
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _ref;

    internal LuaReference(LuaServer server, IntPtr l, int idx)
    {
        Server = server;
        lua_pushvalue(l, idx);
        _ref = luaL_ref(l, RegistryIndex);
        server.OnReferenceCreated();
    }

    /// <summary>The VM this value lives in.</summary>
    public LuaServer Server { get; }

    /// <summary>The VM's generation when this reference was made.</summary>
    public int Generation => Server.Generation;

    /// <summary>False once disposed or once its VM has been closed or replaced.</summary>
    public bool IsAlive => _ref != NoRef && Server.IsLive;

    internal int RegistryRef => _ref;

    /// <summary>Pushes the value onto <paramref name="l"/> when it belongs to <paramref name="server"/> and is alive.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryPush(IntPtr l, LuaServer server)
    {
        if (!ReferenceEquals(server, Server) || !IsAlive) return false;
        lua_rawgeti(l, RegistryIndex, _ref);
        return true;
    }

    /// <summary>
    /// Whether both references hold the same Lua value (raw equality: two host objects for one function or table
    /// compare equal). False across VMs and once either is gone.
    /// </summary>
    public bool SameValue(LuaReference? other)
    {
        if (other is null || !ReferenceEquals(Server, other.Server)) return false;
        if (ReferenceEquals(this, other)) return IsAlive;
        if (!Server.TryEnter(out IntPtr l, out int top)) return false;
        try
        {
            return TryPush(l, Server) && other.TryPush(l, Server) && lua_rawequal(l, -1, -2) != 0;
        }
        finally
        {
            Server.Leave(l, top);
        }
    }

    public void Dispose()
    {
        int r = Interlocked.Exchange(ref _ref, NoRef);
        if (r == NoRef) return;
        GC.SuppressFinalize(this);
        Server.ReleaseReference(r);
    }

    ~LuaReference()
    {
        int r = _ref;
        if (r != NoRef) Server.QueueRelease(r);
    }
}
