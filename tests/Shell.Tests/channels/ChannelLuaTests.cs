/*
 * Drives the facade from Lua scripts with the Tamsk adapter behind it, and reads the results from
 * two recorders: the calls that reached the simulated Java object and the calls that came back to
 * the facade's Lua class. The constructor initialises the SDK and then empties both recorders, so
 * each test sees just what its own script caused.
 */
using JavaSide.Channels;
using Shell.Channels;
using Shell.Platform;
using Shell.Tests.Platform;

namespace Shell.Tests.Channels;

/// <summary>The scripts drive a stored channel adapter through the facade's Lua surface, and its answers come back to Lua.</summary>
public sealed class ChannelLuaTests : ChannelTestBed
{
    private const string Tamsk = "com.halcotten.dolkvar.tamsk.TamskGameSDK";

    public ChannelLuaTests()
    {
        // The adapter has to be in place before InitSDK, which works through it. The resets come
        // after the frame step, so calls made during initialisation stay out of the expected
        // strings.
        PyxSDKManager.sdkImpl = new TamskImpl();
        PyxSDKManager.Instance!.InitSDK();
        F.Runtime.Step();
        ChannelClasses.Get(Tamsk).Sdk.Reset();
        PlatformLua.Clear(Host);
    }

    [Theory]
    [InlineData("PyxSDKManager.Instance:Login(LoginPlatform.QQ)", "login()")]
    [InlineData("PyxSDKManager.Instance:Logout()", "logout()")]
    [InlineData("""PyxSDKManager.Instance:Pay('{"order_id":"o","notify_url":"n"}', '{"rmb":6,"name":"gems"}', '{}')""", "pay(o,n,6,gems)")]
    [InlineData("local r = RoleRecord() r.gameRoleID = 'id' r.gameRoleLevel = '3' r.gameRoleName = 'n' r.serverID = '9' r.serverName = 's' PyxSDKManager.Instance:RoleUpgrade(r)", "reportRoleInfo(id,3,n,9,s)")]
    [InlineData("PyxSDKManager.Instance:CallCustomMethod('anything', 1)", "")]
    public void Requests_from_Lua_reach_the_channels_Java_object(string chunk, string expected)
    {
        // The custom method row expects an empty string: an unknown name makes no Java call and
        // logs no error.
        Host.DoString(chunk + " return 0");
        Assert.Equal(expected, JavaCalls(Tamsk));
        Assert.Empty(F.Errors);
    }

    [Fact]
    public void A_scripted_login_answer_comes_back_to_Lua()
    {
        ChannelClasses.Get(Tamsk).Sdk.Script("login", new Engine.ChannelSdk.SdkAnswer("onLoginSuccess", """{"uid":"u","token":"t","device_code":"d"}"""));
        Host.DoString("PyxSDKManager.Instance:Login() return 0");
        F.Runtime.Step();

        Assert.Equal("LoginSucc(tamsk,u,t,d)", LuaCalls);
    }

    [Fact]
    public void A_bad_pay_text_fails_the_scripts_call()
    {
        // The first text lacks notify_url, so pcall yields false and an error naming that key.
        object? result = Host.DoString("""
            local ok, e = pcall(function() PyxSDKManager.Instance:Pay('{"order_id":"o"}', '{"rmb":6,"name":"gems"}', '{}') end)
            return tostring(ok) .. ':' .. tostring(e):match('notify_url')
            """);
        Assert.Equal("false:notify_url", result);
        Assert.Equal("", JavaCalls(Tamsk));
    }
}
