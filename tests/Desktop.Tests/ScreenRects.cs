using System.Numerics;
using Engine;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>Where a UI rectangle lands on the screen, in pixels from the bottom-left.</summary>
internal static class ScreenRects
{
    public static Rect Of(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
