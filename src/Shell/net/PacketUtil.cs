using System.Buffers.Binary;
using System.Text;
using Engine;
using LuaBinding.Exposure;
using Shell.Core.Assets;

namespace Shell.Net;

/// <summary>
/// Protocol helpers for the scripts: their schema bytes, and little-endian byte routines. Writers put a value
/// at <c>writeIndex</c> and advance it; readers read at an offset.
/// </summary>
[LuaClass("PacketUtil")]
public static class PacketUtil
{
    // Schema bytes

    /// <summary>
    /// The bytes of the built-in text resource at <paramref name="path"/>. Only the built-in resources are
    /// searched; a missing resource, or one that is not a text asset, is an error for the calling script.
    /// </summary>
    public static byte[] GetProtoBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var asset = Resources.Load<TextAsset>(path)
            ?? throw new InvalidOperationException($"PacketUtil.GetProtoBytes: no built-in text resource \"{path}\".");
        // A copy, so the caller cannot change the loaded asset.
        return (byte[])asset.Bytes.Clone();
    }

    /// <summary>
    /// The bytes of every text asset of an archive, in the archive manager's order, with an empty slot for each
    /// asset that is not a text asset; nothing when the archive yields nothing. The archive reference taken by
    /// the load is released once the bytes are copied.
    /// </summary>
    public static byte[]?[]? GetAllProtoBytes(string assetBundleName)
    {
        var assets = AssetBundleManager.LoadAllAssets(assetBundleName, typeof(EngineObject));
        if (assets is null)
            return null;
        var bytes = new byte[]?[assets.Length];
        for (int i = 0; i < assets.Length; i++)
            bytes[i] = assets[i] is TextAsset text ? (byte[])text.Bytes.Clone() : null;
        AssetBundleManager.UnloadAssetBundle(AssetBundleManager.RemapVariantName(assetBundleName) ?? assetBundleName, false);
        return bytes.Length == 0 ? null : bytes;
    }

    // Writing

    public static void WriteUInt16(byte[] data, ushort value, ref int writeIndex)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(writeIndex), value);
        writeIndex += sizeof(ushort);
    }

    public static void WriteInt32(byte[] data, int value, ref int writeIndex)
    {
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(writeIndex), value);
        writeIndex += sizeof(int);
    }

    /// <summary>Writes the first <paramref name="len"/> bytes of <paramref name="src"/>.</summary>
    public static void WriteBytes(byte[] data, byte[] src, int len, ref int writeIndex)
    {
        src.AsSpan(0, len).CopyTo(data.AsSpan(writeIndex));
        writeIndex += len;
    }

    // Reading

    public static byte ReadByte(byte[] data, int offset) => data[offset];

    public static byte[] ReadBytes(byte[] data, int offset, int len) => data.AsSpan(offset, len).ToArray();

    public static ushort ReadUInt16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(offset));

    public static int ReadInt32(byte[] data, int offset) => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(offset));

    /// <summary>The UTF-8 text of <paramref name="len"/> bytes at <paramref name="offset"/>.</summary>
    public static string ReadString(byte[] data, int offset, int len) => Encoding.UTF8.GetString(data, offset, len);
}
