using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// Makes outside text (other players' chat) safe to put in a rich text: a zero-width space after every "&lt;" and
/// "[" stops it from forming any tag, link, sprite or speed tag, and it still shows as written.
/// </summary>
[LuaClass("RichTextEscape")]
public static class RichTextEscape
{
    private const char Breaker = '\u200B';

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.AsSpan().IndexOfAny('<', '[') < 0) return text;
        return string.Create(text.Length + Count(text), text, static (span, source) =>
        {
            int k = 0;
            foreach (char c in source)
            {
                span[k++] = c;
                if (c is '<' or '[') span[k++] = Breaker;
            }
        });
    }

    private static int Count(string text)
    {
        int n = 0;
        foreach (char c in text) if (c is '<' or '[') n++;
        return n;
    }
}
