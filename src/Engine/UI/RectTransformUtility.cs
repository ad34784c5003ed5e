using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points and rectangle transforms, through a camera (null: overlay, screen = world).</summary>
public static class RectTransformUtility
{
    /// <summary>The screen position of a world point as the camera sees it (pixels, origin bottom-left).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where the ray through a screen point meets the plane of the rectangle, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        world = default;
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, -1000f);
            direction = Vector3.UnitZ;
        }
        else
        {
            origin = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, camera.NearClipPlane));
            // Cameras are orthographic: every ray runs along the view direction.
            direction = camera.Transform.Forward;
        }
        var normal = rect.Forward;
        float denom = Vector3.Dot(normal, direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.Position - origin, normal) / denom;
        world = origin + direction * t;
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (its pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && ContainsInclusive(rect.Rect, local);

    private static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>Rounds a canvas point to whole screen pixels.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform element, Canvas canvas)
    {
        if (!canvas.PixelPerfect) return point;
        var cam = canvas.EventCamera;
        var world = element.TransformPoint(new Vector3(point, 0));
        var screen = WorldToScreenPoint(cam, world);
        screen = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
        if (!ScreenPointToWorldPointInRectangle(element as RectTransform ?? canvas.Transform as RectTransform ?? throw new InvalidOperationException("A canvas needs a rectangle transform."),
                screen, cam, out var snapped)) return point;
        var local = element.InverseTransformPoint(snapped);
        return new Vector2(local.X, local.Y);
    }
}
