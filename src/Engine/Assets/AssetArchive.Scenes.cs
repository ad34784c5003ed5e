/*
 * Finds a scene by name among the open archives and builds its objects. FindScene only returns a
 * delegate, so no scene data is read until that is invoked. BuildScene then parses the entry's
 * JSON, builds each root as a template and instantiates copies of the templates.
 */
using System.Text.Json;

namespace Engine;

public sealed partial class AssetArchive
{
    /// <summary>
    /// The scene manager's lookup of scenes held in open archives: a scene asset is a JSON object whose "roots"
    /// are object trees in the template form. Its objects are built in full before any enters the scene.
    /// </summary>
    private static Action<Scene>? FindScene(string sceneName)
    {
        foreach (var archive in s_open.Values)
        {
            if (archive._content is null) continue;
            var entry = archive.Index.Assets.FirstOrDefault(a => a.Type == AssetTypeNames.Scene && a.Name == sceneName);
            if (entry is not null) return scene => archive.BuildScene(entry, scene);
        }
        return null;
    }

    private void BuildScene(ArchiveIndexEntry entry, Scene scene)
    {
        string owner = $"scene '{entry.Name}' of archive '{Name}'";
        // The delegate can run long after the lookup, so the archive may have been unloaded in
        // between.
        if (_content is null) throw new InvalidDataException($"The {owner} cannot be built: the archive has been unloaded.");
        var templates = new List<SceneObject>();
        try
        {
            using (var doc = ParseScene(ReadEntryBytes(entry), owner))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
                    throw new InvalidDataException($"The {owner} needs a \"roots\" array.");
                foreach (var root in roots.EnumerateArray())
                    templates.Add(new TemplateBuilder(owner, LoadReferenced).Build(root));
            }
            // Starts only once all roots are built: if the third of three is bad, the loop above
            // throws and the first two are not placed.
            foreach (var template in templates)
            {
                var placed = Instantiate(template);
                // Gives the copy the template's own name, whatever Instantiate called it.
                placed.Name = template.Name;
            }
        }
        finally
        {
            // Runs on failure too, so templates built before a bad root are also destroyed.
            foreach (var template in templates) DestroyImmediate(template);
        }
    }

    private static JsonDocument ParseScene(byte[] bytes, string owner)
    {
        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The {owner} is not valid JSON: {e.Message}", e);
        }
    }
}
