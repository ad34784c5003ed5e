using System.Globalization;
using Shell.Core;

namespace Shell.Platform;

/// <summary>How an order text that could not be read is shown: it may carry its signature, so it appears whole only
/// in debug mode and otherwise by its length.</summary>
public static class OrderText
{
    public static string Shown(string? orderInfo) =>
        GameUtil.isDebug && orderInfo is not null
            ? orderInfo
            : string.Format(CultureInfo.InvariantCulture, "<order text of {0} characters>", orderInfo?.Length ?? 0);
}
