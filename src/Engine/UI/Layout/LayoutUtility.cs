/*
 * Answers what minimum, preferred and flexible size a rectangle asks for by scanning its own
 * object's components, not its children's. The width and height getters hand a selector to
 * GetLayoutProperty, which settles competing elements by priority, and the axis getters forward to
 * them. No result is kept here, so each call scans again.
 */
namespace Engine.UI;

/// <summary>Reads the layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0);

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different elements; a
    /// minimum of 50 with a preferred of 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleHeight, 0);

    /// <summary>
    /// Axis 0 is horizontal; any other value reads as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// The value of the highest-priority enabled elements that give one (values below 0 give none); among equal
    /// priorities the largest wins.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        float result = defaultValue;
        int priority = int.MinValue;
        var components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !LayoutRebuilder.IsLive(components[i])) continue;
            float value = property(element);
            // Skipped before its priority counts, so a priority 5 element returning -1 does not
            // hide a priority 0 element returning 40.
            if (value < 0) continue;
            if (element.LayoutPriority > priority)
            {
                // A higher priority replaces the result even with a smaller value: 20 at priority
                // 1 beats 80 at priority 0.
                priority = element.LayoutPriority;
                result = value;
            }
            else if (element.LayoutPriority == priority && value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
