namespace Engine;

/// <summary>
/// A component on a camera's object that post-processes what the camera drew. When one is
/// present the camera draws into <c>source</c> instead of its target, and the handler must put
/// a picture into <c>destination</c> (usually with <see cref="Graphics.Blit"/>); null there means
/// the camera's own viewport on the screen. Called in the render phase, on the main thread.
/// </summary>
public interface IRenderImageHandler
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
