using Engine;
using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>Localizes a UI text once: the value replaces the text only while it still reads as authored.</summary>
public class LocalizedUIText : LocalizedTextComponent<Text>
{
    /// <summary>The text the component was authored with.</summary>
    [SerializeField] protected string m_cnText = "";

    public string CNText => m_cnText;

    protected override void SetText(Text? component, string value)
    {
        if (string.IsNullOrEmpty(value)) return;
        if (component is null)
        {
            WarnMissingText();
            return;
        }
        if (component.text == m_cnText) component.text = value;
    }
}
