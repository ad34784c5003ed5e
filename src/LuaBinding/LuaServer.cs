using System.Runtime.CompilerServices;
using Engine;
using LuaBinding.Conversion;
using LuaBinding.Exposure;
using LuaBinding.Vm;
using static LuaBinding.Native.LuaApi;

namespace LuaBinding;

/// <summary>
/// A Lua 5.4 VM (KeraLua's native library, on the layer's budgeted allocator) with the layer's conversions,
/// exposed classes and module loader. The newest server is the main one (<see cref="Main"/>); making a new server
/// closes the previous VM, and every reference into it becomes inert. All use is on the engine's main thread: a call from another thread is refused and logged
/// without touching Lua. Every entry into Lua is a protected call with a traceback; a Lua error is logged once and
/// the call gives null.
/// </summary>
public sealed unsafe class LuaServer : IDisposable
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<int, LuaServer> s_byGeneration = new();
    private static LuaServer? s_main;
    private static int s_lastGeneration;

    private readonly BudgetAllocator.Counters* _memory;
    private readonly IntPtr _mainState;
    private string? _memoryPlace;
    private readonly ClassBinder _classes;
    private readonly int[] _helpers = new int[(int)Helper.Count];
    private readonly UserdataFactory _userdata;
    private readonly ReferenceLedger _references;
    private readonly IDisposable _frameHook;
    private IntPtr _current;
    private int _depth;
    private bool _closed;
    private bool _replaced;
    private bool _closeRequested;
    private BindingRun? _binding;

    internal enum Helper { Wrap, Wrap1, Fixed, Handler, InstanceIndex, InstanceNewIndex, StaticIndex, StaticNewIndex, Construct, Where, LazyClass, Count }

    public LuaServer()
    {
        if (!Runtime.IsMainThread)
        {
            Log.Error("A Lua VM can only be made on the main thread.");
            throw new InvalidOperationException("A Lua VM can only be made on the main thread.");
        }
        Generation = Interlocked.Increment(ref s_lastGeneration);
        _memory = BudgetAllocator.Create(DefaultMemoryBudget, Generation);
        _mainState = lua_newstate(BudgetAllocator.AllocPointer, _memory);
        if (_mainState == IntPtr.Zero)
        {
            BudgetAllocator.Free(_memory);
            throw new OutOfMemoryException("No memory for a Lua VM.");
        }
        luaL_openlibs(_mainState);
        _current = _mainState;
        lua_atpanic(_mainState, Callbacks.PanicPointer);
        lua_setwarnf(_mainState, Callbacks.WarnPointer, IntPtr.Zero);
        Objects = new ObjectTable();
        _classes = new ClassBinder(this);
        IntPtr l = _mainState;
        _userdata = new UserdataFactory(Generation, Objects, _classes, NewWeakTable(l, "v"));
        _references = new ReferenceLedger(_mainState);
        Delegates = new DelegateCache(this, NewWeakTable(l, "k"));
        lock (s_lock) s_byGeneration[Generation] = this;
        RunBootstrap(l);
        PushGlobals(l);
        PushWrapped(l, Builtins.TypeOf);
        RawSetField(l, -2, "typeof");
        Pop(l, 1);
        // Kept in slot 1 for the VM's life: a call from rest needs no handler of its own (ProtectedCall).
        PushHelper(l, Helper.Handler);

        var previous = s_main;
        s_main = this;
        previous?.Replace();
        _frameHook = Runtime.AddPhaseHook(FramePhase.Update, Tick);
    }

    /// <summary>The main VM: the newest one not closed, or null.</summary>
    public static LuaServer? Main => s_main;

    /// <summary>Counts VMs made in this process; references remember it so a replaced VM's ones stay inert.</summary>
    public int Generation { get; }

    /// <summary>False once closed (or asked to close) or replaced by a newer server.</summary>
    public bool IsLive
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => !_closed && !_replaced && !_closeRequested;
    }

    /// <summary>True once a binding start has reported 100.</summary>
    public bool IsBound => _binding?.IsDone == true;

    /// <summary>The memory budget of VMs made from now on, in bytes (1 GiB unless set).</summary>
    public static long DefaultMemoryBudget { get; set; } = 1L << 30;

    /// <summary>
    /// The most bytes this VM's Lua heap may hold; an allocation past it fails as Lua's "not enough memory" error
    /// at the script. Lowering it below what is in use refuses every growth until enough is collected.
    /// </summary>
    public long MemoryBudget
    {
        get => _closed ? 0 : _memory->Budget;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (!_closed) _memory->Budget = value;
        }
    }

    /// <summary>Bytes the VM's Lua heap holds now.</summary>
    public long MemoryInUse => _closed ? 0 : _memory->Used;

    /// <summary>Serves <c>require</c> and <see cref="DoFile"/>; without one no module is found.</summary>
    public LuaModuleLoader? Loader { get; set; }

    /// <summary>References the host holds into this VM and has not released yet.</summary>
    public int HeldReferences => _references.Held;

    internal ObjectTable Objects { get; }

    internal DelegateCache Delegates { get; }

    internal ClassBinder Classes => _classes;

    internal Protobuf.PbSchema Protobuf { get; } = new();

    internal Protobuf.PbEncoder ProtobufEncoder { get; } = new();

    // ---- Public operations -----------------------------------------------------------------------

    /// <summary>
    /// Binds every exposed class. <paramref name="progress"/> receives 0, 2, the multiples of 5 reached, then 100, with
    /// one frame between each multiple of 5 and the next class; <paramref name="completed"/> is called right after 100.
    /// <paramref name="openAddOnModules"/> registers the add-on modules ("protobuf.c") in package.preload.
    /// </summary>
    public void StartBinding(Action<int>? progress, Action? completed, bool openAddOnModules = true) =>
        StartBinding(progress, completed, openAddOnModules, LuaClassCatalog.All());

    internal void StartBinding(Action<int>? progress, Action? completed, bool openAddOnModules, IReadOnlyList<ExposedClass> classes)
    {
        if (!TryEnter(out IntPtr l, out int top)) return;
        try
        {
            if (openAddOnModules) AddOnModules.Register(this, l);
        }
        finally
        {
            Leave(l, top);
        }
        _binding = new BindingRun(this, classes, progress, completed);
        _binding.Begin();
    }

    /// <summary>Runs a chunk of Lua source in the main state; gives its results, or null on error.</summary>
    public object?[]? DoString(string? chunk, string chunkName = "chunk")
    {
        if (string.IsNullOrEmpty(chunk)) return null;
        if (!TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            if (!ProtectedCall.TryBegin(this, l, top, 1, out var call)) return null;
            if (LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(chunk), "=" + chunkName, "t") is var loaded and not Ok)
            {
                call.Fail(loaded);
                return null;
            }
            return call.Run(0);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Runs a module through the loader afresh (unlike require, which runs it once); null when missing or on error.</summary>
    public object?[]? DoFile(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        if (!TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            if (!ProtectedCall.TryBegin(this, l, top, 2, out var call)) return null;
            if (!TryLoadModule(l, moduleName, out string? failure))
            {
                Log.Error("[Lua] " + (failure ?? $"module '{moduleName}' not found"));
                return null;
            }
            PushString(l, moduleName);
            return call.Run(1);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Lua's require in the main state: the module's value, or null when missing or on error.</summary>
    public object? Require(string moduleName)
    {
        ArgumentNullException.ThrowIfNull(moduleName);
        if (!TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            if (!ProtectedCall.TryBegin(this, l, top, 3, out var call)) return null;
            PushGlobals(l);
            RawGetField(l, -1, "require");
            lua_rotate(l, -2, 1);
            Pop(l, 1);
            PushString(l, moduleName);
            return call.Run(1, 1) is [var module] ? module : null;
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>A global function (a dotted name walks tables), or null.</summary>
    public LuaFunction? GetFunction(string name) => GetGlobal(name) as LuaFunction;

    /// <summary>A global value (a dotted name walks tables with raw reads), or null.</summary>
    public object? GetGlobal(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            PushGlobals(l);
            foreach (string part in name.Split('.'))
            {
                if (lua_type(l, -1) != TTable) return null;
                _classes.BindDeferred(l, -1);
                RawGetField(l, -1, part);
            }
            return StackReader.ToAny(l, -1, this);
        }
        finally
        {
            Leave(l, top);
        }
    }

    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!TryEnter(out IntPtr l, out int top)) return;
        try
        {
            PushGlobals(l);
            StackWriter.Push(l, this, value);
            RawSetField(l, -2, name);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>A new empty table in the main state, or null when refused.</summary>
    public LuaTable? NewTable()
    {
        if (!TryEnter(out IntPtr l, out int top)) return null;
        try
        {
            lua_createtable(l, 0, 0);
            return new LuaTable(this, l, -1);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Closes the VM (at once, or when the Lua call under way returns) and logs the references still held.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closeRequested = true;
        if (_depth == 0 && Runtime.IsMainThread) CloseNow();
    }

    // ---- Frame tick ------------------------------------------------------------------------------

    /// <summary>Releases references dropped by finalizers, continues a binding start, runs an incremental GC step.</summary>
    internal void Tick()
    {
        if (_closed) return;
        if (_closeRequested)
        {
            if (_depth == 0) CloseNow();
            return;
        }
        if (_depth != 0) return;
        _references.ReleaseDropped();
        _binding?.OnFrame();
        if (!_closed) StepCollector();
    }

    /// <summary>Work of one frame's step, as if this many kilobytes had been allocated: a slice, not a whole cycle.</summary>
    private const int StepKilobytes = 16;

    private long _heapAfterStep = -1;
    private bool _cycleFinished;

    /// <summary>
    /// One incremental GC step, unless the collector is idle: its last cycle finished and the heap has not changed
    /// since. A quiet frame makes no garbage, and a step over a large quiet heap costs more than the frame's own work.
    /// </summary>
    private void StepCollector()
    {
        if (_cycleFinished && HeapBytes() == _heapAfterStep) return;
        _cycleFinished = lua_gc(_mainState, GcStep, StepKilobytes) != 0;
        _heapAfterStep = HeapBytes();
    }

    private long HeapBytes() => lua_gc(_mainState, GcCount, 0) * 1024L + lua_gc(_mainState, GcCountBytes, 0);

    // ---- Entry and exit --------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaServer? FromGeneration(int generation)
    {
        var main = s_main;
        if (main is not null && main.Generation == generation) return main;
        return FromOtherGeneration(generation);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LuaServer? FromOtherGeneration(int generation)
    {
        lock (s_lock) return s_byGeneration.GetValueOrDefault(generation);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaServer? FromTag(int tag) => FromGeneration(UserdataPayload.TagFor(tag));

    /// <summary>Guards an entry from host code: main thread, live VM. Gives the state to use and its stack top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryEnter(out IntPtr l, out int top)
    {
        l = IntPtr.Zero;
        top = 0;
        if (!Runtime.IsMainThread)
        {
            RefuseOffMainThread();
            return false;
        }
        if (!IsLive) return false;
        l = _current;
        top = lua_gettop(l);
        _depth++;
        return true;
    }

    // Kept out of line so that the entry's hot path stays small enough to inline at every call site.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RefuseOffMainThread() =>
        Log.Error("[Lua] call refused: Lua is used only from the main thread (called from thread " +
            Environment.CurrentManagedThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Leave(IntPtr l, int top)
    {
        lua_settop(l, top);
        if (--_depth == 0 && _closeRequested) CloseNow();
    }

    /// <summary>The state of the host call under way (maybe a coroutine), else the main state.</summary>
    internal IntPtr CurrentState => _current;

    /// <summary>A C function of this VM was entered on <paramref name="l"/> (maybe a coroutine).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal IntPtr EnterCallback(IntPtr l)
    {
        IntPtr previous = _current;
        _current = l;
        _depth++;
        return previous;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void LeaveCallback(IntPtr previous)
    {
        _current = previous;
        if (--_depth == 0 && _closeRequested) CloseNow();
    }

    /// <summary>
    /// The main state is at rest between entries: no call under way and only the traceback handler, pushed once at
    /// start, on its stack (in <see cref="RestingHandlerSlot"/>).
    /// </summary>
    internal bool IsAtRest(IntPtr l, int top) => l == _mainState && _depth == 1 && top == RestingHandlerSlot;

    internal const int RestingHandlerSlot = 1;

    /// <summary>
    /// The host's hottest way into Lua, so it keeps no try/finally: an exception handler around the native calls costs
    /// a tenth of an empty call. Only the conversions can throw; they leave the entry themselves before passing it on.
    /// </summary>
    // The program runs precompiled and without dynamic PGO, where the JIT's own heuristics leave the entry's small
    // steps (TryEnter, TryBegin, TryPush, Call, Leave) as separate calls: they are marked to inline into this one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object?[]? CallReference(LuaFunction function, LuaTable? self, ReadOnlySpan<object?> args)
    {
        if (!TryEnter(out IntPtr l, out int top)) return null;
        object?[]? results = null;
        if (ProtectedCall.TryBegin(this, l, top, args.Length + 2, out var call) && function.TryPush(l, this))
        {
            int n = self is null && args.IsEmpty ? 0 : PushArgumentsOrLeave(l, top, self, args);
            int count = call.Call(n);
            if (count == 0) results = [];
            else if (count > 0) results = ResultsOrLeave(call, count, l, top);
        }
        Leave(l, top);
        return results;
    }

    private int PushArgumentsOrLeave(IntPtr l, int top, LuaTable? self, ReadOnlySpan<object?> args)
    {
        try
        {
            int n = 0;
            if (self is not null)
            {
                if (!self.TryPush(l, this)) lua_pushnil(l);
                n++;
            }
            foreach (var a in args)
            {
                StackWriter.Push(l, this, a);
                n++;
            }
            return n;
        }
        catch
        {
            Leave(l, top);
            throw;
        }
    }

    private object?[] ResultsOrLeave(ProtectedCall call, int count, IntPtr l, int top)
    {
        try
        {
            return call.Results(count);
        }
        catch
        {
            Leave(l, top);
            throw;
        }
    }

    internal string DescribeFunction(LuaFunction function)
    {
        if (!TryEnter(out IntPtr l, out int top)) return "?";
        try
        {
            if (!ProtectedCall.TryBegin(this, l, top, 2, out var call)) return "?";
            PushHelper(l, Helper.Where);
            if (!function.TryPush(l, this)) return "?";
            return call.Run(1, 1) is [string where] ? where : "?";
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Where the allocator last refused a growth, once: a memory error's message gets it in front.</summary>
    internal string? TakeMemoryPlace()
    {
        string? place = _memoryPlace;
        _memoryPlace = null;
        return place;
    }

    /// <summary>From the allocator, which has just refused a growth: remember where the script was.</summary>
    internal void OnMemoryRefused()
    {
        if (!_closed) _memoryPlace = BudgetAllocator.ScriptPlace(_current);
    }

    // ---- References ------------------------------------------------------------------------------

    internal void OnReferenceCreated() => _references.Created();

    internal void ReleaseReference(int r)
    {
        if (!_closed) _references.Release(r);
    }

    /// <summary>From a finalizer: only queue; the frame tick releases it.</summary>
    internal void QueueRelease(int r)
    {
        if (!_closed) _references.Queue(r);
    }

    /// <summary>Pushes a userdata for <paramref name="o"/>: the same one while Lua holds it (objects), a fresh box (values).</summary>
    internal void PushObject(IntPtr l, object o) => _userdata.Push(l, o);

    /// <summary>As <see cref="PushObject"/> for a result of reference type, from inside the host call running on <paramref name="l"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushObjectFromHostCall(IntPtr l, object o) => _userdata.PushFromHostCall(l, o);

    internal void BindClass(ExposedClass c)
    {
        if (!TryEnter(out IntPtr l, out int top)) return;
        try
        {
            _classes.Bind(l, c);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Pushes a C closure for <paramref name="target"/> without the error-raising wrapper (it must never fail).</summary>
    internal void PushRaw(IntPtr l, CallTarget target)
    {
        lua_pushinteger(l, Callbacks.Pack(Generation, target.Id));
        lua_rawgeti(l, RegistryIndex, _userdata.CacheRef);
        lua_pushcclosure(l, Callbacks.InvokePointer, UserdataFactory.CacheUpvalue);
    }

    /// <summary>Pushes a Lua function that calls <paramref name="target"/> and raises its errors at the caller.</summary>
    internal void PushWrapped(IntPtr l, CallTarget target)
    {
        if (target.MaxResults <= 1 && target.FixedArity is int n and <= 5)
        {
            PushHelper(l, Helper.Fixed);
            lua_rawgeti(l, -1, n);
            lua_rotate(l, -2, 1);
            Pop(l, 1);
        }
        else
        {
            PushHelper(l, target.MaxResults <= 1 ? Helper.Wrap1 : Helper.Wrap);
        }
        PushRaw(l, target);
        ProtectedCall.InPlace(this, l, 1);
    }

    internal void PushHelper(IntPtr l, Helper h) => lua_rawgeti(l, RegistryIndex, _helpers[(int)h]);

    // ---- Modules ---------------------------------------------------------------------------------

    /// <summary>Asks the loader for a module and pushes its compiled chunk. False with null failure when not found.</summary>
    internal bool TryLoadModule(IntPtr l, string name, out string? failure) => ModuleLoading.TryLoad(l, Loader, name, out failure);

    // ---- Start and close -----------------------------------------------------------------------

    private static int NewWeakTable(IntPtr l, string mode)
    {
        lua_createtable(l, 0, 0);
        lua_createtable(l, 0, 1);
        PushString(l, mode);
        RawSetField(l, -2, "__mode");
        lua_setmetatable(l, -2);
        return luaL_ref(l, RegistryIndex);
    }

    private void RunBootstrap(IntPtr l)
    {
        int top = lua_gettop(l);
        if (LoadBuffer(l, System.Text.Encoding.UTF8.GetBytes(Bootstrap.Source), "=LuaBinding", "t") != Ok)
            throw new InvalidOperationException("The layer's Lua bootstrap does not compile: " + ToText(l, -1));
        lua_pushlightuserdata(l, ErrorMarker.Pointer);
        PushRaw(l, Builtins.IsNull);
        PushRaw(l, Builtins.Searcher);
        if (PCall(l, 3, 1, 0) != Ok)
            throw new InvalidOperationException("The layer's Lua bootstrap failed: " + ToText(l, -1));
        string[] names = ["wrap", "wrap1", "fixed", "handler", "instanceIndex", "instanceNewIndex", "staticIndex", "staticNewIndex", "construct", "where", "lazyClass"];
        for (int i = 0; i < names.Length; i++)
        {
            RawGetField(l, -1, names[i]);
            _helpers[i] = luaL_ref(l, RegistryIndex);
        }
        lua_settop(l, top);
    }

    private void Replace()
    {
        _replaced = true;
        Dispose();
    }

    private void CloseNow()
    {
        if (_closed) return;
        _closed = true;
        _frameHook?.Dispose();
        int held = HeldReferences;
        Log.Info($"[Lua] VM {Generation.ToString(System.Globalization.CultureInfo.InvariantCulture)} closed; the host still holds {held.ToString(System.Globalization.CultureInfo.InvariantCulture)} reference(s) into it");
        lua_close(_mainState);
        BudgetAllocator.Free(_memory);
        lock (s_lock) s_byGeneration.Remove(Generation);
        if (ReferenceEquals(s_main, this)) s_main = null;
    }
}
