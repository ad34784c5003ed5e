namespace Engine;

/// <summary>
/// Lists lent for one walk over the hierarchy (a snapshot that callbacks may not disturb) and taken back after it,
/// so re-parenting and other per-frame walks allocate nothing once warm. Each thread keeps its own.
/// </summary>
internal static class ScratchList<T>
{
    [ThreadStatic] private static Stack<List<T>>? t_free;

    public static List<T> Rent() => t_free is { Count: > 0 } free ? free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        (t_free ??= new Stack<List<T>>()).Push(list);
    }
}
