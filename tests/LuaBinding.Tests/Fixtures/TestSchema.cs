/*
 * Builds serialized descriptor sets in memory, so that the protobuf tests can register a schema
 * without running protoc. One method gives a proto3 file and a proto2 file together, the other a
 * single message with a repeated field name; both make their fields through the one small helper
 * and end in a FileDescriptorSet turned to bytes. Field names, numbers and types are a contract
 * with the tests, which spell out wire bytes by hand, so renumbering a field breaks literals
 * there.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using T = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace LuaBinding.Tests.Fixtures;

/// <summary>A small schema built with Google.Protobuf's descriptor messages, as protoc would write it.</summary>
internal static class TestSchema
{
    /// <summary>
    /// The fields w1 to w80 take numbers 1 to 80 and "rest" takes the next one, 81. The Lua test
    /// loops to this same constant, so the count can change here alone.
    /// </summary>
    public const int WideFields = 80;

    public static byte[] Bytes()
    {
        var proto3 = new FileDescriptorProto { Name = "test.proto", Package = "test", Syntax = "proto3" };
        var color = new EnumDescriptorProto { Name = "Color" };
        color.Value.Add(new EnumValueDescriptorProto { Name = "RED", Number = 0 });
        color.Value.Add(new EnumValueDescriptorProto { Name = "GREEN", Number = 1 });
        color.Value.Add(new EnumValueDescriptorProto { Name = "BLUE", Number = 2 });
        proto3.EnumType.Add(color);

        var inner = new DescriptorProto { Name = "Inner" };
        inner.Field.Add(F("a", 1, T.Int32));
        inner.Field.Add(F("s", 2, T.String));
        proto3.MessageType.Add(inner);

        // Numbers show up in the tests as key bytes, number * 8 + wire type: i32 is 1 * 8 + 0 = 8,
        // a packed nums is 13 * 8 + 2 = 106.
        var msg = new DescriptorProto { Name = "Msg" };
        msg.Field.Add(F("i32", 1, T.Int32));
        msg.Field.Add(F("i64", 2, T.Int64));
        msg.Field.Add(F("u64", 3, T.Uint64));
        msg.Field.Add(F("s32", 4, T.Sint32));
        msg.Field.Add(F("s64", 5, T.Sint64));
        msg.Field.Add(F("b", 6, T.Bool));
        msg.Field.Add(F("str", 7, T.String));
        msg.Field.Add(F("raw", 8, T.Bytes));
        msg.Field.Add(F("d", 9, T.Double));
        msg.Field.Add(F("f", 10, T.Float));
        msg.Field.Add(F("color", 11, T.Enum, ".test.Color"));
        msg.Field.Add(F("inner", 12, T.Message, ".test.Inner"));
        msg.Field.Add(F("nums", 13, T.Int32, repeated: true));
        msg.Field.Add(F("items", 14, T.Message, ".test.Inner", repeated: true));
        msg.Field.Add(F("fx32", 15, T.Fixed32));
        msg.Field.Add(F("sfx64", 16, T.Sfixed64));
        msg.Field.Add(F("tags", 17, T.String, repeated: true));
        proto3.MessageType.Add(msg);

        // More fields than a decode keeps its per-field state for on the native stack.
        var wide = new DescriptorProto { Name = "Wide" };
        for (int i = 1; i <= WideFields; i++) wide.Field.Add(F("w" + i, i, T.Int32));
        wide.Field.Add(F("rest", WideFields + 1, T.Sint32, repeated: true));
        proto3.MessageType.Add(wide);

        // Refers to itself, so a test can nest it to any depth with the one key byte 10 (1 * 8 +
        // 2).
        var node = new DescriptorProto { Name = "Node" };
        node.Field.Add(F("child", 1, T.Message, ".test.Node"));
        proto3.MessageType.Add(node);

        // The proto2 file covers what proto3 lacks: declared defaults, and repeated scalars that
        // are written unpacked unless an option says otherwise.
        var proto2 = new FileDescriptorProto { Name = "old.proto", Package = "old", Syntax = "proto2" };
        var old = new DescriptorProto { Name = "Old" };
        var n = F("n", 1, T.Int32);
        n.Label = Label.Optional;
        // A descriptor carries a default as text, even for a number.
        n.DefaultValue = "7";
        old.Field.Add(n);
        var name = F("name", 2, T.String);
        name.Label = Label.Optional;
        name.DefaultValue = "x";
        old.Field.Add(name);
        old.Field.Add(F("vals", 3, T.Int32, repeated: true));
        proto2.MessageType.Add(old);

        var set = new FileDescriptorSet();
        set.File.Add(proto3);
        set.File.Add(proto2);
        return set.ToByteArray();
    }

    /// <summary>A message naming two fields alike, a scalar and a repeated one, as no protoc output would.</summary>
    public static byte[] WithDuplicateName()
    {
        var file = new FileDescriptorProto { Name = "twice.proto", Package = "twice", Syntax = "proto3" };
        var twice = new DescriptorProto { Name = "Twice" };
        twice.Field.Add(F("a", 1, T.Int32));
        // Only the name clashes; the numbers differ, so a check on numbers alone would let this
        // through.
        twice.Field.Add(F("a", 2, T.Int32, repeated: true));
        file.MessageType.Add(twice);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }

    /// <summary>
    /// An enum or message type is named in full with a leading dot, as in ".test.Inner".
    /// </summary>
    private static FieldDescriptorProto F(string name, int number, T type, string? typeName = null, bool repeated = false)
    {
        var f = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = repeated ? Label.Repeated : Label.Optional };
        // The generated setter throws on null, so scalars leave the type name unset.
        if (typeName is not null) f.TypeName = typeName;
        return f;
    }
}
