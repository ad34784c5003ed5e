using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the left mouse button into finger 0, the way a phone reports a single touch:
/// Began on the press frame, Moved or Stationary while held, Ended on the release frame.
/// A press and release between two frames still gives a Began frame, then an Ended frame.
/// </summary>
internal sealed class MouseTouchSynthesiser
{
    private bool _down;
    private bool _endPending;
    private Vector2 _lastPosition;

    /// <summary>The synthesised touch of this frame, if any.</summary>
    public Touch? Current { get; private set; }

    /// <summary>Advances one frame from the mouse state.</summary>
    public void Update(Vector2 position, Vector2 pressPosition, bool held, bool pressed)
    {
        Vector2 delta = position - _lastPosition;
        if (_endPending)
        {
            _endPending = false;
            _down = false;
            Current = new Touch(0, position, delta, TouchPhase.Ended);
        }
        else if (!_down && (pressed || held))
        {
            _down = true;
            // A press that was already released by this poll ends on the next frame.
            _endPending = !held;
            Current = new Touch(0, pressPosition, Vector2.Zero, TouchPhase.Began);
            position = pressPosition;
        }
        else if (_down && held)
        {
            Current = new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (_down)
        {
            _down = false;
            Current = new Touch(0, position, delta, TouchPhase.Ended);
        }
        else
        {
            Current = null;
        }
        _lastPosition = position;
    }

    /// <summary>Forgets any touch in progress.</summary>
    public void Reset()
    {
        _down = false;
        _endPending = false;
        Current = null;
    }
}
