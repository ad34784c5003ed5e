using Engine;

namespace Shell.Presentation.UI;

/// <summary>
/// The longest text a rich or typed text takes: far beyond any UI text, short enough that outside text cannot make
/// a text generate millions of vertices (four a character, markup included).
/// </summary>
internal static class TextLength
{
    public const int Max = 32 * 1024;

    /// <summary>The text cut to <see cref="Max"/> characters (never inside a surrogate pair), with a warning when cut.</summary>
    public static string Clamp(string text, EngineObject context)
    {
        if (text.Length <= Max) return text;
        int keep = char.IsHighSurrogate(text[Max - 1]) ? Max - 1 : Max;
        Log.Warning($"{context.GetType().Name}: a text of {text.Length} characters was cut to {keep}.", context);
        return text[..keep];
    }
}
