namespace Shell.Dungeon;

/// <summary>Small integer helpers without branches, for loops whose comparisons follow random draws.</summary>
internal static class BranchFree
{
    /// <summary>The smaller of a and b, for values whose difference fits an int.</summary>
    public static int Min(int a, int b)
    {
        int d = a - b;
        // d >> 31 is all ones exactly when a < b.
        return b + (d & (d >> 31));
    }
}
