namespace Engine;

/// <summary>Everything one run of the runtime owns; replaced whole by <see cref="Runtime.Start"/>.</summary>
internal sealed class RuntimeState
{
    public RuntimeState(RuntimeOptions options)
    {
        Options = options;
    }

    public RuntimeOptions Options { get; }
    public ComponentSet FixedUpdaters { get; } = new();
    public ComponentSet Updaters { get; } = new();
    public ComponentSet LateUpdaters { get; } = new();
    public ComponentSet GuiDrawers { get; } = new();
    public ComponentSet ApplicationListeners { get; } = new();
    public List<Component> PendingStarts { get; } = new();
    public TaskScheduler Tasks { get; } = new();
    public DelayedCalls DelayedCalls { get; } = new();
    public Destroyer Destroyer { get; } = new();

    public double LastClock { get; set; }
    public double StartClock { get; set; }
    /// <summary>
    /// Game time already covered by fixed steps. With a step of 0.02 and game time 0.05, two steps
    /// bring it to 0.04 and the rest carries over.
    /// </summary>
    public double FixedTime { get; set; }

    /// <summary>Fixed steps begun in this run; a fixed-step wait remembers the count it started under.</summary>
    public long FixedStepCount { get; set; }

    public void MarkSetsDirty()
    {
        FixedUpdaters.MarkDirty();
        Updaters.MarkDirty();
        LateUpdaters.MarkDirty();
        GuiDrawers.MarkDirty();
        ApplicationListeners.MarkDirty();
    }
}
