namespace Shell.Dungeon;

/// <summary>
/// The random sources handed to the dungeon types: the global generator for integer draws and a factory for
/// the own generators that each <see cref="RandomX"/> makes. Tests and benchmarks pass seeded ones.
/// </summary>
public sealed class DungeonRandom
{
    private readonly Func<Random> _createOwn;

    public DungeonRandom(IGlobalRandom global, Func<Random> createOwn)
    {
        ArgumentNullException.ThrowIfNull(global);
        ArgumentNullException.ThrowIfNull(createOwn);
        Global = global;
        _createOwn = createOwn;
    }

    /// <summary>
    /// The sources of types made without any (the scripts' constructors): the engine's global generator, and
    /// own generators seeded from entropy.
    /// </summary>
    public static DungeonRandom Default { get; set; } = new(EngineGlobalRandom.Instance, () => new Random());

    public IGlobalRandom Global { get; }

    /// <summary>A new general-purpose generator.</summary>
    public Random CreateOwn() => _createOwn();

    /// <summary>Sources fully determined by one seed: a seeded global generator and own generators seeded in turn.</summary>
    public static DungeonRandom Seeded(int seed)
    {
        var seeds = new Random(seed ^ 0x5DEECE6);
        return new DungeonRandom(new SystemGlobalRandom(seed), () => new Random(seeds.Next()));
    }
}
