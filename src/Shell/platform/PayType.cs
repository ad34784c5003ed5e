using LuaBinding.Exposure;

namespace Shell.Platform;

/// <summary>Ways to pay, for the scripts; the shell itself does not read it.</summary>
[LuaClass("PayType")]
public enum PayType
{
    AliPay = 0,
    WeChat = 1,
}
