using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>
/// Builds dungeon levels into the one grid it owns: the random level by default, or a registered algorithm
/// by name ("square"). Every generation returns the same grid object.
/// </summary>
[LuaClass("DungeonGenerator")]
public class DungeonGenerator
{
    private readonly DungenonGrid m_grid;
    private readonly Dictionary<string, GenerateFunctor> _Functors = new(StringComparer.OrdinalIgnoreCase);
    private readonly DungeonRandom _sources;
    private readonly RandomX _random;

    public DungeonGenerator() : this(DungeonRandom.Default)
    {
    }

    [LuaHidden]
    public DungeonGenerator(DungeonRandom sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources = sources;
        _random = new RandomX(sources);
        m_grid = new DungenonGrid(sources);
    }

    /// <summary>The random level of the given size.</summary>
    public DungenonGrid Generate(int sizeX, int sizeY) => Generate(sizeX, sizeY, null);

    /// <summary>The level of the named algorithm (ignoring case), or the random level when no name is given.</summary>
    public DungenonGrid Generate(int sizeX, int sizeY, string? algorithm)
    {
        if (_Functors.Count == 0) _Functors.Add("square", SquareGenerate);
        if (algorithm is not null) _Functors[algorithm](sizeX, sizeY);
        else RandomLevelGenerate(sizeX, sizeY);
        return m_grid;
    }

    // Algorithms

    /// <summary>A floor rectangle with a wall border and a lattice of box cells.</summary>
    [LuaHidden]
    public void SquareGenerate(int szX, int szY)
    {
        m_grid.SetSize(szX, szY, TileType.Floor);
        // The empty container is refilled and the box containers replaced below; the monster containers
        // survive a square level and still see the border writes.
        m_grid.DetachReplacedContainers(boxesAndMonsters: false);
        m_grid.FillCells(TileType.Floor);
        m_grid.SetSquare(true);
        for (int x = 0; x < szX; x++)
        {
            m_grid.SetItem(x, 0, TileType.Wall);
            m_grid.SetItem(x, szY - 1, TileType.Wall);
        }
        for (int y = 0; y < szY; y++)
        {
            m_grid.SetItem(0, y, TileType.Wall);
            m_grid.SetItem(szX - 1, y, TileType.Wall);
        }
        m_grid.UpdateBoxSlotsWaitingFor();
        m_grid.UpdateEmptySlots();
    }

    /// <summary>The default level: room rings, corridors, a random walk, thinned floor and box cells.</summary>
    [LuaHidden]
    public void RandomLevelGenerate(int szX, int szY)
    {
        m_grid.SetSize(szX, szY, TileType.Empty);
        var level = new RandomLevelGenerator(_sources);
        level.DirectionChance = [0.2f, 0.3f, 0.25f, 0.25f];
        level.Generate(szX, szY);
        m_grid.DetachReplacedContainers(boxesAndMonsters: true);
        // The cells and the empty container in one pass; the box containers do not depend on either.
        m_grid.LoadDetachedLevel(level.DungenonData);
        m_grid.UpdateBoxSlotsWaitingFor(level.BoxSlotsWaitingFor);
    }

    /// <summary>A rooms-and-mazes level; the grid's box containers are left as they are.</summary>
    [LuaHidden]
    public void RoomAndMazeGenerate(int szX, int szY)
    {
        m_grid.SetSize(szX, szY, TileType.Empty);
        var level = new RandomDungenon(_sources)
        {
            NumRoomTries = _random.Next(2, 5),
            WindingPercent = 15,
            ExtraConnectorChance = 20,
        };
        level.Generate(szX, szY);
        m_grid.DetachReplacedContainers(boxesAndMonsters: false);
        CopyLevel(level.DungenonData, szX, szY);
        m_grid.UpdateEmptySlots();
    }

    private void CopyLevel(int[,] data, int szX, int szY)
    {
        for (int x = 0; x < szX; x++)
            for (int y = 0; y < szY; y++)
            {
                var v = (TileType)data[x, y];
                m_grid.SetItem(x, y, v == TileType.Door ? TileType.Floor : v);
            }
    }
}
