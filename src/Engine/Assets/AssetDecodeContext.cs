namespace Engine;

/// <summary>What a decoder gets: the entry, its bytes, the main asset (for sub-assets) and asset lookups.</summary>
public sealed class AssetDecodeContext
{
    private readonly Func<byte[]> _readBytes;
    private readonly Func<string?, string, Type, EngineObject?> _loadAsset;

    internal AssetDecodeContext(string archiveName, ArchiveIndexEntry entry, EngineObject? parent,
        Func<byte[]> readBytes, Func<string?, string, Type, EngineObject?> loadAsset)
    {
        ArchiveName = archiveName;
        Entry = entry;
        Parent = parent;
        _readBytes = readBytes;
        _loadAsset = loadAsset;
    }

    /// <summary>The archive's name, for messages.</summary>
    public string ArchiveName { get; }

    public ArchiveIndexEntry Entry { get; }

    /// <summary>The asset's name.</summary>
    public string Name => Entry.Name;

    /// <summary>The main asset this sub-asset belongs to (an atlas texture for its sprites); null for main assets.</summary>
    public EngineObject? Parent { get; }

    /// <summary>The entry's bytes (a fresh array). Throws <see cref="InvalidDataException"/> when the asset has no entry.</summary>
    public byte[] ReadBytes() => _readBytes();

    /// <summary>Loads another asset: of the same archive when <paramref name="archive"/> is null, else of that open archive.</summary>
    public EngineObject? LoadAsset(string? archive, string name, Type type) => _loadAsset(archive, name, type);

    /// <summary>A label for messages: "the texture 'x' of archive 'y'".</summary>
    public override string ToString() => $"the {Entry.Type} '{Entry.Name}' of archive '{ArchiveName}'";
}
