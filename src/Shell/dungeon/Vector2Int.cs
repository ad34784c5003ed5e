/*
 * Holds a cell's coordinates, both as a result that may be null and as an element of the areas'
 * hash sets. Those sets compare points through GetHashCode and the object overload of Equals, and
 * == uses that same overload, so they agree on equality. Arithmetic leaves its operands unchanged
 * and throws on null, which comparison accepts.
 */
using System.Numerics;
using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>
/// Integer point held by reference, so a point can be absent. Compared by value; the operators make new points.
/// </summary>
[LuaClass("Vector2Int")]
public class Vector2Int
{
    /// <summary>
    /// Feeds the hash, so changing it while the point is in a HashSet can make lookups miss the
    /// point.
    /// </summary>
    public int x;
    public int y;

    public Vector2Int()
    {
    }

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>The point as a float vector.</summary>
    public Vector2 ToVector2() => new(x, y);

    [LuaHidden]
    public bool Equals(Vector2Int? other)
    {
        if (other is null) return false;
        return ReferenceEquals(this, other) || (x == other.x && y == other.y);
    }

    public override bool Equals(object? obj)
    {
        if (obj is null) return false;
        if (ReferenceEquals(this, obj)) return true;
        if (obj.GetType() != typeof(Vector2Int)) return false;
        var other = (Vector2Int)obj;
        return x == other.x && y == other.y;
    }

    /// <summary>
    /// Overflow wraps instead of throwing. Order matters: (1, 2) gives 397 ^ 2 = 399, (2, 1) gives
    /// 794 ^ 1 = 795.
    /// </summary>
    public override int GetHashCode() => unchecked(x * 397) ^ y;

    public override string ToString() => $"({x}, {y})";

    /// <summary>
    /// Two nulls are equal; the cast selects the overload that requires the exact type.
    /// </summary>
    public static bool operator ==(Vector2Int? a, Vector2Int? b) => a is null ? b is null : a.Equals((object?)b);

    public static bool operator !=(Vector2Int? a, Vector2Int? b) => !(a == b);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return new Vector2Int(a.x + b.x, a.y + b.y);
    }

    public static Vector2Int operator -(Vector2Int a, Vector2Int b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return new Vector2Int(a.x - b.x, a.y - b.y);
    }

    public static Vector2Int operator *(Vector2Int a, int d)
    {
        ArgumentNullException.ThrowIfNull(a);
        return new Vector2Int(a.x * d, a.y * d);
    }
}
