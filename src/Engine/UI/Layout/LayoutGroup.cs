/*
 * Gives layout groups their shared ground: choosing the children, storing the group's own sizes
 * per axis, and placing a child. A pass starts with CalculateLayoutInputHorizontal, which refills
 * the child list; derived classes then store totals through SetLayoutInputForAxis, and their
 * SetLayout methods position children with GetStartOffset and SetChildAlongAxis. Axis 0 is
 * horizontal and 1 vertical throughout. Changes to settings, children or dimensions mark the
 * rectangle for a rebuild rather than moving anything at once.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the groups that place their active children: padding, child alignment, the children that take part,
/// and the group's own min / preferred / flexible sizes as a layout element.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// Refilled in the horizontal calculation and reused for the rest of the pass, so an override
    /// must call the base method before reading it.
    /// </summary>
    private readonly List<RectTransform> _rectChildren = new();
    private readonly Vector2[] _min = new Vector2[1], _preferred = new Vector2[1], _flexible = new Vector2[1];
    /// <summary>
    /// X holds the horizontal total and Y the vertical one; the layout element properties read from
    /// here.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => _padding; set { _padding = value; SetDirty(); } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    /// <summary>The active children that are not ignoring layout, in order.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    protected RectTransform Rect => RectTransform ?? throw new InvalidOperationException($"A layout group on '{Name}' needs a rectangle transform.");

    // ---- Layout element -----------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var rt = Rect;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not Engine.UI.RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            bool ignored = false;
            // One ignorer that says so is enough to leave the child out. A disabled behaviour has
            // no say, while an ignorer that is not a Behaviour counts regardless.
            foreach (var ig in child.SceneObject.GetComponents<ILayoutIgnorer>())
                if (ig.IgnoreLayout && (ig is not Behaviour b || b.IsActiveAndEnabled)) { ignored = true; break; }
            if (!ignored) _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        // Negative when the block is larger than the rectangle; centre or end alignment then
        // shifts it back past the leading padding.
        float surplus = available - required;
        float alignment = GetAlignmentOnAxis(axis);
        // With width 300, padding 10 left and 20 right, and a block of 200, the surplus is 70;
        // centred, the block starts at 10 + 35 = 45.
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * alignment;
    }

    /// <summary>0 for left / top, 0.5 for centre, 1 for right / bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // Relies on the anchors being numbered row by row, three to a row: 5 gives 5 % 3 = 2, so 1
        // across, and 5 / 3 = 1, so 0.5 down.
        int a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child along an axis measured from the top-left corner, optionally setting its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        // Children are driven from the top-left corner.
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        // Y anchors at 1 because the parent's vertical axis points up, so its top edge is 1.
        if (axis == 0) { anchorMin.X = 0; anchorMax.X = 0; }
        else { anchorMin.Y = 1; anchorMax.Y = 1; }
        // The anchors must be set before the size: once they meet in a point on this axis,
        // SizeDelta is the child's size there.
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        var sizeDelta = child.SizeDelta;
        if (size is { } s)
        {
            if (axis == 0) sizeDelta.X = s; else sizeDelta.Y = s;
            child.SizeDelta = sizeDelta;
        }
        // Read after the size is written, so the pivot offset below uses the new size.
        float extent = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        var anchored = child.AnchoredPosition;
        // AnchoredPosition locates the pivot, not the edge. At position 20 with extent 100 and
        // pivot 0.5, X becomes 70; Y becomes -70, as distances from the top run downwards.
        if (axis == 0) anchored.X = position + extent * child.Pivot.X;
        else anchored.Y = -position - extent * (1f - child.Pivot.Y);
        child.AnchoredPosition = anchored;
    }

    protected void SetDirty()
    {
        // An inactive group asks for no rebuild; OnEnable asks for it when the group comes back.
        if (RectTransform is { } rt && IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        // Skips the activity check in SetDirty, so that the request is still made while the group
        // is being switched off.
        if (RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnRectTransformDimensionsChange() => SetDirty();

    protected internal override void OnTransformChildrenChanged() => SetDirty();
}
