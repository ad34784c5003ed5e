using Engine;
using Engine.UI;

namespace Shell.Presentation.UI;

/// <summary>The longest text a rich or typed text takes: the bound of every UI text (<see cref="TextLimit"/>).</summary>
internal static class TextLength
{
    public const int Max = TextLimit.MaxLength;

    /// <summary>The text cut to <see cref="Max"/> characters (never inside a surrogate pair), with a warning when cut.</summary>
    public static string Clamp(string text, EngineObject context) => TextLimit.Clamp(text, context);
}
