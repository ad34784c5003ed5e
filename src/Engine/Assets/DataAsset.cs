namespace Engine;

/// <summary>
/// Base of typed data assets: JSON in an archive or the built-in resources read into a registered subclass
/// (public fields and properties, and members marked <see cref="SerializeFieldAttribute"/>; byte arrays as
/// Base64). Register types with <see cref="DataAssetRegistry"/>. Code and scripts can also make them with new.
/// </summary>
public abstract class DataAsset : EngineObject
{
}
