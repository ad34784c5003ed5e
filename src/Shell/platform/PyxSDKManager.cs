using System.Collections;
using Engine;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.LuaHost;
using Shell.Presentation.UI;

namespace Shell.Platform;

/// <summary>
/// The channel-SDK facade on the host object (Lua class "game.LuaSDKManager"): requests go to the one stored
/// channel adapter, read at each call (with none, each gives its default at once), and the channel's answers
/// go to Lua functions by name. Main thread only.
/// </summary>
[LuaClass("PyxSDKManager")]
public sealed class PyxSDKManager : LuaBehaviourBase
{
    internal const string LuaClass = "game.LuaSDKManager";

    /// <summary>The channel adapter; the place that chooses a build's channel stores it before the first request.</summary>
    [LuaHidden]
    public static PyxSDKImpl? sdkImpl { get; set; }

    /// <summary>The component on the host object, added when missing; null once the host object was destroyed.</summary>
    public static PyxSDKManager? Instance => PyxSingleton.GetSingleTon<PyxSDKManager>();

    // ---- requests

    /// <summary>The adapter's start with this component's object, then the scripts' own "InitSDK".</summary>
    public void InitSDK()
    {
        sdkImpl?.InitSDK(SceneObject);
        CallMethod("InitSDK");
    }

    public void ExitSDK() => sdkImpl?.ExitSDK();

    public void Login() => Login(LoginPlatform.None);

    public void Login(LoginPlatform platform) => sdkImpl?.Login(platform);

    public void Logout() => sdkImpl?.Logout();

    public void Pay(string orderInfo, string recharge, string roleInfo) => sdkImpl?.Pay(orderInfo, recharge, roleInfo);

    public void RoleCreate(RoleRecord roleInfo) => sdkImpl?.RoleCreate(roleInfo);

    public void RoleEnterGame(RoleRecord roleInfo) => sdkImpl?.RoleEnterGame(roleInfo);

    public void RoleUpgrade(RoleRecord roleInfo) => sdkImpl?.RoleUpgrade(roleInfo);

    public string GetPayOrderArgs() => sdkImpl is { } impl ? impl.GetPayOrderArgs() : "";

    public void CallCustomMethod(string method, params object?[] args) => sdkImpl?.CallCustomMethod(method, args);

    /// <summary>The short toast of the screen layers.</summary>
    public void toastMessage(string msg) => Dialog.Alert(msg);

    public static bool IsReviewing() => sdkImpl is { } impl && impl.IsReviewing();

    public static bool HasNativeInitCompleted() => sdkImpl is not { } impl || impl.HasNativeInitCompleted();

    // ---- answers, to the Lua class

    public void InitSucc() => CallMethod("InitSucc");

    public void InitFailed() => CallMethod("InitFailed");

    public void LoginSucc(string platform, string sid) => CallMethod("LoginSucc", platform, sid);

    public void LoginSucc(string platform, string uid, string token) => CallMethod("LoginSucc", [platform, uid, token]);

    /// <summary>The channel goes last.</summary>
    public void LoginSucc(string platform, string channel, string openid, string token) =>
        CallMethod("LoginSucc", [platform, openid, token, channel]);

    public void LoginFailed(string msg) => CallMethod("LoginFailed", msg);

    // Ferno's receiver on this object answers the Java side's "LogoutSucc" itself (its toast, then this call);
    // the by-name call must not log the scripts out a second time, before the toast.
    [MessageHidden]
    public void LogoutSucc() => CallMethod("LogoutSucc");

    public void LogoutFailed(string msg) => CallMethod("LogoutFailed", msg);

    public void CallLuaFunction(string func) => CallMethod(func);

    public void CallLuaFunctionByParams(string func, params object?[] args) => CallMethod(func, args);

    /// <summary>"OnLoginSucc" with the table made a Lua table; nothing without a Lua VM.</summary>
    [LuaHidden]
    public void OnLoginSucc(string ops, Hashtable args)
    {
        using var table = PyxLuaManager.Instance?.ToLuaTable(args);
        if (table is null) return;
        CallMethod("OnLoginSucc", ops, table);
    }

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step: binds "game.LuaSDKManager"; no adapter is stored here.</summary>
    protected override void Awake()
    {
        m_LuaClassName = LuaClass;
        base.Awake();
    }

    /// <summary>Destroy step: the adapter's teardown, then the base's; the adapter reference stays.</summary>
    protected override void OnDestroy()
    {
        sdkImpl?.OnDestroy();
        base.OnDestroy();
    }
}
