using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// The tutorial mask: covers its rectangle except for a hole over the target control and, as a raycast filter,
/// lets clicks through only inside that hole. The mesh is rebuilt only when the target moves, resizes or comes
/// and goes.
/// </summary>
[LuaClass("GuideHighlightMask")]
public class GuideHighlightMask : Graphic
{
    /// <summary>Squared difference below which a position or size counts as unchanged.</summary>
    private const float Unchanged = 9.9999994e-11f;

    public RectTransform? targetRectTransform;
    public bool raycastTargetRect = true;
    [LuaHidden] public Camera? uiCamera;
    /// <summary>The world position of the target's rectangle's centre when last measured.</summary>
    internal Vector3 _targetPosition;
    internal Vector2 _targetCenter;
    internal Vector2 _targetSize;
    internal bool _isValid;

    protected override void Update()
    {
        if (uiCamera is null || !uiCamera) uiCamera = UIManager.Existing?.uiCamera;
        var camera = uiCamera;
        var target = targetRectTransform;
        if (camera is null || !camera || target is null || !target || !target.SceneObject.ActiveInHierarchy)
        {
            if (!_isValid) return;
            _isValid = false;
            SetAllDirty();
            return;
        }
        if (!_isValid)
        {
            _isValid = true;
            SetAllDirty();
        }
        // The hole goes over the target's rectangle, wherever its pivot sits: measured at the rectangle's centre.
        var targetRect = target.Rect;
        var position = target.TransformPoint(new Vector3(targetRect.Center, 0));
        var size = targetRect.Size;
        if (Vector3.DistanceSquared(position, _targetPosition) < Unchanged && Vector2.DistanceSquared(size, _targetSize) < Unchanged) return;
        _targetPosition = position;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransformOrThrow, screen, camera, out _targetCenter);
        _targetSize = size;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!_isValid || RectTransform is not { } rt) return;
        var r = rt.Rect;
        float xL = r.XMin, xR = r.XMax, yB = r.YMin, yT = r.YMax;
        float hL = _targetCenter.X - _targetSize.X / 2, hR = _targetCenter.X + _targetSize.X / 2;
        float hB = _targetCenter.Y - _targetSize.Y / 2, hT = _targetCenter.Y + _targetSize.Y / 2;
        Color32 c = Color;
        Band(vh, c, (xL, yB), (xL, yT), (hL, yT), (hL, yB));
        Band(vh, c, (hL, hT), (hL, yT), (hR, yT), (hR, hT));
        Band(vh, c, (hR, yB), (hR, yT), (xR, yT), (xR, yB));
        Band(vh, c, (hL, yB), (hL, hB), (hR, hB), (hR, yB));
    }

    private static void Band(VertexHelper vh, Color32 c, (float X, float Y) a, (float X, float Y) b, (float X, float Y) d, (float X, float Y) e)
    {
        int first = vh.CurrentVertCount;
        vh.AddVert(new Vector3(a.X, a.Y, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(b.X, b.Y, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(d.X, d.Y, 0), c, Vector2.Zero);
        vh.AddVert(new Vector3(e.X, e.Y, 0), c, Vector2.Zero);
        vh.AddTriangle(first, first + 1, first + 2);
        vh.AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>
    /// Hit everywhere without the hole; with it, hit only outside an active target's rectangle, and never while
    /// the target is absent or inactive.
    /// </summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!raycastTargetRect) return true;
        var target = targetRectTransform;
        if (target is null || !target || !target.SceneObject.ActiveInHierarchy) return false;
        return !RectTransformUtility.RectangleContainsScreenPoint(target, screenPoint, eventCamera);
    }
}
