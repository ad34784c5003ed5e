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
    public virtual void SetValue(ReadOnlySpan<char> name, ReadOnlySpan<char> value) { }

    /// <summary>Back to a fresh tag's values, for reuse by the next parse.</summary>
    internal virtual void Reset() => start = end = 0;

    internal static bool TryFloat(ReadOnlySpan<char> value, out float result) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out result) && float.IsFinite(result);

    internal static void ReadFloat(ReadOnlySpan<char> value, ref float field)
    {
        if (TryFloat(value, out var v)) field = v;
        else Log.Warning($"RichText: \"{value}\" is not a number; the default stays.");
    }

    internal static void ReadColor(ReadOnlySpan<char> value, ref Color field)
    {
        if (ColorUtility.TryParseHtmlString(value, out Color parsed)) field = parsed;
    }

    /// <summary>The value as a string: the one kept from an earlier parse when it reads the same.</summary>
    private protected static string Keep(ref string? kept, ReadOnlySpan<char> value)
    {
        if (kept is null || !value.SequenceEqual(kept)) kept = value.ToString();
        return kept;
    }
}

/// <summary>A drop shadow: the glyphs drawn again in <see cref="c"/>, moved by (x, y) pixels, under the text.</summary>
public class Shadow : Tag
{
    public Color c;
    public float x;
    public float y;

    public Shadow() => Defaults();

    public override TagType type => TagType.Shadow;

    public override void SetValue(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
    {
        switch (name)
        {
            case "c": ReadColor(value, ref c); break;
            case "x": ReadFloat(value, ref x); break;
            case "y": ReadFloat(value, ref y); break;
        }
    }

    internal override void Reset()
    {
        base.Reset();
        Defaults();
    }

    private void Defaults()
    {
        c = new Color(0, 0, 0, 1);
        x = 1;
        y = -1;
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
    public Color from;
    public Color to;
    public float x;
    public float y;

    public GradientL() => Defaults();

    public override TagType type => TagType.Gradient;

    public override void SetValue(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
    {
        switch (name)
        {
            case "from": ReadColor(value, ref from); break;
            case "to": ReadColor(value, ref to); break;
            case "x": ReadFloat(value, ref x); break;
            case "y": ReadFloat(value, ref y); break;
        }
    }

    internal override void Reset()
    {
        base.Reset();
        Defaults();
    }

    private void Defaults()
    {
        from = Color.White;
        to = new Color(0, 0, 0, 1);
        x = 0;
        y = -1;
    }
}

/// <summary>An underline bar per line of the text, <see cref="h"/> high, clickable when it carries an event.</summary>
public class Underline : Tag
{
    /// <summary>White means the text's own colour.</summary>
    public Color c;
    public float h;
    public string? e;
    public string? args;

    // The event strings of earlier parses, handed out again while the text names the same.
    private string? _keptEvent;
    private string? _keptArgs;

    public Underline() => Defaults();

    public override TagType type => TagType.Underline;

    public override void SetValue(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
    {
        switch (name)
        {
            case "c": ReadColor(value, ref c); break;
            case "h": ReadFloat(value, ref h); break;
            case "event": e = Keep(ref _keptEvent, value); break;
            case "args": args = Keep(ref _keptArgs, value); break;
        }
    }

    internal override void Reset()
    {
        base.Reset();
        Defaults();
    }

    private void Defaults()
    {
        c = Color.White;
        h = 1.5f;
        e = args = null;
    }
}
