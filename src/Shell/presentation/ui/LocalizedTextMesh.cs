using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>Localizes a 3D text mesh on every localize event, also with an empty value.</summary>
public class LocalizedTextMesh : LocalizedTextComponent<TextMesh>
{
    protected override void SetText(TextMesh? component, string value)
    {
        if (component is null)
        {
            WarnMissingText();
            return;
        }
        component.Text = value;
    }
}
