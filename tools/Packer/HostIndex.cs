using System.Text.Json;
using System.Text.Json.Serialization;

namespace Packer;

/// <summary>
/// The asset host's index, host/<see cref="FileName"/>: the config files copied to the host tree, the patches to
/// build (each from a content folder of source indexes) and an optional stand-in app package.
/// </summary>
public sealed class HostIndex
{
    public const string FileName = "host.json";

    /// <summary>The app's versionCode: patches go to "android" + versionCode below the host root.</summary>
    [JsonPropertyName("versionCode")]
    public int VersionCode { get; set; }

    /// <summary>Config files of the host folder, copied with each patch's SHA-256 added where a section names it.</summary>
    [JsonPropertyName("configs")]
    public List<string> Configs { get; set; } = new();

    [JsonPropertyName("patches")]
    public List<HostPatch> Patches { get; set; } = new();

    [JsonPropertyName("appPackage")]
    public HostAppPackage? AppPackage { get; set; }

    [JsonIgnore]
    public string Folder { get; private set; } = "";

    private static readonly JsonSerializerOptions s_options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static HostIndex Read(string path)
    {
        HostIndex? index;
        try
        {
            index = JsonSerializer.Deserialize<HostIndex>(File.ReadAllBytes(path), s_options);
        }
        catch (JsonException e)
        {
            throw new PackException($"{path}: not a valid host index: {e.Message}");
        }
        if (index is null || index.VersionCode <= 0) throw new PackException($"{path}: \"versionCode\" (above 0) is required.");
        index.Folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        index.Configs ??= new();
        index.Patches ??= new();
        foreach (var patch in index.Patches)
        {
            if (patch.Kind is not (HostPatch.Resource or HostPatch.Data)) throw new PackException($"{path}: a patch's \"kind\" is \"res\" or \"data\", not \"{patch.Kind}\".");
            if (string.IsNullOrEmpty(patch.Version) || patch.Version == "0" || patch.Version.IndexOfAny(['/', '\\', '|']) >= 0 || patch.Version.Contains(".."))
                throw new PackException($"{path}: the {patch.Kind} patch needs a \"version\" other than \"0\" that can be part of a file name.");
            if (string.IsNullOrEmpty(patch.Content)) throw new PackException($"{path}: the {patch.Kind} patch {patch.Version} needs a \"content\" folder.");
            if (patch.FillerBytes < 0) throw new PackException($"{path}: \"fillerBytes\" is 0 or more.");
        }
        foreach (var group in index.Patches.GroupBy(p => p.FileName).Where(g => g.Count() > 1))
            throw new PackException($"{path}: the patch {group.Key} is listed more than once.");
        return index;
    }
}

/// <summary>One patch zip: "res" or "data", its version text (the whole remote text, size part included), the
/// content folder its archives are built from, and optional incompressible filler (so a download takes a while).</summary>
public sealed class HostPatch
{
    public const string Resource = "res";
    public const string Data = "data";

    [JsonPropertyName("kind")]
    public string Kind { get; set; } = "";

    [JsonPropertyName("version")]
    public string Version { get; set; } = "";

    [JsonPropertyName("content")]
    public string Content { get; set; } = "";

    [JsonPropertyName("fillerBytes")]
    public long FillerBytes { get; set; }

    /// <summary>"res_2_64.zip", "data_3.zip".</summary>
    [JsonIgnore]
    public string FileName => Kind + "_" + Version + ".zip";
}

/// <summary>A stand-in app package: "name.apk" at the host root, a small zip naming the version it stands for.</summary>
public sealed class HostAppPackage
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";
}
