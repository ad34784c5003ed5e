using System.Numerics;
using Engine;
using Engine.UI;

namespace Shell.Presentation.Video;

/// <summary>
/// Keeps a video surface at its picture's aspect: the surface, stretched over its parent, is narrowed to the largest
/// centred rectangle of that aspect, and two black bars cover the strips it leaves (blocking clicks, as the surface
/// does). Fits again whenever the parent's size changes. Main thread only.
/// </summary>
public sealed class VideoSurfaceFitter : ScriptBehaviour
{
    private RectTransform? _surface;
    private RectTransform? _leading, _trailing;
    private float _aspect;
    private Vector2 _fittedTo = new(-1, -1);

    /// <summary>Width over height of the picture; 0 or less fills the parent.</summary>
    public float Aspect
    {
        get => _aspect;
        set
        {
            _aspect = float.IsFinite(value) ? value : 0;
            Fit();
        }
    }

    /// <summary>Runs each frame (main thread): fits again when the parent changed size.</summary>
    protected override void Update()
    {
        if (ParentSize() is { } size && size != _fittedTo) Fit();
    }

    private Vector2? ParentSize() => Transform.Parent is RectTransform parent ? parent.Rect.Size : null;

    private void Fit()
    {
        _surface ??= Transform as RectTransform;
        if (_surface is null || ParentSize() is not { } size) return;
        _fittedTo = size;
        _surface.AnchorMin = Vector2.Zero;
        _surface.AnchorMax = Vector2.One;
        if (_aspect <= 0 || size.X <= 0 || size.Y <= 0)
        {
            _surface.OffsetMin = _surface.OffsetMax = Vector2.Zero;
            Bars(sideBySide: true, 0);
            return;
        }
        bool wider = size.X / size.Y > _aspect;
        float strip = wider ? (size.X - size.Y * _aspect) / 2 : (size.Y - size.X / _aspect) / 2;
        var inset = wider ? new Vector2(strip, 0) : new Vector2(0, strip);
        _surface.OffsetMin = inset;
        _surface.OffsetMax = -inset;
        Bars(sideBySide: wider, strip);
    }

    /// <summary>Sets the two bars outside the surface's edges: left and right of it, or below and above.</summary>
    private void Bars(bool sideBySide, float thickness)
    {
        _leading ??= MakeBar("leadingBar");
        _trailing ??= MakeBar("trailingBar");
        if (sideBySide)
        {
            Place(_leading, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(thickness, 0));
            Place(_trailing, new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(thickness, 0));
        }
        else
        {
            Place(_leading, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, thickness));
            Place(_trailing, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, thickness));
        }
    }

    private static void Place(RectTransform bar, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = pivot;
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = size;
    }

    private RectTransform MakeBar(string name)
    {
        var bar = new SceneObject(name, typeof(RectTransform)) { Layer = SceneObject.Layer };
        var rect = (RectTransform)bar.Transform;
        rect.SetParent(_surface, false);
        var image = bar.AddComponent<Image>();
        image.Color = Color.Black;
        image.RaycastTarget = true;
        return rect;
    }
}
