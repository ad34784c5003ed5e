namespace Shell.Dungeon;

/// <summary>The shared global generator that the scripts can seed; the dungeon code's integer draws use it.</summary>
public interface IGlobalRandom
{
    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform value in [0, 1].</summary>
    float Value { get; }
}
