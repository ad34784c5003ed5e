using LuaBinding.Vm;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding.Tests;

/// <summary>
/// The native allocator and its managed fallback under a VM that really runs scripts: both must count exactly what
/// Lua holds, refuse a growth past the budget without harm, and give everything back when the VM closes.
/// </summary>
public unsafe class BudgetAllocatorTests
{
    [Fact]
    public void The_VM_allocates_in_native_code_where_the_build_made_the_library()
    {
        Assert.True(BudgetAllocator.IsNative, "libluabudget.so is missing beside LuaBinding.dll (gcc not found at build time?)");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_count_follows_what_Lua_holds_a_growth_past_the_budget_is_refused_and_closing_gives_all_back(bool native)
    {
        Assert.True(!native || BudgetAllocator.IsNative);
        var counters = BudgetAllocator.Create(16L << 20, generation: 0);
        IntPtr l = lua_newstate(native ? BudgetAllocator.AllocPointer : BudgetAllocator.ManagedPointer, counters);
        Assert.NotEqual(IntPtr.Zero, l);
        try
        {
            luaL_openlibs(l);
            // Strings on both sides of the small-block limit, tables grown past it and shrunk again, some kept.
            Assert.Equal("49995000 3370500", Run(l, """
                keep = {}
                local sum = 0
                for round = 1, 3 do
                  local t = {}
                  for i = 1, 3000 do t[i] = string.rep('x', i % 1500) t['k' .. i] = { i, i * 2 } end
                  for i = 1, 3000, 2 do t[i] = nil t['k' .. i] = nil end
                  for i = 2, 3000, 2 do sum = sum + #t[i] end
                  keep[round] = round == 2 and t or nil
                  collectgarbage()
                end
                local big = {} for i = 1, 10000 do big[i] = i - 1 end
                local total = 0 for i = 1, 10000 do total = total + big[i] end
                return total .. ' ' .. sum
                """));
            Assert.Equal(LuaHolds(l), counters->Used);

            Assert.Equal("not enough memory", Run(l, "local ok, e = pcall(string.rep, 'x', 32 * 1024 * 1024) return e"));
            Assert.InRange(counters->Used, 1, 16L << 20);
            Assert.Equal("1000", Run(l, "keep = nil collectgarbage() local t = {} for i = 1, 1000 do t[i] = { i } end return tostring(#t)"));
            Assert.Equal(LuaHolds(l), counters->Used);
        }
        finally
        {
            lua_close(l);
        }
        Assert.Equal(0, counters->Used);
        BudgetAllocator.Free(counters);
    }

    private static long LuaHolds(IntPtr l) => lua_gc(l, GcCount, 0) * 1024L + lua_gc(l, GcCountBytes, 0);

    private static string Run(IntPtr l, string chunk)
    {
        Assert.Equal(Ok, LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(chunk), "=test", "t"));
        int status = PCall(l, 0, 1, 0);
        string result = ToText(l, -1);
        Pop(l, 1);
        Assert.True(status == Ok, result);
        return result;
    }
}
