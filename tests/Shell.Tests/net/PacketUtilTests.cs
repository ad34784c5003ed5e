/*
 * Checks how PacketUtil fetches schema bytes from the built-in resource archive and how its byte
 * routines lay out numbers and strings. The constructor writes a small archive with one text asset
 * and one data asset into the streaming assets folder of the runtime that the field initializer
 * has already started. The C# and Lua tests then read from that archive.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using LuaBinding;
using Shell.Net;

namespace Shell.Tests.Net;

public sealed class PacketUtilTests : IDisposable
{
    private static readonly byte[] Schema = [0x0A, 0x03, 0x61, 0x62, 0x63];
    private readonly TestRuntime _runtime = TestRuntime.Start();

    public PacketUtilTests()
    {
        var index = new ArchiveIndex { Name = "resources" };
        string path = Path.Combine(Application.StreamingAssetsPath, Resources.ArchiveFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        void Add(string name, string type, byte[] bytes, string? properties = null)
        {
            // The inner using closes the stream before the next Add, because a zip opened in
            // Create mode allows one open entry at a time.
            using (var s = zip.CreateEntry(name + ".bin").Open())
                s.Write(bytes);
            index.Assets.Add(new ArchiveIndexEntry
            {
                Name = name,
                Type = type,
                Entry = name + ".bin",
                Properties = properties is null ? null : System.Text.Json.JsonDocument.Parse(properties).RootElement.Clone(),
            });
        }
        Add("proto/chat", AssetTypeNames.Text, Schema);
        Add("config", "data", Encoding.UTF8.GetBytes("{}"), """{"dataType":"GameConfig"}""");
        // The index goes in last, since Add fills it; at the end of the constructor this stream
        // closes before the zip does.
        using var indexEntry = zip.CreateEntry(ArchiveIndex.FileName).Open();
        indexEntry.Write(index.ToJsonBytes());
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Schema_bytes_come_from_built_in_text_resources_only()
    {
        byte[] bytes = PacketUtil.GetProtoBytes("proto/chat");
        Assert.Equal(Schema, bytes);
        // Changing the returned array must not reach later callers, so the second read has to give
        // the schema unchanged.
        bytes[0] = 0;
        Assert.Equal(Schema, PacketUtil.GetProtoBytes("proto/chat"));

        Assert.Throws<InvalidOperationException>(() => PacketUtil.GetProtoBytes("proto/missing"));
        // This asset exists but has the type "data", so the failure comes from its type and not
        // from a missing name.
        Assert.Throws<InvalidOperationException>(() => PacketUtil.GetProtoBytes("config"));
        Assert.Throws<InvalidOperationException>(() => PacketUtil.GetProtoBytes("../resources.zbk"));
    }

    [Fact]
    public void Scripts_get_a_string_or_an_error()
    {
        using var lua = new LuaServer();
        lua.StartBinding(null, null);

        var results = lua.DoString("""
            local ok, err = pcall(PacketUtil.GetProtoBytes, 'proto/missing')
            return PacketUtil.GetProtoBytes('proto/chat'), ok, tostring(err)
            """)!;

        Assert.Equal("\n\u0003abc", results[0]);
        Assert.Equal(false, results[1]);
        Assert.Contains("proto/missing", (string)results[2]!);
    }

    [Fact]
    public void Byte_routines_write_and_read_little_endian()
    {
        var data = new byte[16];
        int at = 0;
        PacketUtil.WriteUInt16(data, 0x0102, ref at);
        PacketUtil.WriteInt32(data, -2, ref at);
        // The count is in bytes, not characters: "é" takes two in UTF-8, so "héllo" needs 6 and
        // the position ends at 2 + 4 + 6 = 12.
        PacketUtil.WriteBytes(data, Encoding.UTF8.GetBytes("héllo"), 6, ref at);

        Assert.Equal(12, at);
        Assert.Equal([0x02, 0x01, 0xFE, 0xFF, 0xFF, 0xFF], data[..6]);
        Assert.Equal(0x0102, PacketUtil.ReadUInt16(data, 0));
        Assert.Equal(-2, PacketUtil.ReadInt32(data, 2));
        Assert.Equal(0x68, PacketUtil.ReadByte(data, 6));
        Assert.Equal("héllo", PacketUtil.ReadString(data, 6, 6));
        Assert.Equal([0xFE, 0xFF], PacketUtil.ReadBytes(data, 2, 2));
    }
}
