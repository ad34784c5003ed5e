using System.Numerics;

namespace Shell.Presentation.UI;

/// <summary>One inline sprite tag of an <see cref="EmojiText"/>'s shown text.</summary>
public sealed class SpriteTagInfo
{
    /// <summary>The sprite's asset name.</summary>
    public string name = "";

    /// <summary>Character index of the tag's first character in the shown text.</summary>
    public int index;

    /// <summary>Width and height of the drawn sprite, in the text's local units.</summary>
    public Vector2 size;

    public int Length;

    /// <summary>The sprite's centre relative to the centre of the text's rectangle.</summary>
    public Vector2 position;
}
