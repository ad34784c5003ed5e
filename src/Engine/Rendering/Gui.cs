using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode GUI: during the frame's GUI pass components call <see cref="Label"/>,
/// and the labels are drawn over every camera when the frame renders. GUI rectangles are
/// screen pixels with the origin at the top-left. Main thread only.
/// </summary>
public static class Gui
{
    private static readonly GuiStyle s_defaultStyle = new();
    private static readonly List<QueuedLabel> s_labels = [];

    // Drawing

    /// <summary>Queues a label in the default style.</summary>
    public static void Label(Rect position, string text) => Label(position, text, s_defaultStyle);

    /// <summary>Queues a label, placed in the rectangle by the style's alignment.</summary>
    public static void Label(Rect position, string text, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (string.IsNullOrEmpty(text))
            return;
        // The style is copied: callers often change one style between labels.
        s_labels.Add(new QueuedLabel(position, text, style.EffectiveFontSize, style.Alignment, style.TextColor));
    }

    // Frame hooks

    /// <summary>Forgets labels of an earlier pass; the frame loop calls it before the GUI pass.</summary>
    public static void BeginPass() => s_labels.Clear();

    /// <summary>Labels queued in this pass.</summary>
    internal static int QueuedCount => s_labels.Count;

    /// <summary>Draws and forgets the queued labels.</summary>
    internal static void Flush(IRenderBackend backend)
    {
        foreach (QueuedLabel label in s_labels)
        {
            // The window library's own font has Latin glyphs only; other text is drawn from the CJK font's atlas.
            if (!IsAscii(label.Text) && Font.TryGetDefault(out var font))
            {
                Vector2 glyphSize = GuiFontLabels.Measure(font, label.Text, label.FontSize);
                GuiFontLabels.Draw(backend, font, label.Text, Place(label.Position, glyphSize, label.Alignment), label.FontSize, label.Color);
                continue;
            }
            Vector2 size = backend.MeasureText(label.Text, label.FontSize);
            backend.DrawText(label.Text, Place(label.Position, size, label.Alignment), label.FontSize, label.Color);
        }
        s_labels.Clear();
    }

    private static bool IsAscii(string text)
    {
        foreach (char c in text)
            if (c > 127) return false;
        return true;
    }

    /// <summary>Top-left corner of text of the given size aligned in the rectangle.</summary>
    internal static Vector2 Place(Rect rect, Vector2 size, TextAnchor alignment)
    {
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float x = rect.X + column * (rect.Width - size.X) * 0.5f;
        float y = rect.Y + row * (rect.Height - size.Y) * 0.5f;
        return new Vector2(MathF.Round(x, MidpointRounding.AwayFromZero), MathF.Round(y, MidpointRounding.AwayFromZero));
    }

    private readonly record struct QueuedLabel(Rect Position, string Text, int FontSize, TextAnchor Alignment, Color32 Color);
}
