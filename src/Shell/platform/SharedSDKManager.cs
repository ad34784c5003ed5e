using LuaBinding.Exposure;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Platform;

/// <summary>
/// The share bridge on the host object (Lua class "game.share.LuaShareManager"): pictures and web pages to WeChat,
/// WeChat Moments, QQ or QZone through the app's Java share class, and the Java side's answers relayed to the Lua
/// class. Main thread only.
/// </summary>
[LuaClass("SharedSDKManager")]
public sealed class SharedSDKManager : LuaBehaviourBase
{
    internal const string LuaClass = "game.share.LuaShareManager";

    /// <summary>The platform layer, made by the creation step.</summary>
    private ShareImpl? shareImpl;

    /// <summary>The component on the host object, added when missing; null once the host object was destroyed.</summary>
    public static SharedSDKManager? Instance => PyxSingleton.GetSingleTon<SharedSDKManager>();

    /// <summary>An entry the scripts may call; it does nothing.</summary>
    public void Init()
    {
    }

    // ---- requests

    public void ShareWebpage(SharePlatform platform, string shareTitle, string shareUrl, string shareDescribe) =>
        shareImpl?.ShareWebpage(platform, shareTitle, shareUrl, shareDescribe);

    public void ShareImage(SharePlatform platform, string imgUrl) => shareImpl?.ShareImage(platform, imgUrl);

    // ---- Java answers, to the Lua class

    public void ShareSuccess(string platform) => CallMethod(nameof(ShareSuccess), platform);

    public void ShareFail(string platform) => CallMethod(nameof(ShareFail), platform);

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step: binds "game.share.LuaShareManager", then makes the Android share layer.</summary>
    protected override void Awake()
    {
        m_LuaClassName = LuaClass;
        base.Awake();
        shareImpl = new AndroidShareImpl();
    }
}
