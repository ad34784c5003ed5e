using LuaBinding.Exposure;

namespace Shell.Dungeon;

/// <summary>
/// A level's grid of cells with the slot containers from which the scripts draw cells for boxes, monsters,
/// teleports and other placements; cell writes keep the containers consistent.
/// </summary>
[LuaClass("DungenonGrid")]
public class DungenonGrid : Grid<TileType>
{
    private const int MonsterLevelWithoutSlots = 3;

    private readonly DungeonRandom _sources;
    private readonly RandomX _random;
    private HPVectorContainer[]? _BoxSlotsWaitFor;
    private HPVectorContainer[]? _MonsterSlotsWaitFor;
    private readonly HPVectorContainer _EmptySlots;
    private bool _IsSquare;

    public DungenonGrid() : this(DungeonRandom.Default)
    {
    }

    [LuaHidden]
    public DungenonGrid(DungeonRandom sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        _sources = sources;
        _random = new RandomX(sources);
        _EmptySlots = new HPVectorContainer(sources);
    }

    internal HPVectorContainer[]? BoxSlots => _BoxSlotsWaitFor;
    internal HPVectorContainer[]? MonsterSlots => _MonsterSlotsWaitFor;
    internal HPVectorContainer EmptySlots => _EmptySlots;
    internal bool IsSquare => _IsSquare;

    // Setting up

    /// <summary>Marks the grid as made by the square generator; a square grid gets 4 monster containers.</summary>
    public void SetSquare(bool isSquare)
    {
        _IsSquare = isSquare;
        if (isSquare && _MonsterSlotsWaitFor is null) _MonsterSlotsWaitFor = NewContainers(4);
    }

    /// <summary>On a square grid, refills the one box container with the lattice; elsewhere changes nothing.</summary>
    public void UpdateBoxSlotsWaitingFor() => UpdateBoxSlotsWaitingFor(null);

    /// <summary>
    /// With lists: box containers sharing the given containers' lists and as many new empty monster
    /// containers. Without: as <see cref="UpdateBoxSlotsWaitingFor()"/>.
    /// </summary>
    [LuaHidden]
    public void UpdateBoxSlotsWaitingFor(HPVectorContainer[]? lists)
    {
        if (lists is not null)
        {
            var boxes = new HPVectorContainer[lists.Length];
            for (int i = 0; i < lists.Length; i++) boxes[i] = new HPVectorContainer(lists[i]);
            _BoxSlotsWaitFor = boxes;
            _MonsterSlotsWaitFor = NewContainers(lists.Length);
            return;
        }
        // Not square: the box and monster containers are left as they are.
        if (!_IsSquare) return;
        var lattice = new HPVectorContainer(_sources);
        _BoxSlotsWaitFor = [lattice];
        FillLattice(lattice);
    }

    /// <summary>Refills the empty container with the interior's Floor and Door cells, x outer and y inner.</summary>
    public void UpdateEmptySlots()
    {
        _EmptySlots.Clear();
        if (m_data is null) return;
        for (int x = 1; x <= m_sizeX - 2; x++)
            for (int y = 1; y <= m_sizeY - 2; y++)
                if (IsOpen(m_data[x + y * m_sizeX])) _EmptySlots.Add(new Vector2Int(x, y));
    }

    // Cell writes

    /// <summary>Writes a cell and takes it out of the containers its old and new kinds rule out.</summary>
    public override void SetItem(int x, int y, TileType value)
    {
        if (!Validate(x, y)) return;
        int i = x + y * m_sizeX;
        var old = m_data![i];
        m_data[i] = value;
        if (IsOpen(old))
        {
            RemoveFromContainer(_MonsterSlotsWaitFor, x, y);
            RemoveFromContainer(_BoxSlotsWaitFor, x, y);
            _EmptySlots.Remove(x, y);
        }
        else if (old == TileType.Wall)
        {
            RemoveFromContainer(_BoxSlotsWaitFor, x, y);
        }
        if (value == TileType.StairsDown) RemoveFromContainer(_BoxSlotsWaitFor, x, y);
    }

    /// <summary>Turns every Wall cell whose 8 neighbours are Wall or outside into Empty.</summary>
    public void RemoveExtraWalls()
    {
        if (m_data is null) return;
        var marked = new List<(int X, int Y)>();
        for (int x = 0; x < m_sizeX; x++)
            for (int y = 0; y < m_sizeY; y++)
                if (m_data[x + y * m_sizeX] == TileType.Wall && IsEnclosedWall(x, y)) marked.Add((x, y));
        foreach (var (x, y) in marked) SetItem(x, y, TileType.Empty);
    }

    // Containers

    /// <summary>
    /// Takes p out of one container array: out of the first taken list that holds it; only when none does,
    /// out of every container (taken list first, else available list).
    /// </summary>
    [LuaHidden]
    public void RemoveFromContainer(HPVectorContainer[]? containers, Vector2Int p)
    {
        ArgumentNullException.ThrowIfNull(p);
        RemoveFromContainer(containers, p.x, p.y);
    }

    private static void RemoveFromContainer(HPVectorContainer[]? containers, int x, int y)
    {
        if (containers is null || containers.Length == 0) return;
        foreach (var c in containers)
            if (c.Delete(x, y)) return;
        foreach (var c in containers) c.Remove(x, y);
    }

    /// <summary>Index of the first container holding p in either list; -1 when none.</summary>
    [LuaHidden]
    public int IsVectorContains(HPVectorContainer[]? containers, Vector2Int p)
    {
        if (containers is null) return -1;
        for (int i = 0; i < containers.Length; i++)
            if (containers[i].Contains(p)) return i;
        return -1;
    }

    /// <summary>Adds the open cardinal neighbours of a box at (x, y) to monster container lv.</summary>
    [LuaHidden]
    public void AddMonsterSlots(int lv, int x, int y)
    {
        if (lv == MonsterLevelWithoutSlots || _IsSquare) return;
        CheckMonsterLevel(lv);
        var monsters = _MonsterSlotsWaitFor![lv];
        for (int d = 0; d < 4; d++)
        {
            int nx = x + Direction.CardinalX[d], ny = y + Direction.CardinalY[d];
            if (!IsOpen(GetItem(nx, ny))) continue;
            monsters.Add(new Vector2Int(nx, ny));
            _EmptySlots.Remove(nx, ny);
        }
    }

    // Drawing

    /// <summary>
    /// Up to n box cells, each followed by its monster cells for level lv: from the first box container with
    /// points, else (level 3 or square) from the empty container, else passable cells.
    /// </summary>
    public Vector2Int[] RandomBoxSlots(int n, int lv)
    {
        // A bad level fails only when a point would be handed out, and then before any point is taken, so it
        // leaves every container as it was; with nothing to hand out the answer is the empty array.
        bool checkLevel = lv != MonsterLevelWithoutSlots && !_IsSquare;

        if (_BoxSlotsWaitFor is not null)
        {
            foreach (var box in _BoxSlotsWaitFor)
            {
                int k = Math.Min(n, box.Count);
                if (k < 1) continue;
                if (checkLevel) CheckMonsterLevel(lv);
                var result = new Vector2Int[k];
                for (int i = 0; i < k; i++)
                {
                    var p = (_IsSquare ? box.First(true) : box.RandomOneValue(true))!;
                    result[i] = p;
                    AddMonsterSlots(lv, p.x, p.y);
                }
                return result;
            }
        }

        if (lv == MonsterLevelWithoutSlots || _IsSquare)
        {
            int k = Math.Min(n, _EmptySlots.Count);
            if (k <= 0) return [];
            var result = new Vector2Int[k];
            for (int i = 0; i < k; i++)
            {
                var p = _EmptySlots.RandomOneValue(true)!;
                result[i] = p;
                AddMonsterSlots(lv, p.x, p.y);
            }
            return result;
        }

        if (n >= 1 && checkLevel && !IsLevelValid(lv) && HasPassableSlot()) CheckMonsterLevel(lv);
        var found = new List<Vector2Int>();
        for (int i = 0; i < n; i++)
        {
            var p = RandomPassableSlot();
            if (p is null) break;
            found.Add(p);
            AddMonsterSlots(lv, p.x, p.y);
        }
        return found.ToArray();
    }

    /// <summary>
    /// An open cell whose open neighbours form one arc (blocking it keeps its surroundings connected), taken
    /// out of the empty container; absent when none. Examines each available cell at most once.
    /// </summary>
    public Vector2Int? RandomPassableSlot()
    {
        var rejected = new List<Vector2Int>();
        Vector2Int? found = null;
        while (true)
        {
            var p = _EmptySlots.RandomOneValue(true);
            if (p is null) break;
            if (IsPassable(p))
            {
                _EmptySlots.Remove(p);
                found = p;
                break;
            }
            _EmptySlots.Delete(p);
            rejected.Add(p);
        }
        _EmptySlots.AppendAvailable(rejected);
        return found;
    }

    /// <summary>Whether the open neighbours of p form one arc, so blocking p keeps its surroundings connected.</summary>
    private bool IsPassable(Vector2Int p)
    {
        int mask = 0;
        for (int d = 0; d < 8; d++)
        {
            var kind = GetItem(p.x + Direction.AllX[d], p.y + Direction.AllY[d]);
            if (kind is TileType.Floor or TileType.Door or TileType.Item) mask |= 1 << d;
        }
        return Direction.ByPassMask(mask);
    }

    /// <summary>Whether some available cell of the empty container is passable; draws nothing.</summary>
    private bool HasPassableSlot()
    {
        foreach (var p in _EmptySlots.Available)
            if (IsPassable(p)) return true;
        return false;
    }

    /// <summary>A cell of the first non-empty monster container, else of the empty container; it stays taken.</summary>
    public Vector2Int? RandomMonsterSlot()
    {
        if (_MonsterSlotsWaitFor is not null)
            foreach (var monsters in _MonsterSlotsWaitFor)
                if (monsters.Count >= 1) return monsters.RandomOneValue(true);
        return _EmptySlots.Count >= 1 ? _EmptySlots.RandomOneValue(true) : null;
    }

    /// <summary>A passable cell, else a cell of the first non-empty box container.</summary>
    public Vector2Int? RandomTeleportSlot()
    {
        var p = RandomPassableSlot();
        if (p is not null) return p;
        if (_BoxSlotsWaitFor is null) return null;
        foreach (var box in _BoxSlotsWaitFor)
        {
            if (box is null || box.Count < 1) continue;
            var q = box.RandomOneValue(true);
            if (q is null) return null;
            RemoveFromContainer(_MonsterSlotsWaitFor, q.x, q.y);
            return q;
        }
        return null;
    }

    /// <summary>An open cell, taken out of the empty and monster containers; absent when none is left.</summary>
    public Vector2Int? RandomOneEmptySlot()
    {
        var p = _EmptySlots.RandomOneValue(true);
        if (p is null) return null;
        _EmptySlots.Remove(p);
        RemoveFromContainer(_MonsterSlotsWaitFor, p.x, p.y);
        return p;
    }

    // Generators

    /// <summary>
    /// Drops the containers a generation replaces before its cell copy, so the copy does not search the
    /// previous level's containers once per cell; what the copy would have removed from them is never read.
    /// </summary>
    internal void DetachReplacedContainers(bool boxesAndMonsters)
    {
        _EmptySlots.Clear();
        if (!boxesAndMonsters) return;
        _BoxSlotsWaitFor = null;
        _MonsterSlotsWaitFor = null;
    }

    /// <summary>
    /// Copies a generated level's cells (Door written as Floor), x outer and y inner, and refills the empty
    /// container from them in the same pass, as <see cref="UpdateEmptySlots"/> after the copy would. Only after
    /// <see cref="DetachReplacedContainers"/> with boxes and monsters: with every container empty, the cell
    /// writes have nothing to take out of them.
    /// </summary>
    internal void LoadDetachedLevel(int[,] data)
    {
        if (m_data is null) return;
        int w = m_sizeX, h = m_sizeY;
        if (data.GetLength(0) != w || data.GetLength(1) != h || FlatCells.Of(data).Contains((int)TileType.Door))
        {
            LoadDetachedCells(data);
            UpdateEmptySlots();
            return;
        }
        _EmptySlots.Clear();
        var cells = FlatCells.Of(data);
        // Without doors the level's Floor cells are the grid's open cells: copy, then list them from the level's
        // contiguous columns.
        for (int x = 0; x < w; x++)
        {
            var column = cells.Slice(x * h, h);
            for (int y = 0; y < h; y++) m_data[x + y * w] = (TileType)column[y];
        }
        int open = 0;
        for (int x = 1; x <= w - 2 && h >= 3; x++) open += cells.Slice(x * h + 1, h - 2).Count((int)TileType.Floor);
        _EmptySlots.ReserveAvailable(open);
        for (int x = 1; x <= w - 2 && h >= 3; x++)
        {
            var column = cells.Slice(x * h, h - 1);
            for (int y = 1; y < column.Length; y++)
            {
                if (column[y] != (int)TileType.Floor)
                {
                    // A gap: skipped a vector at a time (most of a column is wall).
                    int gap = column[y..].IndexOf((int)TileType.Floor);
                    if (gap < 0) break;
                    y += gap;
                }
                _EmptySlots.Add(new Vector2Int(x, y));
            }
        }
    }

    private void LoadDetachedCells(int[,] data)
    {
        int w = Math.Min(m_sizeX, data.GetLength(0)), h = Math.Min(m_sizeY, data.GetLength(1));
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var v = (TileType)data[x, y];
                m_data![x + y * m_sizeX] = v == TileType.Door ? TileType.Floor : v;
            }
    }

    /// <summary>Sets every cell to value without touching the containers.</summary>
    internal void FillCells(TileType value)
    {
        if (m_data is not null) Array.Fill(m_data, value);
    }

    // Helpers

    private static bool IsOpen(TileType t) => t is TileType.Floor or TileType.Door;

    private bool IsEnclosedWall(int x, int y)
    {
        for (int d = 0; d < 8; d++)
        {
            int nx = x + Direction.AllX[d], ny = y + Direction.AllY[d];
            if (Validate(nx, ny) && m_data![nx + ny * m_sizeX] != TileType.Wall) return false;
        }
        return true;
    }

    private bool IsLevelValid(int lv) => _MonsterSlotsWaitFor is not null && lv >= 0 && lv < _MonsterSlotsWaitFor.Length;

    private void CheckMonsterLevel(int lv)
    {
        if (!IsLevelValid(lv))
            throw new IndexOutOfRangeException(
                $"Monster level {lv} has no slot container; levels 0 to {(_MonsterSlotsWaitFor?.Length ?? 0) - 1} " +
                $"and {MonsterLevelWithoutSlots} are valid.");
    }

    private void FillLattice(HPVectorContainer lattice)
    {
        int y0 = _random.Next(1, m_sizeY - 1);
        for (int row = y0; row >= 1; row -= 2) FillLatticeRow(lattice, row);
        for (int row = y0 + 2; row <= m_sizeY - 2; row += 2) FillLatticeRow(lattice, row);
    }

    private void FillLatticeRow(HPVectorContainer lattice, int row)
    {
        int x0 = _random.Next(1, m_sizeX - 1);
        for (int x = x0; x >= 1; x -= 2) lattice.Add(new Vector2Int(x, row));
        for (int x = x0 + 2; x <= m_sizeX - 2; x += 2) lattice.Add(new Vector2Int(x, row));
    }

    private HPVectorContainer[] NewContainers(int n)
    {
        var containers = new HPVectorContainer[n];
        for (int i = 0; i < n; i++) containers[i] = new HPVectorContainer(_sources);
        return containers;
    }
}
