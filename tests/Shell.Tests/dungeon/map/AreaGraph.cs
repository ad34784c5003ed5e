using Shell.Dungeon;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

/// <summary>One area graph built twice: as the shell's area set and in the plain form.</summary>
internal static class AreaGraph
{
    /// <summary>Areas "a0".."a(n-1)", area i holding the cell (i, 0), joined by the given links in both directions.</summary>
    public static (TiledPolygons Fast, LiteralAreas Plain) Build(int n, IEnumerable<(int A, int B)> links)
    {
        var fast = new TiledPolygons(n, 1);
        var plain = new LiteralAreas(n, 1, Guid.NewGuid);
        for (int i = 0; i < n; i++)
        {
            var id = "a" + i;
            fast._polygons.dict[id] = new TiledPolygon { guid = id, meta = i % 2 == 0 ? MetaType.None : MetaType.Sea, points = { new(i, 0) } };
            plain.Areas[id] = new LiteralAreas.Area { Id = id, Meta = fast._polygons.dict[id].meta, Points = { new(i, 0) } };
        }
        foreach (var (a, b) in links)
        {
            fast._polygons.dict["a" + a].connections.Add("a" + b);
            fast._polygons.dict["a" + b].connections.Add("a" + a);
            plain.Areas["a" + a].Connections.Add("a" + b);
            plain.Areas["a" + b].Connections.Add("a" + a);
        }
        return (fast, plain);
    }
}
