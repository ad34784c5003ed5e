namespace Engine;

/// <summary>An archive being opened off the main thread; <see cref="Archive"/> is set (or null on failure) once done.</summary>
public sealed class ArchiveOpenRequest : IAsyncOperation
{
    internal ArchiveOpenRequest(string source)
    {
        Source = source;
    }

    /// <summary>The file path, or "memory".</summary>
    public string Source { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while reading, 0.9 once read and checked, 1 when published.</summary>
    public float Progress => IsDone ? 1f : _read ? 0.9f : 0f;

    /// <summary>The opened archive, null until done and when it failed.</summary>
    public AssetArchive? Archive { get; private set; }

    /// <summary>Why it failed, null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when done.</summary>
    public event Action<ArchiveOpenRequest>? Completed;

    private volatile bool _read;

    internal void MarkRead() => _read = true;

    internal void Finish(AssetArchive? archive, string? error)
    {
        Archive = archive;
        Error = archive is null ? error ?? "The archive could not be opened." : null;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
