/*
 * Drives a channel through a real restart and then reads the recorded Lua calls to see which
 * answers reach the new start-up. The Kesk tests keep one KeskImpl in PyxSDKManager.sdkImpl across
 * Restart, so its state outlives the host object, while the theory installs its channel from the
 * settings. After Restart, the host object and Lua manager must be looked up again, since the base
 * class's Host still refers to the first start.
 */
using Engine;
using Engine.Java;
using JavaSide.Channels;
using Shell.Channels;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Platform;
using Shell.Presentation.UI;
using Shell.Tests.Platform;

namespace Shell.Tests.Channels;

/// <summary>
/// Channels across the in-app restart: the restart destroys the host object with every receiver on it, and the
/// new start-up's scripts must still hear the channel's answers.
/// </summary>
public sealed class ChannelRestartTests : ChannelTestBed
{
    public ChannelRestartTests()
    {
        SceneManager.RegisterBuiltInScene(AssetBundleManager.StartSceneName, static _ => { });
        SceneManager.RegisterBuiltInScene(AssetBundleManager.EmptySceneName, static _ => { });
    }

    /// <summary>The real restart, then the new start-up: a new manager and Lua host on a new host object.</summary>
    private void Restart()
    {
        // Taken before the release, because HostObject is looked up at each read and would later
        // give the new host.
        var oldHost = HostObject;
        AssetBundleManager.ReleaseAllAssets();
        F.Runtime.Steps(2);
        // The reference is still held here; the object's conversion to bool tells that it was
        // destroyed.
        Assert.False(oldHost);
        AssetBundleManager.Initialize();
        F.Start();
        // Drops the calls recorded during start-up, so Calls holds only what a test causes
        // afterwards.
        PlatformLua.Clear(PyxLuaManager);
    }

    private static Shell.LuaHost.PyxLuaManager PyxLuaManager => Shell.LuaHost.PyxLuaManager.Instance!;

    private string Calls => PlatformLua.Calls(PyxLuaManager);

    private static void Lua(string chunk) => PyxLuaManager.DoString(chunk + " return 0");

    [Fact]
    public void The_Kesk_login_works_after_the_restart()
    {
        var kesk = new KeskImpl();
        PyxSDKManager.sdkImpl = kesk;
        Lua("PyxSDKManager.Instance:InitSDK()");

        Restart();
        Lua("PyxSDKManager.Instance:InitSDK()");
        // The channel's stand-in answers the request with its desktop account.
        Lua("PyxSDKManager.Instance:Login(LoginPlatform.WeChat)");
        Assert.Equal(KeskImpl.RequestingText, Overlay);
        Run(1.5f);

        Assert.Null(Overlay);
        Assert.Equal("InitSDK() ShowLoginButton() LoginSucc(kesh,desktop-open,desktop-token,wx)", Calls);
        Assert.False(kesk.IsLogout);
        Assert.Single(HostObject.GetComponents<KeskCallbackMessage>());
    }

    [Fact]
    public void A_Kesk_request_under_way_at_the_restart_is_given_up_on_the_new_host()
    {
        var kesk = new KeskImpl();
        PyxSDKManager.sdkImpl = kesk;
        // The request must still be open when the restart comes, so no answer is scripted for it.
        ChannelClasses.Get(ChannelClasses.KeskUtil).Sdk.Script("loginQQ");
        Lua("PyxSDKManager.Instance:InitSDK()");
        Lua("PyxSDKManager.Instance:Login(LoginPlatform.QQ)");

        Restart();
        Lua("PyxSDKManager.Instance:InitSDK()");
        Run(3.5f);

        // The flag lives on the surviving KeskImpl; left set, it would outlast the host that was
        // waiting.
        Assert.False(kesk.IsRequestLogining);
        Lua("PyxSDKManager.Instance:Login(LoginPlatform.WeChat)");
        Assert.Equal(KeskImpl.RequestingText, Overlay);
    }

    public static TheoryData<string, string, string> ReceiverOnlyChannels => new()
    {
        // channel, a Java answer, what the new start-up's scripts hear
        { "Fennet", "onLogoutSuccess", "LogoutSucc()" },
        { "Zelby", "onInitSucc", "InitSucc()" },
        { "PellumRudge", "onLogoutSuccess", "LogoutSucc()" },
        { "Murrel iOS", "onInitSucc", "InitSucc()" },
        { "Gant", "onLogoutSuccess", "LogoutSucc()" },
    };

    [Theory]
    [MemberData(nameof(ReceiverOnlyChannels))]
    public void A_receiver_only_channel_answers_the_new_start_up_after_the_restart(string channel, string answer, string heard)
    {
        // Set before Install, which takes no argument and goes by the settings.
        ChannelSettings.Channel = channel;
        ChannelRoster.Install();

        Restart();
        // Warnings from the restart itself must not count in the receiver check below.
        F.Logged.Clear();
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, answer, "");
        F.Runtime.Step();

        Assert.Equal(heard, Calls);
        Assert.DoesNotContain(F.Warnings, w => w.Contains("has no receiver", StringComparison.Ordinal));
    }
}
