namespace Engine;

/// <summary>What text wider than its rectangle does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (or between CJK characters) to fit the width.</summary>
    Wrap = 0,

    /// <summary>Lines break only at line breaks and may run past the edges.</summary>
    Overflow = 1,
}
