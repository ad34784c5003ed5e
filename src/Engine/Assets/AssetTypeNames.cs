namespace Engine;

/// <summary>The asset type names an archive index uses.</summary>
public static class AssetTypeNames
{
    /// <summary>A scene-object tree (JSON), loaded as a <see cref="SceneObject"/> template.</summary>
    public const string Template = "template";

    /// <summary>A scene (JSON: root object trees), loaded through the scene manager.</summary>
    public const string Scene = "scene";

    /// <summary>A PNG image.</summary>
    public const string Texture = "texture";

    /// <summary>A rectangle and pivot of a texture; a sub-asset of its texture.</summary>
    public const string Sprite = "sprite";

    /// <summary>Raw bytes, loaded as a <see cref="TextAsset"/>.</summary>
    public const string Text = "text";

    /// <summary>WAV or Ogg Vorbis bytes.</summary>
    public const string AudioClip = "audioclip";

    /// <summary>TrueType or OpenType bytes, loaded as a <see cref="Font"/>.</summary>
    public const string Font = "font";

    /// <summary>A video file's bytes, loaded as a video clip.</summary>
    public const string Video = "video";

    /// <summary>A shader id (property "id").</summary>
    public const string Shader = "shader";

    /// <summary>JSON read into a registered <see cref="DataAsset"/> type (property "dataType").</summary>
    public const string Data = "data";

    /// <summary>The root manifest (JSON), loaded as an <see cref="ArchiveManifest"/>.</summary>
    public const string Manifest = "manifest";
}
