namespace Shell.Dungeon;

/// <summary>
/// Random source of the dungeon code: integer draws come from the shared global generator, float draws from
/// a general-purpose generator of its own.
/// </summary>
public class RandomX
{
    /// <summary>The own generator, made without a fixed seed unless the sources say otherwise.</summary>
    public readonly Random random;

    private readonly IGlobalRandom _global;

    public RandomX() : this(DungeonRandom.Default)
    {
    }

    public RandomX(DungeonRandom sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _global = sources.Global;
        random = sources.CreateOwn();
    }

    /// <summary>Global generator, min inclusive, max exclusive.</summary>
    public int Next(int min, int max) => _global.Range(min, max);

    /// <summary>Global generator, 0 inclusive, max exclusive.</summary>
    public int Next(int max) => _global.Range(0, max);

    /// <summary>Own generator: a uniform value in [0, 1) times max.</summary>
    public float Next(float max) => (float)random.NextDouble() * max;

    /// <summary>Own generator: a uniform value in [0, 1) times (max - min), plus min.</summary>
    public float Next(float min, float max) => (float)random.NextDouble() * (max - min) + min;

    /// <summary>The element at Next(0, length).</summary>
    public T Next<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array[Next(0, array.Length)];
    }

    /// <summary>The element at Next(0, count).</summary>
    public T Next<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list[Next(0, list.Count)];
    }
}
