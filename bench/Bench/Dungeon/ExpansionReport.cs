/*
 * Runs the shell's search, the textbook floor and QuikGraph over the same start and target pairs,
 * sums what each expanded and prints the averages, throwing at the first pair where they disagree.
 */
using System.Reflection;
using Shell.Dungeon;

namespace Bench.Dungeon;

/// <summary>Prints, once per scenario, the nodes each search expands and checks that the path lengths agree.</summary>
internal static class ExpansionReport
{
    // The grid's search bookkeeping, which counts the cells its last search closed.
    private static readonly PropertyInfo SearchProperty = typeof(AStarGrid).GetProperty("Search", BindingFlags.NonPublic | BindingFlags.Instance)!;
    /// <summary>
    /// Static fields initialize in textual order, so this one must stay below SearchProperty, whose
    /// declared type it reads.
    /// </summary>
    private static readonly PropertyInfo ExpandedProperty = SearchProperty.PropertyType.GetProperty("Expanded")!;

    /// <summary>
    /// Shell and floor must match in step count; QuikGraph only has to agree on whether a path
    /// exists.
    /// </summary>
    public static void Print(GridScenario s, AStarGrid grid, QuikGraphGrid quik, TextbookAStar floor)
    {
        long shellExpanded = 0, quikExpanded = 0, floorExpanded = 0;
        var nodes = grid.GetNodes();
        foreach (var (a, b) in s.Pairs)
        {
            // A null path becomes -1, so an unreachable target compares as a number.
            int shellSteps = AStar.FindPath(nodes[a], nodes[b], grid)?.Count ?? -1;
            var search = SearchProperty.GetValue(grid)!;
            shellExpanded += (int)ExpandedProperty.GetValue(search)!;
            int floorSteps = floor.Find(a, b);
            floorExpanded += floor.Expanded;
            int quikSteps = quik.Find(a, b);
            quikExpanded += quik.Expanded;
            if (shellSteps != floorSteps || (quikSteps >= 0) != (shellSteps >= 0))
                throw new InvalidOperationException($"{s.Name}: path lengths differ (shell {shellSteps}, floor {floorSteps}, QuikGraph {quikSteps}).");
        }
        // Needs at least one pair; integer division drops the fraction, so 7 nodes over 2 pairs
        // print as 3.
        int k = s.Pairs.Length;
        Console.WriteLine($"// {s.Name}: nodes expanded per search: shell {shellExpanded / k}, floor {floorExpanded / k}, QuikGraph {quikExpanded / k}");
    }
}
