namespace Engine.UI;

/// <summary>
/// Runs layout: sizes are gathered bottom-up (children first), then set top-down, horizontally before vertically.
/// Rectangles marked dirty are rebuilt from their topmost layout group before the frame is drawn.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly HashSet<RectTransform> s_pending = new(ReferenceEqualityComparer.Instance);
    private static readonly List<RectTransform> s_batch = new();
    private static IDisposable? s_hook;
    private static bool s_rebuilding;

    /// <summary>Queues the layout root above <paramref name="rect"/> for rebuilding before this frame is drawn.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect.IsDestroyed || s_rebuilding) return;
        s_hook ??= Runtime.AddPhaseHook(FramePhase.LateUpdate, RebuildPending);
        s_pending.Add(FindLayoutRoot(rect));
    }

    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        bool wasRebuilding = s_rebuilding;
        s_rebuilding = true;
        try
        {
            Rebuild(rect);
        }
        finally
        {
            s_rebuilding = wasRebuilding;
        }
    }

    private static void RebuildPending()
    {
        if (s_pending.Count == 0) return;
        s_batch.AddRange(s_pending);
        s_pending.Clear();
        try
        {
            foreach (var rect in s_batch)
                if (!rect.IsDestroyed && rect.SceneObject.ActiveInHierarchy) ForceRebuildLayoutImmediate(rect);
        }
        finally
        {
            s_batch.Clear();
        }
    }

    /// <summary>The topmost ancestor, through unbroken layout groups, whose layout can change this rectangle's.</summary>
    private static RectTransform FindLayoutRoot(RectTransform rect)
    {
        var root = rect;
        for (var t = rect.Parent as RectTransform; t is not null; t = t.Parent as RectTransform)
        {
            if (!HasController<ILayoutGroup>(t)) break;
            root = t;
        }
        return root;
    }

    private static void Rebuild(RectTransform rect)
    {
        CalculateInputs(rect, horizontal: true);
        SetLayout(rect, horizontal: true);
        CalculateInputs(rect, horizontal: false);
        SetLayout(rect, horizontal: false);
    }

    private static void CalculateInputs(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) CalculateInputs(child, horizontal);
        // Layout runs on every text change: the components are read by index, allocating nothing.
        var components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !IsLive(components[i])) continue;
            if (horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void SetLayout(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        // Self controllers size the rectangle before groups place its children.
        var components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController c && !components[i].IsDestroyed) Apply(c, horizontal);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController c and not ILayoutSelfController && !components[i].IsDestroyed) Apply(c, horizontal);
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) SetLayout(child, horizontal);
    }

    private static void Apply(ILayoutController controller, bool horizontal)
    {
        if (controller is Behaviour b && !b.IsActiveAndEnabled) return;
        try
        {
            if (horizontal) controller.SetLayoutHorizontal();
            else controller.SetLayoutVertical();
        }
        catch (Exception e)
        {
            Log.Exception(e, controller as EngineObject);
        }
    }

    private static bool HasController<T>(RectTransform rect) where T : class
    {
        var components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    /// <summary>Not destroyed, and active and enabled when it is a behaviour.</summary>
    internal static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
