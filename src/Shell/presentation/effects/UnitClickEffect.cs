/*
 * Click starts or restarts the marker, Update ages and pulses it each frame, and Hide switches the
 * object off once its time is up. Click may come again while the marker is shown; the timer then
 * starts from zero with the new sprite and duration.
 */
using Engine;
using LuaBinding.Exposure;

namespace Shell.Presentation.Effects;

/// <summary>The walk-target marker: an allowed or forbidden sprite that pulses for a few seconds and hides itself.</summary>
[LuaClass("UnitClickEffect")]
public class UnitClickEffect : ScriptBehaviour
{
    internal const float AllowedSeconds = 3f, ForbiddenSeconds = 1f;

    [LuaHidden] public Sprite? m_enableWalk;
    [LuaHidden] public Sprite? m_forbidWalk;
    internal SpriteRenderer? m_renderer;
    internal bool m_isShow;
    internal float m_Timer;
    internal float m_Time = AllowedSeconds;

    protected override void Awake() => m_renderer = GetComponent<SpriteRenderer>();

    public void Click(bool enableWalk)
    {
        if (m_renderer is not null && m_renderer) m_renderer.Sprite = enableWalk ? m_enableWalk : m_forbidWalk;
        m_Time = enableWalk ? AllowedSeconds : ForbiddenSeconds;
        m_isShow = true;
        m_Timer = 0;
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        m_isShow = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_isShow) return;
        m_Timer += Time.DeltaTime;
        if (m_Timer > m_Time) Hide();
        // A pulse between half and full alpha, period 2/3 s.
        float alpha = Math.Clamp(MathF.Cos(Time.CurrentTime * 3f * MathF.PI), 0f, 1f) * 0.5f + 0.5f;
        // A negative cosine is clamped to 0, so half of each period rests at alpha 0.5; at time 0
        // alpha is 1, at 1/3 s it is 0.5.
        if (m_renderer is not null && m_renderer) m_renderer.Color = new Color(1, 1, 1, alpha);
    }
}
