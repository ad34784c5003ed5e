using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// Makes the userdata that stand for host objects in one VM: one per object while Lua holds it (found again
/// through a weak-valued table), a fresh box for each push of a value type.
/// </summary>
internal sealed unsafe class UserdataFactory(int generation, ObjectTable objects, ClassBinder classes, int cacheRef)
{
    /// <summary>The registry reference of the weak-valued table of userdata by handle.</summary>
    public int CacheRef => cacheRef;

    /// <summary>The upvalue of every host closure that holds the same table, one raw read away inside a host call.</summary>
    public const int CacheUpvalue = 2;

    public void Push(IntPtr l, object o)
    {
        bool identity = !o.GetType().IsValueType;
        if (identity && objects.TryGetId(o, out int known))
        {
            lua_rawgeti(l, RegistryIndex, cacheRef);
            if (lua_rawgeti(l, -1, known) == TUserdata)
            {
                lua_rotate(l, -2, 1);
                Pop(l, 1);
                return;
            }
            Pop(l, 2);
        }
        PushNew(l, o, identity);
    }

    /// <summary>
    /// As <see cref="Push"/> for an object (never a value type) pushed by the host closure running on <paramref name="l"/>:
    /// its cache upvalue finds a userdata Lua still holds with one native call.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void PushFromHostCall(IntPtr l, object o)
    {
        if (objects.TryGetId(o, out int known))
        {
            if (lua_rawgeti(l, UpvalueIndex(CacheUpvalue), known) == TUserdata) return;
            Pop(l, 1);
        }
        PushNew(l, o, identity: true);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void PushNew(IntPtr l, object o, bool identity)
    {
        int id = objects.Add(o, identity);
        var p = (UserdataPayload*)lua_newuserdatauv(l, (nuint)sizeof(UserdataPayload), 0);
        p->Id = id;
        p->Tag = UserdataPayload.TagFor(generation);
        classes.PushMetatable(l, o.GetType());
        lua_setmetatable(l, -2);
        if (identity)
        {
            lua_rawgeti(l, RegistryIndex, cacheRef);
            lua_pushvalue(l, -2);
            lua_rawseti(l, -2, id);
            Pop(l, 1);
        }
    }
}
