namespace Engine;

/// <summary>
/// The frame loop. One frame runs, in this order: early update (input, by-name messages, request polling),
/// fixed steps (each followed by the fixed-step task resumptions), starts and updates, task resumptions and delayed
/// calls, late updates, deferred destroys, rendering, the GUI pass, end-of-frame task resumptions, then the scene
/// loads requested this frame.
/// Everything here runs on the main thread: the thread that called <see cref="Start"/>.
/// </summary>
public static class Runtime
{
    private static RuntimeState? s_state;
    // Copy-on-write: a frame runs the array it read, so running the hooks allocates nothing.
    private static readonly Dictionary<FramePhase, Action[]> s_hooks = new();

    internal static RuntimeState State => s_state ??= new RuntimeState(new RuntimeOptions());

    public static bool IsRunning => s_state is not null;

    // The thread itself, not its id: Thread.CurrentThread is one thread-static read, where
    // Environment.CurrentManagedThreadId is a call, and every entry into Lua asks this.
    private static Thread s_mainThread = Thread.CurrentThread;

    public static int MainThreadId => s_mainThread.ManagedThreadId;

    public static bool IsMainThread => ReferenceEquals(Thread.CurrentThread, s_mainThread);

    public static FramePhase CurrentPhase { get; private set; }

    public static RuntimeOptions Options => State.Options;

    /// <summary>Set by <see cref="Application.Quit"/>; the program's loop ends when it sees it.</summary>
    public static bool QuitRequested { get; internal set; }

    public static bool IsPaused { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    // ---- Starting and stopping -----------------------------------------------------------------

    /// <summary>Starts a fresh runtime on the calling thread, discarding any previous one.</summary>
    public static void Start(RuntimeOptions? options = null)
    {
        if (s_state is not null) Shutdown();
        options ??= new RuntimeOptions();
        s_mainThread = Thread.CurrentThread;
        s_state = new RuntimeState(options);
        Time.Reset();
        Time.FixedDeltaTime = options.FixedDeltaTime;
        SceneManager.Reset();
        Messaging.Clear();
        Application.Configure(options);
        Preferences.Open(options.PersistentDataPath);
        QuitRequested = false;
        IsPaused = false;
        HasFocus = true;
        CurrentPhase = FramePhase.Idle;
        s_state.StartClock = s_state.LastClock = options.Clock.Now;
        Started?.Invoke();
    }

    /// <summary>Destroys every object and forgets the run. Stored preferences are saved first.</summary>
    public static void Shutdown()
    {
        if (s_state is null) return;
        Preferences.Save();
        SceneManager.DestroyAll();
        s_state.Tasks.Clear();
        s_state.DelayedCalls.Clear();
        s_state.Destroyer.Clear();
        Stopped?.Invoke();
        s_state = null;
        CurrentPhase = FramePhase.Idle;
    }

    /// <summary>Raised after a fresh runtime has started; engine systems reset their per-run state here.</summary>
    public static event Action? Started;

    /// <summary>Raised while a runtime shuts down.</summary>
    public static event Action? Stopped;

    // ---- Systems hooked into the frame ---------------------------------------------------------

    /// <summary>Adds a system's step at a phase of every frame; kept across runs until disposed.</summary>
    public static IDisposable AddPhaseHook(FramePhase phase, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (s_hooks)
        {
            s_hooks[phase] = [.. s_hooks.GetValueOrDefault(phase, []), hook];
        }
        return new HookRegistration(phase, hook);
    }

    private static void RunHooks(FramePhase phase)
    {
        Action[] hooks;
        lock (s_hooks)
        {
            if (!s_hooks.TryGetValue(phase, out var list) || list.Length == 0) return;
            hooks = list;
        }
        foreach (var hook in hooks)
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // ---- The frame -----------------------------------------------------------------------------

    /// <summary>Runs one frame, reading the clock once.</summary>
    public static void Frame()
    {
        var s = State;
        if (!IsMainThread) throw new InvalidOperationException("Frames run only on the thread that started the runtime.");
        AdvanceTime(s);

        CurrentPhase = FramePhase.EarlyUpdate;
        RunHooks(FramePhase.EarlyUpdate);
        Messaging.Drain();

        CurrentPhase = FramePhase.FixedUpdate;
        RunFixedSteps(s);

        CurrentPhase = FramePhase.Update;
        Lifecycle.RunPendingStarts();
        CallEach(s.Updaters, static c => c.Update());
        RunHooks(FramePhase.Update);

        CurrentPhase = FramePhase.Tasks;
        s.Tasks.Resume(FramePhase.Tasks);
        s.DelayedCalls.RunDue();

        CurrentPhase = FramePhase.LateUpdate;
        CallEach(s.LateUpdaters, static c => c.LateUpdate());
        RunHooks(FramePhase.LateUpdate);

        CurrentPhase = FramePhase.Destroy;
        s.Destroyer.RunDue();

        CurrentPhase = FramePhase.Render;
        RunHooks(FramePhase.Render);

        CurrentPhase = FramePhase.Gui;
        CallEach(s.GuiDrawers, static c => c.OnGUI());
        RunHooks(FramePhase.Gui);

        CurrentPhase = FramePhase.EndOfFrame;
        s.Tasks.Resume(FramePhase.EndOfFrame);
        RunHooks(FramePhase.EndOfFrame);

        CurrentPhase = FramePhase.SceneLoad;
        SceneManager.ProcessLoads();

        CurrentPhase = FramePhase.Idle;
    }

    private static void AdvanceTime(RuntimeState s)
    {
        double now = s.Options.Clock.Now;
        double unscaled = Math.Clamp(now - s.LastClock, 0, s.Options.MaximumDeltaTime);
        s.LastClock = now;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)unscaled;
        Time.DeltaTime = (float)(unscaled * Time.TimeScale);
        Time.UnscaledTimeAsDouble += unscaled;
        Time.CurrentTimeAsDouble += unscaled * Time.TimeScale;
        Time.RealtimeSinceStartupAsDouble = now - s.StartClock;
    }

    private static void RunFixedSteps(RuntimeState s)
    {
        float frameDelta = Time.DeltaTime;
        double step = Time.FixedDeltaTime;
        if (step <= 0) return;
        while (s.FixedTime + step <= Time.CurrentTimeAsDouble)
        {
            s.FixedTime += step;
            s.FixedStepCount++;
            Time.DeltaTime = (float)step;
            CallEach(s.FixedUpdaters, static c => c.FixedUpdate());
            RunHooks(FramePhase.FixedUpdate);
            s.Tasks.Resume(FramePhase.FixedUpdate);
        }
        Time.DeltaTime = frameDelta;
    }

    private static void CallEach(ComponentSet set, Action<Component> hook)
    {
        if (set.Count == 0) return;
        foreach (var c in set.Snapshot())
        {
            if (c.IsDestroyed || !c._started || !c._enabledFired) continue;
            try
            {
                hook(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    // ---- Application events ---------------------------------------------------------------------

    /// <summary>Tells every behaviour that the app was paused or resumed.</summary>
    public static void SetApplicationPause(bool paused)
    {
        IsPaused = paused;
        NotifyApplication(c => c.OnApplicationPause(paused));
    }

    public static void SetApplicationFocus(bool focused)
    {
        HasFocus = focused;
        NotifyApplication(c => c.OnApplicationFocus(focused));
    }

    /// <summary>Sends the quit notice to every behaviour and saves stored preferences; the program then shuts down.</summary>
    public static void NotifyQuit()
    {
        NotifyApplication(static c => c.OnApplicationQuit());
        Preferences.Save();
    }

    private static void NotifyApplication(Action<Component> hook)
    {
        foreach (var c in State.ApplicationListeners.Snapshot())
        {
            if (c.IsDestroyed || !c._enabledFired) continue;
            try
            {
                hook(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    private sealed class HookRegistration(FramePhase phase, Action hook) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            lock (s_hooks)
                if (s_hooks.TryGetValue(phase, out var list) && Array.IndexOf(list, hook) is var at and >= 0)
                    s_hooks[phase] = [.. list[..at], .. list[(at + 1)..]];
        }
    }
}
