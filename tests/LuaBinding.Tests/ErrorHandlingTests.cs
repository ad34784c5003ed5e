/*
 * Checks how failures pass between host code and Lua. An error under pcall becomes a value for the
 * script, while one that nothing catches goes to vm.Errors, and the host caller gets null instead
 * of an exception. The smaller tests provoke one kind of failure each: a throwing member, a
 * failing callback, a yield, a wrong thread, a destroyed object, a refused write. The last test
 * walks the class catalog, calls methods and setters with wrong values through Lua helper
 * functions, and demands that each refusal names its member.
 */
using Engine;
using LuaBinding.Exposure;

namespace LuaBinding.Tests;

public class ErrorHandlingTests
{
    [Fact]
    public void Host_method_that_throws_under_pcall_gives_false_and_message()
    {
        using var vm = new LuaVm();
        // The 1 + 1 after the failed call shows that the script goes on running normally.
        var r = vm.Server.DoString("local ok, e = pcall(Test.Calc.Throw, 'bad thing'); return ok, e, 1 + 1");
        Assert.Equal(false, r![0]);
        Assert.Contains("Test.Calc.Throw", (string)r[1]!);
        Assert.Contains("bad thing", (string)r[1]!);
        Assert.Equal(2L, r[2]);
        // An error the script caught must not be logged as well.
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void Host_error_without_pcall_is_logged_once_with_the_script_position()
    {
        using var vm = new LuaVm();
        // A failed chunk returns null to the host. Its name, "probe", becomes the start of the
        // position in the logged message.
        Assert.Null(vm.Server.DoString("Test.Calc.Throw('nope')", "probe"));
        var e = Assert.Single(vm.Errors);
        Assert.Contains("probe:1:", e);
        Assert.Contains("nope", e);
    }

    // The error of a host call names the nearest script line: also for a member called in tail position (whose
    // caller's frame Lua has dropped), straight from pcall (a C function), or as a constructor.
    [Theory]
    [InlineData("local ok, e = pcall(Test.Calc.Throw, 'x')\nreturn e", "probe:1:")]
    [InlineData("local function f()\n  return Test.Calc.Throw('x')\nend\nlocal ok, e = pcall(f)\nreturn e", "probe:4:")]
    [InlineData("local c = Test.Calc(1)\nlocal function f() return c:Describe('a', 'b', 'c') end\n\nlocal ok, e = pcall(f)\nreturn e", "probe:4:")]
    [InlineData("local function f()\n  local v = Test.Calc.Throw('x')\n  return v\nend\nlocal ok, e = pcall(f)\nreturn e", "probe:2:")]
    [InlineData("local ok, e = pcall(function()\n  return Test.Calc.New(1, 2, 3, 4)\nend)\nreturn e", "probe:1:")]
    [InlineData("local ok, e = pcall(function()\n  local c = Test.Calc('not a number')\nend)\nreturn e", "probe:2:")]
    [InlineData("local ok, e = pcall(function()\n  Test.Calc.Title = 'x'\nend)\nreturn e", "probe:2:")]
    public void A_host_error_names_the_nearest_script_line(string chunk, string place)
    {
        using var vm = new LuaVm();
        var message = (string)vm.Server.DoString(chunk, "probe")![0]!;
        Assert.StartsWith(place, message);
        Assert.Single(message.Split(':'), p => p == "probe");
    }

    [Fact]
    public void Lua_error_in_a_callback_is_logged_once_and_the_next_frame_runs()
    {
        using var vm = new LuaVm();
        // The counter goes up before the error is raised, so the failing frame counts too: three
        // steps give 3, and frame 1 alone leaves an error.
        vm.Eval("frames = 0; function tick() frames = frames + 1; if frames == 1 then error('first frame fails') end end");
        var tick = vm.Server.GetFunction("tick")!;
        var action = (Action)Delegate.CreateDelegate(typeof(Action), new Ticker(tick), typeof(Ticker).GetMethod(nameof(Ticker.Run))!);
        // Using declarations are disposed in reverse order, so the hook goes before the VM whose
        // function it calls.
        using var hook = Runtime.AddPhaseHook(FramePhase.Update, action);
        vm.Step(3);
        Assert.Equal(3L, vm.Eval("return frames"));
        var e = Assert.Single(vm.Errors);
        Assert.Contains("first frame fails", e);
    }

    /// <summary>
    /// Gives the frame hook a parameterless method to call; results of the Lua function are
    /// dropped, and its error is logged instead of thrown into the frame.
    /// </summary>
    private sealed class Ticker(LuaFunction f)
    {
        public void Run() => f.Call();
    }

    [Fact]
    public void Yield_across_a_host_call_is_an_error_not_a_crash()
    {
        using var vm = new LuaVm();
        // The yield would have to cross Apply, a host frame between the callback and the
        // coroutine. The callback fails and is logged, Apply carries on with 0 in place of its
        // result, and the coroutine therefore ends normally with true and 0.
        var r = vm.Server.DoString("""
            local co = coroutine.create(function() return Test.Calc.Apply(function(x) coroutine.yield() return x end, 1) end)
            local ok, v = coroutine.resume(co)
            return ok, v
            """);
        Assert.Equal(true, r![0]);
        Assert.Equal(0L, r[1]);
        var e = Assert.Single(vm.Errors);
        Assert.Contains("yield across", e);
    }

    [Fact]
    public void A_call_from_a_worker_thread_is_refused_and_logged()
    {
        using var vm = new LuaVm();
        vm.Eval("called = false; function f() called = true end");
        var f = vm.Server.GetFunction("f")!;
        // Starts as a non-null array, so the null found later must come from the refused call and
        // not from a thread that never assigned it.
        object?[]? result = [1];
        var t = new Thread(() => result = f.Call());
        t.Start();
        // The worker has to finish before the result is read and before the main thread uses the
        // VM again.
        t.Join();
        Assert.Null(result);
        Assert.Equal(false, vm.Eval("return called"));
        Assert.Contains(vm.Errors, e => e.Contains("main thread"));
    }

    [Fact]
    public void Member_access_on_a_destroyed_engine_object_is_a_lua_error_and_IsNull_says_gone()
    {
        using var vm = new LuaVm();
        var o = new SceneObject("probe");
        vm.Server.SetGlobal("o", o);
        Assert.Equal(false, vm.Eval("return IsNull(o)"));
        Assert.Equal("probe", vm.Eval("return o.Name"));
        // Lua still holds the host object in its global o after this; the checks below are about
        // such a leftover reference.
        EngineObject.DestroyImmediate(o);
        // IsNull is true for a destroyed object and for nil, and false for any other value, here
        // the number 1.
        Assert.Equal(true, vm.Eval("return IsNull(o) and IsNull(nil) and not IsNull(1)"));
        var r = vm.Server.DoString("return pcall(function() return o.Name end)");
        Assert.Equal(false, r![0]);
        Assert.Contains("destroyed", (string)r[1]!);
    }

    [Fact]
    public void Read_only_members_refuse_writes_and_unknown_members_are_named()
    {
        using var vm = new LuaVm();
        // Each write has its own pcall, so one refusal does not keep the next from being tried: a
        // read-only instance member, an unknown name, a read-only static member.
        var r = vm.Server.DoString("local c = Test.Calc(); local a, e1 = pcall(function() c.ReadOnly = 1 end); local b, e2 = pcall(function() c.Nope = 1 end); local d, e3 = pcall(function() Test.Calc.Title = 'x' end); return e1, e2, e3");
        Assert.Contains("Test.Calc.ReadOnly is read-only", (string)r![0]!);
        Assert.Contains("Test.Calc has no member 'Nope'", (string)r[1]!);
        Assert.Contains("Test.Calc.Title is read-only", (string)r[2]!);
    }

    /// <summary>Every exposed callable is called with bad arguments; the process lives and each error names its member.</summary>
    [Fact]
    public void Wrong_argument_sweep_over_every_exposed_member()
    {
        using var vm = new LuaVm();
        var classes = LuaClassCatalog.All();
        // The helper returns the joined texts of errors that break the rule, so an empty string is
        // a pass. A call that succeeds is fine; one that fails must give a string containing the
        // name. The search is plain because the dots in a name are pattern characters. Unpacking
        // from 1 to 9 pads each list with nil, so even the empty one passes nine arguments.
        var sweep = vm.Server.DoString("""
            return function(f, name, self)
              local bad = { {}, {nil}, {'x'}, {{}}, {1.5}, {true}, {1, 2, 3, 4, 5, 6, 7, 8, 9} }
              local failures = {}
              for _, args in ipairs(bad) do
                local ok, e
                if self ~= nil then ok, e = pcall(f, self, table.unpack(args, 1, 9))
                else ok, e = pcall(f, table.unpack(args, 1, 9)) end
                if not ok and (type(e) ~= 'string' or not string.find(e, name, 1, true)) then
                  failures[#failures + 1] = tostring(e)
                end
              end
              return table.concat(failures, '\n')
            end
            """)![0] as LuaFunction;
        Assert.NotNull(sweep);
        int checkedCount = 0;
        foreach (var c in classes)
        {
            // Quitting or destroying scenes would end the test run's runtime, not test conversions.
            if (c.Type == typeof(Application) || c.Type == typeof(SceneManager)) continue;
            // A class without a table in this VM is skipped, as is a name below under which the
            // table holds no function.
            var table = vm.Server.GetGlobal(c.LuaName) as LuaTable;
            if (table is null) continue;
            // The constructor is not among the static method names and is added by hand, so it
            // gets the same bad arguments.
            foreach (var name in c.StaticMethods.Keys.Append("New"))
            {
                if (table.GetFunction(name) is not { } f) continue;
                var failures = (string?)sweep.CallFirst(f, c.LuaName + "." + name, null);
                Assert.True(string.IsNullOrEmpty(failures), $"{c.LuaName}.{name}: {failures}");
                checkedCount++;
            }
        }
        var instances = new object[] { new Fixtures.Calc(), new SceneObject("sweep"), new SceneObject("t").Transform, new System.Numerics.Vector3(1, 2, 3) };
        // Methods are fetched by indexing the object in Lua, so the sweep tests the function a
        // script would get.
        var getMember = (LuaFunction)vm.Server.DoString("return function(o, k) return o[k] end")![0]!;
        foreach (var o in instances)
        {
            var c = LuaClassCatalog.FindFor(o.GetType())!;
            // Going from the derived class to its bases, a name is taken the first time it
            // appears. The expected error then carries the name of the class that declares the
            // member, not of the object's own class.
            var seen = new HashSet<string>();
            for (var k = c; k is not null; k = k.Base)
                foreach (var name in k.InstanceMethods.Keys.Where(seen.Add))
                {
                    var f = (LuaFunction)getMember.CallFirst(o, name)!;
                    // The object is passed as self, so the nine bad values fill the parameters
                    // after it.
                    var failures = (string?)sweep.CallFirst(f, k.LuaName + "." + name, o);
                    Assert.True(string.IsNullOrEmpty(failures), $"{k.LuaName}.{name}: {failures}");
                    checkedCount++;
                }
        }
        // Keeps the sweep from passing when the catalog or the lookups come back nearly empty.
        Assert.True(checkedCount > 100);

        // Writes of wrong values to every writable member: refused with the member's name, or taken.
        var write = (LuaFunction)vm.Server.DoString("""
            return function(target, key, name)
              local failures = {}
              -- Taken values are put back: a static setting left at 1.5 would leak into later tests.
              local readable, old = pcall(function() return target[key] end)
              for _, v in ipairs({ 'x', {}, 1.5, true, function() end }) do
                local ok, e = pcall(function() target[key] = v end)
                if not ok and (type(e) ~= 'string' or not string.find(e, name, 1, true)) then failures[#failures + 1] = tostring(e) end
              end
              if readable then pcall(function() target[key] = old end) end
              return table.concat(failures, '\n')
            end
            """)![0]!;
        foreach (var o in instances)
        {
            var c = LuaClassCatalog.FindFor(o.GetType())!;
            var seen = new HashSet<string>();
            // The most derived class that declares a member is the one Lua reaches.
            for (var k = c; k is not null; k = k.Base)
                foreach (var name in k.InstanceSetters.Keys.Where(seen.Add))
                {
                    // The member's old value is restored inside the helper, so the same instances
                    // can serve one setter after another.
                    var failures = (string?)write.CallFirst(o, name, k.LuaName + "." + name);
                    Assert.True(string.IsNullOrEmpty(failures), $"{k.LuaName}.{name}: {failures}");
                }
        }
        foreach (var c in classes.Where(c => c.Type != typeof(Application) && c.Type != typeof(SceneManager)))
            foreach (var name in c.StaticSetters.Keys)
            {
                // For a static member the target is the class table itself, read and written by
                // the same helper as an instance.
                var failures = (string?)write.CallFirst(vm.Server.GetGlobal(c.LuaName), name, c.LuaName + "." + name);
                Assert.True(string.IsNullOrEmpty(failures), $"{c.LuaName}.{name}: {failures}");
            }
        // Every refusal above was caught in Lua, so nothing may have reached the log.
        Assert.Empty(vm.Errors);
    }
}
