using System.Globalization;

namespace JavaSide.AppSdk;

/// <summary>
/// com.qe.vessin.pay.PayUtils, the app's pay class over the WeChat Pay and Alipay SDKs. No money moves: each pay
/// request is recorded and answered in the next frame, as <see cref="AppSdkSettings.Pay"/> chooses, by
/// "AliPayCallback" / "AliPayFailCallback" or "WeChatPayCallback" / "WeChatPayFailCallback" to the host object.
/// Method names are the Java ones. Called through the Java bridge from any thread.
/// </summary>
public sealed class PayUtils
{
    public const string JavaName = "com.qe.vessin.pay.PayUtils";

    internal const string CancelText = """{"ok":0,"err":"cancel"}""";
    internal const string FailureText = """{"ok":0,"err":"pay_failed"}""";

    private static AppSdkSettings s_settings = new();
    private static int s_trades;

    public PayUtils() => Record.Add("<init>");

    // ---- Java methods

    public void initSDK(string wxAppId) => Record.Add(nameof(initSDK), wxAppId);

    public void payAli(string orderInfo)
    {
        Record.Add(nameof(payAli), orderInfo);
        Answer("Alipay", "AliPayCallback", "AliPayFailCallback");
    }

    public void payWeChat(string appid, string partnerid, string prepayid, string noncestr, string timestamp, string package, string sign)
    {
        Record.Add(nameof(payWeChat), appid, partnerid, prepayid, noncestr, timestamp, package, sign);
        Answer("WeChat Pay", "WeChatPayCallback", "WeChatPayFailCallback");
    }

    // ---- inspection

    /// <summary>Every call of every pay object since the area was installed, constructors as "&lt;init&gt;()".</summary>
    public static JavaCallRecord Record { get; } = new();

    internal static void Set(AppSdkSettings settings)
    {
        Volatile.Write(ref s_settings, settings);
        Volatile.Write(ref s_trades, 0);
        Record.Clear();
    }

    private static void Answer(string sdk, string success, string failure)
    {
        string trade = "FAKE-TRADE-" + Interlocked.Increment(ref s_trades).ToString(CultureInfo.InvariantCulture);
        SdkReply.Send(Volatile.Read(ref s_settings).Pay, sdk,
            (success, $$"""{"ok":1,"trade_no":"{{trade}}"}"""), (failure, CancelText), (failure, FailureText));
    }
}
