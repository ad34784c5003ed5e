using System.Text.Json;
using Engine;
using Packer;
using Shell.Core;
using Shell.Dungeon.Map;

namespace Shell.Tests.Dungeon.Map;

/// <summary>
/// Maps made the way the game gets them: cells drawn as text ('.' land, '~' sea, '#' blocked) go into a template
/// packed by the content build, which builds the areas; the template is read back from the archive and placed
/// in the scene, where the map builds its grid.
/// </summary>
internal static class MapFixture
{
    public const int Tile = 32;

    /// <summary>A map of the drawn cells, with a box collider over it, placed at the world origin.</summary>
    public static TiledMap Place(params string[] rows) => Place(rows, extraFields: null);

    public static TiledMap Place(string[] rows, Dictionary<string, object>? extraFields)
    {
        var template = LoadTemplate(rows, extraFields) ?? throw new InvalidOperationException("the map template did not load");
        var placed = EngineObject.Instantiate(template);
        return placed.GetComponent<TiledMap>()!;
    }

    /// <summary>The map template as the archive gives it (not yet in the scene); nothing when it does not load.</summary>
    public static SceneObject? LoadTemplate(string[] rows, Dictionary<string, object>? extraFields = null)
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(GameUtil).TypeHandle);
        string root = Path.Combine(Path.GetTempPath(), "map-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content"), output = Path.Combine(root, "out");
        Directory.CreateDirectory(Path.Combine(content, "map"));
        try
        {
            int w = rows[0].Length, h = rows.Length;
            var fields = new Dictionary<string, object>
            {
                ["TileWidth"] = Tile,
                ["TileHeight"] = Tile,
                ["nodes"] = new Dictionary<string, string> { [MapAreaBuilder.CellsKey] = "cells.txt" },
            };
            foreach (var (k, v) in extraFields ?? new()) fields[k] = v;
            var template = new
            {
                name = "Map",
                components = new object[]
                {
                    new { type = typeof(TiledMap).FullName, fields },
                    new { type = "Engine.Physics.BoxCollider", fields = new { Center = new[] { w * Tile / 2f, -h * Tile / 2f, 0 }, Size = new[] { w * Tile, h * Tile, 1f } } },
                },
            };
            File.WriteAllText(Path.Combine(content, "map", "cells.txt"), string.Join("\n", rows));
            File.WriteAllText(Path.Combine(content, "map", "map.json"), JsonSerializer.Serialize(template));
            File.WriteAllText(Path.Combine(content, "map", PackSource.FileName),
                JsonSerializer.Serialize(new { archive = "map.zbk", assets = new[] { new { name = "Map", type = "template", file = "map.json" } } }));
            ContentBuilder.Build(new PackOptions { ContentFolder = content, OutputFolder = output, DevKeyFolder = Path.Combine(root, "keys"), Report = _ => { } });
            var archive = AssetArchive.LoadFromFile(Path.Combine(output, "android", "map.zbk"))!;
            return archive.LoadAsset<SceneObject>("Map");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The kinds of drawn cells, row by row.</summary>
    public static (int Width, int Height, Shell.Dungeon.MetaType[] Kinds) Cells(params string[] rows) =>
        MapCells.Parse(string.Join("\n", rows), "test map");
}
