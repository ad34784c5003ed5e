using System.Numerics;
using Engine;

namespace Bench.Rendering;

/// <summary>
/// A backend for frame benchmarks that takes every draw and keeps only counts. The test backend copies each draw's
/// vertices into records; a frame benchmark measures the shell's work up to the backend, not that copy.
/// Text is measured as the test backend measures it (a fixed-width font half as wide as it is high).
/// </summary>
public sealed class DiscardingRenderBackend(int width, int height) : IRenderBackend
{
    // Render targets are made and released as the test backend makes them, so render textures report the same state.
    private readonly NullRenderBackend _targets = new(width, height);

    public int Width => width;

    public int Height => height;

    public bool CloseRequested => false;

    /// <summary>Draw calls taken since the start.</summary>
    public long Draws { get; private set; }

    /// <summary>Triangles taken since the start.</summary>
    public long Triangles { get; private set; }

    public void BeginFrame() { }

    public void EndFrame() { }

    public void BeginPass(in RenderPass pass)
    {
        if (pass.Target is { } target) CreateRenderTarget(target);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices)
    {
        Draws++;
        Triangles += indices.Length / 3;
    }

    public void EndPass() { }

    public Vector2 MeasureText(string text, int fontSize) => _targets.MeasureText(text, fontSize);

    public void DrawText(string text, Vector2 position, int fontSize, Color32 color) { }

    public void CreateRenderTarget(RenderTexture texture) => _targets.CreateRenderTarget(texture);

    public void ReleaseTexture(Texture texture) => _targets.ReleaseTexture(texture);

    public void RequestScreenshot(string path) { }

    public void Dispose() { }
}
