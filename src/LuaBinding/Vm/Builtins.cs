/*
 * Implements the operations scripts perform on host objects: finalizing, comparing, printing,
 * indexing, calling and combining them, plus module lookup and deferred class binding. Each
 * function reads its arguments from Lua stack slots, pushes its results and returns how many it
 * pushed. A thrown exception is caught by Callbacks.Invoke and goes back to Lua as a marker and
 * message. The targets are static and serve whichever VM calls, so per-VM state comes only through
 * the server argument. ClassBinder places most of them in the metatables it builds.
 */
using System.Collections;
using LuaBinding.Conversion;
using LuaBinding.Exposure;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>The hand-written functions every VM has: userdata metamethods, IsNull, the module searcher.</summary>
internal static unsafe class Builtins
{
    /// <summary>
    /// Installed raw as __gc, with no Lua wrapper to check its answer. It gives the object's id
    /// back to the VM's object table once Lua collects the userdata.
    /// </summary>
    public static readonly BuiltinTarget Gc = CallTargets.Register(new BuiltinTarget("__gc", static (l, server) =>
    {
        // The size is checked before the block is read as a payload, so a userdata of another
        // length is left alone.
        if (lua_type(l, 1) == TUserdata && lua_rawlen(l, 1) == (ulong)sizeof(UserdataPayload))
        {
            var p = (UserdataPayload*)lua_touserdata(l, 1);
            // Ids belong to one VM generation; without the tag test, a payload of another
            // generation could release an unrelated object that has the same id here.
            if (p->Tag == UserdataPayload.TagFor(server.Generation)) server.Objects.Release(p->Id);
        }
        return 0;
    }));

    /// <summary>
    /// True for nil, a missing argument, a userdata whose object is gone, and a destroyed engine
    /// object. Other values, such as 0 or false, give false.
    /// </summary>
    public static readonly BuiltinTarget IsNull = CallTargets.Register(new BuiltinTarget("IsNull", static (l, _) =>
    {
        int t = lua_type(l, 1);
        bool gone = t is TNil or TNone ||
            (t == TUserdata && StackReader.UserdataObject(l, 1) is var o && (o is null || o is Engine.EngineObject { IsDestroyed: true }));
        lua_pushboolean(l, gone ? 1 : 0);
        return 1;
    }));

    /// <summary>typeof(classTable): the type value of a class table (a type value gives itself).</summary>
    public static readonly BuiltinTarget TypeOf = CallTargets.Register(new BuiltinTarget("typeof", static (l, server) =>
    {
        // A null type becomes an error about argument 1, so typeof never answers nil.
        StackWriter.Push(l, server, StackReader.ToType(l, 1, server) ?? throw new LuaArgumentException(1, "class table or type expected, got nil"));
        return 1;
    }, maxResults: 1));

    /// <summary>Binds the members of the class table in slot 1 if they wait for its first use.</summary>
    public static readonly BuiltinTarget BindDeferred = CallTargets.Register(new BuiltinTarget("class", static (l, server) =>
    {
        server.Classes.BindDeferred(l, 1);
        return 0;
    }, maxResults: 0));

    public static readonly BuiltinTarget ToText = CallTargets.Register(new BuiltinTarget("__tostring", static (l, _) =>
    {
        object? o = StackReader.UserdataObject(l, 1);
        // A missing object and a destroyed one print differently, and a ToString that returns null
        // falls back to the type name.
        PushString(l, o is null ? "null" : o is Engine.EngineObject { IsDestroyed: true } ? "null (destroyed)" : o.ToString() ?? o.GetType().Name);
        return 1;
    }));

    /// <summary>
    /// Lets two separate userdata for one host object, or for objects equal by Equals, compare
    /// equal in Lua. If either object is gone the answer is false.
    /// </summary>
    public static readonly BuiltinTarget Equal = CallTargets.Register(new BuiltinTarget("__eq", static (l, _) =>
    {
        object? a = StackReader.UserdataObject(l, 1);
        object? b = StackReader.UserdataObject(l, 2);
        lua_pushboolean(l, a is not null && b is not null && (ReferenceEquals(a, b) || a.Equals(b)) ? 1 : 0);
        return 1;
    }));

    /// <summary>
    /// The # operator gives the host count, so a list of 3 answers 3 while its valid indexes are 0
    /// to 2.
    /// </summary>
    public static readonly BuiltinTarget Length = CallTargets.Register(new BuiltinTarget("__len", static (l, _) =>
    {
        lua_pushinteger(l, StackReader.UserdataObject(l, 1) is ICollection c ? c.Count : 0);
        return 1;
    }));

    /// <summary>list[i] with a 0-based integer index, as in the host.</summary>
    public static readonly BuiltinTarget ListGet = CallTargets.Register(new BuiltinTarget("list index", static (l, server) =>
    {
        // With no list behind the userdata, no result is returned and the script reads nil.
        if (StackReader.UserdataObject(l, 1) is not IList list) return 0;
        long i = StackReader.ToInt64(l, 2);
        // The range is tested on the 64-bit value before the cast: 4294967296 would otherwise wrap
        // to index 0. On a list of 3, index 3 raises "index 3 is outside 0..2".
        if (i < 0 || i >= list.Count) throw new LuaScriptException($"index {i} is outside 0..{list.Count - 1}");
        StackWriter.Push(l, server, list[(int)i]);
        return 1;
    }));

    /// <summary>
    /// Writes an existing element only; an index equal to the count is refused, so assignment
    /// cannot grow a list.
    /// </summary>
    public static readonly BuiltinTarget ListSet = CallTargets.Register(new BuiltinTarget("list index", static (l, server) =>
    {
        if (StackReader.UserdataObject(l, 1) is not IList list) return 0;
        long i = StackReader.ToInt64(l, 2);
        if (i < 0 || i >= list.Count) throw new LuaScriptException($"index {i} is outside 0..{list.Count - 1}");
        // Picks the type the Lua value is converted to: int for int[], string for List<string>,
        // and object for a list type that is neither an array nor generic.
        Type element = list.GetType().IsArray ? list.GetType().GetElementType()! :
            list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : typeof(object);
        list[(int)i] = StackReader.ToObject(l, 3, server, element);
        return 0;
    }));

    public static readonly BuiltinTarget DelegateCall = CallTargets.Register(new BuiltinTarget("delegate call", static (l, server) =>
    {
        if (StackReader.UserdataObject(l, 1) is not Delegate d) return 0;
        // The signature of Invoke fixes how many arguments are read and what type each is
        // converted to.
        var invokeParams = d.GetType().GetMethod("Invoke")!.GetParameters();
        var args = new object?[invokeParams.Length];
        // Slot 1 holds the delegate itself, so parameter 0 comes from slot 2.
        for (int i = 0; i < args.Length; i++) args[i] = StackReader.ToObject(l, 2 + i, server, invokeParams[i].ParameterType);
        object? r;
        try
        {
            r = d.DynamicInvoke(args);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // DynamicInvoke wraps what the target throws; the inner exception is passed on so the
            // script's error carries the real message.
            throw e.InnerException;
        }
        // DynamicInvoke returns null for a void delegate too, so the return type decides between
        // no result and a pushed nil.
        if (d.GetType().GetMethod("Invoke")!.ReturnType == typeof(void)) return 0;
        StackWriter.Push(l, server, r);
        return 1;
    }, argBase: 2));

    /// <summary>
    /// Gives a new combined delegate and leaves the left operand unchanged, so the script must
    /// store the result.
    /// </summary>
    public static readonly BuiltinTarget DelegateAdd = CallTargets.Register(new BuiltinTarget("delegate +", static (l, server) =>
        Combine(l, server, remove: false)));

    /// <summary>
    /// Removing the last handler gives null, and removing one that is not there gives the left
    /// delegate back.
    /// </summary>
    public static readonly BuiltinTarget DelegateRemove = CallTargets.Register(new BuiltinTarget("delegate -", static (l, server) =>
        Combine(l, server, remove: true)));

    private static int Combine(IntPtr l, LuaServer server, bool remove)
    {
        // Lua also tries the right operand's metamethod, so f + d with a Lua function f arrives
        // here with no delegate in slot 1.
        if (StackReader.UserdataObject(l, 1) is not Delegate d) throw new LuaScriptException("a delegate is needed on the left");
        // The right operand is converted to the left one's exact delegate type, because
        // Delegate.Combine refuses differing types.
        Delegate? other = StackReader.ToDelegate(l, 2, server, d.GetType());
        StackWriter.Push(l, server, remove ? Delegate.Remove(d, other) : Delegate.Combine(d, other));
        return 1;
    }

    /// <summary>The searcher after package.preload: asks the host's loader, loads text chunks only.</summary>
    public static readonly BuiltinTarget Searcher = CallTargets.Register(new BuiltinTarget("require", static (l, server) =>
    {
        string name = StackReader.ToStringOrNull(l, 1) ?? "";
        if (!server.TryLoadModule(l, name, out string? failure))
        {
            // A failure message raises and ends the require, whereas a module that is merely
            // absent returns text that require adds to its own "not found" error.
            if (failure is not null) throw new LuaScriptException(failure);
            PushString(l, $"\n\tno module '{name}' in the host loader");
            return 1;
        }
        // The loader is already on the stack; the name above it is the second result, which
        // require hands to the loader.
        PushString(l, name);
        return 2;
    }));
}
