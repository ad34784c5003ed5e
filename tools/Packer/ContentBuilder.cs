/*
 * Turns the source indexes of a content folder into archive files in the output folder. Build
 * makes one builder, and Run reads the sources, checks them for clashes, then takes each through
 * Compose, which fills an ArchiveWriter, and Write, which encrypts and signs where asked and saves
 * the result. Plain archives must come first because Compose also gathers the dependencies that
 * the manifest in the root archives lists. The builder's shared state is the signing key, loaded
 * on first use and disposed by Build even when packing fails.
 */
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Packer;

/// <summary>
/// Builds every archive under a content folder (each folder with a <see cref="PackSource.FileName"/>): plain
/// archives first, then root archives with the manifest of every listed archive. Script archives get one text
/// asset per Lua module and are encrypted whole and signed.
/// </summary>
public sealed class ContentBuilder
{
    private readonly PackOptions _options;
    /// <summary>
    /// Kept as a full path because OutputFile compares it as a prefix and MakeFolderFor compares
    /// its length with those of other full paths.
    /// </summary>
    private readonly string _outRoot;
    /// <summary>
    /// Null until SigningKey is first called. Signatures and the public key put into an asset both
    /// come from this instance, so they match within a build.
    /// </summary>
    private RSA? _signingKey;

    private ContentBuilder(PackOptions options)
    {
        _options = options;
        _outRoot = Path.GetFullPath(options.OutputFolder);
    }

    /// <summary>Packs the content; throws <see cref="PackException"/> for bad content. Returns the files written.</summary>
    public static IReadOnlyList<string> Build(PackOptions options)
    {
        var builder = new ContentBuilder(options);
        try
        {
            return builder.Run();
        }
        finally
        {
            builder._signingKey?.Dispose();
        }
    }

    private List<string> Run()
    {
        if (!Directory.Exists(_options.ContentFolder)) throw new PackException($"{_options.ContentFolder}: no such content folder.");
        // The host folder's sources are patch content, built into the host tree, not into the shipped folder.
        var hostFolder = Path.Combine(Path.GetFullPath(_options.ContentFolder), HostTreeBuilder.FolderName);
        // The separator in the prefix keeps a sibling folder whose name merely begins like the
        // host folder's. Sorting matters because the file system promises no order, and this order
        // carries over to the manifest.
        var sources = Directory.EnumerateFiles(_options.ContentFolder, PackSource.FileName, SearchOption.AllDirectories)
            .Where(path => !Path.GetFullPath(path).StartsWith(hostFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).Select(PackSource.Read).ToList();
        // Runs before the first write, so a clash stops the build with the output untouched.
        CheckUnique(sources);

        var written = new List<string>();
        var listed = new List<ManifestArchive>();
        foreach (var source in sources.Where(s => !s.RootManifest))
        {
            // Starts with the declared dependencies; Compose adds the archives that asset
            // references name. The ordinal order keeps the manifest the same from build to build.
            var deps = new SortedSet<string>(source.Dependencies, StringComparer.Ordinal);
            var writer = Compose(source, deps);
            // An asset may name its own archive in a reference, and an archive must not be listed
            // as depending on itself.
            deps.Remove(source.FullName);
            written.AddRange(Write(source, writer));
            if (source.Listed) listed.Add(new ManifestArchive(source.FullName, source.Variant, deps.ToArray()));
        }
        var manifest = new ArchiveManifest(listed);
        foreach (var source in sources.Where(s => s.RootManifest))
        {
            // The set is thrown away: root archives do not go into the manifest, so their
            // references are not recorded.
            var writer = Compose(source, new SortedSet<string>(StringComparer.Ordinal));
            writer.Add(ArchiveManifest.AssetName, AssetTypeNames.Manifest, manifest.ToJsonBytes(), ".json");
            written.AddRange(Write(source, writer));
        }
        if (File.Exists(Path.Combine(hostFolder, HostIndex.FileName)))
            written.AddRange(HostTreeBuilder.Build(hostFolder, _options.OutputFolder, _options));
        return written;
    }

    /// <summary>
    /// Names and output paths are checked separately, since two sources with different names can
    /// still aim at the same file.
    /// </summary>
    private static void CheckUnique(List<PackSource> sources)
    {
        foreach (var group in sources.GroupBy(s => s.FullName).Where(g => g.Count() > 1))
            throw new PackException($"the archive '{group.Key}' is built by more than one source index.");
        foreach (var group in sources.GroupBy(s => s.OutputPath).Where(g => g.Count() > 1))
            throw new PackException($"more than one archive is written to '{group.Key}'.");
    }

    /// <summary>
    /// Fills "dependencies" as a side effect through AddAsset; scripts add nothing to it.
    /// </summary>
    private ArchiveWriter Compose(PackSource source, SortedSet<string> dependencies)
    {
        // An encrypted archive is read whole at start-up: stored entries open at memory speed, and the file is
        // ciphertext, which no download compression would shrink anyway.
        var writer = new ArchiveWriter(source.FullName, source.Variant) { StoreAll = source.EncryptWith is not null };
        if (source.Scripts is not null) AddScripts(source, writer);
        foreach (var asset in source.Assets) AddAsset(source, asset, writer, dependencies);
        return writer;
    }

    /// <summary>
    /// The order of the steps matters: bytes are read or generated, given the signing key,
    /// expanded, and then checked, so the check sees what goes into the archive. References are
    /// collected last because that step parses the JSON without catching errors.
    /// </summary>
    private void AddAsset(PackSource source, PackAsset asset, ArchiveWriter writer, SortedSet<string> dependencies)
    {
        string where = $"{Path.Combine(source.Folder, PackSource.FileName)}: asset '{asset.Name}'";
        if (string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Type)) throw new PackException($"{where}: needs a name and a type.");
        byte[]? bytes = asset.File is null ? null : ReadSourceFile(source, asset.File, where);
        string extension = asset.File is null ? "" : Path.GetExtension(asset.File).ToLowerInvariant();
        // When the properties ask for no clip, Read gives null, the bytes stay null and the check
        // below reports the missing file.
        if (asset.Type == AssetTypeNames.Video && asset.File is null && GeneratedClip.Read(asset.Properties, where) is { } clip)
        {
            bytes = GeneratedClip.Make(clip, _outRoot, where);
            extension = ".mp4";
        }
        if (source.SigningKeyField is { } field && field.Asset == asset.Name) bytes = WithSigningKey(bytes, field.Field, where);
        // The "or" belongs to the type pattern, so the null test guards both types, here and in
        // the reference test below.
        if (bytes is not null && asset.Type is AssetTypeNames.Template or AssetTypeNames.Scene) bytes = MapAreaBuilder.Expand(bytes, source.Folder, where);
        AssetChecks.Check(asset.Type, bytes, asset.Properties, where);
        if (bytes is not null && asset.Type is AssetTypeNames.Template or AssetTypeNames.Scene or AssetTypeNames.Data)
            CollectArchiveReferences(bytes, dependencies);

        // The entry is already in the writer's index when it is returned; the sub-assets below are
        // added to the list it holds.
        var entry = writer.Add(asset.Name, asset.Type, bytes, extension, asset.Properties);
        foreach (var sub in asset.SubAssets ?? new())
        {
            string subWhere = $"{where}, sub-asset '{sub.Name}'";
            if (string.IsNullOrEmpty(sub.Name) || string.IsNullOrEmpty(sub.Type)) throw new PackException($"{subWhere}: needs a name and a type.");
            if (sub.File is not null) throw new PackException($"{subWhere}: sub-assets are made from their asset and take no file.");
            if (sub.Type == AssetTypeNames.Sprite)
            {
                if (asset.Type != AssetTypeNames.Texture) throw new PackException($"{subWhere}: sprites are sub-assets of textures.");
                // The bytes cannot be null here: the parent is a texture, and its check above has
                // already required them.
                AssetChecks.CheckSprite(sub.Properties, AssetChecks.ImageSize(bytes!, where), subWhere);
            }
            entry.SubAssets!.Add(new ArchiveIndexEntry { Name = sub.Name, Type = sub.Type, Properties = sub.Properties, SubAssets = new() });
        }
    }

    private void AddScripts(PackSource source, ArchiveWriter writer)
    {
        var folder = Path.GetFullPath(Path.Combine(source.Folder, source.Scripts!));
        if (!Directory.Exists(folder)) throw new PackException($"{source.Folder}: the scripts folder '{source.Scripts}' does not exist.");
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Takes the path below the scripts folder without its extension: "ui/main.lua" gives
            // the module "ui/main" and the asset name "ui_main".
            var module = Path.GetRelativePath(folder, file).Replace('\\', '/')[..^".lua".Length];
            var name = ModuleAssetName(module);
            // Flattening can make names meet: "ui/main.lua" and "ui_main.lua" both become
            // "ui_main". The earlier module is remembered so the message can name both.
            if (seen.TryGetValue(name, out var earlier))
                throw new PackException($"{file}: the module '{module}' and '{earlier}' would share the asset name '{name}'.");
            seen[name] = module;
            writer.Add(name, AssetTypeNames.Text, File.ReadAllBytes(file), ".lua");
        }
    }

    /// <summary>The text asset name of a Lua module: its path with every '.' and '/' turned into '_'.</summary>
    public static string ModuleAssetName(string modulePath) => modulePath.Replace('.', '_').Replace('/', '_');

    private List<string> Write(PackSource source, ArchiveWriter writer)
    {
        var path = OutputFile(source);
        MakeFolderFor(path);
        // Found here, this gives a clear PackException; writing to a folder's path would fail with
        // a plain access error.
        if (Directory.Exists(path)) throw new PackException($"{path}: a folder stands where the archive must be written.");
        var bytes = writer.ToBytes();
        var written = new List<string> { path };
        if (source.EncryptWith is not null)
        {
            var material = KeyMaterial.Read(Path.Combine(source.Folder, source.EncryptWith));
            bytes = ScriptArchiveCipher.Encrypt(bytes, material);
            // The signature covers the encrypted bytes, so it can be verified without decrypting.
            // Changing the bytes after this point would break it.
            var signature = ArchiveSignature.Sign(bytes, SigningKey());
            File.WriteAllBytes(path + ArchiveSignature.FileSuffix, signature);
            written.Add(path + ArchiveSignature.FileSuffix);
        }
        File.WriteAllBytes(path, bytes);
        _options.Report($"packed {source.FullName} -> {Path.GetRelativePath(_outRoot, path)} ({writer.Index.Assets.Count} assets, {bytes.Length} bytes)");
        return written;
    }

    /// <summary>Makes the file's folder; a file left where a folder must go (an earlier layout's output) is removed.</summary>
    private void MakeFolderFor(string path)
    {
        // Climbs from the file's folder to the output root, which is itself left alone. With root
        // "/out" and file "/out/a/b/c", it looks at "/out/a/b" and "/out/a" and stops at "/out".
        // OutputFile has ensured that the path lies below the root.
        for (var dir = Path.GetDirectoryName(path); dir is not null && dir.Length > _outRoot.Length; dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) File.Delete(dir);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"{path}: the output folder cannot be made: {e.Message}");
        }
    }

    private string OutputFile(PackSource source)
    {
        var rel = source.OutputPath;
        var full = Path.GetFullPath(Path.Combine(_outRoot, rel));
        // GetFullPath has resolved any "..", so "a/../../x" is caught, and the added separator
        // keeps "/out2" from counting as inside "/out". A rooted path is refused even when it
        // points into the output folder.
        if (Path.IsPathRooted(rel) || !full.StartsWith(_outRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new PackException($"{source.Folder}: the output '{rel}' lies outside the output folder.");
        return full;
    }

    private static byte[] ReadSourceFile(PackSource source, string file, string where)
    {
        var path = Path.Combine(source.Folder, file);
        if (!File.Exists(path)) throw new PackException($"{where}: the file '{file}' does not exist.");
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Loading on demand means this builder asks for no key when there is nothing to sign and no
    /// asset that carries the key.
    /// </summary>
    private RSA SigningKey() => _signingKey ??= SigningKeys.Load(_options.SigningKeyFile, _options.DevKeyFolder, _options.Report);

    private byte[] WithSigningKey(byte[]? json, string field, string where)
    {
        if (json is null) throw new PackException($"{where}: the asset that carries the signing key needs a file.");
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new PackException($"{where}: not valid JSON: {e.Message}");
        }
        // Also catches the JSON literal null, which parses to a null node.
        if (node is not JsonObject obj) throw new PackException($"{where}: the asset that carries the signing key must be a JSON object.");
        // Adds the field, or replaces the value the source file gave it.
        obj[field] = ArchiveSignature.ExportPublicKey(SigningKey());
        return JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    /// <summary>Adds every archive named by an asset reference ({"$asset": ..., "archive": ...}) in the JSON.</summary>
    private static void CollectArchiveReferences(byte[] json, SortedSet<string> into)
    {
        // Walks the tree with its own stack instead of recursion; the visiting order does not
        // matter because the set sorts. {"icon": {"$asset": "a", "archive": "ui"}} adds "ui",
        // while a reference with a missing or empty archive adds nothing. The strings are copies,
        // so they outlive the document.
        using var doc = JsonDocument.Parse(json);
        var stack = new Stack<JsonElement>();
        stack.Push(doc.RootElement);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("$asset", out _) && e.TryGetProperty("archive", out var a)
                    && a.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(a.GetString()))
                    into.Add(a.GetString()!);
                foreach (var p in e.EnumerateObject()) stack.Push(p.Value);
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) stack.Push(item);
            }
        }
    }
}
