/*
 * Turns a JSON entry into a typed data asset. Decode resolves the entry's type name through
 * DataAssetRegistry, then Read parses the bytes, creates the object and has SerializedValueReader
 * fill it from the root element. An unregistered type or malformed JSON ends in
 * InvalidDataException.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads a data asset's JSON object into the registered type named by its "dataType" property.</summary>
internal sealed class DataAssetDecoder : IAssetDecoder
{
    public const string DataTypeProperty = "dataType";

    public Type? GetProducedType(ArchiveIndexEntry entry) => DataAssetRegistry.Resolve(entry.GetString(DataTypeProperty));

    public EngineObject Decode(AssetDecodeContext context)
    {
        string? typeName = context.Entry.GetString(DataTypeProperty);
        var type = DataAssetRegistry.Resolve(typeName)
                   ?? throw new InvalidDataException($"{context}: no data asset type is registered as '{typeName}'.");
        return Read(type, context.ReadBytes(), context.Name, context.ToString(), context.LoadAsset);
    }

    /// <summary>Makes a <paramref name="type"/> and fills it from a JSON object.</summary>
    public static DataAsset Read(Type type, byte[] json, string name, string owner, Func<string?, string, Type, EngineObject?> loadAsset)
    {
        JsonDocument doc;
        try
        {
            // Nesting deeper than 64 levels raises JsonException too, so it is reported as invalid
            // JSON.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{owner} is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            // Non-public constructors must be allowed here, because DataAssetRegistry.Register
            // accepts them.
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            new SerializedValueReader(owner, loadAsset, null).Populate(asset, doc.RootElement, "$");
            // Set after filling, so the given name replaces one that Populate may have set.
            asset.Name = name;
            return asset;
        }
    }
}
