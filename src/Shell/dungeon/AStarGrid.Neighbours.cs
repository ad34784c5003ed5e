namespace Shell.Dungeon;

public partial class AStarGrid
{
    // Direction tables; the vertical component is multiplied by flipY.
    private static readonly int[] ConnectionX = [-1, 0, 0, 1];
    private static readonly int[] ConnectionY = [0, -1, 1, 0];
    private static readonly int[] Near4X = [0, 0, -1, 1];
    private static readonly int[] Near4Y = [1, -1, 0, 0];
    private static readonly int[] Near8X = [0, 0, -1, 1, -1, 1, -1, 1];
    private static readonly int[] Near8Y = [1, -1, 0, 0, 1, 1, -1, -1];
    private const int NearbyRadius = 4;

    /// <summary>The neighbours a search may step to: the 4 cells inside the grid and not excepted, any kind.</summary>
    public List<Node> GetConnections(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var result = new List<Node>(4);
        for (int d = 0; d < 4; d++)
        {
            int x = node.x + ConnectionX[d], y = node.y + ConnectionY[d] * flipY;
            if (AssetWithinBorders(x, y) && !IsExcept(x, y)) result.Add(nodes[x + y * sizeX]);
        }
        return result;
    }

    /// <summary>The non-Block nodes among the 4 neighbours (excepted cells included).</summary>
    public List<Node> GetNearbyWalkableNode4(int x, int y)
    {
        var result = new List<Node>(4);
        for (int d = 0; d < 4; d++) AddWalkable(result, x + Near4X[d], y + Near4Y[d] * flipY);
        return result;
    }

    /// <summary>The non-Block nodes of the nearest ring (radius 1 to 4) that has any; empty when none.</summary>
    public List<Node> GetNearbyWalkableNode(int x, int y)
    {
        var result = new List<Node>(8);
        for (int r = 1; r <= NearbyRadius; r++)
        {
            for (int d = 0; d < 8; d++) AddWalkable(result, x + Near8X[d] * r, y + Near8Y[d] * r * flipY);
            if (result.Count > 0) break;
        }
        return result;
    }

    /// <summary>The neighbour in direction iDir (1 to 4; any other gives the cell itself) when not Block.</summary>
    public Node? GetNearbyWalkableNodeByDir(int x, int y, int iDir)
    {
        var (dx, dy) = iDir switch
        {
            1 => (0, 1),
            2 => (-1, 0),
            3 => (0, -1),
            4 => (1, 0),
            _ => (0, 0),
        };
        var n = GetNodeFromPosition(x + dx, y + dy * flipY);
        return n is not null && n.walkable ? n : null;
    }

    /// <summary>
    /// The first Block or Sea node in direction iDir (1 to 4, the reverse numbering of
    /// <see cref="GetNearbyWalkableNodeByDir"/>), or the last cell inside the grid; nothing for another iDir.
    /// </summary>
    public Node? GetUnwalkableNodeByDir(int x, int y, int iDir)
    {
        var (dx, dy) = iDir switch
        {
            1 => (0, -1),
            2 => (1, 0),
            3 => (0, 1),
            4 => (-1, 0),
            _ => (0, 0),
        };
        if (dx == 0 && dy == 0) return null;
        dy *= flipY;
        int cx = x, cy = y;
        // Each step moves one cell, so the walk leaves the grid within this many steps.
        for (int steps = 0; steps <= Math.Max(sizeX, sizeY) + Math.Abs(x) + Math.Abs(y) + 1; steps++)
        {
            int nx = cx + dx, ny = cy + dy;
            if (!AssetWithinBorders(nx, ny)) break;
            var n = nodes[nx + ny * sizeX];
            if (n.Meta is MetaType.Block or MetaType.Sea) return n;
            cx = nx;
            cy = ny;
        }
        return GetNodeFromPosition(cx, cy);
    }

    private void AddWalkable(List<Node> result, int x, int y)
    {
        var n = GetNodeFromPosition(x, y);
        if (n is not null && n.walkable) result.Add(n);
    }
}
