using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer's state as the event system sees it (mouse or touch), handed to pointer and drag handlers.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    /// <summary>-1, -2, -3 for mouse buttons; the finger id for touches.</summary>
    public int PointerId { get; set; }

    public InputButton Button { get; set; }

    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object under the pointer that got the enter event.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that handled the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that will receive drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public List<SceneObject> Hovered { get; } = new();

    /// <summary>True from the press until a drag starts or the pointer is released.</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether a drag begins only after the pointer moved past the event system's threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>The camera of the raycaster that hit the pressed object.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "none"} drag {PointerDrag?.Name ?? "none"} dragging {Dragging}";
}
