/*
 * Polls an engine open request through the inherited Update, which calls FinishDownload once the
 * request is done to turn its archive into a record or an error text.
 */
using System.Globalization;
using Engine;

namespace Shell.Core.Assets;

/// <summary>The archive load the manager uses: the engine opens the file off the main thread.</summary>
public sealed class AssetBundleLoadFromFileAsyncOperation : AssetBundleDownloadOperation
{
    private ArchiveOpenRequest? m_request;
    private readonly bool m_needUnload;

    public AssetBundleLoadFromFileAsyncOperation(string assetBundleName, ArchiveOpenRequest? request, bool needUnload)
        : base(assetBundleName)
    {
        m_request = request;
        m_needUnload = needUnload;
    }

    /// <summary>
    /// A null request counts as finished, so the next Update ends in the error text instead of
    /// waiting forever.
    /// </summary>
    protected override bool downloadIsDone => m_request is null || m_request.IsDone;

    protected override void FinishDownload()
    {
        var archive = m_request?.Archive;
        if (archive is null)
            error = string.Format(CultureInfo.InvariantCulture, "{0} is not a valid asset bundle.", assetBundleName);
        else
            assetBundle = new LoadedAssetBundle(archive, assetBundleName, m_needUnload);
        // Once this is cleared, a later Abandon finds nothing to discard and cannot unload the
        // archive the record now holds.
        m_request = null;
    }

    internal override void Abandon()
    {
        Discard(m_request);
        m_request = null;
    }
}
