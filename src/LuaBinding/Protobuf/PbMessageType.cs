namespace LuaBinding.Protobuf;

/// <summary>A message type of a registered schema, its fields in number order.</summary>
internal sealed class PbMessageType(string fullName)
{
    public string FullName { get; } = fullName;

    public List<PbField> Fields { get; } = new();

    public Dictionary<int, PbField> ByNumber { get; } = new();
}
