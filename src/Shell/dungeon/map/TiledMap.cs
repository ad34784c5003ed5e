using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.Dungeon.Map;

/// <summary>
/// An outdoor map drawn in the map editor: its size and cell kinds, its areas, and on creation a path-finder grid
/// built from them. Scripts ask it for paths by cell or by node, convert between world, local and cell points,
/// move the boat, mark excepted cells and hear clicks on cells. Until the grid exists every grid operation gives
/// nothing, false or no change. Main thread only.
/// </summary>
[LuaClass("TiledMap")]
public sealed partial class TiledMap : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The scripts' click callback: the cell clicked.</summary>
    public ClickTiledMapCallback? clickHandler;

    // ---- From the map editor -------------------------------------------------------------------

    public MapOrientation Orientation;
    public MapStaggerAxis StaggerAxis;
    public MapStaggerIndex StaggerIndex;
    public int HexSideLength;
    public int NumLayers;

    /// <summary>The map's size in cells.</summary>
    public int NumTilesWide;
    public int NumTilesHigh;

    /// <summary>A cell's size in pixels.</summary>
    public int TileWidth;
    public int TileHeight;

    public float ExportScale = 1f;
    public int MapWidthInPixels;
    public int MapHeightInPixels;

    /// <summary>The cells' kinds, row by row (x + y × <see cref="NumTilesWide"/>); read once, on creation.</summary>
    public MetaType[]? nodes;

    /// <summary>The map's areas; read once, on creation.</summary>
    public TiledPolygons? polygons;

    // ---- Run-time state ----------------------------------------------------------------------------

    internal AStarGrid? m_grid;
    internal bool mPointerDown;
    internal Node? mEndNode;

    // ---- Lifecycle ----------------------------------------------------------------------------------

    /// <summary>On creation: the path-finder grid from the stored kinds and areas; then the map's shaders are refreshed.</summary>
    protected override void Awake()
    {
        m_grid = new AStarGrid(NumTilesWide, NumTilesHigh, nodes, polygons);
        GameUtil.RefreshShader(SceneObject);
    }

    // ---- Clicks -------------------------------------------------------------------------------------

    /// <summary>Remembers the node under the pointer.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var pt = GetPointByWorldPosition(eventData.PointerCurrentRaycast.WorldPosition);
        mEndNode = GetNodeFromPosition(pt);
        mPointerDown = true;
    }

    /// <summary>After a press on the map: a release over the same node (or, off the grid, over none again) calls the click callback with the cell.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (mPointerDown)
        {
            var pt = GetPointByWorldPosition(eventData.PointerCurrentRaycast.WorldPosition);
            if (ReferenceEquals(GetNodeFromPosition(pt), mEndNode)) clickHandler?.Invoke(pt);
        }
        mPointerDown = false;
    }

    // ---- Nodes ----------------------------------------------------------------------------------------

    /// <summary>The grid's node at (x, y); nothing outside the grid.</summary>
    public Node? GetNodeFromPosition(int x, int y) => m_grid?.GetNodeFromPosition(x, y);

    /// <summary>The node at the point's coordinates truncated toward zero.</summary>
    public Node? GetNodeFromPosition(Vector2 point) => GetNodeFromPosition(Truncate(point.X), Truncate(point.Y));

    /// <summary>Opens (true) or closes the cell; nothing outside the grid.</summary>
    public void SetNodeWalkable(int x, int y, bool walkable) => GetNodeFromPosition(x, y)?.SetWalkable(walkable);

    public bool GetNodeWalkable(int x, int y) => GetNodeFromPosition(x, y)?.walkable ?? false;

    public bool GetNodeSea(int x, int y) => GetNodeFromPosition(x, y)?.sea ?? false;

    public Node? GetUnwalkableNodeByDir(int x, int y, int iDir) => m_grid?.GetUnwalkableNodeByDir(x, y, iDir);

    public Node? GetNearbyWalkableNodeByDir(int x, int y, int iDir) => m_grid?.GetNearbyWalkableNodeByDir(x, y, iDir);

    public List<Node>? GetNearbyWalkableNode(int x, int y) => m_grid?.GetNearbyWalkableNode(x, y);

    public List<Node>? GetNearbyWalkableNode4(int x, int y) => m_grid?.GetNearbyWalkableNode4(x, y);

    // ---- Paths ---------------------------------------------------------------------------------------

    /// <summary>The path between the cells at the points (coordinates truncated toward zero); see <see cref="FindPath(Node, Node)"/>.</summary>
    public List<Node>? FindPath(Vector2 from, Vector2 to) =>
        FindPath(GetNodeFromPosition(from), GetNodeFromPosition(to));

    /// <summary>
    /// The path from start to end (end included, start not); nothing when either is absent, the end is blocked or
    /// both are one cell. A path may end on an excepted cell (occupied or reserved) but never pass through one.
    /// </summary>
    public List<Node>? FindPath(Node? start, Node? end)
    {
        if (m_grid is not { } grid || start is null || end is null) return null;
        if (end.Meta == MetaType.Block || (start.x == end.x && start.y == end.y)) return null;
        if (!grid.IsExcept(end.x, end.y)) return AStar.FindPath(start, end, grid);
        grid.RemoveExcept(end.x, end.y);
        try
        {
            return AStar.FindPath(start, end, grid);
        }
        finally
        {
            grid.AddExcept(end.x, end.y);
        }
    }

    // ---- Boat and excepted cells ------------------------------------------------------------------------

    /// <summary>Moves the boat to (x, y) and shows or hides it for path finding.</summary>
    public void UpdateBoatPosition(bool visible, int x, int y)
    {
        if (m_grid is not { } grid) return;
        grid.IsBoatVisible = visible;
        grid.BoatX = x;
        grid.BoatY = y;
    }

    /// <summary>Marks (x, y) as excepted: paths may end there but not pass.</summary>
    public void AddExceptPoint(int x, int y) => m_grid?.AddExcept(x, y);

    // ---- Areas -----------------------------------------------------------------------------------------

    /// <summary>Whether (x, y) lies in an area; true everywhere on a map without areas.</summary>
    public bool PointIsValid(int x, int y) => polygons is null || polygons.IsContains(x, y);

    /// <summary>A random cell of the largest land area; nothing without areas.</summary>
    public Vector2Int? RandomValidPoint() => polygons?.RandPoint(MetaType.None);

    /// <summary>Whether (x, y) lies in a land area whose coast holds (bx, by); false without areas.</summary>
    public bool IsCurrentMainlandBorderContains(int x, int y, int bx, int by) =>
        polygons is not null && polygons.IsCurrentMainlandBorderContains(x, y, bx, by);

    /// <summary>The coast cell nearest to (x, y) in its area; nothing without areas.</summary>
    public Vector2Int? GetAreaBorderPoint(int x, int y) => polygons?.GetBorderPoint(x, y);
}
