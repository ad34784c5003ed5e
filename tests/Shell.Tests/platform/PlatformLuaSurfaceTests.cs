/*
 * Runs small Lua chunks in the shell's VM and compares what they return with the expected value,
 * to pin down what scripts can reach on NativeManager, PyxSDKManager, the enumerations and
 * RoleRecord. The constructor installs the Java side and starts a host on the recording classes of
 * PlatformLua. A chunk either returns a member's result directly or ends by returning the newest
 * recorded call, which shows what the shell relayed to Lua. Both tests also require that the
 * fixture collected no errors.
 */
using JavaSide;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Platform;

/// <summary>The platform bridge's Lua surface, member by member, from chunks run in the shell's VM.</summary>
public sealed class PlatformLuaSurfaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each data row, so each row gets its own archive and
    /// host.
    /// </summary>
    private readonly ScriptArchiveFixture _f = new(PlatformLua.Modules());
    private readonly PyxLuaManager _host;

    public PlatformLuaSurfaceTests()
    {
        // Installed before the host starts, so that it runs with these settings from the outset.
        // The rows below depend on them: WifiConnected makes the two Wi-Fi rows true, and 42 is
        // the progress read after DownloadAPK in the row expecting "0,42".
        JavaSideClasses.Install(new JavaSideSettings { WifiConnected = true, DownloadProgressCodes = [42] });
        _host = _f.Start();
    }

    /// <summary>
    /// Install and Uninstall act on static state, so the Java side has to be removed here or it
    /// would carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        JavaSideClasses.Uninstall();
        _f.Dispose();
    }

    // Each chunk ends with the value compared; "last" is the newest call recorded by the Lua classes.
    private const string Last = "return calls[#calls]";

    /// <summary>
    /// Rows that return #calls and expect 0 check that a request reaches no Lua function by itself.
    /// Rows that compare with nil check that a member stays hidden from scripts, or that a field
    /// starts unset. The LoginSucc row with four arguments guards a change of order: ('p', 'ch',
    /// 'open', 'token') is relayed as (p,open,token,ch), with the second argument moved to the end.
    /// </summary>
    [Theory]
    // NativeManager
    [InlineData("return NativeManager.Instance ~= nil and NativeManager.Instance == NativeManager.Instance", true)]
    [InlineData("NativeManager.Instance:Init() return NativeManager.Instance.LuaClassName", "game.LuaNativeManager")]
    [InlineData("return NativeManager.Instance:isWifi()", true)]
    [InlineData("return NativeManager.sIsWifi()", true)]
    [InlineData("return #NativeManager.Instance:GetUniqueIdentifier() > 0 and NativeManager.Instance:GetUniqueIdentifier() == NativeManager.sGetUniqueIdentifier()", true)]
    [InlineData("local m = NativeManager.Instance local before = m:GetDownloadApkProgress() m:DownloadAPK('http://127.0.0.1/a.apk', '1.0M') return before .. ',' .. m:GetDownloadApkProgress()", "0,42")]
    [InlineData("local m = NativeManager.Instance m:InitSpeech('app') m:StartRecognize() m:StopRecognize() return true", true)]
    [InlineData("NativeManager.Instance:SpeechResult('heard') " + Last, "SpeechResult(heard)")]
    [InlineData("return NativeManager.sDownloadAPK == nil and NativeManager.sGetDownloadApkProgress == nil", true)]
    // PyxSDKManager requests
    [InlineData("return PyxSDKManager.Instance ~= nil and PyxSDKManager.Instance.LuaClassName", "game.LuaSDKManager")]
    [InlineData("PyxSDKManager.Instance:InitSDK() " + Last, "InitSDK()")]
    [InlineData("local s = PyxSDKManager.Instance s:ExitSDK() s:Login() s:Login(LoginPlatform.QQ) s:Logout() s:Pay('{}', '{}', '{}') return #calls", 0L)]
    [InlineData("local s, r = PyxSDKManager.Instance, RoleRecord() s:RoleCreate(r) s:RoleEnterGame(r) s:RoleUpgrade(r) return #calls", 0L)]
    [InlineData("PyxSDKManager.Instance:CallCustomMethod('share', 1, 'x') return #calls", 0L)]
    [InlineData("return PyxSDKManager.Instance:GetPayOrderArgs()", "")]
    [InlineData("return PyxSDKManager.IsReviewing()", false)]
    [InlineData("return PyxSDKManager.HasNativeInitCompleted()", true)]
    // PyxSDKManager answers
    [InlineData("PyxSDKManager.Instance:InitSucc() " + Last, "InitSucc()")]
    [InlineData("PyxSDKManager.Instance:InitFailed() " + Last, "InitFailed()")]
    [InlineData("PyxSDKManager.Instance:LoginSucc('p', 'sid') " + Last, "LoginSucc(p,sid)")]
    [InlineData("PyxSDKManager.Instance:LoginSucc('p', 'uid', 'token') " + Last, "LoginSucc(p,uid,token)")]
    [InlineData("PyxSDKManager.Instance:LoginSucc('p', 'ch', 'open', 'token') " + Last, "LoginSucc(p,open,token,ch)")]
    [InlineData("PyxSDKManager.Instance:LoginFailed('why') " + Last, "LoginFailed(why)")]
    [InlineData("PyxSDKManager.Instance:LogoutSucc() " + Last, "LogoutSucc()")]
    [InlineData("PyxSDKManager.Instance:LogoutFailed('why') " + Last, "LogoutFailed(why)")]
    [InlineData("PyxSDKManager.Instance:CallLuaFunction('ShowLoginButton') " + Last, "ShowLoginButton()")]
    [InlineData("PyxSDKManager.Instance:CallLuaFunctionByParams('OnAddictionInfo', '18', '0') " + Last, "OnAddictionInfo(18,0)")]
    [InlineData("PyxSDKManager.Instance:CallLuaFunctionByParams('ShowLoginButton') " + Last, "ShowLoginButton()")]
    [InlineData("return PyxSDKManager.Instance.OnLoginSucc == nil and PyxSDKManager.sdkImpl == nil", true)]
    // Enumerations and the role record
    [InlineData("return LoginPlatform.None .. LoginPlatform.Brevin .. LoginPlatform.QQ .. LoginPlatform.WeChat .. LoginPlatform.Google .. LoginPlatform.Facebook", "012345")]
    [InlineData("return math.type(LoginPlatform.Google) .. PayType.AliPay .. PayType.WeChat", "integer01")]
    [InlineData("local r = RoleRecord() return r.serverName == '' and r.serverID == '' and r.gameRoleName == '' and r.gameRoleID == '' and r.gameRoleBalance == '' and r.vipLevel == '' and r.gameRoleLevel == '' and r.partyName == '' and r.roleCreateTime == '' and r.gameRoleGender == '' and r.gameRolePower == '' and r.partyId == ''", true)]
    [InlineData("local r = RoleRecord() return r.professionId == nil and r.profession == nil and r.partyRoleId == nil and r.partyRoleName == nil and r.friendlist == nil", true)]
    [InlineData("local r = RoleRecord() r.gameRoleLevel = '12' r.friendlist = 'a,b' return r.gameRoleLevel .. ';' .. r.friendlist", "12;a,b")]
    public void Scripts_reach_the_platform_surface(string chunk, object expected)
    {
        // Drops whatever was recorded while the host started, so that #calls and the newest call
        // reflect this chunk alone.
        _host.DoString("calls = {} return 0");
        // Values are compared as objects, so their types must match too: a Lua integer arrives as
        // a long, which is why the rows say 0L and not 0.
        Assert.Equal(expected, _host.DoString(chunk));
        // A chunk can return the right value although an error was reported on the way, so the
        // errors are checked separately.
        Assert.Empty(_f.Errors);
    }

    // C#'s rule for the params array: one value that converts to the array (a sequence table) is the array; any
    // other value, and more than one, fill it one by one.
    [Theory]
    [InlineData("{ 'v', 5 }", "OnAddictionInfo(v,5)")]
    [InlineData("'v', 5", "OnAddictionInfo(v,5)")]
    [InlineData("'v'", "OnAddictionInfo(v)")]
    [InlineData("", "OnAddictionInfo()")]
    [InlineData("{}", "OnAddictionInfo()")]
    [InlineData("{ { 'v' } }", "OnAddictionInfo({1=v})")]
    [InlineData("{ a = 1 }", "OnAddictionInfo({a=1})")]
    [InlineData("{ 'v', n = 1 }", "OnAddictionInfo({1=v,n=1})")]
    [InlineData("{ 'v', nil, 'w' }", "OnAddictionInfo({1=v,3=w})")]
    [InlineData("{ 'v', 5 }, 6", "OnAddictionInfo({1=v,2=5},6)")]
    [InlineData("nil", "OnAddictionInfo(nil)")]
    [InlineData("nil, 'v'", "OnAddictionInfo(nil,v)")]
    public void A_params_array_takes_a_lone_sequence_table_as_the_array_and_any_other_values_one_by_one(string values, string relayed)
    {
        _host.DoString("calls = {} return 0");
        // With no values the comma must go too, since Lua rejects a trailing comma in an argument
        // list. The values "'v', 5" give the call ('OnAddictionInfo', 'v', 5), and an empty string
        // gives ('OnAddictionInfo').
        string separator = values.Length == 0 ? "" : ", ";
        // The recorded text shows which way the values went. { 'v', 5 } is spread and gives (v,5),
        // and {} is spread into no arguments at all. { 'v', nil, 'w' } has a hole, so it is no
        // sequence and arrives as one table, {1=v,3=w}. In { { 'v' } } only the outer table is
        // spread, which leaves the inner one as the single argument. A lone nil still counts as
        // one argument.
        Assert.Equal(relayed, _host.DoString($"PyxSDKManager.Instance:CallLuaFunctionByParams('OnAddictionInfo'{separator}{values}) {Last}"));
        Assert.Empty(_f.Errors);
    }
}
