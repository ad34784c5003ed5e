/*
 * Checks how PaySDKManager carries payment requests from scripts to the Java class PayUtils, and
 * payment answers back to its Lua class. Apart from the case without the Java class, each case
 * calls Start, which brings up the Lua host and then reads the component. The cases then compare
 * two records: PayUtils.Record for what reached Java and PlatformLua.Calls for what reached Lua.
 * The debug flag and the registered Java classes are static, so Dispose puts them back after each
 * case.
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

public sealed class PaySDKManagerTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(BridgeLua.Modules());

    public void Dispose()
    {
        // The flag is static and the non-JSON theory turns it on; left set, it would change the
        // log text that later tests compare.
        GameUtil.isDebug = false;
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    /// <summary>
    /// Tuple parts are evaluated left to right, so the host is already running when Instance is
    /// read and the component can bind its Lua class.
    /// </summary>
    private (PyxLuaManager Host, PaySDKManager Pay) Start(SdkAnswer answer = SdkAnswer.Success) =>
        (BridgeLua.Start(_f, new AppSdkSettings { Pay = answer }), PaySDKManager.Instance!);

    /// <summary>
    /// Leaves out "&lt;init&gt;()" and "initSDK(...)", which the same record holds, so a case can
    /// assert that no payment was sent although the Java object was made.
    /// </summary>
    private static IEnumerable<string> PayCalls => PayUtils.Record.Calls.Where(c => c.StartsWith("pay", StringComparison.Ordinal));

    [Fact]
    public void The_bridge_binds_its_class_stores_the_app_id_and_makes_one_Java_object_per_component()
    {
        var (_, pay) = Start();
        Assert.Equal("game.pay.LuaPayManager", pay.LuaClassName);

        pay.InitSDK("wx-app");
        Assert.Equal("wx-app", pay.WxAppId);
        Assert.Same(pay, PaySDKManager.Instance);
        // Once the component is destroyed, the next Instance read builds a new one, hence the
        // empty WxAppId and the second "<init>()". PayUtils.Record belongs to the class, so it
        // spans both objects.
        EngineObject.DestroyImmediate(pay);
        var next = PaySDKManager.Instance!;

        Assert.Equal("", next.WxAppId);
        Assert.Equal(["<init>()", "initSDK(wx-app)", "<init>()"], PayUtils.Record.Calls);
    }

    /// <summary>
    /// Each member is spliced unquoted into the order JSON. 1.50 must keep its last zero and true
    /// its lower case, which a round trip through a double or a C# bool would lose.
    /// </summary>
    [Theory]
    [InlineData(""" "timestamp":1700000000 """, "1700000000")]
    [InlineData(""" "timestamp":1.50 """, "1.50")]
    [InlineData(""" "timestamp":"1700000000" """, "1700000000")]
    [InlineData(""" "timestamp":true """, "true")]
    public void WeChat_order_values_are_passed_in_their_text_form_as_written(string timestampMember, string sent)
    {
        var (host, pay) = Start();

        pay.PayWeChat("{\"game_order_id\":42,\"appid\":\"wx1\",\"partnerid\":\"p1\",\"prepayid\":\"pre1\",\"noncestr\":\"n1\","
            + timestampMember + ",\"package\":\"Sign=WXPay\",\"sign\":\"SIG\"}");

        // The seven payment members go to Java in this fixed order, while game_order_id goes to
        // Lua alone, here as the text of the number 42.
        Assert.Equal([$"payWeChat(wx1,p1,pre1,n1,{sent},Sign=WXPay,SIG)"], PayCalls);
        Assert.Equal("SetOrderID(42)", PlatformLua.Calls(host));
    }

    /// <summary>
    /// The order text breaks off inside the sign value after 24 characters. With debug off the log
    /// line gives just that length; with debug on it quotes the text itself.
    /// </summary>
    [Theory]
    [InlineData(false, "调起微信支付失败：<order text of 24 characters>")]
    [InlineData(true, "调起微信支付失败：{\"appid\":\"wx1\",\"sign\":\"S")]
    public void A_WeChat_order_that_is_not_JSON_writes_one_line_and_calls_neither_Java_nor_Lua(bool debug, string line)
    {
        var (host, pay) = Start();
        GameUtil.isDebug = debug;
        // The log list is static and may already hold lines, so the count taken here lets the
        // assertion look at the new ones alone.
        int before = PyxDebug.mLines.Count;

        pay.PayWeChat("{\"appid\":\"wx1\",\"sign\":\"S");

        Assert.Equal([line], PyxDebug.mLines.Skip(before));
        Assert.Empty(PayCalls);
        Assert.Equal("", PlatformLua.Calls(host));
    }

    [Fact]
    public void A_WeChat_order_without_one_of_its_members_is_the_scripts_error_and_nothing_is_sent()
    {
        var (host, _) = Start();

        string error = BridgeLua.Run(host,
            """PaySDKManager.Instance:PayWeChat('{"game_order_id":"g","appid":"a","partnerid":"p","prepayid":"r","noncestr":"n","timestamp":"t","package":"k"}')""");

        // Run hands back the script's error text, which must name the absent member. The empty
        // records below show that it is missed before Java or Lua is called.
        Assert.Contains("\"sign\"", error, StringComparison.Ordinal);
        Assert.Empty(PayCalls);
        Assert.Equal("", PlatformLua.Calls(host));
    }

    [Fact]
    public void A_Lua_error_in_SetOrderID_reaches_the_calling_script_after_the_Java_call()
    {
        var (host, _) = Start();
        host.DoString("PaySDKManager.Instance:GetLuaTable().SetOrderID = function() error('order book full') end return 0");

        string error = BridgeLua.Run(host,
            """PaySDKManager.Instance:PayWeChat('{"game_order_id":"g","appid":"a","partnerid":"p","prepayid":"r","noncestr":"n","timestamp":"t","package":"k","sign":"s"}')""");

        Assert.Contains("order book full", error, StringComparison.Ordinal);
        // The payment has already gone to Java when SetOrderID fails, so an error seen by the
        // script does not mean that nothing was sent.
        Assert.Single(PayCalls);
    }

    [Fact]
    public void Pay_answers_reach_the_message_call_with_their_Lua_errors_and_skip_a_class_without_the_function()
    {
        var (host, pay) = Start();
        // The two raising functions replace the recording ones and the nil one removes it, so none
        // of the three can add to the recorded calls; the untouched WeChatPayFailCallback is the
        // one entry expected at the end.
        host.DoString("""
            local t = PaySDKManager.Instance:GetLuaTable()
            t.WeChatPayCallback = nil
            t.AliPayCallback = function() error('bad answer') end
            t.iOSPayCallback = function() error('bad receipt') end
            return 0
            """);

        pay.WeChatPayCallback("ignored");
        Assert.Throws<LuaCallException>(() => pay.AliPayCallback("direct"));
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, "AliPayCallback", "{}");
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, "iOSPayCallback", "receipt");
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, "WeChatPayFailCallback", "failed");
        _f.Runtime.Step();

        // The direct answer's error is the message call's; the store answer's is reported by the guarded call.
        Assert.Contains(_f.Logged, e => e.Level == Engine.LogLevel.Exception && e.Message.Contains("bad answer", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Logged, e => e.Level == Engine.LogLevel.Exception && e.Message.Contains("bad receipt", StringComparison.Ordinal));
        Assert.Contains(_f.Logged, e => e.Message.Contains("bad receipt", StringComparison.Ordinal));
        Assert.Equal("WeChatPayFailCallback(failed)", PlatformLua.Calls(host));
    }

    [Fact]
    public void The_iOS_road_gives_Lua_the_order_and_product_and_pays_nothing_on_Android()
    {
        var (host, pay) = Start();

        pay.PayiOS("""{"order_id":"o7","product_id":"gem_60","extra":1}""");
        // Text that is not JSON is dropped without a Lua call or a warning, unlike the valid order
        // "o8" below, whose missing product_id raises an error in the script.
        pay.PayiOS("not json");
        pay.iOSPayCallback("receipt");
        pay.iOSPayFailCallback("declined");
        string missing = BridgeLua.Run(host, """PaySDKManager.Instance:PayiOS('{"order_id":"o8"}')""");

        Assert.Equal("SetiOSOrderAndProduct(o7,gem_60) iOSPayCallback(receipt) iOSPayFailCallback(declined)", PlatformLua.Calls(host));
        Assert.Contains("\"product_id\"", missing, StringComparison.Ordinal);
        Assert.Empty(PayCalls);
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void Without_the_Java_pay_class_it_logs_once_and_pay_calls_reach_only_Lua()
    {
        // The Java classes are installed by hand here so that the pay class can be taken out
        // before the component looks for it.
        JavaSideClasses.Install();
        JavaClassRegistry.Unregister(PayUtils.JavaName);
        var host = _f.Start();
        var pay = PaySDKManager.Instance!;
        PlatformLua.Clear(host);

        pay.InitSDK("wx");
        pay.PayAli("a=1");
        pay.PayWeChat("""{"game_order_id":"g","appid":"a","partnerid":"p","prepayid":"r","noncestr":"n","timestamp":"t","package":"k","sign":"s"}""");

        // Three requests follow the failed lookup, yet the message appears once, so later calls
        // must not report the missing class again.
        Assert.Single(_f.Logged, e => e.Message == $"java.lang.ClassNotFoundException: {PayUtils.JavaName} Exception caught.");
        Assert.Contains($"java.lang.ClassNotFoundException: {PayUtils.JavaName} Exception caught.", PyxDebug.mLines);
        // The order id still reaches Lua although no Java payment was made.
        Assert.Equal("SetOrderID(g)", PlatformLua.Calls(host));
    }
}
