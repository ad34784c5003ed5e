namespace Engine.UI;

/// <summary>Something with minimum, preferred and flexible sizes that layout groups and fitters read.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    /// <summary>Share of spare width; negative means none.</summary>
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among elements on one object, the highest priority answers.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangle sizes: groups set their children, self controllers their own rectangle.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

public interface ILayoutGroup : ILayoutController;

public interface ILayoutSelfController : ILayoutController;

/// <summary>An element that layout groups leave out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
