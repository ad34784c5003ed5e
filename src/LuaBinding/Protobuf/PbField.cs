using Google.Protobuf.Reflection;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Protobuf;

/// <summary>One field of a message type, resolved against the registered schema.</summary>
internal sealed class PbField
{
    private readonly FieldDescriptorProto.Types.Type _type;

    public required string Name { get; init; }

    public required int Number { get; init; }

    /// <summary>The declared type; the wire type and the kind checks the codec makes per value are worked out here, once.</summary>
    public required FieldDescriptorProto.Types.Type Type
    {
        get => _type;
        init
        {
            _type = value;
            WireType = WireTypeOf(value);
            IsScalar = value is not (FieldDescriptorProto.Types.Type.Message or FieldDescriptorProto.Types.Type.Group);
            IsPackable = IsScalar && value is not (FieldDescriptorProto.Types.Type.String or FieldDescriptorProto.Types.Type.Bytes);
        }
    }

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

    public int WireType { get; private init; }

    public bool IsScalar { get; private init; }

    public bool IsPackable { get; private init; }

    private int _keyRef;

    /// <summary>Pushes the name; the Lua string is kept in the registry, so later pushes skip hashing it.</summary>
    public void PushKey(IntPtr l)
    {
        if (_keyRef > 0)
        {
            lua_rawgeti(l, RegistryIndex, _keyRef);
            return;
        }
        PushBytes(l, Key);
        lua_pushvalue(l, -1);
        _keyRef = luaL_ref(l, RegistryIndex);
    }

    private static int WireTypeOf(FieldDescriptorProto.Types.Type type) => type switch
    {
        FieldDescriptorProto.Types.Type.Double or FieldDescriptorProto.Types.Type.Fixed64 or FieldDescriptorProto.Types.Type.Sfixed64 => 1,
        FieldDescriptorProto.Types.Type.Float or FieldDescriptorProto.Types.Type.Fixed32 or FieldDescriptorProto.Types.Type.Sfixed32 => 5,
        FieldDescriptorProto.Types.Type.String or FieldDescriptorProto.Types.Type.Bytes or FieldDescriptorProto.Types.Type.Message => 2,
        FieldDescriptorProto.Types.Type.Group => 3,
        _ => 0,
    };
}
