namespace Shell.Presentation.UI;

/// <summary>
/// An array-backed list for the row records of a recycling list: no bounds checks against <see cref="Count"/>
/// (callers keep indexes in range), cleared by count only, grown by doubling from 64 slots.
/// </summary>
public sealed class SmallList<T>
{
    private const int InitialCapacity = 64;

    public T[]? data;

    public int Count;

    public T this[int index]
    {
        get => data![index];
        set => data![index] = value;
    }

    /// <summary>Forgets every element; the array keeps its contents.</summary>
    public void Clear() => Count = 0;

    public T? First() => Count == 0 ? default : data![0];

    public T? Last() => Count == 0 ? default : data![Count - 1];

    public void Add(T item)
    {
        EnsureRoom();
        data![Count++] = item;
    }

    public void AddStart(T item) => Insert(item, 0);

    /// <summary>Inserts at <paramref name="index"/>; later items move up one.</summary>
    public void Insert(T item, int index)
    {
        EnsureRoom();
        Array.Copy(data!, index, data!, index + 1, Count - index);
        data![index] = item;
        Count++;
    }

    /// <summary>Removes and returns the item at <paramref name="index"/>; the default value when empty.</summary>
    public T? RemoveAt(int index)
    {
        if (Count == 0) return default;
        var item = data![index];
        Count--;
        Array.Copy(data, index + 1, data, index, Count - index);
        data[Count] = default!;
        return item;
    }

    public T? RemoveStart() => RemoveAt(0);

    public T? RemoveEnd() => Count == 0 ? default : RemoveAt(Count - 1);

    /// <summary>Removes and returns the first element equal to <paramref name="item"/>, else the default value.</summary>
    public T? Remove(T item)
    {
        int index = IndexOf(item);
        return index < 0 ? default : RemoveAt(index);
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    private int IndexOf(T item) => Count == 0 ? -1 : Array.IndexOf(data!, item, 0, Count);

    private void EnsureRoom()
    {
        if (data is null)
        {
            data = new T[InitialCapacity];
            return;
        }
        if (Count < data.Length) return;
        var grown = new T[Math.Max(InitialCapacity, data.Length * 2)];
        Array.Copy(data, grown, Count);
        data = grown;
    }
}
