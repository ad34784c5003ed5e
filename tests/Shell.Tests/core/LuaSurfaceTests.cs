/*
 * Runs small Lua chunks against the bound C# classes and compares the first value each returns,
 * which pins down the names, overloads and value types scripts can use. Every test gets its own
 * runtime, Lua server and log capture, and the constructor binds the classes before a chunk runs.
 * Some rows check that a member is nil in Lua, meaning that it must stay out of reach of scripts.
 * The classes behind the binding keep static state, so some chunks put back what they change.
 */
using Engine;
using LuaBinding;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class LuaSurfaceTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    /// <summary>
    /// Created by a field initialiser, before the constructor body, so errors logged while binding
    /// are captured too and fail the surface test.
    /// </summary>
    private readonly LogCapture _log = new();

    public LuaSurfaceTests()
    {
        GameUtil.isDebug = false;
        // Built-in asset lookups answer null during these tests; Dispose puts the engine's own
        // source back because the property is static.
        BuiltInAssetLoader.Source = static (_, _) => null;
        _server.StartBinding(null, null);
    }

    public void Dispose()
    {
        // Torn down in reverse order of creation: the capture stops listening first, and the Lua
        // server goes before the runtime it was started under.
        _log.Dispose();
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        _server.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Only the first returned value is kept. A chunk that returns nothing gives null, the same as
    /// one whose DoString result is null, so a row must return a value to prove anything.
    /// </summary>
    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// The expected value is compared as an object, so its type counts: Lua integers arrive as long
    /// (5L, not 5) and Lua floats as double (0.0). Enum members reach Lua as integers, which is why
    /// two of them can be added to give 6L. Rows that set HideLayer or isAlias save the value read,
    /// write a fixed value back and then return the saved one, because the property outlives the
    /// chunk. Component calls are tried with both Engine.Camera and typeof(Engine.Camera), since
    /// scripts may pass either form.
    /// </summary>
    [Theory]
    [InlineData("return GameUtil.getGameVersion()", "1.0.6.0000")]
    [InlineData("return GameUtil.UILayer", 5L)]
    [InlineData("GameUtil.HideLayer = 12; local v = GameUtil.HideLayer; GameUtil.HideLayer = 8; return v", 12L)]
    [InlineData("return GameUtil.localDebugKey", "pyxdebug_local")]
    [InlineData("return GameUtil.Base64Decode(GameUtil.Base64Encode('hi'))", "hi")]
    [InlineData("return GameUtil.version_cfg_url == nil and GameUtil.isopenhotfix == nil", true)]
    // What the start-up road's remote config writes, as the scripts read it.
    [InlineData("return type(GameUtil.loginServer) .. math.type(GameUtil.loginServerPort)", "stringinteger")]
    [InlineData("GameUtil.isAlias = true; local v = GameUtil.isAlias; GameUtil.isAlias = false; return v", true)]
    [InlineData("return type(GameUtil.IsOpenHotFix) .. type(GameUtil.IsReviewing)", "booleanboolean")]
    [InlineData("local u = GameUtil.GetVersionCfgUrl; return u == nil or type(u) == 'string'", true)]
    [InlineData("return GameStartController == nil and GameBootstrap == nil", true)]
    [InlineData("return PathUtil.GetURLFileSuffix('a/b.png?v=1.2')", "png")]
    [InlineData("return PathUtil.Platform", "android")]
    [InlineData("local p, shipped = PathUtil.GetAssetBundleFilePathEx('x.zbk'); return shipped", true)]
    [InlineData("return AbLanguageManager.GetLanguageDir(41)", "/zh_Hant/")]
    [InlineData("return CurrentBundleVersion.versionCode", 1006L)]
    [InlineData("return GameConfig().platform", "rudge")]
    [InlineData("GameConfig.SetRemoteConfig('', '5'); return GameConfig.remoteConfig ~= nil", true)]
    [InlineData("return GameConfig.LocalResVersionKey", "android1006_resVersion")]
    [InlineData("local r = RSAHelper.Create(); return RSAHelper.DecryptToBase64(r:GetPrivateKey(), RSAHelper.EncryptToBase64(r:GetPublicKey(), 'ok', true), true)", "ok")]
    [InlineData("return RSAHelper.VerifyDetachedSignature == nil", true)]
    [InlineData("PyxDebug.Log(1, 'a'); return PyxDebug.mLines == nil", true)]
    [InlineData("return PyxSingleton.IsDestroy", false)]
    [InlineData("return PyxSingleton.GetSingleTon() ~= nil", true)]
    [InlineData("FPS.Instance:Init(); return type(FPS.gameFPS)", "string")]
    [InlineData("PyxLib.Log.LoggerHelper.Info('from lua'); return PyxLib.Log.LoggerHelper.logEnabled", true)]
    [InlineData("return FileUtil.WriteBytesFile('lua/x.bin', 'abc')", true)]
    [InlineData("return LoginPlatform.Facebook + PayType.WeChat", 6L)]
    [InlineData("return PyxSDKManager.IsReviewing() == false and PyxSDKManager.HasNativeInitCompleted()", true)]
    [InlineData("return RoleRecord().partyId", "")]
    [InlineData("return NativeManager.sIsWifi()", false)]
    [InlineData("return tostring(typeof(GameConfig))", "Shell.Core.GameConfig")]
    [InlineData("return PathUtil.AddVersion2FileName('a.png', 3)", "a_3.png")]
    [InlineData("return TypeTextComponent.ReplaceSpeed('a[speed=2]b[speed=3')", "ab")]
    [InlineData("return RichTextEscape.Escape('[speed=1]') ~= '[speed=1]' and RichTextEscape.Escape('plain') == 'plain'", true)]
    [InlineData("local g = Grid(); g:SetSize(3, 2, TileType.Wall); g:SetItem(1, 1, TileType.Empty); return g.Count * 100 + g.SizeX * 10 + g:GetItem(1, 1) + g:GetItem(0, 0)", 131L)]
    [InlineData("return Grid().CoordToIndex == nil and Grid().SizeX", -1L)]
    [InlineData("PyxDebug.Log(); PyxDebug.Log(1, 2, 3, 4, 5, 6, 7); return PyxDebug.mLines == nil", true)]
    [InlineData("return typeof(typeof(Engine.Camera)) == typeof(Engine.Camera)", true)]
    [InlineData("local o = Engine.SceneObject('p'); local c = GameUtil.AddComponent(o, Engine.Camera); return GameUtil.GetComponent(o, typeof(Engine.Camera)) == c", true)]
    [InlineData("local o = Engine.SceneObject('p'); local c = o:AddComponent(typeof(Engine.Camera)); return o:GetComponent(Engine.Camera) == c", true)]
    [InlineData("local o = Engine.SceneObject('p'); local c = GameUtil.AddComponent(o, Engine.Camera); local k = Engine.SceneObject('k'); k.Transform:SetParent(o.Transform); return GameUtil.FindInParents(k, Engine.Camera) == c", true)]
    [InlineData("return GameUtil.FindInParents(Engine.SceneObject('k'), typeof(Engine.Camera)) == nil", true)]
    [InlineData("local p = Engine.Vector3(1, 2, 3); return GameUtil.WorldToScreenPoint(p).X + GameUtil.WorldToUIPoint(p, nil).Y + GameUtil.ScreenToUIPoint(p).Z", 0.0)]
    public void Scripts_reach_the_declared_surface(string chunk, object expected)
    {
        Assert.Equal(expected, Eval(chunk));
        // A chunk can return the right value and still have logged an error on the way, so the log
        // is checked as well.
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Debug_lines_from_scripts_join_their_values()
    {
        // Each call adds one line, even with no arguments, which gives an empty line. Values are
        // formatted on the C# side, so Lua's nil and true become "null" and "True". The whole list
        // is compared, so it must be empty when the test starts.
        Eval("PyxDebug.Log(1, 'a')");
        Eval("PyxDebug.Log('x', 2.5, true)");
        Eval("PyxDebug.Log(nil)");
        Eval("PyxDebug.Log()");
        Eval("PyxDebug.Log(1, 2, 3, 4, 5, 6, 7)");
        Assert.Equal(new[] { "1, a", "x, 2.5, True", "null", "", "1, 2, 3, 4, 5, 6, 7" }, PyxDebug.mLines);
    }
}
