using LuaBinding.Exposure;

namespace Shell.Platform;

/// <summary>The kinds of login a channel adapter is asked for.</summary>
[LuaClass("LoginPlatform")]
public enum LoginPlatform
{
    None = 0,
    Brevin = 1,
    QQ = 2,
    WeChat = 3,
    Google = 4,
    Facebook = 5,
}
