using Engine.Device;
using LuaBinding.Exposure;

namespace Shell.Platform;

/// <summary>
/// The scripts' install-attribution facade: each operation forwards to the engine's install attribution as it
/// stands, adding no handling of its own. Holds nothing; the scripts may make one all the same.
/// </summary>
[LuaClass("TrackingUtil")]
public sealed class TrackingUtil
{
    public static void initTracking(string appKey, string channelId) => InstallAttribution.Init(appKey, channelId);

    public static void register(string account) => InstallAttribution.Register(account);

    public static void login(string account) => InstallAttribution.Login(account);

    public static void reportPaymentStart(string transactionId, string paymentType, string currencyType, float currencyAmount) =>
        InstallAttribution.ReportPaymentStart(transactionId, paymentType, currencyType, currencyAmount);

    public static void reportPayment(string transactionId, string paymentType, string currencyType, float currencyAmount) =>
        InstallAttribution.ReportPayment(transactionId, paymentType, currencyType, currencyAmount);

    /// <summary>Reports the event by name; the values are not passed on.</summary>
    public static void setEvent(string eventName, Dictionary<string, string> values) => InstallAttribution.SetEvent(eventName);

    public static void setProfile(Dictionary<string, string> profile) => InstallAttribution.SetProfile(profile);

    public static string getDeviceId() => InstallAttribution.GetDeviceId();

    public static void setPrintLog(bool print) => InstallAttribution.SetPrintLog(print);
}
