/*
 * Turns a pointer position into hits by flattening the hierarchy under the canvas into a list,
 * then testing that list from its end. The list index doubles as the graphic's depth, so order in
 * the list decides what lies on top. The list and the walk stack are fields refilled on each cast,
 * which spares allocations but means a cast must not start inside another on the same instance.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Hits the raycast-target graphics of its canvas whose rectangle contains the pointer and whose filters agree,
/// skipping objects on layers the canvas camera does not draw; nearer (later drawn) graphics come first.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> _drawOrder = new();
    private readonly Stack<Transform> _walk = new();

    public bool IgnoreReversedGraphics { get; set; } = true;

    private Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority => Canvas is { } c && c.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? c.SortingOrder : base.SortOrderPriority;

    public override int RenderOrderPriority => Canvas is { } c && c.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? c.RootCanvas.SortingOrder : base.RenderOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var camera = EventCamera;
        var screen = eventData.Position;
        if (camera is not null)
        {
            var pixels = camera.PixelRect;
            if (!pixels.Contains(screen)) return;
        }
        CollectDrawOrder(canvas.Transform);
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var g = _drawOrder[i];
            // Set before the filters, so graphics that are not hit also learn their place in the
            // draw order.
            g.Depth = i;
            if (!g.RaycastTarget || g.RectTransform is not { } rt) continue;
            if (camera is not null && (camera.CullingMask & (1 << g.SceneObject.Layer)) == 0) continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(rt, screen, camera)) continue;
            // A dot product of zero or less means the rectangle is edge-on or faces away from the
            // view direction.
            if (IgnoreReversedGraphics && camera is not null && Vector3.Dot(camera.Transform.Forward, rt.Forward) <= 0) continue;
            if (!g.Raycast(screen, camera)) continue;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, camera, out var world);
            // Depth along the view direction, not straight-line length: a point 3 aside and 4
            // ahead gives 4, not 5.
            float distance = camera is null ? 0f : Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Module = this,
                Distance = distance,
                Depth = i,
                SortingOrder = canvas.SortingOrder,
                WorldPosition = world,
                ScreenPosition = screen,
            });
        }
    }

    /// <summary>Active graphics under the canvas in draw order: depth-first, children after their parent.</summary>
    private void CollectDrawOrder(Transform root)
    {
        _drawOrder.Clear();
        var stack = _walk;
        stack.Clear();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Skipping here drops the whole subtree, whereas a disabled graphic below loses only
            // itself and its children are still walked.
            if (!t.SceneObject.ActiveInHierarchy) continue;
            var g = t.SceneObject.GetComponent<Graphic>();
            if (g is not null && g.Enabled) _drawOrder.Add(g);
            // Pushed last to first, so the first child pops next and its subtree finishes before
            // its sibling: children A and B give A, A's descendants, B.
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }
}
