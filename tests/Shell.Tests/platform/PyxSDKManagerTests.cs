/*
 * Checks PyxSDKManager as the point between the game and a platform adapter. Requests such as
 * Login and Pay go to the adapter in the static sdkImpl, or fall back to defaults when it is null;
 * answers such as LoginSucc go on to the Lua class by function name. RecordingAdapter notes what
 * an adapter receives, and PlatformLua.Calls shows what Lua receives. Because sdkImpl outlives the
 * component, Dispose must clear it after each case.
 */
using System.Collections;
using Engine;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

public sealed class PyxSDKManagerTests : IDisposable
{
    private readonly ScriptArchiveFixture _f = new(PlatformLua.Modules());
    public void Dispose()
    {
        // A leftover adapter would take the requests of later tests, including those that expect
        // the defaults.
        PyxSDKManager.sdkImpl = null;
        _f.Dispose();
    }

    /// <summary>
    /// The component is read before Clear, so whatever its creation records in Lua is gone and a
    /// case sees its own calls alone.
    /// </summary>
    private (PyxLuaManager Host, PyxSDKManager Sdk) Start()
    {
        var host = _f.Start();
        var sdk = PyxSDKManager.Instance!;
        PlatformLua.Clear(host);
        return (host, sdk);
    }

    [Fact]
    public void Without_an_adapter_requests_answer_their_defaults_and_only_InitSDK_reaches_Lua()
    {
        var (host, sdk) = Start();
        Assert.Equal("game.LuaSDKManager", sdk.LuaClassName);

        // The defaults let the game run without an SDK: not under review, and native start-up
        // counted as complete.
        Assert.False(PyxSDKManager.IsReviewing());
        Assert.True(PyxSDKManager.HasNativeInitCompleted());
        Assert.Equal("", sdk.GetPayOrderArgs());
        sdk.Login();
        sdk.Login(LoginPlatform.Google);
        sdk.Logout();
        sdk.Pay("{}", "{}", "{}");
        sdk.RoleCreate(new RoleRecord());
        sdk.RoleEnterGame(new RoleRecord());
        sdk.RoleUpgrade(new RoleRecord());
        sdk.CallCustomMethod("share", 1, "x");
        sdk.ExitSDK();
        Assert.Equal("", PlatformLua.Calls(host));

        sdk.InitSDK();
        Assert.Equal("InitSDK()", PlatformLua.Calls(host));
    }

    [Fact]
    public void A_stored_adapter_receives_every_request_with_its_values_unchanged()
    {
        var (host, sdk) = Start();
        var adapter = new RecordingAdapter();
        // The adapter is stored after the component exists, so requests must read sdkImpl when
        // they are made and not keep an earlier value.
        PyxSDKManager.sdkImpl = adapter;
        var role = new RoleRecord { serverName = "s1" };
        // Passed as an array, this fills the argument list directly instead of being wrapped,
        // which is what lets the test compare references further down.
        object?[] custom = [1L, "two"];

        sdk.InitSDK();
        sdk.Login();
        sdk.Login(LoginPlatform.WeChat);
        sdk.Logout();
        sdk.Pay("o", "r", "p");
        sdk.RoleCreate(role);
        sdk.RoleEnterGame(role);
        sdk.RoleUpgrade(role);
        Assert.Equal("order-args", sdk.GetPayOrderArgs());
        sdk.CallCustomMethod("m", custom);
        sdk.ExitSDK();
        Assert.True(PyxSDKManager.IsReviewing());
        Assert.False(PyxSDKManager.HasNativeInitCompleted());
        // Destroying the component is what produces the final "OnDestroy" entry.
        EngineObject.DestroyImmediate(sdk);

        // The order follows the calls above one by one. Login without an argument arrives as
        // Login(None), and InitSDK receives the scene object that carries the component, named
        // "_Singleton_".
        Assert.Equal(new[]
        {
            "InitSDK(_Singleton_)", "Login(None)", "Login(WeChat)", "Logout", "Pay(o,r,p)", "RoleCreate(s1)", "RoleEnterGame(s1)",
            "RoleUpgrade(s1)", "GetPayOrderArgs", "CallCustomMethod(m,1,two)", "ExitSDK", "IsReviewing", "HasNativeInitCompleted",
            "OnDestroy",
        }, adapter.Calls);
        Assert.Same(role, adapter.LastRole);
        // Same, not Equal: the role and the argument array must be handed on as the very objects
        // given, without copying.
        Assert.Same(custom, adapter.LastArgs);
        // InitSDK is the one request here that goes both to the adapter and to Lua.
        Assert.Equal("InitSDK()", PlatformLua.Calls(host));
        // Destroying the component tells the adapter but leaves it stored, so a later component
        // would use it again.
        Assert.Same(adapter, PyxSDKManager.sdkImpl);
    }

    [Fact]
    public void Answers_reach_the_Lua_class_by_name_with_their_values_in_order()
    {
        var (host, sdk) = Start();

        sdk.InitSucc();
        sdk.InitFailed();
        sdk.LoginSucc("p", "sid");
        sdk.LoginSucc("p", "uid", "token");
        // The channel moves to the end on the way to Lua: (p,channel,openid,token) is recorded as
        // (p,openid,token,channel).
        sdk.LoginSucc("p", "channel", "openid", "token");
        sdk.LoginFailed("no");
        sdk.LogoutSucc();
        sdk.LogoutFailed("again");
        sdk.CallLuaFunction("ShowLoginButton");
        sdk.CallLuaFunctionByParams("OnAddictionInfo", "18", "0");
        // The recording class has no such function, so the call must pass silently: no entry in
        // the list and no error in the log.
        sdk.CallLuaFunction("NoSuchFunction");
        // The Hashtable has to reach Lua as a table; the recorder prints it as {uid=7}.
        sdk.OnLoginSucc("google", new Hashtable { ["uid"] = "7" });

        Assert.Equal("InitSucc() InitFailed() LoginSucc(p,sid) LoginSucc(p,uid,token) LoginSucc(p,openid,token,channel) "
            + "LoginFailed(no) LogoutSucc() LogoutFailed(again) ShowLoginButton() OnAddictionInfo(18,0) OnLoginSucc(google,{uid=7})",
            PlatformLua.Calls(host));
        Assert.Empty(_f.Errors);
    }

    /// <summary>
    /// The host is never started here, so the component has no Lua class to call. The checks accept
    /// an empty error list or lua_not_ready entries and refuse anything else, first after the
    /// answer and again after the component is destroyed.
    /// </summary>
    [Fact]
    public void Login_answer_with_a_table_calls_nothing_without_a_Lua_VM()
    {
        var sdk = PyxSDKManager.Instance!;
        sdk.OnLoginSucc("google", new Hashtable { ["uid"] = "7" });

        // The only complaint is the pending bind's: the class waits for the VM.
        Assert.All(_f.Errors, e => Assert.Contains("lua_not_ready", e, StringComparison.Ordinal));
        EngineObject.DestroyImmediate(sdk);
        Assert.All(_f.Errors, e => Assert.Contains("lua_not_ready", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns each request into one line of text, so a single list comparison covers which methods
    /// ran, in what order and with which values. Role and argument objects are also kept by
    /// reference for the identity checks.
    /// </summary>
    private sealed class RecordingAdapter : PyxSDKImpl
    {
        public List<string> Calls { get; } = new();

        public RoleRecord? LastRole { get; private set; }

        public object?[]? LastArgs { get; private set; }

        public override void InitSDK(SceneObject host) => Calls.Add($"InitSDK({host.Name})");

        public override void ExitSDK() => Calls.Add("ExitSDK");

        public override void Login(LoginPlatform platform) => Calls.Add($"Login({platform})");

        public override void Logout() => Calls.Add("Logout");

        public override void Pay(string orderInfo, string recharge, string roleInfo) => Calls.Add($"Pay({orderInfo},{recharge},{roleInfo})");

        public override void RoleCreate(RoleRecord roleInfo) => Role("RoleCreate", roleInfo);

        public override void RoleEnterGame(RoleRecord roleInfo) => Role("RoleEnterGame", roleInfo);

        public override void RoleUpgrade(RoleRecord roleInfo) => Role("RoleUpgrade", roleInfo);

        public override string GetPayOrderArgs()
        {
            Calls.Add("GetPayOrderArgs");
            return "order-args";
        }

        public override void CallCustomMethod(string method, object?[] args)
        {
            LastArgs = args;
            Calls.Add($"CallCustomMethod({method},{string.Join(",", args)})");
        }

        public override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Returns true, and HasNativeInitCompleted false, the opposite of the defaults without an
        /// adapter, so a passing assertion proves that the answer came from here.
        /// </summary>
        public override bool IsReviewing()
        {
            Calls.Add("IsReviewing");
            return true;
        }

        public override bool HasNativeInitCompleted()
        {
            Calls.Add("HasNativeInitCompleted");
            return false;
        }

        private void Role(string name, RoleRecord role)
        {
            LastRole = role;
            Calls.Add($"{name}({role.serverName})");
        }
    }
}
