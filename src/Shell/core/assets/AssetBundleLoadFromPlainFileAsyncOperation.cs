namespace Shell.Core.Assets;

/// <summary>An archive load that reads the whole file on a worker, then opens the bytes.</summary>
public sealed class AssetBundleLoadFromPlainFileAsyncOperation : AssetBundleLoadFromBytesOperation
{
    public AssetBundleLoadFromPlainFileAsyncOperation(string assetBundleName, string path, bool needUnload)
        : base(assetBundleName, () => File.ReadAllBytes(path), needUnload)
    {
    }

    private protected override string CanceledText => " file read was canceled.";
    private protected override string FailedText => " file read failed: ";
    private protected override string EmptyText => " file read returned no bytes.";
    private protected override string InvalidText => " is not a valid plaintext asset bundle.";
}
