using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LuaBinding.Native;

/// <summary>
/// The slice of the Lua 5.4 C API the layer uses, bound to the library KeraLua ships ("lua54").
/// Calls marked with SuppressGCTransition never allocate inside Lua: they can never run a finalizer (__gc) or
/// the VM's allocator, both of which call back into managed code. Growing the stack and turning a number into
/// a string allocate, so lua_checkstack and lua_tolstring keep the transition.
/// </summary>
internal static unsafe partial class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// Pseudo-index of the registry, -1001000. It lies below any real stack index because a Lua 5.4
    /// stack is limited to 1,000,000 slots by default, so it must match the limit the native
    /// library was built with.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxGlobals = 2;
    /// <summary>
    /// Passed as nresults, this keeps all results, so the caller has to compare lua_gettop before
    /// and after to count them.
    /// </summary>
    public const int MultRet = -1;
    /// <summary>
    /// luaL_ref returns this for a nil value without storing anything, and luaL_unref ignores both
    /// this and NoRef.
    /// </summary>
    public const int RefNil = -1;
    public const int NoRef = -2;

    /// <summary>
    /// lua_type returns this for an index beyond the top, which tells a missing argument from an
    /// explicit nil.
    /// </summary>
    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserdata = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserdata = 7;
    public const int TThread = 8;

    public const int Ok = 0;
    public const int ErrMem = 4;
    public const int GcCollect = 2;
    public const int GcCount = 3;
    /// <summary>
    /// Remainder of GcCount, which is in kilobytes: results of 3 and 512 mean 3 * 1024 + 512 = 3584
    /// bytes.
    /// </summary>
    public const int GcCountBytes = 4;
    public const int GcStep = 5;

    /// <summary>
    /// Upvalues are addressed just below the registry and counted from 1, so the first is -1001001.
    /// The index has a meaning only inside a running C closure.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_gettop(IntPtr l);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_settop(IntPtr l, int idx);

    /// <summary>
    /// Makes an index that survives later pushes: with three values on the stack, -1 becomes 3.
    /// Pseudo-indices come back unchanged.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_absindex(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushvalue(IntPtr l, int idx);

    /// <summary>Only moves values within the stack: nothing allocates.</summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_rotate(IntPtr l, int idx, int n);

    /// <summary>Growing the stack never runs finalizers (an emergency collection skips them), so no managed callback.</summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr l, int n);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_type(IntPtr l, int idx);

    /// <summary>
    /// Tests the number's subtype, not its value: the integer 3 gives 1, the float 3.0 gives 0.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_isinteger(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial double lua_tonumberx(IntPtr l, int idx, int* isnum);

    /// <summary>
    /// Returns 0 for a real 0 and for a failed conversion alike; isnum tells them apart. The float
    /// 3.0 converts, 3.5 does not.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial long lua_tointegerx(IntPtr l, int idx, int* isnum);

    /// <summary>
    /// Follows Lua truth, where nil and false give 0 but the number 0 gives 1.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr l, int idx);

    /// <summary>Only for values already known to be strings (a number would be converted in place, allocating).</summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr l, int idx, nuint* len);

    /// <summary>lua_tolstring for a value that is a string already: nothing is converted, so nothing allocates.</summary>
    [LibraryImport(Lib, EntryPoint = "lua_tolstring"), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    private static partial byte* lua_tolstring_string(IntPtr l, int idx, nuint* len);

    /// <summary>The bytes of the Lua string at <paramref name="idx"/>; the caller has checked that it is a string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadOnlySpan<byte> StringBytes(IntPtr l, int idx)
    {
        nuint len;
        byte* p = lua_tolstring_string(l, idx, &len);
        // The span points into Lua's own memory, so it must not outlive the string. A length above
        // int.MaxValue throws instead of being cut to a wrong size.
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial ulong lua_rawlen(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void* lua_touserdata(IntPtr l, int idx);

    /// <summary>The address of a table, function, thread or userdata (null for other values); Lua never moves objects.</summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial nint lua_topointer(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawequal(IntPtr l, int a, int b);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr l);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr l, double n);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr l, long n);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushboolean(IntPtr l, int b);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushlightuserdata(IntPtr l, void* p);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_pushlstring(IntPtr l, byte* s, nuint len);

    /// <summary>
    /// Pops n upvalues and binds them to the closure. fn returns how many results it left on the
    /// stack.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr l, int narr, int nrec);

    /// <summary>
    /// The block belongs to Lua and is freed with the userdata, so the pointer holds only while the
    /// userdata is reachable.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);

    /// <summary>
    /// Pushes nothing when it returns 0, so the caller must pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_getmetatable(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(IntPtr l, int idx);

    /// <summary>
    /// Replaces the key on top with its value, nil when absent, and returns the value's type. No
    /// metamethod runs, so no managed code can be called back from here.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawget(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawgeti(IntPtr l, int idx, long n);

    /// <summary>
    /// Expects the key below the value and pops both. A nil or NaN key raises a Lua error.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr l, int idx);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr l, int idx, long n);

    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// The loop must pop the value and leave the key, unconverted, for the next call.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr l, int idx);

    /// <summary>
    /// Pops the function and its arguments. Success leaves the results, failure exactly one error
    /// object. msgh is the stack index of a message handler, or 0 for none.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr l, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>
    /// Pops the value and stores it in table t under the returned integer, which keeps it alive
    /// until luaL_unref is given the same integer.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr l, int t);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr l, int t, int r);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gc(IntPtr l, int what, int arg);

    /// <summary>
    /// f is allocate, resize and free in one, called with ud, block, old size and new size. A new
    /// size of 0 means free; null for any other size reports that memory ran out.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newstate(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> f, void* ud);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_openlibs(IntPtr l);

    /// <summary>
    /// Runs the remaining finalizers before freeing memory, so managed callbacks must still work
    /// during this call.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_close(IntPtr l);

    /// <summary>
    /// Returns 0 when the level is deeper than the call stack. Otherwise it fills the caller's
    /// buffer, which lua_getinfo then takes.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getstack(IntPtr l, int level, byte* ar);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_getinfo(IntPtr l, byte* what, byte* ar);

    public static int lua_getinfo(IntPtr l, ReadOnlySpan<byte> what, byte* ar)
    {
        // what must end in a NUL for C.
        byte* w = stackalloc byte[what.Length + 1];
        what.CopyTo(new Span<byte>(w, what.Length));
        w[what.Length] = 0;
        return lua_getinfo(l, w, ar);
    }

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial IntPtr lua_tocfunction(IntPtr l, int idx);

    /// <summary>Pushes upvalue <paramref name="n"/> of the function at <paramref name="funcIndex"/>; null (and nothing pushed) when it has none.</summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial byte* lua_getupvalue(IntPtr l, int funcIndex, int n);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_atpanic(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn);

    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setwarnf(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, byte*, int, void> fn, IntPtr ud);

    // ---- Small helpers over the API --------------------------------------------------------------

    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// The two zeros mean no continuation, so the called code cannot yield across this call.
    /// </summary>
    public static int PCall(IntPtr l, int nargs, int nresults, int msgh) => lua_pcallk(l, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    public static void PushGlobals(IntPtr l) => lua_rawgeti(l, RegistryIndex, RidxGlobals);

    public static void PushString(IntPtr l, string s)
    {
        // UTF-8 needs at most 3 bytes per UTF-16 unit (a surrogate pair takes 4 for two), so the
        // bound needs no counting pass.
        int max = s.Length * 3;
        // Up to 85 characters (255 bytes) are encoded on the stack; 86 give 258 and take the heap
        // path. Lua copies the bytes, so neither buffer has to live on.
        if (max <= 256)
        {
            byte* buf = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(l, buf, (nuint)n);
        }
        else
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(s);
            PushBytes(l, bytes);
        }
    }

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // Pinning an empty span gives null; this byte supplies a valid address that is passed
            // with length 0 and not read.
            byte dummy = 0;
            lua_pushlstring(l, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    /// <summary>The bytes of a string value; the span is valid while the value stays on the stack.</summary>
    public static ReadOnlySpan<byte> StringSpan(IntPtr l, int idx)
    {
        nuint len;
        // A number is turned into a string in place on the stack, so this must not be used on a
        // key during lua_next. Other non-strings give null and thus an empty span.
        byte* p = lua_tolstring(l, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become U+FFFD, so binary data has to be read through
    /// StringSpan or StringBytes.
    /// </summary>
    public static string ToText(IntPtr l, int idx) => System.Text.Encoding.UTF8.GetString(StringSpan(l, idx));

    /// <summary>Raw field lookup of a string key in the table at <paramref name="idx"/>; pushes the value.</summary>
    public static int RawGetField(IntPtr l, int idx, string key)
    {
        // Has to come before the push: at height 3, index -1 is slot 3, but after the push it
        // would be the key.
        idx = lua_absindex(l, idx);
        PushString(l, key);
        return lua_rawget(l, idx);
    }

    /// <summary>Raw store of the value on top under a string key of the table at <paramref name="idx"/>; pops the value.</summary>
    public static void RawSetField(IntPtr l, int idx, string key)
    {
        idx = lua_absindex(l, idx);
        PushString(l, key);
        // The push left value, key; the rotation swaps them into the key, value order lua_rawset
        // needs.
        lua_rotate(l, -2, 1);
        lua_rawset(l, idx);
    }

    /// <summary>
    /// Returns the Lua status and leaves one value: the compiled function on Ok, otherwise the
    /// error message.
    /// </summary>
    public static int LoadBuffer(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName, string mode)
    {
        // Cutting the name at 200 characters bounds the buffer: (200 + 1) * 3 + 1 = 604 bytes at
        // most.
        Span<byte> name = stackalloc byte[System.Text.Encoding.UTF8.GetMaxByteCount(Math.Min(chunkName.Length, 200)) + 1];
        int n = System.Text.Encoding.UTF8.GetBytes(chunkName.AsSpan(0, Math.Min(chunkName.Length, 200)), name);
        name[n] = 0;
        // Holds three mode letters and the NUL, enough for "bt"; a longer mode throws here instead
        // of overrunning.
        Span<byte> m = stackalloc byte[4];
        int mn = System.Text.Encoding.ASCII.GetBytes(mode, m);
        m[mn] = 0;
        byte dummy = 0;
        fixed (byte* c = chunk)
        fixed (byte* pn = name)
        fixed (byte* pm = m)
            return luaL_loadbufferx(l, c == null ? &dummy : c, (nuint)chunk.Length, pn, pm);
    }

    /// <summary>
    /// Light and full userdata share one name, as in Lua's own type names.
    /// </summary>
    public static string TypeName(int t) => t switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserdata => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserdata => "userdata",
        TThread => "thread",
        _ => "?",
    };

    // ---- Stores into room made beforehand ----------------------------------------------------------

    /// <summary>
    /// lua_rawset without the GC transition, only for a store that cannot allocate: a key already in the table, or a
    /// new key of a table made by lua_createtable with hash room for every key it will get (Lua then finds a free
    /// node and never rehashes). Such a store never reaches the allocator or a finalizer.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawset"), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_rawset_inroom(IntPtr l, int idx);

    /// <summary>lua_rawseti without the GC transition, only for an index inside the array part lua_createtable made.</summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawseti"), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_rawseti_inroom(IntPtr l, int idx, long n);
}
