using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), an anchored position (pivot relative to the anchor reference point)
/// and a size delta (its size minus the anchors' span). Its local x and y follow from these.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Raised after any rectangle transform's dimensions changed (layout rebuilds listen).</summary>
    public static event Action<RectTransform>? DimensionsChanged;

    // ---- Layout values ------------------------------------------------------------------------

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; OnDimensionsChanged(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; OnDimensionsChanged(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; OnDimensionsChanged(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; OnPlacementChanged(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; OnDimensionsChanged(); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            OnDimensionsChanged();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            OnDimensionsChanged();
        }
    }

    // ---- Derived values -----------------------------------------------------------------------

    /// <summary>The rectangle in local space: its minimum corner is minus the pivot times the size.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Width and height: the anchors' span of the parent rectangle plus the size delta.</summary>
    public Vector2 Size => ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The parent's rectangle in the parent's local space; empty at the origin for a plain parent.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>The point of the parent rectangle the anchored position is measured from.</summary>
    public Vector2 AnchorReferencePoint
    {
        get
        {
            var parent = ParentRect;
            var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return parent.Min + parent.Size * anchor;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var xy = AnchorReferencePoint + _anchoredPosition;
            return new Vector3(xy.X, xy.Y, StoredLocalPosition.Z);
        }
        set
        {
            var anchored = new Vector2(value.X, value.Y) - AnchorReferencePoint;
            bool same = anchored == _anchoredPosition && StoredLocalPosition.Z == value.Z;
            _anchoredPosition = anchored;
            StoredLocalPosition = new Vector3(0, 0, value.Z);
            if (!same) OnPlacementChanged();
        }
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) as the anchors stand.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect.Size;
        var d = _sizeDelta;
        if (i == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    // ---- Notifications ------------------------------------------------------------------------

    private void OnPlacementChanged() => Touch();

    private void OnDimensionsChanged()
    {
        Touch();
        NotifyDimensionsChanged(this);
    }

    private protected override void OnParentRectMaybeChanged() => NotifyDimensionsChanged(this);

    /// <summary>Tells this rectangle and every child rectangle whose size depends on it.</summary>
    private static void NotifyDimensionsChanged(RectTransform rt)
    {
        foreach (var c in rt.SceneObject.ComponentList.ToArray())
            if (!c.IsDestroyed && c._awoken) Lifecycle.Guard(c, static x => x.OnRectTransformDimensionsChange());
        DimensionsChanged?.Invoke(rt);
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child) NotifyDimensionsChanged(child);
    }

    private protected override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is not Engine.UI.RectTransform r)
        {
            // A plain transform becoming a rectangle keeps where it was.
            var p = other.LocalPosition;
            _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReferencePoint;
            return;
        }
        _anchorMin = r._anchorMin;
        _anchorMax = r._anchorMax;
        _pivot = r._pivot;
        _anchoredPosition = r._anchoredPosition;
        _sizeDelta = r._sizeDelta;
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }
}
