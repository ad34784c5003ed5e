using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>An image hit only inside the outline of the polygon collider on its object.</summary>
public class ImagePlus : Image
{
    internal PolygonCollider2D? m_collider;
    internal RectTransform? m_rectTransform;

    protected override void Awake()
    {
        base.Awake();
        m_collider = GetComponent<PolygonCollider2D>();
        m_rectTransform = RectTransform;
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => ContainsPoint(screenPoint, eventCamera);

    /// <summary>
    /// Even-odd crossing test of the outline against the click, both in the rectangle's local frame (the outline's
    /// points are local to the object, so they are compared as they stand).
    /// </summary>
    public bool ContainsPoint(Vector2 screenPoint, Camera? eventCamera)
    {
        if (m_collider is null || !m_collider || m_rectTransform is null || !m_rectTransform) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(m_rectTransform, screenPoint, eventCamera, out var p)) return false;
        return ContainsPoint(m_collider.Points, p);
    }

    internal static bool ContainsPoint(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[i], b = outline[j];
            if (((a.Y <= p.Y && p.Y < b.Y) || (b.Y <= p.Y && p.Y < a.Y)) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
                inside = !inside;
        }
        return inside;
    }
}
