/*
 * Drives one tooltip object through a delayed show, a fade and a self-deactivation, all on
 * per-frame state. ShowTooltip stores the content and either schedules Tooltip or starts the
 * fade-out at once; Tooltip fills the controls and starts the fade-in. Update then does the moving
 * parts in order: the delayed size measurement, the follow step and the fade step. Both fade
 * directions share one timer and one set of start and end values, so a new fade replaces the one
 * under way.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core;

namespace Shell.Presentation.UI;

/// <summary>
/// The tooltip beside the pointer: it waits a moment, fades and scales in, follows the pointer (flipping at the
/// right and top edges) and fades out, deactivating itself at the end.
/// </summary>
public class UIDefaultTooltipView : UITooltipView
{
    private const float FollowRate = 20f;

    // Pixels between the tip and the control it explains, and at least between the tip and the screen's edges.
    private const float ControlGap = 6f, EdgeMargin = 4f;

    public RectTransform? m_rect;
    /// <summary>
    /// Half the tip's size in screen pixels, with y negative; MeasureOffset overwrites it after
    /// each show.
    /// </summary>
    public Vector3 m_offSet;
    public Text? m_tooltipText;
    public Image? m_tooltipImage;
    public SceneObject? m_tooltipImageObj;
    internal bool m_show;
    internal Sprite? m_cacheSprite;
    internal string m_cacheText = "";
    internal bool m_isAnim;
    internal float m_animTimer;
    public float m_animTime = 0.15f;
    internal CanvasGroup? m_canvasGroup;
    internal float m_startAlpha;
    internal float m_endAlpha = 1f;
    internal float m_startScale = 0.87f;
    internal float m_endScale = 1f;
    internal float m_canvasScaleFactor = 1f;
    /// <summary>
    /// Updates left until the offset is measured; -1 when no measurement is pending.
    /// </summary>
    internal float m_setOffsetLeftframe = -1;

    private RectTransform? Rect => m_rect is not null && m_rect ? m_rect : Transform as RectTransform;

    /// <summary>
    /// Where the tip wants to be (its centre, in screen pixels): beside the pointer, on the side that keeps it on the
    /// screen; over a control, below that control (above it at the bottom edge), so the tip never hides what it explains.
    /// </summary>
    public Vector3 MousePosition
    {
        get
        {
            var pointer = Engine.Input.MousePosition;
            var size = (Rect?.Rect.Size ?? Vector2.Zero) * m_canvasScaleFactor;
            if (PointedControl() is { } control) return BesideControl(new Vector2(pointer.X, pointer.Y), size, control);
            // The offset moves the centre by half a size, so a corner sits at the pointer. With a
            // 200 by 100 tip the offset is (100, -50): normally the centre is 100 right and 50
            // above, and near the right or top edge that axis changes sign.
            float x = pointer.X + size.X > Engine.Screen.Width ? pointer.X - m_offSet.X : pointer.X + m_offSet.X;
            float y = pointer.Y + size.Y > Engine.Screen.Height ? pointer.Y + m_offSet.Y : pointer.Y - m_offSet.Y;
            return new Vector3(x, y, 0);
        }
    }

    /// <summary>The screen rectangle of the control whose pointer-enter handler the pointer is over, if any.</summary>
    private static Rect? PointedControl()
    {
        var data = EventSystem.Current?.GetPointerData(EventSystem.MousePointerId);
        var handler = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(data?.PointerEnter);
        if (data is null || handler is null || handler.Transform is not RectTransform rect) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var camera = data.EnterEventCamera;
        // Corners 0 and 2 are diagonal opposites, enough for the box; the min and max below keep
        // it ordered if the control is mirrored.
        var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return Engine.Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Vector3 BesideControl(Vector2 pointer, Vector2 size, Rect control)
    {
        var half = size / 2;
        // The inner Max keeps the upper bound from falling under the lower one, which would make
        // Math.Clamp throw when the tip is wider than the screen.
        float x = Math.Clamp(pointer.X, half.X + EdgeMargin, MathF.Max(half.X + EdgeMargin, Engine.Screen.Width - half.X - EdgeMargin));
        float below = control.YMin - ControlGap - half.Y;
        // A tip 100 high fits below only if the control's bottom is at 110 or more: 110 - 6 - 50
        // gives centre 54 and lower edge 4.
        float y = below - half.Y >= EdgeMargin ? below : control.YMax + ControlGap + half.Y;
        return new Vector3(x, y, 0);
    }

    protected override void Awake()
    {
        m_canvasGroup = SceneObject.GetOrAddComponent<CanvasGroup>();
        m_canvasGroup.Alpha = m_startAlpha;
        Transform.LocalScale = new Vector3(m_startScale);
    }

    public override void ShowTooltip(bool show, float wait, Sprite? s, string t)
    {
        m_show = show;
        m_cacheSprite = s;
        m_cacheText = t ?? "";
        if (show)
        {
            SceneObject.SetActive(true);
            // Restarts the wait, so an earlier pending call can't show the new content too soon.
            CancelInvoke(nameof(Tooltip));
            Invoke(nameof(Tooltip), wait);
            return;
        }
        CancelInvoke(nameof(Tooltip));
        // A fade cut short at 0.05 of 0.15 seconds puts the timer at 0.10, leaving 0.05 for the
        // fade-out; with no fade running it takes the full time.
        m_animTimer = m_isAnim ? m_animTime - m_animTimer : 0f;
        StartFade(m_canvasGroup?.Alpha ?? 0f, Transform.LocalScale.X, 0f, 0.87f);
    }

    private void Tooltip()
    {
        if (m_tooltipImageObj is { } pictureObject && pictureObject)
        {
            if (m_cacheSprite is not null && m_cacheSprite)
            {
                pictureObject.SetActive(true);
                if (m_tooltipImage is { } picture && picture)
                {
                    picture.Sprite = m_cacheSprite;
                    picture.SetNativeSize();
                }
            }
            else pictureObject.SetActive(false);
        }
        if (!m_show && m_tooltipImage is { } image && image) image.Sprite = null;
        if (m_tooltipText is { } text && text) text.text = m_cacheText;
        m_animTimer = 0;
        StartFade(0f, 0.87f, 1f, 1f);
        if (m_canvasGroup is { } group) group.Alpha = m_startAlpha;
        Transform.LocalScale = new Vector3(m_startScale);
        // The size is read on the second Update from here, not now, when the rectangle may still
        // have the old content's size.
        m_setOffsetLeftframe = 2;
    }

    /// <summary>
    /// Leaves the timer alone, so callers must set m_animTimer themselves.
    /// </summary>
    private void StartFade(float fromAlpha, float fromScale, float toAlpha, float toScale)
    {
        m_startAlpha = fromAlpha;
        m_startScale = fromScale;
        m_endAlpha = toAlpha;
        m_endScale = toScale;
        m_isAnim = true;
    }

    protected override void Update()
    {
        if (m_setOffsetLeftframe > 0 && --m_setOffsetLeftframe == 0) MeasureOffset();
        if (m_show) Follow();
        if (m_isAnim) StepFade();
    }

    private void MeasureOffset()
    {
        m_setOffsetLeftframe = -1;
        // Existing is used rather than Instance so that a tooltip never builds a canvas.
        var canvas = UIManager.Existing?.canvas;
        m_canvasScaleFactor = canvas is not null && canvas ? canvas.ScaleFactor : 1f;
        var size = Rect?.Rect.Size ?? Vector2.Zero;
        float f = m_canvasScaleFactor;
        m_offSet = new Vector3(f * size.X * 0.5f, f * size.Y * -0.5f, 0);
    }

    private void Follow()
    {
        if (Rect is not { } rect) return;
        var target = GameUtil.ScreenToUIPoint(MousePosition);
        // At 60 frames a second this covers a third of the remaining distance per frame; from 0.05
        // seconds a frame it jumps straight to the target.
        float k = Math.Clamp(Time.DeltaTime * FollowRate, 0f, 1f);
        rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, new Vector2(target.X, target.Y), k);
    }

    private void StepFade()
    {
        m_animTimer += Time.DeltaTime;
        // An animation time of 0 fails this test at once, so the division below never sees it.
        if (m_animTimer < m_animTime)
        {
            float k = Math.Clamp(m_animTimer / m_animTime, 0f, 1f);
            Apply(m_startAlpha + k * (m_endAlpha - m_startAlpha), m_startScale + k * (m_endScale - m_startScale));
            return;
        }
        m_animTimer = m_animTime;
        Apply(m_endAlpha, m_endScale);
        m_isAnim = false;
        // A show requested during the fade-out has set m_show again, so the object stays active
        // for its pending Tooltip call.
        if (!m_show) SceneObject.SetActive(false);
    }

    private void Apply(float alpha, float scale)
    {
        if (m_canvasGroup is { } group && group) group.Alpha = alpha;
        Transform.LocalScale = new Vector3(scale);
    }
}
