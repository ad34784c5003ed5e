using System.Numerics;

namespace Engine;

/// <summary>
/// The headless backend: no window and no GPU. It records what each frame drew, so tests can
/// check passes, draw order and labels; textures keep their CPU pixels as they always do.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private static readonly object s_target = new();

    private int _width;
    private int _height;

    /// <summary>Makes a headless screen as large as <see cref="Screen"/> says.</summary>
    public NullRenderBackend()
    {
    }

    /// <summary>Makes a headless screen of a fixed size.</summary>
    public NullRenderBackend(int width, int height)
    {
        Resize(width, height);
    }

    // Querying

    public int Width => _width > 0 ? _width : Screen.Width;

    public int Height => _height > 0 ? _height : Screen.Height;

    public bool CloseRequested => false;

    /// <summary>Frames ended so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Camera passes of the frame drawn last (or being drawn), in order.</summary>
    public List<PassRecord> Passes { get; } = [];

    /// <summary>Labels of the frame drawn last (or being drawn), in order.</summary>
    public List<LabelRecord> Labels { get; } = [];

    /// <summary>Screenshots asked for; a headless frame has no pixels to write.</summary>
    public List<string> ScreenshotRequests { get; } = [];

    /// <summary>Changes the headless screen size.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
    }

    // Frames

    public void BeginFrame()
    {
        Passes.Clear();
        Labels.Clear();
    }

    public void EndFrame() => FrameCount++;

    // Camera passes

    public void BeginPass(in RenderPass pass)
    {
        if (pass.Target is { } target)
            CreateRenderTarget(target);
        Passes.Add(new PassRecord(pass));
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (Passes.Count == 0)
            throw new InvalidOperationException("BeginPass must be called before DrawTriangles.");
        Passes[^1].Draws.Add(new DrawRecord(texture, vertices.ToArray(), indices.ToArray()));
    }

    public void EndPass()
    {
    }

    // Text: a fixed-width font half as wide as it is high.

    public Vector2 MeasureText(string text, int fontSize)
    {
        string[] lines = text.Split('\n');
        int longest = lines.Max(l => l.Length);
        return new Vector2(longest * fontSize * 0.5f, lines.Length * fontSize);
    }

    public void DrawText(string text, Vector2 position, int fontSize, Color32 color) =>
        Labels.Add(new LabelRecord(text, position, fontSize, color));

    // Resources

    public void CreateRenderTarget(RenderTexture texture) => texture.BackendHandle ??= s_target;

    public void ReleaseTexture(Texture texture) => texture.BackendHandle = null;

    // Capture

    public void RequestScreenshot(string path) => ScreenshotRequests.Add(path);

    public void Dispose()
    {
    }

    /// <summary>One camera pass and its draws.</summary>
    public sealed record PassRecord(RenderPass Pass)
    {
        public List<DrawRecord> Draws { get; } = [];
    }

    /// <summary>One draw call.</summary>
    public sealed record DrawRecord(Texture? Texture, ScreenVertex[] Vertices, int[] Indices);

    /// <summary>One label.</summary>
    public sealed record LabelRecord(string Text, Vector2 Position, int FontSize, Color32 Color);
}
