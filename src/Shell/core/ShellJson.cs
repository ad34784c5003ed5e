using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shell.Core;

/// <summary>
/// The shell's one JSON reader and writer, over System.Text.Json. The dictionary form decodes to
/// <see cref="Dictionary{TKey,TValue}"/> of text keys, <see cref="List{T}"/>, text, bool, null and numbers as
/// <see cref="JsonNumbers"/> says; the tree form is <see cref="JsonNode"/>, where a caller needs the JSON type of a
/// value. Both read the whole text at once and follow one rule for a repeated key: the last one wins, in the place of
/// the first. Texts longer than <see cref="MaxTextLength"/>, nested deeper than <see cref="MaxDepth"/>, holding a
/// lone surrogate or a number past the range of a double are refused. Safe from any thread.
/// </summary>
public static class ShellJson
{
    public const int MaxTextLength = 4 * 1024 * 1024;
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions s_documentOptions = new() { MaxDepth = MaxDepth };
    private static readonly JsonNodeOptions s_nodeOptions = new() { PropertyNameCaseInsensitive = false };
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // The scripts and the Java side read the text back; non-ASCII stays readable, as written.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
    };

    // ---- Dictionary form ---------------------------------------------------------------------------

    /// <summary>Decodes a JSON text; throws <see cref="FormatException"/> for text that is not JSON.</summary>
    public static object? Decode(string text, JsonNumbers numbers = JsonNumbers.Values)
    {
        using var document = Parse(text);
        return Read(() => ToValue(document.RootElement, numbers));
    }

    /// <summary>Decodes a JSON text whose root is an object; false for anything else, bad JSON included.</summary>
    public static bool TryDecodeObject(string? text, out Dictionary<string, object?> result, JsonNumbers numbers = JsonNumbers.Values)
    {
        result = null!;
        if (text is null) return false;
        try
        {
            if (Decode(text, numbers) is not Dictionary<string, object?> map) return false;
            result = map;
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // ---- Tree form ---------------------------------------------------------------------------------

    /// <summary>The tree of a JSON text (null for the JSON null); throws <see cref="FormatException"/> for text that is not JSON.</summary>
    public static JsonNode? ParseTree(string text)
    {
        // Built whole from the document rather than parsed lazily, so that a bad member fails here and not
        // later in a caller's read.
        using var document = Parse(text);
        return Read(() => ToNode(document.RootElement));
    }

    /// <summary>The tree of a JSON text whose root is an object; false for anything else, bad JSON included.</summary>
    public static bool TryParseObject(string? text, out JsonObject result)
    {
        result = null!;
        if (text is null) return false;
        try
        {
            if (ParseTree(text) is not JsonObject obj) return false;
            result = obj;
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The member <paramref name="key"/>, which must be a JSON string.</summary>
    public static string GetString(JsonObject obj, string key) =>
        Member(obj, key) is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : throw new FormatException($"JSON member \"{key}\" is not a string.");

    /// <summary>The member <paramref name="key"/>, which must be a JSON whole number within 64 bits.</summary>
    public static long GetInt64(JsonObject obj, string key) =>
        Member(obj, key) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n)
            ? n
            : throw new FormatException($"JSON member \"{key}\" is not a whole number.");

    /// <summary>The member <paramref name="key"/>, which must be a JSON whole number within 32 bits.</summary>
    public static int GetInt32(JsonObject obj, string key)
    {
        long n = GetInt64(obj, key);
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw new FormatException($"JSON member \"{key}\" does not fit 32 bits.");
    }

    /// <summary>A value's text form: a string as it is, a number as written, anything else as compact JSON, null as "".</summary>
    public static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    // ---- Values of the dictionary form ------------------------------------------------------------

    /// <summary>A decoded value's text form: texts as they are, numbers invariant, bools "true"/"false", null "".</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        JsonNode node => TextOf(node),
        _ => Encode(value),
    };

    // ---- Writing -----------------------------------------------------------------------------------

    /// <summary>
    /// Compact JSON of a value of the dictionary form (dictionaries of any keys, lists, texts, bools, numbers,
    /// null) or of a tree. A text under <see cref="JsonNumbers.Text"/> stays a JSON string.
    /// </summary>
    public static string Encode(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, s_writerOptions))
            Write(writer, value, 0);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"JSON nesting deeper than {MaxDepth}.");
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case JsonNode node: node.WriteTo(w); break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IDictionary map:
                w.WriteStartObject();
                foreach (DictionaryEntry e in map)
                {
                    w.WritePropertyName(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(w, e.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) Write(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    // ---- Helpers -----------------------------------------------------------------------------------

    private static JsonDocument Parse(string text)
    {
        CheckLength(text);
        try
        {
            return JsonDocument.Parse(text, s_documentOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: a lone surrogate in the text, which cannot be turned into UTF-8.
            throw new FormatException("Not a JSON text: " + e.Message, e);
        }
    }

    // Reading a member can still fail: a lone surrogate written as an escape ("\uD800").
    private static T Read<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException("Not a JSON text: " + e.Message, e);
        }
    }

    private static JsonNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject(s_nodeOptions);
                foreach (var p in e.EnumerateObject()) obj[p.Name] = ToNode(p.Value);
                return obj;
            case JsonValueKind.Array:
                var list = new JsonArray(s_nodeOptions);
                foreach (var item in e.EnumerateArray()) list.Add(ToNode(item));
                return list;
            case JsonValueKind.String: return JsonValue.Create(e.GetString());
            case JsonValueKind.True: return JsonValue.Create(true);
            case JsonValueKind.False: return JsonValue.Create(false);
            // Kept as written: a number is read at the precision its reader asks for.
            case JsonValueKind.Number: return JsonValue.Create(e.Clone(), s_nodeOptions);
            default: return null;
        }
    }

    private static void CheckLength(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextLength)
            throw new FormatException($"JSON text of {text.Length} characters is over the limit of {MaxTextLength}.");
    }

    private static JsonNode? Member(JsonObject obj, string key)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.TryGetPropertyValue(key, out var node) ? node : throw new KeyNotFoundException($"JSON member \"{key}\" is missing.");
    }

    private static object? ToValue(JsonElement e, JsonNumbers numbers)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) map[p.Name] = ToValue(p.Value, numbers);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) list.Add(ToValue(item, numbers));
                return list;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                if (numbers == JsonNumbers.Text) return e.GetRawText();
                if (e.TryGetInt64(out long n)) return n;
                double d = e.GetDouble();
                // Infinity would not encode back to JSON.
                return double.IsFinite(d) ? d : throw new FormatException($"The JSON number {e.GetRawText()} is out of the range of a double.");
            default: return null;
        }
    }
}
