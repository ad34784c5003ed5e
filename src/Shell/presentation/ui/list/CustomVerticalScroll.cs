using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// A recycling vertical list on a scroll view's content: rows of any height are appended one at a time (measured
/// first on the hidden template row) and only rows that cross the viewport get a row object; objects scrolled out of
/// view are parked and reused. The content's anchored y is the scroll offset (0 at the top).
/// </summary>
[LuaClass("CustomVerticalScroll")]
public class CustomVerticalScroll : UIBehaviour
{
    // A row measuring 0 high (its layout not settled yet) is measured again for this many frames, then taken as it is.
    internal const int ZeroHeightRetries = 3;

    [LuaHidden] public CustomVerticalScrollItem? itemPrototype;
    public bool forceKeepBottom = true;
    public float grid;

    // Rows are state of one list: made again at creation, so a cloned list starts empty and shares nothing.
    private SmallList<ItemSizePair> itemSizeList = new();
    private Stack<CustomVerticalScrollItem> poolObjStack = new();
    private bool m_isDestroy;
    private int totalCellCount;
    private bool m_isAddItem;
    private int realTotalCellCount;
    private int addItemCount;
    private float m_contentHeight;
    private bool m_rebuildPosition;
    private RectTransform? m_rectTransform;
    private ScrollRect? m_scrollRect;

    /// <summary>One row: its extent and the object showing it, if any.</summary>
    public struct ItemSizePair
    {
        public float size;
        public CustomVerticalScrollItem? item;
    }

    /// <summary>Rows measured and listed.</summary>
    [LuaHidden] public int TotalCellCount => totalCellCount;

    [LuaHidden] public float RowSize(int index) => itemSizeList[index].size;

    /// <summary>Row objects made so far, shown or parked: bounded by the viewport, not by the rows.</summary>
    [LuaHidden] public int RowObjectCount { get; private set; }

    // ---- Lua surface ------------------------------------------------------------------------------

    /// <summary>Lists one more row at the end; the scripts fill it when it is measured and whenever it is shown.</summary>
    public void AddLastItem()
    {
        realTotalCellCount++;
        if (SceneObject.ActiveInHierarchy && !m_isDestroy) StartTask(AddItemTask());
        else addItemCount++;
    }

    public void RemoveItemAt(int index)
    {
        if (index < 0 || index >= totalCellCount) return;
        realTotalCellCount--;
        ParkAll();
        itemSizeList.RemoveAt(index);
        ForgetSumsFrom(index);
        totalCellCount--;
        float sum = SumSizes(totalCellCount);
        SetContentHeight(sum);
        if (sum <= Offset) SetOffset(sum - ViewHeight);
    }

    public void RemoveFirstItem()
    {
        if (itemSizeList.Count == 0) return;
        float offset = Offset;
        ParkAll();
        float removed = itemSizeList.RemoveStart().size;
        ForgetSumsFrom(0);
        realTotalCellCount--;
        totalCellCount--;
        float sum = SumSizes(totalCellCount);
        SetContentHeight(sum);
        // Without keeping the bottom, the rows that stay keep their place on screen.
        SetOffset(forceKeepBottom ? sum - ViewHeight : offset - removed);
    }

    /// <summary>Scrolls so row <paramref name="index"/> ends at the viewport's bottom (the last row for an index out of range).</summary>
    public void SetVerticalPosition(int index)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        int rows = index < 0 || index >= totalCellCount - 1 ? totalCellCount : index + 1;
        SetOffset(SumSizes(rows) - ViewHeight);
    }

    public void KeepBottom()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        float sum = SumSizes(totalCellCount);
        SetContentHeight(sum);
        SetOffset(sum - ViewHeight);
    }

    public void Clear()
    {
        addItemCount = 0;
        StopAllTasks();
        m_isAddItem = false;
        ParkAll();
        SetContentHeight(0);
        if (m_rectTransform is not null) m_rectTransform.AnchoredPosition = Vector2.Zero;
        totalCellCount = 0;
        realTotalCellCount = 0;
        itemSizeList.Clear();
        ForgetSumsFrom(0);
    }

    // ---- Adding -----------------------------------------------------------------------------------

    private IEnumerator AddItemTask()
    {
        while (m_isAddItem || !IsAlive(itemPrototype)) yield return null;
        var template = itemPrototype!;
        m_isAddItem = true;
        template.SceneObject.SetActive(true);
        template.SetPosition(new Vector2(0, -1000));
        template.UpdateItem(totalCellCount);
        float size = template.GetSize() + grid;
        for (int retry = 0; size <= 0 && retry < ZeroHeightRetries; retry++)
        {
            yield return null;
            if (!IsAlive(template)) break;
            size = template.GetSize();
        }
        size = MathF.Max(0, size);

        float before = SumSizes(totalCellCount);
        itemSizeList.Add(new ItemSizePair { size = size });
        SetContentHeight(before + size);
        if (IsAlive(template)) template.SceneObject.SetActive(false);
        m_isAddItem = false;
        totalCellCount++;
        if (forceKeepBottom) SetOffset(before + size - ViewHeight);
    }

    // ---- Frame layout -----------------------------------------------------------------------------

    // Rows are walked from the first one crossing the viewport (found by halving over running sums of the sizes)
    // and the rows that had objects last frame: the same result as walking every row, at a cost bounded by the
    // viewport, so a list of 10,000 rows scrolls like one of 100.
    private List<int> _shownRows = new();
    private List<int> _stillShown = new();

    protected override void Update()
    {
        if (m_isDestroy || m_isAddItem || realTotalCellCount != totalCellCount) return;
        m_rebuildPosition = false;
        float p = Offset, h = ViewHeight;
        int first = FirstRowEndingAtOrBelow(p);
        float s = RowStart(first);
        int changedFrom = -1;
        _stillShown.Clear();
        int i = first;
        for (; i < itemSizeList.Count; i++)
        {
            var record = itemSizeList[i];
            if (!(p <= s + record.size && s < p + h)) break;
            if (record.item is null)
            {
                record.item = GetItem();
                if (record.item is not null) record.item.SceneObject.SetActive(true);
                itemSizeList[i] = record;
            }
            if (record.item is null || ReferenceEquals(record.item, itemPrototype)) break;
            _stillShown.Add(i);
            if (record.item.UpdateItem(i))
            {
                // Sizes stay non-negative, so the running sums only grow and halving finds the first row.
                float size = MathF.Max(0, record.item.GetSize());
                if (size != record.size && changedFrom < 0) changedFrom = i;
                record.size = size;
                itemSizeList[i] = record;
                m_rebuildPosition = true;
                record.item.SetPosition(new Vector2(0, -grid * 0.5f - s));
            }
            else if (m_rebuildPosition)
            {
                record.item.SetPosition(new Vector2(0, -grid * 0.5f - s));
            }
            s += record.size;
        }
        // Rows that had objects and are out of view now (before the first shown row or after the last).
        foreach (int row in _shownRows)
        {
            if (row < itemSizeList.Count && (row < first || row >= first + _stillShown.Count)) Park(row);
        }
        _shownRows.Clear();
        _shownRows.AddRange(_stillShown);
        if (changedFrom >= 0) ForgetSumsFrom(changedFrom);
        if (m_rebuildPosition) SetContentHeight(SumSizes(totalCellCount));
    }

    private void Park(int row)
    {
        var record = itemSizeList[row];
        if (record.item is null) return;
        RecycleItem(record.item);
        record.item = null;
        itemSizeList[row] = record;
    }

    // ---- Running sums of the row sizes ------------------------------------------------------------

    // _ends[i] is the sum of the sizes of rows 0 to i, valid for the first _validEnds rows.
    private float[] _ends = [];
    private int _validEnds;

    private void ForgetSumsFrom(int row) => _validEnds = Math.Min(_validEnds, row);

    private void EnsureSums(int rows)
    {
        if (rows <= _validEnds) return;
        if (_ends.Length < itemSizeList.Count) Array.Resize(ref _ends, Math.Max(64, Math.Max(itemSizeList.Count, _ends.Length * 2)));
        float sum = _validEnds == 0 ? 0 : _ends[_validEnds - 1];
        for (int i = _validEnds; i < rows; i++)
        {
            sum += itemSizeList[i].size;
            _ends[i] = sum;
        }
        _validEnds = rows;
    }

    /// <summary>Where row <paramref name="row"/> starts: the sum of the sizes before it.</summary>
    private float RowStart(int row)
    {
        if (row <= 0) return 0;
        EnsureSums(row);
        return _ends[row - 1];
    }

    /// <summary>The first row whose end is at or below the offset (rows before it end above the viewport).</summary>
    private int FirstRowEndingAtOrBelow(float offset)
    {
        int count = itemSizeList.Count;
        EnsureSums(count);
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_ends[mid] < offset) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // ---- Row objects ------------------------------------------------------------------------------

    private CustomVerticalScrollItem? GetItem()
    {
        if (!IsAlive(itemPrototype) || m_isDestroy) return null;
        CustomVerticalScrollItem item;
        if (poolObjStack.Count > 0) item = poolObjStack.Pop();
        else
        {
            item = Instantiate(itemPrototype!.SceneObject, Transform).GetComponent<CustomVerticalScrollItem>()!;
            RowObjectCount++;
        }
        item.Reset();
        return item;
    }

    private void RecycleItem(CustomVerticalScrollItem? item)
    {
        if (item is null) return;
        item.Reset();
        item.SceneObject.SetActive(false);
        poolObjStack.Push(item);
    }

    private void ParkAll()
    {
        foreach (int row in _shownRows)
            if (row < itemSizeList.Count) Park(row);
        _shownRows.Clear();
    }

    // ---- Geometry ---------------------------------------------------------------------------------

    private float Offset => m_rectTransform?.AnchoredPosition.Y ?? 0;

    private float ViewHeight => FindScrollRect()?.RectTransform?.Rect.Height ?? 0;

    private void SetOffset(float offset)
    {
        if (m_rectTransform is not null) m_rectTransform.AnchoredPosition = new Vector2(0, MathF.Max(0, offset));
    }

    private void SetContentHeight(float height)
    {
        m_contentHeight = height;
        if (m_rectTransform is not null) m_rectTransform.SizeDelta = new Vector2(m_rectTransform.SizeDelta.X, height);
    }

    private float SumSizes(int rows) => RowStart(Math.Min(rows, itemSizeList.Count));

    /// <summary>The scroll view among the parents, made vertical only with this list as its content.</summary>
    private ScrollRect? FindScrollRect()
    {
        m_scrollRect = SceneObject.GetComponentInParent<ScrollRect>(includeInactive: true);
        if (m_scrollRect is null) return null;
        m_scrollRect.Horizontal = false;
        m_scrollRect.Vertical = true;
        m_scrollRect.Content = m_rectTransform;
        m_scrollRect.Viewport = m_scrollRect.RectTransform;
        return m_scrollRect;
    }

    // ---- Lifecycle --------------------------------------------------------------------------------

    protected override void Awake()
    {
        itemSizeList = new SmallList<ItemSizePair>();
        poolObjStack = new Stack<CustomVerticalScrollItem>();
        _ends = [];
        _validEnds = 0;
        _shownRows = new List<int>();
        _stillShown = new List<int>();
        totalCellCount = realTotalCellCount = addItemCount = 0;
        m_isAddItem = false;
        RowObjectCount = 0;
        m_rectTransform = RectTransform;
        m_isDestroy = false;
        if (IsAlive(itemPrototype)) itemPrototype!.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        int pending = addItemCount;
        addItemCount = 0;
        for (int i = 0; i < pending; i++) StartTask(AddItemTask());
    }

    protected override void OnDestroy()
    {
        m_isDestroy = true;
        StopAllTasks();
        m_isAddItem = false;
    }
}
