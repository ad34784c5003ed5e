using System.Numerics;

namespace Engine;

/// <summary>One press or release of a mouse button (0 left, 1 right, 2 middle) where the pointer was when it happened,
/// in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct MouseButtonEvent(int Button, bool Pressed, Vector2 Position);
