using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>
/// The path finder's node grid (node (x, y) at x + y × sizeX), with the boat, excepted cells, registered step
/// costs and, for outdoor maps, the map's area set. flipY (-1 or +1) turns the vertical of every direction table.
/// </summary>
[LuaClass("AStarGrid")]
public partial class AStarGrid
{
    [LuaHidden] public readonly int sizeX;
    [LuaHidden] public readonly int sizeY;
    [LuaHidden] public readonly int flipY;

    private readonly List<Node> nodes;
    private readonly IPolygonSet? polygons;
    private bool boatVisible;
    private int boatx;
    private int boaty;
    private HashSet<Vector2Int>? exceptList;
    private Dictionary<Vector2Int, int>? estimates;

    // Scratch point for lookups by (x, y), so they make no new point. One per thread rather than one for all,
    // so that test runs and benchmarks on other threads cannot disturb each other's lookups.
    [ThreadStatic] private static Vector2Int? t_defaultVector;

    // Search state reused by every search on this grid; the node array mirrors the node list for the search's lookups.
    private readonly Node[] _nodeArray;

    // The nodes' kinds in one compact table, so the search rejects blocked and closed-off neighbours without
    // touching their nodes; kept in step by Node.SetWalkable.
    private readonly MetaType[] _kinds;
    private SearchCells? _search;

    /// <summary>A grid of a dungeon level: Empty and Wall cells are Block, the rest None; flipY -1.</summary>
    public AStarGrid(Grid<TileType> grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        sizeX = grid.SizeX;
        sizeY = grid.SizeY;
        flipY = -1;
        nodes = new List<Node>(Math.Max(0, sizeX) * Math.Max(0, sizeY));
        for (int y = 0; y < sizeY; y++)
            for (int x = 0; x < sizeX; x++)
            {
                var t = grid.GetItem(x, y);
                nodes.Add(new Node(x, y, t is TileType.Empty or TileType.Wall ? MetaType.Block : MetaType.None));
            }
        (_nodeArray, _kinds) = Adopt(nodes);
    }

    /// <summary>A grid of cell kinds (entry x + y × gridSizeX; None past the array's end); flipY +1.</summary>
    public AStarGrid(int gridSizeX, int gridSizeY, MetaType[]? metas) : this(gridSizeX, gridSizeY, metas, null)
    {
    }

    /// <summary>As the grid of cell kinds, with the map's area set attached.</summary>
    public AStarGrid(int gridSizeX, int gridSizeY, MetaType[]? metas, IPolygonSet? polygons)
    {
        sizeX = gridSizeX;
        sizeY = gridSizeY;
        flipY = 1;
        this.polygons = polygons;
        nodes = new List<Node>(Math.Max(0, sizeX) * Math.Max(0, sizeY));
        for (int y = 0; y < sizeY; y++)
            for (int x = 0; x < sizeX; x++)
            {
                int i = x + y * gridSizeX;
                nodes.Add(new Node(x, y, metas is not null && i < metas.Length ? metas[i] : MetaType.None));
            }
        (_nodeArray, _kinds) = Adopt(nodes);
    }

    // Boat and area set

    public int BoatX { get => boatx; set => boatx = value; }

    public int BoatY { get => boaty; set => boaty = value; }

    /// <summary>Whether the boat takes part in path finding.</summary>
    public bool IsBoatVisible { get => boatVisible; set => boatVisible = value; }

    /// <summary>Whether an area set is attached.</summary>
    public bool IsPolygonValid => polygons is not null;

    /// <summary>The node of the boat cell while the boat is visible.</summary>
    public Node? GetBoatNode() => boatVisible ? GetNodeFromPosition(boatx, boaty) : null;

    /// <summary>The id of the area holding the cell; the empty text without an area set.</summary>
    public string PolygonIdOf(int x, int y) => polygons is null ? "" : polygons.PolygonIdOf(x, y);

    /// <summary>The kind of an area; Block without an area set.</summary>
    public MetaType PolygonTypeOf(string id) => polygons is null ? MetaType.Block : polygons.PolygonTypeOf(id);

    /// <summary>The area chain between two cells; nothing without an area set.</summary>
    public List<string>? GetConnectionPolygons(int x1, int y1, int x2, int y2) =>
        polygons?.ConnectionPath(x1, y1, x2, y2);

    // Nodes

    public List<Node> GetNodes() => nodes;

    /// <summary>The node at (x, y); nothing outside the grid.</summary>
    public Node? GetNodeFromPosition(int x, int y) => AssetWithinBorders(x, y) ? nodes[x + y * sizeX] : null;

    /// <summary>Whether the cell lies inside the grid.</summary>
    [LuaHidden]
    public bool AssetWithinBorders(int x, int y) => x >= 0 && x < sizeX && y >= 0 && y < sizeY;

    internal bool Owns(Node n) => AssetWithinBorders(n.x, n.y) && ReferenceEquals(nodes[n.x + n.y * sizeX], n);

    internal Node NodeAt(int x, int y) => _nodeArray[x + y * sizeX];

    internal Node NodeAt(int index) => _nodeArray[index];

    internal MetaType[] Kinds => _kinds;

    internal Node[] NodeArray => _nodeArray;

    internal void KindChanged(int index, MetaType kind) => _kinds[index] = kind;

    private (Node[] Nodes, MetaType[] Kinds) Adopt(List<Node> list)
    {
        var array = list.ToArray();
        var kinds = new MetaType[array.Length];
        for (int i = 0; i < array.Length; i++)
        {
            array[i].Owner = this;
            array[i].Index = i;
            kinds[i] = array[i].Meta;
        }
        return (array, kinds);
    }

    // Excepted cells and registered costs

    public void AddExcept(int x, int y)
    {
        exceptList ??= [];
        exceptList.Add(new Vector2Int(x, y));
    }

    public void RemoveExcept(int x, int y) => exceptList?.Remove(Scratch(x, y));

    /// <summary>Whether the cell is left out of neighbour lists.</summary>
    public bool IsExcept(int x, int y) => exceptList is { Count: > 0 } && exceptList.Contains(Scratch(x, y));

    /// <summary>Registers v as the step cost into the cell; the first value registered stays.</summary>
    public void AddEstimate(int x, int y, int v)
    {
        estimates ??= [];
        estimates.TryAdd(new Vector2Int(x, y), v);
    }

    public bool IsEstimated(int x, int y) => estimates is { Count: > 0 } && estimates.ContainsKey(Scratch(x, y));

    /// <summary>The registered cost; 0 when none.</summary>
    public int GetEstimateValue(int x, int y) => TryGetEstimate(x, y, out int v) ? v : 0;

    internal bool TryGetEstimate(int x, int y, out int v)
    {
        v = 0;
        return estimates is { Count: > 0 } && estimates.TryGetValue(Scratch(x, y), out v);
    }

    internal bool HasExcepts => exceptList is { Count: > 0 };

    internal bool HasEstimates => estimates is { Count: > 0 };

    internal bool IsBoatCell(int x, int y) => x == boatx && y == boaty;

    internal bool BoatVisibleAt(int x, int y) => boatVisible && x == boatx && y == boaty;

    private static Vector2Int Scratch(int x, int y)
    {
        var v = t_defaultVector ??= new Vector2Int();
        v.x = x;
        v.y = y;
        return v;
    }

    // Search state

    /// <summary>The flat search bookkeeping, made at the first search.</summary>
    internal SearchCells Search => _search ??= new SearchCells(_nodeArray.Length);
}
