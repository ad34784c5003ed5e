using Google.Protobuf.Reflection;

namespace LuaBinding.Protobuf;

/// <summary>One field of a message type, resolved against the registered schema.</summary>
internal sealed class PbField
{
    public required string Name { get; init; }

    public required int Number { get; init; }

    public required FieldDescriptorProto.Types.Type Type { get; init; }

    public required bool Repeated { get; init; }

    /// <summary>Whether repeated scalars are written packed (decoding accepts both forms).</summary>
    public required bool Packed { get; init; }

    public string? TypeName { get; init; }

    /// <summary>The declared default (proto2), as protoc writes it.</summary>
    public string? DefaultText { get; init; }

    public PbMessageType? Message { get; set; }

    public PbEnumType? Enum { get; set; }

    /// <summary>The name as a UTF-8 Lua key.</summary>
    public byte[] Key { get; set; } = [];

    /// <summary>Position in the message's field list.</summary>
    public int Index { get; set; }

    private int _keyRef;

    /// <summary>Pushes the name; the Lua string is kept in the registry, so later pushes skip hashing it.</summary>
    public void PushKey(IntPtr l)
    {
        if (_keyRef > 0)
        {
            Native.LuaApi.lua_rawgeti(l, Native.LuaApi.RegistryIndex, _keyRef);
            return;
        }
        Native.LuaApi.PushBytes(l, Key);
        Native.LuaApi.lua_pushvalue(l, -1);
        _keyRef = Native.LuaApi.luaL_ref(l, Native.LuaApi.RegistryIndex);
    }

    private int _wireType = -1;

    /// <summary>Worked out once: the decoder checks it for every field it reads.</summary>
    public int WireType => _wireType >= 0 ? _wireType : _wireType = WireTypeOf(Type);

    private static int WireTypeOf(FieldDescriptorProto.Types.Type type) => type switch
    {
        FieldDescriptorProto.Types.Type.Double or FieldDescriptorProto.Types.Type.Fixed64 or FieldDescriptorProto.Types.Type.Sfixed64 => 1,
        FieldDescriptorProto.Types.Type.Float or FieldDescriptorProto.Types.Type.Fixed32 or FieldDescriptorProto.Types.Type.Sfixed32 => 5,
        FieldDescriptorProto.Types.Type.String or FieldDescriptorProto.Types.Type.Bytes or FieldDescriptorProto.Types.Type.Message => 2,
        FieldDescriptorProto.Types.Type.Group => 3,
        _ => 0,
    };

    public bool IsScalar => Type is not (FieldDescriptorProto.Types.Type.Message or FieldDescriptorProto.Types.Type.Group);

    public bool IsPackable => IsScalar && Type is not (FieldDescriptorProto.Types.Type.String or FieldDescriptorProto.Types.Type.Bytes);
}
