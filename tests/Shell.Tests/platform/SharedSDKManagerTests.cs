/*
 * Checks SharedSDKManager, which passes share requests to the Java class ShareUtil and share
 * answers to its Lua class, and EditorShareImpl, which answers on a desktop without Java. Creating
 * the component makes a Java object and sends the asset domain, so that setting must be in place
 * before Instance is read. Java calls are read from ShareUtil.Shared, Lua calls from PlatformLua,
 * and failures from the fixture's log.
 */
using Engine;
using Engine.Java;
using JavaSide;
using JavaSide.AppSdk;
using Shell.Core;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

public sealed class SharedSDKManagerTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(BridgeLua.Modules());

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    private PyxLuaManager Start() => BridgeLua.Start(_f);

    /// <summary>
    /// Matches the ending that caught Java exceptions share in the log, whichever class or call
    /// raised them.
    /// </summary>
    private int CaughtLines => _f.Logged.Count(e => e.Message.EndsWith(" Exception caught.", StringComparison.Ordinal));

    [Fact]
    public void Each_component_uses_the_share_object_of_instance_and_tells_it_the_built_in_asset_domain()
    {
        Start();
        // Set before the first Instance read, because a new component sends this value to Java as
        // it is created.
        GameConfig.localConfig!.assetDomain = "http://127.0.0.1:7700/";
        var share = SharedSDKManager.Instance!;
        Assert.Equal("game.share.LuaShareManager", share.LuaClassName);
        share.Init();
        share.ShareImage(SharePlatform.WeChat, "http://127.0.0.1/a.png");

        // The constructor's object is made and dropped; the class's own object gets every call.
        Assert.Equal(1, ShareUtil.Constructed);
        // The platform crosses to Java as its number, so WeChat appears as 1.
        Assert.Equal(["setAssetDomain(http://127.0.0.1:7700/)", "shareImage(1,http://127.0.0.1/a.png)"], ShareUtil.Shared!.Record.Calls);

        EngineObject.DestroyImmediate(share);
        _ = SharedSDKManager.Instance;
        Assert.Equal(2, ShareUtil.Constructed);
        // The record belongs to the shared Java object and keeps growing, so the newest entry is
        // the one that shows the second component sent the domain again.
        Assert.Equal("setAssetDomain(http://127.0.0.1:7700/)", ShareUtil.Shared.Record.Calls[^1]);
        Assert.Equal(0, CaughtLines);
    }

    [Fact]
    public void Without_the_Java_share_class_it_logs_once_and_share_calls_do_nothing()
    {
        Start();
        // Removed before the component is created, since that is when it looks for the class.
        JavaClassRegistry.Unregister(ShareUtil.JavaName);
        var share = SharedSDKManager.Instance!;

        share.ShareImage(SharePlatform.QQ, "u");
        share.ShareWebpage(SharePlatform.QZone, "t", "u", "d");
        _f.Runtime.Step();

        // One line for the failed lookup and none for the two share calls after it.
        Assert.Equal(1, CaughtLines);
        Assert.Contains(PyxDebug.mLines, l => l.Contains("ClassNotFoundException", StringComparison.Ordinal));
    }

    [Fact]
    public void Answers_reach_Lua_through_the_guarded_call_and_a_class_without_the_function_ignores_them()
    {
        var host = Start();
        var share = SharedSDKManager.Instance!;
        host.DoString("""
            local t = SharedSDKManager.Instance:GetLuaTable()
            t.ShareFail = nil
            return 0
            """);

        share.ShareFail("3");
        share.ShareSuccess("1");
        host.DoString("SharedSDKManager.Instance:GetLuaTable().ShareSuccess = function() error('no reward table') end return 0");
        share.ShareSuccess("2");

        // The first ShareSuccess alone is recorded: ShareFail was removed, and the replacement
        // raises an error instead of recording. That error neither leaves the second ShareSuccess
        // call nor reaches the log as an exception.
        Assert.Equal("ShareSuccess(1)", PlatformLua.Calls(host));
        Assert.DoesNotContain(_f.Logged, e => e.Level == Engine.LogLevel.Exception);
    }

    /// <summary>
    /// The value 9 has no name in the enumeration, so its text is the number itself. Here Lua gets
    /// the name, not the number that goes to Java.
    /// </summary>
    [Theory]
    [InlineData(SharePlatform.WeChatMoments, "WeChatMoments")]
    [InlineData(SharePlatform.Unknown, "Unknown")]
    [InlineData((SharePlatform)9, "9")]
    public void The_desktop_layer_says_sharing_needs_a_phone_and_reports_success_by_the_platforms_name(SharePlatform platform, string text)
    {
        var host = Start();
        _ = SharedSDKManager.Instance;
        PlatformLua.Clear(host);

        new EditorShareImpl().ShareImage(platform, "u");
        new EditorShareImpl().ShareWebpage(platform, "t", "u", "d");

        Assert.Equal($"ShareSuccess({text}) ShareSuccess({text})", PlatformLua.Calls(host));
        Assert.Equal(2, _f.Logged.Count(e => e.Message == EditorShareImpl.PhoneOnly));
    }
}
