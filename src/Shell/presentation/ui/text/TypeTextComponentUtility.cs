using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>Typewriter operations for every UI text, through the text's <see cref="TypeTextComponent"/> (added on first use).</summary>
[LuaClass("TypeTextComponentUtility")]
public static class TypeTextComponentUtility
{
    public static void TypeText(this Text label, string text) => TypeText(label, text, TypeTextComponent.DefaultSpeed, null);

    public static void TypeText(this Text label, string text, float speed) => TypeText(label, text, speed, null);

    public static void TypeText(this Text label, string text, float speed, TypeTextComponent.OnComplete? onComplete)
    {
        var typer = Component(label);
        // First: a text with nothing to type completes inside SetText, and must call this text's callback.
        typer.SetOnComplete(onComplete);
        typer.SetText(text, speed);
    }

    /// <summary>Whether the text is being typed.</summary>
    public static bool IsSkippable(this Text label) => Component(label).IsSkippable();

    /// <summary>Shows the whole text at once and calls the completion callback.</summary>
    public static void SkipTypeText(this Text label) => Component(label).SkipTypeText();

    private static TypeTextComponent Component(Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.SceneObject.GetOrAddComponent<TypeTextComponent>();
    }
}
