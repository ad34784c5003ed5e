using Engine;

namespace Shell.Core;

/// <summary>
/// Keeps paths that come from scripts inside the app's folders: writes only under the persistent data folder,
/// reads also under the shipped folder. A refused path is logged as an error.
/// </summary>
internal static class PathGuard
{
    /// <summary>
    /// The full form of a path given to a file helper: relative paths start at the persistent data folder, and so
    /// do rooted ones when <paramref name="alwaysJoin"/> is set (the helpers whose paths are always relative).
    /// </summary>
    public static string? FullPath(string? path, bool alwaysJoin = false)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            return Path.GetFullPath(Joined(path, alwaysJoin));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>The path as given when rooted, else joined to the persistent data folder with '/'.</summary>
    public static string Joined(string path, bool alwaysJoin = false) =>
        !alwaysJoin && Path.IsPathRooted(path) ? path : Application.PersistentDataPath + "/" + path;

    /// <summary>The full path when it lies inside the persistent data folder; null (with an error line) otherwise.</summary>
    public static string? ForWrite(string? path, string caller, bool alwaysJoin = false)
    {
        string? full = FullPath(path, alwaysJoin);
        if (full is not null && IsInside(full, Application.PersistentDataPath)) return full;
        Refuse(path, caller);
        return null;
    }

    /// <summary>The full path when it lies inside the persistent data folder or the shipped folder; null (with an error line) otherwise.</summary>
    public static string? ForRead(string? path, string caller, bool alwaysJoin = false)
    {
        string? full = FullPath(path, alwaysJoin);
        if (full is not null && (IsInside(full, Application.PersistentDataPath) || IsInside(full, Application.StreamingAssetsPath)))
            return full;
        Refuse(path, caller);
        return null;
    }

    /// <summary>Whether the full path is the folder itself or lies below it (compared with a trailing separator).</summary>
    public static bool IsInside(string fullPath, string folder)
    {
        string root = FolderPrefix(folder);
        string probe = Path.TrimEndingDirectorySeparator(fullPath) + Path.DirectorySeparatorChar;
        return probe.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The normalised folder with one trailing separator.</summary>
    public static string FolderPrefix(string folder) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;

    public static void Refuse(string? path, string caller) =>
        Log.Error($"{caller}: refused the path '{path}': it lies outside the app's folders.");
}
