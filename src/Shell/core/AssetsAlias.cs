namespace Shell.Core;

/// <summary>Alternative archive names. The table starts empty and nothing fills it.</summary>
public class AssetsAlias
{
    /// <summary>Archive name to alias name.</summary>
    public static readonly Dictionary<string, string> Bundles = new(StringComparer.Ordinal);

    /// <summary>The alias recorded for the normalised name, or the empty text.</summary>
    public static string GetBundleAliasName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        return Bundles.TryGetValue(NormalizePath(name), out var alias) ? alias : "";
    }

    /// <summary>
    /// Turns '\' into '/' and keeps only the first and last segments when there are more than two:
    /// a/b/c/d.zbk becomes a/d.zbk.
    /// </summary>
    public static string NormalizePath(string path)
    {
        if (string.IsNullOrEmpty(path)) return path ?? "";
        path = path.Replace('\\', '/');
        int first = path.IndexOf('/');
        int last = path.LastIndexOf('/');
        if (first >= 0 && first < last)
            path = path.Remove(first, last - first);
        return path;
    }
}
