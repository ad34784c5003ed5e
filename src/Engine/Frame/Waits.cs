namespace Engine;

/// <summary>Yielded from a task: resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a task: resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitForRealtimeSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a task: resume at the end of this frame, after the GUI pass.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// Yielded from a task: resume right after the updates of the next fixed step that begins after the yield. A frame
/// too short to hold a fixed step leaves the task waiting.
/// </summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
