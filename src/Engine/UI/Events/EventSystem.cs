using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the mouse into pointer events each frame: raycasts through every raycaster, then down, up and click,
/// enter and exit, potential-drag, begin-drag past the drag threshold, drag, end-drag, drop and scroll, each to the
/// nearest ancestor that handles it. A drag cancels the pending click. A press selects the nearest selectable
/// control it lands on (or clears the selection), and Return sends a submit to the selected object.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    /// <summary>The pointer id of the mouse, for <see cref="GetPointerData"/>.</summary>
    public const int MousePointerId = -1;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();

    /// <summary>The event system that processes input (the last one enabled).</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels a pointer must move after a press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The last pressed selectable control, which Return submits; null when the last press hit none.</summary>
    public SceneObject? CurrentSelectedGameObject => _selected is { } s && s ? s : null;

    private SceneObject? _selected;

    /// <summary>Selects an object for the next submit (null clears).</summary>
    public void SetSelectedGameObject(SceneObject? selected) => _selected = selected;

    /// <summary>Sends a submit to the selected object, handled by it or its nearest ancestor that handles one.</summary>
    public void SendSubmit()
    {
        if (CurrentSelectedGameObject is not { } selected) return;
        ExecuteEvents.ExecuteHierarchy(selected, new BaseEventData(this), ExecuteEvents.SubmitHandler);
    }

    /// <summary>When false, input is not read each frame (tests feed pointers by hand).</summary>
    public bool ReadsInput { get; set; } = true;

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected internal override void Update()
    {
        if (!ReadsInput || !ReferenceEquals(Current, this)) return;
        var position = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        var scroll = Input.MouseScrollDelta;
        // Every press and release of the frame in the order it happened, each where it happened (a tap shorter
        // than a frame clicks where it went down); then the pointer where it is now, with the wheel.
        bool any = false;
        Vector2 last = position;
        foreach (MouseButtonEvent e in Input.MouseButtonEvents)
        {
            if (e.Button != 0) continue;
            ProcessPointer(MousePointerId, e.Position, e.Pressed, !e.Pressed);
            any = true;
            last = e.Position;
        }
        if (!any || last != position || scroll != Vector2.Zero) ProcessPointer(MousePointerId, position, false, false, scroll);
        if (Input.GetKeyDown(KeyCode.Return)) SendSubmit();
    }

    // ---- Raycasting ---------------------------------------------------------------------------

    /// <summary>Every hit of every raycaster, nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        // A copy, as a raycaster may come or go while the others are asked; a reused list, so a frame allocates nothing.
        var raycasters = ScratchList<BaseRaycaster>.Rent();
        try
        {
            raycasters.AddRange(BaseRaycaster.ActiveRaycasters);
            foreach (var raycaster in raycasters)
                if (raycaster.IsActive()) raycaster.Raycast(eventData, results);
        }
        finally
        {
            ScratchList<BaseRaycaster>.Return(raycasters);
        }
        results.Sort(CompareHits);
    }

    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module))
        {
            // The UI lies over the world whatever the cameras' depths: a pointer over a panel never reaches the map below.
            if (a.Module!.HitsWorld != b.Module!.HitsWorld) return a.Module.HitsWorld ? 1 : -1;
            var ca = a.Module!.EventCamera;
            var cb = b.Module!.EventCamera;
            if (ca is not null && cb is not null && ca.Depth != cb.Depth) return cb.Depth.CompareTo(ca.Depth);
            if (a.Module.SortOrderPriority != b.Module.SortOrderPriority) return b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (a.Module.RenderOrderPriority != b.Module.RenderOrderPriority) return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
        }
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    /// <summary>Whether the mouse is over an object a raycaster hits.</summary>
    public bool IsPointerOverGameObject() => _pointers.TryGetValue(MousePointerId, out var p) && p.PointerEnter is not null;

    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    // ---- Pointer processing -------------------------------------------------------------------

    /// <summary>Runs one frame of one pointer: where it is, whether it was pressed or released this frame.</summary>
    public void ProcessPointer(int pointerId, Vector2 position, bool pressed, bool released, Vector2 scroll = default)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(this) { PointerId = pointerId, Position = position };
            _pointers[pointerId] = data;
        }
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        data.ScrollDelta = scroll;
        data.Button = PointerEventData.InputButton.Left;

        RaycastAll(data, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        if (pressed) Press(data, over);
        if (released) Release(data, over);
        if (!released) HandleEnterExit(data, over);
        Drag(data);
        if (scroll != Vector2.Zero)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, data, ExecuteEvents.ScrollHandler);
        }
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        HandleEnterExit(data, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.PointerPress) && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        _selected = over?.GetComponentInParent<Selectable>()?.SceneObject;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        else if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
        if (!ReferenceEquals(over, data.PointerEnter))
        {
            HandleEnterExit(data, null);
            HandleEnterExit(data, over);
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // Once dragging, the press no longer counts as a click.
        if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        else data.EligibleForClick = false;
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, up to their common ancestor.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null)
        {
            foreach (var o in data.Hovered.ToArray()) ExecuteEvents.Execute(o, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter) && newEnter is not null) return;

        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter!.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            for (var y = b.Transform; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x.SceneObject;
        return null;
    }
}
