namespace Shell.Presentation.UI;

/// <summary>Localizes a custom text until its text has been written (by this or by the scripts).</summary>
public class LocalizedCustomText : LocalizedTextComponent<CustomText>
{
    protected override void SetText(CustomText? component, string value)
    {
        if (string.IsNullOrEmpty(value)) return;
        if (component is null)
        {
            WarnMissingText();
            return;
        }
        if (!component.hasSetText) component.text = value;
    }
}
