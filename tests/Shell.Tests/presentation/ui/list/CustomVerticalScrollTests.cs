/*
 * Checks the recycling list: row objects exist only for what the viewport crosses, while sizes and
 * offsets are kept for all rows. Adds measure a row through the template and may have to wait,
 * when the list is inactive, has no template or measures a height of zero; rows are then placed by
 * the frame step. So the tests read counts and offsets straight after a call but step before
 * reading Shown. The bed's viewport is 100 high and its rows are 20 high unless SetHeights says
 * otherwise.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

public sealed class CustomVerticalScrollTests : IDisposable
{
    private readonly ListBed _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Heights repeat 10, 20, 30, 40, 50, so five rows make 150 and 200 rows make 6000.
    /// </summary>
    private static float[] MixedHeights(int n) => Enumerable.Range(0, n).Select(i => 10f + i % 5 * 10).ToArray();

    private void AddRows(int n)
    {
        for (int i = 0; i < n; i++) _b.List.AddLastItem();
    }

    /// <summary>Where each row starts: the sum of the sizes before it.</summary>
    private static float[] Starts(float[] sizes)
    {
        var s = new float[sizes.Length];
        for (int i = 1; i < sizes.Length; i++) s[i] = s[i - 1] + sizes[i - 1];
        return s;
    }

    [Fact]
    public void Only_rows_crossing_the_viewport_have_objects_and_scrolled_out_ones_are_reused()
    {
        var heights = MixedHeights(200);
        var starts = Starts(heights);
        _b.SetHeights(heights);
        _b.List.forceKeepBottom = false;
        AddRows(heights.Length);
        Assert.Equal(200, _b.List.TotalCellCount);
        Assert.Equal(heights.Sum(), _b.ContentHeight);
        Assert.Equal(0, _b.Offset);

        // The offsets jump forwards, back and to the very end, so rows have to be reused across
        // gaps and not just between neighbours.
        foreach (float p in new[] { 0f, 517f, 2300f, 40f, heights.Sum() - 100 })
        {
            _b.List.RectTransform!.AnchoredPosition = new Vector2(0, p);
            _b.Step();
            // A row counts when its bottom is at or below the viewport's top and its start is
            // above the viewport's bottom. At p = 0 rows 0 to 3 start at 0, 10, 30 and 60 and are
            // shown; row 4 starts at 100 and is not.
            var expected = Enumerable.Range(0, heights.Length).Where(i => p <= starts[i] + heights[i] && starts[i] < p + 100)
                .ToDictionary(i => i, i => -starts[i]);
            Assert.Equal(expected, _b.Shown());
        }
        // Objects: at most the rows one viewport can cross (10 high at least) and one more.
        Assert.InRange(_b.List.RowObjectCount, 1, 12);
    }

    [Fact]
    public void A_cloned_list_keeps_its_own_rows()
    {
        _b.List.AddLastItem();
        // The source already holds one row when it is cloned. Two adds must bring the clone to 2,
        // not 3, and leave the source at 1.
        var clone = EngineObject.Instantiate(_b.Scroll.SceneObject, _b.Ui.Root).GetComponentInChildren<CustomVerticalScroll>()!;
        clone.AddLastItem();
        clone.AddLastItem();
        _b.Step();
        Assert.Equal((1, 2), (_b.List.TotalCellCount, clone.TotalCellCount));
        Assert.Single(_b.Shown());
    }

    [Fact]
    public void Keeping_the_bottom_scrolls_each_new_row_to_the_viewport_bottom()
    {
        _b.SetHeights(MixedHeights(20));
        var offsets = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            _b.List.AddLastItem();
            offsets.Add(_b.Offset);
        }
        var ends = MixedHeights(20).Select((h, i) => MixedHeights(20).Take(i + 1).Sum()).ToArray();
        // The row ends are 10, 30, 60, 100, 150 and so on, so the offset stays 0 until the content
        // outgrows the viewport and is 50 after the fifth row.
        Assert.Equal(ends.Select(e => MathF.Max(0, e - 100)), offsets);
        _b.Step();
        Assert.Contains(19, _b.Shown().Keys);
    }

    [Fact]
    public void Adds_to_an_inactive_list_wait_until_it_is_enabled()
    {
        _b.List.SceneObject.SetActive(false);
        AddRows(3);
        _b.Step(3);
        Assert.Equal(0, _b.List.TotalCellCount);
        // Waiting adds must not call the fill function either; nothing is measured until the list
        // is active.
        Assert.Empty(((LuaTable)ListBed.Lua("return filled")!).ToArray());
        _b.List.SceneObject.SetActive(true);
        _b.Step();
        Assert.Equal(3, _b.List.TotalCellCount);
        Assert.Equal(60, _b.ContentHeight);
    }

    [Fact]
    public void A_row_that_grows_while_its_counter_runs_moves_every_later_row_in_the_same_frame()
    {
        // The count has to be set on the template before the adds, so that the new rows start with
        // it. Two updates cover the two steps below, in which the growth to 35 must still be
        // noticed.
        _b.Template.SetUpdateCount(2);
        _b.Template.Reset();
        _b.List.forceKeepBottom = false;
        AddRows(4);
        _b.Step();
        Assert.Equal(new Dictionary<int, float> { [0] = 0, [1] = -20, [2] = -40, [3] = -60 }, _b.Shown());

        var first = _b.List.SceneObject.GetComponentsInChildren<CustomVerticalScrollItem>().Single(i => i.Index == 0 && !ReferenceEquals(i, _b.Template));
        RowSize.Set(first, 35);
        _b.Step();
        Assert.Equal(new Dictionary<int, float> { [0] = 0, [1] = -35, [2] = -55, [3] = -75 }, _b.Shown());
        // 35 for the grown row and 20 for the other three.
        Assert.Equal(95, _b.ContentHeight);

        // The counters have run out: a later change is not measured.
        RowSize.Set(first, 50);
        _b.Step();
        Assert.Equal(35, _b.List.RowSize(0));
    }

    [Fact]
    public void Grid_spacing_adds_to_each_row_and_offsets_every_row_by_half()
    {
        _b.List.grid = 4;
        _b.List.forceKeepBottom = false;
        AddRows(3);
        // At the add a row counts with its spacing, 3 * (20 + 4) = 72; the later 60 is 3 * 20.
        Assert.Equal(72, _b.ContentHeight);
        _b.Step();
        // Measured again by the frame layout: the height alone from then on.
        Assert.Equal(new Dictionary<int, float> { [0] = -2, [1] = -22, [2] = -42 }, _b.Shown());
        Assert.Equal(60, _b.ContentHeight);
    }

    public static TheoryData<bool, float, float> RemoveFirst => new()
    {
        // Keep-bottom off: the offset drops by the removed row (not below 0), so the rows that stay keep their place.
        { false, 70, 40 },
        { false, 10, 0 },
        // Keep-bottom on: the bottom stays in view.
        { true, 70, 60 },
    };

    [Theory]
    [MemberData(nameof(RemoveFirst))]
    public void Removing_the_first_row(bool keepBottom, float offset, float expected)
    {
        // The rows make 30 + 8 * 20 = 190, and 160 once the first is gone. With keep-bottom off,
        // 70 becomes 70 - 30 = 40, and 10 stops at 0; with it on, the offset is 160 - 100 = 60.
        _b.SetHeights(30, 20, 20, 20, 20, 20, 20, 20, 20);
        _b.List.forceKeepBottom = keepBottom;
        AddRows(9);
        _b.List.RectTransform!.AnchoredPosition = new Vector2(0, offset);
        _b.Step();
        _b.List.RemoveFirstItem();
        Assert.Equal(expected, _b.Offset);
        Assert.Equal(160, _b.ContentHeight);
        // Removal takes the shown rows away at once, and they come back only with the next step,
        // which lays them out under their new indices.
        Assert.Empty(_b.Shown());
        _b.Step();
        Assert.Equal(8, _b.List.TotalCellCount);
        Assert.NotEmpty(_b.Shown());
    }

    [Fact]
    public void Removing_at_an_index_and_out_of_range()
    {
        _b.List.forceKeepBottom = false;
        _b.SetHeights(10, 20, 30);
        AddRows(3);
        _b.List.RemoveItemAt(3);
        _b.List.RemoveItemAt(-1);
        Assert.Equal(3, _b.List.TotalCellCount);
        _b.List.RemoveItemAt(1);
        Assert.Equal(2, _b.List.TotalCellCount);
        // The row of 30 moves from index 2 to 1, so the sizes must close up along with the count.
        Assert.Equal((10f, 30f), (_b.List.RowSize(0), _b.List.RowSize(1)));
        Assert.Equal(40, _b.ContentHeight);
        _b.List.RemoveFirstItem();
        _b.List.RemoveFirstItem();
        // Only two rows were left, so this third call meets an empty list and must do nothing.
        _b.List.RemoveFirstItem();
        Assert.Equal(0, _b.List.TotalCellCount);
    }

    /// <summary>
    /// Twenty rows of 20 make 400. Row 9 ends at 200, giving 200 - 100 = 100; row 0 ends at 20,
    /// which would give -80 and is held at 0. An index outside the list goes to the bottom.
    /// </summary>
    public static TheoryData<int, float> Positions => new()
    {
        { -1, 400 - 100 },
        { 99, 400 - 100 },
        { 0, 0 },
        { 9, 100 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void SetVerticalPosition_puts_the_row_at_the_viewport_bottom(int index, float offset)
    {
        _b.List.forceKeepBottom = false;
        AddRows(20);
        _b.List.SetVerticalPosition(index);
        Assert.Equal(offset, _b.Offset);
        _b.List.RectTransform!.AnchoredPosition = Vector2.Zero;
        // Called directly, KeepBottom scrolls even though forceKeepBottom is off.
        _b.List.KeepBottom();
        Assert.Equal(300, _b.Offset);
    }

    [Fact]
    public void A_row_measuring_zero_is_measured_again_for_three_frames_then_taken_as_it_is()
    {
        _b.SetHeights(0);
        _b.List.AddLastItem();
        Assert.Equal(0, _b.List.TotalCellCount);
        // One step short of the limit the row must still be pending; the next step accepts it at
        // height 0.
        _b.Step(CustomVerticalScroll.ZeroHeightRetries - 1);
        Assert.Equal(0, _b.List.TotalCellCount);
        _b.Step();
        Assert.Equal(1, _b.List.TotalCellCount);
        Assert.Equal(0, _b.List.RowSize(0));

        // One that settles within the frames gets its height without the spacing.
        _b.List.grid = 6;
        // The zero test includes the spacing: -6 + 6 = 0, so the second row is made to wait as
        // well.
        _b.SetHeights(0, -6);
        _b.List.AddLastItem();
        // The waiting row is measured through the template, so resizing that settles it. The
        // result is 25, not 25 + 6.
        RowSize.Set(_b.Template, 25);
        _b.Step();
        Assert.Equal(2, _b.List.TotalCellCount);
        Assert.Equal(25, _b.List.RowSize(1));
    }

    [Fact]
    public void Clear_during_an_add_stops_it_and_the_next_add_starts_from_an_empty_list()
    {
        AddRows(2);
        // The third row measures 0, so its add is left waiting with the fourth queued behind it.
        // Clear has to drop both.
        _b.SetHeights(20, 20, 0);
        _b.List.AddLastItem();
        _b.List.AddLastItem();
        _b.List.Clear();
        Assert.Equal((0, 0f, 0f), (_b.List.TotalCellCount, _b.ContentHeight, _b.Offset));
        // Five steps outlast the zero-height retries, so an add that had survived Clear would show
        // up by now.
        _b.Step(5);
        Assert.Equal(0, _b.List.TotalCellCount);

        ListBed.Lua("filled = {}");
        // Indices start again at 0, whose height is 20, so this add completes without a step.
        _b.List.AddLastItem();
        Assert.Equal(1, _b.List.TotalCellCount);
        Assert.Equal([0L], ((LuaTable)ListBed.Lua("return filled")!).ToArray());
        _b.Step();
        Assert.Equal(new Dictionary<int, float> { [0] = 0 }, _b.Shown());
    }

    [Fact]
    public void Without_a_template_adds_wait_and_nothing_is_shown()
    {
        _b.List.itemPrototype = null;
        AddRows(2);
        _b.Step(3);
        Assert.Equal(0, _b.List.TotalCellCount);
        // The two adds were held, not dropped, and go through once a template is there.
        _b.List.itemPrototype = _b.Template;
        _b.Step(3);
        Assert.Equal(2, _b.List.TotalCellCount);
        Assert.Equal(2, _b.Shown().Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(300f, 0f)]
    [InlineData(150f, 0.5f)]
    public void End_of_drag_reports_the_vertical_position(float offset, float expected)
    {
        ListBed.Lua("dragged = {}");
        _b.Scroll.endDragCallback = (LuaFunction)ListBed.Lua("return function(p) dragged[#dragged + 1] = p end")!;
        _b.List.forceKeepBottom = false;
        AddRows(20);
        // The content is 400 high and the range 300, so the reported position is 1 - offset / 300:
        // 150 gives 0.5.
        _b.List.RectTransform!.AnchoredPosition = new Vector2(0, offset);
        _b.Scroll.OnEndDrag(new PointerEventData(null));
        // The Lua number comes back boxed, and unboxing needs the exact type, so the cast must be
        // to double although expected is a float.
        Assert.Equal(expected, (double)ListBed.Lua("return dragged[1]")!, 3);
    }
}
