/*
 * Follows a map's areas through their stored form and back. The live collections (dict, points,
 * connections, seaBorder) are what the code works on; the underscore-named arrays are what goes
 * into the archive. OnBeforeSave fills the arrays from the live side and OnAfterLoad fills the
 * live side from the arrays. The tests compare a built set with one loaded from a template, change
 * a set between two saves, and load arrays that cannot be paired.
 */
using Packer;
using Shell.Dungeon;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

/// <summary>The area set's stored form: written by the content build, read back through the template reader's after-load hook.</summary>
public sealed class StoredAreasTests : IDisposable
{
    private readonly Engine.TestRuntime _rt = Engine.TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private static readonly string[] Rows = ["..~..", ".~~~.", "#.~.#"];

    [Fact]
    public void A_map_read_from_its_archive_has_the_areas_the_build_made_in_their_stored_order()
    {
        var (w, h, kinds) = MapFixture.Cells(Rows);
        var built = MapAreaBuilder.BuildAreas(w, h, kinds, LiteralAreas.CountingGuids());
        var template = MapFixture.LoadTemplate(Rows)!;
        var map = template.GetComponent<TiledMap>()!;

        Assert.Equal((5, 3, 5 * 32, 3 * 32), (map.NumTilesWide, map.NumTilesHigh, map.MapWidthInPixels, map.MapHeightInPixels));
        Assert.Equal(kinds, map.nodes);
        var read = map.polygons!;
        Assert.Equal((5, 3), (read.Width, read.Height));
        // The ids differ (the build draws them from the map's name); the areas, in order, do not.
        var areas = read.Areas.ToList();
        // The live areas must come out in the order of the stored keys, so a set with the right
        // areas in another order fails here.
        Assert.Equal(read._polygons._keys, areas.Select(a => a.guid));
        Assert.Equal(built.Areas.Select(a => (a.meta, a.points.Count, a.connections.Count, a.seaBorder.Count)),
            areas.Select(a => (a.meta, a.points.Count, a.connections.Count, a.seaBorder.Count)));
        foreach (var a in areas)
        {
            Assert.Equal(a._points, a.points);
            Assert.Equal(a._connections, a.connections);
            Assert.Equal(a._sea_border, a.seaBorder);
        }
        // A cell is in an area exactly when it is not blocked. Kinds lie row by row: cell (1, 2)
        // of this map 5 wide is index 1 + 2 * 5 = 11.
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                Assert.Equal(kinds[x + y * w] != MetaType.Block, read.IsContains(x, y));
    }

    [Fact]
    public void Areas_changed_after_a_save_are_written_by_the_next_save()
    {
        var set = MapAreaBuilder.BuildAreas(3, 1, [MetaType.None, MetaType.Sea, MetaType.None]);
        // Fills the stored arrays once, so that the write below meets arrays that the next two
        // changes have made out of date.
        set.OnBeforeSave();
        var first = set.Areas.First();
        first.points.Add(new Vector2Int(7, 7));
        set._polygons.dict.Remove(set.Areas.Last().guid);

        var written = MapAreaBuilder.Write(set);
        // Land, sea, land gave three areas; with one removed from the live dictionary, two keys
        // must be written.
        Assert.Equal(2, written["_polygons"]!["_keys"]!.AsArray().Count);
        // The map is only 3 cells wide, so an x of 7 can come only from the point added after the
        // first save.
        Assert.Contains(written["_polygons"]!["_values"]![0]!["_points"]!.AsArray(), p => (int)p!["x"]! == 7);
    }

    [Fact]
    public void Loading_keeps_entries_already_there_and_refuses_arrays_that_do_not_pair_up()
    {
        // The arrays hold "a" while the live dictionary holds "b"; after the load only "b" is
        // left, so the arrays are read only into an empty dictionary.
        var live = new PolygonDictionary { _keys = ["a"], _values = [new TiledPolygon { guid = "a" }] };
        live.dict["b"] = new TiledPolygon { guid = "b" };
        live.OnAfterLoad();
        Assert.Equal(["b"], live.dict.Keys);

        // Two keys for one value fail on length; the next case pairs up in length but repeats a
        // key.
        Assert.Throws<InvalidDataException>(() => new PolygonDictionary { _keys = ["a", "b"], _values = [new TiledPolygon()] }.OnAfterLoad());
        Assert.Throws<InvalidDataException>(() => new PolygonDictionary { _keys = ["a", "a"], _values = [new TiledPolygon(), new TiledPolygon()] }.OnAfterLoad());
        // Keys whose values were never set load as an empty set, not as a mismatch.
        var absent = new PolygonDictionary { _keys = ["a"] };
        absent.OnAfterLoad();
        Assert.Empty(absent.dict);
    }

    [Fact]
    public void A_map_with_bad_stored_areas_is_refused_saying_where()
    {
        using var log = new Shell.Tests.Core.LogCapture();
        var stored = new { _polygons = new { _keys = new[] { "a", "a" }, _values = new[] { new { }, new { } } } };
        // Cells given as kinds, not as a file: the build leaves the stored areas as they are.
        var template = MapFixture.LoadTemplate(["#"], new Dictionary<string, object> { ["polygons"] = stored, ["nodes"] = new[] { 1 } });
        // The loader turns the failure into a null template and a logged error that names the
        // field, so nothing is thrown to the caller.
        Assert.Null(template);
        Assert.Contains(log.Errors, e => e.Contains("polygons._polygons", StringComparison.Ordinal) && e.Contains("stored twice", StringComparison.Ordinal));
    }
}
