namespace Shell.Dungeon.Map;

// The cell index: which area holds a cell, in constant time. Cells of the map point to an area slot; slots merged
// by Union point on to the surviving area's slot (a union-find forest), so merging never revisits a merged area's
// cells. Built from the areas in stored order on first use, kept by the builder, dropped when areas go.
public partial class TiledPolygons
{
    // Maps larger than this many cells are searched area by area, so stored sizes cannot ask for unbounded memory.
    private const long MaxIndexedCells = 16L * 1024 * 1024;

    private int[]? _slotOfCell;
    private List<TiledPolygon?>? _slotArea;
    private List<int>? _slotParent;
    private Dictionary<TiledPolygon, int>? _slotOf;

    /// <summary>The first area holding (x, y), or nothing.</summary>
    private TiledPolygon? AreaAt(int x, int y)
    {
        if (!EnsureIndex() || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return ScanFor(x, y);
        int slot = _slotOfCell![x + y * Width];
        return slot == 0 ? null : _slotArea![Root(slot)];
    }

    private TiledPolygon? ScanFor(int x, int y)
    {
        var cell = new Vector2Int(x, y);
        foreach (var area in Areas)
            if (area.points.Contains(cell)) return area;
        return null;
    }

    private bool EnsureIndex()
    {
        if (_slotOfCell is not null) return true;
        if (Width <= 0 || Height <= 0 || (long)Width * Height > MaxIndexedCells) return false;
        _slotOfCell = new int[Width * Height];
        // Slot 0 stands for "no area".
        _slotArea = [null];
        _slotParent = [0];
        _slotOf = new Dictionary<TiledPolygon, int>(ReferenceEqualityComparer.Instance);
        foreach (var area in Areas)
        {
            int slot = NewSlot(area);
            foreach (var p in area.points)
                if ((uint)p.x < (uint)Width && (uint)p.y < (uint)Height && _slotOfCell[p.x + p.y * Width] == 0)
                    _slotOfCell[p.x + p.y * Width] = slot;
        }
        return true;
    }

    private int NewSlot(TiledPolygon area)
    {
        int slot = _slotArea!.Count;
        _slotArea.Add(area);
        _slotParent!.Add(slot);
        _slotOf![area] = slot;
        return slot;
    }

    private int Root(int slot)
    {
        var parent = _slotParent!;
        int root = slot;
        while (parent[root] != root) root = parent[root];
        while (parent[slot] != root)
        {
            int next = parent[slot];
            parent[slot] = root;
            slot = next;
        }
        return root;
    }

    /// <summary>Records that (x, y) now belongs to the area.</summary>
    private void IndexCell(int x, int y, TiledPolygon area)
    {
        if (!EnsureIndex() || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (!_slotOf!.TryGetValue(area, out int slot)) slot = NewSlot(area);
        ref int cell = ref _slotOfCell![x + y * Width];
        if (cell == 0 || _slotArea![Root(cell)] is null) cell = slot;
    }

    /// <summary>Records that every cell of second now belongs to first.</summary>
    private void IndexUnion(TiledPolygon first, TiledPolygon second)
    {
        if (_slotOfCell is null || !_slotOf!.TryGetValue(second, out int s)) return;
        if (!_slotOf.TryGetValue(first, out int f)) f = NewSlot(first);
        int rs = Root(s), rf = Root(f);
        _slotOf.Remove(second);
        if (rs == rf) return;
        _slotParent![rs] = rf;
        _slotArea![rs] = null;
    }

    private void ForgetIndex()
    {
        _slotOfCell = null;
        _slotArea = null;
        _slotParent = null;
        _slotOf = null;
    }
}
