using Engine.ChannelSdk;
using Shell.Core;

namespace Shell.Channels;

/// <summary>
/// The channel a build drives and the values its adapter reads; the program sets them before the first SDK
/// request, tests replace them. As the shell ships no channel is chosen and the facade has no adapter.
/// </summary>
public static class ChannelSettings
{
    /// <summary>The chosen channel, a <see cref="ChannelRoster"/> name such as "Tamsk"; null: none.</summary>
    public static string? Channel { get; set; }

    /// <summary>The host of the aggregation channel's pay-notify address (plain HTTP on port 19082).</summary>
    public static string PayNotifyHost { get; set; } = "127.0.0.1";

    /// <summary>The pay-notify address the aggregation channel's orders carry.</summary>
    public static string PayNotifyUrl => "http://" + PayNotifyHost + ":19082/sdk/ops/lorvicrd/pay_notify.php";

    /// <summary>The Kesk channel's Java helper class, in its vendor's game package.</summary>
    public static string KeskUtilClass { get; set; } = "com.halcotten.dolkvar.kesk.KeskUtil";

    /// <summary>The Jarn channel's game id, pay-history and user-change switches.</summary>
    public static int JarnGameId { get; set; }

    public static bool JarnEnablePayHistory { get; set; }

    public static bool JarnEnableUserChange { get; set; }

    /// <summary>The aggregation SDK's one shared instance (its "getInstance").</summary>
    public static IAggregationSdk AggregationSdk { get; set; } = new DesktopAggregationSdk();

    /// <summary>The Jarn channel's SDK wrapper.</summary>
    public static IJarnSdk JarnSdk { get; set; } = new DesktopJarnSdk(PyxSingleton.HostObjectName);

    /// <summary>Back to the shipped values with fresh desktop SDKs.</summary>
    public static void Reset()
    {
        Channel = null;
        PayNotifyHost = "127.0.0.1";
        KeskUtilClass = "com.halcotten.dolkvar.kesk.KeskUtil";
        JarnGameId = 0;
        JarnEnablePayHistory = false;
        JarnEnableUserChange = false;
        AggregationSdk = new DesktopAggregationSdk();
        JarnSdk = new DesktopJarnSdk(PyxSingleton.HostObjectName);
    }
}
