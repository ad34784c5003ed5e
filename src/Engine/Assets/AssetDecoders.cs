using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Decoders by asset type name (<see cref="AssetTypeNames"/>): every type of the format has one from the start
/// (see <see cref="MediaDecoders"/> for textures, sprites, shaders, clips and videos). A module may register its
/// own decoder for a type or a new type; a later registration replaces the earlier one.
/// </summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<string, IAssetDecoder> s_decoders = new(StringComparer.Ordinal);

    static AssetDecoders()
    {
        Register(AssetTypeNames.Text, typeof(TextAsset), static c => new TextAsset(c.Name, c.ReadBytes()));
        Register(AssetTypeNames.Font, typeof(Font), DecodeFont);
        Register(AssetTypeNames.Manifest, typeof(ArchiveManifest), static c => ArchiveManifest.Parse(c.ReadBytes()));
        Register(AssetTypeNames.Template, typeof(SceneObject), DecodeTemplate);
        Register(AssetTypeNames.Data, new DataAssetDecoder());
        MediaDecoders.RegisterAll();
    }

    /// <summary>Registers a decoder for an asset type.</summary>
    public static void Register(string assetType, IAssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetType);
        ArgumentNullException.ThrowIfNull(decoder);
        s_decoders[assetType] = decoder;
    }

    /// <summary>Registers a decoder that always makes <paramref name="producedType"/>.</summary>
    public static void Register(string assetType, Type producedType, Func<AssetDecodeContext, EngineObject> decode)
    {
        ArgumentNullException.ThrowIfNull(producedType);
        ArgumentNullException.ThrowIfNull(decode);
        if (!typeof(EngineObject).IsAssignableFrom(producedType))
            throw new ArgumentException($"{producedType.FullName} is not an engine object type.", nameof(producedType));
        Register(assetType, new FixedTypeDecoder(producedType, decode));
    }

    public static bool IsRegistered(string assetType) => s_decoders.ContainsKey(assetType);

    internal static IAssetDecoder? Find(string assetType) => s_decoders.GetValueOrDefault(assetType);

    private static Font DecodeFont(AssetDecodeContext c)
    {
        var bytes = c.ReadBytes();
        if (!Font.LooksLikeFont(bytes)) throw new InvalidDataException($"{c} is not a TrueType or OpenType font.");
        return new Font(c.Name, bytes);
    }

    private static SceneObject DecodeTemplate(AssetDecodeContext c) =>
        new TemplateBuilder($"template '{c.Name}' of archive '{c.ArchiveName}'", c.LoadAsset).Build(c.ReadBytes());

    private sealed class FixedTypeDecoder(Type producedType, Func<AssetDecodeContext, EngineObject> decode) : IAssetDecoder
    {
        public Type? GetProducedType(ArchiveIndexEntry entry) => producedType;

        public EngineObject Decode(AssetDecodeContext context) => decode(context);
    }
}
