using Engine;

namespace Desktop;

/// <summary>
/// Shows the demo UI screen (archive "uidemo.zbk", template "DemoScreen") over the first scene: a panel of Chinese
/// rich text, buttons and a scrolling list, drawn by the UI camera on top of the scene's camera.
/// </summary>
public static class DemoScreen
{
    public const string ArchiveName = "uidemo.zbk";
    public const string TemplateName = "DemoScreen";

    /// <summary>Clones the screen into the active scene; logs and gives null when the archive is missing.</summary>
    public static SceneObject? Show()
    {
        string path = Path.Combine(Application.StreamingAssetsPath, "android", ArchiveName);
        if (!File.Exists(path))
        {
            Log.Warning($"The demo screen's archive is missing: {path}");
            return null;
        }
        var archive = AssetArchive.GetLoaded(ArchiveName) ?? AssetArchive.LoadFromFile(path);
        var template = archive?.LoadAsset<SceneObject>(TemplateName);
        return template is null ? null : EngineObject.Instantiate(template);
    }
}
