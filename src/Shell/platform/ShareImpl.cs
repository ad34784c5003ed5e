namespace Shell.Platform;

/// <summary>The share bridge's platform layer: what <see cref="SharedSDKManager"/> asks of the platform's share SDKs.</summary>
public abstract class ShareImpl
{
    public abstract void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe);

    public abstract void ShareImage(SharePlatform platform, string imageUrl);
}
