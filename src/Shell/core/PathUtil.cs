using Engine;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// The app's folder layout on the device and the archive file search over the pack folder, the folder of
/// applied patches and the shipped folder; also small path and URL text operations for the scripts.
/// Main thread only.
/// </summary>
[LuaClass("PathUtil")]
public class PathUtil
{
    public const string Platform = "android";

    private const string PackFolder = "/vessin_packs/";

    /// <summary>Paths known to exist; only positive answers are kept, for the life of the run.</summary>
    internal static readonly HashSet<string> exists_files_ = new(StringComparer.Ordinal);

    static PathUtil()
    {
        Runtime.Started += static () => exists_files_.Clear();
    }

    private static string VersionCode => GameUtil.Invariant(CurrentBundleVersion.versionCode);

    // ---- Folders ---------------------------------------------------------------------------------

    /// <summary>Folder of applied patches: P/1006, or P/1006/debug in debug mode.</summary>
    public static string AssetLocalPath =>
        Application.PersistentDataPath + "/" + VersionCode + (GameUtil.isDebug ? "/debug" : "");

    /// <summary>The pack folder: P/vessin_packs/1006.</summary>
    public static string PackLocalPath => Application.PersistentDataPath + PackFolder + VersionCode;

    public static string GetPlatformFolderForAssetBundles() => GameUtil.isDebug ? "debug/" + Platform : Platform;

    /// <summary>"android/" + name: an archive's path below one of the three roots.</summary>
    public static string GetAssetPath(string name) => Platform + "/" + name;

    /// <summary>"android1006/" + name: an archive's path on the asset host.</summary>
    public static string GetRemoteAssetPath(string name) => Platform + VersionCode + "/" + name;

    // ---- Files -----------------------------------------------------------------------------------

    /// <summary>Cached existence: a file seen once counts as present for the rest of the run.</summary>
    public static bool Exists(string path)
    {
        if (exists_files_.Contains(path)) return true;
        string? full = PathGuard.ForRead(path, nameof(Exists));
        if (full is null || !File.Exists(full)) return false;
        exists_files_.Add(path);
        return true;
    }

    /// <summary>Creates the folder when missing; false when that fails or the folder lies outside the data folder.</summary>
    public static bool EnsureDirectory(string folder)
    {
        string? full = PathGuard.ForWrite(folder, nameof(EnsureDirectory));
        if (full is null) return false;
        try
        {
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // ---- Archive file search ---------------------------------------------------------------------

    public static string GetAssetBundleFilePath(string name) => GetAssetBundleFilePathEx(name, out _);

    /// <summary>The archive's file path, telling whether the shipped fallback was taken.</summary>
    public static string GetAssetBundleFilePathEx(string name, out bool shipped) =>
        Search([AssetsAlias.GetBundleAliasName(name), name], out shipped);

    internal static string GetAssetBundleFilePath(IReadOnlyList<string?> candidates) => Search(candidates, out _);

    internal static string GetAssetBundleFilePathEx(out bool shipped, params string?[] candidates) => Search(candidates, out shipped);

    /// <summary>
    /// Pack folder first, then (unless only shipped archives may be used) the folder of applied patches, each over
    /// the candidates in order; otherwise the shipped folder, untested. A name that would leave the folders gives
    /// the empty text.
    /// </summary>
    private static string Search(IReadOnlyList<string?> candidates, out bool shipped)
    {
        shipped = false;
        string? found = FindIn(PackLocalPath, candidates);
        if (found is not null) return found;
        if (!OfficialBundledAssetsOnly)
        {
            found = FindIn(AssetLocalPath, candidates);
            if (found is not null) return found;
        }

        string first = "";
        foreach (var c in candidates)
            if (!string.IsNullOrEmpty(c)) { first = c; break; }
        string fallback = Application.StreamingAssetsPath + "/" + GetAssetPath(first);
        // The shipped folder is the app's own read-only tree: its names are checked, its links are the package's.
        if (!PathGuard.IsInside(Path.GetFullPath(fallback), Application.StreamingAssetsPath, followLinks: false))
        {
            PathGuard.Refuse(first, nameof(GetAssetBundleFilePath));
            return "";
        }
        shipped = true;
        return fallback;
    }

    private static string? FindIn(string root, IReadOnlyList<string?> candidates)
    {
        foreach (var c in candidates)
        {
            if (string.IsNullOrEmpty(c)) continue;
            string path = root + "/" + GetAssetPath(c);
            // A cached path passed the confinement test when it was cached: repeated loads stay off the disk.
            if (exists_files_.Contains(path)) return path;
            if (!PathGuard.IsInside(Path.GetFullPath(path), root)) continue;
            if (Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// On the "official" platform the folder of applied patches is used only when the applied patches are known to
    /// be the ones the remote config announces.
    /// </summary>
    internal static bool OfficialBundledAssetsOnly
    {
        get
        {
            var config = GameConfig.localConfig;
            return config is not null
                && string.Equals(config.platform, "official", StringComparison.OrdinalIgnoreCase)
                && !LocalPatchMatchesRemote;
        }
    }

    /// <summary>
    /// True when hot update is on, both remote versions count as applied (empty or "0", or equal to the stored
    /// text) and at least one of them was published.
    /// </summary>
    internal static bool LocalPatchMatchesRemote
    {
        get
        {
            var remote = GameConfig.remoteConfig;
            if (!GameUtil.IsOpenHotFix || remote is null) return false;
            bool published = false;
            if (!IsApplied(remote.resVersion, GameConfig.LocalResVersionKey, ref published)) return false;
            if (!IsApplied(remote.subVersion, GameConfig.LocalSubVersionKey, ref published)) return false;
            return published;
        }
    }

    private static bool IsApplied(string? remoteVersion, string key, ref bool published)
    {
        if (string.IsNullOrEmpty(remoteVersion) || remoteVersion == "0") return true;
        published = true;
        return Preferences.GetString(key, "") == remoteVersion;
    }

    // ---- URLs of files ----------------------------------------------------------------------------

    /// <summary>
    /// A "file://" URL of the file in the folder of applied patches when it may be used and exists, else in the
    /// shipped folder; the pack folder is not searched.
    /// </summary>
    public static string GetFileFullPath(string path) => FileFullPath(path, fresh: false);

    public static string GetAssetFullPath(string path) => GetFileFullPath(Platform + "/" + path);

    /// <summary>
    /// <see cref="GetAssetFullPath"/> with the patch folder's copy looked for afresh rather than through the
    /// existence cache: for files a patch may remove while the app runs.
    /// </summary>
    internal static string GetAssetFullPathFresh(string path) => FileFullPath(Platform + "/" + path, fresh: true);

    private static string FileFullPath(string path, bool fresh)
    {
        string patched = AssetLocalPath + "/" + path;
        string shippedPath = Application.StreamingAssetsPath + "/" + path;
        if (PathGuard.FullPath(patched) is not { } fullPatched || !PathGuard.IsInside(fullPatched, Application.PersistentDataPath)
            || PathGuard.FullPath(shippedPath) is not { } fullShipped || !PathGuard.IsInside(fullShipped, Application.StreamingAssetsPath))
        {
            PathGuard.Refuse(path, nameof(GetFileFullPath));
            return "";
        }
        bool found = fresh ? File.Exists(fullPatched) : Exists(patched);
        string chosen = !OfficialBundledAssetsOnly && found ? patched : shippedPath;
        return chosen.Contains("://", StringComparison.Ordinal) ? chosen : "file://" + chosen;
    }

    /// <summary>The shipped folder as a URL: the working folder in the editor, the plain path on mobile platforms.</summary>
    public static string GetShippedAssetsPath()
    {
        if (Application.IsEditor) return "file://" + Directory.GetCurrentDirectory().Replace('\\', '/');
        if (Application.IsMobilePlatform || Application.IsConsolePlatform) return Application.StreamingAssetsPath;
        return "file://" + Application.StreamingAssetsPath;
    }

    // ---- Text operations ---------------------------------------------------------------------------

    /// <summary>fn + "_" + v before the extension: a/b.c.png with 3 gives a/b.c_3.png.</summary>
    public static string AddVersion2FileName(string fn, string version)
    {
        fn ??= "";
        int dot = ExtensionDot(fn);
        return dot < 0 ? fn + "_" + version : fn[..dot] + "_" + version + fn[dot..];
    }

    /// <summary>The file name of a URL without its extension, inner dots turned into '_': .../x/b.c.png gives b_c.</summary>
    public static string GetKeyURLFileName(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        string name = url[(LastSeparator(url, url.Length) + 1)..];
        int dot = name.LastIndexOf('.');
        if (dot >= 0) name = name[..dot];
        return name.Replace('.', '_');
    }

    /// <summary>
    /// The extension of the URL's last path segment before any query, without its dot: a/b.png?v=1.2 gives png;
    /// a last segment without a dot gives the empty text.
    /// </summary>
    public static string GetURLFileSuffix(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int end = url.IndexOf('?');
        if (end < 0) end = url.Length;
        if (end == 0) return "";
        int segmentStart = LastSeparator(url, end) + 1;
        int dot = url.LastIndexOf('.', end - 1, end - segmentStart);
        if (dot < 0) return "";
        return url[dot..end].Replace(".", "", StringComparison.Ordinal);
    }

    /// <summary>Index of the last '/' or '\' before <paramref name="end"/>, or -1.</summary>
    private static int LastSeparator(string text, int end) =>
        end == 0 ? -1 : text.LastIndexOfAny(['/', '\\'], end - 1);

    /// <summary>Index of the extension's dot in the last segment, or -1.</summary>
    private static int ExtensionDot(string fn)
    {
        int dot = fn.LastIndexOf('.');
        return dot > LastSeparator(fn, fn.Length) ? dot : -1;
    }
}
