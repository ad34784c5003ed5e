/*
 * Checks how LuaBehaviour components tie a Lua class table to a scene object and forward engine
 * events, by-name calls and delayed calls to it. The fixture starts the script host with the probe
 * modules, whose functions record their calls; a test binds a class with DoFile, clears the
 * record, causes an event or steps frames, and reads the recorded names and arguments. Other
 * classes are placed as source text in PyxLuaManager.luacache before they are bound, and report
 * through Lua globals. The runtime, the Lua VM and the call record are shared by the objects of a
 * test, so leftover calls must be cleared before the step under test.
 */
using Engine;
using Engine.Physics;
using Engine.UI;
using LuaBinding;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

public sealed class LuaBehaviourTests : IDisposable
{
    private readonly ScriptArchiveFixture _f;

    public LuaBehaviourTests()
    {
        _f = new ScriptArchiveFixture(LuaProbe.Modules());
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Binding happens in DoFile, so the probe has already recorded Start and OnEnable when this
    /// returns. Tests that look at later events clear the record first.
    /// </summary>
    private static T MakeProbe<T>(string name = "probe") where T : LuaBehaviourBase, new()
    {
        var b = new SceneObject(name).AddComponent<T>();
        b.DoFile(LuaProbe.Module);
        return b;
    }

    /// <summary>
    /// No frame is stepped here: both calls come from DoFile itself.
    /// </summary>
    [Fact]
    public void Binding_sets_the_table_keys_and_calls_Start_then_OnEnable_with_the_table()
    {
        var b = MakeProbe<LuaBehaviour>();
        var table = b.GetLuaTable()!;

        Assert.Same(b, table["this"]);
        Assert.Same(b.Transform, table["transform"]);
        Assert.Same(b.SceneObject, table["sceneObject"]);
        Assert.Equal(LuaProbe.Module, b.LuaClassName);
        Assert.Equal(new[] { "Start", "OnEnable" }, LuaProbe.Names());
        // Self tells that the first argument was the class table; Args holds what came after it.
        Assert.All(LuaProbe.Calls(), c => Assert.True(c.Self));
        Assert.All(LuaProbe.Calls(), c => Assert.Empty(c.Args));
    }

    [Fact]
    public void A_behaviour_in_a_template_binds_its_class_when_the_template_is_instantiated()
    {
        // The template names its component by type name, so the assembly has to be registered
        // before the archive is loaded.
        ComponentRegistry.RegisterAssembly(typeof(LuaBehaviour).Assembly);
        // With two dollar signs, single braces are plain JSON and the double ones insert the
        // module name.
        string file = _f.PackTemplate("Probe", $$"""
            { "name": "Probe", "layer": 9,
              "components": [ { "type": "Shell.LuaHost.LuaBehaviour", "fields": { "m_LuaClassName": "{{LuaProbe.Module}}" } } ] }
            """);
        var archive = AssetArchive.LoadFromFile(file)!;
        var template = archive.LoadAsset<SceneObject>("Probe")!;
        // Loading the template must not bind the class; that waits for an instance.
        Assert.Empty(LuaProbe.Calls());

        var made = EngineObject.Instantiate(template);
        _f.Runtime.Step();
        archive.Unload(false);

        var b = made.GetComponent<LuaBehaviour>()!;
        Assert.Equal(LuaProbe.Module, b.LuaClassName);
        Assert.Same(b, b.GetLuaTable()!["this"]);
        // Start and the first OnEnable are the pair that binding gives, and another OnEnable comes
        // before the first Update. FixedUpdate is filtered out because whether this frame holds a
        // fixed step varies.
        Assert.Equal(new[] { "Start", "OnEnable", "OnEnable", "Update" }, LuaProbe.Names().Where(n => n is not ("FixedUpdate" or "LateUpdate")));
    }

    /// <summary>
    /// A repeated DoFile returns the table already bound and calls nothing. Forcing it builds a new
    /// table and runs Start and OnEnable again, so state kept in the old table is not carried over.
    /// </summary>
    [Fact]
    public void A_second_DoFile_with_the_same_class_changes_nothing_unless_forced()
    {
        var b = MakeProbe<LuaBehaviour>();
        var first = b.GetLuaTable();
        LuaProbe.Clear();

        Assert.Same(first, b.DoFile(LuaProbe.Module));
        Assert.Empty(LuaProbe.Calls());

        Assert.NotSame(first, b.DoFile(LuaProbe.Module, true));
        Assert.Equal(new[] { "Start", "OnEnable" }, LuaProbe.Names());
    }

    /// <summary>
    /// Start and the first OnEnable come from binding as usual. The OnEnable and OnDisable after
    /// them cancel out, and the object is still inactive at the end.
    /// </summary>
    [Fact]
    public void Binding_an_inactive_object_runs_its_enable_and_disable_steps_once()
    {
        var obj = new SceneObject("inactive");
        obj.SetActive(false);
        var b = obj.AddComponent<LuaBehaviour>();

        b.DoFile(LuaProbe.Module);

        Assert.Equal(new[] { "Start", "OnEnable", "OnEnable", "OnDisable" }, LuaProbe.Names());
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the engine event, the Lua function it must reach, and the number of arguments
    /// after the table. Contact picks the words 'trigger', 'enter', 'stay' and '2D' out of the
    /// first column, so the wording of contact rows matters. The counts are not uniform: a 3D
    /// trigger exit carries the other collider, a 2D one carries nothing.
    /// </summary>
    public static TheoryData<string, string, int> Events => new()
    {
        { "frame", "Update", 0 },
        { "fixed", "FixedUpdate", 0 },
        { "late", "LateUpdate", 0 },
        { "enable", "OnEnable", 0 },
        { "disable", "OnDisable", 0 },
        { "destroy", "OnDestroy", 0 },
        { "trigger enter", "OnTriggerEnter", 1 },
        { "trigger exit", "OnTriggerExit", 1 },
        { "trigger enter 2D", "OnTriggerEnter2D", 1 },
        { "trigger exit 2D", "OnTriggerExit2D", 0 },
        { "collision enter", "OnCollisionEnter", 0 },
        { "collision stay", "OnCollisionStay", 1 },
        { "collision exit", "OnCollisionExit", 0 },
        { "collision enter 2D", "OnCollisionEnter2D", 0 },
        { "collision exit 2D", "OnCollisionExit2D", 0 },
        { "render image", "OnRenderImage", 2 },
        { "click", "OnClick", 1 },
        { "pointer enter", "OnPointerEnter", 1 },
        { "pointer down", "OnPointerDown", 1 },
        { "pointer up", "OnPointerUp", 1 },
        { "pointer exit", "OnPointerExit", 1 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_forwarded_event_reaches_its_function_with_the_table_first_and_its_arguments(string engineEvent, string function, int argCount)
    {
        // The camera variant is used for all rows because the render image row needs its
        // IRenderImageHandler.
        var b = MakeProbe<LuaCameraBehaviour>();
        _f.Runtime.Step();
        LuaProbe.Clear();
        object?[] expected = [];

        switch (engineEvent)
        {
            case "frame" or "late":
                _f.Runtime.Step(0.001f);
                break;
            case "fixed":
                // Slightly longer than a fixed step, so at least one falls inside the frame
                // wherever the clock stands. With a step of 0.02 s the frame is 0.0202 s.
                _f.Runtime.Step(Time.FixedDeltaTime * 1.01f);
                break;
            case "enable":
                b.Enabled = false;
                // Drops the OnDisable just recorded, so what remains comes from enabling.
                LuaProbe.Clear();
                b.Enabled = true;
                break;
            case "disable":
                b.Enabled = false;
                break;
            case "destroy":
                EngineObject.DestroyImmediate(b);
                break;
            case "render image":
                var source = new RenderTexture(4, 4, 0);
                var destination = new RenderTexture(4, 4, 0);
                ((IRenderImageHandler)b).OnRenderImage(source, destination);
                expected = [source, destination];
                break;
            case "click" or "pointer enter" or "pointer down" or "pointer up" or "pointer exit":
                var data = new PointerEventData(null);
                // Pointer events are sent straight through CallMethod, without an event system.
                // The function name is parsed as a LuaBehaviourMethod, so these rows must use
                // names of that enum.
                b.CallMethod(Enum.Parse<LuaBehaviourMethod>(function), data);
                expected = [data];
                break;
            default:
                expected = Contact(b, engineEvent);
                break;
        }

        // Takes the first call of that name, since a frame also records its other phases. It
        // throws when the function was not reached.
        var call = LuaProbe.Calls().First(c => c.Name == function);
        Assert.True(call.Self);
        Assert.Equal(argCount, call.Args.Length);
        // Arguments are compared by identity: Lua must receive the very objects the engine passed.
        // For rows without arguments expected is empty and the count above is the whole check.
        for (int i = 0; i < expected.Length; i++) Assert.Same(expected[i], call.Args[i]);
    }

    /// <summary>Reports a contact to the probe's object; gives what the forwarded call should carry.</summary>
    private static object?[] Contact(LuaBehaviourBase b, string engineEvent)
    {
        bool twoD = engineEvent.EndsWith("2D", StringComparison.Ordinal);
        bool trigger = engineEvent.StartsWith("trigger", StringComparison.Ordinal);
        // Whatever is neither enter nor stay counts as exit. 'trigger exit 2D' thus gives a 2D
        // trigger contact in its Exit phase, for which no argument is expected.
        var phase = engineEvent.Contains("enter") ? ContactPhase.Enter : engineEvent.Contains("stay") ? ContactPhase.Stay : ContactPhase.Exit;
        var other = new SceneObject("other");
        if (twoD)
        {
            var mine = b.SceneObject.AddComponent<PolygonCollider2D>();
            var theirs = other.AddComponent<PolygonCollider2D>();
            mine.IsTrigger = trigger;
            PhysicsMessages.Report(mine, theirs, phase);
            return trigger && phase == ContactPhase.Enter ? [theirs] : [];
        }
        var box = b.SceneObject.AddComponent<BoxCollider>();
        var otherBox = other.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        // The Collision is made during the report, so a second handler on the same object catches
        // it for comparison. It has to be added before Report, and Last read after it.
        var catcher = b.SceneObject.AddComponent<CollisionCatcher>();
        PhysicsMessages.Report(box, otherBox, phase);
        return trigger ? [otherBox] : phase == ContactPhase.Stay ? [catcher.Last] : [];
    }

    /// <summary>
    /// Moves one object through visible and hidden layers. Layer changes are noticed when a frame
    /// runs, not when the layer is set, so each change is followed by a step.
    /// </summary>
    [Fact]
    public void The_hidden_layer_stops_updates_and_its_edges_forward_OnDisable_and_OnEnable()
    {
        var b = MakeProbe<LuaBehaviour>();
        var obj = b.SceneObject;
        obj.Layer = 5;
        _f.Runtime.Step();
        LuaProbe.Clear();

        // Runs one frame on a fresh record and leaves out FixedUpdate and LateUpdate, so the lists
        // do not depend on where fixed steps fall.
        List<string> Frame(float dt = 1f / 60f)
        {
            LuaProbe.Clear();
            _f.Runtime.Step(dt);
            return LuaProbe.Names().Where(n => n != "FixedUpdate" && n != "LateUpdate").ToList();
        }

        obj.Layer = 9;
        // The layer change gives one OnEnable ahead of that frame's Update; the next frame has the
        // Update alone.
        Assert.Equal(new[] { "OnEnable", "Update" }, Frame());
        Assert.Equal(new[] { "Update" }, Frame());

        obj.Layer = GameUtil.HideLayer;
        Assert.Equal(new[] { "OnDisable" }, Frame());
        LuaProbe.Clear();
        // Three fixed steps long, so the empty record shows that FixedUpdate and LateUpdate stop
        // on the hidden layer too, not just Update.
        _f.Runtime.Step(Time.FixedDeltaTime * 3);
        Assert.Empty(LuaProbe.Names());

        // Switching the object off and on still forwards both calls while it is hidden, but does
        // not bring the updates back.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, LuaProbe.Names());
        Assert.Empty(Frame());

        obj.Layer = 0;
        LuaProbe.Clear();
        // One and a half steps are sure to contain a fixed step, so FixedUpdate can be expected.
        // It may run more than once, hence the check for presence.
        _f.Runtime.Step(Time.FixedDeltaTime * 1.5f);
        var names = LuaProbe.Names();
        Assert.Equal(new[] { "OnEnable", "Update" }, names.Where(n => n is "OnEnable" or "Update"));
        Assert.Contains("FixedUpdate", names);
        Assert.Contains("LateUpdate", names);
    }

    /// <summary>
    /// One behaviour raises in Update, one names a module that does not exist, and one is healthy.
    /// The healthy one must still get its Update in both frames, and the raising one keeps its
    /// table and logs an error per frame.
    /// </summary>
    [Fact]
    public void A_Lua_error_inside_a_forwarded_call_is_logged_and_the_frame_goes_on()
    {
        var failing = new SceneObject("failing").AddComponent<LuaBehaviour>();
        Swap(failing, "return { Update = function(self) error('boom in update') end }");
        var broken = new SceneObject("broken").AddComponent<LuaBehaviour>();
        broken.DoFile("game.Missing");
        var healthy = MakeProbe<LuaBehaviour>("healthy");
        _f.Runtime.Step();
        LuaProbe.Clear();
        // Counted after the failed load and the first frame, so that only errors of the two frames
        // below are compared.
        int errorsBefore = _f.Errors.Count();

        _f.Runtime.Steps(2);

        Assert.Equal(2, LuaProbe.Names().Count(n => n == "Update"));
        Assert.Equal(2, _f.Errors.Skip(errorsBefore).Count(e => e.Contains("boom in update", StringComparison.Ordinal)));
        Assert.Null(broken.GetLuaTable());
        Assert.NotNull(healthy.GetLuaTable());
        Assert.NotNull(failing.GetLuaTable());
    }

    [Fact]
    public void A_behaviour_disabled_by_an_earlier_Update_of_the_same_frame_gets_no_Update()
    {
        // The cache key is the module name with its dot replaced by an underscore: 'game.Killer'
        // is looked up as 'game_Killer'. The script does nothing until the global victim is set,
        // and clears it after one use so that the victim can be enabled again.
        PyxLuaManager.luacache["game_Killer"] = "return { Update = function(self) if victim then victim.Enabled = false; victim = nil end end }"u8.ToArray();
        // Made before the victim, so its Update runs first in the frame.
        new SceneObject("killer").AddComponent<LuaBehaviour>().DoFile("game.Killer");
        var victim = MakeProbe<LuaBehaviour>("victim");
        _f.Runtime.Step();
        LuaProbe.Clear();

        PyxLuaManager.Instance!.Server!.SetGlobal("victim", victim);
        _f.Runtime.Step(ShortOfTheNextFixedStep());

        // Just the OnDisable: the victim was still enabled when the frame began, so its state has
        // to be checked again right before its own Update.
        Assert.Equal(new[] { "OnDisable" }, LuaProbe.Names().Where(n => n is "OnDisable" or "Update"));
        victim.Enabled = true;
        LuaProbe.Clear();
        _f.Runtime.Step();
        Assert.Contains("Update", LuaProbe.Names());
    }

    // The host's start ran as many frames as its worker needed, so whether a frame of the usual length holds a
    // fixed step varies; a frame short of the next one runs the Update phase alone.
    private static float ShortOfTheNextFixedStep()
    {
        float step = Time.FixedDeltaTime;
        float now = Time.CurrentTime;
        // Finds the first multiple of the step after now, and the result covers half the way
        // there. With a step of 0.02 and now at 0.05, next is 0.06 and the frame is 0.005, ending
        // at 0.055. The lower bound of 0 keeps rounding from giving a negative frame.
        float next = (MathF.Floor(now / step) + 1) * step;
        return Math.Max(0f, (next - now) / 2);
    }

    /// <summary>
    /// Replaces the source under one shared name, then forces the bind, because an unforced DoFile
    /// of a class already bound would keep the old table.
    /// </summary>
    private void Swap(LuaBehaviourBase b, string moduleSource)
    {
        PyxLuaManager.luacache["game_Raising"] = System.Text.Encoding.UTF8.GetBytes(moduleSource);
        b.DoFile("game.Raising", true);
    }

    [Fact]
    public void By_name_calls_pass_the_table_first_and_give_the_first_result()
    {
        // The result starts with 'true' only if self is the class table, as rawget finds Echo on
        // it. Arguments not passed show up as 'nil'.
        PyxLuaManager.luacache["game_Echo"] = "return { Echo = function(self, a, b) return tostring(rawget(self, 'Echo') ~= nil) .. ':' .. tostring(a) .. ':' .. tostring(b) end }"u8.ToArray();
        var b = new SceneObject("echo").AddComponent<LuaBehaviour>();
        b.DoFile("game.Echo");

        Assert.Equal("true:nil:nil", b.CallMethod("Echo"));
        Assert.Equal("true:1:nil", b.CallMethod("Echo", 1));
        Assert.Equal("true:1:x", b.CallMethod("Echo", 1, "x"));
        // An object array is spread into separate arguments, not passed as one.
        Assert.Equal("true:a:b", b.CallMethod("Echo", new object?[] { "a", "b" }));
        // A missing function and a behaviour never bound both give null instead of raising.
        Assert.Null(b.CallMethod("Absent"));
        Assert.Null(new SceneObject("unbound").AddComponent<LuaBehaviour>().CallMethod("Echo"));
    }

    [Fact]
    public void A_camera_behaviour_without_OnRenderImage_passes_the_picture_on_unchanged()
    {
        var previous = RenderPipeline.Backend;
        var backend = new NullRenderBackend(64, 32);
        RenderPipeline.Backend = backend;
        try
        {
            // No class is bound, so there is no OnRenderImage to call. The component must then
            // draw the source into the destination itself, or the picture would be lost: one pass
            // on the destination with one draw of the source.
            var camera = new SceneObject("camera").AddComponent<LuaCameraBehaviour>();
            var source = new RenderTexture(8, 4, 0);
            var destination = new RenderTexture(8, 4, 0);
            backend.BeginFrame();

            ((IRenderImageHandler)camera).OnRenderImage(source, destination);

            var pass = Assert.Single(backend.Passes);
            Assert.Same(destination, pass.Pass.Target);
            Assert.Same(source, Assert.Single(pass.Draws).Texture);
        }
        finally
        {
            // The backend is static, so the earlier one is put back even when an assertion fails.
            RenderPipeline.Backend = previous;
        }
    }

    /// <summary>
    /// The module's table is empty and its functions live in Base, reached through __index. A raw
    /// lookup on the table would find neither Update nor Hello.
    /// </summary>
    [Fact]
    public void Functions_inherited_through_the_metatable_are_forwarded_and_called_by_name()
    {
        PyxLuaManager.luacache["game_Derived"] = """
            local Base = {}
            function Base.Update(self) derivedUpdates = (derivedUpdates or 0) + 1 end
            function Base.Hello(self, who) return 'hello ' .. who end
            return setmetatable({}, { __index = Base })
            """u8.ToArray();
        var b = new SceneObject("derived").AddComponent<LuaBehaviour>();
        b.DoFile("game.Derived");

        _f.Runtime.Steps(2);

        // Lua integers arrive as long, hence 2L for the two frames.
        Assert.Equal(2L, ScriptArchiveFixture.Global("derivedUpdates"));
        Assert.Equal("hello you", b.CallMethod("Hello", "you"));
    }

    /// <summary>
    /// The source loses its last two characters, so 'MyChunk.lua' becomes 'MyChunk.l'. A source as
    /// short as 'x' is kept whole.
    /// </summary>
    [Theory]
    [InlineData("MyChunk.lua", "boom\nLua (at MyChunk.l)")]
    [InlineData("x", "boom\nLua (at x)")]
    [InlineData("", "boom\nLua (at <no source>)")]
    public void FormatException_gives_the_message_and_the_cut_source(string source, string expected)
    {
        var e = new InvalidOperationException("boom") { Source = source };
        Assert.Equal(expected, LuaBehaviourBase.FormatException(e));
    }

    [Fact]
    public void LuaInvoke_calls_after_game_time_with_its_arguments_and_not_the_table()
    {
        PyxLuaManager.luacache["game_Later"] = """
            local P = {}
            function P.Start(self) self.this:LuaInvoke(0.5, function(...) invoked = table.pack(...) end, { 7, 'x' }) end
            return P
            """u8.ToArray();
        new SceneObject("later").AddComponent<LuaBehaviour>().DoFile("game.Later");

        // The clock is 0.2 s after this frame and 0.6 s after the next two, on either side of the
        // 0.5 s delay.
        _f.Runtime.Step(0.2f);
        Assert.Null(ScriptArchiveFixture.Global("invoked"));
        _f.Runtime.Steps(2, 0.2f);
        // A count of 2 shows that just 7 and 'x' were passed; with the table in front it would be
        // 3.
        Assert.Equal(2L, ScriptArchiveFixture.Global("invoked.n"));
        Assert.Equal(7L, ScriptArchiveFixture.Global("invoked[1]"));
        Assert.Equal("x", ScriptArchiveFixture.Global("invoked[2]"));
    }

    /// <summary>
    /// The argument lists are separate Lua tables, so they match by content, while the instruction
    /// must be the same object. The first cancel removes the earlier 'a', which leaves 'b,a' and
    /// not 'a,b'. The second uses a new one-second wait, matches nothing, and 'b' still fires.
    /// </summary>
    [Fact]
    public void CancelAfterWait_stops_the_first_wait_with_the_same_instruction_function_and_arguments()
    {
        PyxLuaManager.luacache["game_Waits"] = """
            fired = {}
            local function note(v) fired[#fired + 1] = v end
            local P = {}
            function P.Start(self)
              local w = Engine.WaitForSeconds(1)
              self.this:RunAfterWait(w, note, { 'a' })
              self.this:RunAfterWait(w, note, { 'b' })
              self.this:RunAfterWait(w, note, { 'a' })
              self.this:CancelAfterWait(w, note, { 'a' })
              self.this:CancelAfterWait(Engine.WaitForSeconds(1), note, { 'b' })
            end
            return P
            """u8.ToArray();
        new SceneObject("waits").AddComponent<LuaBehaviour>().DoFile("game.Waits");

        // 1.5 s of game time, past the one-second wait.
        _f.Runtime.Steps(3, 0.5f);

        Assert.Equal("b,a", PyxLuaManager.Instance!.DoString("return table.concat(fired, ',')"));
    }

    [Fact]
    public void RunAfterWait_on_a_fixed_step_calls_right_after_the_next_fixed_step()
    {
        PyxLuaManager.luacache["game_Fixed"] = """
            seen = {}
            local P = {}
            function P.FixedUpdate(self) seen[#seen + 1] = 'fixed' end
            function P.Update(self) seen[#seen + 1] = 'update' end
            function P.Start(self)
              self.this:RunAfterWait(Engine.WaitForFixedUpdate(), function(v) seen[#seen + 1] = v end, { 'waited' })
            end
            return P
            """u8.ToArray();
        new SceneObject("fixed").AddComponent<LuaBehaviour>().DoFile("game.Fixed");
        string? Seen() => PyxLuaManager.Instance!.DoString("return table.concat(seen, ',')") as string;

        // This frame ends before the next fixed step, so the wait must still be pending after its
        // Update.
        _f.Runtime.Step(ShortOfTheNextFixedStep());
        Assert.Equal("update", Seen());

        // The clock stood halfway to a fixed step, so a frame one step long crosses exactly one.
        // With a step of 0.02 it goes from 0.055 to 0.075 and crosses 0.06. The third frame does
        // the same, and the missing second 'waited' shows that the call happens once.
        _f.Runtime.Step(Time.FixedDeltaTime);
        Assert.Equal("update,fixed,waited,update", Seen());
        _f.Runtime.Step(Time.FixedDeltaTime);
        Assert.Equal("update,fixed,waited,update,fixed,update", Seen());
    }

    [Fact]
    public void ExecuteWhen_calls_with_its_parameter_once_the_operation_is_done()
    {
        PyxLuaManager.luacache["game_When"] = """
            local P = {}
            function P.Start(self)
              local d = self.sceneObject:AddComponent('Shell.LuaHost.PyxLuaDeferredCall')
              d:ExecuteWhen(Engine.WaitForSeconds(0.3), function(p) whenParam = p end, 'ok')
            end
            return P
            """u8.ToArray();
        new SceneObject("when").AddComponent<LuaBehaviour>().DoFile("game.When");

        // 0.1 s is short of the 0.3 s wait; the three frames below bring the clock to 0.7 s. The
        // parameter is handed over as it is, not as a list to spread.
        _f.Runtime.Step(0.1f);
        Assert.Null(ScriptArchiveFixture.Global("whenParam"));
        _f.Runtime.Steps(3, 0.2f);
        Assert.Equal("ok", ScriptArchiveFixture.Global("whenParam"));
    }

    /// <summary>
    /// A behaviour on the singleton object already bound to the class is answered with its own
    /// table. For a class not bound there, one behaviour is added, and asking again gives the same
    /// table.
    /// </summary>
    [Fact]
    public void GetLuaSingleton_answers_the_bound_behaviour_or_adds_one()
    {
        var host = PyxSingleton.SingletonSceneObject!;
        var existing = host.AddComponent<LuaBehaviour>();
        existing.DoFile(LuaProbe.Module);

        Assert.Same(existing.GetLuaTable(), PyxSingleton.GetLuaSingleton(LuaProbe.Module));
        int before = host.GetComponents<LuaBehaviour>().Length;

        PyxLuaManager.luacache["game_Other"] = "return { kind = 'other' }"u8.ToArray();
        var other = PyxSingleton.GetLuaSingleton("game.Other");
        Assert.Equal("other", other!["kind"]);
        Assert.Equal(before + 1, host.GetComponents<LuaBehaviour>().Length);
        Assert.Same(other, PyxSingleton.GetLuaSingleton("game.Other"));
    }

    [Fact]
    public void A_table_of_a_closed_VM_goes_inert_with_one_warning()
    {
        var b = MakeProbe<LuaBehaviour>();
        // Making and closing another server leaves the probe's table belonging to a VM that is
        // gone.
        using (new LuaServer()) { }
        Assert.Null(b.CallMethod("Update"));
        Assert.Null(b.CallMethod(LuaBehaviourMethod.Update));
        _f.Runtime.Steps(2);

        // Two direct calls and two frames of forwarded events all hit the dead table, yet the
        // warning may appear just once, not once per call.
        Assert.Single(_f.Warnings, w => w.Contains("Lua VM that is gone", StringComparison.Ordinal));
        Assert.Null(b.GetLuaTable());
    }

    public sealed class CollisionCatcher : Component, IPhysicsMessageHandler
    {
        /// <summary>
        /// Null until a collision stay is reported; a later report replaces it.
        /// </summary>
        public Collision? Last { get; private set; }

        public void OnCollisionStay(Collision collision) => Last = collision;
    }
}
