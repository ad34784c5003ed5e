namespace LuaBinding.Protobuf;

/// <summary>An enum of a registered schema: value names both ways.</summary>
internal sealed class PbEnumType(string fullName)
{
    public string FullName { get; } = fullName;

    public Dictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<int, string> ByNumber { get; } = new();

    /// <summary>The first declared value: what an absent field decodes to.</summary>
    public int First { get; set; }
}
