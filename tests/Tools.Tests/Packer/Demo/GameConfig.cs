using Engine;

namespace Tools.Tests.Packer.Demo;

/// <summary>The fields the demo's built-in "config" carries, read as the shell's config type reads them.</summary>
public sealed class GameConfig : DataAsset
{
    public SortedDictionary<string, string> configs = new();
    public string m_subVersion = "";
    public string m_resVersion = "";
    public string m_assetDomain = "";
    public string m_platform = "rudge";
    public string m_scriptSigningKey = "";
}
