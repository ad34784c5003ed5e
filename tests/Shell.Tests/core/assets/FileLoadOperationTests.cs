/*
 * Drives the two operations that open an archive from a file, one reading plain bytes and the
 * other decrypting them first. Finish pumps an operation until it ends, after which a test reads
 * either the opened record or the error text. Failures are kept in the operation and not thrown,
 * so both outcomes are read the same way.
 */
using Engine;
using Shell.Core;
using Shell.Core.Assets;

namespace Shell.Tests.Core.Assets;

public sealed class FileLoadOperationTests : AssetTestBed
{
    private string SoloFile => Shipped + "/android/solo.zbk";

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Rt.PersistentDataPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Update returns true while work remains, so the loop ends on its first false or at the time
    /// limit. The same operation is handed back so that a call can wrap its construction.
    /// </summary>
    private AssetBundleDownloadOperation Finish(AssetBundleDownloadOperation op)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (op.Update() && watch.Elapsed < StepLimit)
        {
            Rt.Step();
            Thread.Sleep(1);
        }
        Assert.True(op.IsDone(), $"the operation did not finish within {StepLimit.TotalSeconds} s");
        return op;
    }

    [Fact]
    public void A_plain_file_opens_from_its_bytes()
    {
        var op = Finish(new AssetBundleLoadFromPlainFileAsyncOperation("solo.zbk", SoloFile, false));
        Assert.Null(op.error);
        var record = op.assetBundle!;
        // A new record starts with one reference, and the constructor's last argument comes back
        // as needUnload.
        Assert.Equal(("solo.zbk", 1, false), (record.m_AssetBundleName, record.m_ReferencedCount, record.needUnload));
        Assert.Equal("note", record.m_AssetBundle!.LoadAsset<TextAsset>("note")!.Text);
    }

    [Fact]
    public void An_encrypted_file_opens_from_its_decrypted_bytes()
    {
        // The name given to the operation need not match the file: pack.zbk is opened as solo.zbk.
        var path = Write("pack.zbk", XXTEA.Encrypt(File.ReadAllBytes(SoloFile), GameUtil.assetbundleKey));
        var op = Finish(new AssetBundleLoadFromEncryptedFileAsyncOperation("solo.zbk", path, true));
        Assert.Null(op.error);
        Assert.NotNull(op.assetBundle!.m_AssetBundle!.LoadAsset<TextAsset>("note"));
    }

    /// <summary>
    /// A missing file is reported differently by the two kinds: the plain one names the failed
    /// read, the encrypted one an empty payload.
    /// </summary>
    [Theory]
    [InlineData(false, "missing", "x file read failed: ")]
    [InlineData(false, "empty", "x file read returned no bytes.")]
    [InlineData(false, "garbage", "x is not a valid plaintext asset bundle.")]
    [InlineData(true, "missing", "x decrypted to an empty payload.")]
    [InlineData(true, "garbage", "x is not a valid encrypted asset bundle.")]
    public void Failures_are_recorded_in_the_operation(bool encrypted, string file, string error)
    {
        string path = file switch
        {
            "missing" => Path.Combine(Rt.PersistentDataPath, "none.zbk"),
            "empty" => Write("empty.zbk", []),
            _ => Write("garbage.zbk", encrypted ? XXTEA.Encrypt("not a zip"u8.ToArray(), GameUtil.assetbundleKey) : "not a zip"u8.ToArray()),
        };
        AssetBundleDownloadOperation op = encrypted
            ? new AssetBundleLoadFromEncryptedFileAsyncOperation("x", path, true)
            : new AssetBundleLoadFromPlainFileAsyncOperation("x", path, true);

        Finish(op);

        Assert.StartsWith(error, op.error);
        Assert.Null(op.assetBundle);
        // A failed operation counts as finished and asks for no further updates.
        Assert.False(op.Update());
    }
}
