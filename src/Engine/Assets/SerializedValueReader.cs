/*
 * Converts parsed JSON into values of the type the receiving member declares. Populate looks up
 * each JSON field among the target's SerializedMember entries, has Read convert it and then
 * assigns it. Read picks one converter by type; collections call Read again for their elements,
 * while nested records go back through Populate, so the two recurse into each other. Along the way
 * the "where" path grows for error messages and the depth count limits the nesting. Nothing is
 * rolled back when an error is thrown, so the caller must discard a half-filled target, as
 * TemplateBuilder does by destroying its tree.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads JSON values into members of templates' components and data assets: numbers, texts, booleans, enums
/// (name or number), colours ("#RRGGBB[AA]" or [r, g, b, a]), vectors, quaternions and rects (number arrays),
/// byte arrays (Base64), arrays and lists, maps with text keys, nested plain classes and structs (objects),
/// asset references ({"$asset": name, "archive": archive}) and, in templates, references to objects of the
/// same template ({"$ref": path, "component": full type name}). Each object it fills gets
/// <see cref="ISerializationHooks.OnAfterLoad"/> once its members are set. Bad data throws
/// <see cref="InvalidDataException"/> naming where it is.
/// </summary>
internal sealed class SerializedValueReader
{
    /// <summary>
    /// Compared with the depth argument rather than with levels of JSON: an array, list or map
    /// element costs one step, a nested record two (one in ReadRecord, one in Populate).
    /// </summary>
    private const int MaxDepth = 32;

    private readonly string _owner;
    private readonly Func<string?, string, Type, EngineObject?> _loadAsset;
    /// <summary>
    /// Null makes every "$ref" an error. TemplateBuilder passes null while it reads transforms,
    /// since the tree is still being built then, and passes its lookup only once all objects exist.
    /// </summary>
    private readonly Func<string, string?, Type, EngineObject?>? _findObject;

    /// <param name="owner">What is being read, for messages ("template 'bootstrap' of archive 'x'").</param>
    /// <param name="loadAsset">Loads (archive or null for the same one, asset name, wanted type) or gives null.</param>
    /// <param name="findObject">Finds (path, component type name or null, wanted type) in the same template; null outside templates.</param>
    public SerializedValueReader(string owner, Func<string?, string, Type, EngineObject?> loadAsset,
        Func<string, string?, Type, EngineObject?>? findObject)
    {
        _owner = owner;
        _loadAsset = loadAsset;
        _findObject = findObject;
    }

    /// <summary>Sets the members named in <paramref name="fields"/> (a JSON object) on <paramref name="target"/>.</summary>
    public void Populate(object target, JsonElement fields, string where) => Populate(target, fields, where, 0);

    /// <summary>
    /// Fields are applied in JSON order, so a name given twice keeps its last value. Members the
    /// JSON leaves out keep whatever the target already holds.
    /// </summary>
    private void Populate(object target, JsonElement fields, string where, int depth)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw Bad(where, "expected an object of fields");
        var members = SerializedMember.Of(target.GetType());
        foreach (var field in fields.EnumerateObject())
        {
            string at = where + "." + field.Name;
            if (!members.TryGetValue(field.Name, out var member))
            {
                // An unknown name is only logged, so data that carries a field the class lacks
                // still loads; a known name with a wrong value throws.
                Log.Warning($"{_owner}: {target.GetType().FullName} has no serialised member '{field.Name}' ({at}); ignored.");
                continue;
            }
            // Conversion stays outside the try block, so its errors keep their own, deeper path
            // instead of being wrapped as a refused value.
            var value = Read(field.Value, member.Type, at, depth + 1);
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a property setter in
                // TargetInvocationException, so the inner message is the one that tells the cause.
                throw Bad(at, "the value was refused: " + (e.InnerException ?? e).Message);
            }
        }
        // Runs after the loop, so the hook sees every member set. Nested records have had their
        // own hook by then, because they are completed while the outer field is still being read.
        if (target is ISerializationHooks hooks) AfterLoad(hooks, where);
    }

    private void AfterLoad(ISerializationHooks hooks, string where)
    {
        try
        {
            hooks.OnAfterLoad();
        }
        catch (Exception e)
        {
            // Any exception from the hook becomes InvalidDataException with the path. The trailing
            // full stop is trimmed because Bad adds one.
            throw Bad(where, "rebuilding after load failed: " + e.Message.TrimEnd('.'));
        }
    }

    /// <summary>
    /// Converts one value on its own, without a target; the result is boxed and may be null only
    /// where the type allows it.
    /// </summary>
    public object? Read(JsonElement v, Type type, string where) => Read(v, type, where, 0);

    private object? Read(JsonElement v, Type type, string where, int depth)
    {
        // With Populate starting at 0, a top-level field is read at 1 and the field of a record
        // inside it at 3. Depth 32 still passes and 33 throws.
        if (depth > MaxDepth) throw Bad(where, "values nest too deeply");
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is settled here for all types, so the converters below never meet it at their
            // top level: a class or an int? gets null, an int is refused.
            if (!type.IsValueType || underlying is not null) return null;
            throw Bad(where, $"null is not a {type.Name}");
        }
        // From here an int? is handled as int; reflection accepts the boxed int for the nullable
        // member.
        if (underlying is not null) type = underlying;

        // The order of these tests matters. The specific types come before the general ones that
        // would also match: byte[] before arrays, and colours, vectors, engine objects, lists and
        // maps before plain records.
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where, "expected a text");
        if (type == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Bad(where, "expected true or false") };
        if (type.IsEnum) return ReadEnum(v, type, where);
        if (IsNumber(type)) return ReadNumber(v, type, where);
        if (type == typeof(byte[])) return ReadBase64(v, where);
        if (type == typeof(Color)) return ReadColor(v, where);
        if (type == typeof(Color32)) return (Color32)ReadColor(v, where);
        if (type == typeof(Vector2)) { var f = Floats(v, 2, where); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(v, 3, where); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(v, 4, where); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Rect)) { var f = Floats(v, 4, where); return new Rect(f[0], f[1], f[2], f[3]); }
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(v, type, where);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(v, type.GetElementType()!, where, depth);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, where, depth);
        if (IsStringKeyedMap(type, out var valueType)) return ReadMap(v, type, valueType, where, depth);
        if (IsPlainRecord(type)) return ReadRecord(v, type, where, depth);
        throw Bad(where, $"members of type {type.FullName} cannot be read from data");
    }

    // ---- Scalars --------------------------------------------------------------------------------

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    private object ReadNumber(JsonElement v, Type type, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(where, $"expected a number for {type.Name}");
        // Goes through double and narrows, so 1e300 becomes infinity in a float instead of raising
        // an error.
        if (type == typeof(float)) return (float)v.GetDouble();
        if (type == typeof(double)) return v.GetDouble();
        // Handled apart because values above long.MaxValue would fail the Int64 path below.
        if (type == typeof(ulong))
            return v.TryGetUInt64(out var u) ? u : throw Bad(where, $"{v.GetRawText()} is not a {type.Name}");
        if (!v.TryGetInt64(out var n)) throw Bad(where, $"{v.GetRawText()} is not a whole number");
        try
        {
            // ChangeType checks the range: 300 for a byte overflows and is reported as not
            // fitting, while 2.5 was already refused above as not whole.
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Bad(where, $"{n} does not fit a {type.Name}");
        }
    }

    private object ReadEnum(JsonElement v, Type type, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // The exact name test comes first because Enum.Parse alone would also take numeric
            // text and comma-separated lists.
            if (Enum.GetNames(type).Contains(text, StringComparer.Ordinal)) return Enum.Parse(type, text);
            throw Bad(where, $"'{text}' is not a value of {type.Name}");
        }
        // ToObject does not check that the number is a defined member, so combined flags can be
        // given as a number.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw Bad(where, $"expected a {type.Name} name or number");
    }

    private byte[] ReadBase64(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw Bad(where, "expected Base64 text for bytes");
        try
        {
            return Convert.FromBase64String(v.GetString()!);
        }
        catch (FormatException)
        {
            throw Bad(where, "the bytes are not valid Base64");
        }
    }

    private Color ReadColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // The length test keeps the digits to six or eight, which fit a uint.
            if (!text.StartsWith('#') || (text.Length != 7 && text.Length != 9)
                || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
                throw Bad(where, $"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            // Six digits lack alpha, so they move up a byte and get full opacity: #FF8000 becomes
            // 0xFF8000FF, which splits into 255, 128, 0, 255.
            if (text.Length == 7) rgba = (rgba << 8) | 0xFF;
            return new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var f = Floats(v, 3, where);
            return new Color(f[0], f[1], f[2]);
        }
        // Everything other than a string or a three-item array ends here, so a wrong length is
        // reported as needing 4 numbers.
        var c = Floats(v, 4, where);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private float[] Floats(JsonElement v, int count, string where)
    {
        // Checking the count first keeps the index below within the result and lets callers use
        // fixed positions.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Bad(where, $"expected an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Bad(where, $"expected an array of {count} numbers");
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    // ---- References -----------------------------------------------------------------------------

    private EngineObject? ReadReference(JsonElement v, Type type, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Bad(where, "expected a reference ({\"$asset\": ...} or {\"$ref\": ...})");
        // "$asset" is tested first and wins when both keys are present.
        if (v.TryGetProperty("$asset", out var assetName))
        {
            if (assetName.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(assetName.GetString()))
                throw Bad(where, "\"$asset\" must name an asset");
            string? archive = v.TryGetProperty("archive", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            var asset = _loadAsset(string.IsNullOrEmpty(archive) ? null : archive, assetName.GetString()!, type);
            // A missing asset leaves the member null with a warning, whereas an unresolved "$ref"
            // below throws and ends the load.
            if (asset is null)
                Log.Warning($"{_owner}: {where} refers to the missing {type.Name} '{assetName.GetString()}'{(archive is null ? "" : $" of archive '{archive}'")}; left empty.");
            return asset;
        }
        if (v.TryGetProperty("$ref", out var path))
        {
            if (_findObject is null) throw Bad(where, "object references (\"$ref\") exist only inside templates");
            if (path.ValueKind != JsonValueKind.String) throw Bad(where, "\"$ref\" must be a path text");
            string? component = v.TryGetProperty("component", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            return _findObject(path.GetString()!, component, type)
                   ?? throw Bad(where, $"no {component ?? type.Name} at the path '{path.GetString()}' of this template");
        }
        throw Bad(where, "expected a reference ({\"$asset\": ...} or {\"$ref\": ...})");
    }

    // ---- Collections and records -----------------------------------------------------------------

    private Array ReadArray(JsonElement v, Type element, string where, int depth)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(where, $"expected an array of {element.Name}");
        var result = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index joins the path, so a bad third element of "items" is reported at
            // "items[2]".
            result.SetValue(Read(item, element, $"{where}[{i}]", depth + 1), i);
            i++;
        }
        return result;
    }

    private IList ReadList(JsonElement v, Type listType, string where, int depth)
    {
        var element = listType.GetGenericArguments()[0];
        // Depth is passed on unchanged, so a list costs the same single step per element as an
        // array.
        var items = ReadArray(v, element, where, depth);
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>
    /// Requires the non-generic IDictionary because ReadMap fills the map through it. A member
    /// declared as an interface such as IDictionary&lt;string, int&gt; counts as abstract and is
    /// refused.
    /// </summary>
    private static bool IsStringKeyedMap(Type type, out Type valueType)
    {
        valueType = typeof(object);
        if (!type.IsGenericType || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) return false;
        var args = type.GetGenericArguments();
        if (args.Length != 2 || args[0] != typeof(string) || !typeof(IDictionary).IsAssignableFrom(type)) return false;
        valueType = args[1];
        return true;
    }

    private IDictionary ReadMap(JsonElement v, Type mapType, Type valueType, string where, int depth)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Bad(where, "expected an object for a map");
        IDictionary map;
        // These two types get an ordinal comparer, so keys match, and in the sorted map are
        // ordered, independently of culture. Other map types use their parameterless constructor
        // and default comparer.
        map = mapType.GetGenericTypeDefinition() == typeof(Dictionary<,>) || mapType.GetGenericTypeDefinition() == typeof(SortedDictionary<,>)
            ? (IDictionary)Activator.CreateInstance(mapType, StringComparer.Ordinal)!
            : (IDictionary)Activator.CreateInstance(mapType)!;
        // Assigning through the indexer lets a repeated key replace the earlier value, where Add
        // would throw.
        foreach (var p in v.EnumerateObject())
            map[p.Name] = Read(p.Value, valueType, $"{where}.{p.Name}", depth + 1);
        return map;
    }

    /// <summary>
    /// Structs pass without the constructor test because reflection reports no parameterless
    /// constructor for a struct that declares none; Activator can still create them.
    /// </summary>
    private static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPointer && !type.IsGenericTypeDefinition
        && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    private object ReadRecord(JsonElement v, Type type, string where, int depth)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Bad(where, $"expected an object for {type.Name}");
        // Held as object so that a struct stays in one box: Populate changes that box in place,
        // and the same box is returned with its members set.
        var record = Activator.CreateInstance(type)!;
        Populate(record, v, where, depth + 1);
        return record;
    }

    /// <summary>
    /// Only creates the exception; callers throw it, which lets it stand in throw expressions
    /// inside conditionals.
    /// </summary>
    private InvalidDataException Bad(string where, string what) => new($"{_owner}: {where}: {what}.");
}
