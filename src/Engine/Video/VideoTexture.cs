using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Video;

/// <summary>
/// Keeps a video's latest picture as a texture (rows bottom to top, as textures keep them) and draws it over
/// a render texture in the frame's render phase. Main thread only.
/// </summary>
internal sealed class VideoTexture
{
    private static readonly int[] s_quad = [0, 1, 2, 0, 2, 3];
    private readonly Color32[] _pixels;
    private readonly ScreenVertex[] _corners = new ScreenVertex[4];
    private bool _dirty;

    public VideoTexture(int width, int height)
    {
        Texture = new Texture2D(width, height) { Name = "video", WrapMode = TextureWrapMode.Clamp };
        _pixels = new Color32[width * height];
    }

    public Texture2D Texture { get; }

    /// <summary>Copies a picture (top row first) into the texture.</summary>
    public void Set(ReadOnlySpan<byte> rgba)
    {
        int w = Texture.Width, h = Texture.Height;
        var source = MemoryMarshal.Cast<byte, Color32>(rgba);
        for (int row = 0; row < h; row++)
            source.Slice(row * w, w).CopyTo(_pixels.AsSpan((h - 1 - row) * w, w));
        Texture.SetPixels32(_pixels);
        Texture.Apply();
        _dirty = true;
    }

    /// <summary>Draws the latest picture stretched over <paramref name="target"/> when it changed.</summary>
    public void DrawInto(RenderTexture? target)
    {
        if (!_dirty || target is null || target.IsDestroyed) return;
        _dirty = false;
        float w = target.Width, h = target.Height;
        var white = new Color32(255, 255, 255, 255);
        _corners[0] = new ScreenVertex(new Vector2(0, 0), new Vector2(0, 0), white);
        _corners[1] = new ScreenVertex(new Vector2(w, 0), new Vector2(1, 0), white);
        _corners[2] = new ScreenVertex(new Vector2(w, h), new Vector2(1, 1), white);
        _corners[3] = new ScreenVertex(new Vector2(0, h), new Vector2(0, 1), white);
        var backend = RenderPipeline.Backend;
        backend.BeginPass(new RenderPass(target, new Rect(0, 0, w, h), CameraClearFlags.SolidColor, new Color(0, 0, 0, 1)));
        backend.DrawTriangles(Texture, _corners, s_quad);
        backend.EndPass();
    }
}
