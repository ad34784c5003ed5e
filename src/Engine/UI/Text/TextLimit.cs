namespace Engine.UI;

/// <summary>
/// The longest text a UI text takes: far beyond any UI text, short enough that outside text cannot make a text
/// generate millions of vertices (four a character, markup included).
/// </summary>
public static class TextLimit
{
    public const int MaxLength = 32 * 1024;

    /// <summary>The text cut to <see cref="MaxLength"/> characters (never inside a surrogate pair), with a warning when cut.</summary>
    public static string Clamp(string text, EngineObject context)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxLength) return text;
        int keep = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        Log.Warning($"{context.GetType().Name}: a text of {text.Length} characters was cut to {keep}.", context);
        return text[..keep];
    }
}
