namespace Shell.Core;

/// <summary>Small sequence helpers.</summary>
public static class Extensions
{
    /// <summary>A new set of the sequence's distinct items.</summary>
    public static HashSet<T> ToHashSet<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new HashSet<T>(source);
    }
}
