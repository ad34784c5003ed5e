/*
 * Sends pay, share and sign-in requests from Lua chunks to simulated Java classes and checks both
 * directions. Each case installs the Java side with a chosen answer, starts the script host and
 * runs the chunk, then compares the last call Java recorded. One runtime step later it compares
 * the calls made on the recording Lua classes. The Java classes are installed process-wide, so
 * Dispose uninstalls them before the fixture goes.
 */
using JavaSide;
using JavaSide.AppSdk;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

/// <summary>Each bridge's requests from Lua through the simulated Java side, and its answers back to the Lua classes.</summary>
public sealed class AppSdkBridgeTests : IDisposable
{
    /// <summary>
    /// The game order id goes to Lua as SetOrderID(g1). The other seven values become the arguments
    /// of payWeChat, in the order app, partner, prepay id, nonce, timestamp, package, sign.
    /// </summary>
    private const string WeChatOrder =
        """PaySDKManager.Instance:PayWeChat('{"game_order_id":"g1","appid":"wx1","partnerid":"p1","prepayid":"pre1","noncestr":"n1","timestamp":1700000000,"package":"Sign=WXPay","sign":"SIG"}')""";

    private readonly ScriptArchiveFixture _f = new(BridgeLua.Modules());

    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    /// <summary>
    /// Each area keeps its own record; any name other than "pay" or "share" selects sign-in. The
    /// result is an empty string when nothing was recorded. ShareUtil.Shared must exist when
    /// "share" is asked for.
    /// </summary>
    private static string LastJavaCall(string area) => (area switch
    {
        "pay" => PayUtils.Record.Calls,
        "share" => ShareUtil.Shared!.Record.Calls,
        _ => VessinAndroidLogin.Record.Calls,
    }).LastOrDefault() ?? "";

    /// <summary>
    /// The columns are area, Java's answer, Lua chunk, text expected from the protected run, Java
    /// call and Lua calls; an empty last column means that Lua must hear nothing.
    /// SharePlatform.Unknown is 0 and ends in ShareFail(0) even though the answer is set to
    /// Success. A throwing Java side shows up as an error in pay and share, while sign-in turns it
    /// into a native_call_failed result and IsSupported into false.
    /// </summary>
    [Theory]
    // Pay: Alipay's order text goes unchanged, WeChat Pay's is unpacked and its game order id reaches Lua at once.
    [InlineData("pay", SdkAnswer.Success, "PaySDKManager.Instance:PayAli('a=1&sign=x')", "ok", "payAli(a=1&sign=x)",
        """AliPayCallback({"ok":1,"trade_no":"FAKE-TRADE-1"})""")]
    [InlineData("pay", SdkAnswer.Cancel, "PaySDKManager.Instance:PayAli('a=1')", "ok", "payAli(a=1)", """AliPayFailCallback({"ok":0,"err":"cancel"})""")]
    [InlineData("pay", SdkAnswer.Success, WeChatOrder, "ok", "payWeChat(wx1,p1,pre1,n1,1700000000,Sign=WXPay,SIG)",
        """SetOrderID(g1) WeChatPayCallback({"ok":1,"trade_no":"FAKE-TRADE-1"})""")]
    [InlineData("pay", SdkAnswer.Failure, WeChatOrder, "ok", "payWeChat(wx1,p1,pre1,n1,1700000000,Sign=WXPay,SIG)",
        """SetOrderID(g1) WeChatPayFailCallback({"ok":0,"err":"pay_failed"})""")]
    // Java goes first: when it throws, Lua hears nothing.
    [InlineData("pay", SdkAnswer.Throw, WeChatOrder, "IllegalStateException", "payWeChat(wx1,p1,pre1,n1,1700000000,Sign=WXPay,SIG)", "")]
    [InlineData("pay", SdkAnswer.Success, "PaySDKManager.Instance:InitSDK('wx-app')", "ok", "initSDK(wx-app)", "")]
    // Share: the platform crosses as its number.
    [InlineData("share", SdkAnswer.Success, "SharedSDKManager.Instance:ShareImage(SharePlatform.QZone, 'http://127.0.0.1/a.png')", "ok",
        "shareImage(4,http://127.0.0.1/a.png)", "ShareSuccess(4)")]
    [InlineData("share", SdkAnswer.Cancel, "SharedSDKManager.Instance:ShareWebpage(SharePlatform.WeChatMoments, '标题', 'http://127.0.0.1/', '说明')", "ok",
        "shareWebpage(2,标题,http://127.0.0.1/,说明)", "ShareFail(2)")]
    [InlineData("share", SdkAnswer.Success, "SharedSDKManager.Instance:ShareImage(SharePlatform.Unknown, 'u')", "ok", "shareImage(0,u)", "ShareFail(0)")]
    [InlineData("share", SdkAnswer.Throw, "SharedSDKManager.Instance:ShareImage(SharePlatform.QQ, 'u')", "IllegalStateException", "shareImage(3,u)", "")]
    // Sign-in: the Java side's JSON reaches "OnNativeResult" unchanged; a start that throws is answered at once.
    [InlineData("login", SdkAnswer.Success, "VessinLoginManager.Instance:Authorize('google')", "ok", "authorize(google)",
        """OnNativeResult({"ops":"google","ok":1,"openid":"FAKE-OPENID-google-1","token":"FAKE-TOKEN-google-1"})""")]
    [InlineData("login", SdkAnswer.Cancel, "VessinLoginManager.Instance:Authorize('weixin')", "ok", "authorize(weixin)",
        """OnNativeResult({"ops":"weixin","ok":0,"err":"cancel"})""")]
    [InlineData("login", SdkAnswer.Failure, "VessinLoginManager.Instance:Authorize('google')", "ok", "authorize(google)",
        """OnNativeResult({"ops":"google","ok":0,"err":"auth_failed"})""")]
    [InlineData("login", SdkAnswer.Throw, "VessinLoginManager.Instance:Authorize('weixin')", "ok", "authorize(weixin)",
        """OnNativeResult({"ops":"weixin","ok":0,"err":"native_call_failed"})""")]
    [InlineData("login", SdkAnswer.Success, "assert(VessinLoginManager.Instance:IsSupported('weixin'))", "ok", "isSupported(weixin)", "")]
    [InlineData("login", SdkAnswer.Throw, "assert(not VessinLoginManager.Instance:IsSupported('google'))", "ok", "isSupported(google)", "")]
    public void Requests_reach_Java_and_its_answers_reach_the_Lua_class_a_frame_later(string area, SdkAnswer answer, string chunk, string result,
        string javaCall, string luaCalls)
    {
        // All three SDKs get the same answer, since a case uses just one of them.
        JavaSideClasses.Install(new JavaSideSettings { AppSdks = new AppSdkSettings { Pay = answer, Share = answer, SignIn = answer } });
        var host = _f.Start();

        // Contains is used because a Lua error wraps the Java exception's name in further text.
        Assert.Contains(result, BridgeLua.Run(host, chunk), StringComparison.Ordinal);
        Assert.Equal(javaCall, LastJavaCall(area));
        // Java's answers are delivered during a frame, so without this step the callbacks would be
        // missing from the recorded calls.
        _f.Runtime.Step();
        Assert.Equal(luaCalls, PlatformLua.Calls(host));
        Assert.Empty(_f.Errors);
        // Tokens and signatures stay out of every log.
        Assert.DoesNotContain(_f.Logged, e => e.Message.Contains("FAKE-TOKEN", StringComparison.Ordinal) || e.Message.Contains("SIG", StringComparison.Ordinal));
    }

    [Fact]
    public void Answers_that_arrive_after_the_component_was_replaced_go_to_the_one_the_host_object_holds()
    {
        JavaSideClasses.Install();
        var host = _f.Start();
        var first = VessinLoginManager.Instance!;
        // The request starts while the first component exists, and its answer is still waiting
        // when that component is destroyed.
        first.Authorize("google");
        Engine.EngineObject.DestroyImmediate(first);
        // Reading Instance after the destruction creates the replacement. This has to happen
        // before the step, so that a live component is there to take the answer.
        var second = VessinLoginManager.Instance!;

        _f.Runtime.Step();
        Assert.NotSame(first, second);
        // The answer to the first component's request must arrive through the second, so delivery
        // looks up the current component and is not tied to the one that asked.
        Assert.StartsWith("OnNativeResult({\"ops\":\"google\",\"ok\":1", PlatformLua.Calls(host), StringComparison.Ordinal);
    }
}
