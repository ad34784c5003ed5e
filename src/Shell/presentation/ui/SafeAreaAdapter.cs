using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Tansy;

/// <summary>
/// Lowers a rectangle by the platform's safe-area inset plus a fixed offset: a rectangle stretched over its parent
/// gets that top offset; any other one is placed that far below where it stood at start, so adapting every frame
/// does not walk it down the screen.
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
    private float _baseY;

    /// <summary>The platform's safe-area rectangle in screen pixels.</summary>
    [LuaHidden] public static Rect GetSafeRect() => Engine.Screen.SafeArea;

    protected override void Start()
    {
        cachedRect = Transform as RectTransform;
        if (cachedRect is not null) _baseY = cachedRect.AnchoredPosition.Y;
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
        float d = GetSafeRect().Y + OffsetY;
        if (IsStretched(cachedRect)) cachedRect.OffsetMax = new Vector2(0, -d);
        else cachedRect.AnchoredPosition = new Vector2(cachedRect.AnchoredPosition.X, _baseY - d);
    }

    private static bool IsStretched(RectTransform rect) =>
        Vector2.DistanceSquared(rect.AnchorMin, Vector2.Zero) < SameAnchor && Vector2.DistanceSquared(rect.AnchorMax, Vector2.One) < SameAnchor;
}
