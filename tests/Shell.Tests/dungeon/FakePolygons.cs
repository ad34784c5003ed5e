using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

/// <summary>An area set given as a map of cells to area ids, area kinds and a fixed chain per pair of areas.</summary>
internal sealed class FakePolygons : IPolygonSet
{
    private readonly Func<int, int, string> _idOf;
    private readonly Dictionary<string, MetaType> _kinds;
    private readonly Func<string, string, List<string>?> _chain;

    public FakePolygons(Func<int, int, string> idOf, Dictionary<string, MetaType> kinds, Func<string, string, List<string>?> chain)
    {
        _idOf = idOf;
        _kinds = kinds;
        _chain = chain;
    }

    public string PolygonIdOf(int x, int y) => _idOf(x, y);

    public MetaType PolygonTypeOf(string id) => _kinds.TryGetValue(id, out var k) ? k : MetaType.Block;

    public List<string>? ConnectionPath(int x1, int y1, int x2, int y2)
    {
        string a = _idOf(x1, y1);
        return a == "" ? null : _chain(a, _idOf(x2, y2));
    }
}
