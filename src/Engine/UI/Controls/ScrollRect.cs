/*
 * Scrolls a content rectangle by changing its position in response to drags, wheel input,
 * normalised positions and leftover velocity. A drag records its start in OnBeginDrag, and OnDrag
 * places the content from that start, while LateUpdate springs or coasts it when no drag is
 * running and raises the change event. Limits come from two cached rectangles in the view's local
 * space; UpdateBounds must refresh them before CalculateOffset or the normalised position maths
 * reads them. Drag, wheel and per-frame moves go through SetContentAnchoredPosition, which holds
 * locked axes still.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>, with inertia after release
/// and elastic or clamped bounds. Normalised positions run 0 to 1 (vertical: 1 at the top, 0 at the bottom).
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so nothing pulls the content back. Elastic
    /// lets it pass an edge and LateUpdate springs it back, while Clamped corrects each new
    /// position before it is applied.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>
    /// Cursor in view space and content position at the start of the drag. OnDrag works from this
    /// fixed pair, so the resistance past an edge does not build up from one event to the next.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Both rectangles are in the view's local space and are only as fresh as the last UpdateBounds
    /// call.
    /// </summary>
    private Rect _viewBounds;
    private Rect _contentBounds;
    private bool _dragging;
    /// <summary>
    /// State at the last change event. LateUpdate compares against it to detect movement and also
    /// derives the drag velocity from it, so it must be updated after both.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevContentBounds;
    private Rect _prevViewBounds;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// Turning an axis off locks it for drags, the wheel and inertia; setting a normalised position
    /// still moves it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside the bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>
    /// Content units per second. LateUpdate uses it up while no drag is running, and with inertia
    /// on it is measured from the content's movement during a drag.
    /// </summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a viewport the scroll view's own rectangle serves as the view.
    /// </summary>
    protected RectTransform ViewRect => Viewport ?? RectTransform ?? throw new InvalidOperationException($"The scroll view '{Name}' needs a rectangle transform.");

    // ---- Normalised position ------------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Size(_contentBounds, axis), viewSize = Size(_viewBounds, axis);
        float contentMin = Min(_contentBounds, axis), viewMin = Min(_viewBounds, axis);
        // UpdateBounds pads small content to the view's size, so this branch means there is
        // nothing to scroll, and it avoids dividing by zero.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 250, this gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        // Pending layout changes could alter the content's size, so they are applied before the
        // bounds are measured.
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        UpdateBounds();
        float hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        // Inverts the getter: value 0.25 with 200 units hidden and a view starting at 0 puts the
        // content's lower edge at -50. Values outside 0 to 1 are not clamped here.
        float contentMinTarget = Min(_viewBounds, axis) - value * hidden;
        var local = Content.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        // The shift is measured in view space but added to a local position, which presumes that
        // the content's parent has the view's scale and rotation.
        float target = current + contentMinTarget - Min(_contentBounds, axis);
        if (MathF.Abs(current - target) > 0.01f)
        {
            if (axis == 0) local.X = target; else local.Y = target;
            Content.LocalPosition = local;
            var v = Velocity;
            // Stops leftover motion on this axis only, so inertia does not carry the content away
            // from the position just set.
            if (axis == 0) v.X = 0; else v.Y = 0;
            Velocity = v;
            UpdateBounds();
        }
    }

    // ---- Dragging -----------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActive() || Content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocalCursor);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActive() || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var localCursor))
            return;
        UpdateBounds();
        var position = _contentStartPosition + (localCursor - _pointerStartLocalCursor);
        // The cached bounds describe the content where it is now, so the check takes the distance
        // still to move, not the target itself.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Adding the offset put the content exactly on the edge; this lets it pass by a damped
            // amount. Dragged 100 too far in a view 200 wide, offset is -100 and RubberDelta about
            // -43, so the content ends 43 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || Content is null) return;
        UpdateBounds();
        var delta = data.ScrollDelta;
        // The wheel's up is positive; content moves the other way.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // can scroll a vertical list. A delta of (3, -1) becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may be scrolled past the edge here; LateUpdate brings it back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- Per frame: inertia and elasticity ----------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step is skipped because SmoothDamp and the velocity estimate divide by it.
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Each axis chooses for itself, so content can spring back vertically while it
                // still coasts horizontally.
                if (Movement == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    // Exponential decay would never quite reach zero, so speeds below one unit per
                    // second are cut off to let the motion end.
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second, in however
                    // many steps.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the newest speed to smooth out uneven pointer events. A step of 0.02
            // seconds takes 20 percent of the new value, and steps of 0.1 seconds or more take all
            // of it.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            // Recorded after the event, so a listener that sets the normalised position does not
            // cause another event next frame by that move.
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- Bounds -------------------------------------------------------------------------------

    /// <summary>Recomputes the view and content rectangles in the view's local space.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _viewBounds = view;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated or scaled relative to the view.
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var centre = (min + max) / 2f;
        // Content smaller than the view behaves as if it filled the view, anchored by its pivot.
        var excess = view.Size - size;
        var pivot = Content.Pivot;
        // Padding grows away from the pivot. Content from -20 to 20 with pivot 0 in a view 100
        // wide has an excess of 60, so the centre moves to 30 and the box runs from -20 to 80,
        // keeping its left edge.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = view.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.Height; }
        _contentBounds = new Rect(centre - size / 2f, size);
    }

    /// <summary>How far the content must move to sit inside the view after moving by <paramref name="delta"/>.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        // A locked axis keeps a zero offset. The padded content is at least as large as the view,
        // so beyond rounding only one edge per axis can be inside it, and the small tolerances
        // keep rounding from starting a spring.
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.XMax - max.X, minOffset = _viewBounds.XMin - min.X;
            // With the view starting at 0, content whose left edge would land at 20 gets an offset
            // of -20.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.YMax - max.Y, minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows with the overshoot ever more slowly and stays below the view's size, keeping the sign
    /// of its input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    private static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // The floor keeps the division below finite when the elasticity is zero. The time step
        // must be positive.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e to the power -x without calling an exponential function; x = 1 gives
        // about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; the result then lands
        // on the target with zero velocity, so the spring does not swing back.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }
}
