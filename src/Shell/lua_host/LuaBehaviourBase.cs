using System.Globalization;
using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.LuaHost;

/// <summary>
/// Binds one Lua class table (named by its module path) to a scene object: the table gets "this", "transform" and
/// "sceneObject", and the object's engine events reach the table's functions by their fixed names, with the table
/// first. On the hidden layer (8) updates stop and the layer change itself forwards "OnDisable"; leaving it
/// forwards "OnEnable". Main thread only.
/// </summary>
[LuaClass("LuaBehaviourBase")]
public abstract partial class LuaBehaviourBase : ScriptBehaviour
{
    private const int MethodCount = 22;

    /// <summary>The 22 method names in value order, built on the first bind.</summary>
    internal static string[]? mLuaMonoMethd;

    /// <summary>The bound table's function for each method, null where it has none.</summary>
    private LuaFunction?[]? m_mapMonoMethod;

    [SerializeField] protected string m_LuaClassName = "";

    private LuaTable? m_table;
    private int m_currentLayer;
    private bool _staleWarned;

    // Between the engine's enable and disable steps, and after its start step: the engine would update it.
    private bool _live;
    private bool _started;

    // This behaviour's slot in its VM's update batch; 0 when it is not in one.
    private LuaUpdateBatch? _batch;
    private int _batchSlot;

    // The instance this state was made for (an id: object references are remapped to the copies by the cloner).
    // A clone of a bound behaviour is copied field by field and sees its original's id here, so it drops the
    // copied binding and driving state and binds its own table.
    private int _stateOwnerId;

    protected LuaBehaviourBase() => _stateOwnerId = InstanceId;

    // ---- Lua surface -----------------------------------------------------------------------------

    /// <summary>Module path of the bound Lua class.</summary>
    public string LuaClassName => m_LuaClassName;

    /// <summary>The bound class table, or null.</summary>
    public LuaTable? GetLuaTable() => m_table;

    /// <summary>Binds the class <paramref name="fn"/> unless it is already bound.</summary>
    public LuaTable? DoFile(string fn) => DoFile(fn, false);

    /// <summary>
    /// Binds the class <paramref name="fn"/> when it differs from the bound one, nothing is bound, or
    /// <paramref name="forceDoFile"/>; gives the bound table in every case.
    /// </summary>
    public LuaTable? DoFile(string fn, bool forceDoFile)
    {
        if (fn != m_LuaClassName || m_table is null || forceDoFile)
        {
            m_LuaClassName = fn ?? "";
            Load(m_LuaClassName);
        }
        return m_table;
    }

    /// <summary>"{0}\nLua (at {2})": the error's message and its source text without its last two characters.</summary>
    public static string FormatException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string source = e.Source ?? "";
        // A source shorter than two characters is kept whole rather than cut into nothing.
        string at = source.Length == 0 ? "<no source>" : source.Length < 2 ? source : source[..^2];
        return string.Format(CultureInfo.InvariantCulture, "{0}\nLua (at {2})", e.Message, "", at);
    }

    // ---- Binding ---------------------------------------------------------------------------------

    private void Load(string fn)
    {
        var host = PyxLuaManager.m_isReady ? PyxLuaManager.Instance : null;
        if (host is null || !host.isReady)
        {
            HandleLuaNotReady(fn);
            return;
        }
        try
        {
            var result = host.DoFile(fn);
            if (result is LuaTable table) Bind(table);
            else if (result is LuaReference other) other.Dispose();
        }
        catch (Exception e)
        {
            Log.Error(FormatException(e), SceneObject);
        }
    }

    private void Bind(LuaTable table)
    {
        if (!ReferenceEquals(table, m_table)) m_table?.Dispose();
        m_table = table;
        _staleWarned = false;
        table["this"] = this;
        table["transform"] = Transform;
        table["sceneObject"] = SceneObject;

        var names = mLuaMonoMethd ??= MethodNames();
        var map = new LuaFunction?[MethodCount];
        for (int i = 0; i < MethodCount; i++) map[i] = LuaClassLookup.Function(table, names[i]);
        ReleaseMap();
        m_mapMonoMethod = map;
        HasFixedUpdate = map[(int)LuaBehaviourMethod.FixedUpdate] is not null;
        HasLateUpdate = map[(int)LuaBehaviourMethod.LateUpdate] is not null;
        RefreshUpdateSlot();

        CallMethod(LuaBehaviourMethod.Start);
        CallMethod(LuaBehaviourMethod.OnEnable);
        if (!SceneObject.ActiveSelf)
        {
            // Lets the engine run this component's enable and disable steps once.
            SceneObject.SetActive(true);
            SceneObject.SetActive(false);
        }
    }

    private static string[] MethodNames()
    {
        var names = new string[MethodCount];
        for (int i = 0; i < MethodCount; i++) names[i] = ((LuaBehaviourMethod)i).ToString();
        return names;
    }

    private void ReleaseMap()
    {
        LeaveUpdateBatch();
        HasFixedUpdate = HasLateUpdate = false;
        if (m_mapMonoMethod is null) return;
        foreach (var f in m_mapMonoMethod) f?.Dispose();
        m_mapMonoMethod = null;
    }

    /// <summary>The table belongs to a VM that is gone: warn once and unbind, so later events call nothing.</summary>
    private void DropStaleTable()
    {
        if (!_staleWarned)
        {
            _staleWarned = true;
            Log.Warning($"Lua class {m_LuaClassName} belongs to a Lua VM that is gone; its events are no longer forwarded.", SceneObject);
        }
        ReleaseMap();
        m_table?.Dispose();
        m_table = null;
    }

    // ---- Frame driving ---------------------------------------------------------------------------

    /// <summary>Index among the driver's members, -1 when not driven.</summary>
    internal int MemberIndex = -1;

    internal bool HasFixedUpdate;
    internal bool HasLateUpdate;

    internal void DriveFrameUpdate() => FrameUpdate();

    /// <summary>Driven each frame exactly while the engine would update it: started, enabled and active.</summary>
    private void RefreshDriving()
    {
        bool driven = _live && _started;
        if (driven && MemberIndex < 0) MemberIndex = LuaBehaviourDriver.Add(this);
        else if (!driven && MemberIndex >= 0)
        {
            LuaBehaviourDriver.Remove(this, MemberIndex);
            MemberIndex = -1;
        }
        RefreshUpdateSlot();
    }

    /// <summary>Joins the update batch when the engine would update this behaviour and its table has "Update"; leaves it otherwise.</summary>
    private void RefreshUpdateSlot()
    {
        var update = m_mapMonoMethod?[(int)LuaBehaviourMethod.Update];
        bool due = update is not null && _live && _started && m_currentLayer != GameUtil.HideLayer && m_table is { IsAlive: true };
        if (due == (_batchSlot != 0)) return;
        if (!due)
        {
            LeaveUpdateBatch();
            return;
        }
        _batch = LuaUpdateBatch.For(m_table!.Server);
        // Without a batch "Update" is forwarded from the frame update one call at a time.
        _batchSlot = _batch?.Join(update!, m_table) ?? 0;
    }

    private void LeaveUpdateBatch()
    {
        if (_batchSlot != 0) _batch?.Leave(_batchSlot);
        _batchSlot = 0;
        _batch = null;
    }

    // The references belong to the original, which releases them: they are dropped, not disposed.
    private void ForgetCopiedState()
    {
        _stateOwnerId = InstanceId;
        m_table = null;
        m_mapMonoMethod = null;
        _staleWarned = false;
        _live = _started = false;
        _batch = null;
        _batchSlot = 0;
        MemberIndex = -1;
    }

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step, inside AddComponent or at the object's first activation: remembers the layer and binds.</summary>
    protected override void Awake()
    {
        if (_stateOwnerId != InstanceId) ForgetCopiedState();
        if (m_LuaClassName == "game.main.MainUIContentController")
        {
            var group = SceneObject.GetOrAddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        m_currentLayer = SceneObject.Layer;
        if (!string.IsNullOrEmpty(m_LuaClassName)) DoFile(m_LuaClassName, false);
    }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected override void OnEnable()
    {
        _live = true;
        CallMethod(LuaBehaviourMethod.OnEnable);
        RefreshDriving();
    }

    /// <summary>Once, in the update phase before its first frame update: from now on it is driven each frame.</summary>
    protected override void Start()
    {
        _started = true;
        RefreshDriving();
    }

    /// <summary>
    /// The frame update, once per frame in the update phase (from the driver, not the engine): a layer change
    /// forwards "OnDisable" (to the hidden layer) or "OnEnable". "Update" itself runs after every behaviour's frame
    /// update, from the VM's update batch, off the hidden layer.
    /// </summary>
    protected virtual void FrameUpdate()
    {
        int layer = SceneObject.Layer;
        if (layer != m_currentLayer)
        {
            m_currentLayer = layer;
            CallMethod(layer == GameUtil.HideLayer ? LuaBehaviourMethod.OnDisable : LuaBehaviourMethod.OnEnable);
            RefreshUpdateSlot();
        }
        if (_batchSlot != 0)
        {
            // The batch of a VM that is gone is no longer current.
            if (!ReferenceEquals(_batch, LuaUpdateBatch.Current)) DropStaleTable();
        }
        else if (m_currentLayer != GameUtil.HideLayer && m_mapMonoMethod is not null)
        {
            // No batch for this VM: forwarded one call at a time.
            CallMethod(LuaBehaviourMethod.Update);
        }
    }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected override void OnDisable()
    {
        _live = false;
        RefreshDriving();
        CallMethod(LuaBehaviourMethod.OnDisable);
    }

    /// <summary>Destroy step: "OnDestroy", then the references into Lua are let go.</summary>
    protected override void OnDestroy()
    {
        _live = false;
        RefreshDriving();
        CallMethod(LuaBehaviourMethod.OnDestroy);
        ReleaseWaits();
        ReleaseMap();
        m_table?.Dispose();
        m_table = null;
    }
}
