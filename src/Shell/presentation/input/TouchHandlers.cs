using System.Numerics;

namespace Shell.Presentation.Input;

/// <summary>A gesture call with a screen point (or a point's change).</summary>
public delegate void TouchInputEvent(Vector2 position);

/// <summary>A pinch call with the change of the two fingers' distance in pixels.</summary>
public delegate void TouchInputPinchEvent(float delta);

/// <summary>The UI veto: true when the point is on the UI and the touch is to be ignored.</summary>
public delegate bool TouchCheckGUI(Vector2 position);
