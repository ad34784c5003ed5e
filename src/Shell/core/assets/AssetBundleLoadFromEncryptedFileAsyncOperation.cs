namespace Shell.Core.Assets;

/// <summary>An archive load that decrypts the start-up pack file on a worker, then opens the bytes.</summary>
public sealed class AssetBundleLoadFromEncryptedFileAsyncOperation : AssetBundleLoadFromBytesOperation
{
    public AssetBundleLoadFromEncryptedFileAsyncOperation(string assetBundleName, string path, bool needUnload)
        : base(assetBundleName, () => AssetBundleManager.DecryptAssetBundle(path), needUnload)
    {
    }

    private protected override string CanceledText => " decryption was canceled.";
    private protected override string FailedText => " decryption failed: ";
    private protected override string EmptyText => " decrypted to an empty payload.";
    private protected override string InvalidText => " is not a valid encrypted asset bundle.";
}
