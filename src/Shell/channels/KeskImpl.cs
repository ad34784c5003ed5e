using Engine;
using Engine.Java;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Channels;

/// <summary>
/// The Kesk channel's adapter: QQ and WeChat logins whose answers come late and from several sides (the login
/// result, a wake-up from QQ or WeChat, a notice that paying needs a fresh login), turned into one orderly
/// sequence with a request overlay given up after 3 s, a 1 s hold before the account reaches the scripts, a
/// 0.5 s delay before the login button, a question for a different woken account and a notice for an expired
/// login. Its receiver runs <see cref="Update"/> once per frame. Main thread only.
/// </summary>
public sealed class KeskImpl : ChannelAdapter
{
    public const string RequestingText = "正在请求登录Dolkvar";
    public const string AutoLoginText = "正在登录Dolkvar";
    public const string ReloginText = "登录过期，请重新登录";
    public const string DiffAccountText = "此账号与当前账号不一致，是否切换账号登录?";
    public const string WeChatSuccessText = "微信登录成功";
    public const string QQSuccessText = "QQ登录成功";

    private const float LoginButtonDelay = 0.5f;
    private const float LoginHold = 1.0f;
    private const float RequestTimeout = 3.0f;

#pragma warning disable IDE1006 // the shell's field names
    private JavaObject? gameSDK;
    private KeskCallbackMessage? mCallbackMessage;
    private bool isInitSDK;
    private bool isShowLoginButton;
    private float mShowLogintButtonTimer;
    private bool isNeedShowDiffAccount;
    private bool isRequestLogining;
    private float mRequestLoginTimer;
    private bool isLoginSuccess;
    private float mLoginTimer;
    private string? mPlatform;
    private string? mOpenid;
    private string? mToken;
    /// <summary>
    /// Starts true so that the first login answer is accepted; LoginSuccessCallback drops answers
    /// while this is false.
    /// </summary>
    private bool isLogout = true;
    /// <summary>
    /// The platform doAutoLogin will use, set by the last accepted login answer or wake-up and
    /// reset to None once used.
    /// </summary>
    private LoginPlatform targetLoginPlatform = LoginPlatform.None;
    /// <summary>
    /// Set before the scripts are logged out, and consumed by the next InitSDK, which then logs in
    /// again instead of showing the button.
    /// </summary>
    private bool isNeedAutoLogin;
#pragma warning restore IDE1006

    private static readonly Dialog.DialogCloseDelegate s_reloginClosed = static (_, _) => PyxSDKManager.Instance?.LogoutSucc();
    private readonly Dialog.DialogCloseDelegate _diffAccountClosed;

    public KeskImpl()
    {
        _diffAccountClosed = SelectDiffAcountCallback;
        try
        {
            // Only the class wrapper is disposed here; the instance is kept. If the lookup throws,
            // gameSDK stays null and the Java calls are skipped.
            using var javaClass = new JavaClass(ChannelSettings.KeskUtilClass);
            gameSDK = javaClass.CallStatic<JavaObject>("instance");
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }

    // ---- state, for the scripts' tests and the debug log

    public bool IsLogout => isLogout;

    public bool IsRequestLogining => isRequestLogining;

    public bool IsLoginSuccess => isLoginSuccess;

    public bool IsShowLoginButton => isShowLoginButton;

    public bool IsNeedAutoLogin => isNeedAutoLogin;

    public LoginPlatform TargetLoginPlatform => targetLoginPlatform;

    // ---- facade operations

    public override void InitSDK(SceneObject host)
    {
        if (!isInitSDK)
        {
            isInitSDK = true;
            LinkReceiver(host);
            gameSDK?.Call("initSDK");
            return;
        }
        // The restart destroys the host object with the receiver on it; the new host needs one linked again.
        if (mCallbackMessage is null || !mCallbackMessage || mCallbackMessage.SceneObject != host) LinkReceiver(host);
        if (isNeedAutoLogin)
        {
            isNeedAutoLogin = false;
            doAutoLogin();
        }
        else ShowLoginButton();
    }

    private void LinkReceiver(SceneObject host)
    {
        mCallbackMessage = host.GetOrAddComponent<KeskCallbackMessage>();
        mCallbackMessage.SetKeskImpl(this);
    }

    public override void Login(LoginPlatform platform)
    {
        // One request at a time: a second call is ignored until an answer arrives or the request
        // times out.
        if (isRequestLogining) return;
        isLoginSuccess = false;
        mRequestLoginTimer = 0;
        isRequestLogining = true;
        Dialog.ShowWaiting(RequestingText);
        // Without the Java object no answer will come, so the overlay stays until Update times the
        // request out.
        if (gameSDK is null) return;
        if (platform == LoginPlatform.WeChat) gameSDK.Call("loginWeChat");
        else if (platform == LoginPlatform.QQ) gameSDK.Call("loginQQ");
    }

    public override void Logout()
    {
        isLogout = true;
        gameSDK?.Call("logout");
    }

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
        if (gameSDK is null) return;
        if (ShellJson.TryDecodeObject(orderInfo, out var order))
        {
            _ = order.Key("order_id");
            gameSDK.Call("pay", order.Key("url_params"));
            return;
        }
        // An orderInfo that does not decode is treated as an expired login, so the player gets the
        // notice and the text goes to the debug log.
        ShowReloginPanel();
        PyxDebug.Log("Kesk Pay:" + OrderText.Shown(orderInfo));
    }

    public override string GetPayOrderArgs()
    {
        if (gameSDK is null) return "";
        string? args = gameSDK.Call<string>("getOrderArgs");
        // An empty or null answer also counts as an expired login; it is still returned to the
        // caller unchanged.
        if (string.IsNullOrEmpty(args)) ShowReloginPanel();
        return args!;
    }

    public override void ExitSDK() => ShowExitConfirmation();

    // ---- answers, from the receiver

    public void LoginSuccessCallback(string channel, string openid, string token)
    {
        if (!isLogout) return;
        targetLoginPlatform = PlatformOf(channel);
        // Ends the request so its timeout cannot close the overlay during the hold: with an answer
        // at 2.5 s, the timeout would strike just after 3 s, but the hold lasts until 3.5 s.
        isRequestLogining = false;
        isLoginSuccess = false;
        Dialog.ShowWaiting();
        // A second answer during the hold restarts it and replaces the account.
        mLoginTimer = 0;
        isLoginSuccess = true;
        mPlatform = channel;
        mOpenid = openid;
        mToken = token;
    }

    public void LoginFailCallback()
    {
        Dialog.CloseWaiting();
        isRequestLogining = false;
        // Also drops an account still in its hold, so it never reaches the scripts.
        isLoginSuccess = false;
        ShowLoginButton();
    }

    public void WakeupCallback(string platform, string flag)
    {
        targetLoginPlatform = PlatformOf(platform);
        if (flag == "1")
        {
            // Logs in only when nobody is logged in and no account is waiting out its hold;
            // otherwise just the target platform changes.
            if (isLogout && !isLoginSuccess) doAutoLogin();
        }
        else if (flag == "2") isNeedShowDiffAccount = true;
    }

    /// <summary>The expired-login notice; closing it logs the scripts out, and the next start logs in again.</summary>
    public void ShowReloginPanel()
    {
        isNeedAutoLogin = true;
        Dialog.CloseWaiting();
        Dialog.ShowMessage(ReloginText, s_reloginClosed, false, false);
    }

    public void doAutoLogin()
    {
        if (targetLoginPlatform is LoginPlatform.WeChat or LoginPlatform.QQ)
        {
            Dialog.ShowWaiting(AutoLoginText);
            PyxSDKManager.Instance?.Login(targetLoginPlatform);
        }
        // Cleared only after Login has read it, so one wake-up or answer starts at most one
        // automatic login. A pending login button is cancelled too, even when the target was None.
        targetLoginPlatform = LoginPlatform.None;
        isShowLoginButton = false;
    }

    /// <summary>Starts the login-button delay.</summary>
    public void ShowLoginButton()
    {
        isShowLoginButton = true;
        mShowLogintButtonTimer = 0;
    }

    /// <summary>Hands the account to the scripts: ("kesh", openid, token, channel).</summary>
    public void OnLoginSuccess(string? channel, string? openid, string? token) =>
        PyxSDKManager.Instance?.LoginSucc("kesh", channel ?? "", openid ?? "", token ?? "");

    /// <summary>The different-account question's close; a question another dialog replaced switches nothing.</summary>
    public void SelectDiffAcountCallback(UIDialogView? source, DialogState state)
    {
        if (!IsPlayersOK(source, state))
        {
            ShowLoginButton();
            return;
        }
        if (gameSDK is not null && gameSDK.Call<bool>("switchUser", true))
        {
            ShowLoginButton();
            return;
        }
        if (isLogout) doAutoLogin();
        else
        {
            isNeedAutoLogin = true;
            PyxSDKManager.Instance?.LogoutSucc();
        }
    }

    /// <summary>The per-frame step with the frame's scaled time step.</summary>
    public void Update(float dt)
    {
        if (isShowLoginButton)
        {
            mShowLogintButtonTimer += dt;
            // The comparison is strict: with steps of 0.25 s the timer reads 0.25, 0.5, 0.75, and
            // the button appears on the third frame.
            if (mShowLogintButtonTimer > LoginButtonDelay)
            {
                isShowLoginButton = false;
                mShowLogintButtonTimer = 0;
                PyxSDKManager.Instance?.CallMethod("ShowLoginButton");
            }
        }
        // Runs before the hold below, so an account 0.9 s into its hold is dropped in favour of
        // the question instead of being handed over in the same frame.
        if (isNeedShowDiffAccount)
        {
            isNeedShowDiffAccount = false;
            isLoginSuccess = false;
            Dialog.CloseWaiting();
            Dialog.ShowMessage(DiffAccountText, _diffAccountClosed);
        }
        if (isLoginSuccess)
        {
            mLoginTimer += dt;
            if (mLoginTimer > LoginHold)
            {
                isLoginSuccess = false;
                // From here further login answers are ignored until Logout runs.
                isLogout = false;
                if (mPlatform == "wx") Dialog.Alert(WeChatSuccessText);
                else if (mPlatform == "qq") Dialog.Alert(QQSuccessText);
                Dialog.CloseWaiting();
                OnLoginSuccess(mPlatform, mOpenid, mToken);
            }
        }
        if (isRequestLogining)
        {
            mRequestLoginTimer += dt;
            // Giving up only closes the overlay and allows a new request; the Java login is not
            // cancelled, and a late answer is still accepted.
            if (mRequestLoginTimer > RequestTimeout)
            {
                isRequestLogining = false;
                Dialog.CloseWaiting();
            }
        }
    }

    /// <summary>"qq" is QQ, "wx" WeChat, anything else none.</summary>
    public static LoginPlatform PlatformOf(string? channel) => channel switch
    {
        "qq" => LoginPlatform.QQ,
        "wx" => LoginPlatform.WeChat,
        _ => LoginPlatform.None,
    };
}

/// <summary>The Kesk channel's receiver: forwards the Java answers to its adapter and runs the adapter's frame step.</summary>
public sealed class KeskCallbackMessage : ScriptBehaviour
{
#pragma warning disable IDE1006 // the Java side calls these by their names
    private KeskImpl? keskImpl;

    public void SetKeskImpl(KeskImpl? impl) => keskImpl = impl;

    public void onLoginSuccess(string msg)
    {
        if (keskImpl is null) return;
        var json = ChannelAnswers.Json(msg);
        keskImpl.LoginSuccessCallback(json.Key("channel"), json.Key("openid"), json.Key("token"));
    }

    public void onLoginFail(string msg) => keskImpl?.LoginFailCallback();

    public void onWakeup(string msg)
    {
        // A message that does not decode is dropped, leaving the adapter's state untouched.
        if (keskImpl is null || !ShellJson.TryDecodeObject(msg, out var json)) return;
        keskImpl.WakeupCallback(json.Key("platform"), json.Key("flag"));
    }

    public void payNeedLogin(string msg) => keskImpl?.ShowReloginPanel();
#pragma warning restore IDE1006

    protected override void Update() => keskImpl?.Update(Time.DeltaTime);

    /// <summary>
    /// Java answers arriving after the component is destroyed then do nothing.
    /// </summary>
    protected override void OnDestroy() => keskImpl = null;
}
