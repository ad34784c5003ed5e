namespace Engine;

/// <summary>A device (the window, or a test script) that reports input once per frame, on the main thread.</summary>
public interface IInputSource
{
    /// <summary>Fills the cleared sample with the state for the frame about to run.</summary>
    void Poll(InputSample sample);
}
