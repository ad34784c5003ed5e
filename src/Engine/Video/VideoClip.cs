namespace Engine.Video;

/// <summary>
/// A video file. Its length, frame rate and size are read with ffprobe the first time they are asked for
/// (0 when the file cannot be read). A clip made from bytes (an archive entry) keeps them in a temporary
/// file that goes when the clip is destroyed, at the latest when the runtime stops (see <see cref="VideoTempFiles"/>).
/// </summary>
public sealed class VideoClip : EngineObject
{
    private readonly bool _ownsFile;
    private VideoInfo? _info;
    private bool _probed;

    private VideoClip(string name, string path, bool ownsFile)
    {
        Name = name;
        OriginalPath = path;
        _ownsFile = ownsFile;
    }

    // ---- Making ---------------------------------------------------------------------------------

    /// <summary>A clip of a file on disk.</summary>
    public static VideoClip FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new VideoClip(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path), ownsFile: false);
    }

    /// <summary>A clip of bytes, written to a temporary file of its own.</summary>
    public static VideoClip FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var clip = new VideoClip(name, VideoTempFiles.Write(data), ownsFile: true);
        VideoTempFiles.Track(clip);
        return clip;
    }

    // ---- Querying -------------------------------------------------------------------------------

    /// <summary>The file played.</summary>
    public string OriginalPath { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => Info?.Duration ?? 0;

    /// <summary>Frames a second.</summary>
    public double FrameRate => Info?.FrameRate ?? 0;

    public int Width => Info?.Width ?? 0;

    public int Height => Info?.Height ?? 0;

    /// <summary>What ffprobe said of the file, or null when it could not read it.</summary>
    internal VideoInfo? Info
    {
        get
        {
            if (!_probed)
            {
                _probed = true;
                try { _info = VideoProbe.Probe(OriginalPath); }
                catch (VideoException) { _info = null; }
            }
            return _info;
        }
    }

    /// <summary>Keeps a probe made elsewhere (the player probes off the main thread).</summary>
    internal void RememberInfo(VideoInfo info)
    {
        _info = info;
        _probed = true;
    }

    // ---- Releasing ------------------------------------------------------------------------------

    private protected override void OnDestroying()
    {
        if (_ownsFile)
            VideoTempFiles.Release(this, OriginalPath);
        base.OnDestroying();
    }
}
