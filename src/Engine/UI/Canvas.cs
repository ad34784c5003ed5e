using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas maps its rectangle to the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels, after all cameras.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in front of a camera so that it fills that camera's view.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>An ordinary object in the world.</summary>
    WorldSpace = 2,
}

/// <summary>
/// Root of a UI tree. Every active graphic below it is drawn depth-first, later siblings over earlier ones.
/// A root canvas in a screen-space mode sizes its rectangle to the screen divided by the scale factor.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_active = new();
    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceCamera;

    /// <summary>The camera of a screen-space-camera canvas (for events and drawing).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a screen-space-camera canvas is placed.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Canvas units per screen pixel; set by the canvas scaler.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public bool PixelPerfect { get; set; }

    public int SortingOrder { get; set; }

    public bool OverrideSorting { get; set; }

    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>The camera that draws and receives events for this canvas; null for overlay canvases.</summary>
    public Camera? EventCamera => RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : RootCanvas.WorldCamera;

    public static IReadOnlyList<Canvas> ActiveCanvases => s_active;

    /// <summary>Incremented whenever something under any canvas may draw differently.</summary>
    public static int ChangeStamp { get; private set; }

    internal static void MarkChanged() => ChangeStamp++;

    protected internal override void Awake()
    {
        if (SceneObject.Transform is not Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        s_active.Add(this);
        MarkChanged();
        Transform.NotifyCanvasHierarchyChanged();
    }

    protected internal override void OnDisable()
    {
        s_active.Remove(this);
        MarkChanged();
        Transform.NotifyCanvasHierarchyChanged();
    }

    /// <summary>The nearest canvas on <paramref name="start"/> or above it; null for none.</summary>
    internal static Canvas? NearestFrom(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    protected internal override void Update() => UpdatePlacement();

    /// <summary>Places and sizes a root screen-space canvas for the current screen; called before drawing and raycasts.</summary>
    public void UpdatePlacement()
    {
        if (!IsRootCanvas || Transform is not Engine.UI.RectTransform rt) return;
        float scale = ScaleFactor;
        switch (RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
            {
                var size = new Vector2(Screen.Width, Screen.Height);
                SetRootRect(rt, size / scale);
                rt.LocalScale = new Vector3(scale, scale, 1f);
                rt.Position = new Vector3(size.X / 2f, size.Y / 2f, 0f);
                rt.LocalRotation = Quaternion.Identity;
                break;
            }
            case RenderMode.ScreenSpaceCamera when WorldCamera is not null:
            {
                var cam = WorldCamera;
                var pixels = cam.PixelRect;
                SetRootRect(rt, new Vector2(pixels.Width, pixels.Height) / scale);
                float unitsPerPixel = 2f * cam.OrthographicSize / MathF.Max(1f, pixels.Height);
                rt.LocalScale = new Vector3(unitsPerPixel * scale, unitsPerPixel * scale, unitsPerPixel * scale);
                // A camera inside its own canvas would chase the canvas; then the canvas stays and the camera is centred on it.
                if (cam.Transform.IsChildOf(rt))
                {
                    var local = rt.InverseTransformPoint(cam.Transform.Position);
                    if (local.X != 0 || local.Y != 0) cam.Transform.Position = rt.TransformPoint(new Vector3(0, 0, local.Z));
                }
                else
                {
                    rt.Rotation = cam.Transform.Rotation;
                    rt.Position = cam.Transform.Position + cam.Transform.Forward * PlaneDistance;
                }
                break;
            }
        }
    }

    private static void SetRootRect(RectTransform rt, Vector2 size)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
    }
}
