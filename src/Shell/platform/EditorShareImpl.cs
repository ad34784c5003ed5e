using System.Globalization;
using Engine;

namespace Shell.Platform;

/// <summary>
/// The desktop share layer: says that sharing needs a phone and reports success at once, with the platform's
/// name (or its number when it has none). The bridge always makes the Android layer. Main thread only.
/// </summary>
public sealed class EditorShareImpl : ShareImpl
{
    internal const string PhoneOnly = "分享功能只在手机端可用。此处返回分享成功。";

    public override void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe) => Succeed(platform);

    public override void ShareImage(SharePlatform platform, string imageUrl) => Succeed(platform);

    private static void Succeed(SharePlatform platform)
    {
        Log.Info(PhoneOnly);
        string name = Enum.IsDefined(platform) ? platform.ToString() : ((int)platform).ToString(CultureInfo.InvariantCulture);
        SharedSDKManager.Instance?.ShareSuccess(name);
    }
}
