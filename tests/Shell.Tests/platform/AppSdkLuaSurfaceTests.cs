/*
 * Checks what Lua scripts can see and call on the pay, share and sign-in managers by running short
 * chunks and comparing the value each returns. The constructor installs the Java side and then
 * starts the host, and every case runs on a fresh fixture because xUnit creates a new instance per
 * case. Chunks read the global table calls, which the recording Lua classes fill, either for its
 * length or for its newest entry. No frame is stepped, so a recorded call must have been made
 * during the chunk itself.
 */
using JavaSide;
using Shell.LuaHost;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

/// <summary>The pay, share and sign-in bridges' Lua surface, member by member, from chunks run in the shell's VM.</summary>
public sealed class AppSdkLuaSurfaceTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(BridgeLua.Modules());
    private readonly PyxLuaManager _host;

    public AppSdkLuaSurfaceTests()
    {
        // The Java classes are installed before the host starts, so they are already there when a
        // chunk first touches a bridge.
        JavaSideClasses.Install();
        _host = _f.Start();
    }

    public void Dispose()
    {
        // The installed classes are shared process-wide and would otherwise carry over into the
        // next test.
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    // Each chunk ends with the value compared; "last" is the newest call recorded by the Lua classes.
    private const string Last = "return calls[#calls]";

    /// <summary>
    /// Values are compared with their types: Lua integers come back as long, hence 0L. A count of 0
    /// shows that a request calls nothing in Lua straight away. Comparing a member with nil proves
    /// that it is hidden from scripts. "01" joins the two PayType values 0 and 1, and "integer2"
    /// shows that a share platform is a Lua integer. Provider names are case-sensitive, as "google"
    /// is supported and "Google" is not, and an unsupported one is answered within the call.
    /// </summary>
    [Theory]
    // PaySDKManager: the Java answers are not the scripts' to call.
    [InlineData("return PaySDKManager.Instance ~= nil and PaySDKManager.Instance == PaySDKManager.Instance and PaySDKManager.Instance.LuaClassName", "game.pay.LuaPayManager")]
    [InlineData("PaySDKManager.Instance:InitSDK('wx') PaySDKManager.Instance:PayAli('a=1') return #calls", 0L)]
    [InlineData("PaySDKManager.Instance:PayWeChat('{\"game_order_id\":\"g\",\"appid\":\"a\",\"partnerid\":\"p\",\"prepayid\":\"r\",\"noncestr\":\"n\",\"timestamp\":1,\"package\":\"k\",\"sign\":\"s\"}') " + Last, "SetOrderID(g)")]
    [InlineData("PaySDKManager.Instance:PayiOS('{\"order_id\":\"o\",\"product_id\":\"gem\"}') " + Last, "SetiOSOrderAndProduct(o,gem)")]
    [InlineData("local p = PaySDKManager.Instance return p.WxAppId == nil and p.AliPayCallback == nil and p.AliPayFailCallback == nil and p.WeChatPayCallback == nil and p.WeChatPayFailCallback == nil and p.iOSPayCallback == nil and p.iOSPayFailCallback == nil", true)]
    [InlineData("return PayType.AliPay .. PayType.WeChat", "01")]
    // SharedSDKManager
    [InlineData("return SharedSDKManager.Instance ~= nil and SharedSDKManager.Instance == SharedSDKManager.Instance and SharedSDKManager.Instance.LuaClassName", "game.share.LuaShareManager")]
    [InlineData("SharedSDKManager.Instance:Init() SharedSDKManager.Instance:ShareImage(SharePlatform.QQ, 'u') SharedSDKManager.Instance:ShareWebpage(SharePlatform.WeChat, 't', 'u', 'd') return #calls", 0L)]
    [InlineData("SharedSDKManager.Instance:ShareSuccess('WeChat') " + Last, "ShareSuccess(WeChat)")]
    [InlineData("SharedSDKManager.Instance:ShareFail('QZone') " + Last, "ShareFail(QZone)")]
    [InlineData("return math.type(SharePlatform.WeChatMoments) .. SharePlatform.WeChatMoments", "integer2")]
    // VessinLoginManager: the Java answer is not the scripts' to call.
    [InlineData("return VessinLoginManager.Instance ~= nil and VessinLoginManager.Instance == VessinLoginManager.Instance and VessinLoginManager.Instance.LuaClassName", "game.login.VessinThirdPartyLogin")]
    [InlineData("return tostring(VessinLoginManager.Instance:IsSupported('google')) .. tostring(VessinLoginManager.Instance:IsSupported('Google'))", "truefalse")]
    [InlineData("VessinLoginManager.Instance:Authorize('qq') " + Last, "OnNativeResult({\"ops\":\"qq\",\"ok\":0,\"err\":\"unsupported\"})")]
    [InlineData("local l = VessinLoginManager.Instance return l:GetAppleOfficialButtonSprite(375, 50, 8) == nil and l:GetAppleLogoSprite(20) == nil", true)]
    [InlineData("return VessinLoginManager.Instance.OnThirdPartyLoginResult == nil and VessinLoginManager.SpriteFromBase64Png == nil", true)]
    public void Scripts_reach_the_bridges_surface(string chunk, object expected)
    {
        // Replaces the table, so calls recorded during start-up do not count in #calls or appear
        // as the newest entry.
        _host.DoString("calls = {} return 0");
        Assert.Equal(expected, _host.DoString(chunk));
        Assert.Empty(_f.Errors);
    }
}
