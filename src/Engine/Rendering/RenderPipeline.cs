using System.Numerics;

namespace Engine;

/// <summary>
/// Draws each frame: in the frame's render phase every enabled camera by depth, each drawing
/// the renderers it sees by sorting order and then hierarchy order; after the GUI pass the
/// queued labels on top, then the frame is presented. Main thread only.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<Renderer> s_renderers = [];
    private static readonly List<(Renderer Renderer, int Order)> s_visible = [];
    private static readonly List<Camera> s_cameras = [];
    private static readonly List<IRenderImageHandler> s_handlers = [];
    private static readonly GeometryBuffer s_geometry = new();
    private static IRenderBackend s_backend = new NullRenderBackend();
    private static IRenderBackend? s_frameBackend;
    private static IDisposable[]? s_hooks;

    // Backend

    /// <summary>The device frames are drawn with; headless until the program opens a window.</summary>
    public static IRenderBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Frames rendered so far.</summary>
    public static int RenderCount { get; private set; }

    // Frame loop

    /// <summary>
    /// Hooks rendering into every frame of the runtime: cameras in the render phase, labels
    /// and presenting at the end of the GUI pass. Safe to call more than once.
    /// </summary>
    public static void AttachToFrameLoop()
    {
        s_hooks ??=
        [
            Runtime.AddPhaseHook(FramePhase.Render, BeginFrame),
            Runtime.AddPhaseHook(FramePhase.Gui, EndFrame),
        ];
    }

    /// <summary>Removes the hooks <see cref="AttachToFrameLoop"/> added.</summary>
    public static void DetachFromFrameLoop()
    {
        foreach (IDisposable hook in s_hooks ?? [])
            hook.Dispose();
        s_hooks = null;
    }

    // Drawing

    /// <summary>Renders a whole frame at once with <see cref="Backend"/>: cameras, queued labels, present.</summary>
    public static void Render() => Render(Backend);

    /// <summary>Renders a whole frame at once with the given backend.</summary>
    public static void Render(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        BeginFrame(backend);
        EndFrame();
    }

    /// <summary>Starts a frame with <see cref="Backend"/> and draws every camera.</summary>
    public static void BeginFrame() => BeginFrame(Backend);

    /// <summary>Starts a frame and draws every camera; <see cref="EndFrame"/> finishes it.</summary>
    public static void BeginFrame(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (s_frameBackend is not null)
        {
            // A frame left open (its GUI pass never came) is finished, so one lost frame cannot stop drawing for good.
            Log.Warning("RenderPipeline.BeginFrame came before EndFrame; the open frame is finished first.");
            EndFrame();
        }
        Screen.SetSize(backend.Width, backend.Height);
        s_frameBackend = backend;
        backend.BeginFrame();
        CollectRenderers();
        Camera.CollectCameras(s_cameras);
        try
        {
            foreach (Camera camera in s_cameras)
                DrawCamera(backend, camera, RenderCount);
        }
        finally
        {
            s_renderers.Clear();
            s_cameras.Clear();
        }
    }

    /// <summary>Draws the queued GUI labels over the cameras and presents the frame.</summary>
    public static void EndFrame()
    {
        IRenderBackend backend = s_frameBackend
            ?? throw new InvalidOperationException("BeginFrame must be called before EndFrame.");
        s_frameBackend = null;
        try
        {
            Gui.Flush(backend);
        }
        finally
        {
            backend.EndFrame();
            RenderCount++;
        }
    }

    private static void DrawCamera(IRenderBackend backend, Camera camera, int render)
    {
        Rect pixels = camera.PixelRect;
        if (pixels.Width <= 0f || pixels.Height <= 0f)
            return;
        RenderTexture? target = camera.RendersToScreen ? null : camera.TargetTexture;
        List<IRenderImageHandler> handlers = ImageHandlers(camera, s_handlers);
        if (handlers.Count == 0)
        {
            DrawRenderers(backend, camera, new RenderPass(target, pixels, camera.ClearFlags, camera.BackgroundColor), render);
            return;
        }

        // Post-processing: the camera draws into a buffer, each handler passes the picture on,
        // and the last one writes the camera's own target.
        int width = Math.Max(1, (int)MathF.Round(pixels.Width)), height = Math.Max(1, (int)MathF.Round(pixels.Height));
        RenderTexture source = camera.ImageBuffer(0, width, height);
        DrawRenderers(backend, camera, new RenderPass(source, new Rect(0, 0, width, height), CameraClearFlags.SolidColor, camera.BackgroundColor), render);
        for (int i = 0; i < handlers.Count; i++)
        {
            bool last = i == handlers.Count - 1;
            RenderTexture? destination = last ? target : camera.ImageBuffer((i + 1) % 2, width, height);
            Graphics.ScreenBlitRect = pixels;
            try
            {
                handlers[i].OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e, handlers[i] as EngineObject);
            }
            finally
            {
                Graphics.ScreenBlitRect = null;
            }
            if (destination is not null)
                source = destination;
        }
    }

    /// <summary>The camera's enabled image handlers, in component order, into a list reused every frame.</summary>
    private static List<IRenderImageHandler> ImageHandlers(Camera camera, List<IRenderImageHandler> handlers)
    {
        handlers.Clear();
        IReadOnlyList<Component> components = camera.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is { IsDestroyed: false } and not Behaviour { Enabled: false } and IRenderImageHandler handler)
                handlers.Add(handler);
        return handlers;
    }

    private static void DrawRenderers(IRenderBackend backend, Camera camera, in RenderPass pass, int render)
    {
        s_visible.Clear();
        CameraView view = camera.View();
        for (int i = 0; i < s_renderers.Count; i++)
        {
            Renderer renderer = s_renderers[i];
            if (camera.DrawsLayer(renderer.SceneObject.Layer) && renderer.IsDrawnBy(camera) && view.Sees(renderer.Bounds))
                s_visible.Add((renderer, i));
        }
        // The hierarchy index breaks ties, which keeps the sort stable. Most frames list them in order already.
        if (!InDrawingOrder(s_visible))
            s_visible.Sort(static (a, b) => a.Renderer.SortingOrder != b.Renderer.SortingOrder
                ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
                : a.Order.CompareTo(b.Order));

        backend.BeginPass(pass);
        Matrix4x4 worldToPixels = camera.WorldToPixels(pass.PixelRect);
        // The geometry of a run of batching renderers that sample one texture waits in the buffer and goes as one draw.
        s_geometry.Clear();
        Texture? waiting = null;
        foreach ((Renderer renderer, _) in s_visible)
        {
            if (!renderer.Batches) Flush(backend, waiting);
            int firstVertex = s_geometry.VertexCount, firstIndex = s_geometry.IndexCount;
            Texture? texture = renderer.BuildGeometry(worldToPixels, s_geometry);
            if (s_geometry.IndexCount == firstIndex)
                continue;
            // A camera never samples the texture it is drawing into.
            if (texture is not null && (texture.IsDestroyed || ReferenceEquals(texture, pass.Target)))
                texture = null;
            if (firstIndex > 0 && !ReferenceEquals(texture, waiting))
            {
                backend.DrawTriangles(waiting, s_geometry.Vertices[..firstVertex], s_geometry.Indices[..firstIndex]);
                s_geometry.DropFront(firstVertex, firstIndex);
            }
            waiting = texture;
            renderer.MarkVisible(render);
            if (!renderer.Batches) Flush(backend, waiting);
        }
        Flush(backend, waiting);
        backend.EndPass();
    }

    /// <summary>Whether the renderers are listed by sorting order already (their hierarchy indices always rise).</summary>
    private static bool InDrawingOrder(List<(Renderer Renderer, int Order)> visible)
    {
        for (int i = 1; i < visible.Count; i++)
            if (visible[i - 1].Renderer.SortingOrder > visible[i].Renderer.SortingOrder) return false;
        return true;
    }

    /// <summary>Draws the geometry waiting in the buffer, if any, and empties it.</summary>
    private static void Flush(IRenderBackend backend, Texture? texture)
    {
        if (s_geometry.IndexCount > 0) backend.DrawTriangles(texture, s_geometry.Vertices, s_geometry.Indices);
        s_geometry.Clear();
    }

    /// <summary>Lists enabled renderers on active objects, depth-first through the loaded scenes, then the persistent one.</summary>
    private static void CollectRenderers()
    {
        s_renderers.Clear();
        Collect(SceneManager.ActiveScene);
        Collect(SceneManager.PersistentScene);
    }

    private static void Collect(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed)
                Collect(roots[i].Transform);
    }

    private static void Collect(Transform transform)
    {
        SceneObject sceneObject = transform.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
            return;
        IReadOnlyList<Component> components = sceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { IsDestroyed: false, Enabled: true } renderer)
                s_renderers.Add(renderer);
        for (int i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i));
    }
}
