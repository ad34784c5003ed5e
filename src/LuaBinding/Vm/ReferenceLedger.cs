using System.Collections.Concurrent;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// Counts the registry references the host holds into one VM. Releases on the main thread happen at once; those
/// from finalizers or other threads wait in a queue for the frame tick, so only the main thread touches Lua.
/// </summary>
internal sealed class ReferenceLedger(IntPtr mainState)
{
    private readonly ConcurrentQueue<int> _dropped = new();
    private int _held;

    public int Held => Volatile.Read(ref _held);

    public void Created() => Interlocked.Increment(ref _held);

    public void Release(int r)
    {
        if (Engine.Runtime.IsMainThread) Unref(r);
        else _dropped.Enqueue(r);
    }

    public void Queue(int r) => _dropped.Enqueue(r);

    public void ReleaseDropped()
    {
        while (_dropped.TryDequeue(out int r)) Unref(r);
    }

    private void Unref(int r)
    {
        luaL_unref(mainState, RegistryIndex, r);
        Interlocked.Decrement(ref _held);
    }
}
