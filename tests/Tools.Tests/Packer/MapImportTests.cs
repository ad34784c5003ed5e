/*
 * Packs a one-template archive whose map cells come from a text file and checks the packer's
 * errors, then calls MapAreaBuilder directly to check that its result is repeatable.
 */
using Packer;

namespace Tools.Tests.Packer;

/// <summary>Map templates whose cells the packer imports: bad cell files stop the build, saying which and why.</summary>
public sealed class MapImportTests
{
    private const string Index = """{ "archive": "m.zbk", "assets": [ { "name": "Map", "type": "template", "file": "map.json" } ] }""";

    /// <summary>
    /// With two dollar signs only {{cells}} is filled in; single braces stay as JSON.
    /// </summary>
    private static string Template(string cells) =>
        $$"""{ "name": "Map", "components": [ { "type": "Shell.Dungeon.Map.TiledMap", "fields": { "nodes": { "$mapCells": "{{cells}}" } } } ] }""";

    /// <summary>
    /// Cell file named by the template, text written to a/cells.txt, and expected message. Rows and
    /// columns count from 1.
    /// </summary>
    public static TheoryData<string, string, string> BadCells => new()
    {
        { "cells.txt", "..\n.", "row 2 has 1 cells where the first has 2" },
        { "cells.txt", ".x", "row 1, column 2: 'x' is not a cell" },
        { "cells.txt", "\n\n", "the map has no rows" },
        { "nowhere.txt", "..", "the map cells 'nowhere.txt' are not a file of the source folder" },
        { "../outside.txt", "..", "are not a file of the source folder" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void Bad_cells_stop_the_build_naming_the_map_and_the_fault(string cells, string text, string expected)
    {
        // outside.txt really exists above the source folder, so "../outside.txt" is refused for
        // its place and not for being absent.
        using var pack = new PackFixture().With("a/pack.json", Index).With("a/map.json", Template(cells)).With("a/cells.txt", text).With("outside.txt", "..");
        var e = Assert.Throws<PackException>(() => pack.Pack());
        Assert.Contains("asset 'Map'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_rebuilt_map_is_written_byte_for_byte_the_same()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mapimport-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "c.txt"), ".~.\n~~#");
            var template = System.Text.Encoding.UTF8.GetBytes(Template("c.txt"));
            var first = MapAreaBuilder.Expand(template, folder, "m");
            // Guards the next line: if Expand returned its input unchanged, two equal results
            // would prove nothing.
            Assert.NotEqual(template, first);
            Assert.Equal(first, MapAreaBuilder.Expand(template, folder, "m"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
