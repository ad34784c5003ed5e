/*
 * Turns the answers of channel SDKs into calls on the PyxSDKManager facade, toasts or an
 * application quit, going through the static helpers of ChannelAnswers. A login answer is decoded
 * where it is JSON, and its values are passed by position to a LoginSucc overload behind a login
 * id. Three abstract bases hold the answers of channels that differ in login id:
 * AggregationCallbackMessage, OrlentFamilyCallbackMessage and MurrelFamilyCallbackMessage.
 * TvsdkCallbackMessage keeps a flag for its open exit question and FennetSDKCallbackMessage one
 * for its spent login retry; the other receivers declare no state. The public method names are a
 * contract with the callers outside, so renaming one cuts off that answer.
 */
using Engine;
using Engine.ChannelSdk;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;
using static Shell.Channels.ChannelAnswers;

namespace Shell.Channels;

#pragma warning disable IDE1006 // the Java side calls these by their names
#pragma warning disable IDE0060 // answers whose text carries nothing read

// The channels' callback receivers: components on the host object whose methods the channel's Java side calls
// by name with one text. Each method is the channel's answer, told in the shared answers of ChannelAnswers.

public sealed class CorvelSdkCallbackMessage : ScriptBehaviour
{
    /// <summary>
    /// Starts the login at once with LoginPlatform.None, where receivers that use InitSuccess()
    /// tell the facade InitSucc instead.
    /// </summary>
    public void onInitSuccess() => FacadeLogin();

    /// <summary>The adapter starts anew, then the scripts' "InitSDK".</summary>
    public void onInitFailed(string msg) => PyxSDKManager.Instance?.InitSDK();

    /// <summary>
    /// The text goes on undecoded as the sid, so it need not be JSON here, unlike in receivers that
    /// call Json(msg).
    /// </summary>
    public void onLoginSuccess(string msg) => LoginSucc("corvel", msg);

    /// <summary>
    /// Reaches the facade alone: the toast and the closing of the waiting overlay belong to
    /// StandardLoginFailure, which this does not use.
    /// </summary>
    public void onLoginFailed(string msg) => LoginFailed(msg);

    public void onLogoutSuccess() => Logout();

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFailed(string msg) => PayNotice(msg);
}

public sealed class GorlinCallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    /// <summary>
    /// Key throws when "sid" is missing, and it runs before LoginSucc is entered, so the facade
    /// hears nothing of such an answer.
    /// </summary>
    public void onLoginSuccess(string msg) => LoginSucc("gorlin", Json(msg).Key("sid"));

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    /// <summary>
    /// An account switch is told to the facade as a logout. The new token is dropped, so a session
    /// reaches the facade from this receiver through onLoginSuccess alone.
    /// </summary>
    public void onUserSwitchSuccess(string token) => Logout();

    public void onUserSwitchFail(string msg) => Logout();

    /// <summary>
    /// Payment answers end here without a toast or a facade call, in contrast to the receivers that
    /// use PayNotice.
    /// </summary>
    public void onPaySuccess()
    {
    }

    public void onPayFail(string msg)
    {
    }
}

public sealed class BrisaCallbackMessage : ScriptBehaviour
{
    public void onLoginSuccess(string msg) => LoginSucc("brisa", msg);

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);

    /// <summary>
    /// Hands the undecoded text to the facade's "OnPayProcessPurchase" call; no toast is shown,
    /// unlike the two payment answers above.
    /// </summary>
    public void onPayProcessPurchase(string msg) => PurchaseNotice(msg);

    public void onAddictionInfo(string msg)
    {
        var json = Json(msg);
        // Both keys are read before the notice is made, so a missing "duration" sends nothing, not
        // even the age. {"age":"16","duration":"30"} gives CallMethod("OnAddictionInfo", "16",
        // "30").
        AddictionNotice(json.Key("age"), json.Key("duration"));
    }
}

public sealed class TamskCallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    /// <summary>
    /// A failed start is reported as a finished logout (LogoutSucc), not through the facade's
    /// InitFailed as JarnCallbackMessage does.
    /// </summary>
    public void onInitFail() => Logout();

    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        // Takes the four-argument overload, whose order is id, channel, openid, token:
        // "device_code" fills channel and "uid" fills openid. The arguments are plain strings, so
        // a swapped pair would still compile.
        LoginSucc("tamsk", json.Key("device_code"), json.Key("uid"), json.Key("token"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class ZelbyCallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    public void onInitFail() => Logout();

    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        // The login id comes from the built-in config and not from a literal; without a config it
        // is "".
        LoginSucc(ConfigPlatform, json.Key("loginid"), json.Key("token"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onLogoutSuccess(string msg) => Logout();

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class CoppinCallbackMessage : ScriptBehaviour
{
    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class HolletCallbackMessage : ScriptBehaviour
{
    /// <summary>
    /// Sends the whole text as the sid, under the config's platform text as login id.
    /// </summary>
    public void onLoginSuccess(string msg) => LoginSucc(ConfigPlatform, msg);

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);

    /// <summary>
    /// A waiting payment gets the same toast as a finished or failed one; the player can tell them
    /// apart by the channel's text alone.
    /// </summary>
    public void onPayWait(string msg) => PayNotice(msg);

    public void onExitSDK(string msg) => Quit();
}

public sealed class TvBrisaCallbackMessage : ScriptBehaviour
{
    public void onLoginSuccess(string msg) => LoginSucc("tvbrisa", msg);

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

/// <summary>Asks before the channel's exit; OK reaches the adapter's "exit" custom call, which reports and quits.</summary>
public sealed class TvsdkCallbackMessage : ScriptBehaviour
{
    /// <summary>The exit confirmation is shown.</summary>
    public bool isShowExit { get; private set; }

    private readonly Dialog.DialogCloseDelegate _exitHandler;

    /// <summary>
    /// The delegate is made here because a field initializer cannot refer to an instance method;
    /// onExit then reuses this one instance.
    /// </summary>
    public TvsdkCallbackMessage() => _exitHandler = exitHandler;

    public void onLoginSuccess(string msg) => LoginSucc(ConfigPlatform, msg);

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);

    public void onPayWait(string msg) => PayNotice(msg);

    public void onLogoutSucc(string msg) => Logout();

    /// <summary>
    /// Further exit answers are ignored while the question is open, so the dialogs do not stack.
    /// </summary>
    public void onExit()
    {
        if (isShowExit) return;
        // Set before the dialog is shown: if the close handler ran inside ShowMessage, its reset
        // to false would not be overwritten afterwards.
        isShowExit = true;
        Dialog.ShowMessage(ChannelAdapter.ExitQuestion, _exitHandler);
    }

    /// <summary>
    /// Clears the flag on any close, before looking at the state, so that a later exit answer can
    /// ask again.
    /// </summary>
    public void exitHandler(UIDialogView? source, DialogState state)
    {
        isShowExit = false;
        // IsPlayersOK tells the player's own OK from the OK of a dialog that another one replaced.
        // OK with Replaced true gives false and the game runs on; OK with a null source counts as
        // the player's.
        if (ChannelAdapter.IsPlayersOK(source, state)) PyxSDKManager.Instance?.CallCustomMethod("exit", "");
    }
}

public sealed class QuarnCallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        // "session" fills the token position of LoginSucc.
        LoginSucc("quarn", json.Key("uid"), json.Key("session"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onLogoutSuccess(string msg) => Logout();

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class SildoCallbackMessage : ScriptBehaviour
{
    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        // By position, "timestamp" becomes the channel argument, "user_id" the openid and "sign"
        // the token; keep this order when changing the keys.
        LoginSucc("sildoret", json.Key("timestamp"), json.Key("user_id"), json.Key("sign"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);

    public void onPayProcessPurchase(string msg) => PurchaseNotice(msg);

    public void onAddictionInfo(string msg)
    {
        var json = Json(msg);
        AddictionNotice(json.Key("age"), json.Key("duration"));
    }

    public void onLogoutSuccess() => Logout();
}

public sealed class VantorCallbackMessage : ScriptBehaviour
{
    /// <summary>Both values must be JSON strings.</summary>
    public void onLoginSuccess(string msg)
    {
        // Tree keeps the JSON types that GetString checks. Json with Key would turn a number into
        // text and let it pass as an id.
        var json = Tree(msg);
        LoginSucc("vantor", ShellJson.GetString(json, "ssoid"), ShellJson.GetString(json, "token"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);
}

/// <summary>The answers of an aggregation-SDK channel, with its login id.</summary>
public abstract class AggregationCallbackMessage : AggregationSdkListener
{
    /// <summary>
    /// Read when a login succeeds and sent as the first argument of LoginSucc; it is what a derived
    /// receiver has to supply.
    /// </summary>
    protected abstract string LoginId { get; }

    protected override void onInitSuccess() => FacadeLogin();

    protected override void onInitFailed(AggregationError error)
    {
        // The toast does not stop the flow: after a failed initialization the login is started
        // just as after a successful one.
        Dialog.Alert(error.errMsg);
        FacadeLogin();
    }

    protected override void onLoginSuccess(AggregationUser user) => LoginSucc(LoginId, user.uid, user.token);

    /// <summary>
    /// The new user's uid and token are not forwarded; the facade learns of the switch as a logout.
    /// </summary>
    protected override void onSwitchAccountSuccess(AggregationUser user) => Logout();

    protected override void onLoginFailed(AggregationError error) => StandardLoginFailure(error.errMsg);

    protected override void onLogoutSuccess() => Logout();

    /// <summary>
    /// The three payment overrides are empty, so a result given here reaches neither the player nor
    /// the scripts.
    /// </summary>
    protected override void onPaySuccess(AggregationPayResult result)
    {
    }

    protected override void onPayFailed(AggregationPayResult result)
    {
    }

    protected override void onPayCancel(AggregationPayResult result)
    {
    }

    protected override void onExitSuccess() => Quit();

    /// <summary>The anti-addiction notice: the player's age and "0".</summary>
    protected static void AddictionAge(string msg) => AddictionNotice(Json(msg).Key("age"), "0");
}

public sealed class PellumCallbackMessage : AggregationCallbackMessage
{
    protected override string LoginId => "lorvic";

    /// <summary>
    /// Declared on the Pellum receivers and not in the base, so MoskCallbackMessage does not offer
    /// this answer. A "duration" in the text is not read.
    /// </summary>
    public void onAddictionInfo(string msg) => AddictionAge(msg);
}

/// <summary>
/// Its channel has no adapter in ChannelRoster, which puts this receiver on the host object itself,
/// again after a restart.
/// </summary>
public sealed class PellumRudgeCallbackMessage : AggregationCallbackMessage
{
    protected override string LoginId => "lorvicrd";

    public void onAddictionInfo(string msg) => AddictionAge(msg);
}

public sealed class MoskCallbackMessage : AggregationCallbackMessage
{
    protected override string LoginId => "mosk";
}

/// <summary>Retries the first login failure once in its life; later failures are reported.</summary>
public sealed class FennetSDKCallbackMessage : AggregationSdkListener
{
    /// <summary>A login failure was retried.</summary>
    public bool hadLoginFailed { get; private set; }

    /// <summary>
    /// Uses the facade's Login without an argument, whereas FacadeLogin passes LoginPlatform.None.
    /// </summary>
    protected override void onInitSuccess() => PyxSDKManager.Instance?.Login();

    protected override void onInitFailed(AggregationError error)
    {
        Dialog.Alert(error.errMsg);
        PyxSDKManager.Instance?.Login();
    }

    protected override void onLoginSuccess(AggregationUser user) => LoginSucc("fennet", user.uid, user.token);

    protected override void onSwitchAccountSuccess(AggregationUser user) => Logout();

    protected override void onLoginFailed(AggregationError error)
    {
        // The first failure finds false, sets the flag and logs in again without telling the
        // player; the second finds true and is reported. A successful login does not reset the
        // flag, so a failure after it is reported at once.
        if (hadLoginFailed)
        {
            StandardLoginFailure(error.errMsg);
            return;
        }
        // Set before the new login, so that a failure answered during that call is reported and
        // does not start another retry.
        hadLoginFailed = true;
        PyxSDKManager.Instance?.Login();
    }

    protected override void onLogoutSuccess() => Logout();

    protected override void onPaySuccess(AggregationPayResult result)
    {
    }

    protected override void onPayFailed(AggregationPayResult result)
    {
    }

    protected override void onPayCancel(AggregationPayResult result)
    {
    }

    protected override void onExitSuccess() => Quit();
}

/// <summary>The answers of the Orlent SDK's channels, with their login id.</summary>
public abstract class OrlentFamilyCallbackMessage : ScriptBehaviour
{
    protected abstract string LoginId { get; }

    /// <summary>
    /// A successful start is not passed on; the facade gets no InitSucc and no login from here.
    /// </summary>
    public void onInitSuccess()
    {
    }

    public void onInitFail(string msg) => Logout();

    /// <summary>
    /// The answer carries a token and no user id, so "0" fills the uid position: for
    /// OrlentCallbackMessage, the text "abc" gives LoginSucc("orlentid", "0", "abc").
    /// </summary>
    public void onLoginSuccess(string token) => LoginSucc(LoginId, "0", token);

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onUserSwitchSuccess(string token) => Logout();

    /// <summary>
    /// A failed switch ends in the same facade logout as a successful one.
    /// </summary>
    public void onUserSwitchFail(string msg) => Logout();

    public void onPaySuccess()
    {
    }

    public void onPayFail(string msg)
    {
    }
}

public sealed class OrlentCallbackMessage : OrlentFamilyCallbackMessage
{
    protected override string LoginId => "orlentid";
}

/// <summary>
/// KeshImpl runs on the Orlent row of JavaAdapters, so the answers are inherited and the login id
/// is what differs.
/// </summary>
public sealed class KeshCallbackMessage : OrlentFamilyCallbackMessage
{
    protected override string LoginId => "kesh";
}

public sealed class SDK6172CallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        // "state" fills the token position of LoginSucc.
        LoginSucc("6172", json.Key("uid"), json.Key("state"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onLogoutSuccess(string msg) => Logout();

    public void onUserSwitchSuccess(string token) => Logout();

    public void onUserSwitchFail(string msg) => Logout();
}

public sealed class JarnCallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    /// <summary>
    /// The facade is told of the failure without the channel's text, which is dropped here.
    /// </summary>
    public void onInitFailed(string msg) => PyxSDKManager.Instance?.InitFailed();

    public void onLoginSucc(string sid) => LoginSucc("brevin", sid);

    public void onLoginFailed(string msg) => LoginFailed(msg);

    public void onLogoutSucc() => Logout();

    public void onLogoutFailed(string msg) => LogoutFailed(msg);

    public void onExitSucc() => Quit();

    public void onExitCanceled(string msg)
    {
    }

    /// <summary>
    /// The order, payment-page and execution answers from here on are accepted and dropped.
    /// </summary>
    public void onCreateOrderSucc(string orderInfo)
    {
    }

    public void onPayUserExit(string orderInfo)
    {
    }

    public void onExecuteSucc(string msg)
    {
    }

    public void onExecuteFailed(string msg)
    {
    }

    public void onShowPageResult(string msg)
    {
    }
}

public sealed class SelkCallbackMessage : ScriptBehaviour
{
    public void onInitSucc() => InitSuccess();

    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        // "openId" is passed in the uid position of the three-argument overload.
        LoginSucc("selk", json.Key("openId"), json.Key("token"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class DrummelCallbackMessage : ScriptBehaviour
{
    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        LoginSucc("drummel", json.Key("uid"), json.Key("token"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class PlovaCallbackMessage : ScriptBehaviour
{
    public void onLoginSuccess(string msg) => LoginSucc(ConfigPlatform, msg);

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);

    public void onPayWait(string msg) => PayNotice(msg);

    public void onExitSDK(string msg) => Quit();

    public void onLogoutSuccess(string msg) => Logout();
}

public sealed class TesselMessageCallback : ScriptBehaviour
{
    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        LoginSucc("tessel", json.Key("uid"), json.Key("session"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class FernoMessageCallback : ScriptBehaviour
{
    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        LoginSucc("ferno", json.Key("uid"), json.Key("token"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    /// <summary>The channel's logout: its text as a toast, then the facade's logout.</summary>
    public void LogoutSucc(string msg)
    {
        // Shown first, so the toast is requested before the facade starts to handle the logout.
        Dialog.Alert(msg);
        Logout();
    }

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

/// <summary>The answers of the Murrel SDK, with the login id of its platform.</summary>
public abstract class MurrelFamilyCallbackMessage : ScriptBehaviour
{
    /// <summary>
    /// Supplied by the derived receiver: a literal for Murrel, the built-in config's text for its
    /// iOS counterpart.
    /// </summary>
    protected abstract string LoginId { get; }

    public void onInitSucc() => InitSuccess();

    public void onInitFail() => Logout();

    public void onLoginSuccess(string msg)
    {
        var json = Json(msg);
        LoginSucc(LoginId, json.Key("accountid"), json.Key("sessionid"));
    }

    public void onLoginFail(string msg) => StandardLoginFailure(msg);

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);
}

public sealed class MurrelCallbackMessage : MurrelFamilyCallbackMessage
{
    protected override string LoginId => "murrel";
}

public sealed class MurreliOSCallbackMessage : MurrelFamilyCallbackMessage
{
    /// <summary>
    /// Looked up anew at each login answer, so it follows the config held at that moment.
    /// </summary>
    protected override string LoginId => ConfigPlatform;
}

public sealed class GantSDKCallbackMessage : ScriptBehaviour
{
    public void onInitSuccess() => PyxSDKManager.Instance?.Login();

    /// <summary>"userID" and "gameServerLoginToken" must be JSON strings, "loginTime" a JSON whole number.</summary>
    public void onLoginSuccess(string msg)
    {
        var json = Tree(msg);
        // Read as a 64-bit number and written back with the invariant culture, since LoginSucc
        // takes strings: 1234567890 becomes "1234567890", without group separators. A text in
        // quotes does not meet the whole-number rule.
        string loginTime = Decimal(ShellJson.GetInt64(json, "loginTime"));
        // The time goes ahead of the user id, in the channel position of the four-argument
        // overload; "userID" is the openid.
        LoginSucc("pelbrook", loginTime, ShellJson.GetString(json, "userID"), ShellJson.GetString(json, "gameServerLoginToken"));
    }

    public void onLoginFail(string msg) => LoginFailed(msg);

    public void onLogoutSuccess() => Logout();

    public void onLogoutFailed(string msg) => LogoutFailed(msg);

    public void onExitSuccess() => Quit();

    public void onSwitchAccountSuccess(string msg) => Logout();

    public void onPaySuccess(string msg) => PayNotice(msg);

    public void onPayFail(string msg) => PayNotice(msg);

    /// <summary>
    /// Passes the whole answer text undecoded as the first value, with "0" second.
    /// AggregationCallbackMessage.AddictionAge differs: it picks "age" out of the JSON first.
    /// </summary>
    public void onAddictionInfo(string msg) => PyxSDKManager.Instance?.CallLuaFunctionByParams("OnAddictionInfo", msg, "0");
}
