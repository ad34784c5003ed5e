using Shell.Platform;
using Shell.Core;

namespace Shell.Channels;

/// <summary>How an adapter checks the pay texts before its one "pay" call.</summary>
public enum PayCheck
{
    /// <summary>Needs the handle; texts that do not decode fail the call with an error.</summary>
    Unchecked,

    /// <summary>Ends without a message when a needed text does not decode or the handle is missing.</summary>
    Guarded,

    /// <summary>As guarded, but an orderInfo that does not decode is written to the on-screen debug log first.</summary>
    Logging,
}

/// <summary>A channel's pay call: the check, the values in their order, and the texts it decodes.</summary>
public sealed record PayRow(PayCheck Check, params PayValue[] Values)
{
    public const string OrderLogPrefix = "充值服务器返回:";

    /// <summary>The texts decoded and checked; by default the ones the values read (orderInfo always).</summary>
    public PayTexts Decodes { get; init; } = Values.Aggregate(PayTexts.OrderInfo, (all, v) => all | v.Source);

    /// <summary>What precedes orderInfo on the debug log when it does not decode.</summary>
    public string LogPrefix { get; init; } = OrderLogPrefix;

    /// <summary>The recharge is checked before orderInfo, so a bad recharge ends without a message.</summary>
    public bool RechargeFirst { get; init; }

    /// <summary>The decoded texts, or null when the check ends the call.</summary>
    public PayTextValues? Decode(string orderInfo, string recharge, string roleInfo, bool hasHandle)
    {
        if (Check == PayCheck.Unchecked)
        {
            if (!hasHandle) return null;
            return new PayTextValues(Strict(orderInfo, PayTexts.OrderInfo), Strict(recharge, PayTexts.Recharge), Strict(roleInfo, PayTexts.RoleInfo));
        }
        Dictionary<string, object?>? r = null;
        if (RechargeFirst && !TryDecode(recharge, PayTexts.Recharge, out r)) return null;
        if (!TryDecode(orderInfo, PayTexts.OrderInfo, out var o))
        {
            if (Check == PayCheck.Logging) PyxDebug.Log(LogPrefix + OrderText.Shown(orderInfo));
            return null;
        }
        if (r is null && !TryDecode(recharge, PayTexts.Recharge, out r)) return null;
        if (!TryDecode(roleInfo, PayTexts.RoleInfo, out var role) || !hasHandle) return null;
        return new PayTextValues(o, r, role);
    }

    /// <summary>The values in the call's order.</summary>
    public object?[] Read(PayTextValues texts) => Values.Select(v => v.Read(texts)).ToArray();

    private IReadOnlyDictionary<string, object?> Strict(string text, PayTexts which)
    {
        if ((Decodes & which) == 0) return PayTextValues.Empty;
        return ShellJson.Decode(text) as Dictionary<string, object?> ?? throw new FormatException("A pay text is not a JSON object.");
    }

    private bool TryDecode(string text, PayTexts which, out Dictionary<string, object?> map)
    {
        if ((Decodes & which) == 0)
        {
            map = [];
            return true;
        }
        return ShellJson.TryDecodeObject(text, out map);
    }
}
