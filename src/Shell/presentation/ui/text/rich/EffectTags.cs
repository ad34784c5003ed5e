using System.Globalization;
using Engine;

namespace RichUI;

public enum TagType
{
    None = 0,
    Shadow = 1,
    Outline = 2,
    Gradient = 3,
    Underline = 4,
}

/// <summary>An effect over the characters <see cref="start"/> to <see cref="end"/> (inclusive) of the laid-out text.</summary>
public class Tag
{
    public int start;
    public int end;

    public virtual TagType type => TagType.None;

    /// <summary>Takes one attribute of the tag; unknown keys and values that do not read keep the defaults.</summary>
    public virtual void SetValue(string name, string value) { }

    internal static bool TryFloat(string value, out float result) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out result) && float.IsFinite(result);

    internal static void ReadFloat(string value, ref float field)
    {
        if (TryFloat(value, out var v)) field = v;
        else Log.Warning($"RichText: \"{value}\" is not a number; the default stays.");
    }

    internal static void ReadColor(string value, ref Color field)
    {
        if (ColorUtility.TryParseHtmlString(value, out Color parsed)) field = parsed;
    }
}

/// <summary>A drop shadow: the glyphs drawn again in <see cref="c"/>, moved by (x, y) pixels, under the text.</summary>
public class Shadow : Tag
{
    public Color c = new(0, 0, 0, 1);
    public float x = 1;
    public float y = -1;

    public override TagType type => TagType.Shadow;

    public override void SetValue(string name, string value)
    {
        switch (name)
        {
            case "c": ReadColor(value, ref c); break;
            case "x": ReadFloat(value, ref x); break;
            case "y": ReadFloat(value, ref y); break;
        }
    }
}

/// <summary>An outline: four shadow copies moved diagonally by (±x, ±y), with the glyphs drawn on top.</summary>
public class Outline : Shadow
{
    public override TagType type => TagType.Outline;
}

/// <summary>A colour gradient from <see cref="from"/> to <see cref="to"/> along the direction (x, y).</summary>
public class GradientL : Tag
{
    public Color from = Color.White;
    public Color to = new(0, 0, 0, 1);
    public float x;
    public float y = -1;

    public override TagType type => TagType.Gradient;

    public override void SetValue(string name, string value)
    {
        switch (name)
        {
            case "from": ReadColor(value, ref from); break;
            case "to": ReadColor(value, ref to); break;
            case "x": ReadFloat(value, ref x); break;
            case "y": ReadFloat(value, ref y); break;
        }
    }
}

/// <summary>An underline bar per line of the text, <see cref="h"/> high, clickable when it carries an event.</summary>
public class Underline : Tag
{
    /// <summary>White means the text's own colour.</summary>
    public Color c = Color.White;
    public float h = 1.5f;
    public string? e;
    public string? args;

    public override TagType type => TagType.Underline;

    public override void SetValue(string name, string value)
    {
        switch (name)
        {
            case "c": ReadColor(value, ref c); break;
            case "h": ReadFloat(value, ref h); break;
            case "event": e = value; break;
            case "args": args = value; break;
        }
    }
}
