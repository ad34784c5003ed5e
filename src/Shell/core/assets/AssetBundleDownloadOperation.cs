using Engine;
using LuaBinding.Exposure;

namespace Shell.Core.Assets;

/// <summary>
/// The archive-load kind: done once its load has finished, with <see cref="assetBundle"/> on success or
/// <see cref="error"/> on failure; <c>done</c> never goes back.
/// </summary>
[LuaClass("AssetBundleDownloadOperation")]
public abstract class AssetBundleDownloadOperation : AssetBundleLoadOperation
{
    private bool done;

    protected AssetBundleDownloadOperation(string assetBundleName)
    {
        this.assetBundleName = assetBundleName ?? "";
    }

    public string assetBundleName { get; }

    /// <summary>The new record (count 1), none until success.</summary>
    public LoadedAssetBundle? assetBundle { get; protected set; }

    /// <summary>Why the load failed, none until failure.</summary>
    public string? error { get; protected set; }

    public override bool Update()
    {
        if (done) return false;
        if (!downloadIsDone) return true;
        FinishDownload();
        done = true;
        return false;
    }

    public override bool IsDone() => done;

    /// <summary>Whether the load has nothing more to wait for.</summary>
    protected abstract bool downloadIsDone { get; }

    /// <summary>Takes the result of the finished load into <see cref="assetBundle"/> or <see cref="error"/>.</summary>
    protected abstract void FinishDownload();

    /// <summary>
    /// The manager no longer wants the result (it was dropped from the queue): an archive that the engine still
    /// opens for it is closed as soon as it arrives, so the name stays free for a later load.
    /// </summary>
    internal abstract void Abandon();

    private protected static void Discard(ArchiveOpenRequest? request)
    {
        if (request is null) return;
        if (request.IsDone) request.Archive?.Unload(true);
        else request.Completed += static r => r.Archive?.Unload(true);
    }
}
