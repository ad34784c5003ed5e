using Engine;

namespace Shell.Core;

/// <summary>
/// Keeps paths that come from scripts inside the app's folders: writes only under the persistent data folder,
/// reads also under the shipped folder (relative script paths only under the persistent data folder). The test
/// runs on the path the file system would really open: symbolic links along it are followed, so a link inside a
/// folder that points outside does not count as inside. A refused path is logged as an error.
/// </summary>
internal static class PathGuard
{
    /// <summary>Links followed before a path counts as a loop.</summary>
    private const int MaxLinkHops = 40;

    /// <summary>
    /// The real form of a path given to a file helper: relative paths start at the persistent data folder, and so
    /// do rooted ones when <paramref name="alwaysJoin"/> is set (the helpers whose paths are always relative).
    /// </summary>
    public static string? FullPath(string? path, bool alwaysJoin = false)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            return RealPath(Joined(path, alwaysJoin));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The path as given when rooted, else joined to the persistent data folder with '/'.</summary>
    public static string Joined(string path, bool alwaysJoin = false) =>
        !alwaysJoin && Path.IsPathRooted(path) ? path : Application.PersistentDataPath + "/" + path;

    /// <summary>The real path when it lies inside the persistent data folder; null (with an error line) otherwise.</summary>
    public static string? ForWrite(string? path, string caller, bool alwaysJoin = false)
    {
        string? full = FullPath(path, alwaysJoin);
        if (full is not null && IsInside(full, Application.PersistentDataPath)) return full;
        Refuse(path, caller);
        return null;
    }

    /// <summary>
    /// The real path when it lies inside the persistent data folder, or the shipped folder for a path given whole;
    /// null (with an error line) otherwise. Relative script paths (<paramref name="alwaysJoin"/>) stay in the data folder.
    /// </summary>
    public static string? ForRead(string? path, string caller, bool alwaysJoin = false)
    {
        string? full = FullPath(path, alwaysJoin);
        if (full is not null && (IsInside(full, Application.PersistentDataPath)
                                 || (!alwaysJoin && IsInside(full, Application.StreamingAssetsPath))))
            return full;
        Refuse(path, caller);
        return null;
    }

    /// <summary>Whether the path, links followed (unless <paramref name="followLinks"/> is off), is the folder itself or lies below it.</summary>
    public static bool IsInside(string path, string folder, bool followLinks = true)
    {
        string probe;
        string root;
        try
        {
            root = followLinks ? FolderPrefix(folder) : Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            probe = Path.TrimEndingDirectorySeparator(followLinks ? RealPath(path) : Path.GetFullPath(path)) + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return probe.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The real folder with one trailing separator.</summary>
    public static string FolderPrefix(string folder) =>
        Path.TrimEndingDirectorySeparator(RealPath(folder)) + Path.DirectorySeparatorChar;

    public static void Refuse(string? path, string caller) =>
        Log.Error($"{caller}: refused the path '{path}': it lies outside the app's folders.");

    /// <summary>
    /// The path the file system would open: segment by segment from the root, each existing link replaced by its
    /// target and each ".." taken after the links before it (as the system does); the part below the deepest
    /// existing folder is kept as written. Throws <see cref="IOException"/> for a loop of links.
    /// </summary>
    public static string RealPath(string path) => RealPath(Path.GetFullPath(path), 0);

    private static string RealPath(string full, int hops)
    {
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        var segments = full[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        bool existing = true;
        foreach (string segment in segments)
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..")
            {
                current = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(current)) ?? root;
                continue;
            }
            string next = Path.Join(current, segment);
            if (existing)
            {
                string? link = new FileInfo(next).LinkTarget;
                if (link is not null)
                {
                    if (++hops > MaxLinkHops) throw new IOException($"too many symbolic links in '{full}'");
                    next = RealPath(Path.GetFullPath(link, current), hops);
                }
                else if (!Path.Exists(next))
                {
                    existing = false;
                }
            }
            current = next;
        }
        return current.Length == 0 ? root : current;
    }
}
