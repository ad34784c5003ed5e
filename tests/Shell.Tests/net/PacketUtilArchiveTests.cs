/*
 * Reads text assets out of a bundle archive through PacketUtil, first from C# and then from a Lua
 * script. AssetBundleManager must be initialized before the archive is asked for. The result has
 * one slot per asset in archive order, and an asset that is not text leaves its slot null.
 */
using System.Text;
using Engine;
using Shell.Core.Assets;
using Shell.Net;
using Shell.Tests.Core.Assets;

namespace Shell.Tests.Net;

public sealed class PacketUtilArchiveTests : AssetTestBed
{
    [Fact]
    public void All_proto_bytes_of_an_archive_keep_its_order_with_empty_slots_and_release_the_reference()
    {
        Assert.True(AssetBundleManager.Initialize().IsSuccessful);

        var bytes = PacketUtil.GetAllProtoBytes("solo.zbk");

        // solo.zbk holds the template "box", then the text asset "note".
        Assert.NotNull(bytes);
        Assert.Equal(2, bytes!.Length);
        Assert.Null(bytes[0]);
        Assert.Equal("note", Encoding.UTF8.GetString(bytes[1]!));
        Assert.Null(AssetBundleManager.GetLoadedAssetBundle("solo.zbk"));
    }

    [Fact]
    public void Scripts_index_the_array()
    {
        Assert.True(AssetBundleManager.Initialize().IsSuccessful);
        using var lua = new LuaBinding.LuaServer();
        lua.StartBinding(null, null);

        // The script gets the .NET array itself as userdata, not a Lua table, so indexes start at
        // 0 and #t is 2.
        var r = lua.DoString("local t = PacketUtil.GetAllProtoBytes('solo.zbk'); return #t, t[0], t[1], type(t)")!;

        Assert.Equal(new object?[] { 2L, null, "note", "userdata" }, r);
    }

    [Fact]
    public void An_archive_that_yields_nothing_gives_nothing()
    {
        Assert.True(AssetBundleManager.Initialize().IsSuccessful);

        Assert.Null(PacketUtil.GetAllProtoBytes("missing.zbk"));
        Assert.Null(PacketUtil.GetAllProtoBytes("level.zbk"));
    }
}
