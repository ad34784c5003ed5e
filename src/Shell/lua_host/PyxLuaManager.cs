using System.Collections;
using System.Globalization;
using Engine;
using LuaBinding;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.LuaHost;

/// <summary>
/// Owns the shell's Lua VM: starts it through the binding layer with progress ticks, loads the encrypted script
/// archive into the module cache, serves every module from that cache, runs "main", raises
/// <see cref="ReadyChanged"/> and calls the scripts' frame function. Lives on the host object "_Singleton_".
/// Main thread only; only the archive's decryption runs on a worker task.
/// </summary>
[LuaClass("PyxLuaManager")]
public sealed partial class PyxLuaManager : ScriptBehaviour
{
    /// <summary>A callback without arguments, raised when the VM becomes ready or goes away.</summary>
    public delegate void ReadyChangedEvent();

    /// <summary>Module cache: text-asset name (module path with '.' and '/' turned into '_') to the module's bytes.</summary>
    internal static Dictionary<string, byte[]> luacache = new(StringComparer.Ordinal);

    internal static bool m_isReady;

    private LuaServer? lua;
    private LuaFunction? m_updateFn;
    private Action<int>? m_tick;
    private LuaHostStage _stage;
    private int _startRun;

    static PyxLuaManager()
    {
        // A fresh run starts not ready with an empty cache; subscribers stay for the process.
        Runtime.Started += static () =>
        {
            m_isReady = false;
            luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        };
    }

    /// <summary>Raised after "main" has run and on teardown; subscribers are never removed by the host.</summary>
    [LuaHidden]
    public static event ReadyChangedEvent? ReadyChanged;

    // ---- Querying --------------------------------------------------------------------------------

    /// <summary>The component on the host object, added on first use; null while the host object is marked destroyed.</summary>
    public static PyxLuaManager? Instance => PyxSingleton.GetSingleTon<PyxLuaManager>();

    /// <summary>The ready flag: "main" has been started and no teardown came since.</summary>
    public bool isReady => m_isReady;

    /// <summary>The same flag, statically.</summary>
    [LuaHidden]
    public static bool luaIsReady => m_isReady;

    /// <summary>The scripts' frame function, called with no arguments once per frame.</summary>
    public LuaFunction? updateFn
    {
        get => m_updateFn;
        set
        {
            if (ReferenceEquals(value, m_updateFn)) return;
            m_updateFn?.Dispose();
            m_updateFn = value;
        }
    }

    /// <summary>Remote debugging is not offered: reads 0, writes are ignored.</summary>
    public int RemoteDebugLuaType
    {
        get => 0;
        set { }
    }

    /// <summary>The VM this host made, or null before the first start.</summary>
    [LuaHidden]
    public LuaServer? Server => lua;

    // ---- Starting --------------------------------------------------------------------------------

    /// <summary>
    /// First start of the VM, or a reload of the script archive once ready. A call while a start is still under way
    /// begins another start; the earlier one's progress and completion are then ignored.
    /// </summary>
    public void Init(Action<int>? tick)
    {
        m_tick = tick;
        if (m_isReady)
        {
            LoadBundle();
            return;
        }
        doInit();
    }

    private void doInit()
    {
        Log.Info("lua doInit");
        StopLoad();
        luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // Making a server closes the previous VM: references into it turn inert.
        lua = new LuaServer { Loader = Loader };
        _stage = LuaHostStage.Binding;
        int start = ++_startRun;
        lua.StartBinding(value => progress(start, value), () => OnBindingCompleted(start), openAddOnModules: true);
    }

    private void progress(int start, int value)
    {
        if (start == _startRun) m_tick?.Invoke(value);
    }

    private void OnBindingCompleted(int start)
    {
        if (start != _startRun || _stage != LuaHostStage.Binding) return;
        _stage = LuaHostStage.Loading;
        LoadBundle();
        m_tick = null;
    }

    // ---- Modules ---------------------------------------------------------------------------------

    /// <summary>The module loader: the cached bytes of <paramref name="fn"/>, or null; the debugger modules are never served.</summary>
    public static byte[]? Loader(string fn, ref string absoluteFn)
    {
        if (fn is null or "emmy_core" or "libpdebug") return null;
        return luacache.GetValueOrDefault(ModuleKey(fn));
    }

    /// <summary>Whether the module cache holds <paramref name="modulePath"/>.</summary>
    internal static bool HasModule(string modulePath) => luacache.ContainsKey(ModuleKey(modulePath));

    /// <summary>The cache key of a module path: every '.' and '/' turned into '_'.</summary>
    internal static string ModuleKey(string modulePath) => modulePath.Replace('.', '_').Replace('/', '_');

    /// <summary>Runs a module in the main state and gives its first result; null while no VM exists.</summary>
    public object? DoFile(string fn)
    {
        if (lua is null || string.IsNullOrEmpty(fn)) return null;
        return First(lua.DoFile(fn));
    }

    /// <summary>Runs a chunk in the main state and gives its first result; null for empty text or while no VM exists.</summary>
    public object? DoString(string str)
    {
        if (lua is null || string.IsNullOrEmpty(str)) return null;
        return First(lua.DoString(str));
    }

    /// <summary>A global function of the main state, or null.</summary>
    public LuaFunction? GetLuaFunction(string fn) => lua is null || string.IsNullOrEmpty(fn) ? null : lua.GetFunction(fn);

    /// <summary>A new table in the main state with every key of <paramref name="dict"/> under its text form; null without a VM.</summary>
    public LuaTable? ToLuaTable(Hashtable dict)
    {
        if (lua is null || dict is null) return null;
        var table = lua.NewTable();
        if (table is null) return null;
        foreach (DictionaryEntry e in dict)
            table[Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? ""] = e.Value;
        return table;
    }

    /// <summary>The start-up calls this at its report points; nothing is sent from here.</summary>
    public void getHttpRequest(int point, string fileUrl, long fileSize, long downSize)
    {
    }

    private static object? First(object?[]? results) => results is { Length: > 0 } ? results[0] : null;

    // ---- Ready -----------------------------------------------------------------------------------

    private void DoMain()
    {
        // Set first, so behaviours made while "main" runs bind at once.
        m_isReady = true;
        _stage = LuaHostStage.Ready;
        lua?.DoFile("main");
        RaiseReadyChanged();
    }

    private static void RaiseReadyChanged()
    {
        var handlers = ReadyChanged;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((ReadyChangedEvent)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Each frame, in the update phase: the scripts' frame function.</summary>
    protected override void Update()
    {
        var fn = m_updateFn;
        if (fn is null) return;
        if (!fn.IsAlive)
        {
            Log.Warning("The Lua frame function belongs to a VM that is gone; it is dropped.", this);
            m_updateFn = null;
            return;
        }
        fn.Call();
    }

    /// <summary>Teardown when the host object is destroyed: not ready, no frame function, ReadyChanged raised.</summary>
    protected override void OnDestroy()
    {
        StopLoad();
        _stage = LuaHostStage.TornDown;
        m_isReady = false;
        m_updateFn?.Dispose();
        m_updateFn = null;
        m_tick = null;
        RaiseReadyChanged();
    }
}
