namespace Engine;

/// <summary>
/// Built-in resources shipped beside the program ("config", "des", "Localization", "SoundManagerSettings",
/// "Moulds/Canvas", sprites such as "loading/progress_marker"): assets of one archive,
/// <see cref="ArchiveFileName"/> in the shipped folder, named by their resource path. Opened on first use;
/// a missing resource gives null without a log line (callers decide whether that is an error).
/// </summary>
public static class Resources
{
    /// <summary>The built-in resources archive's file name in the shipped folder.</summary>
    public const string ArchiveFileName = "resources.zbk";

    private static string? s_archivePath;
    private static AssetArchive? s_archive;
    private static string? s_reportedPath;

    static Resources()
    {
        Runtime.Started += Close;
        Runtime.Stopped += Close;
    }

    /// <summary>Where the built-in resources archive is read from; defaults to (and null sets back to) the shipped folder's <see cref="ArchiveFileName"/>.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string ArchivePath
    {
        get => s_archivePath ?? Path.Combine(Application.StreamingAssetsPath, ArchiveFileName);
        set
        {
            s_archivePath = value;
            Close();
        }
    }

    /// <summary>The resource at <paramref name="path"/> whose object is a <paramref name="type"/>, or null.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var archive = Open();
        if (archive is null) return null;
        return archive.HasAnyNamed(path) ? archive.LoadAsset(path, type, logMissing: false) : null;
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>Loads a resource at a later frame.</summary>
    public static AssetLoadRequest LoadAsync(string path, Type type) =>
        AsyncLoadQueue.Load(() => Load(path, type) is { } asset ? new[] { asset } : Array.Empty<EngineObject>());

    /// <summary>Closes the archive and destroys every resource loaded from it; the next load opens it again.</summary>
    public static void UnloadAll()
    {
        s_archive?.Unload(true);
        s_archive = null;
    }

    private static AssetArchive? Open()
    {
        if (s_archive is not null && !s_archive.IsUnloaded) return s_archive;
        string path = ArchivePath;
        if (!File.Exists(path))
        {
            Report(path, $"Built-in resources '{path}' are missing.");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(path, $"Built-in resources '{path}' cannot be read: {e.Message}");
            return null;
        }
        var opened = AssetArchive.OpenContent(bytes, path);
        if (opened.Content is null)
        {
            Report(path, opened.Error);
            return null;
        }
        s_archive = AssetArchive.Publish(opened, path, builtIn: true);
        return s_archive;
    }

    // The archive is looked for again at every load; its absence is logged once per path.
    private static void Report(string path, string message)
    {
        if (s_reportedPath == path) return;
        s_reportedPath = path;
        Log.Error(message);
    }

    private static void Close()
    {
        UnloadAll();
        s_reportedPath = null;
    }
}
