using Engine;
using Shell.Core;

namespace Shell.LuaHost;

/// <summary>
/// The decrypted script archive, in a buffer that the next load reuses once this one is disposed (a fresh array per
/// load costs more than the cipher). Buffers past <see cref="MaxKeptBytes"/> are not kept. Safe from any thread.
/// </summary>
public sealed class ScriptArchiveBuffer : IDisposable
{
    /// <summary>Largest buffer kept between loads, so one oversized archive does not pin its memory for the run.</summary>
    public const int MaxKeptBytes = 32 << 20;

    private static byte[]? s_spare;

    private ScriptArchiveBuffer(byte[] bytes, int length)
    {
        Bytes = bytes;
        Length = length;
    }

    /// <summary>The buffer; only the first <see cref="Length"/> bytes are the archive.</summary>
    public byte[] Bytes { get; private set; }

    public int Length { get; }

    /// <summary>Decrypts the archive (see <see cref="CryptographHelper.DecryptInto"/>) into the spare buffer or a new one.</summary>
    public static ScriptArchiveBuffer Decrypt(byte[] encrypted, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(encrypted);
        byte[]? buffer = Interlocked.Exchange(ref s_spare, null);
        if (buffer is null || buffer.Length < encrypted.Length)
            buffer = GC.AllocateUninitializedArray<byte>(Math.Max(encrypted.Length, buffer?.Length ?? 0));
        try
        {
            return new ScriptArchiveBuffer(buffer, CryptographHelper.DecryptInto(encrypted, key, iv, buffer));
        }
        catch
        {
            Keep(buffer);
            throw;
        }
    }

    /// <summary>Every text asset's bytes under its name, in archive order (a later asset of a name replaces an earlier one).</summary>
    public static Dictionary<string, byte[]> ReadModules(AssetArchive opened)
    {
        var cache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var text in opened.LoadAllAssets<TextAsset>()) cache[text.Name] = text.Bytes;
        return cache;
    }

    /// <summary>Hands the buffer back for the next load; the bytes must no longer be read.</summary>
    public void Dispose()
    {
        var bytes = Bytes;
        if (bytes.Length == 0) return;
        Bytes = [];
        Keep(bytes);
    }

    private static void Keep(byte[] buffer)
    {
        if (buffer.Length <= MaxKeptBytes) Volatile.Write(ref s_spare, buffer);
    }
}
