namespace Shell.Core.Assets;

// The text manifest written beside the root archive: a header, then per archive a block "Info_" number ":",
// "Name: " archive, a dependencies heading and "Dependency_" number ": " archive lines, indented.
public partial class AssetBundleLoadManifestOperation
{
    internal const string MissingTextManifest = "Root text manifest is missing.";

    /// <summary>
    /// Each archive's direct dependencies, in line order with duplicates kept. A missing path or file throws
    /// <see cref="FileNotFoundException"/>; so does a path outside the app's folders (refused and logged).
    /// </summary>
    internal static Dictionary<string, string[]> ParseTextManifest(string? path)
    {
        if (string.IsNullOrEmpty(path)) throw new FileNotFoundException(MissingTextManifest);
        string? full = PathGuard.ForRead(path, nameof(ParseTextManifest));
        if (full is null || !File.Exists(full)) throw new FileNotFoundException(MissingTextManifest, path);

        var lists = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var raw in File.ReadLines(full))
        {
            var line = raw.Trim();
            if (line.StartsWith("Info_", StringComparison.Ordinal) && line.EndsWith(':'))
            {
                current = null;
            }
            else if (line.StartsWith("Name: ", StringComparison.Ordinal))
            {
                var name = line[6..].Trim();
                if (!lists.TryGetValue(name, out current)) lists[name] = current = new List<string>();
            }
            else if (current is not null && line.StartsWith("Dependency_", StringComparison.Ordinal))
            {
                int colon = line.IndexOf(':');
                if (colon < 0 || colon == line.Length - 1) continue;
                var dependency = line[(colon + 1)..].Trim();
                if (dependency.Length > 0) current.Add(dependency);
            }
        }
        return lists.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }
}
