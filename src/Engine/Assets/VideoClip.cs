namespace Engine;

/// <summary>A video file held as bytes; the player writes them where its decoder can read them.</summary>
public sealed class VideoClip : EngineObject
{
    public VideoClip(string name, byte[] data, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
        Extension = extension ?? "";
    }

    /// <summary>The video file's bytes.</summary>
    public byte[] Data { get; }

    /// <summary>The source file's extension without the dot ("mp4"), empty when unknown.</summary>
    public string Extension { get; }
}
