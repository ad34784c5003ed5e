using System.Numerics;
using System.Runtime.InteropServices;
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
            var generated = CachedTextGenerator.Verts;
            _verts.Clear();
            // All but the trailing quad after the last character.
            if (generated is List<UIVertex> list) _verts.AddRange(CollectionsMarshal.AsSpan(list)[..Math.Max(0, list.Count - 4)]);
            else for (int i = 0; i < generated.Count - 4; i++) _verts.Add(generated[i]);
            int glyphVerts = _verts.Count;

            var tags = textInterpreter.Parse(laidOut);
            long extra = 0;
            foreach (var tag in tags)
            {
                if (tag.type == TagType.Shadow) extra += 4L * (tag.end - tag.start);
                else if (tag.type == TagType.Outline) extra += 20L * (tag.end - tag.start);
            }
            // Room for the copies the effects append, reserved once (kept from rebuild to rebuild).
            if (extra > 0) _verts.EnsureCapacity((int)Math.Min(_verts.Count + Math.Max(extra, 16), _verts.Count + MaxEffectVertexWork));
            long work = 0;
            bool skipped = false;
            foreach (var tag in tags)
            {
                // Nested effects over outside text would cost the square of its length: past the budget they are left out.
                work += EffectWork(tag, glyphVerts);
                if (work > MaxEffectVertexWork)
                {
                    skipped = true;
                    break;
                }
                switch (tag)
                {
                    case Outline o: ApplyOutline(o, glyphVerts); break;
                    case Shadow s: ApplyShadow(s, glyphVerts); break;
                    case GradientL g: ApplyGradient(g, glyphVerts); break;
                    case Underline u: ApplyUnderline(u, glyphVerts); break;
                }
            }
            if (skipped) Log.Warning($"RichText: effects past {MaxEffectVertexWork} vertices of work are left out.", this);

            var rect = RectTransform?.Rect ?? default;
            var pivot = GetTextAnchorPivot(Alignment);
            var reference = new Vector2(pivot.X == 1 ? rect.XMax : rect.XMin, pivot.Y == 0 ? rect.YMin : rect.YMax);
            var offset = PixelAdjustPoint(reference) - reference;
            bool snap = offset.LengthSquared() >= 1e-10f;
            float unitsPerPixel = 1f / PixelsPerUnit;
            var quads = CollectionsMarshal.AsSpan(_verts)[..(_verts.Count & ~3)];
            foreach (ref var v in quads)
            {
                v.Position *= unitsPerPixel;
                if (snap) v.Position += new Vector3(offset, 0);
            }
            toFill.AddUIVertexQuads(quads);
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

    private static int RangeEnd(Tag tag, int count) => (int)Math.Min(4L * tag.end + 4, count);

    private static UIVertex Tinted(UIVertex v, Color c, Vector2 move)
    {
        var tint = (Color32)c;
        v.Color = new Color32(tint.R, tint.G, tint.B, (byte)(c.A * v.Color.A));
        v.Position += new Vector3(move, 0);
        return v;
    }

    private void ApplyShadow(Shadow s, int count)
    {
        for (int i = 4 * s.start; i < RangeEnd(s, count); i++)
        {
            var v = _verts[i];
            _verts.Add(v);
            _verts[i] = Tinted(v, s.c, new Vector2(s.x, s.y));
        }
    }

    private static readonly Vector2[] s_outlineDirections = [new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)];

    private void ApplyOutline(Outline o, int count)
    {
        int start = 4 * o.start, end = RangeEnd(o, count);
        foreach (var d in s_outlineDirections)
            for (int i = start; i < end; i++)
                _verts.Add(Tinted(_verts[i], o.c, new Vector2(o.x * d.X, o.y * d.Y)));
        for (int i = start; i < end; i++) _verts.Add(_verts[i]);
    }

    private void ApplyGradient(GradientL g, int count)
    {
        int start = 4 * g.start, end = RangeEnd(g, count);
        if (start >= end) return;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = start; i < end; i++)
        {
            float d = Along(g, _verts[i]);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        Color32 from = g.from, to = g.to;
        float span = max - min;
        for (int i = start; i < end; i++)
        {
            var v = _verts[i];
            // A flat gradient (no extent along its direction) shows its start colour.
            float t = span > 0 ? Math.Clamp((Along(g, v) - min) / span, 0, 1) : 0;
            v.Color = new Color32(Mix(from.R, to.R, t), Mix(from.G, to.G, t), Mix(from.B, to.B, t), Mix(from.A, to.A, t));
            _verts[i] = v;
        }
    }

    private static float Along(GradientL g, UIVertex v) => g.x * v.Position.X + g.y * v.Position.Y;

    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    private void ApplyUnderline(Underline u, int count)
    {
        int last = Math.Min(u.end, count / 4 - 1);
        if (u.start > last) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        var pivotShift = rt is null ? Vector2.Zero : rt.SizeDelta * (rt.Pivot - new Vector2(0.5f, 0.5f));
        bool ownColour = Vector4.DistanceSquared(new Vector4(u.c.R, u.c.G, u.c.B, u.c.A), Vector4.One) < 1e-10f;
        var colour = ownColour ? Color : u.c;

        int lineStart = u.start;
        float left = _verts[4 * lineStart + 3].Position.X, bottom = _verts[4 * lineStart + 3].Position.Y;
        float lowest = _verts[4 * lineStart + 2].Position.Y;
        for (int k = u.start; k <= last; k++)
        {
            float y = _verts[4 * k + 2].Position.Y;
            if (k > lineStart && MathF.Abs(y - bottom) > FontSize * 0.5f)
            {
                AddBar(u, left, lowest, k - 1, colour, pivotShift, ppu);
                lineStart = k;
                left = _verts[4 * k + 3].Position.X;
                bottom = _verts[4 * k + 3].Position.Y;
                lowest = y;
            }
            lowest = MathF.Min(lowest, y);
        }
        AddBar(u, left, lowest, last, colour, pivotShift, ppu);
    }

    private void AddBar(Underline u, float left, float lowest, int lastGlyph, Color colour, Vector2 pivotShift, float ppu)
    {
        float width = (_verts[4 * lastGlyph + 2].Position.X - left) / ppu;
        icons.Add(new IconInfo
        {
            still = true,
            size = new Vector2(width, u.h),
            position = new Vector2(left / ppu + width / 2, lowest / ppu - u.h / 2) + pivotShift,
            color = colour,
        });
        if (string.IsNullOrEmpty(u.e)) return;
        float top = _verts[4 * lastGlyph].Position.Y;
        eventList.Add(new Event { rect = new Rect(left / ppu, lowest / ppu, width, (top - lowest) / ppu), name = u.e, args = u.args ?? "" });
    }
}
