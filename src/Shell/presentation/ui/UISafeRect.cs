/*
 * Sizes and places a rectangle inside the root canvas, less the static margins. Unity-style
 * callbacks and orientation changes only set a dirty flag; Update checks the margins and the
 * orientation, then calls FitRect when the flag is set. UpdateImmediately and canvas hierarchy
 * changes run that same path without waiting for the next frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// Fits its rectangle inside the root canvas minus four safe margins shared by every instance (given for portrait,
/// turned with the screen). Fits only when marked dirty; once it finds all margins 0 it disables itself, so the
/// scripts set the margins before such screens are shown.
/// </summary>
[LuaClass("UISafeRect")]
public class UISafeRect : UIBehaviour
{
    /// <summary>
    /// Writing these marks no instance dirty; call SetDirty or UpdateImmediately on those already
    /// fitted.
    /// </summary>
    public static float left, right, top, bottom;
    public static bool transformWithScreenOrientation = true;

    internal bool m_IsDirty;
    internal ScreenOrientation m_ScreenOrientation = ScreenOrientation.Portrait;
    private RectTransform? m_RectTransform;

    static UISafeRect()
    {
        Runtime.Started += static () =>
        {
            left = right = top = bottom = 0;
            transformWithScreenOrientation = true;
        };
    }

    public RectTransform? rectTransform => m_RectTransform ??= Transform as RectTransform;

    /// <summary>Some margin is set.</summary>
    protected virtual bool shouldEnable => left != 0 || right != 0 || top != 0 || bottom != 0;

    public void SetDirty() => m_IsDirty = true;

    /// <summary>Marks the rectangle dirty and fits it now.</summary>
    public void UpdateImmediately()
    {
        m_IsDirty = true;
        // A direct call, so it fits even a component that has disabled itself, provided a margin
        // is now set; it does not enable it again.
        Update();
    }

    protected override void OnEnable() => m_IsDirty = true;

    protected override void OnRectTransformDimensionsChange() => m_IsDirty = true;

    protected override void OnTransformParentChanged() => m_IsDirty = true;

    protected override void OnCanvasHierarchyChanged()
    {
        m_IsDirty = true;
        if (IsActiveAndEnabled) Update();
    }

    protected override void Update()
    {
        if (!shouldEnable)
        {
            // In the editor the component stays enabled and dirty, so margins set later are still
            // picked up.
            if (!Application.IsEditor) Enabled = false;
            return;
        }
        CheckScreenOrientationChanged();
        if (!m_IsDirty) return;
        FitRect();
        // Cleared after the fit, so a dimension change reported while FitRect writes the rectangle
        // does not cause another fit. It also clears when FitRect returns early, which then waits
        // for the next mark.
        m_IsDirty = false;
    }

    private void CheckScreenOrientationChanged()
    {
        if (!transformWithScreenOrientation || Engine.Screen.Orientation == m_ScreenOrientation) return;
        m_ScreenOrientation = Engine.Screen.Orientation;
        m_IsDirty = true;
    }

    /// <summary>The margins (left, right, top, bottom) as the current orientation sees them.</summary>
    internal static (float Left, float Right, float Top, float Bottom) GetTranslatedSafeMargin()
    {
        if (!transformWithScreenOrientation) return (left, right, top, bottom);
        // A portrait top margin of 40 becomes the left margin in LandscapeLeft, the right one in
        // LandscapeRight and the bottom one in PortraitUpsideDown.
        return Engine.Screen.Orientation switch
        {
            ScreenOrientation.LandscapeRight => (bottom, top, left, right),
            ScreenOrientation.LandscapeLeft => (top, bottom, right, left),
            ScreenOrientation.PortraitUpsideDown => (right, left, bottom, top),
            _ => (left, right, top, bottom),
        };
    }

    internal Canvas? GetRootCanvas() => GetComponentInParent<Canvas>()?.RootCanvas;

    protected virtual void FitRect()
    {
        var canvas = GetRootCanvas();
        var rect = rectTransform;
        if (canvas is null || rect is null || canvas.RenderMode == RenderMode.WorldSpace) return;
        if (canvas.Transform is not RectTransform canvasRect || ReferenceEquals(canvasRect, rect)) return;
        float s = canvas.ScaleFactor;
        var (l, r, t, b) = GetTranslatedSafeMargin();
        var area = canvasRect.Rect;
        // Anchors and pivot must be centred first: the code below places the rectangle by its
        // centre, and SizeDelta equals the full size only when the anchors coincide.
        SetRectAnchorToCenter(rect);
        rect.Position = canvasRect.Position;
        // Dividing by the scale factor turns margins into canvas units. For a centred 1000 by 2000
        // canvas at scale 2 with only top set to 80, y0 is -1000 and h is 1960, so the centre
        // moves to y -20.
        float x0 = area.XMin + l / s, y0 = area.YMin + b / s;
        float w = area.XMin + area.Width - r / s - x0;
        float h = area.YMin + area.Height - t / s - y0;
        var local = rect.LocalPosition;
        rect.LocalPosition = new Vector3(local.X + x0 + w / 2, local.Y + y0 + h / 2, local.Z);
        rect.SizeDelta = new Vector2(w, h);
    }

    private static void SetRectAnchorToCenter(RectTransform rect)
    {
        var centre = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = centre;
        rect.AnchorMax = centre;
        rect.Pivot = centre;
    }
}
