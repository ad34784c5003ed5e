using Engine;

namespace Shell.Core;

/// <summary>
/// Reads a whole file and decrypts it with XXTEA under <see cref="GameUtil.assetbundleKey"/>: the body of
/// AssetBundleManager.DecryptAssetBundle.
/// </summary>
public static class ArchiveFileCipher
{
    /// <summary>
    /// The plain bytes, or null when the file is missing (no log line), the path lies outside the app's folders,
    /// the stored length does not fit, the file is larger than an archive may be, or reading fails (an error line
    /// with the message).
    /// </summary>
    public static byte[]? DecryptAssetBundle(string strFilePath)
    {
        string? full = PathGuard.ForRead(strFilePath, "DecryptAssetBundle");
        if (full is null || !File.Exists(full)) return null;
        try
        {
            byte[] data;
            using (var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (file.Length > ArchiveLimits.MaxArchiveBytes)
                    throw new IOException($"'{strFilePath}' is {file.Length} bytes long, more than the {ArchiveLimits.MaxArchiveBytes} an archive may be.");
                data = new byte[file.Length];
                int filled = 0, read;
                while (filled < data.Length && (read = file.Read(data, filled, data.Length - filled)) > 0)
                    filled += read;
                if (filled < data.Length) data = data[..filled];
            }
            return XXTEA.Decrypt(data, GameUtil.assetbundleKey);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
