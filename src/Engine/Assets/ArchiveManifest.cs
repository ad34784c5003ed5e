using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The root manifest (asset "AssetBundleManifest" of the root archive): every archive's direct dependencies and
/// the archives that carry a variant. Names compare exactly.
/// </summary>
public sealed partial class ArchiveManifest : EngineObject
{
    /// <summary>The asset name of the manifest in the root archive.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _direct;
    private readonly string[] _archives;
    private readonly string[] _withVariant;
    private readonly Dictionary<string, string> _variants = new(StringComparer.Ordinal);

    public ArchiveManifest(IReadOnlyList<ManifestArchive> archives)
    {
        ArgumentNullException.ThrowIfNull(archives);
        _direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        var variants = new List<string>();
        foreach (var a in archives)
        {
            if (a is null || string.IsNullOrEmpty(a.Name) || _direct.ContainsKey(a.Name)) continue;
            _direct[a.Name] = a.Dependencies?.Where(d => !string.IsNullOrEmpty(d)).ToArray() ?? Array.Empty<string>();
            order.Add(a.Name);
            if (string.IsNullOrEmpty(a.Variant)) continue;
            variants.Add(a.Name);
            _variants[a.Name] = a.Variant;
        }
        _archives = order.ToArray();
        _withVariant = variants.ToArray();
        Name = AssetName;
    }

    /// <summary>Every archive the manifest lists, in its order.</summary>
    public string[] GetAllAssetBundles() => (string[])_archives.Clone();

    /// <summary>The archives that carry a variant ("ui.hd", "ui.sd"), in manifest order.</summary>
    public string[] GetAllAssetBundlesWithVariant() => (string[])_withVariant.Clone();

    /// <summary>The archives that carry a variant, in manifest order, without a copy (for lookups each load makes).</summary>
    public ReadOnlySpan<string> AssetBundlesWithVariant => _withVariant;

    /// <summary>Whether the archive lists dependencies of its own; false for an unknown archive.</summary>
    public bool HasDependencies(string archiveName) => _direct.TryGetValue(archiveName, out var d) && d.Length > 0;

    /// <summary>The archive's own dependencies; empty for an unknown archive.</summary>
    public string[] GetDirectDependencies(string archiveName) =>
        _direct.TryGetValue(archiveName, out var d) ? (string[])d.Clone() : Array.Empty<string>();

    /// <summary>
    /// All dependencies, depth-first with each dependency before its own dependencies, each once; the archive
    /// itself is left out even when a cycle leads back to it.
    /// </summary>
    public string[] GetAllDependencies(string archiveName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { archiveName };
        var stack = new Stack<string>();
        Push(archiveName);
        while (stack.Count > 0)
        {
            var next = stack.Pop();
            if (!seen.Add(next)) continue;
            result.Add(next);
            Push(next);
        }
        return result.ToArray();

        void Push(string name)
        {
            if (!_direct.TryGetValue(name, out var deps)) return;
            for (int i = deps.Length - 1; i >= 0; i--) stack.Push(deps[i]);
        }
    }

    // ---- Stored form ---------------------------------------------------------------------------

    // The written form, generated at build time; reading goes through ArchiveJson, so start-up sets up no serializer.
    [JsonSourceGenerationOptions(WriteIndented = true, MaxDepth = MaxDepth)]
    [JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : JsonSerializerContext;

    private sealed class Stored
    {
        [JsonPropertyName("archives")]
        public List<ManifestArchive>? Archives { get; set; }
    }

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(
        new Stored { Archives = _archives.Select(a => new ManifestArchive(a, _variants.GetValueOrDefault(a, ""), _direct[a])).ToList() }, StoredJson.Default.Stored);

    /// <summary>Reads the stored form; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static ArchiveManifest Parse(ReadOnlySpan<byte> json)
    {
        Stored? stored;
        try
        {
            stored = Read(ArchiveJson.ReadDocument(json, MaxDepth));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The manifest is not valid JSON: {e.Message}", e);
        }
        if (stored?.Archives is null) throw new InvalidDataException("The manifest lists no archives.");
        return new ArchiveManifest(stored.Archives);
    }

    // The written form's nesting limit.
    private const int MaxDepth = 16;

    private static Stored? Read(JsonElement root)
    {
        if (ArchiveJson.IsNull(root)) return null;
        ArchiveJson.ExpectObject(root, "The manifest");
        var stored = new Stored();
        foreach (var member in root.EnumerateObject())
        {
            if (!member.NameEquals("archives"u8)) continue;
            if (ArchiveJson.IsNull(member.Value)) { stored.Archives = null; continue; }
            ArchiveJson.ExpectArray(member.Value, "\"archives\"");
            var archives = new List<ManifestArchive>(member.Value.GetArrayLength());
            foreach (var item in member.Value.EnumerateArray()) archives.Add(ReadArchive(item)!);
            stored.Archives = archives;
        }
        return stored;
    }

    private static ManifestArchive? ReadArchive(JsonElement value)
    {
        if (ArchiveJson.IsNull(value)) return null;
        ArchiveJson.ExpectObject(value, "An archive");
        string? name = null, variant = null;
        string?[]? dependencies = null;
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            if (member.NameEquals("name"u8)) name = ArchiveJson.String(v, "An archive's \"name\"");
            else if (member.NameEquals("variant"u8)) variant = ArchiveJson.String(v, "An archive's \"variant\"");
            else if (member.NameEquals("dependencies"u8)) dependencies = ReadNames(v);
        }
        return new ManifestArchive(name!, variant, dependencies!);
    }

    private static string?[]? ReadNames(JsonElement value)
    {
        if (ArchiveJson.IsNull(value)) return null;
        ArchiveJson.ExpectArray(value, "An archive's \"dependencies\"");
        var names = new string?[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray()) names[i++] = ArchiveJson.String(item, "A dependency");
        return names;
    }
}
