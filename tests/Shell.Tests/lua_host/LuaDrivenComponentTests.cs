using Engine;
using JavaSide;
using LuaBinding;
using Shell.Core;
using Shell.LuaHost;
using Shell.Platform;

namespace Shell.Tests.LuaHost;

/// <summary>
/// Every Lua-driven component of the shell, made each way a script can make it, gets exactly the engine events its
/// Lua class defines, with the class table first; a class that defines none is called for nothing, not once a frame.
/// </summary>
public sealed class LuaDrivenComponentTests : IDisposable
{
    // One fixed step a frame, so the fixed-step events count as the frames do.
    private const float Frame = 0.02f;
    private const int Frames = 20;

    // With EMPTY_CLASS set a module gives a class with no function at all, which notes every name looked up in it.
    private static readonly string RecordingOrEmpty = """
        if EMPTY_CLASS then
          looked = looked or {}
          return setmetatable({}, { __index = function(_, k) looked[#looked + 1] = k end })
        end
        """ + "\n" + LuaProbe.Source;

    private const string FreeClass = LuaProbe.Module;

    private readonly ScriptArchiveFixture _f;
    private readonly PyxLuaManager _host;

    public LuaDrivenComponentTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(LuaBehaviour).Assembly);
        JavaSideClasses.Install();
        var modules = new Dictionary<string, string> { ["main"] = "" };
        foreach (string module in ComponentClasses.Values.Append(FreeClass))
            modules[module] = RecordingOrEmpty;
        modules[NativeManager.LuaClass] = RecordingOrEmpty.Replace("return P", NoteDeviceInfo + "return P");
        _f = new ScriptArchiveFixture(modules);
        _host = _f.Start();
    }

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    /// <summary>The Lua class each component binds by itself.</summary>
    private static readonly Dictionary<string, string> ComponentClasses = new()
    {
        [nameof(PyxGameManager)] = PyxGameManager.LuaClass,
        [nameof(NativeManager)] = NativeManager.LuaClass,
        [nameof(PyxSDKManager)] = PyxSDKManager.LuaClass,
        [nameof(PaySDKManager)] = PaySDKManager.LuaClass,
        [nameof(SharedSDKManager)] = SharedSDKManager.LuaClass,
        [nameof(VessinLoginManager)] = VessinLoginManager.LuaClass,
        [nameof(EventListener)] = EventListener.ClickEffectClass,
    };

    private static readonly Dictionary<string, Type> Types = new()
    {
        [nameof(LuaBehaviour)] = typeof(LuaBehaviour),
        [nameof(LuaCameraBehaviour)] = typeof(LuaCameraBehaviour),
        [nameof(EventListener)] = typeof(EventListener),
        [nameof(PyxGameManager)] = typeof(PyxGameManager),
        [nameof(NativeManager)] = typeof(NativeManager),
        [nameof(PyxSDKManager)] = typeof(PyxSDKManager),
        [nameof(PaySDKManager)] = typeof(PaySDKManager),
        [nameof(SharedSDKManager)] = typeof(SharedSDKManager),
        [nameof(VessinLoginManager)] = typeof(VessinLoginManager),
    };

    private static readonly string[] Singletons =
        [nameof(PyxGameManager), nameof(NativeManager), nameof(PyxSDKManager), nameof(PaySDKManager), nameof(SharedSDKManager), nameof(VessinLoginManager)];

    public enum Way { Instance, GameUtilAddComponent, TemplateClone, HostAddComponent }

    public static TheoryData<string, Way, bool> Cases()
    {
        var data = new TheoryData<string, Way, bool>();
        foreach (bool empty in new[] { false, true })
            foreach (string component in Types.Keys)
                foreach (Way way in Enum.GetValues<Way>())
                    if (way != Way.Instance || Singletons.Contains(component)) data.Add(component, way, empty);
        return data;
    }

    /// <summary>The class the component is bound to: its own, or (for the plain kinds) the one the script names.</summary>
    private static string ClassOf(string component) => ComponentClasses.GetValueOrDefault(component, FreeClass);

    private static bool BindsItself(string component) => ComponentClasses.ContainsKey(component);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_component_made_as_a_script_makes_it_gets_the_events_its_class_defines(string component, Way way, bool emptyClass)
    {
        _host.DoString($"EMPTY_CLASS = {(emptyClass ? "true" : "false")} log = {{}} looked = {{}} return 0");
        var made = Make(component, way);
        Assert.True(made is not null, string.Join("\n", _f.Logged.Select(e => e.Message)));
        Assert.Equal(ClassOf(component), made.LuaClassName);
        Assert.True(made.GetLuaTable() is not null, string.Join("\n", _f.Logged.Select(e => e.Message)));

        var hooked = CallsDuring(() => _f.Runtime.Steps(Frames, Frame));
        EngineObject.DestroyImmediate(made);

        var calls = LuaProbe.Calls();
        Assert.All(calls, c => Assert.True(c.Self, c.Name + " got the class table first"));
        Assert.All(calls, c => Assert.Empty(c.Args));
        Assert.DoesNotContain(_f.Errors, e => e.StartsWith("[Lua]", StringComparison.Ordinal));
        if (emptyClass)
        {
            Assert.Empty(calls);
            Assert.All(Enum.GetValues<LuaBehaviourMethod>(), m => Assert.False(made.HasMethod(m), m.ToString()));
            // Looked up once, when bound; the frames call nothing into Lua and look nothing up.
            Assert.Equal(0, hooked);
            var looked = Looked();
            Assert.All(Enum.GetNames<LuaBehaviourMethod>(), name => Assert.Equal(1, looked.Count(n => n == name)));
            return;
        }

        // The bind's "Start" and "OnEnable"; a component that binds in its creation step sees the engine's own
        // enable step after that.
        var names = calls.Select(c => c.Name).ToList();
        bool bindsInCreation = BindsItself(component) || way == Way.TemplateClone;
        string[] opening = bindsInCreation ? ["Start", "OnEnable", "OnEnable"] : ["Start", "OnEnable"];
        Assert.Equal(opening, names.Take(opening.Length));
        Assert.Equal(["OnDisable", "OnDestroy"], names.TakeLast(2));
        // Each frame: the fixed step, "Update", then "LateUpdate" after all frame work. The first frame's fixed step
        // comes before the engine's start step, which begins the driving.
        var frames = names.Skip(opening.Length).SkipLast(2);
        string[] expected = ["Update", "LateUpdate", .. Enumerable.Repeat<string[]>(["FixedUpdate", "Update", "LateUpdate"], Frames - 1).SelectMany(f => f)];
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void The_native_bridge_class_gets_the_device_info_once_also_when_made_after_a_restart_of_the_host_and_the_VM()
    {
        NativeEnviroment.Instance.Start();
        Assert.Equal("1 0", _host.DoString("local a, b = NativeManager.Instance, NativeManager.Instance return #infos .. ' ' .. infos[1]"));

        EngineObject.DestroyImmediate(PyxSingleton.SingletonSceneObject!);
        PyxSingleton.IsDestroy = false;
        var restarted = _f.Start();
        NativeEnviroment.Instance.Start();
        Assert.Equal("1 0", restarted.DoString("local c = NativeManager.Instance return #infos .. ' ' .. infos[1]"));
        Assert.Equal(NativeManager.LuaClass, NativeManager.Instance!.LuaClassName);
    }

    // The native bridge's class also notes each device-info table it receives.
    private const string NoteDeviceInfo = """
        infos = infos or {}
        function P:OnDeviceInfoCollected(info) infos[#infos + 1] = info.GUID end

        """;

    private LuaBehaviourBase? Make(string component, Way way)
    {
        string cls = ClassOf(component);
        // The plain kinds are bound to the class the script names once they are made.
        string bind = BindsItself(component) ? "" : $"c:DoFile('{cls}')";
        switch (way)
        {
            case Way.Instance:
                return (LuaBehaviourBase?)_host.DoString($"local c = {component}.Instance {bind} return c");
            case Way.GameUtilAddComponent:
                return (LuaBehaviourBase?)_host.DoString($"local c = GameUtil.AddComponent(Engine.SceneObject('made'), {component}) {bind} return c");
            case Way.TemplateClone:
                LuaServer.Main!.SetGlobal("template", LoadTemplate(component, cls));
                var clone = (SceneObject?)_host.DoString("return GameUtil.Instantiate(template)");
                return (LuaBehaviourBase?)clone?.GetComponent(Types[component]);
            default:
                var made = (LuaBehaviourBase)new SceneObject("made").AddComponent(Types[component]);
                if (!BindsItself(component)) made.DoFile(cls);
                return made;
        }
    }

    private SceneObject LoadTemplate(string component, string cls)
    {
        string type = Types[component].FullName!;
        string file = _f.PackTemplate("Made", $$"""
            { "name": "Made", "components": [ { "type": "{{type}}", "fields": { "m_LuaClassName": "{{cls}}" } } ] }
            """);
        var archive = AssetArchive.LoadFromFile(file)!;
        return archive.LoadAsset<SceneObject>("Made")!;
    }

    /// <summary>How many functions Lua runs on the main state during <paramref name="frames"/>, beyond a bare read.</summary>
    private int CallsDuring(Action frames)
    {
        int Count(Action between)
        {
            _host.DoString("hooked = 0 debug.sethook(function() hooked = hooked + 1 end, 'c') return 0");
            between();
            return _host.DoString("local n = hooked debug.sethook() return n") is long n ? (int)n : -1;
        }
        int bare = Count(() => { });
        return Count(frames) - bare;
    }

    private List<string> Looked() =>
        _host.DoString("return looked") is LuaTable t ? t.ToArray().Select(v => (string)v!).ToList() : [];
}
