using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored preferences: integer, float and text values by key, kept in one file in the persistent data folder.
/// <see cref="Save"/> replaces the file through <see cref="FileReplace"/>, so a crash or a full disk at any point
/// leaves either the old or the new file whole. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, Text }

    /// <summary>
    /// Kind tells which of the three value fields counts; the others hold 0 or null.
    /// </summary>
    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
    /// </summary>
    private static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_dirty;

    /// <summary>Test seam: runs after the bytes went to the temporary file, before it replaces the old one.</summary>
    internal static Action? BeforeRename { get; set; }

    /// <summary>
    /// Switches to the file in the given folder; values not yet saved are dropped, since the
    /// dictionary is cleared before loading.
    /// </summary>
    internal static void Open(string folder)
    {
        s_values.Clear();
        s_dirty = false;
        s_path = Path.Combine(folder, FileName);
        Load();
    }

    // ---- Reading ------------------------------------------------------------------------------

    public static int GetInt(string key, int defaultValue = 0) =>
        s_values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;

    /// <summary>
    /// The stored kind must match: a key written by SetInt yields defaultValue here, with no
    /// conversion between kinds.
    /// </summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        s_values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        s_values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    /// <summary>
    /// True for a key of whichever kind, so a getter of another kind may still return its default.
    /// </summary>
    public static bool HasKey(string key) => s_values.ContainsKey(key);

    // ---- Writing (kept in memory until Save) ----------------------------------------------------

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>
    /// Widening to double is exact, so the cast in GetFloat gives back the same float.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// Null is stored as an empty text, which keeps GetString from returning null for a stored key.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public static void DeleteKey(string key)
    {
        // Removing an absent key leaves the flag alone, so it causes no needless write.
        if (s_values.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        s_values.Clear();
        s_dirty = true;
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        s_values[key] = entry;
        s_dirty = true;
    }

    // ---- Persisting ---------------------------------------------------------------------------

    /// <summary>Writes the values to disk if anything changed since the last save.</summary>
    public static void Save()
    {
        if (!s_dirty || s_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(s_path)!);
            byte[] bytes = Serialize();
            FileReplace.Write(s_path, stream =>
            {
                stream.Write(bytes);
                BeforeRename?.Invoke();
            });
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    private static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Keys in ordinal order, sorted as a plain string array: the first save (made on the start-up road)
            // then compiles no sorter over the entries at start.
            var keys = new string[s_values.Count];
            s_values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                var e = s_values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float: w.WriteString("float", e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("text", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Load()
    {
        // A missing file is a normal first run and leaves the dictionary empty.
        if (s_path is null || !File.Exists(s_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(s_path));
            // A root that is not an object throws InvalidOperationException, handled below like
            // malformed JSON. If a name occurs twice, the later usable entry wins.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) continue;
                // The first property that fits decides the kind, in the order int, float, text; an
                // entry with none of them is skipped.
                if (p.Value.TryGetProperty("int", out var i) && i.TryGetInt64(out long l))
                    s_values[p.Name] = new Entry(Kind.Int, l, 0, null);
                else if (p.Value.TryGetProperty("float", out var f) &&
                         double.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                    s_values[p.Name] = new Entry(Kind.Float, 0, d, null);
                else if (p.Value.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String)
                    s_values[p.Name] = new Entry(Kind.Text, 0, 0, t.GetString());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Keep the unreadable file for inspection rather than overwrite it on the next save.
            Log.Error($"Preferences file is unreadable and was set aside: {e.Message}");
            try { File.Move(s_path, s_path + ".corrupt", overwrite: true); }
            catch (IOException) { }
        }
    }
}
