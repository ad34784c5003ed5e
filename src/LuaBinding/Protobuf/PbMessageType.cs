namespace LuaBinding.Protobuf;

/// <summary>A message type of a registered schema, its fields in number order.</summary>
internal sealed class PbMessageType(string fullName)
{
    /// <summary>Field numbers below this are found by index, not by hashing: the decoder looks one up per field read.</summary>
    private const int DenseLimit = 256;

    private PbField?[] _dense = [];

    public string FullName { get; } = fullName;

    public List<PbField> Fields { get; } = new();

    private Dictionary<int, PbField> ByNumber { get; } = new();

    public void Add(PbField field)
    {
        Fields.Add(field);
        ByNumber[field.Number] = field;
        if (field.Number >= DenseLimit) return;
        if (field.Number >= _dense.Length) Array.Resize(ref _dense, Math.Min(DenseLimit, Math.Max(field.Number + 1, _dense.Length * 2)));
        _dense[field.Number] = field;
    }

    /// <summary>The field of that number, or null when the type has none.</summary>
    public PbField? Find(int number) =>
        (uint)number < (uint)_dense.Length ? _dense[number] : number >= DenseLimit ? ByNumber.GetValueOrDefault(number) : null;
}
