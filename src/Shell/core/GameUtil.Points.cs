using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Core;

// Conversions between world, screen and UI points; they need the screen canvas's UI camera.
public static partial class GameUtil
{
    /// <summary>The camera's screen point of pos (the main camera without one); zero without a camera, canvas or UI camera.</summary>
    public static Vector3 WorldToScreenPoint(Vector3 pos) => WorldToScreenPoint(pos, null);

    public static Vector3 WorldToScreenPoint(Vector3 pos, Camera? camera)
    {
        camera ??= Camera.Main;
        if (camera is null || !camera || UIManager.Existing is not { m_uiCamera: { } ui } || !ui) return Vector3.Zero;
        return camera.WorldToScreenPoint(pos);
    }

    /// <summary>pos as a world point of the UI camera at the same place on the screen, with z 0.</summary>
    public static Vector3 WorldToUIPoint(Vector3 pos) => WorldToUIPoint(pos, null);

    public static Vector3 WorldToUIPoint(Vector3 pos, Camera? camera)
    {
        camera ??= Camera.Main;
        if (camera is null || !camera || UIManager.Existing is not { m_uiCamera: { } ui } || !ui) return Vector3.Zero;
        var world = ui.ScreenToWorldPoint(camera.WorldToScreenPoint(pos));
        return new Vector3(world.X, world.Y, 0);
    }

    /// <summary>
    /// The local point of the screen point (x, y) in the UI canvas's rectangle, through the canvas's own camera,
    /// with z 0. The camera (the main camera without one) must exist but takes no part in the conversion.
    /// </summary>
    public static Vector3 ScreenToUIPoint(Vector3 pos) => ScreenToUIPoint(pos, null);

    public static Vector3 ScreenToUIPoint(Vector3 pos, Camera? camera)
    {
        camera ??= Camera.Main;
        if (camera is null || !camera || UIManager.Existing is not { m_canvasRoot: { } root } manager) return Vector3.Zero;
        var eventCamera = manager.m_canvas is { } canvas && canvas ? canvas.WorldCamera : null;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(pos.X, pos.Y), eventCamera, out var local)
            ? new Vector3(local.X, local.Y, 0)
            : Vector3.Zero;
    }
}
