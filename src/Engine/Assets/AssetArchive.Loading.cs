namespace Engine;

public sealed partial class AssetArchive
{
    private readonly Dictionary<ArchiveIndexEntry, EngineObject> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ArchiveIndexEntry> _decoding = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<(ArchiveIndexEntry Entry, ArchiveIndexEntry? Parent)>> _byName;

    // ---- Querying -----------------------------------------------------------------------------

    /// <summary>The names of the main assets, in archive order (scenes included).</summary>
    public string[] GetAllAssetNames() => _content is null ? Array.Empty<string>() : Index.Assets.Select(a => a.Name).ToArray();

    /// <summary>The names of the scenes this archive holds.</summary>
    public string[] GetAllScenePaths() =>
        _content is null ? Array.Empty<string>() : Index.Assets.Where(a => a.Type == AssetTypeNames.Scene).Select(a => a.Name).ToArray();

    /// <summary>Whether a main asset of that name exists.</summary>
    public bool Contains(string name) => _content is not null && _byName.TryGetValue(name, out var found) && found[0].Parent is null;

    // ---- Loading ------------------------------------------------------------------------------

    /// <summary>
    /// The asset of that name whose object is a <paramref name="type"/>: main assets first, then sub-assets
    /// (sprites of an atlas). The same object is given on every call until the archive unloads it.
    /// Null, with a logged error, when there is none or it cannot be decoded.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type) => LoadAsset(name, type, logMissing: true);

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The main asset of that name and its sub-assets, those that are a <paramref name="type"/>; empty (not logged) when none.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckOpen(name)) return Array.Empty<EngineObject>();
        var result = new List<EngineObject>();
        var main = name is not null && _byName.TryGetValue(name, out var found) && found[0].Parent is null ? found[0].Entry : null;
        // An empty result is the answer for a missing name; callers commonly try this after LoadAsset, which logged.
        if (main is null) return Array.Empty<EngineObject>();
        if (Makes(main, type) && Decode(main, null) is { } m) result.Add(m);
        foreach (var sub in main.SubAssets!)
            if (Makes(sub, type) && Decode(sub, main) is { } s) result.Add(s);
        return result.ToArray();
    }

    /// <summary>Every asset (main and sub-assets) whose object is a <paramref name="type"/>, in archive order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckOpen("*")) return Array.Empty<EngineObject>();
        var result = new List<EngineObject>();
        foreach (var main in Index.Assets)
        {
            if (Makes(main, type) && Decode(main, null) is { } m) result.Add(m);
            foreach (var sub in main.SubAssets!)
                if (Makes(sub, type) && Decode(sub, main) is { } s) result.Add(s);
        }
        return result.ToArray();
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Loads an asset at a later frame (see <see cref="LoadAsset(string, Type)"/>).</summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return AsyncLoadQueue.Load(() =>
        {
            var asset = LoadAsset(name, type);
            return asset is null ? Array.Empty<EngineObject>() : new[] { asset };
        });
    }

    /// <summary>Loads an asset with its sub-assets at a later frame.</summary>
    public AssetLoadRequest LoadAssetWithSubAssetsAsync(string name, Type type) =>
        AsyncLoadQueue.Load(() => LoadAssetWithSubAssets(name, type));

    /// <summary>Loads every asset of a type at a later frame.</summary>
    public AssetLoadRequest LoadAllAssetsAsync(Type type) => AsyncLoadQueue.Load(() => LoadAllAssets(type));

    internal EngineObject? LoadAsset(string name, Type type, bool logMissing)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (name is null || !CheckOpen(name)) return null;
        ArchiveIndexEntry? other = null;
        if (_byName.TryGetValue(name, out var candidates))
        {
            foreach (var (entry, parent) in candidates)
            {
                if (Makes(entry, type)) return Decode(entry, parent);
                other ??= entry;
            }
        }
        if (other is not null)
            Log.Error($"Asset '{name}' of archive '{Name}' is a {other.Type} ({Describe(other)}), not a {type.Name}.");
        else if (logMissing)
            Log.Error($"Archive '{Name}' holds no asset named '{name}'.");
        return null;
    }

    /// <summary>Assets and sub-assets by name: main assets first, then sub-assets, each in archive order.</summary>
    private static Dictionary<string, List<(ArchiveIndexEntry Entry, ArchiveIndexEntry? Parent)>> MapNames(ArchiveIndex index)
    {
        var map = new Dictionary<string, List<(ArchiveIndexEntry, ArchiveIndexEntry?)>>(StringComparer.Ordinal);
        foreach (var main in index.Assets) Add(main.Name, main, null);
        foreach (var main in index.Assets)
            foreach (var sub in main.SubAssets!) Add(sub.Name, sub, main);
        return map;

        void Add(string name, ArchiveIndexEntry entry, ArchiveIndexEntry? parent)
        {
            if (!map.TryGetValue(name, out var list)) map[name] = list = new();
            list.Add((entry, parent));
        }
    }

    /// <summary>Whether an asset or sub-asset of that name exists.</summary>
    internal bool HasAnyNamed(string name) => _content is not null && _byName.ContainsKey(name);

    // ---- Decoding -----------------------------------------------------------------------------

    private static bool Makes(ArchiveIndexEntry entry, Type type)
    {
        var produced = AssetDecoders.Find(entry.Type)?.GetProducedType(entry);
        return produced is not null && type.IsAssignableFrom(produced);
    }

    private static string Describe(ArchiveIndexEntry entry)
    {
        var decoder = AssetDecoders.Find(entry.Type);
        if (decoder is null) return "no decoder is registered for that type";
        return decoder.GetProducedType(entry)?.Name ?? "its data type is not registered";
    }

    /// <summary>The loaded object of an entry, decoding it on first use; null (logged) when it cannot be made.</summary>
    private EngineObject? Decode(ArchiveIndexEntry entry, ArchiveIndexEntry? parentEntry)
    {
        if (_loaded.TryGetValue(entry, out var cached))
        {
            if (!cached.IsDestroyed) return cached;
            _loaded.Remove(entry);
        }
        EngineObject? parent = null;
        if (parentEntry is not null)
        {
            var parentDecoder = AssetDecoders.Find(parentEntry.Type);
            parent = parentDecoder is null ? null : Decode(parentEntry, null);
            if (parent is null)
            {
                Log.Error($"Sub-asset '{entry.Name}' of archive '{Name}' cannot be made: its asset '{parentEntry.Name}' did not load.");
                return null;
            }
        }
        if (!_decoding.Add(entry))
        {
            Log.Error($"Asset '{entry.Name}' of archive '{Name}' refers to itself.");
            return null;
        }
        return DecodeNew(entry, parent);
    }

    // Kept out of Decode: the reader's lambda captures the entry, and a method with a capture makes its closure when
    // it is entered, which would cost every load of an already loaded asset an allocation.
    private EngineObject? DecodeNew(ArchiveIndexEntry entry, EngineObject? parent)
    {
        try
        {
            var decoder = AssetDecoders.Find(entry.Type)!;
            var context = new AssetDecodeContext(Name, entry, parent, () => ReadEntryBytes(entry), LoadReferenced);
            var made = decoder.Decode(context);
            if (made is null) throw new InvalidDataException("the decoder made nothing");
            if (string.IsNullOrEmpty(made.Name)) made.Name = entry.Name;
            if (_content is null)
            {
                // The archive was unloaded while this asset was being made (from a component's constructor).
                DestroyImmediate(made);
                return null;
            }
            _loaded[entry] = made;
            return made;
        }
        catch (Exception e)
        {
            Log.Error($"Asset '{entry.Name}' ({entry.Type}) of archive '{Name}' cannot be loaded: {e.Message}");
            return null;
        }
        finally
        {
            _decoding.Remove(entry);
        }
    }

    private byte[] ReadEntryBytes(ArchiveIndexEntry entry)
    {
        if (entry.Entry is null) throw new InvalidDataException($"the {entry.Type} '{entry.Name}' has no data entry");
        var content = _content ?? throw new InvalidDataException("the archive has been unloaded");
        return content.ReadEntry(entry.Entry);
    }

    /// <summary>Resolves a reference from one of this archive's assets: this archive, or another open one by name.</summary>
    private EngineObject? LoadReferenced(string? archive, string name, Type type)
    {
        if (archive is null || archive == Name) return LoadAsset(name, type, logMissing: true);
        var other = GetLoaded(archive);
        return other?.LoadAsset(name, type, logMissing: true);
    }

    private bool CheckOpen(string what)
    {
        if (_content is not null) return true;
        Log.Error($"Archive '{Name}' has been unloaded; '{what}' cannot be loaded from it.");
        return false;
    }
}
