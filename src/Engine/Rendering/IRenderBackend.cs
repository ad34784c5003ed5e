using System.Numerics;

namespace Engine;

/// <summary>
/// What the renderer needs of a graphics device. The pipeline hands over triangles already
/// in target pixels, so a backend only fills, draws and presents. All calls on the main thread.
/// </summary>
public interface IRenderBackend : IDisposable
{
    // Querying

    /// <summary>Screen width in pixels.</summary>
    int Width { get; }

    /// <summary>Screen height in pixels.</summary>
    int Height { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    // Frames

    /// <summary>Starts a frame; every draw call falls between this and <see cref="EndFrame"/>.</summary>
    void BeginFrame();

    /// <summary>Finishes the frame, writes a requested screenshot and presents.</summary>
    void EndFrame();

    // Camera passes

    /// <summary>Directs drawing into the pass's target and rectangle and clears as it says.</summary>
    void BeginPass(in RenderPass pass);

    /// <summary>Draws indexed triangles, textured when a texture is given, alpha-blended.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Ends the pass begun last.</summary>
    void EndPass();

    // Text (GUI space: pixels, origin top-left)

    /// <summary>Size in pixels of the text drawn with the default font.</summary>
    Vector2 MeasureText(string text, int fontSize);

    /// <summary>Draws text with the default font, its top-left corner at the position.</summary>
    void DrawText(string text, Vector2 position, int fontSize, Color32 color);

    // Resources

    /// <summary>Creates the target of a render texture when it has none.</summary>
    void CreateRenderTarget(RenderTexture texture);

    /// <summary>Frees the GPU copy of a texture or render texture.</summary>
    void ReleaseTexture(Texture texture);

    // Capture

    /// <summary>Asks for the frame being drawn to be written as a PNG file when it ends.</summary>
    void RequestScreenshot(string path);
}
