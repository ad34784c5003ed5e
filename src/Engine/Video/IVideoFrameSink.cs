namespace Engine.Video;

/// <summary>Takes decoded video pictures. Called on the main thread.</summary>
public interface IVideoFrameSink
{
    /// <summary>
    /// Shows one picture: <paramref name="rgba"/> holds width × height pixels of 4 bytes, top row first.
    /// The bytes must not be kept after the call returns.
    /// </summary>
    void ShowFrame(ReadOnlySpan<byte> rgba, int width, int height);
}
