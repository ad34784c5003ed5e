using Engine;

namespace Shell.Core;

/// <summary>
/// The key-material asset "des" among the built-in resources: the script archive's AES key and IV. The values are
/// chosen where the asset and the script archive are made; they are never logged.
/// </summary>
public sealed class KeyVData : DataAsset
{
    internal static KeyVData? m_instance;

    /// <summary>AES key of the script archive (16, 24 or 32 bytes).</summary>
    public byte[] KEY = [];

    /// <summary>AES IV of the script archive (16 bytes).</summary>
    public byte[] IV = [];

    /// <summary>Version text of the key material; nothing reads it.</summary>
    public string version = "";

    /// <summary>The built-in resource "des"; null while it cannot be loaded (tried again at the next access).</summary>
    public static KeyVData? Instance
    {
        get
        {
            if (m_instance is null || !m_instance) m_instance = BuiltInAssetLoader.Load<KeyVData>("des");
            return m_instance;
        }
    }

    /// <summary>Key material must not reach logs through a default ToString.</summary>
    public override string ToString() => nameof(KeyVData) + " " + version;
}
