/*
 * Drives the Jarn channel by passing start, login, logout, exit and payment to the SDK wrapper
 * held in ChannelSettings. InitSDK has to run first, because it attaches the receiver and hands
 * over the game parameters. Role reports and custom methods keep the base class's empty bodies.
 */
using Engine;
using Engine.ChannelSdk;
using Shell.Core;
using Shell.Platform;

namespace Shell.Channels;

/// <summary>The Jarn channel's adapter, over its engine-side wrapper (<see cref="ChannelSettings.JarnSdk"/>).</summary>
public sealed class JarnSDKImpl : ChannelAdapter
{
    private static readonly string[] s_payKeys = ["accountId", "cpOrderId", "amount", "notifyUrl", "signType", "sign"];

    /// <summary>
    /// Read again at each call, so a wrapper replaced in ChannelSettings takes effect at once.
    /// </summary>
    private static IJarnSdk Sdk => ChannelSettings.JarnSdk;

    private static readonly IReadOnlyDictionary<string, object?> s_noParameters = new Dictionary<string, object?>();

    public override void InitSDK(SceneObject host)
    {
        host.GetOrAddComponent<JarnCallbackMessage>();
        var game = new JarnGameParams(ChannelSettings.JarnGameId, ChannelSettings.JarnEnablePayHistory,
            ChannelSettings.JarnEnableUserChange, JarnOrientation.Portrait);
        Sdk.initSDK(new OrderedDictionary<string, object?> { ["gameParams"] = game });
    }

    public override void Login(LoginPlatform platform) => Sdk.login(s_noParameters);

    public override void Logout() => Sdk.logout(s_noParameters);

    public override void ExitSDK() => Sdk.exitSDK(s_noParameters);

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
        // An order text that is not a JSON object ends the payment silently; one lacking, say,
        // "sign" throws below before the SDK is called.
        if (!ShellJson.TryDecodeObject(orderInfo, out var o)) return;
        var parameters = new OrderedDictionary<string, object?>(s_payKeys.Length);
        foreach (var key in s_payKeys)
            parameters[key] = o.TryGetValue(key, out var v) ? ShellJson.TextOf(v) : throw new KeyNotFoundException($"The pay text has no \"{key}\".");
        Sdk.pay(parameters);
    }
}
