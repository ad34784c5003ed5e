using Engine;

namespace Shell.Core.Assets;

/// <summary>
/// An archive load whose bytes come from a worker task (a plain read or a decryption); once the bytes are in, the
/// engine opens them from memory. The kinds differ only in their worker and their texts.
/// </summary>
public abstract class AssetBundleLoadFromBytesOperation : AssetBundleDownloadOperation
{
    private Task<byte[]?>? m_task;
    private ArchiveOpenRequest? m_request;
    private byte[]? m_bytes;
    private readonly bool m_needUnload;

    /// <summary>Starts the worker at once; it runs on a pool thread and only reads (and decrypts) the file.</summary>
    private protected AssetBundleLoadFromBytesOperation(string assetBundleName, Func<byte[]?> work, bool needUnload)
        : base(assetBundleName)
    {
        m_needUnload = needUnload;
        m_task = Task.Run(work);
    }

    private protected abstract string CanceledText { get; }
    private protected abstract string FailedText { get; }
    private protected abstract string EmptyText { get; }
    private protected abstract string InvalidText { get; }

    protected override bool downloadIsDone
    {
        get
        {
            if (m_request is not null) return m_request.IsDone;
            if (m_task is null) return true;
            if (!m_task.IsCompleted) return false;
            if (m_task.IsCanceled)
            {
                error = assetBundleName + CanceledText;
                m_task = null;
                return true;
            }
            if (m_task.IsFaulted)
            {
                var inner = m_task.Exception?.GetBaseException();
                error = assetBundleName + FailedText + (inner?.Message ?? "unknown error");
                m_task = null;
                return true;
            }
            m_bytes = m_task.Result;
            m_task = null;
            if (m_bytes is { Length: > 0 })
            {
                m_request = AssetArchive.LoadFromMemoryAsync(m_bytes);
                return false;
            }
            error = assetBundleName + EmptyText;
            return true;
        }
    }

    protected override void FinishDownload()
    {
        if (error is not null) return;
        var archive = m_request?.Archive;
        if (archive is null) error = assetBundleName + InvalidText;
        else assetBundle = new LoadedAssetBundle(archive, assetBundleName, m_needUnload);
        m_request = null;
        m_bytes = null;
    }

    internal override void Abandon()
    {
        Discard(m_request);
        m_request = null;
        m_bytes = null;
    }
}
