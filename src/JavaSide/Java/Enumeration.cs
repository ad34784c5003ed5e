/*
 * Walks the given list once from front to back: nextElement moves the index on, hasMoreElements
 * only compares it, and reading past the end throws a Java exception.
 */
using Engine.Java;

namespace JavaSide.Java;

/// <summary>java.util.Enumeration over a fixed list.</summary>
public sealed class Enumeration(IReadOnlyList<object> items)
{
    public const string JavaName = "java.util.Enumeration";

    private int _next;

    public bool hasMoreElements() => _next < items.Count;

    public object nextElement() => _next < items.Count
        ? items[_next++]
        : throw new JavaException("java.util.NoSuchElementException", "no more elements");
}
