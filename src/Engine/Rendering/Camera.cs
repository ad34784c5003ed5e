using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera looking down its local +z. It draws the renderers on the layers of
/// its culling mask into its viewport rectangle, after cameras of lower depth. Screen points
/// are pixels with the origin at the bottom-left; viewport points run from 0 to 1; the z of a
/// point is its distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_cameras = [];
    private static int s_created;

    private int _creationIndex;
    private List<RenderTexture?> _imageBuffers = [];

    public Camera()
    {
        Register();
    }

    // Settings

    private float _orthographicSize = 5f;

    /// <summary>Half the height of the view in world units; must be positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be a positive number.");
    }

    /// <summary>Cameras draw from the lowest depth up; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n set draws renderers on layer n. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>What the camera clears before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Colour the viewport is cleared to.</summary>
    public Color BackgroundColor { get; set; } = new Color(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Viewport rectangle in normalised target coordinates (0 to 1, origin bottom-left).</summary>
    public Rect Rect { get; set; } = new Rect(0f, 0f, 1f, 1f);

    /// <summary>Nearest distance drawn.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Furthest distance drawn.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Render texture drawn into instead of the screen; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    // Querying

    /// <summary>
    /// The camera scripts treat as the main one: the enabled camera that draws to the screen
    /// with the lowest depth (first made on ties); null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (Camera camera in AllCameras)
                if (camera.RendersToScreen && (best is null || camera.Depth < best.Depth))
                    best = camera;
            return best;
        }
    }

    /// <summary>Enabled cameras on active objects, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            var live = new List<Camera>(s_cameras.Count);
            CollectCameras(live);
            return live;
        }
    }

    /// <summary>Fills <paramref name="live"/> (emptied first) with <see cref="AllCameras"/>, allocating nothing.</summary>
    internal static void CollectCameras(List<Camera> live)
    {
        s_cameras.RemoveAll(static c => c.IsDestroyed);
        live.Clear();
        foreach (Camera camera in s_cameras)
            if (camera.IsActiveAndEnabled)
                live.Add(camera);
        live.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a._creationIndex.CompareTo(b._creationIndex));
    }

    /// <summary>Number of <see cref="AllCameras"/>.</summary>
    public static int AllCamerasCount => AllCameras.Count;

    /// <summary>Viewport in target pixels (origin bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            (int width, int height) = TargetSize;
            float x0 = Math.Clamp(Rect.X, 0f, 1f), y0 = Math.Clamp(Rect.Y, 0f, 1f);
            float x1 = Math.Clamp(Rect.X + Rect.Width, 0f, 1f), y1 = Math.Clamp(Rect.Y + Rect.Height, 0f, 1f);
            return new Rect(x0 * width, y0 * height, (x1 - x0) * width, (y1 - y0) * height);
        }
    }

    /// <summary>Viewport width in pixels.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    /// <summary>Viewport height in pixels.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Viewport width over height.</summary>
    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    // World and viewport

    /// <summary>A world point as a viewport point (x, y from 0 to 1; z the distance in front).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 local = Vector3.Transform(position, WorldToCameraMatrix);
        float halfHeight = OrthographicSize, halfWidth = OrthographicSize * Aspect;
        return new Vector3(local.X / (2f * halfWidth) + 0.5f, local.Y / (2f * halfHeight) + 0.5f, local.Z);
    }

    /// <summary>A viewport point (z the distance in front) as a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float halfHeight = OrthographicSize, halfWidth = OrthographicSize * Aspect;
        var local = new Vector3((position.X - 0.5f) * 2f * halfWidth, (position.Y - 0.5f) * 2f * halfHeight, position.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    // Viewport and screen

    /// <summary>A viewport point as a screen point; z passes through.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + position.X * r.Width, r.Y + position.Y * r.Height, position.Z);
    }

    /// <summary>A screen point as a viewport point; z passes through.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (position.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (position.Y - r.Y) / r.Height : 0f,
            position.Z);
    }

    // World and screen

    /// <summary>A world point as a screen point (z the distance in front).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>A screen point (z the distance in front) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    // Drawing

    /// <summary>Camera placement without scale, as a world matrix.</summary>
    internal Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    internal Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(CameraToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>World to the pixels of a viewport rectangle (origin bottom-left); z stays the distance in front.</summary>
    internal Matrix4x4 WorldToPixels(Rect viewport)
    {
        float halfHeight = OrthographicSize, halfWidth = OrthographicSize * Aspect;
        return WorldToCameraMatrix
            * Matrix4x4.CreateScale(viewport.Width / (2f * halfWidth), viewport.Height / (2f * halfHeight), 1f)
            * Matrix4x4.CreateTranslation(viewport.X + viewport.Width * 0.5f, viewport.Y + viewport.Height * 0.5f, 0f);
    }

    /// <summary>The render textures post-processing draws through, made to the viewport's size and kept while it holds.</summary>
    internal RenderTexture ImageBuffer(int index, int width, int height)
    {
        while (_imageBuffers.Count <= index)
            _imageBuffers.Add(null);
        RenderTexture? buffer = _imageBuffers[index];
        if (buffer is null || buffer.IsDestroyed || buffer.Width != width || buffer.Height != height)
        {
            if (buffer is not null)
                EngineObject.DestroyImmediate(buffer);
            buffer = new RenderTexture(width, height, 0) { Name = "CameraImage" };
            _imageBuffers[index] = buffer;
        }
        return buffer;
    }

    /// <summary>Runs when the camera is destroyed, on the main thread; frees its post-processing buffers.</summary>
    protected internal override void OnDestroy() => ReleaseImageBuffers();

    private void ReleaseImageBuffers()
    {
        foreach (RenderTexture? buffer in _imageBuffers)
            if (buffer is not null)
                EngineObject.DestroyImmediate(buffer);
        _imageBuffers.Clear();
    }

    /// <summary>Whether the camera's culling mask holds the layer.</summary>
    internal bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The camera's view volume as it stands now, for culling world boxes against it.</summary>
    internal CameraView View()
    {
        float halfHeight = OrthographicSize, halfWidth = OrthographicSize * Aspect;
        var volume = new Bounds();
        volume.SetMinMax(new Vector3(-halfWidth, -halfHeight, NearClipPlane), new Vector3(halfWidth, halfHeight, FarClipPlane));
        return new CameraView(WorldToCameraMatrix, volume);
    }

    internal bool RendersToScreen => !EngineObject.IsAlive(TargetTexture);

    // Clones skip the constructor.
    private protected override void ResetAfterClone()
    {
        _imageBuffers = [];
        Register();
    }

    private void Register()
    {
        _creationIndex = s_created++;
        s_cameras.Add(this);
    }

    private (int Width, int Height) TargetSize => EngineObject.IsAlive(TargetTexture)
        ? (TargetTexture!.Width, TargetTexture.Height)
        : (Screen.Width, Screen.Height);
}
