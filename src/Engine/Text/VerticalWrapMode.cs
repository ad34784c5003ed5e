namespace Engine;

/// <summary>What text taller than its rectangle does.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly are not generated.</summary>
    Truncate = 0,

    /// <summary>Every line is generated, past the edges if need be.</summary>
    Overflow = 1,
}
