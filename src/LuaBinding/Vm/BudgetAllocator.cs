using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// The VM's allocator: the C heap, with the bytes Lua holds counted against a budget. A growth past the budget is
/// refused, so Lua collects what it can, retries once and then raises its own "not enough memory" error at the
/// script; the process keeps running. The counters live in native memory next to the state they serve.
/// The native build of it (libluabudget, from Native/Allocator) serves when it was built and loads: Lua allocates
/// for nearly every table and string, and each call into managed code costs more than the allocation itself.
/// This managed one is the fallback, with the same rules.
/// </summary>
internal static unsafe class BudgetAllocator
{
    /// <summary>Laid out as the native allocator's budget_counters.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Counters
    {
        public long Used;
        public long Budget;
        public int Generation;
        public delegate* unmanaged[Cdecl]<int, void> Refused;
        public long Pooled;
        public PoolLists Pool;
    }

    /// <summary>The native allocator's free lists of small blocks, one per 16-byte size class up to 1 KB.</summary>
    [InlineArray(64)]
    public struct PoolLists
    {
        private IntPtr _first;
    }

    private static readonly delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> s_native;
    private static readonly delegate* unmanaged[Cdecl]<Counters*, void> s_release;

    static BudgetAllocator()
    {
        if (!NativeLibrary.TryLoad("luabudget", typeof(BudgetAllocator).Assembly, DllImportSearchPath.AssemblyDirectory, out IntPtr library))
            return;
        if (NativeLibrary.TryGetExport(library, "budget_alloc", out IntPtr alloc) && NativeLibrary.TryGetExport(library, "budget_release", out IntPtr release))
        {
            s_native = (delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)alloc;
            s_release = (delegate* unmanaged[Cdecl]<Counters*, void>)release;
        }
    }

    /// <summary>Whether the native allocator serves (false: it was not built or did not load).</summary>
    public static bool IsNative => s_native != null;

    public static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> AllocPointer => s_native != null ? s_native : ManagedPointer;

    public static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> ManagedPointer => &Alloc;

    public static Counters* Create(long budget, int generation)
    {
        var c = (Counters*)NativeMemory.AllocZeroed((nuint)sizeof(Counters));
        c->Budget = budget;
        c->Generation = generation;
        c->Refused = &OnRefused;
        return c;
    }

    /// <summary>The native allocator's call on a refusal; Lua reaches it only from calls that keep the GC transition.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefused(int generation) => Refused(generation);

    /// <summary>Frees the counters of a closed VM, and the small blocks the native allocator still keeps for it.</summary>
    public static void Free(Counters* c)
    {
        if (s_release != null) s_release(c);
        NativeMemory.Free(c);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Alloc(void* ud, void* ptr, nuint osize, nuint nsize)
    {
        var c = (Counters*)ud;
        // With no block, osize tells the kind of object, not a size.
        long old = ptr == null ? 0 : (long)osize;
        if (nsize == 0)
        {
            NativeMemory.Free(ptr);
            c->Used -= old;
            return null;
        }
        long grow = (long)nsize - old;
        if (grow > 0 && c->Used + grow > c->Budget)
        {
            Refused(c->Generation);
            return null;
        }
        void* p = NativeMemory.Realloc(ptr, nsize);
        if (p != null) c->Used += grow;
        return p;
    }

    private static void Refused(int generation)
    {
        try
        {
            LuaServer.FromGeneration(generation)?.OnMemoryRefused();
        }
        catch
        {
            // The refusal stands either way; only its place in the log would be missing.
        }
    }

    /// <summary>
    /// The place of the innermost script frame of <paramref name="l"/> ("chunk:line: "), read without allocating
    /// in Lua (the allocator is on the stack). Empty when no script frame is found.
    /// </summary>
    public static string ScriptPlace(IntPtr l)
    {
        ScriptFrame.Find(l, out string place);
        return place;
    }
}
