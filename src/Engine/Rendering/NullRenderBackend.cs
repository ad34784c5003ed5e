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

    // Records are reused from frame to frame (same slot, same sizes), so recording an unchanged frame allocates nothing.
    private readonly List<PassRecord> _passPool = [];
    private readonly List<DrawRecord> _drawPool = [];
    private readonly List<LabelRecord?> _labelPool = [];
    private int _drawsThisFrame;

    /// <summary>
    /// Camera passes of the frame drawn last (or being drawn), in order. The records are reused by the next frame:
    /// read them before stepping again.
    /// </summary>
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
        _drawsThisFrame = 0;
    }

    public void EndFrame() => FrameCount++;

    // Camera passes

    public void BeginPass(in RenderPass pass)
    {
        if (pass.Target is { } target)
            CreateRenderTarget(target);
        int slot = Passes.Count;
        if (slot == _passPool.Count) _passPool.Add(new PassRecord(pass));
        var record = _passPool[slot];
        record.Pass = pass;
        record.Draws.Clear();
        Passes.Add(record);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (Passes.Count == 0)
            throw new InvalidOperationException("BeginPass must be called before DrawTriangles.");
        if (_drawsThisFrame == _drawPool.Count) _drawPool.Add(new DrawRecord());
        var record = _drawPool[_drawsThisFrame++];
        record.Set(texture, vertices, indices);
        Passes[^1].Draws.Add(record);
    }

    public void EndPass()
    {
    }

    // Text: a fixed-width font half as wide as it is high.

    public Vector2 MeasureText(string text, int fontSize)
    {
        int longest = 0, lines = 1, run = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            longest = Math.Max(longest, ++run);
        }
        return new Vector2(longest * fontSize * 0.5f, lines * fontSize);
    }

    public void DrawText(string text, Vector2 position, int fontSize, Color32 color)
    {
        // A label drawn as it was in the same slot last frame keeps that frame's (immutable) record.
        int slot = Labels.Count;
        if (slot == _labelPool.Count) _labelPool.Add(null);
        if (_labelPool[slot] is not { } record || record.Text != text || record.Position != position
            || record.FontSize != fontSize || record.Color != color)
            _labelPool[slot] = record = new LabelRecord(text, position, fontSize, color);
        Labels.Add(record);
    }

    // Resources

    public void CreateRenderTarget(RenderTexture texture) => texture.BackendHandle ??= s_target;

    public void ReleaseTexture(Texture texture) => texture.BackendHandle = null;

    // Capture

    public void RequestScreenshot(string path) => ScreenshotRequests.Add(path);

    public void Dispose()
    {
    }

    /// <summary>One camera pass and its draws.</summary>
    public sealed class PassRecord(RenderPass pass)
    {
        public RenderPass Pass { get; internal set; } = pass;

        public List<DrawRecord> Draws { get; } = [];
    }

    /// <summary>One draw call: copies of its vertices and indices, kept in arrays sized to them.</summary>
    public sealed class DrawRecord
    {
        public Texture? Texture { get; private set; }

        public ScreenVertex[] Vertices { get; private set; } = [];

        public int[] Indices { get; private set; } = [];

        internal void Set(Texture? texture, ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices)
        {
            Texture = texture;
            Vertices = Fit(Vertices, vertices);
            Indices = Fit(Indices, indices);
        }

        private static T[] Fit<T>(T[] kept, ReadOnlySpan<T> data)
        {
            var array = kept.Length == data.Length ? kept : new T[data.Length];
            data.CopyTo(array);
            return array;
        }
    }

    /// <summary>One label.</summary>
    public sealed record LabelRecord(string Text, Vector2 Position, int FontSize, Color32 Color);
}
