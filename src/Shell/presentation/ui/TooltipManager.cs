/*
 * Routes static show and hide calls to the living manager, which Awake records and OnDestroy
 * withdraws. ShowTooltip makes sure a usable view exists, spawning and parenting one when the
 * cached view is null or destroyed, and then hands it the request. HideTooltip only reaches a view
 * that already exists and never spawns one. Manager and view are static state, so both are
 * forgotten whenever the runtime starts.
 */
using Engine;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.Core.Assets;

namespace Shell.Presentation.UI;

/// <summary>
/// The tooltip on the "Tooltip" layer root: one view, taken from the object pool on first use and reused.
/// The static calls do nothing while no manager lives.
/// </summary>
[LuaClass("TooltipManager")]
public class TooltipManager : ScriptBehaviour
{
    [LuaHidden] public const string ViewArchive = "uibase.zbk";
    [LuaHidden] public const string ViewAsset = "ToolTip";
    [LuaHidden] public const float ShowDelaySeconds = 0.3f;

    internal static TooltipManager? m_instance;
    internal static UITooltipView? m_currentTooltip;

    static TooltipManager()
    {
        Runtime.Started += static () =>
        {
            m_instance = null;
            m_currentTooltip = null;
        };
    }

    public static void Show(string text) => Show(null, text);

    public static void Show(Sprite? sprite, string text)
    {
        if (m_instance is { } manager && manager) manager.ShowTooltip(sprite, text);
    }

    public static void Hide()
    {
        if (m_instance is { } manager && manager) manager.HideTooltip();
    }

    internal void ShowTooltip(Sprite? sprite, string text)
    {
        if (m_currentTooltip is null || !m_currentTooltip)
        {
            // Dropping the destroyed view first leaves the field null if the spawn below fails, so
            // the next call tries again.
            m_currentTooltip = null;
            var view = ObjectPool.Spawn(ViewArchive, ViewAsset);
            if (view is null) return;
            view.Transform.SetParent(Transform, false);
            GameUtil.SetLayer(view.Transform, GameUtil.UILayer);
            m_currentTooltip = view.GetComponent<UITooltipView>();
            if (m_currentTooltip is null) return;
        }
        m_currentTooltip.ShowTooltip(true, ShowDelaySeconds, sprite, text);
    }

    internal void HideTooltip()
    {
        // Hiding passes a zero delay, whereas showing passes ShowDelaySeconds.
        if (m_currentTooltip is { } view && view) view.ShowTooltip(false, 0f, null, "");
    }

    protected override void Awake() => m_instance = this;

    protected override void OnDestroy()
    {
        // Only the registered manager withdraws itself, so destroying an older one leaves its
        // successor in place.
        if (ReferenceEquals(m_instance, this)) m_instance = null;
        m_currentTooltip = null;
    }
}
