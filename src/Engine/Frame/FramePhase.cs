namespace Engine;

/// <summary>The fixed order of one frame (see <see cref="Runtime.Frame"/>).</summary>
public enum FramePhase
{
    Idle,
    /// <summary>Input, queued by-name messages, completion polling of requests.</summary>
    EarlyUpdate,
    /// <summary>Each fixed step: fixed updates, then the tasks waiting for a fixed step.</summary>
    FixedUpdate,
    Update,
    /// <summary>Task resumptions (frames, seconds, operations) and delayed calls.</summary>
    Tasks,
    LateUpdate,
    /// <summary>Deferred and delayed destroys.</summary>
    Destroy,
    Render,
    Gui,
    /// <summary>End-of-frame task resumptions.</summary>
    EndOfFrame,
    /// <summary>Single scene loads requested this frame.</summary>
    SceneLoad,
}
