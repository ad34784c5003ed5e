using System.Numerics;

namespace Engine.UI;

/// <summary>Sets its canvas's scale factor from the screen size each frame.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor of the constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    /// <summary>Computes and sets the canvas's scale factor for a screen of the current size.</summary>
    public void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas) return;
        var screen = canvas.RenderMode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera is not null
            ? canvas.WorldCamera.PixelRect.Size
            : new Vector2(Screen.Width, Screen.Height);
        canvas.ScaleFactor = ComputeScaleFactor(screen);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        canvas.UpdatePlacement();
    }

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        float w = screenSize.X / ReferenceResolution.X;
        float h = screenSize.Y / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
