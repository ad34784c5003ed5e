using System.Collections;
using LuaBinding.Exposure;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Vm;

/// <summary>
/// Builds the Lua side of exposed classes in one VM: class tables at their dotted names (static members,
/// constructors, enum values) and, on first push of an object, the metatable of its type.
/// </summary>
internal sealed unsafe class ClassBinder(LuaServer server)
{
    private readonly Dictionary<Type, int> _metatables = new();
    private readonly Dictionary<(ExposedClass, int), int> _classMetatables = new();
    // Class tables by address: Lua never moves an object, and the anchor (a registry table holding every recorded
    // class table) keeps each alive, so an address names one table for the VM's life. Reading a type argument is
    // then one native call and a managed lookup instead of a round of registry reads.
    private readonly TypesByAddress _typesByAddress = new();
    // Class tables whose members wait for first use, by address, with the classes bound into each in order.
    private readonly Dictionary<nint, List<ExposedClass>> _deferred = new();
    private int _lazyPlain = NoRef;
    private int _lazyCallable = NoRef;
    private int _anchor = NoRef;
    private int _anchored;

    private const int NoRef = -2;

    /// <summary>The host type whose class table is the table at <paramref name="idx"/>, or null for any other table.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public Type? TypeOfTable(IntPtr l, int idx) => _typesByAddress.Find(lua_topointer(l, idx));

    /// <summary>Remembers that the table at <paramref name="cls"/> names <paramref name="type"/>, so it converts to a Type.</summary>
    private void RecordClassTable(IntPtr l, int cls, Type type)
    {
        if (_anchor == NoRef)
        {
            lua_createtable(l, 64, 0);
            _anchor = luaL_ref(l, RegistryIndex);
        }
        if (!_typesByAddress.Set(lua_topointer(l, cls), type)) return;
        lua_rawgeti(l, RegistryIndex, _anchor);
        lua_pushvalue(l, cls);
        lua_rawseti(l, -2, ++_anchored);
        Pop(l, 1);
    }

    /// <summary>
    /// Creates the class table of <paramref name="c"/> (stack balanced). An enum's values go in at once; a class's
    /// members wait for the table's first use (see <see cref="BindDeferred"/>), so a start reflects only what it runs.
    /// </summary>
    public void Bind(IntPtr l, ExposedClass c)
    {
        int top = lua_gettop(l);
        try
        {
            if (!PushParentTable(l, c.LuaName, out string last)) return;
            int parent = lua_gettop(l);
            if (RawGetField(l, parent, last) != TTable)
            {
                Pop(l, 1);
                lua_createtable(l, 0, 8);
                lua_pushvalue(l, -1);
                RawSetField(l, parent, last);
            }
            int cls = lua_gettop(l);
            RecordClassTable(l, cls, c.Type);
            if (c.Type.IsEnum)
            {
                // Whatever was bound into this table before comes first, as it did when it was bound.
                BindDeferred(l, cls);
                BindMembers(l, cls, c);
            }
            else
            {
                Defer(l, cls, c);
            }
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>
    /// Binds the members waiting for the first use of the table at <paramref name="idx"/>, in the order their classes
    /// were bound; nothing when none wait. Called by the table's stand-in metatable and by the host's raw reads.
    /// </summary>
    public void BindDeferred(IntPtr l, int idx)
    {
        if (_deferred.Count == 0 || !_deferred.Remove(lua_topointer(l, idx), out var classes)) return;
        int top = lua_gettop(l);
        try
        {
            int cls = lua_absindex(l, idx);
            // Off the stand-in first: should a class fail half-way, its table must not retry for ever.
            lua_pushnil(l);
            lua_setmetatable(l, cls);
            foreach (var c in classes) BindMembers(l, cls, c);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    private void Defer(IntPtr l, int cls, ExposedClass c)
    {
        nint address = lua_topointer(l, cls);
        if (!_deferred.TryGetValue(address, out var classes)) _deferred[address] = classes = new List<ExposedClass>(1);
        classes.Add(c);
        // The last class bound decides the metatable, as its members' metatable would replace the earlier ones.
        bool callable = c.MayConstruct;
        ref int meta = ref callable ? ref _lazyCallable : ref _lazyPlain;
        if (meta == NoRef)
        {
            server.PushHelper(l, LuaServer.Helper.LazyClass);
            server.PushRaw(l, Builtins.BindDeferred);
            lua_pushboolean(l, callable ? 1 : 0);
            ProtectedCall.InPlace(server, l, 2);
            meta = luaL_ref(l, RegistryIndex);
        }
        lua_rawgeti(l, RegistryIndex, meta);
        lua_setmetatable(l, cls);
    }

    /// <summary>Fills the class table at <paramref name="cls"/> with the static side of <paramref name="c"/> and sets its metatable.</summary>
    private void BindMembers(IntPtr l, int cls, ExposedClass c)
    {
        foreach (var kv in c.EnumValues)
        {
            lua_pushinteger(l, kv.Value);
            RawSetField(l, cls, kv.Key);
        }
        // Static methods of exposed bases too, as C# allows (SceneObject.Destroy(o)); the class's own win.
        var statics = new Dictionary<string, MethodGroup>(StringComparer.Ordinal);
        for (var k = c; k is not null; k = k.Base)
            foreach (var kv in k.StaticMethods)
                statics.TryAdd(kv.Key, kv.Value);
        foreach (var kv in statics)
        {
            server.PushWrapped(l, kv.Value);
            RawSetField(l, cls, kv.Key);
        }
        if (c.Type.IsEnum) return;

        lua_createtable(l, 0, 4);
        int meta = lua_gettop(l);
        int getters = PushTargets(l, c.StaticGetters, raw: true);
        int setters = PushTargets(l, c.StaticSetters, raw: true);
        server.PushHelper(l, LuaServer.Helper.StaticIndex);
        lua_pushvalue(l, getters);
        ProtectedCall.InPlace(server, l, 1);
        RawSetField(l, meta, "__index");
        server.PushHelper(l, LuaServer.Helper.StaticNewIndex);
        PushString(l, c.LuaName);
        lua_pushvalue(l, setters);
        lua_pushvalue(l, getters);
        ProtectedCall.InPlace(server, l, 3);
        RawSetField(l, meta, "__newindex");
        if (c.Constructor is not null)
        {
            server.PushWrapped(l, c.Constructor);
            lua_pushvalue(l, -1);
            RawSetField(l, cls, "New");
            server.PushHelper(l, LuaServer.Helper.Construct);
            lua_rotate(l, -2, 1);
            ProtectedCall.InPlace(server, l, 1);
            RawSetField(l, meta, "__call");
        }
        lua_pushvalue(l, meta);
        lua_setmetatable(l, cls);
        lua_settop(l, meta - 1);
    }

    /// <summary>Pushes the metatable for objects of <paramref name="type"/>.</summary>
    public void PushMetatable(IntPtr l, Type type)
    {
        if (!_metatables.TryGetValue(type, out int r))
        {
            var exposed = LuaClassCatalog.FindFor(type);
            // Types resolving to the same exposed class share a metatable when they also index alike.
            int shape = (typeof(IList).IsAssignableFrom(type) ? 1 : 0) | (typeof(ICollection).IsAssignableFrom(type) ? 2 : 0) |
                (typeof(Delegate).IsAssignableFrom(type) ? 4 : 0);
            if (exposed is null || !_classMetatables.TryGetValue((exposed, shape), out r))
            {
                BuildMetatable(l, type, exposed);
                r = luaL_ref(l, RegistryIndex);
                if (exposed is not null) _classMetatables[(exposed, shape)] = r;
            }
            _metatables[type] = r;
        }
        lua_rawgeti(l, RegistryIndex, r);
    }

    private void BuildMetatable(IntPtr l, Type type, ExposedClass? exposed)
    {
        var methods = new Dictionary<string, MethodGroup>(StringComparer.Ordinal);
        var getters = new Dictionary<string, CallTarget>(StringComparer.Ordinal);
        var setters = new Dictionary<string, CallTarget>(StringComparer.Ordinal);
        var operators = new Dictionary<string, MethodGroup>(StringComparer.Ordinal);
        exposed?.CollectInstance(methods, getters, setters, operators);
        if (exposed is not null)
            foreach (var kv in LuaClassCatalog.ExtensionsFor(exposed))
                if (!getters.ContainsKey(kv.Key)) methods.TryAdd(kv.Key, kv.Value);
        string name = exposed?.LuaName ?? type.Name;
        bool isList = typeof(IList).IsAssignableFrom(type);
        bool isDelegate = typeof(Delegate).IsAssignableFrom(type);

        lua_createtable(l, 0, 12);
        int meta = lua_gettop(l);
        int methodTable = PushTargets(l, methods);
        int getterTable = PushTargets(l, getters, raw: true);
        int setterTable = PushTargets(l, setters, raw: true);

        server.PushHelper(l, LuaServer.Helper.InstanceIndex);
        lua_pushvalue(l, methodTable);
        lua_pushvalue(l, getterTable);
        PushOptional(l, isList ? Builtins.ListGet : null);
        ProtectedCall.InPlace(server, l, 3);
        RawSetField(l, meta, "__index");

        server.PushHelper(l, LuaServer.Helper.InstanceNewIndex);
        PushString(l, name);
        lua_pushvalue(l, setterTable);
        lua_pushvalue(l, getterTable);
        lua_pushvalue(l, methodTable);
        PushOptional(l, isList ? Builtins.ListSet : null);
        ProtectedCall.InPlace(server, l, 5);
        RawSetField(l, meta, "__newindex");

        server.PushRaw(l, Builtins.Gc);
        RawSetField(l, meta, "__gc");
        server.PushWrapped(l, Builtins.ToText);
        RawSetField(l, meta, "__tostring");
        server.PushWrapped(l, Builtins.Equal);
        RawSetField(l, meta, "__eq");
        if (typeof(ICollection).IsAssignableFrom(type))
        {
            server.PushWrapped(l, Builtins.Length);
            RawSetField(l, meta, "__len");
        }
        foreach (var kv in operators)
        {
            server.PushWrapped(l, kv.Value);
            RawSetField(l, meta, kv.Key);
        }
        if (isDelegate)
        {
            server.PushWrapped(l, Builtins.DelegateCall);
            RawSetField(l, meta, "__call");
            server.PushWrapped(l, Builtins.DelegateAdd);
            RawSetField(l, meta, "__add");
            server.PushWrapped(l, Builtins.DelegateRemove);
            RawSetField(l, meta, "__sub");
        }
        PushString(l, name);
        RawSetField(l, meta, "__name");
        PushString(l, name);
        RawSetField(l, meta, "__metatable");
        lua_settop(l, meta);
    }

    private void PushOptional(IntPtr l, CallTarget? target)
    {
        if (target is null) lua_pushnil(l);
        else server.PushRaw(l, target);
    }

    /// <summary>A table of name to function; accessors go in raw (the index helpers check their answers).</summary>
    private int PushTargets<T>(IntPtr l, Dictionary<string, T> targets, bool raw = false) where T : CallTarget
    {
        lua_createtable(l, 0, targets.Count);
        int t = lua_gettop(l);
        foreach (var kv in targets)
        {
            if (raw) server.PushRaw(l, kv.Value);
            else server.PushWrapped(l, kv.Value);
            RawSetField(l, t, kv.Key);
        }
        return t;
    }

    /// <summary>Pushes the table that holds the last part of a dotted name, creating missing tables on the way.</summary>
    private bool PushParentTable(IntPtr l, string dotted, out string last)
    {
        string[] parts = dotted.Split('.');
        last = parts[^1];
        PushGlobals(l);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            // A class's table gets its members before anything nested is put into it, as when it was bound.
            BindDeferred(l, -1);
            int t = RawGetField(l, -1, parts[i]);
            if (t == TNil)
            {
                Pop(l, 1);
                lua_createtable(l, 0, 4);
                lua_pushvalue(l, -1);
                RawSetField(l, -3, parts[i]);
            }
            else if (t != TTable)
            {
                Engine.Log.Warning($"Lua class {dotted} not bound: '{parts[i]}' is already a {TypeName(t)}");
                return false;
            }
            lua_rotate(l, -2, 1);
            Pop(l, 1);
        }
        BindDeferred(l, -1);
        return true;
    }
}
