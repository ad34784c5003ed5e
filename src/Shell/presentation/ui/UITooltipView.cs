using Engine;

namespace Shell.Presentation.UI;

/// <summary>The base of tooltip views: shows or hides a text with an optional picture.</summary>
public class UITooltipView : ScriptBehaviour
{
    public virtual void ShowTooltip(bool show, float wait, Sprite? s, string t) { }

    public virtual void Remove() { }
}
