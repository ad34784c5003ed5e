using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Tansy;

/// <summary>
/// Keeps a rectangle clear of the screen's cut-outs, measured from where its layout put it at start (so adapting
/// every frame does not walk it): a rectangle stretched over its parent's height gets the top inset (plus
/// <see cref="OffsetY"/>) off its top and the bottom inset off its bottom; one anchored in the lower half rises by
/// the bottom inset; any other one is lowered by the top inset plus <see cref="OffsetY"/>.
/// </summary>
[LuaClass("Tansy.SafeAreaAdapter")]
public class SafeAreaAdapter : ScriptBehaviour
{
    private const float SameAnchor = 1e-10f;

    /// <summary>Extra lowering in canvas units.</summary>
    public int OffsetY;

    public bool CalculateEveryFrame;

    internal RectTransform? cachedRect;
    internal CanvasScaler? canvasScaler;
    private Vector2 _baseOffsetMin;
    private Vector2 _baseOffsetMax;
    private float _baseY;

    /// <summary>The platform's safe-area rectangle in screen pixels.</summary>
    [LuaHidden] public static Rect GetSafeRect() => Engine.Screen.SafeArea;

    protected override void Start()
    {
        cachedRect = Transform as RectTransform;
        if (cachedRect is not null)
        {
            _baseY = cachedRect.AnchoredPosition.Y;
            _baseOffsetMin = cachedRect.OffsetMin;
            _baseOffsetMax = cachedRect.OffsetMax;
        }
        Adapt();
    }

    protected override void Update()
    {
        if (CalculateEveryFrame) Adapt();
    }

    internal void Adapt()
    {
        if (canvasScaler is null || !canvasScaler) canvasScaler = GetComponentInParent<CanvasScaler>();
        if (canvasScaler is null || cachedRect is null) return;
        // The insets are screen pixels; the rectangle's offsets are canvas units.
        float scale = canvasScaler.GetComponent<Canvas>() is { ScaleFactor: > 0 } canvas ? canvas.ScaleFactor : 1f;
        Rect safe = GetSafeRect();
        float top = (Engine.Screen.Height - safe.YMax) / scale + OffsetY;
        float bottom = safe.Y / scale;
        if (IsStretchedVertically(cachedRect))
        {
            cachedRect.OffsetMax = new Vector2(_baseOffsetMax.X, _baseOffsetMax.Y - top);
            cachedRect.OffsetMin = new Vector2(_baseOffsetMin.X, _baseOffsetMin.Y + bottom);
        }
        else if (cachedRect.AnchorMax.Y < 0.5f)
            cachedRect.AnchoredPosition = new Vector2(cachedRect.AnchoredPosition.X, _baseY + bottom);
        else
            cachedRect.AnchoredPosition = new Vector2(cachedRect.AnchoredPosition.X, _baseY - top);
    }

    private static bool IsStretchedVertically(RectTransform rect) =>
        MathF.Pow(rect.AnchorMin.Y, 2) < SameAnchor && MathF.Pow(rect.AnchorMax.Y - 1, 2) < SameAnchor;
}
