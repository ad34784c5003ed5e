using Engine;

namespace RichUI;

/// <summary>
/// Moves each icon whose spaces would cross the right edge to a new line, first to last, by putting "\r\n" before
/// it; each icon is judged on the text as the icons before it left it. The generator probes the text as it goes,
/// going on from each line break put in, and generates the result once at the end from what the probe laid out.
/// </summary>
internal static class IconLineWrap
{
    /// <summary>The text with the line breaks put in, generated; shifts the icons' vertex indices past each one.</summary>
    public static string Apply(TextGenerator generator, string text, in TextGenerationSettings settings,
        IReadOnlyList<RichText.IconInfo> icons, float xMax, float unitsPerPixel)
    {
        if (icons.Count == 0 || !EngineObject.IsAlive(settings.Font))
        {
            generator.Populate(text, settings);
            return text;
        }
        // Results the generator still holds answer without a probe; else the probe lays the text out once, for both.
        bool probing = !generator.IsGenerated(text, settings);
        if (probing) generator.BeginProbe(text, settings);
        int limit = generator.VertexCount - 4;
        for (int k = 0; k < icons.Count; k++)
        {
            int end = icons[k].vertice + icons[k].vlength;
            // The bottom-right corner of the icon's last space, or of the last generated character before it.
            int j = (probing ? generator.ProbeVisibleLimit(end) : Math.Min(end, limit)) - 2;
            if (j < 0) continue;
            float x = probing ? generator.ProbeBottomRightX(j / 4) : generator.Verts[j].Position.X;
            if (x * unitsPerPixel <= xMax) continue;
            int at = icons[k].vertice / 4;
            string broken = text.Insert(at, "\r\n");
            if (probing) generator.ProbeInsertLineBreak(broken, at);
            else generator.BeginProbe(broken, settings);
            probing = true;
            text = broken;
            for (int m = k; m < icons.Count; m++) icons[m].vertice += 8;
        }
        if (probing) generator.PopulateProbed();
        return text;
    }
}
