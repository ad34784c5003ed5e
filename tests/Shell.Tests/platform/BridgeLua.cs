using JavaSide;
using JavaSide.AppSdk;
using Shell.LuaHost;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

/// <summary>Recording Lua classes of the pay, share and sign-in bridges, beside those of <see cref="PlatformLua"/>.</summary>
internal static class BridgeLua
{
    public const string PayClass = """
        return require('test.recorder')({ 'SetOrderID', 'SetiOSOrderAndProduct', 'AliPayCallback', 'AliPayFailCallback',
          'WeChatPayCallback', 'WeChatPayFailCallback', 'iOSPayCallback', 'iOSPayFailCallback' })
        """;

    public const string ShareClass = "return require('test.recorder')({ 'ShareSuccess', 'ShareFail' })";

    public const string LoginClass = "return require('test.recorder')({ 'OnNativeResult' })";

    public static Dictionary<string, string> Modules()
    {
        var modules = PlatformLua.Modules();
        modules["game.pay.LuaPayManager"] = PayClass;
        modules["game.share.LuaShareManager"] = ShareClass;
        modules["game.login.VessinThirdPartyLogin"] = LoginClass;
        return modules;
    }

    /// <summary>Installs the Java side with <paramref name="sdks"/>, starts the host and forgets the calls recorded so far.</summary>
    public static PyxLuaManager Start(ScriptArchiveFixture f, AppSdkSettings? sdks = null)
    {
        JavaSideClasses.Install(new JavaSideSettings { AppSdks = sdks ?? new AppSdkSettings() });
        var host = f.Start();
        PlatformLua.Clear(host);
        return host;
    }

    /// <summary>Runs <paramref name="chunk"/> protected: "ok", or the text of the error it raised.</summary>
    public static string Run(PyxLuaManager host, string chunk) =>
        host.DoString("local ok, e = pcall(function() " + chunk + " end) return ok and 'ok' or tostring(e)") as string ?? "(no result)";
}
