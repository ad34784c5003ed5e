namespace Shell.Dungeon;

/// <summary>
/// A grid's search bookkeeping, flat and indexed by node index, so that a search touches no node object until
/// it writes its results back: each cell's costs, parent, insertion order, heap place and search mark side by
/// side, and the cells the search reached in the order it reached them.
/// </summary>
internal sealed class SearchCells
{
    internal struct Cell
    {
        public int G;
        public int H;
        public int Parent;
        public int Order;
        public int HeapIndex;

        // 2 × stamp while the stamp's search holds the cell open, 2 × stamp + 1 once it closed it.
        public int Mark;
    }

    private int _stamp;

    public SearchCells(int count)
    {
        Cells = new Cell[count];
        Reached = new int[count];
        Open = new OpenHeap(Cells, count);
    }

    public readonly Cell[] Cells;

    /// <summary>The cells the last search opened, in opening order.</summary>
    public readonly int[] Reached;

    public readonly OpenHeap Open;

    /// <summary>The open mark of a new search (even; its closed mark is one more), which no cell carries yet.</summary>
    public int NextOpenMark()
    {
        if (_stamp == int.MaxValue / 2 - 1)
        {
            for (int i = 0; i < Cells.Length; i++) Cells[i].Mark = 0;
            _stamp = 0;
        }
        return 2 * ++_stamp;
    }

    /// <summary>How many cells the last search closed.</summary>
    public int Expanded { get; set; }
}
