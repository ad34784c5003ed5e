using Engine;

namespace Shell.Dungeon;

/// <summary>The engine's shared generator, the one the scripts seed.</summary>
public sealed class EngineGlobalRandom : IGlobalRandom
{
    public static readonly EngineGlobalRandom Instance = new();

    private EngineGlobalRandom()
    {
    }

    public int Range(int minInclusive, int maxExclusive) => RandomSource.Range(minInclusive, maxExclusive);

    public float Value => RandomSource.Value;
}
