using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Tansy;

/// <summary>
/// Narrows a full-screen rectangle on screens wider than the canvas's reference aspect and covers the two side
/// strips with black bars. Adapts at start and on each change of the screen size, three frames in a row.
/// </summary>
[LuaClass("Tansy.UIHeightAdapter")]
public class UIHeightAdapter : ScriptBehaviour
{
    internal RectTransform? cachedRect;
    internal CanvasScaler? canvasScaler;
    /// <summary>
    /// Last size seen by Update; both start at 0, so the first Update counts as a change.
    /// </summary>
    internal int screenWidth, screenHeight;
    internal int adaptUICount;
    internal RectTransform? leftMask, rightMask;

    protected override void Start()
    {
        cachedRect = Transform as RectTransform;
        canvasScaler = GetComponentInParent<CanvasScaler>();
        AdaptUI();
    }

    protected override void Update()
    {
        if (Engine.Screen.Width != screenWidth || Engine.Screen.Height != screenHeight)
        {
            screenWidth = Engine.Screen.Width;
            screenHeight = Engine.Screen.Height;
            // Two more passes follow in the next frames, because AdaptUI depends on the
            // rectangle's height, which may still change after the resize.
            adaptUICount = 2;
            AdaptUI();
        }
        else if (adaptUICount > 0)
        {
            adaptUICount--;
            AdaptUI();
        }
    }

    internal void AdaptUI()
    {
        if (canvasScaler is null || !canvasScaler) canvasScaler = GetComponentInParent<CanvasScaler>();
        if (canvasScaler is null || cachedRect is null) return;
        if (Engine.Screen.Width < Engine.Screen.Height)
        {
            cachedRect.OffsetMin = Vector2.Zero;
            cachedRect.OffsetMax = Vector2.Zero;
            return;
        }
        float h = cachedRect.Rect.Height;
        var reference = canvasScaler.ReferenceResolution;
        float referenceWidth = h * reference.X / reference.Y;
        float screenShapedWidth = h * Engine.Screen.Width / Engine.Screen.Height;
        if (referenceWidth >= screenShapedWidth)
        {
            // Back at (or below) the reference aspect: an earlier narrowing must not stay on screen.
            if (leftMask is not null) Narrow(0);
            return;
        }
        Narrow((screenShapedWidth - referenceWidth) / 2);
    }

    /// <summary>Insets the rectangle by <paramref name="e"/> on each side and makes the bars that wide.</summary>
    private void Narrow(float e)
    {
        cachedRect!.OffsetMin = new Vector2(e, 0);
        cachedRect.OffsetMax = new Vector2(-e, 0);
        leftMask ??= MakeBar("leftMask", new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0));
        rightMask ??= MakeBar("rightMask", new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0));
        leftMask.SizeDelta = new Vector2(e, 0);
        rightMask.SizeDelta = new Vector2(e, 0);
    }

    /// <summary>
    /// The bar is a child of the narrowed rectangle. Its pivot lies on the edge it is anchored to,
    /// so its width grows outwards over the strip, while the vertical anchors give it the parent's
    /// full height.
    /// </summary>
    private RectTransform MakeBar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var bar = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)bar.Transform;
        rect.SetParent(cachedRect, false);
        bar.AddComponent<Image>().Color = new Color(0, 0, 0, 1);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = new Vector3(1, 1, 0);
        bar.Layer = SceneObject.Layer;
        return rect;
    }
}
