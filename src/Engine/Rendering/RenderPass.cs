namespace Engine;

/// <summary>One camera's drawing: into a render texture or the screen, within a pixel rectangle (origin bottom-left).</summary>
public readonly record struct RenderPass(
    RenderTexture? Target,
    Rect PixelRect,
    CameraClearFlags ClearFlags,
    Color Background);
