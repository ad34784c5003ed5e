namespace Engine;

/// <summary>
/// An open asset archive (".zbk"): a zip of assets with an index (<see cref="ArchiveIndex"/>). Open it from a
/// file or from memory, load its assets by name and type, start its scenes through the scene manager, and
/// unload it. Bad input never throws: it logs a clear error and gives null. Main thread only, except where a
/// member says otherwise.
/// </summary>
public sealed partial class AssetArchive : EngineObject
{
    private static readonly Dictionary<string, AssetArchive> s_open = new(StringComparer.Ordinal);

    private ArchiveContent? _content;
    private readonly string _openName; // the name it is listed under, whatever Name is later set to

    static AssetArchive()
    {
        Runtime.Stopped += UnloadAllOnStop;
        SceneManager.AddSceneSource(FindScene);
    }

    private AssetArchive(ArchiveContent content, bool builtIn)
    {
        _content = content;
        Name = _openName = content.Index.Name;
        Variant = content.Index.Variant;
        IsBuiltIn = builtIn;
        _byName = MapNames(content.Index);
    }

    /// <summary>The variant the archive was built for ("hd"), empty for none.</summary>
    public string Variant { get; }

    /// <summary>Whether <see cref="Unload"/> has run.</summary>
    public bool IsUnloaded => _content is null;

    /// <summary>The built-in resources archive: not listed among the open archives and never found by name.</summary>
    internal bool IsBuiltIn { get; }

    internal ArchiveIndex Index => _content?.Index ?? throw new InvalidOperationException($"Archive '{Name}' has been unloaded.");

    // ---- Opening ------------------------------------------------------------------------------

    /// <summary>Opens an archive file; null (and a logged error) when it is missing or not a valid archive.</summary>
    public static AssetArchive? LoadFromFile(string path)
    {
        var bytes = ReadFile(path, out var error);
        if (bytes is null)
        {
            Log.Error(error);
            return null;
        }
        return Publish(OpenContent(bytes, path), path);
    }

    /// <summary>Opens an archive held in memory; null (and a logged error) when the bytes are not a valid archive.</summary>
    public static AssetArchive? LoadFromMemory(byte[] bytes)
    {
        if (bytes is null)
        {
            Log.Error("Archive data is null.");
            return null;
        }
        return Publish(OpenContent(bytes, "memory"), "memory");
    }

    /// <summary>Opens the first <paramref name="length"/> bytes of a buffer, which must stay unchanged until the archive is unloaded.</summary>
    public static AssetArchive? LoadFromMemory(byte[] bytes, int length)
    {
        if (bytes is null)
        {
            Log.Error("Archive data is null.");
            return null;
        }
        return Publish(OpenContent(bytes, length, "memory"), "memory");
    }

    /// <summary>Opens an archive file on a worker; the request completes at a later frame on the main thread.</summary>
    public static ArchiveOpenRequest LoadFromFileAsync(string path) =>
        AsyncLoadQueue.Open(() =>
        {
            var bytes = ReadFile(path, out var error);
            return bytes is null ? (null, error) : OpenContent(bytes, path);
        }, path);

    /// <summary>Opens archive bytes on a worker; the request completes at a later frame on the main thread.</summary>
    public static ArchiveOpenRequest LoadFromMemoryAsync(byte[] bytes) => LoadFromMemoryAsync(bytes, bytes?.Length ?? 0);

    /// <summary>
    /// Opens the first <paramref name="length"/> bytes of a buffer on a worker. The archive reads its entries from the
    /// buffer until it is unloaded, so the buffer must stay unchanged until then.
    /// </summary>
    public static ArchiveOpenRequest LoadFromMemoryAsync(byte[] bytes, int length) =>
        bytes is null
            ? AsyncLoadQueue.Open(() => (null, "Archive data is null."), "memory")
            : AsyncLoadQueue.Open(() => OpenContent(bytes, length, "memory"), "memory");

    /// <summary>The open archive of that name, or null.</summary>
    public static AssetArchive? GetLoaded(string name) => s_open.GetValueOrDefault(name);

    /// <summary>Every open archive, in no particular order.</summary>
    public static AssetArchive[] GetAllLoaded() => s_open.Values.ToArray();

    /// <summary>Reads a file with the size limit; may run on any thread.</summary>
    private static byte[]? ReadFile(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(path))
        {
            error = "Archive path is empty.";
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"Archive '{path}' does not exist.";
                return null;
            }
            if (info.Length > ArchiveLimits.MaxArchiveBytes)
            {
                error = $"Archive '{path}' is larger than {ArchiveLimits.MaxArchiveBytes} bytes.";
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Archive '{path}' cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Opens the zip and checks the index; may run on any thread.</summary>
    internal static (ArchiveContent? Content, string Error) OpenContent(byte[] bytes, string source) =>
        OpenContent(bytes, bytes.Length, source);

    private static (ArchiveContent? Content, string Error) OpenContent(byte[] bytes, int length, string source)
    {
        try
        {
            return (ArchiveContent.Open(bytes, length), "");
        }
        catch (InvalidDataException e)
        {
            return (null, $"Archive '{source}' is not a valid archive: {e.Message}.");
        }
    }

    /// <summary>Makes the archive object for opened content and enters it among the open archives.</summary>
    internal static AssetArchive? Publish((ArchiveContent? Content, string Error) opened, string source, bool builtIn = false) =>
        Publish(opened, source, builtIn, out _);

    /// <summary>Publishes as the overload above does, also giving the error it logged.</summary>
    internal static AssetArchive? Publish((ArchiveContent? Content, string Error) opened, string source, bool builtIn, out string? error)
    {
        error = null;
        if (opened.Content is null)
        {
            error = opened.Error;
            Log.Error(error);
            return null;
        }
        var name = opened.Content.Index.Name;
        if (!builtIn && s_open.ContainsKey(name))
        {
            opened.Content.Dispose();
            error = $"Archive '{source}' cannot be opened: an archive named '{name}' is already open.";
            Log.Error(error);
            return null;
        }
        var archive = new AssetArchive(opened.Content, builtIn);
        if (!builtIn) s_open[name] = archive;
        return archive;
    }

    // ---- Unloading ----------------------------------------------------------------------------

    /// <summary>
    /// Closes the archive. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed
    /// too; without, loaded assets stay usable. The archive object then counts as destroyed.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_content is null) return;
        _content.Dispose();
        _content = null;
        if (!IsBuiltIn && s_open.TryGetValue(_openName, out var open) && ReferenceEquals(open, this)) s_open.Remove(_openName);
        var loaded = _loaded.Values.ToArray();
        _loaded.Clear();
        if (unloadAllLoadedObjects)
            foreach (var asset in loaded) DestroyImmediate(asset);
        DestroyNow();
    }

    /// <summary>Unloads every open archive (built-in resources apart).</summary>
    public static void UnloadAllArchives(bool unloadAllLoadedObjects)
    {
        foreach (var archive in s_open.Values.ToArray()) archive.Unload(unloadAllLoadedObjects);
    }

    private protected override void OnDestroying()
    {
        if (_content is not null) Unload(false);
        MarkDestroyed();
    }

    private static void UnloadAllOnStop() => UnloadAllArchives(true);

    /// <summary>An archive object cannot be cloned.</summary>
    private protected override EngineObject CloneObject(Transform? parent) =>
        throw new InvalidOperationException("An archive cannot be cloned.");
}
