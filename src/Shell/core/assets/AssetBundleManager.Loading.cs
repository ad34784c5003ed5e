using Engine;

namespace Shell.Core.Assets;

// Loading archives: synchronous loads with their dependency pass, asynchronous loads, dependencies and variants.
public sealed partial class AssetBundleManager
{
    // ---- Querying --------------------------------------------------------------------------------

    /// <summary>The record, only when the archive and every dependency recorded for it are loaded.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName)
    {
        if (assetBundleName is null || !m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record)) return null;
        if (m_Dependencies.TryGetValue(assetBundleName, out var dependencies))
            foreach (var dependency in dependencies)
                if (!m_LoadedAssetBundles.ContainsKey(dependency)) return null;
        return record;
    }

    /// <summary>
    /// The recorded error of a failed load that keeps the archive (or one of its recorded dependencies) from ever
    /// becoming ready, or none while it is loaded or may still arrive.
    /// </summary>
    internal static string? GetLoadFailure(string assetBundleName)
    {
        if (Failure(assetBundleName) is { } failure) return failure;
        if (m_Dependencies.TryGetValue(assetBundleName, out var dependencies))
            foreach (var dependency in dependencies)
                if (Failure(dependency) is { } dependencyFailure) return dependencyFailure;
        return null;

        static string? Failure(string name) =>
            !m_LoadedAssetBundles.ContainsKey(name) && !m_DownloadingBundles.Contains(name)
                && m_DownloadingErrors.TryGetValue(name, out var error) ? error : null;
    }

    /// <summary>One more reference of a loaded archive (a further clone of an asset operation).</summary>
    internal static void AddReference(string assetBundleName)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record)) record.AddReferences(1);
    }

    // ---- Synchronous loads -----------------------------------------------------------------------

    /// <summary>
    /// Loads the archive and its dependencies now. A loaded archive gains a reference when
    /// <paramref name="reference"/> is set; a new record starts at 1 either way. Dependencies load by the same
    /// rule with needUnload true. None when the archive cannot be loaded.
    /// </summary>
    internal static LoadedAssetBundle? LoadAssetBundle(string assetBundleName, bool reference, bool needUnload)
    {
        if (string.IsNullOrEmpty(assetBundleName)) return null;
        // A loaded archive without dependencies has nothing to walk: the full load would only count its reference.
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var loaded) && !HasDependencies(assetBundleName))
        {
            if (reference) loaded.AddReferences(1);
            return loaded;
        }
        var walk = new DependencyWalk(reference);
        var record = Open(assetBundleName, needUnload, walk);
        if (record is not null) RunDependencyPass(assetBundleName, walk);
        return record;
    }

    /// <summary>
    /// The dependency pass of one archive: record its (remapped) dependencies and load each in list order, each
    /// followed by its own pass. A pass runs at most once per top-level load: a name met again gets the same
    /// references that its pass gave the first time (so acyclic data counts as a full recursion would), and a name
    /// whose pass is still running further up (a cycle) is not walked again. Answers the references the pass took.
    /// </summary>
    private static Dictionary<string, long>? RunDependencyPass(string name, DependencyWalk walk)
    {
        if (walk.Passes.TryGetValue(name, out var earlier))
        {
            if (earlier is null) return null;
            if (walk.Reference)
                foreach (var (dependency, times) in earlier)
                    if (m_LoadedAssetBundles.TryGetValue(dependency, out var record)) record.AddReferences(times);
            return earlier;
        }
        var taken = new Dictionary<string, long>(StringComparer.Ordinal);
        var dependencies = RemappedDependencies(name);
        if (dependencies.Length == 0)
        {
            walk.Passes[name] = taken;
            return taken;
        }
        m_Dependencies[name] = dependencies;
        walk.Passes[name] = null;
        foreach (var dependency in dependencies)
        {
            if (Open(dependency, needUnload: true, walk) is null) continue;
            Count(taken, dependency, 1);
            if (RunDependencyPass(dependency, walk) is { } inner)
                foreach (var (n, times) in inner) Count(taken, n, times);
        }
        walk.Passes[name] = taken;
        return taken;

        static void Count(Dictionary<string, long> into, string n, long times) =>
            into[n] = Math.Min(into.GetValueOrDefault(n) + times, int.MaxValue);
    }

    /// <summary>The record of one archive: counted when loaded, else opened now. None when it cannot be opened.</summary>
    private static LoadedAssetBundle? Open(string name, bool needUnload, DependencyWalk walk)
    {
        if (walk.Failed.Contains(name)) return null;
        if (m_LoadedAssetBundles.TryGetValue(name, out var record))
        {
            if (walk.Reference) record.AddReferences(1);
            return record;
        }
        if (m_DownloadingBundles.Contains(name) && TakeOverDownload(name, needUnload) is { } adopted)
        {
            if (walk.Reference && adopted.Landed) adopted.Record.AddReferences(1);
            return adopted.Record;
        }
        var archive = OpenArchive(PathUtil.GetAssetBundleFilePath(name));
        if (archive is null)
        {
            walk.Failed.Add(name);
            return null;
        }
        record = new LoadedAssetBundle(archive, name, needUnload);
        m_LoadedAssetBundles[name] = record;
        return record;
    }

    /// <summary>
    /// A synchronous load of an archive whose asynchronous load is in flight. A load that has landed is finished
    /// now; otherwise the archive is opened here, the asynchronous load is dropped (what it would open is closed
    /// on arrival) and the new record holds this load's reference plus one per waiting asynchronous request.
    /// None when the archive cannot be opened either way. <c>Landed</c> tells that the record came from the
    /// asynchronous load (this load then counts as one on a loaded archive).
    /// </summary>
    private static (LoadedAssetBundle Record, bool Landed)? TakeOverDownload(string name, bool needUnload)
    {
        int index = m_InProgressOperations.FindIndex(o => o is AssetBundleDownloadOperation d && d.assetBundleName == name);
        if (index < 0) return null;
        var download = (AssetBundleDownloadOperation)m_InProgressOperations[index];
        if (!download.Update())
        {
            m_InProgressOperations.RemoveAt(index);
            ProcessFinishedOperation(download);
            return m_LoadedAssetBundles.TryGetValue(name, out var landed) ? (landed, true) : null;
        }
        var archive = OpenArchive(PathUtil.GetAssetBundleFilePath(name));
        if (archive is null) return null;
        m_InProgressOperations.RemoveAt(index);
        download.Abandon();
        m_DownloadingBundles.Remove(name);
        s_joinedRequests.Remove(name, out int joined);
        var record = new LoadedAssetBundle(archive, name, needUnload);
        record.AddReferences(1 + joined);
        m_LoadedAssetBundles[name] = record;
        return (record, false);
    }

    /// <summary>Opens an archive file; none for an empty path or a file that is missing or not an archive.</summary>
    private static AssetArchive? OpenArchive(string path)
    {
        if (string.IsNullOrEmpty(path) || !PathUtil.Exists(path)) return null;
        return AssetArchive.LoadFromFile(path);
    }

    /// <summary>What one top-level synchronous load has done so far.</summary>
    private sealed class DependencyWalk(bool reference)
    {
        public bool Reference { get; } = reference;

        /// <summary>The references each finished pass took; null while the pass is running.</summary>
        public Dictionary<string, Dictionary<string, long>?> Passes { get; } = new(StringComparer.Ordinal);

        /// <summary>Archives that could not be opened in this load; they are not tried again.</summary>
        public HashSet<string> Failed { get; } = new(StringComparer.Ordinal);
    }

    // ---- Asynchronous loads ----------------------------------------------------------------------

    /// <summary>
    /// Requests the archive and its dependencies through queued archive-load operations (needUnload true): a loaded
    /// archive gains a reference, one in flight gains a waiting request (a reference once it lands), any other
    /// starts a load. Only a newly started load runs the dependency pass, over the full dependency list.
    /// </summary>
    internal static void LoadAssetBundleAsync(string assetBundleName)
    {
        if (!RequestAsync(assetBundleName)) return;
        var dependencies = RemappedDependencies(assetBundleName);
        if (dependencies.Length == 0) return;
        m_Dependencies[assetBundleName] = dependencies;
        foreach (var dependency in dependencies) RequestAsync(dependency);
    }

    /// <summary>True when a new load was started.</summary>
    private static bool RequestAsync(string name)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var record))
        {
            record.AddReferences(1);
            return false;
        }
        if (m_DownloadingBundles.Contains(name))
        {
            s_joinedRequests[name] = s_joinedRequests.GetValueOrDefault(name) + 1;
            return false;
        }
        var request = AssetArchive.LoadFromFileAsync(PathUtil.GetAssetBundleFilePath(name));
        m_InProgressOperations.Add(new AssetBundleLoadFromFileAsyncOperation(name, request, needUnload: true));
        m_DownloadingBundles.Add(name);
        return true;
    }

    // ---- Dependencies and variants ---------------------------------------------------------------

    private static string[] RemappedDependencies(string name)
    {
        var dependencies = GetAllDependencies(name);
        for (int i = 0; i < dependencies.Length; i++) dependencies[i] = RemapVariantName(dependencies[i]) ?? dependencies[i];
        return dependencies;
    }

    /// <summary>Whether the archive lists any dependency of its own (then <see cref="GetAllDependencies"/> may give some).</summary>
    private static bool HasDependencies(string assetBundleName)
    {
        if (m_AssetBundleManifest) return m_AssetBundleManifest!.HasDependencies(assetBundleName);
        return m_TextManifestDependencies is { } table && table.TryGetValue(assetBundleName, out var direct) && direct is { Length: > 0 };
    }

    /// <summary>
    /// Every (transitive) dependency: the manifest object's list, else a depth-first walk of the text table (each
    /// name once; the asked name is not marked at the start, so a cycle puts it in its own list), else none.
    /// </summary>

    internal static string[] GetAllDependencies(string assetBundleName)
    {
        if (m_AssetBundleManifest) return m_AssetBundleManifest!.GetAllDependencies(assetBundleName);
        var table = m_TextManifestDependencies;
        if (table is null) return [];
        var result = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<(string[] List, int Next)>();
        stack.Push((Direct(assetBundleName), 0));
        while (stack.Count > 0)
        {
            var (list, next) = stack.Pop();
            if (next >= list.Length) continue;
            stack.Push((list, next + 1));
            var dependency = list[next];
            if (string.IsNullOrEmpty(dependency) || !visited.Add(dependency)) continue;
            result.Add(dependency);
            stack.Push((Direct(dependency), 0));
        }
        return result.ToArray();

        string[] Direct(string name) => table.TryGetValue(name, out var direct) && direct is not null ? direct : [];
    }

    /// <summary>
    /// The archive to load for a name given the active variants: among the manifest's variant archives with the
    /// same base name (before the first '.'), the one whose variant comes first in <see cref="ActiveVariants"/>;
    /// with none active, the first listed (logged as ambiguous). Unchanged without a match; none for an empty name.
    /// </summary>
    internal static string? RemapVariantName(string? assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName)) return null;
        if (!m_AssetBundleManifest) return assetBundleName;
        var withVariant = m_AssetBundleManifest!.AssetBundlesWithVariant;
        if (withVariant.Length == 0) return assetBundleName;

        // Compared as spans of the names (base name before the first '.', variant up to the next): a load makes no strings.
        var baseName = BaseName(assetBundleName);
        int bestFit = int.MaxValue;
        int bestIndex = -1;
        for (int i = 0; i < withVariant.Length; i++)
        {
            var name = withVariant[i].AsSpan();
            if (!BaseName(name).SequenceEqual(baseName)) continue;
            int found = ActiveVariantIndex(name);
            if (found < 0) found = int.MaxValue - 1;
            if (found < bestFit)
            {
                bestFit = found;
                bestIndex = i;
            }
        }
        if (bestFit == int.MaxValue - 1)
        {
            Log.Warning("Ambigious asset bundle variant chosen because there was no matching active variant: " + withVariant[bestIndex]);
            return withVariant[bestIndex];
        }
        return bestIndex != -1 ? withVariant[bestIndex] : assetBundleName;
    }

    private static ReadOnlySpan<char> BaseName(ReadOnlySpan<char> name) => name.IndexOf('.') is >= 0 and var dot ? name[..dot] : name;

    /// <summary>Where the variant of a variant archive's name (between its first and second '.') stands among the active variants; -1 when not.</summary>
    private static int ActiveVariantIndex(ReadOnlySpan<char> name)
    {
        int dot = name.IndexOf('.');
        if (dot < 0) return -1;
        var variant = name[(dot + 1)..];
        if (variant.IndexOf('.') is >= 0 and var end) variant = variant[..end];
        for (int j = 0; j < m_ActiveVariants.Length; j++)
            if (m_ActiveVariants[j] is { } active && variant.SequenceEqual(active)) return j;
        return -1;
    }

    /// <summary>The remapped name; an empty or missing name is refused.</summary>
    private static string RemapRequired(string? assetBundleName, string parameter) =>
        RemapVariantName(assetBundleName) ?? throw new ArgumentException("An archive name is required.", parameter);
}
