using Engine.Java;
using Shell.Core;

namespace Shell.Platform;

/// <summary>
/// The share layer over the app's Java share object: the one the class's instance() gives, told the built-in
/// config's asset domain when the layer is made. When that failed, share calls do nothing; exceptions of the
/// calls themselves reach the caller. Main thread only.
/// </summary>
public sealed class AndroidShareImpl : ShareImpl
{
    internal const string ShareUtilClass = "com.qe.vessin.share.ShareUtil";

    private readonly JavaObject? shareUtil;

    public AndroidShareImpl()
    {
        try
        {
            shareUtil = new JavaObject(ShareUtilClass);
            // The app's share object is the class's own; the one just made is dropped.
            using var type = new JavaClass(ShareUtilClass);
            var shared = type.CallStatic<JavaObject>("instance");
            shareUtil.Dispose();
            shareUtil = shared;
            var config = GameConfig.localConfig ?? throw new InvalidOperationException("There is no built-in config to read the asset domain from.");
            shareUtil?.Call("setAssetDomain", config.assetDomain);
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }

    public override void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe) =>
        shareUtil?.Call("shareWebpage", (int)platform, shareTitle, shareUrl, shareDescribe);

    public override void ShareImage(SharePlatform platform, string imageUrl) => shareUtil?.Call("shareImage", (int)platform, imageUrl);
}
