using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Platform;

/// <summary>
/// The pay bridge on the host object (Lua class "game.pay.LuaPayManager"): WeChat Pay and Alipay through the app's
/// Java pay class, and the Java side's pay answers relayed to the Lua class. Main thread only.
/// </summary>
[LuaClass("PaySDKManager")]
public sealed class PaySDKManager : LuaBehaviourBase
{
    internal const string LuaClass = "game.pay.LuaPayManager";
    internal const string WeChatOrderFailed = "调起微信支付失败：";

    // The WeChat Pay order's members, in the order the Java call takes them after the game's own order id.
    private static readonly string[] WeChatOrderKeys = ["game_order_id", "appid", "partnerid", "prepayid", "noncestr", "timestamp", "package", "sign"];

    /// <summary>The platform layer, made by the creation step.</summary>
    private PayImpl? paySDKUtils;

    /// <summary>The component on the host object, added when missing; null once the host object was destroyed.</summary>
    public static PaySDKManager? Instance => PyxSingleton.GetSingleTon<PaySDKManager>();

    /// <summary>The WeChat app id last passed to <see cref="InitSDK"/>.</summary>
    [LuaHidden]
    public string WxAppId { get; set; } = "";

    // ---- requests

    public void InitSDK(string wxAppID)
    {
        WxAppId = wxAppID;
        paySDKUtils?.InitSDK(wxAppID);
    }

    /// <summary>The Alipay order text goes to Java unchanged.</summary>
    public void PayAli(string orderInfo) => paySDKUtils?.PayAli(orderInfo);

    /// <summary>
    /// Unpacks the WeChat Pay order JSON into the Java call's seven values (a missing member is the caller's error and
    /// nothing is sent), pays, then gives the game's order id to Lua "SetOrderID".
    /// </summary>
    public void PayWeChat(string orderInfo)
    {
        if (paySDKUtils is null) return;
        if (!ShellJson.TryParseObject(orderInfo, out var order))
        {
            PyxDebug.Log(WeChatOrderFailed + OrderText.Shown(orderInfo));
            return;
        }
        var v = new string[WeChatOrderKeys.Length];
        for (int i = 0; i < v.Length; i++) v[i] = TextOf(order, WeChatOrderKeys[i]);
        paySDKUtils.PayWeChat(v[1], v[2], v[3], v[4], v[5], v[6], v[7]);
        LuaDirectCall.Call(GetLuaTable(), "SetOrderID", v[0]);
    }

    /// <summary>Gives the order and product ids to Lua "SetiOSOrderAndProduct", then the store's road (nothing on Android).</summary>
    public void PayiOS(string orderInfo)
    {
        if (paySDKUtils is null) return;
        if (!ShellJson.TryParseObject(orderInfo, out var order)) return;
        string orderId = TextOf(order, "order_id");
        string productId = TextOf(order, "product_id");
        CallMethod("SetiOSOrderAndProduct", orderId, productId);
        paySDKUtils.PayiOS(productId);
    }

    // ---- Java answers, to the Lua class; a Lua error in the first four reaches the message call

    [LuaHidden]
    public void AliPayCallback(string data) => LuaDirectCall.Call(GetLuaTable(), nameof(AliPayCallback), data);

    [LuaHidden]
    public void AliPayFailCallback(string msg) => LuaDirectCall.Call(GetLuaTable(), nameof(AliPayFailCallback), msg);

    [LuaHidden]
    public void WeChatPayCallback(string data) => LuaDirectCall.Call(GetLuaTable(), nameof(WeChatPayCallback), data);

    [LuaHidden]
    public void WeChatPayFailCallback(string msg) => LuaDirectCall.Call(GetLuaTable(), nameof(WeChatPayFailCallback), msg);

    [LuaHidden]
    public void iOSPayCallback(string receipt) => CallMethod(nameof(iOSPayCallback), receipt);

    [LuaHidden]
    public void iOSPayFailCallback(string msg) => CallMethod(nameof(iOSPayFailCallback), msg);

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step: binds "game.pay.LuaPayManager", then makes the Android pay layer and its Java object.</summary>
    protected override void Awake()
    {
        m_LuaClassName = LuaClass;
        base.Awake();
        paySDKUtils = new AndroidPayImpl();
    }

    // ---- helpers

    /// <summary>A member's text form; a missing member is the calling script's error.</summary>
    private static string TextOf(JsonObject order, string key) =>
        order.TryGetPropertyValue(key, out var node)
            ? ShellJson.TextOf(node)
            : throw new KeyNotFoundException($"The order has no \"{key}\".");
}
