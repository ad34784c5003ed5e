/*
 * Checks the progress reports of StartBinding, which spreads its work over frames when given a
 * progress callback. The test collects reported percentages, steps frames until the done callback
 * fires, and compares both the values and the number of frames used.
 */
using LuaBinding.Exposure;

namespace LuaBinding.Tests;

public class ProgressTests
{
    public static TheoryData<int, int[]> Sequences => new()
    {
        { 1, [0, 2, 100] },
        { 3, [0, 2, 100] },
        { 10, [0, 2, 60, 70, 80, 90, 100] },
        { 49, [0, 2, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100] },
        { 150, [0, 2, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 100] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Ticks_follow_the_formula_with_one_frame_after_each_multiple_of_five(int n, int[] expected)
    {
        using var vm = new LuaVm(bind: false);
        var classes = Enumerable.Range(0, n).Select(i => new ExposedClass(typeof(Fixtures.Calc), "P.C" + i)).ToList();
        var seen = new List<int>();
        bool done = false;
        // The done callback must come after the report of 100, which is why it looks at the last
        // value seen.
        vm.Server.StartBinding(seen.Add, () => { Assert.Equal(100, seen[^1]); done = true; }, openAddOnModules: true, classes);
        int waits = 0;
        while (!done && waits < 100)
        {
            int before = seen.Count;
            vm.Step();
            // Each frame continues past exactly one report (or finishes).
            Assert.True(seen.Count - before <= 2);
            waits++;
        }
        Assert.True(done);
        Assert.Equal(expected, seen);
        // One frame is spent per multiple of five strictly between 2 and 100. For 10 classes those
        // are 60, 70, 80 and 90, so 4 frames.
        Assert.Equal(expected.Count(v => v % 5 == 0 && v is > 2 and < 100), waits);
        Assert.True(vm.Server.IsBound);
        Assert.Equal(3L, vm.Eval($"return P.C{n - 1}.Add(1, 2)"));
    }

    [Fact]
    public void Without_progress_callback_binding_finishes_at_once()
    {
        using var vm = new LuaVm(bind: false);
        bool done = false;
        vm.Server.StartBinding(null, () => done = true);
        // No frame has been stepped, so the work was completed inside StartBinding.
        Assert.True(done);
    }
}
