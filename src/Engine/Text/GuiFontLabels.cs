using System.Numerics;

namespace Engine;

/// <summary>
/// Draws immediate-mode labels with a font's atlas rather than the backend's built-in font, which has no Chinese.
/// GUI space: pixels with the origin at the screen's top-left. Tags are shown as typed. Main thread only.
/// </summary>
internal static class GuiFontLabels
{
    private static readonly TextGenerator s_generator = new();
    private static readonly List<ScreenVertex> s_vertices = new();
    private static readonly List<int> s_indices = new();

    /// <summary>Size in pixels of the text at the font size.</summary>
    public static Vector2 Measure(Font font, string text, int fontSize)
    {
        var settings = Settings(font, fontSize, Color.White);
        return new Vector2(s_generator.GetPreferredWidth(text, settings), s_generator.GetPreferredHeight(text, settings));
    }

    /// <summary>Draws the text over everything drawn so far, its top-left corner at <paramref name="position"/>.</summary>
    public static void Draw(IRenderBackend backend, Font font, string text, Vector2 position, int fontSize, Color32 color)
    {
        s_generator.Populate(text, Settings(font, fontSize, color));
        var verts = s_generator.Verts;
        s_vertices.Clear();
        s_indices.Clear();
        // Generated y runs up from the text's top; screen pixels run up from the bottom.
        var origin = new Vector2(position.X, backend.Height - position.Y);
        for (int q = 0; q + 3 < verts.Count - 4; q += 4)
        {
            // Markup, spaces and breaks have no area.
            if (verts[q].Position.Y == verts[q + 3].Position.Y || verts[q].Position.X == verts[q + 1].Position.X) continue;
            int first = s_vertices.Count;
            for (int k = 0; k < 4; k++)
            {
                var v = verts[q + k];
                s_vertices.Add(new ScreenVertex(origin + new Vector2(v.Position.X, v.Position.Y), new Vector2(v.Uv0.X, v.Uv0.Y), v.Color));
            }
            // A span on the stack: handed to AddRange as a list it would be an array a glyph, every frame.
            ReadOnlySpan<int> quad = [first, first + 1, first + 2, first + 2, first + 3, first];
            s_indices.AddRange(quad);
        }
        if (s_indices.Count == 0) return;
        backend.BeginPass(new RenderPass(null, new Rect(0, 0, backend.Width, backend.Height), CameraClearFlags.Nothing, default));
        backend.DrawTriangles(font.Texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_indices));
        backend.EndPass();
    }

    private static TextGenerationSettings Settings(Font font, int fontSize, Color color) => new()
    {
        Font = font,
        FontSize = fontSize,
        Color = color,
        RichText = false,
        TextAnchor = TextAnchor.UpperLeft,
        Pivot = new Vector2(0, 1),
        HorizontalOverflow = HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
    };
}
