using LuaBinding.Exposure;

namespace Shell.Platform;

/// <summary>Where a share goes; Java receives the number.</summary>
[LuaClass("SharePlatform")]
public enum SharePlatform
{
    Unknown = 0,
    WeChat = 1,
    WeChatMoments = 2,
    QQ = 3,
    QZone = 4,
}
