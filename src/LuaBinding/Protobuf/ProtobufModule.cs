using LuaBinding.Exposure;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Protobuf;

/// <summary>
/// The "protobuf.c" module: <c>register(bytes)</c> with a serialised FileDescriptorSet,
/// <c>encode(typeName, table)</c> giving wire bytes as a string, <c>decode(typeName, bytes)</c> giving a table.
/// Every failure answers nil and an error text; none raises.
/// </summary>
internal static class ProtobufModule
{
    public const string Name = "protobuf.c";

    private static readonly BuiltinTarget Register = CallTargets.Register(new BuiltinTarget("protobuf.c.register", static (l, server) =>
    {
        if (lua_type(l, 1) != TString) return Fail(l, "register: serialised FileDescriptorSet (string) expected");
        try
        {
            int n = server.Protobuf.Register(StringSpan(l, 1).ToArray());
            lua_pushinteger(l, n);
            return 1;
        }
        catch (PbException e)
        {
            return Fail(l, "register: " + e.Message);
        }
    }));

    private static readonly BuiltinTarget Encode = CallTargets.Register(new BuiltinTarget("protobuf.c.encode", static (l, server) =>
    {
        if (lua_type(l, 1) != TString) return Fail(l, "encode: message type name expected");
        // Scripts pass the same few names again and again: the cache spares a decode and a string per call.
        string name = Conversion.StringCache.Get(StringBytes(l, 1));
        var type = server.Protobuf.Find(name);
        if (type is null) return Fail(l, $"encode: unknown message type '{name}'");
        if (lua_type(l, 2) != TTable) return Fail(l, "encode: table expected");
        try
        {
            var bytes = server.ProtobufEncoder.Encode(l, 2, type);
            PushBytes(l, bytes);
            return 1;
        }
        catch (PbException e)
        {
            lua_settop(l, 2);
            return Fail(l, "encode: " + e.Message);
        }
    }));

    private static readonly BuiltinTarget Decode = CallTargets.Register(new BuiltinTarget("protobuf.c.decode", static (l, server) =>
    {
        if (lua_type(l, 1) != TString) return Fail(l, "decode: message type name expected");
        // Scripts pass the same few names again and again: the cache spares a decode and a string per call.
        string name = Conversion.StringCache.Get(StringBytes(l, 1));
        var type = server.Protobuf.Find(name);
        if (type is null) return Fail(l, $"decode: unknown message type '{name}'");
        if (lua_type(l, 2) != TString) return Fail(l, "decode: bytes (string) expected");
        try
        {
            PbDecoder.Decode(l, StringSpan(l, 2), type);
            return 1;
        }
        catch (PbException e)
        {
            return Fail(l, "decode: " + e.Message);
        }
    }));

    /// <summary>
    /// Returns the result count, so callers can return it directly; Lua then takes the top two
    /// values, nil and the text.
    /// </summary>
    private static int Fail(IntPtr l, string message)
    {
        lua_pushnil(l);
        PushString(l, message);
        return 2;
    }

    /// <summary>Puts a loader for the module into package.preload (stack balanced).</summary>
    public static void AddToPreload(LuaServer server, IntPtr l)
    {
        int top = lua_gettop(l);
        lua_createtable(l, 0, 3);
        server.PushWrapped(l, Register);
        RawSetField(l, -2, "register");
        server.PushWrapped(l, Encode);
        RawSetField(l, -2, "encode");
        server.PushWrapped(l, Decode);
        RawSetField(l, -2, "decode");
        int module = lua_gettop(l);
        if (LoadBuffer(l, "local m = ...; return function() return m end"u8, "=protobuf.c", "t") != Ok)
        {
            lua_settop(l, top);
            return;
        }
        lua_pushvalue(l, module);
        Vm.ProtectedCall.InPlace(server, l, 1);
        if (lua_type(l, -1) != TFunction)
        {
            lua_settop(l, top);
            return;
        }
        int loader = lua_gettop(l);
        PushGlobals(l);
        // Raw access on anything but a table would crash Lua, so check what the scripts may have left there.
        if (RawGetField(l, -1, "package") == TTable && RawGetField(l, -1, "preload") == TTable)
        {
            lua_pushvalue(l, loader);
            RawSetField(l, -2, Name);
        }
        lua_settop(l, top);
    }
}
