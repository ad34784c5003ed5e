using System.Numerics;

namespace Engine;

/// <summary>Direct drawing outside the cameras. Main thread only.</summary>
public static class Graphics
{
    private static readonly int[] s_quad = [0, 1, 2, 0, 2, 3];
    private static readonly ScreenVertex[] s_vertices = new ScreenVertex[4];

    /// <summary>Where a blit to the screen lands: the viewport of the camera being post-processed, else the whole screen.</summary>
    internal static Rect? ScreenBlitRect { get; set; }

    /// <summary>Copies a texture over the whole of a render texture, or over the screen when the destination is null.</summary>
    public static void Blit(Texture source, RenderTexture? destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed)
            throw new ArgumentException("The texture to copy has been destroyed.", nameof(source));
        if (ReferenceEquals(source, destination))
            throw new ArgumentException("A texture cannot be copied onto itself.", nameof(destination));

        IRenderBackend backend = RenderPipeline.Backend;
        Rect rect = EngineObject.IsAlive(destination)
            ? new Rect(0, 0, destination!.Width, destination.Height)
            : ScreenBlitRect ?? new Rect(0, 0, backend.Width, backend.Height);
        var white = new Color32(255, 255, 255, 255);
        s_vertices[0] = new ScreenVertex(new Vector2(rect.XMin, rect.YMin), new Vector2(0f, 0f), white);
        s_vertices[1] = new ScreenVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(1f, 0f), white);
        s_vertices[2] = new ScreenVertex(new Vector2(rect.XMax, rect.YMax), new Vector2(1f, 1f), white);
        s_vertices[3] = new ScreenVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(0f, 1f), white);

        // A copy replaces what was there, alpha included.
        backend.BeginPass(new RenderPass(EngineObject.IsAlive(destination) ? destination : null, rect, CameraClearFlags.SolidColor, Color.Clear));
        backend.DrawTriangles(source, s_vertices, s_quad);
        backend.EndPass();
    }
}
