namespace Engine;

/// <summary>The frame's time values, set once per frame by the loop.</summary>
public static class Time
{
    private static float s_timeScale = 1f;

    /// <summary>Scaled seconds the last frame took (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled game time at the start of this frame.</summary>
    public static float CurrentTime => (float)CurrentTimeAsDouble;

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real seconds since the runtime started, read at the start of this frame.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static int FrameCount { get; internal set; }

    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            s_timeScale = value;
        }
    }

    internal static double CurrentTimeAsDouble { get; set; }

    internal static double UnscaledTimeAsDouble { get; set; }

    internal static double RealtimeSinceStartupAsDouble { get; set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        CurrentTimeAsDouble = UnscaledTimeAsDouble = RealtimeSinceStartupAsDouble = 0;
        FrameCount = 0;
        s_timeScale = 1f;
        FixedDeltaTime = 0.02f;
    }
}
