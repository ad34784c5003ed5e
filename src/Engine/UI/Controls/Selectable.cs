/*
 * Keeps two pointer flags and an interactable flag and turns them into one tint on a graphic. The
 * pointer handlers, the enable and disable hooks and the Interactable setter all end in
 * ApplyState, which reads CurrentState and starts the colour fade. The state is worked out on
 * demand and not stored, so a change in a canvas group above the control shows in the tint only at
 * the next ApplyState call.
 */
namespace Engine.UI;

/// <summary>A control that tints its target graphic as the pointer enters, presses and leaves it.</summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;

    public Transition TransitionKind { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;

    /// <summary>The graphic tinted by the state; the graphic on this object when none is set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyState(true);
        }
    }

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Starts at this object, so a group on the control itself counts. Disabled groups are
        // passed over, and a group that ignores its parents ends the walk only after its own flag
        // has been checked.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>
    /// The order sets the precedence: a press that slides off the control has down true and inside
    /// false, so it stays Pressed until the release.
    /// </summary>
    protected SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        // ExecuteEvents skips disabled handlers, so no exit or up would arrive to clear these, and
        // a stale press would show on re-enabling.
        _pointerDown = _pointerInside = false;
        ApplyState(true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyState(false);
    }

    private void ApplyState(bool instant)
    {
        if (TransitionKind != Transition.ColorTint || TargetGraphic is null || TargetGraphic.IsDestroyed) return;
        var c = Colors;
        var tint = CurrentState switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        };
        TargetGraphic.CrossFadeColor(tint * c.ColorMultiplier, instant ? 0f : c.FadeDuration, true, true);
    }
}
