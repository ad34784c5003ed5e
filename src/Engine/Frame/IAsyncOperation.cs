namespace Engine;

/// <summary>A request that completes over several frames; frame-driven tasks can yield it to wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }
}
