using Shell.Dungeon;
using Shell.Dungeon.Map;
using Shell.Tests.Dungeon.Map;

namespace Bench.Map;

/// <summary>Inputs of the area benchmarks: island maps and area graphs with cycles.</summary>
internal static class AreaMaps
{
    /// <summary>A size × size map of islands in a sea, with rocks: smooth value noise, so coasts are long and areas merge often.</summary>
    public static MetaType[] Islands(int size, int seed)
    {
        var random = new Random(seed);
        const int cell = 32;
        int lattice = size / cell + 2;
        var corners = new double[lattice, lattice];
        for (int i = 0; i < lattice; i++)
            for (int j = 0; j < lattice; j++) corners[i, j] = random.NextDouble();
        var kinds = new MetaType[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double fx = (double)x / cell, fy = (double)y / cell;
                int ix = (int)fx, iy = (int)fy;
                double tx = fx - ix, ty = fy - iy;
                double top = corners[ix, iy] * (1 - tx) + corners[ix + 1, iy] * tx;
                double bottom = corners[ix, iy + 1] * (1 - tx) + corners[ix + 1, iy + 1] * tx;
                double v = top * (1 - ty) + bottom * ty + (random.NextDouble() - 0.5) * 0.04;
                kinds[x + y * size] = v > 0.55 ? MetaType.None : random.Next(50) == 0 ? MetaType.Block : MetaType.Sea;
            }
        return kinds;
    }

    /// <summary>n areas in a ring, each joined to the next two, and one area apart: every way round is a dead end.</summary>
    public static (TiledPolygons Shell, LiteralAreas Literal) Ring(int n)
    {
        var links = Enumerable.Range(0, n).SelectMany(i => new[] { (i, (i + 1) % n), (i, (i + 2) % n) });
        return AreaGraph.Build(n + 1, links);
    }
}
