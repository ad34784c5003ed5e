/*
 * Start looks up the collider and the rectangle once, and Update then compares sizes each frame
 * and writes the collider only when the size has changed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>Keeps the 3D box collider on its object as wide and high as its rectangle, standing on its bottom edge.</summary>
public class AutoResizeBoxCollider : ScriptBehaviour
{
    internal BoxCollider? m_boxCollider;
    internal RectTransform? m_transform;
    internal Rect m_rect;
    internal float m_width, m_height;

    protected override void Start()
    {
        m_boxCollider = GetComponent<BoxCollider>();
        m_transform = Transform as RectTransform;
    }

    protected override void Update() => ResizeCollider();

    internal void ResizeCollider()
    {
        // Without a RectTransform or a BoxCollider this does nothing.
        if (m_transform is null || !m_transform || m_boxCollider is null || !m_boxCollider) return;
        m_rect = m_transform.Rect;
        if (m_rect.Width == m_width && m_rect.Height == m_height) return;
        // A 200 by 80 rectangle gives centre y 40, so the box spans local y 0 to 80 with no depth.
        m_boxCollider.Center = new Vector3(0, m_rect.Height * 0.5f, 0);
        m_boxCollider.Size = new Vector3(m_rect.Width, m_rect.Height, 0);
        m_width = m_rect.Width;
        m_height = m_rect.Height;
    }
}
