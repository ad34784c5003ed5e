/*
 * Builds a small UI scene in code for tests: a canvas with scaler and raycaster, a camera parented
 * to it, and an event system fed by the test itself. Tests hang rectangles under Root with Add,
 * turn canvas positions into pixels with Screen, and press on them with Click. The runtime starts
 * in a field initializer, so it is running before the constructor creates the first scene object,
 * and Dispose ends it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 1280 x 720 screen-space canvas under an orthographic camera that maps one unit to one pixel.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly TestRuntime Runtime = TestRuntime.Start();
    public readonly Canvas Canvas;
    public readonly Camera Camera;
    public readonly EventSystem Events;

    public UiFixture()
    {
        Log.EchoToConsole = false;
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
        Canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<GraphicRaycaster>();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        Camera = cameraObject.AddComponent<Camera>();
        // Half of the 720 reference height, which is what makes one unit equal one pixel.
        Camera.OrthographicSize = 360;
        // Layer 5 alone is drawn, so the canvas object and all that Add creates carry that layer.
        Camera.CullingMask = 1 << 5;
        Canvas.WorldCamera = Camera;
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Events.ReadsInput = false;
        scaler.Apply();
    }

    public RectTransform Root => (RectTransform)Canvas.Transform;

    /// <summary>A child rectangle of <paramref name="parent"/> at a position relative to the parent's centre.</summary>
    public static T Add<T>(RectTransform parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o.AddComponent<T>();
    }

    /// <summary>Screen pixel of a canvas point given relative to the canvas centre.</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => new Vector2(640, 360) + canvasPoint;

    /// <summary>
    /// Presses and releases at the same point in two calls, since one call reports one change of
    /// the button. Both use pointer id -1, so the release belongs to the press.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Events.ProcessPointer(-1, screen, pressed: true, released: false);
        Events.ProcessPointer(-1, screen, pressed: false, released: true);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.EchoToConsole = true;
    }
}
