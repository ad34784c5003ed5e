namespace Engine;

/// <summary>A requested single scene load; done once the new scene is built, at the end of a frame.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0.9f;

    /// <summary>Set when the scene could not be found or built.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the load has finished.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish(string? error)
    {
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
