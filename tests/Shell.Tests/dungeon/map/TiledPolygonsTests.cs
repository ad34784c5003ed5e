/*
 * Checks how cells are grouped into land and sea areas, and the questions that are later asked of
 * those areas. Build turns rows of characters into cell kinds and then into a set of areas, each
 * with its cells, its connections to areas of the other kind and, for land, the sea cells along
 * its coast. The building tests compare counts, exact coasts and, on random maps, the result of a
 * second, plainer builder. The query tests use small fixed maps to look up cells, chains of areas,
 * random cells and nearest coast cells.
 */
using Packer;
using Shell.Dungeon;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

public sealed class TiledPolygonsTests
{
    /// <summary>
    /// Ids come from a counting source instead of random ones, so they are the same from run to
    /// run.
    /// </summary>
    private static TiledPolygons Build(params string[] rows)
    {
        var (w, h, kinds) = MapFixture.Cells(rows);
        return MapAreaBuilder.BuildAreas(w, h, kinds, LiteralAreas.CountingGuids());
    }

    /// <summary>
    /// Land areas carry the kind None, so that is what the tests pass to get land.
    /// </summary>
    private static List<TiledPolygon> Of(TiledPolygons set, MetaType kind) => set.Areas.Where(a => a.meta == kind).ToList();

    // ---- Building ----------------------------------------------------------------------------------

    public static TheoryData<string[], int, int, int, int> Maps => new()
    {
        // rows, land areas, sea areas, connection pairs, coast cells (land side, summed over land areas)
        { ["...."], 1, 0, 0, 0 },
        { [".#."], 2, 0, 0, 0 },
        { [".~."], 2, 1, 2, 2 },
        { ["~~~", "~.~", "~~~"], 1, 1, 1, 4 },
        { [".~.", "..."], 1, 1, 1, 1 },          // a U of land round a bay merges into one area
        { ["..~~", "..~~", "~~.."], 2, 2, 4, 7 }, // the sea parts touch only at a corner: two seas
        { ["###", "#~#", "###"], 0, 1, 0, 0 },    // a lake without shore keeps its area
        { ["", ""], 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Cells_group_into_land_and_sea_areas_with_their_connections_and_coasts(string[] rows, int land, int sea, int pairs, int coast)
    {
        // Rows without any cells are replaced by a single blocked cell, which also has no areas
        // and so meets the same zeros.
        if (rows.All(r => r.Length == 0)) rows = ["#"];
        var set = Build(rows);
        Assert.Equal(land, Of(set, MetaType.None).Count);
        Assert.Equal(sea, Of(set, MetaType.Sea).Count);
        // A pair is listed by both of its areas, hence the doubling: ".~." has 2 pairs and 4
        // entries.
        Assert.Equal(pairs * 2, set.Areas.Sum(a => a.connections.Count));
        // Coasts are summed per land area, so a sea cell between two of them counts twice: ".~."
        // has one sea cell and a coast of 2.
        Assert.Equal(coast, Of(set, MetaType.None).Sum(a => a.seaBorder.Count));
        // Connections name each other both ways, and only areas of the other kind.
        foreach (var a in set.Areas)
            foreach (var c in a.connections)
            {
                Assert.Equal(a.meta == MetaType.Sea ? MetaType.None : MetaType.Sea, set.PolygonTypeOf(c));
                Assert.Contains(a.guid, set._polygons.dict[c].connections);
            }
    }

    [Fact]
    public void Coast_cells_are_the_sea_cells_beside_each_land_area()
    {
        var set = Build(
            "..~",
            "~.~",
            "~~~");
        var land = Assert.Single(Of(set, MetaType.None));
        // Only cells that share an edge with land count. The sea at (0, 2) and (2, 2) touches land
        // at a corner and is left out.
        Assert.Equal(new HashSet<Vector2Int> { new(2, 0), new(0, 1), new(2, 1), new(1, 2) }, land.seaBorder);
        // The coast is kept on the land side only; a sea area's own list stays empty.
        Assert.Empty(Assert.Single(Of(set, MetaType.Sea)).seaBorder);
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_builder_makes_the_areas_of_the_plain_form_on_random_maps(int seed)
    {
        var random = new Random(seed);
        // The six seeds give maps from 15 x 11 to 30 x 21 cells, so width and height differ and a
        // swap of the two shows up.
        int w = 12 + seed * 3, h = 9 + seed * 2;
        var kinds = new MetaType[w * h];
        // Blobs rather than noise, so areas merge along long fronts as real coasts do.
        for (int i = 0; i < kinds.Length; i++) kinds[i] = (MetaType)random.Next(3);
        // Two times in three a cell takes the kind of its left neighbour, which draws the kinds
        // out into runs. The test i % w > 0 keeps the first cell of a row from copying the end of
        // the row above.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < kinds.Length; i++)
                if (random.Next(3) > 0 && i % w > 0) kinds[i] = kinds[i - 1];

        // Each builder gets its own fresh counter. The ids can therefore agree only if both hand
        // them out in the same order, and the comparison by id below relies on that.
        var fast = MapAreaBuilder.BuildAreas(w, h, kinds, LiteralAreas.CountingGuids());
        var plain = LiteralAreas.Build(w, h, kinds, LiteralAreas.CountingGuids());

        Assert.Equal(plain.Areas.Keys.Order(), fast._polygons.dict.Keys.Order());
        foreach (var (id, expected) in plain.Areas)
        {
            var got = fast._polygons.dict[id];
            Assert.Equal(expected.Meta, got.meta);
            // Compared as sets, since the order of cells within an area may differ between the
            // builders.
            Assert.True(expected.Points.SetEquals(got.points), $"cells of {id}");
            Assert.True(expected.Connections.SetEquals(got.connections), $"connections of {id}");
            Assert.True(expected.SeaBorder.SetEquals(got.seaBorder), $"coast of {id}");
        }
        // Blocked cells are checked too: the plain form finds nothing there, and PolygonIdOf
        // answers with an empty string.
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                Assert.Equal(plain.Find(new Vector2Int(x, y), [])?.Id ?? "", fast.PolygonIdOf(x, y));
    }

    [Fact]
    public void Cleaning_drops_sea_areas_without_connections_and_entries_without_an_id()
    {
        // The sea at (1, 0) is shut in by blocks and has no connections, while the sea at (3, 1)
        // touches the land above it.
        var set = Build(
            "#~#.",
            "###~");
        // Put straight into the dictionary, because an entry with an empty id is what the cleaning
        // has to remove.
        set._polygons.dict[""] = new TiledPolygon { meta = MetaType.None, points = { new(9, 9) } };
        Assert.True(set.Contains(MetaType.Sea));
        set.CleanDeadPolygons();
        Assert.False(set.IsContains(1, 0));
        Assert.True(set.IsContains(3, 1));
        Assert.DoesNotContain("", set._polygons.dict.Keys);
        // Blocked cells form no area, so this kind is absent although the map has such cells.
        Assert.False(set.Contains(MetaType.Block));
    }

    // ---- Queries ------------------------------------------------------------------------------------

    private static readonly string[] Archipelago =
    [
        "..~~...",
        "..~~...",
        "~~~~~~~",
        "#.~~~~.",
    ];

    [Fact]
    public void Cells_answer_with_their_area()
    {
        var set = Build(Archipelago);
        string west = set.PolygonIdOf(0, 0), east = set.PolygonIdOf(6, 0), sea = set.PolygonIdOf(3, 0);
        Assert.Equal(MetaType.None, set.PolygonTypeOf(west));
        Assert.Equal(MetaType.Sea, set.PolygonTypeOf(sea));
        // Block doubles as the answer for an unknown id, which cannot clash because no area has
        // that kind.
        Assert.Equal(MetaType.Block, set.PolygonTypeOf("no such id"));
        // A blocked cell and a cell off the map give the same empty id.
        Assert.Equal("", set.PolygonIdOf(0, 3));
        Assert.Equal("", set.PolygonIdOf(-1, 0));
        Assert.False(set.IsContains(0, 3));
        Assert.Same(set._polygons.dict[east], set.Find(new Vector2Int(5, 1), null));
        // The second argument lists areas to pass over. A cell belongs to one area, so leaving
        // that one out finds nothing.
        Assert.Null(set.Find(new Vector2Int(5, 1), [set._polygons.dict[east]]));
        Assert.NotEqual(west, east);
    }

    /// <summary>
    /// The length counts areas with both ends included, not steps between them. A blocked start
    /// gives null but a blocked target an empty list, so callers must handle both.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Chains => new()
    {
        // from, to, expected chain length (-1: nothing)
        { 0, 3, 0, 0, -1 },   // from a blocked cell: nothing
        { 0, 0, 0, 3, 0 },    // to a blocked cell: an empty chain
        { 0, 0, 1, 1, 1 },    // within one area: that area alone
        { 0, 0, 3, 0, 2 },    // land to sea
        { 0, 0, 6, 0, 3 },    // land, sea, land
        { 1, 3, 6, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_chain_leads_from_area_to_area(int x1, int y1, int x2, int y2, int length)
    {
        var set = Build(Archipelago);
        var chain = set.ConnectionPath(x1, y1, x2, y2);
        if (length < 0)
        {
            Assert.Null(chain);
            return;
        }
        Assert.Equal(length, chain!.Count);
        if (length == 0) return;
        Assert.Equal(set.PolygonIdOf(x1, y1), chain[0]);
        Assert.Equal(set.PolygonIdOf(x2, y2), chain[^1]);
        // Neighbours in the chain must be connected; right ends alone would let a chain jump over
        // the sea.
        for (int i = 1; i < chain.Count; i++) Assert.Contains(chain[i], set._polygons.dict[chain[i - 1]].connections);
    }

    [Fact]
    public void The_largest_land_area_gives_the_random_cell()
    {
        var set = Build(Archipelago);
        // The eastern land has 6 cells against 4 in the west and 1 on each small island.
        var mainland = set._polygons.dict[set.PolygonIdOf(6, 0)];
        // The cell is drawn at random, so many draws are made to catch one that strays into
        // another area.
        for (int i = 0; i < 50; i++) Assert.Contains(set.RandPoint(MetaType.None)!, mainland.points);
        Assert.Null(set.RandPoint(MetaType.Block));
    }

    [Fact]
    public void Equal_areas_give_the_first_in_order()
    {
        // Both land areas have one cell. The first is kept on a tie, so (2, 0) must never be
        // drawn.
        var set = Build(".~.");
        for (int i = 0; i < 20; i++) Assert.Equal(new Vector2Int(0, 0), set.RandPoint(MetaType.None));
    }

    [Fact]
    public void Coast_queries_read_the_land_area_of_the_cell()
    {
        var set = Build(
            "...~",
            "...~",
            "#..#",
            ".#..");
        // The search for the nearest coast cell reads the stored _sea_border array, so the arrays
        // are filled from the live sets before it is asked.
        set.OnBeforeSave();
        Assert.True(set.IsCurrentMainlandBorderContains(0, 0, 3, 1));
        Assert.False(set.IsCurrentMainlandBorderContains(0, 0, 3, 2));
        Assert.False(set.IsCurrentMainlandBorderContains(3, 0, 3, 1));   // a sea cell's area is not land
        Assert.False(set.IsCurrentMainlandBorderContains(0, 2, 3, 1));   // a blocked cell is in no area
        // From (1, 2) the squared distance to (3, 1) is 4 + 1 = 5 and to (3, 0) it is 4 + 4 = 8.
        Assert.Equal(new Vector2Int(3, 1), set.GetBorderPoint(1, 2));
        Assert.Null(set.GetBorderPoint(3, 0));                           // the sea's own coast list is empty
        Assert.Null(set.GetBorderPoint(0, 3));                           // an island without sea
        // A blocked cell has no area at all, whereas the island above has one with an empty coast;
        // both give null.
        Assert.Null(set.GetBorderPoint(0, 2));
    }

    [Fact]
    public void The_nearest_coast_cell_is_the_later_one_on_a_tie()
    {
        var area = new TiledPolygon { _sea_border = [new(0, 0), new(2, 0), new(1, 5)] };
        // (0, 0) and (2, 0) are both one cell away, and the later entry wins, so the order of the
        // stored array decides the answer.
        Assert.Equal(new Vector2Int(2, 0), area.ShortestPointFrom(1, 0));
        Assert.Equal(new Vector2Int(1, 5), area.ShortestPointFrom(1, 4));
        // 100000 squared is 10 billion, beyond the range of int, and the only coast cell must
        // still be found.
        Assert.Equal(new Vector2Int(0, 0), new TiledPolygon { _sea_border = [new(0, 0)] }.ShortestPointFrom(100000, 0));
        // An empty array and one that was never set both mean that there is no coast.
        Assert.Null(new TiledPolygon { _sea_border = [] }.ShortestPointFrom(0, 0));
        Assert.Null(new TiledPolygon().ShortestPointFrom(0, 0));
    }
}
