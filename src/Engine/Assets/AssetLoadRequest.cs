namespace Engine;

/// <summary>An asset load that completes at a later frame; <see cref="Asset"/> is its result (null when nothing loaded).</summary>
public sealed class AssetLoadRequest : IAsyncOperation
{
    private EngineObject[] _all = Array.Empty<EngineObject>();

    internal AssetLoadRequest()
    {
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The first loaded object, or null.</summary>
    public EngineObject? Asset => _all.Length > 0 ? _all[0] : null;

    /// <summary>Every loaded object (for the with-sub-assets and all-assets loads).</summary>
    public EngineObject[] AllAssets => (EngineObject[])_all.Clone();

    /// <summary>Raised on the main thread when done.</summary>
    public event Action<AssetLoadRequest>? Completed;

    internal void Finish(EngineObject[] assets)
    {
        _all = assets;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
