namespace Engine;

/// <summary>
/// Makes objects of one asset type from an archive's bytes. Registered with <see cref="AssetDecoders"/> by the
/// module that owns the object type (textures and sprites by rendering, clips by audio). Runs on the main thread.
/// </summary>
public interface IAssetDecoder
{
    /// <summary>The type of object <see cref="Decode"/> makes for this entry, or null when it can make none.</summary>
    Type? GetProducedType(ArchiveIndexEntry entry);

    /// <summary>Makes the object. Throws (usually <see cref="InvalidDataException"/>) for bad data; the archive logs it.</summary>
    EngineObject Decode(AssetDecodeContext context);
}
