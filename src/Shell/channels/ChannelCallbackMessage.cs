using System.Globalization;
using Engine;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Channels;

/// <summary>
/// The answers a channel's receiver gives, shared by every receiver: each reaches the SDK facade on the host
/// object (looked up at each answer), a Lua function of its class, a toast, or the application's quit.
/// An answer text that does not decode, or lacks a key read, ends the handler with an error before any answer.
/// </summary>
internal static class ChannelAnswers
{
    private static PyxSDKManager? Facade => PyxSDKManager.Instance;

    /// <summary>The built-in config's platform text, the login id of some channels.</summary>
    public static string ConfigPlatform => GameConfig.localConfig?.platform ?? "";

    public static void InitSuccess() => Facade?.InitSucc();

    public static void LoginSucc(string id, string sid) => Facade?.LoginSucc(id, sid);

    public static void LoginSucc(string id, string uid, string token) => Facade?.LoginSucc(id, uid, token);

    public static void LoginSucc(string id, string channel, string openid, string token) => Facade?.LoginSucc(id, channel, openid, token);

    /// <summary>The toast of the message, the waiting overlay closed, then the facade's login failure.</summary>
    public static void StandardLoginFailure(string msg)
    {
        Dialog.Alert(msg);
        Dialog.CloseWaiting();
        Facade?.LoginFailed(msg);
    }

    public static void LoginFailed(string msg) => Facade?.LoginFailed(msg);

    public static void Logout() => Facade?.LogoutSucc();

    public static void LogoutFailed(string msg) => Facade?.LogoutFailed(msg);

    public static void FacadeLogin() => Facade?.Login(LoginPlatform.None);

    public static void PayNotice(string msg) => Dialog.Alert(msg);

    public static void Quit() => Application.Quit();

    public static void PurchaseNotice(string msg) => Facade?.CallMethod("OnPayProcessPurchase", new object?[] { msg });

    public static void AddictionNotice(string first, string second) => Facade?.CallMethod("OnAddictionInfo", first, second);

    // The answer texts carry tokens, so errors name what is wrong and never quote them.

    /// <summary>The answer text as a JSON object; anything else throws.</summary>
    public static Dictionary<string, object?> Json(string msg) =>
        ShellJson.TryDecodeObject(msg, out var map) ? map : throw NotAnObject();

    /// <summary>The answer text as a JSON object in the tree form, where the JSON types of values count.</summary>
    public static System.Text.Json.Nodes.JsonObject Tree(string msg) =>
        ShellJson.TryParseObject(msg, out var tree) ? tree : throw NotAnObject();

    private static FormatException NotAnObject() => new("The channel's answer is not a JSON object.");

    /// <summary>The key's value as text; a missing key throws.</summary>
    public static string Key(this Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) ? ShellJson.TextOf(v) : throw new KeyNotFoundException($"The channel's answer has no \"{key}\".");

    /// <summary>Writes a 64-bit whole number in decimal.</summary>
    public static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
