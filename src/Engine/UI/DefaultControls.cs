using System.Numerics;

namespace Engine.UI;

/// <summary>Factories of plain UI objects, as a designer would drop them in.</summary>
public static class DefaultControls
{
    /// <summary>An active object with a 100 x 100 rectangle anchored and pivoted at its parent's centre and a white image.</summary>
    public static SceneObject CreateImage(string name = "Image")
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(100, 100);
        o.AddComponent<Image>();
        return o;
    }
}
