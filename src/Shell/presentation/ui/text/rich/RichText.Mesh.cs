using System.Numerics;
using Engine;
using Engine.UI;

namespace RichUI;

// Mesh rebuilds: layout with icons, the effects of the material tags, underline bars and click rectangles.
public partial class RichText
{
    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        toFill.Clear();
        if (!IsAlive(Font)) return;
        SuspendFontTextureRebuilt();
        try
        {
            eventList.Clear();
            // Every rebuild starts from the icons of the text as set, so line breaks and bars never pile up.
            icons.Clear();
            foreach (var icon in textIcons) icons.Add(icon.Copy());

            string laidOut = CalculateLayoutWithImage(base.text);
            // All but the trailing quad after the last character.
            var generated = CachedTextGenerator.Verts;
            int glyphVerts = Math.Max(0, generated.Count - 4);

            var tags = textInterpreter.Parse(laidOut);
            // Nested effects over outside text would cost the square of its length: past the budget they are left out.
            int applied = 0, added = 0;
            for (long work = 0; applied < tags.Count; applied++)
            {
                long effectWork = EffectWork(tags[applied], glyphVerts);
                work += effectWork;
                if (work > MaxEffectVertexWork) break;
                // The shadow and outline copies are exactly the vertices they read.
                if (tags[applied].type is TagType.Shadow or TagType.Outline) added += (int)effectWork;
            }
            if (applied < tags.Count) Log.Warning($"RichText: effects past {MaxEffectVertexWork} vertices of work are left out.", this);

            // The glyphs go straight into the mesh; the effects tint them there and add their copies after them.
            var mesh = toFill.AddUIVertexQuads(glyphVerts + added);
            CopyVertices(generated, mesh[..glyphVerts]);
            int end = glyphVerts;
            for (int k = 0; k < applied; k++)
            {
                switch (tags[k])
                {
                    case Outline o: ApplyOutline(o, mesh, glyphVerts, ref end); break;
                    case Shadow sh: ApplyShadow(sh, mesh, glyphVerts, ref end); break;
                    case GradientL g: ApplyGradient(g, mesh, glyphVerts); break;
                    case Underline u: ApplyUnderline(u, mesh, glyphVerts); break;
                }
            }

            var rect = RectTransform?.Rect ?? default;
            var pivot = GetTextAnchorPivot(Alignment);
            var reference = new Vector2(pivot.X == 1 ? rect.XMax : rect.XMin, pivot.Y == 0 ? rect.YMin : rect.YMax);
            var offset = PixelAdjustPoint(reference) - reference;
            ToCanvasUnits(mesh, 1f / PixelsPerUnit, offset.LengthSquared() >= 1e-10f ? offset : null);
        }
        finally
        {
            ResumeFontTextureRebuilt();
        }
    }

    /// <summary>
    /// Generates the text, moving an icon that would cross the right edge to a new line, then places the icons
    /// (dropping those past the generated text) and adds their click rectangles.
    /// </summary>
    private string CalculateLayoutWithImage(string text)
    {
        var rt = RectTransform;
        var rect = rt?.Rect ?? default;
        var settings = GetGenerationSettings(rect.Size);
        var generator = CachedTextGenerator;
        float unitsPerPixel = 1f / PixelsPerUnit;
        text = IconLineWrap.Apply(generator, text, settings, icons, rect.XMax, unitsPerPixel);
        int limit = generator.VertexCount - 4;

        var pivotShift = rt is null ? Vector2.Zero : rt.SizeDelta * (rt.Pivot - new Vector2(0.5f, 0.5f));
        for (int k = icons.Count - 1; k >= 0; k--)
        {
            var icon = icons[k];
            if (icon.vertice >= limit)
            {
                icons.RemoveAt(k);
                continue;
            }
            var p3 = generator.Verts[icon.vertice].Position * unitsPerPixel;
            var p = new Vector2(p3.X, p3.Y);
            icon.position = p + new Vector2(icon.size.X * 0.5f, FontSize * 0.25f) + pivotShift;
            icon.color = Color.White;
            if (!string.IsNullOrEmpty(icon.e))
                eventList.Add(new Event { rect = new Rect(p.X, p.Y + (FontSize * 0.5f - icon.size.Y) * 0.5f, icon.size.X, icon.size.Y), name = icon.e, args = icon.args ?? "" });
        }
        imageDirty = true;
        return text;
    }

    /// <summary>Vertices an effect reads or writes: the outline five times its range, the others once.</summary>
    private static long EffectWork(Tag tag, int count)
    {
        long range = Math.Max(0, RangeEnd(tag, count) - 4L * tag.start);
        return tag.type == TagType.Outline ? 5 * range : range;
    }

    /// <summary>
    /// The end is inclusive, so end 2 gives 12; the sum is done in long and capped at the glyph
    /// vertices.
    /// </summary>
    private static int RangeEnd(Tag tag, int count) => (int)Math.Min(4L * tag.end + 4, count);

    private static void Tint(ref UIVertex v, Color32 tint, float alpha, Vector2 move)
    {
        v.Color = new Color32(tint.R, tint.G, tint.B, (byte)(alpha * v.Color.A));
        v.Position += new Vector3(move, 0);
    }

    /// <summary>Each glyph of the range gets its shadow in its place and is drawn again, untinted, at <paramref name="end"/>.</summary>
    private static void ApplyShadow(Shadow s, Span<UIVertex> mesh, int count, ref int end)
    {
        var tint = (Color32)s.c;
        var move = new Vector2(s.x, s.y);
        for (int i = 4 * s.start; i < RangeEnd(s, count); i++)
        {
            ref var v = ref mesh[i];
            mesh[end++] = v;
            Tint(ref v, tint, s.c.A, move);
        }
    }

    private static readonly Vector2[] s_outlineDirections = [new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)];

    /// <summary>Four tinted copies of the range moved diagonally, then the range again on top, all at <paramref name="end"/>.</summary>
    private static void ApplyOutline(Outline o, Span<UIVertex> mesh, int count, ref int end)
    {
        int start = 4 * o.start, last = RangeEnd(o, count);
        var tint = (Color32)o.c;
        foreach (var d in s_outlineDirections)
        {
            var move = new Vector2(o.x * d.X, o.y * d.Y);
            for (int i = start; i < last; i++)
            {
                ref var copy = ref mesh[end++];
                copy = mesh[i];
                Tint(ref copy, tint, o.c.A, move);
            }
        }
        if (start >= last) return;
        mesh[start..last].CopyTo(mesh[end..]);
        end += last - start;
    }

    private static void ApplyGradient(GradientL g, Span<UIVertex> mesh, int count)
    {
        int start = 4 * g.start, end = RangeEnd(g, count);
        if (start >= end) return;
        var range = mesh[start..end];
        float min = float.MaxValue, max = float.MinValue;
        foreach (ref readonly var v in range)
        {
            float d = Along(g, v);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        Color32 from = g.from, to = g.to;
        float span = max - min;
        foreach (ref var v in range)
        {
            // A flat gradient (no extent along its direction) shows its start colour.
            float t = span > 0 ? Math.Clamp((Along(g, v) - min) / span, 0, 1) : 0;
            v.Color = new Color32(Mix(from.R, to.R, t), Mix(from.G, to.G, t), Mix(from.B, to.B, t), Mix(from.A, to.A, t));
        }
    }

    private static float Along(GradientL g, in UIVertex v) => g.x * v.Position.X + g.y * v.Position.Y;

    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    private void ApplyUnderline(Underline u, ReadOnlySpan<UIVertex> mesh, int count)
    {
        int last = Math.Min(u.end, count / 4 - 1);
        if (u.start > last) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        var pivotShift = rt is null ? Vector2.Zero : rt.SizeDelta * (rt.Pivot - new Vector2(0.5f, 0.5f));
        bool ownColour = Vector4.DistanceSquared(new Vector4(u.c.R, u.c.G, u.c.B, u.c.A), Vector4.One) < 1e-10f;
        var colour = ownColour ? Color : u.c;

        int lineStart = u.start;
        float left = mesh[4 * lineStart + 3].Position.X, bottom = mesh[4 * lineStart + 3].Position.Y;
        float lowest = mesh[4 * lineStart + 2].Position.Y;
        for (int k = u.start; k <= last; k++)
        {
            float y = mesh[4 * k + 2].Position.Y;
            if (k > lineStart && MathF.Abs(y - bottom) > FontSize * 0.5f)
            {
                AddBar(u, mesh, left, lowest, k - 1, colour, pivotShift, ppu);
                lineStart = k;
                left = mesh[4 * k + 3].Position.X;
                bottom = mesh[4 * k + 3].Position.Y;
                lowest = y;
            }
            lowest = MathF.Min(lowest, y);
        }
        AddBar(u, mesh, left, lowest, last, colour, pivotShift, ppu);
    }

    private void AddBar(Underline u, ReadOnlySpan<UIVertex> mesh, float left, float lowest, int lastGlyph, Color colour, Vector2 pivotShift, float ppu)
    {
        float width = (mesh[4 * lastGlyph + 2].Position.X - left) / ppu;
        icons.Add(new IconInfo
        {
            still = true,
            size = new Vector2(width, u.h),
            position = new Vector2(left / ppu + width / 2, lowest / ppu - u.h / 2) + pivotShift,
            color = colour,
        });
        if (string.IsNullOrEmpty(u.e)) return;
        float top = mesh[4 * lastGlyph].Position.Y;
        eventList.Add(new Event { rect = new Rect(left / ppu, lowest / ppu, width, (top - lowest) / ppu), name = u.e, args = u.args ?? "" });
    }
}
