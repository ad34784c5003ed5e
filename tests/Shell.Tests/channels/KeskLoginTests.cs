/*
 * Drives the KeskImpl login flow from the outside and checks what a player, Lua and the Java side
 * would see. A test calls the adapter directly or posts a Java answer to the host object, then
 * steps the fake clock by quarter seconds. Results are read as text: Java calls, Lua calls, and
 * the overlay, toast or message box on screen. Delays are therefore counted in frames, and the
 * frame run inside Answer counts towards them. The constructor must install and start the adapter
 * before a test can send it anything.
 */
using Engine;
using Engine.Java;
using JavaSide.Channels;
using Shell.Channels;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;
using Shell.Tests.Platform;

namespace Shell.Tests.Channels;

/// <summary>The Kesk login state machine over the fake clock: frames of a quarter second, answers by name.</summary>
public sealed class KeskLoginTests : ChannelTestBed
{
    private const float Quarter = 0.25f;
    private const string Wx = """{"channel":"wx","openid":"open","token":"tok"}""";

    private readonly KeskImpl _kesk;
    private readonly ChannelSdkStandIn _java;

    /// <summary>
    /// The order matters: sdkImpl has to be set before InitSDK runs, and the recorded Java and Lua
    /// calls are cleared only after start-up and one frame, so that the exact call lists in the
    /// tests hold only what the tests cause.
    /// </summary>
    public KeskLoginTests()
    {
        _kesk = new KeskImpl();
        _java = ChannelClasses.Get(ChannelClasses.KeskUtil);
        PyxSDKManager.sdkImpl = _kesk;
        PyxSDKManager.Instance!.InitSDK();
        _java.Sdk.Reset();
        F.Runtime.Step(Quarter);
        PlatformLua.Clear(Host);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) F.Runtime.Step(Quarter);
    }

    /// <summary>Sends a Java answer; it arrives in the next frame, whose step also runs.</summary>
    private void Answer(string method, string text)
    {
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, method, text);
        Frames(1);
    }

    /// <summary>
    /// Calls are listed in order, separated by spaces, so one comparison checks both which calls
    /// were made and their sequence.
    /// </summary>
    private string Java => JavaCalls(ChannelClasses.KeskUtil);

    [Fact]
    public void A_login_request_without_an_answer_gives_up_after_three_seconds_and_ignores_a_second_request()
    {
        _kesk.Login(LoginPlatform.WeChat);
        Assert.Equal(KeskImpl.RequestingText, Overlay);
        _kesk.Login(LoginPlatform.WeChat);
        Assert.Equal("loginWeChat()", Java);

        // Twelve quarter-second frames make exactly 3 s, at which the request is still open; the
        // thirteenth passes the limit and closes it.
        Frames(12);
        Assert.Equal(KeskImpl.RequestingText, Overlay);
        Frames(1);
        Assert.Null(Overlay);
        Assert.False(_kesk.IsRequestLogining);
    }

    [Fact]
    public void A_success_is_held_a_second_then_toasted_and_handed_to_Lua_once_until_logout()
    {
        _kesk.Login(LoginPlatform.WeChat);
        Answer("onLoginSuccess", Wx);
        // An empty overlay text means that the overlay is up without words, whereas null means
        // that there is none.
        Assert.Equal("", Overlay);
        Frames(3);
        Assert.Equal("", LuaCalls);
        Assert.Equal("", Overlay);

        // This is the fifth frame since the answer was sent, because Answer ran one and Frames(3)
        // three more.
        Frames(1);
        Assert.Equal((KeskImpl.WeChatSuccessText, (string?)null), (Toast, Overlay));
        Assert.Equal("LoginSucc(kesh,open,tok,wx)", LuaCalls);

        // A repeated success gets more than the hold time to act, yet the Lua list stays
        // unchanged. Only Logout opens the way for the next account.
        Answer("onLoginSuccess", Wx);
        Frames(6);
        Assert.Equal("LoginSucc(kesh,open,tok,wx)", LuaCalls);

        _kesk.Logout();
        Answer("onLoginSuccess", """{"channel":"qq","openid":"o2","token":"t2"}""");
        Frames(5);
        Assert.Equal("LoginSucc(kesh,open,tok,wx) LoginSucc(kesh,o2,t2,qq)", LuaCalls);
        Assert.Equal(KeskImpl.QQSuccessText, Toast);
        Assert.Equal("loginWeChat() logout()", Java);
    }

    [Fact]
    public void A_failure_closes_the_overlay_at_once_and_asks_for_the_login_button_after_half_a_second()
    {
        _kesk.Login(LoginPlatform.QQ);
        Answer("onLoginFail", "no");
        Assert.Null(Overlay);
        Assert.Equal("", LuaCalls);
        // With the frame inside Answer this is the second one, and the button request comes in the
        // third.
        Frames(1);
        Assert.Equal("", LuaCalls);
        Frames(1);
        Assert.Equal("ShowLoginButton()", LuaCalls);
    }

    [Fact]
    public void A_wakeup_from_QQ_while_logged_out_logs_in_with_QQ()
    {
        Answer("onWakeup", """{"platform":"qq","flag":"1"}""");

        Assert.Equal("loginQQ()", Java);
        Assert.Equal(KeskImpl.RequestingText, Overlay);
        Assert.True(_kesk.IsRequestLogining);
        // The woken platform has been used up by starting the login, so no target remains for a
        // later one.
        Assert.Equal(LoginPlatform.None, _kesk.TargetLoginPlatform);
    }

    [Fact]
    public void A_wakeup_from_another_platform_logs_nobody_in_and_cancels_the_login_button()
    {
        // The button request is still waiting out its delay when the wakeup arrives. The five
        // frames that follow are longer than the half second seen after a failure, so an
        // uncancelled request would show up in LuaCalls.
        _kesk.ShowLoginButton();
        Answer("onWakeup", """{"platform":"web","flag":"1"}""");
        Frames(4);

        Assert.Equal("", Java);
        Assert.Equal("", LuaCalls);
        Assert.False(_kesk.IsShowLoginButton);
        // Text that cannot be parsed must be dropped without an engine error.
        Answer("onWakeup", "not json");
        Assert.Empty(F.Errors);
    }

    [Fact]
    public void A_different_account_during_a_held_success_asks_and_cancel_leads_to_the_login_button()
    {
        Answer("onLoginSuccess", Wx);
        // Both messages are sent without the full hold passing between them, so the wakeup meets a
        // success not yet handed to Lua and withdraws it.
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, "onWakeup", """{"platform":"qq","flag":"2"}""");
        Frames(1);

        Assert.Null(Overlay);
        Assert.False(_kesk.IsLoginSuccess);
        Assert.Equal(KeskImpl.DiffAccountText, MessageBox);

        // The box closes in the frame its hide animation ends; the delay starts there.
        Dialog.Hide(DialogState.CANCEL, null);
        Frames(2);
        Assert.Equal("", LuaCalls);
        Frames(2);
        Assert.Equal("ShowLoginButton()", LuaCalls);
    }

    [Fact]
    public void A_different_account_accepted_without_a_switch_logs_in_again_with_the_woken_platform()
    {
        Answer("onWakeup", """{"platform":"wx","flag":"2"}""");
        Dialog.Hide(DialogState.OK, null);
        Frames(2);

        // The switch is tried first, and the login follows with the platform named in the wakeup,
        // here wx.
        Assert.Equal("switchUser(true) loginWeChat()", Java);
    }

    [Fact]
    public void Empty_order_arguments_ask_for_a_new_login_whose_close_logs_out_and_the_next_start_logs_in()
    {
        // The empty answer is what makes GetPayOrderArgs ask for a new login; the wakeup before it
        // only supplies qq as the platform to use later.
        _java.Returns("getOrderArgs", "");
        Answer("onWakeup", """{"platform":"qq","flag":"0"}""");

        Assert.Equal("", _kesk.GetPayOrderArgs());
        Frames(1);
        Assert.Equal(KeskImpl.ReloginText, MessageBox);
        Assert.True(_kesk.IsNeedAutoLogin);

        Dialog.Hide(DialogState.CLOSE, null);
        Frames(2);
        Assert.Equal("LogoutSucc()", LuaCalls);

        // A second InitSDK stands for the next start. It consumes IsNeedAutoLogin and logs in with
        // the remembered platform, while closing the box had told only Lua about the logout.
        PyxSDKManager.Instance!.InitSDK();
        Assert.Equal("getOrderArgs() loginQQ()", Java);
        Assert.False(_kesk.IsNeedAutoLogin);
    }

    [Fact]
    public void Pay_with_an_order_that_is_not_JSON_asks_for_a_new_login_and_logs_its_length()
    {
        PyxDebug.Clear();
        _kesk.Pay("oops", "", "");
        Frames(1);

        Assert.Equal(KeskImpl.ReloginText, MessageBox);
        // The log line gives the length, 4 for "oops", and not the order text itself.
        Assert.Equal("Kesk Pay:<order text of 4 characters>", PyxDebug.mLines.Last());
        Assert.Equal("", Java);

        // A well-formed order passes only its url_params value on to Java.
        _kesk.Pay("""{"order_id":"o","url_params":"a=1&b=2"}""", "", "");
        Assert.Equal("pay(a=1&b=2)", Java);
    }

    [Fact]
    public void A_destroyed_receiver_drops_its_link()
    {
        var receiver = HostObject.GetComponent<KeskCallbackMessage>()!;
        EngineObject.Destroy(receiver);
        Frames(1);
        _kesk.Login(LoginPlatform.QQ);
        // Twenty frames are 5 s, well past the 3 s limit, yet the overlay stays: the timeout
        // reaches the adapter through the receiver, which is gone.
        Frames(20);
        Assert.Equal(KeskImpl.RequestingText, Overlay);
    }
}
