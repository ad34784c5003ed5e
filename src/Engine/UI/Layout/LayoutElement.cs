/*
 * Supplies fixed layout sizes for its object, and can take the object out of its parent group's
 * layout. The values are stored as set, with nothing to calculate, and changing one asks
 * LayoutRebuilder for a new layout.
 */
namespace Engine.UI;

/// <summary>Overrides the layout sizes of its object; values below 0 leave them to the other elements.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// Starts at -1, so a new element overrides no size until one is set.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; MarkDirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; MarkDirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; MarkDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; MarkDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; MarkDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; MarkDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; MarkDirty(); } }
    /// <summary>
    /// The default of 1 ranks above the 0 that LayoutGroup reports on the same object.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => MarkDirty();

    /// <summary>
    /// Disabling also needs a rebuild, since the sizes given here stop applying.
    /// </summary>
    protected internal override void OnDisable() => MarkDirty();

    private void MarkDirty()
    {
        // Makes no activity check, so the call from OnDisable gets through.
        if (RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
