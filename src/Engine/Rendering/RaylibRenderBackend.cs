/*
 * Draws camera passes and labels with Raylib and keeps the GPU copies of textures and render
 * targets. A frame runs BeginFrame, then passes (BeginPass, DrawTriangles, EndPass), then text,
 * then EndFrame, which flushes, captures and presents. DrawTriangles gets its texture from Upload
 * or RenderTarget, which create the GPU object on first use and store it in the texture's
 * BackendHandle. The passes share _targetHeight, which Vertex needs to flip y for the surface
 * being drawn. The window must be open before any other call, since the constructor creates the
 * graphics context they use.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Draws into a Raylib window. Triangles go through rlgl's batch in target pixels; textures
/// upload from their CPU pixels when their revision moves on. Escape does not close the
/// window, as it is the back key.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    /// <summary>
    /// Holds render targets as well as uploaded textures, so Dispose can free whatever
    /// ReleaseTexture has not.
    /// </summary>
    private readonly HashSet<Texture> _uploaded = [];
    /// <summary>
    /// Holds one pending capture: a second request before EndFrame replaces the first.
    /// </summary>
    private string? _screenshotPath;
    private int _targetHeight;
    /// <summary>
    /// Set by BeginPass because EndPass is not given the pass and must know whether a texture mode
    /// is open.
    /// </summary>
    private bool _inTextureMode;
    private bool _disposed;

    /// <summary>Opens a resizable window; throws when no display can be opened. A target of 0 leaves the pacing to the caller.</summary>
    public RaylibRenderBackend(int width, int height, string title, int targetFps)
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
            throw new InvalidOperationException(reason);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect when the window is created, so this comes before InitWindow.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened; is a display (or Xvfb) available?");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFps);
    }

    // Querying

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public bool CloseRequested => RL.WindowShouldClose();

    // Frames

    public void BeginFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(RlColor.Black);
        // Mesh accepts triangles of either winding, so both facings have to draw.
        Rlgl.DisableBackfaceCulling();
        _targetHeight = Height;
    }

    public void EndFrame()
    {
        // Raylib batches geometry; without this flush the capture below would miss whatever is
        // still queued.
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath is { } path)
        {
            // Cleared before writing, so a write that throws is not tried again on the next frame.
            _screenshotPath = null;
            WriteScreenshot(path);
        }
        // Presents the frame, so the capture has to read the back buffer before this. It also
        // waits to hold the target frame rate.
        RL.EndDrawing();
        EventsPolled?.Invoke();
    }

    /// <summary>Raised after the present, which also polls the window's events.</summary>
    public event Action? EventsPolled;

    // Camera passes

    public void BeginPass(in RenderPass pass)
    {
        // Queued triangles are drawn with the state current at flush time, so they go out before
        // the target and scissor change.
        Rlgl.DrawRenderBatchActive();
        if (pass.Target is { } target)
        {
            RL.BeginTextureMode(RenderTarget(target));
            _inTextureMode = true;
            _targetHeight = target.Height;
        }
        else
        {
            _targetHeight = Height;
        }

        Rect r = pass.PixelRect;
        Rlgl.EnableScissorTest();
        // GL scissor boxes count from the bottom-left, as pixel rectangles here do.
        Rlgl.Scissor((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));
        // The clear obeys the scissor box set above, so a camera covering part of the target
        // leaves the rest untouched.
        if (pass.ClearFlags == CameraClearFlags.SolidColor)
        {
            Color32 c = pass.Background;
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<ScreenVertex> vertices, ReadOnlySpan<int> indices)
    {
        // The texture is resolved before Begin, as this may create or update a GPU object. A null
        // texture uses rlgl's default white one, leaving the vertex colours unchanged.
        uint textureId = texture switch
        {
            Texture2D t => Upload(t).Id,
            RenderTexture rt => RenderTarget(rt).Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
        // rlgl keeps a texture only across draws of its default quad mode (a mode change resets it),
        // so each triangle goes as a quad with its last corner repeated.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        // Indices 0,1,2,0,2,3 become the quads 0,1,2,2 and 0,2,3,3. One or two leftover indices at
        // the end are ignored.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vertex(vertices[indices[i]]);
            Vertex(vertices[indices[i + 1]]);
            Vertex(vertices[indices[i + 2]]);
            Vertex(vertices[indices[i + 2]]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(in ScreenVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        // rlgl's 2D projection counts y from the top.
        Rlgl.Vertex2f(v.Position.X, _targetHeight - v.Position.Y);
    }

    public void EndPass()
    {
        // Flushes while this pass's scissor box and target are still in force; only then are they
        // undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (_inTextureMode)
        {
            RL.EndTextureMode();
            _inTextureMode = false;
        }
        _targetHeight = Height;
    }

    // Text

    public Vector2 MeasureText(string text, int fontSize) =>
        RL.MeasureTextEx(RL.GetFontDefault(), text, fontSize, Spacing(fontSize));

    /// <summary>
    /// The position goes to Raylib unflipped, so its y counts down from the top, unlike vertex
    /// positions.
    /// </summary>
    public void DrawText(string text, Vector2 position, int fontSize, Color32 color) =>
        RL.DrawTextEx(RL.GetFontDefault(), text, position, fontSize, Spacing(fontSize),
            new RlColor(color.R, color.G, color.B, color.A));

    // The default font is 10 pixels high with one pixel between glyphs.
    private static float Spacing(int fontSize) => MathF.Max(1f, fontSize / 10f);

    // Resources

    public void CreateRenderTarget(RenderTexture texture) => RenderTarget(texture);

    /// <summary>
    /// Frees the native object according to the handle's type; with no handle it only clears the
    /// bookkeeping. The next draw using the texture creates a new one.
    /// </summary>
    public void ReleaseTexture(Texture texture)
    {
        switch (texture.BackendHandle)
        {
            case GpuTexture gpu:
                RL.UnloadTexture(gpu.Texture);
                break;
            case RenderTexture2D target:
                RL.UnloadRenderTexture(target);
                break;
        }
        texture.BackendHandle = null;
        _uploaded.Remove(texture);
    }

    // Capture

    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Resolved now, so a later change of working folder does not move the file.
        _screenshotPath = Path.GetFullPath(path);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Loops over a copy because ReleaseTexture removes from the set. This precedes
        // CloseWindow, which destroys the context the unload calls need.
        foreach (Texture texture in _uploaded.ToArray())
            ReleaseTexture(texture);
        RL.CloseWindow();
    }

    private static void WriteScreenshot(string path)
    {
        // TakeScreenshot would write under the working folder; read the pixels and export them ourselves.
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            if (!RL.ExportImage(image, path))
                throw new IOException($"Could not write the screenshot to {path}.");
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // unloaded even when the export fails.
            RL.UnloadImage(image);
        }
    }

    private unsafe RlTexture Upload(Texture2D texture)
    {
        var gpu = texture.BackendHandle as GpuTexture;
        // Uploads when there is no GPU copy or when the revision or size differs. A new revision
        // at the same size overwrites the pixels in place; a new size, say 64x64 to 128x64,
        // unloads the old texture and loads another.
        if (gpu is null || gpu.Revision != texture.Revision || gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(texture.RawPixels);
            if (gpu is not null && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                fixed (byte* data = bytes)
                    RL.UpdateTexture(gpu.Texture, data);
            }
            else
            {
                if (gpu is not null)
                    RL.UnloadTexture(gpu.Texture);
                fixed (byte* data = bytes)
                {
                    // Only borrows the pinned managed pixels for the load, so it must not be
                    // passed to UnloadImage.
                    var image = new Image
                    {
                        Data = data,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    gpu = new GpuTexture(RL.LoadTextureFromImage(image), texture.Width, texture.Height);
                }
                texture.BackendHandle = gpu;
                _uploaded.Add(texture);
            }
            gpu.Revision = texture.Revision;
        }
        // Runs on each call, so filter and wrap changes apply without a new revision.
        ApplySampling(gpu.Texture, texture);
        return gpu.Texture;
    }

    /// <summary>
    /// Returns the stored target, or creates one at the texture's size on first use; it is kept
    /// until ReleaseTexture clears the handle.
    /// </summary>
    private RenderTexture2D RenderTarget(RenderTexture texture)
    {
        if (texture.BackendHandle is RenderTexture2D existing)
            return existing;
        RenderTexture2D target = RL.LoadRenderTexture(texture.Width, texture.Height);
        texture.BackendHandle = target;
        _uploaded.Add(texture);
        ApplySampling(target.Texture, texture);
        return target;
    }

    private static void ApplySampling(RlTexture gpu, Texture texture)
    {
        RL.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>
    /// Remembers the size and revision last uploaded, which Upload compares with the texture's
    /// current ones.
    /// </summary>
    private sealed class GpuTexture(RlTexture texture, int width, int height)
    {
        public RlTexture Texture { get; } = texture;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Revision { get; set; } = -1;
    }
}
