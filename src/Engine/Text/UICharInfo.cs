using System.Numerics;

namespace Engine;

/// <summary>A generated character: the pen position (x, top of its line) and its advance, in generator pixels.</summary>
public readonly record struct UICharInfo(Vector2 CursorPos, float CharWidth);
