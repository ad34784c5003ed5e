/*
 * Turns serialised descriptor sets into the name-indexed types that encoding and decoding look up.
 * Register works in two passes: AddEnum and AddMessage fill the two maps, nested types included,
 * and only then does Resolve link each field to its message or enum. That order lets types refer
 * to themselves, to each other or to files later in the set. The maps outlive a call, so a set may
 * also use types registered before it.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace LuaBinding.Protobuf;

/// <summary>
/// The message and enum types registered in one VM from serialised FileDescriptorSets (as protoc writes with
/// --descriptor_set_out). Names are full names without the leading dot ("pkg.Msg").
/// </summary>
internal sealed class PbSchema
{
    private readonly Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);

    /// <summary>
    /// Drops one leading dot, so ".pkg.Msg" and "pkg.Msg" find the same type; an unknown name gives
    /// null.
    /// </summary>
    public PbMessageType? Find(string name) => _messages.GetValueOrDefault(name.StartsWith('.') ? name[1..] : name);

    /// <summary>Adds every type of the set; gives how many message types it held.</summary>
    public int Register(byte[] bytes)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            // Rethrown as PbException because that is what the module's register function catches
            // and turns into nil and a text.
            throw new PbException("not a FileDescriptorSet: " + e.Message);
        }
        var added = new List<PbMessageType>();
        foreach (var file in set.File)
        {
            string prefix = string.IsNullOrEmpty(file.Package) ? "" : file.Package + ".";
            bool proto3 = file.Syntax == "proto3";
            foreach (var e in file.EnumType) AddEnum(prefix, e);
            foreach (var m in file.MessageType) AddMessage(prefix, m, proto3, added);
        }
        foreach (var type in added) Resolve(type);
        return added.Count;
    }

    private void AddEnum(string prefix, EnumDescriptorProto e)
    {
        var type = new PbEnumType(prefix + e.Name);
        foreach (var v in e.Value)
        {
            // Empty only before the first value is stored, so First follows declaration order, not
            // the lowest number.
            if (type.ByName.Count == 0) type.First = v.Number;
            type.ByName[v.Name] = v.Number;
            // With aliases the first name wins for reading: after A = 1, B = 1, the number 1 gives
            // A, while ByName still knows both.
            type.ByNumber.TryAdd(v.Number, v.Name);
        }
        _enums[type.FullName] = type;
    }

    private void AddMessage(string prefix, DescriptorProto m, bool proto3, List<PbMessageType> added)
    {
        var type = new PbMessageType(prefix + m.Name);
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Sorted before adding, so Index, taken from the count so far, matches the field's place
        // in Fields; the decoder indexes its per-field state by it.
        foreach (var f in m.Field.OrderBy(f => f.Number))
        {
            bool repeated = f.Label == FieldDescriptorProto.Types.Label.Repeated;
            // An explicit packed option wins either way; without one, only proto3 files default to
            // packed.
            bool packed = f.Options?.HasPacked == true ? f.Options.Packed : proto3;
            var field = new PbField
            {
                Name = f.Name,
                Number = f.Number,
                Type = f.Type,
                Repeated = repeated,
                Packed = packed,
                TypeName = f.HasTypeName ? f.TypeName : null,
                DefaultText = f.HasDefaultValue ? f.DefaultValue : null,
                Key = System.Text.Encoding.UTF8.GetBytes(f.Name),
                Index = type.Fields.Count,
            };
            // Field names are the decoded table's keys: the decoder gives each its own slot and its own array.
            if (!names.Add(field.Name)) throw new PbException($"{type.FullName}: field name '{field.Name}' used twice");
            type.Add(field);
        }
        _messages[type.FullName] = type;
        added.Add(type);
        // The outer name becomes the prefix, so Inner inside pkg.Outer is registered as
        // "pkg.Outer.Inner".
        string inner = type.FullName + ".";
        foreach (var e in m.EnumType) AddEnum(inner, e);
        foreach (var nested in m.NestedType) AddMessage(inner, nested, proto3, added);
    }

    private void Resolve(PbMessageType type)
    {
        foreach (var f in type.Fields)
        {
            if (f.TypeName is null) continue;
            // A missing type fails here, at registration, because the decoder uses Message and
            // Enum without a null check.
            if (f.Type is FieldDescriptorProto.Types.Type.Message or FieldDescriptorProto.Types.Type.Group)
                f.Message = Lookup(_messages, f.TypeName, type.FullName) ?? throw new PbException($"{type.FullName}.{f.Name}: unknown type {f.TypeName}");
            else if (f.Type == FieldDescriptorProto.Types.Type.Enum)
                f.Enum = Lookup(_enums, f.TypeName, type.FullName) ?? throw new PbException($"{type.FullName}.{f.Name}: unknown enum {f.TypeName}");
        }
    }

    /// <summary>Fully qualified names (".pkg.T") directly; relative ones from the innermost scope outwards.</summary>
    private static T? Lookup<T>(Dictionary<string, T> map, string name, string owner) where T : class
    {
        if (name.StartsWith('.')) return map.GetValueOrDefault(name[1..]);
        // For owner "pkg.A" and name "B" this tries "pkg.A.B", then "pkg.B"; the bare "B" is left
        // to the lookup after the loop.
        for (string scope = owner; ; )
        {
            if (map.TryGetValue(scope + "." + name, out var found)) return found;
            int dot = scope.LastIndexOf('.');
            if (dot < 0) break;
            scope = scope[..dot];
        }
        return map.GetValueOrDefault(name);
    }
}
