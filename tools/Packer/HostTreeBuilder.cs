using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Packer;

/// <summary>
/// Builds the asset host's tree from the content folder's host/ folder (<see cref="HostIndex"/>): each patch's
/// archives (signed like the shipped ones) zipped as "android{versionCode}/res_{v}.zip" or "data_{v}.zip", the
/// config files with each patch's SHA-256 added beside the version key that names it, and the stand-in app
/// package. Zips are reproducible (sorted entries, fixed times), and a file whose bytes did not change is not
/// rewritten, so the host's ETag and Last-Modified stay put across builds.
/// </summary>
public static class HostTreeBuilder
{
    /// <summary>The folder of the content and of the output that holds the host's files.</summary>
    public const string FolderName = "host";

    private static readonly DateTimeOffset EntryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Builds the tree below <paramref name="outputFolder"/>/host; returns the files written or kept.</summary>
    public static IReadOnlyList<string> Build(string hostFolder, string outputFolder, PackOptions options)
    {
        var index = HostIndex.Read(Path.Combine(hostFolder, HostIndex.FileName));
        string outHost = Path.Combine(Path.GetFullPath(outputFolder), FolderName);
        string patchFolder = Path.Combine(outHost, "android" + index.VersionCode.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(patchFolder);

        var written = new List<string>();
        var hashes = new Dictionary<(string Kind, string Version), string>();
        foreach (var patch in index.Patches)
        {
            var zip = BuildPatch(index, patch, options);
            string path = Path.Combine(patchFolder, patch.FileName);
            WriteIfChanged(path, zip);
            written.Add(path);
            hashes[(patch.Kind, patch.Version)] = Convert.ToHexStringLower(SHA256.HashData(zip));
            options.Report($"host patch {patch.FileName} ({zip.Length} bytes)");
        }
        foreach (var stale in Directory.EnumerateFiles(patchFolder, "*.zip").Except(written, StringComparer.Ordinal).ToList())
            File.Delete(stale);

        foreach (var name in index.Configs)
        {
            string path = Path.Combine(outHost, Path.GetFileName(name));
            WriteIfChanged(path, WithHashes(Path.Combine(index.Folder, name), index.VersionCode, hashes));
            written.Add(path);
        }
        if (index.AppPackage is { } package)
        {
            if (string.IsNullOrEmpty(package.Name) || package.Name.IndexOfAny(['/', '\\']) >= 0 || package.Name.Contains(".."))
                throw new PackException($"{index.Folder}: the app package needs a plain \"name\".");
            string path = Path.Combine(outHost, package.Name + ".apk");
            WriteIfChanged(path, Zip([("package.txt", Encoding.UTF8.GetBytes($"Stand-in app package {package.Name}.\n"))]));
            written.Add(path);
        }
        return written;
    }

    private static byte[] BuildPatch(HostIndex index, HostPatch patch, PackOptions options)
    {
        string content = Path.GetFullPath(Path.Combine(index.Folder, patch.Content));
        string temp = Path.Combine(Path.GetTempPath(), "packer-patch-" + Guid.NewGuid().ToString("N"));
        try
        {
            ContentBuilder.Build(new PackOptions
            {
                ContentFolder = content,
                OutputFolder = temp,
                SigningKeyFile = options.SigningKeyFile,
                DevKeyFolder = options.DevKeyFolder,
                Report = line => options.Report($"{patch.FileName}: {line}"),
            });
            // The patch unpacks into the applied-patch folder, which stands where the shipped "android/" folder does.
            string platform = Path.Combine(temp, "android");
            var files = Directory.Exists(temp) ? Directory.EnumerateFiles(temp, "*", SearchOption.AllDirectories).ToList() : new List<string>();
            var outside = files.FirstOrDefault(f => !f.StartsWith(platform + Path.DirectorySeparatorChar, StringComparison.Ordinal));
            if (outside is not null)
                throw new PackException($"{content}: a patch holds archives of the platform folder only, not '{Path.GetRelativePath(temp, outside)}'.");
            var entries = files.Select(f => (Path.GetRelativePath(platform, f).Replace('\\', '/'), File.ReadAllBytes(f))).ToList();
            if (patch.FillerBytes > 0)
                entries.Add(($"filler/{patch.Kind}_{patch.Version}.bin", Filler(patch)));
            return Zip(entries);
        }
        finally
        {
            if (Directory.Exists(temp))
                Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>Incompressible bytes from a seed of the patch's name, the same on every build.</summary>
    private static byte[] Filler(HostPatch patch)
    {
        if (patch.FillerBytes > int.MaxValue / 2) throw new PackException($"{patch.FileName}: \"fillerBytes\" is at most {int.MaxValue / 2}.");
        var bytes = new byte[patch.FillerBytes];
        new Random(BitConverter.ToInt32(SHA256.HashData(Encoding.UTF8.GetBytes(patch.FileName)))).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                // Archives are zips or ciphertext already and filler is random: storing them costs nothing.
                var entry = zip.CreateEntry(name, name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".txt", StringComparison.Ordinal)
                    ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>The config with "resSha256" / "dataSha256" set in every section whose version key names a built patch.</summary>
    private static byte[] WithHashes(string path, int versionCode, Dictionary<(string Kind, string Version), string> hashes)
    {
        if (!File.Exists(path)) throw new PackException($"{path}: the config file does not exist.");
        JsonObject config;
        try
        {
            config = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                ?? throw new PackException($"{path}: a config file is one JSON object.");
        }
        catch (JsonException e)
        {
            throw new PackException($"{path}: not valid JSON: {e.Message}");
        }
        string versionKey = versionCode.ToString(CultureInfo.InvariantCulture);
        foreach (var (sectionName, node) in config.ToList())
        {
            if (node is not JsonObject section || section[versionKey] is not JsonValue value || !value.TryGetValue(out string? versions))
                continue;
            var fields = versions.Split('|');
            var named = fields.Length >= 2 ? (Sub: fields[0], Res: fields[1]) : (Sub: "0", Res: versions);
            foreach (var (kind, version) in new[] { (HostPatch.Resource, named.Res), (HostPatch.Data, named.Sub) })
            {
                if (version is "" or "0")
                    continue;
                if (!hashes.TryGetValue((kind, version), out var hash))
                    throw new PackException($"{path}: the section \"{sectionName}\" names the {kind} patch {version}, which {HostIndex.FileName} does not build.");
                section[kind == HostPatch.Resource ? "resSha256" : "dataSha256"] = hash;
            }
        }
        return JsonSerializer.SerializeToUtf8Bytes(config, s_write);
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        File.WriteAllBytes(path, bytes);
    }
}
