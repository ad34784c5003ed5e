/*
 * Sends channel callbacks to receiver components on a host object and checks what comes out of
 * them: Lua calls, requests to a recording adapter, toasts, quitting and logged errors. A table
 * drives one theory, where a row adds a receiver by type name, sends a method by name with its
 * text, and compares the flattened outcome from Observed with the expected string. Three separate
 * facts cover what a single message and an unordered outcome can't show: a retry remembered across
 * calls, an exit question with its two answers, and the order of a toast and a Lua call. The
 * constructor must have put the recording adapter into the static facade before a receiver is
 * called, since the requests are read back from that adapter.
 */
using Engine;
using Engine.Java;
using Shell.Channels;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Tests.Channels;

/// <summary>
/// Every callback receiver of the channel table answered by name on the host object, as the Java side answers:
/// what reaches the facade's Lua class, the adapter (requests the facade forwards), a toast and the quit.
/// </summary>
public sealed class ChannelReceiverTableTests : ChannelTestBed
{
    /// <summary>
    /// Collects the requests in order for Observed and the facts to read. xUnit builds a new
    /// instance of the class for each test case, so a row starts with an empty list and needs no
    /// clean-up of its own.
    /// </summary>
    private readonly RecordingAdapter _adapter = new();

    /// <summary>
    /// sdkImpl is static, so the last assignment wins. The base constructor finishes before this
    /// body runs, which means the recorder replaces whatever the test bed may have put there, and
    /// each test case installs its own.
    /// </summary>
    public ChannelReceiverTableTests() => PyxSDKManager.sdkImpl = _adapter;

    /// <summary>
    /// Outcome of a failed login that both tells Lua and shows the message. It only fits rows whose
    /// message is "no", sent either plain or as errMsg inside JSON. Receivers that tell Lua without
    /// a toast, such as the Jarn one, spell out "LoginFailed(no)" instead.
    /// </summary>
    private const string Fail = "LoginFailed(no) toast:no";

    /// <summary>
    /// The last column must follow the order in which Observed adds its parts, joined by single
    /// spaces; an empty string means that nothing observable happened. Neighbouring rows pin down
    /// how strictly JSON is read: Sildo takes age and duration as the strings "20" and "5", Pellum
    /// turns a missing duration into 0, while Vantor ends with an error when ssoid is the number 5.
    /// Gant wants loginTime as a number, 1700000000123, which is beyond the 32-bit range, and
    /// errors on the string "1". "unanswered" marks a method the receiver does not have.
    /// </summary>
    public static TheoryData<string, string, string, string> Answers => new()
    {
        // receiver, method, text, what follows: Lua calls, adapter requests, "toast:" text, "quit"
        { "CorvelSdkCallbackMessage", "onInitSuccess", "", "adapter.Login(None)" },
        { "CorvelSdkCallbackMessage", "onInitFailed", "x", "InitSDK() adapter.InitSDK" },
        { "CorvelSdkCallbackMessage", "onLoginSuccess", "s1", "LoginSucc(corvel,s1)" },
        { "CorvelSdkCallbackMessage", "onLoginFailed", "no", "LoginFailed(no)" },
        { "CorvelSdkCallbackMessage", "onLogoutSuccess", "", "LogoutSucc()" },
        { "CorvelSdkCallbackMessage", "onPaySuccess", "paid", "toast:paid" },
        { "CorvelSdkCallbackMessage", "onPayFailed", "unpaid", "toast:unpaid" },
        { "FennetSDKCallbackMessage", "onInitSuccess", "", "adapter.Login(None)" },
        { "FennetSDKCallbackMessage", "onInitFailed", """{"errMsg":"e"}""", "adapter.Login(None) toast:e" },
        { "FennetSDKCallbackMessage", "onLoginSuccess", """{"uid":"u","userName":"n","token":"t"}""", "LoginSucc(fennet,u,t)" },
        { "FennetSDKCallbackMessage", "onLogoutSuccess", "", "LogoutSucc()" },
        { "FennetSDKCallbackMessage", "onSwitchAccountSuccess", """{"uid":"u"}""", "LogoutSucc()" },
        { "FennetSDKCallbackMessage", "onPaySuccess", """{"orderId":"o"}""", "" },
        { "FennetSDKCallbackMessage", "onPayFailed", "{}", "" },
        { "FennetSDKCallbackMessage", "onPayCancel", "{}", "" },
        { "FennetSDKCallbackMessage", "onExitSuccess", "", "quit" },
        { "GorlinCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "GorlinCallbackMessage", "onLoginSuccess", """{"sid":"s"}""", "LoginSucc(gorlin,s)" },
        { "GorlinCallbackMessage", "onLoginFail", "no", Fail },
        { "GorlinCallbackMessage", "onUserSwitchSuccess", "t", "LogoutSucc()" },
        { "GorlinCallbackMessage", "onUserSwitchFail", "m", "LogoutSucc()" },
        { "GorlinCallbackMessage", "onPaySuccess", "", "" },
        { "GorlinCallbackMessage", "onPayFail", "m", "" },
        { "BrisaCallbackMessage", "onLoginSuccess", "s", "LoginSucc(brisa,s)" },
        { "BrisaCallbackMessage", "onLoginFail", "no", Fail },
        { "BrisaCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "BrisaCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "BrisaCallbackMessage", "onPayProcessPurchase", "p", "OnPayProcessPurchase(p)" },
        { "BrisaCallbackMessage", "onAddictionInfo", """{"age":17,"duration":30}""", "OnAddictionInfo(17,30)" },
        { "TamskCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "TamskCallbackMessage", "onInitFail", "", "LogoutSucc()" },
        { "TamskCallbackMessage", "onLoginSuccess", """{"uid":"u","token":"t","device_code":"d"}""", "LoginSucc(tamsk,u,t,d)" },
        { "TamskCallbackMessage", "onLoginFail", "no", Fail },
        { "TamskCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "TamskCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "ZelbyCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "ZelbyCallbackMessage", "onInitFail", "", "LogoutSucc()" },
        { "ZelbyCallbackMessage", "onLoginSuccess", """{"loginid":"l","token":"t"}""", "LoginSucc(rudge,l,t)" },
        { "ZelbyCallbackMessage", "onLoginFail", "no", Fail },
        { "ZelbyCallbackMessage", "onLogoutSuccess", "m", "LogoutSucc()" },
        { "ZelbyCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "ZelbyCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "CoppinCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "CoppinCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "HolletCallbackMessage", "onLoginSuccess", "s", "LoginSucc(rudge,s)" },
        { "HolletCallbackMessage", "onLoginFail", "no", Fail },
        { "HolletCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "HolletCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "HolletCallbackMessage", "onPayWait", "wait", "toast:wait" },
        { "HolletCallbackMessage", "onExitSDK", "", "quit" },
        { "TvBrisaCallbackMessage", "onLoginSuccess", "s", "LoginSucc(tvbrisa,s)" },
        { "TvBrisaCallbackMessage", "onLoginFail", "no", Fail },
        { "TvBrisaCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "TvBrisaCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "TvsdkCallbackMessage", "onLoginSuccess", "s", "LoginSucc(rudge,s)" },
        { "TvsdkCallbackMessage", "onLoginFail", "no", Fail },
        { "TvsdkCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "TvsdkCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "TvsdkCallbackMessage", "onPayWait", "wait", "toast:wait" },
        { "TvsdkCallbackMessage", "onLogoutSucc", "m", "LogoutSucc()" },
        { "QuarnCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "QuarnCallbackMessage", "onLoginSuccess", """{"uid":"u","session":"s"}""", "LoginSucc(quarn,u,s)" },
        { "QuarnCallbackMessage", "onLoginFail", "no", Fail },
        { "QuarnCallbackMessage", "onLogoutSuccess", "m", "LogoutSucc()" },
        { "QuarnCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "QuarnCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "SildoCallbackMessage", "onLoginSuccess", """{"timestamp":99,"user_id":"u","sign":"g"}""", "LoginSucc(sildoret,u,g,99)" },
        { "SildoCallbackMessage", "onLoginFail", "no", Fail },
        { "SildoCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "SildoCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "SildoCallbackMessage", "onPayProcessPurchase", "p", "OnPayProcessPurchase(p)" },
        { "SildoCallbackMessage", "onAddictionInfo", """{"age":"20","duration":"5"}""", "OnAddictionInfo(20,5)" },
        { "SildoCallbackMessage", "onLogoutSuccess", "", "LogoutSucc()" },
        { "VantorCallbackMessage", "onLoginSuccess", """{"ssoid":"id","token":"t"}""", "LoginSucc(vantor,id,t)" },
        { "VantorCallbackMessage", "onLoginSuccess", """{"ssoid":5,"token":"t"}""", "error" },
        { "VantorCallbackMessage", "onLoginFail", "no", Fail },
        { "PellumCallbackMessage", "onInitSuccess", "", "adapter.Login(None)" },
        { "PellumCallbackMessage", "onInitFailed", """{"errMsg":"e"}""", "adapter.Login(None) toast:e" },
        { "PellumCallbackMessage", "onLoginSuccess", """{"uid":"u","token":"t"}""", "LoginSucc(lorvic,u,t)" },
        { "PellumCallbackMessage", "onLoginFailed", """{"errMsg":"no"}""", Fail },
        { "PellumCallbackMessage", "onLogoutSuccess", "", "LogoutSucc()" },
        { "PellumCallbackMessage", "onSwitchAccountSuccess", "{}", "LogoutSucc()" },
        { "PellumCallbackMessage", "onPaySuccess", "{}", "" },
        { "PellumCallbackMessage", "onExitSuccess", "", "quit" },
        { "PellumCallbackMessage", "onAddictionInfo", """{"age":17}""", "OnAddictionInfo(17,0)" },
        { "PellumRudgeCallbackMessage", "onLoginSuccess", """{"uid":"u","token":"t"}""", "LoginSucc(lorvicrd,u,t)" },
        { "PellumRudgeCallbackMessage", "onAddictionInfo", """{"age":17}""", "OnAddictionInfo(17,0)" },
        { "MoskCallbackMessage", "onLoginSuccess", """{"uid":"u","token":"t"}""", "LoginSucc(mosk,u,t)" },
        { "MoskCallbackMessage", "onAddictionInfo", """{"age":17}""", "unanswered" },
        { "MoskCallbackMessage", "onExitSuccess", "", "quit" },
        { "OrlentCallbackMessage", "onInitSuccess", "", "" },
        { "OrlentCallbackMessage", "onInitFail", "m", "LogoutSucc()" },
        { "OrlentCallbackMessage", "onLoginSuccess", "t", "LoginSucc(orlentid,0,t)" },
        { "OrlentCallbackMessage", "onLoginFail", "no", Fail },
        { "OrlentCallbackMessage", "onUserSwitchSuccess", "t", "LogoutSucc()" },
        { "OrlentCallbackMessage", "onUserSwitchFail", "m", "LogoutSucc()" },
        { "OrlentCallbackMessage", "onPaySuccess", "", "" },
        { "OrlentCallbackMessage", "onPayFail", "m", "" },
        { "KeshCallbackMessage", "onLoginSuccess", "t", "LoginSucc(kesh,0,t)" },
        { "KeshCallbackMessage", "onInitFail", "m", "LogoutSucc()" },
        { "SDK6172CallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "SDK6172CallbackMessage", "onLoginSuccess", """{"uid":"u","state":"s"}""", "LoginSucc(6172,u,s)" },
        { "SDK6172CallbackMessage", "onLoginFail", "no", Fail },
        { "SDK6172CallbackMessage", "onLogoutSuccess", "m", "LogoutSucc()" },
        { "SDK6172CallbackMessage", "onUserSwitchSuccess", "t", "LogoutSucc()" },
        { "SDK6172CallbackMessage", "onUserSwitchFail", "m", "LogoutSucc()" },
        { "JarnCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "JarnCallbackMessage", "onInitFailed", "m", "InitFailed()" },
        { "JarnCallbackMessage", "onLoginSucc", "sid", "LoginSucc(brevin,sid)" },
        { "JarnCallbackMessage", "onLoginFailed", "no", "LoginFailed(no)" },
        { "JarnCallbackMessage", "onLogoutSucc", "", "LogoutSucc()" },
        { "JarnCallbackMessage", "onLogoutFailed", "m", "LogoutFailed(m)" },
        { "JarnCallbackMessage", "onExitSucc", "", "quit" },
        { "JarnCallbackMessage", "onExitCanceled", "m", "" },
        { "JarnCallbackMessage", "onCreateOrderSucc", "o", "" },
        { "JarnCallbackMessage", "onPayUserExit", "o", "" },
        { "JarnCallbackMessage", "onExecuteSucc", "m", "" },
        { "JarnCallbackMessage", "onExecuteFailed", "m", "" },
        { "JarnCallbackMessage", "onShowPageResult", "m", "" },
        { "SelkCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "SelkCallbackMessage", "onLoginSuccess", """{"openId":"o","token":"t"}""", "LoginSucc(selk,o,t)" },
        { "SelkCallbackMessage", "onLoginFail", "no", Fail },
        { "SelkCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "SelkCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "DrummelCallbackMessage", "onLoginSuccess", """{"uid":"u","token":"t"}""", "LoginSucc(drummel,u,t)" },
        { "DrummelCallbackMessage", "onLoginFail", "no", Fail },
        { "DrummelCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "DrummelCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "PlovaCallbackMessage", "onLoginSuccess", "s", "LoginSucc(rudge,s)" },
        { "PlovaCallbackMessage", "onLoginFail", "no", Fail },
        { "PlovaCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "PlovaCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "PlovaCallbackMessage", "onPayWait", "wait", "toast:wait" },
        { "PlovaCallbackMessage", "onExitSDK", "", "quit" },
        { "PlovaCallbackMessage", "onLogoutSuccess", "m", "LogoutSucc()" },
        { "TesselMessageCallback", "onLoginSuccess", """{"uid":"u","session":"s"}""", "LoginSucc(tessel,u,s)" },
        { "TesselMessageCallback", "onLoginFail", "no", Fail },
        { "TesselMessageCallback", "onPaySuccess", "ok", "toast:ok" },
        { "TesselMessageCallback", "onPayFail", "bad", "toast:bad" },
        { "FernoMessageCallback", "onLoginSuccess", """{"uid":"u","token":"t"}""", "LoginSucc(ferno,u,t)" },
        { "FernoMessageCallback", "onLoginFail", "no", Fail },
        { "FernoMessageCallback", "onPaySuccess", "ok", "toast:ok" },
        { "FernoMessageCallback", "onPayFail", "bad", "toast:bad" },
        { "MurrelCallbackMessage", "onInitSucc", "", "InitSucc()" },
        { "MurrelCallbackMessage", "onInitFail", "", "LogoutSucc()" },
        { "MurrelCallbackMessage", "onLoginSuccess", """{"accountid":"a","sessionid":"s"}""", "LoginSucc(murrel,a,s)" },
        { "MurrelCallbackMessage", "onLoginFail", "no", Fail },
        { "MurrelCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "MurrelCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "MurreliOSCallbackMessage", "onLoginSuccess", """{"accountid":"a","sessionid":"s"}""", "LoginSucc(rudge,a,s)" },
        { "GantSDKCallbackMessage", "onInitSuccess", "", "adapter.Login(None)" },
        { "GantSDKCallbackMessage", "onLoginSuccess", """{"userID":"u","gameServerLoginToken":"t","loginTime":1700000000123}""", "LoginSucc(pelbrook,u,t,1700000000123)" },
        { "GantSDKCallbackMessage", "onLoginSuccess", """{"userID":"u","gameServerLoginToken":"t","loginTime":"1"}""", "error" },
        { "GantSDKCallbackMessage", "onLoginFail", "no", "LoginFailed(no)" },
        { "GantSDKCallbackMessage", "onLogoutSuccess", "", "LogoutSucc()" },
        { "GantSDKCallbackMessage", "onLogoutFailed", "m", "LogoutFailed(m)" },
        { "GantSDKCallbackMessage", "onExitSuccess", "", "quit" },
        { "GantSDKCallbackMessage", "onSwitchAccountSuccess", "m", "LogoutSucc()" },
        { "GantSDKCallbackMessage", "onPaySuccess", "ok", "toast:ok" },
        { "GantSDKCallbackMessage", "onPayFail", "bad", "toast:bad" },
        { "GantSDKCallbackMessage", "onAddictionInfo", """{"age":17}""", """OnAddictionInfo({"age":17},0)""" },
        // Answers that do not decode or lack a key read end with an error and reach nobody.
        { "TamskCallbackMessage", "onLoginSuccess", """{"uid":"u","token":"t"}""", "error" },
        { "GorlinCallbackMessage", "onLoginSuccess", "not json", "error" },
        { "PellumCallbackMessage", "onLoginSuccess", "[]", "error" },
    };

    /// <summary>
    /// Runs once per row of Answers. The receiver is the component under test, but the message is
    /// addressed to the host object, so the method is found by name just as a string-based call
    /// from Java would find it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_reaches_the_facade_and_Lua(string receiver, string method, string text, string expected)
    {
        // The name in the table has no namespace, so it is added here, and the type is looked up
        // in the assembly that holds ChannelAdapter. With throwOnError a misspelt or renamed
        // receiver fails at this line with the type's name, instead of passing null on to
        // AddComponent.
        var type = typeof(ChannelAdapter).Assembly.GetType("Shell.Channels." + receiver, throwOnError: true)!;
        HostObject.AddComponent(type);
        // Lets the new component go through a step before the answer arrives.
        F.Runtime.Step();
        // Drops what was logged during set-up, so that an "error" in the result comes from the
        // answer. Only the log is emptied: a Lua call, request or toast caused while the component
        // starts would still count towards the row's outcome.
        F.Logged.Clear();

        JavaBridge.SendMessage(PyxSingleton.HostObjectName, method, text);
        // Gives work that the answer leaves for a later step the chance to run before the outcome
        // is read.
        F.Runtime.Step();

        // The whole string is compared, so a surplus effect fails the row as surely as a missing
        // one. A row expecting just "error" therefore also proves that no Lua call, adapter
        // request, toast or quit went with it.
        Assert.Equal(expected, Observed());
    }

    /// <summary>What the answer caused, in the table's words.</summary>
    private string Observed()
    {
        // Parts are added by kind, not by time: Lua calls, adapter requests, toast, quit, error,
        // unanswered. "LoginFailed(no) toast:no" thus says nothing about which came first.
        // Changing the order here breaks the rows that expect more than one part.
        var parts = new List<string>();
        // Skips null as well as empty text; an empty part would put a stray space at the front of
        // the joined string, and "toast:ok" would no longer match.
        if (LuaCalls is { Length: > 0 } lua) parts.Add(lua);
        parts.AddRange(_adapter.Requests);
        if (Toast is { } toast) parts.Add("toast:" + toast);
        if (Runtime.QuitRequested) parts.Add("quit");
        // Adds one word however many exceptions were logged, and leaves their text out, so rows
        // can't tell one failure from another.
        if (F.Logged.Any(e => e.Level == Engine.LogLevel.Exception)) parts.Add("error");
        // Depends on the wording of the warning logged when a by-name call finds no method. If
        // that wording changes, the Mosk onAddictionInfo row yields an empty string instead of
        // "unanswered".
        if (F.Warnings.Any(w => w.Contains("has no receiver", StringComparison.Ordinal))) parts.Add("unanswered");
        // With no parts this gives an empty string, which is what rows such as Gorlin onPaySuccess
        // expect.
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Needs one component kept across several failures, which the table can't express as each row
    /// sends a single message. The methods are called directly and no step is run, so the effects
    /// checked here must happen within the call itself.
    /// </summary>
    [Fact]
    public void Fennet_retries_the_first_login_failure_once_and_reports_the_later_ones()
    {
        var fennet = HostObject.AddComponent<FennetSDKCallbackMessage>();

        // The first failure is swallowed: it becomes a new login request, and neither Lua nor the
        // player hears of it.
        fennet.onLoginFailed("""{"errMsg":"first"}""");
        Assert.Equal("adapter.Login(None)", string.Join(" ", _adapter.Requests));
        Assert.Equal("", LuaCalls);
        Assert.Null(Toast);

        // Puts a waiting overlay up beforehand, so that the null Overlay checked after the second
        // failure shows it was taken down, not merely that it was never there.
        Dialog.ShowWaiting("busy");
        fennet.onLoginFailed("""{"errMsg":"second"}""");
        Assert.Equal(("LoginFailed(second)", "second", (string?)null), (LuaCalls, Toast, Overlay));
        // LuaCalls accumulates, so the expected text holds the second and third failures but not
        // the first. The flag stays set after the third.
        fennet.onLoginFailed("""{"errMsg":"third"}""");
        Assert.Equal("LoginFailed(second) LoginFailed(third)", LuaCalls);
        Assert.True(fennet.hadLoginFailed);
        // The request list was never emptied, so a single entry means that the later two failures
        // asked for no further login.
        Assert.Single(_adapter.Requests);
    }

    /// <summary>
    /// Walks through both answers to the exit question on the same component: CANCEL must leave it
    /// able to ask again, and OK must pass the exit on to the adapter.
    /// </summary>
    [Fact]
    public void Tvsdk_asks_once_before_exit_and_OK_reaches_the_adapters_exit_report()
    {
        var tvsdk = HostObject.AddComponent<TvsdkCallbackMessage>();
        tvsdk.onExit();
        F.Runtime.Step();
        // A second exit request while the question is still open; the box must still show the exit
        // question.
        tvsdk.onExit();
        Assert.Equal(ChannelAdapter.ExitQuestion, MessageBox);

        // Cancelling clears isShowExit and sends the adapter nothing, which is the state the next
        // onExit starts from.
        Close(DialogState.CANCEL);
        Assert.False(tvsdk.isShowExit);
        Assert.Empty(_adapter.Requests);

        tvsdk.onExit();
        F.Runtime.Step();
        // The expected text is the complete request list, so it also shows that the cancelled
        // round added nothing and that OK reported the exit once.
        Close(DialogState.OK);
        Assert.Equal("adapter.exit()", string.Join(" ", _adapter.Requests));
    }

    /// <summary>
    /// Checks order, which Observed can't do because it sorts by kind. The number of toasts on
    /// screen is written into each recorded Lua call at the moment it is made.
    /// </summary>
    [Fact]
    public void Ferno_logout_shows_its_text_and_logs_the_scripts_out()
    {
        // The hook set up next must be in place before the message is sent. Lua calls __newindex
        // only for keys the table does not hold yet, so it catches each newly added entry, and
        // rawset stores the extended text without setting off the hook again.
        HostObject.AddComponent<FernoMessageCallback>();
        // Each Lua call notes how many toasts are up when it runs.
        Host.DoString("""
            setmetatable(calls, { __newindex = function(t, k, v) rawset(t, k, v .. ' toasts=' .. UIManager.Instance.AlertRoot.ChildCount) end })
            return 0
            """);

        // The text "bye" ends up in the toast only; the logout reaches Lua without an argument.
        JavaBridge.SendMessage(PyxSingleton.HostObjectName, "LogoutSucc", "bye");
        F.Runtime.Step();

        Assert.Equal("bye", Toast);
        // The facade's own LogoutSucc on the same object is no target of the by-name call: one logout, after the toast.
        Assert.Equal("LogoutSucc() toasts=1", LuaCalls);
    }
}
