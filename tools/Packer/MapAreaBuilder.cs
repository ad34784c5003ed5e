using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Shell.Dungeon;
using Shell.Dungeon.Map;

namespace Packer;

/// <summary>
/// Imports the maps of a template: a component's fields holding <c>"nodes": {"$mapCells": "file.txt"}</c> get
/// the file's cell kinds as "nodes", its size as "NumTilesWide" and "NumTilesHigh" (and, with "TileWidth" and
/// "TileHeight" given, the size in pixels), and "polygons": the areas built cell by cell and written in their
/// stored form. Area ids are GUIDs drawn from the map's name, so a rebuild writes the same bytes.
/// </summary>
public static class MapAreaBuilder
{
    public const string CellsKey = "$mapCells";

    /// <summary>The template with its maps imported, or the same bytes when it has none.</summary>
    public static byte[] Expand(byte[] template, string folder, string where)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(template);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new PackException($"{where}: not valid JSON: {e.Message}");
        }
        int maps = 0;
        foreach (var fields in FieldsWithMaps(root))
        {
            var file = fields["nodes"]![CellsKey]!.GetValue<string>();
            var path = Path.GetFullPath(Path.Combine(folder, file));
            if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
                throw new PackException($"{where}: the map cells '{file}' are not a file of the source folder.");
            string mapWhere = $"{where}, map '{file}'";
            var (width, height, kinds) = MapCells.Parse(File.ReadAllText(path, Encoding.UTF8), mapWhere);
            Import(fields, width, height, kinds, IdSource(mapWhere));
            maps++;
        }
        return maps == 0 ? template : Encoding.UTF8.GetBytes(root!.ToJsonString());
    }

    /// <summary>Builds the area set of a map: every cell added in row order.</summary>
    public static TiledPolygons BuildAreas(int width, int height, MetaType[] kinds, Func<Guid>? newGuid = null)
    {
        var polygons = new TiledPolygons(width, height, newGuid);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                polygons.Add(x, y, kinds[x + y * width]);
        return polygons;
    }

    /// <summary>The stored form of an area set, as the map reader reads it back.</summary>
    public static JsonObject Write(TiledPolygons polygons)
    {
        polygons.OnBeforeSave();
        var stored = polygons._polygons;
        var values = new JsonArray();
        foreach (var area in stored._values!)
        {
            values.Add(new JsonObject
            {
                ["meta"] = (int)area.meta,
                ["guid"] = area.guid,
                ["_points"] = Points(area._points!),
                ["_connections"] = new JsonArray(area._connections!.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
                ["_sea_border"] = Points(area._sea_border!),
            });
        }
        return new JsonObject
        {
            ["Width"] = polygons.Width,
            ["Height"] = polygons.Height,
            ["_polygons"] = new JsonObject
            {
                ["_keys"] = new JsonArray(stored._keys!.Select(k => (JsonNode)JsonValue.Create(k)!).ToArray()),
                ["_values"] = values,
            },
        };
    }

    private static void Import(JsonObject fields, int width, int height, MetaType[] kinds, Func<Guid> ids)
    {
        fields["NumTilesWide"] = width;
        fields["NumTilesHigh"] = height;
        if (fields["TileWidth"] is JsonValue tw && tw.TryGetValue(out int tileWidth)) fields["MapWidthInPixels"] = width * tileWidth;
        if (fields["TileHeight"] is JsonValue th && th.TryGetValue(out int tileHeight)) fields["MapHeightInPixels"] = height * tileHeight;
        fields["nodes"] = new JsonArray(kinds.Select(k => (JsonNode)JsonValue.Create((int)k)).ToArray());
        fields["polygons"] = Write(BuildAreas(width, height, kinds, ids));
    }

    private static JsonArray Points(Vector2Int[] points) =>
        new(points.Select(p => (JsonNode)new JsonObject { ["x"] = p.x, ["y"] = p.y }).ToArray());

    private static Func<Guid> IdSource(string name)
    {
        int next = 0;
        return () => new Guid(MD5.HashData(Encoding.UTF8.GetBytes($"{name}#{next++}")));
    }

    private static IEnumerable<JsonObject> FieldsWithMaps(JsonNode? node)
    {
        var stack = new Stack<JsonNode?>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            switch (stack.Pop())
            {
                case JsonObject o:
                    if (o["nodes"] is JsonObject n && n[CellsKey] is JsonValue v && v.TryGetValue(out string? _)) yield return o;
                    else foreach (var (_, child) in o) stack.Push(child);
                    break;
                case JsonArray a:
                    foreach (var child in a) stack.Push(child);
                    break;
            }
        }
    }
}
