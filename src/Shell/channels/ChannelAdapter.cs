using Engine;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Channels;

/// <summary>
/// What every channel adapter shares: the own exit confirmation and the facade's login. Operations the
/// adapter does not use do nothing; <see cref="OnDestroy"/> is empty in every adapter.
/// </summary>
public abstract class ChannelAdapter : PyxSDKImpl
{
    public const string ExitQuestion = "确定要退出游戏？";

#pragma warning disable CA1051, IDE1006 // the shell's field names
    /// <summary>The own exit confirmation is shown.</summary>
    protected bool isShowExit;
#pragma warning restore CA1051, IDE1006

    private readonly Dialog.DialogCloseDelegate _exitHandler;

    protected ChannelAdapter() => _exitHandler = exitHandler;

    public override void InitSDK(SceneObject host)
    {
    }

    public override void ExitSDK()
    {
    }

    public override void Login(LoginPlatform platform)
    {
    }

    public override void Logout()
    {
    }

    public override void Pay(string orderInfo, string recharge, string roleInfo)
    {
    }

    public override void RoleCreate(RoleRecord roleInfo)
    {
    }

    public override void RoleEnterGame(RoleRecord roleInfo)
    {
    }

    public override void RoleUpgrade(RoleRecord roleInfo)
    {
    }

    public override string GetPayOrderArgs() => "";

    public override void CallCustomMethod(string method, object?[] args)
    {
    }

    public override void OnDestroy()
    {
    }

    /// <summary>The built-in config's platform text ("" without a config).</summary>
    protected static string ConfigPlatform => GameConfig.localConfig?.platform ?? "";

    /// <summary>The facade's login, so the channel's login starts at once.</summary>
    protected static void FacadeLogin() => PyxSDKManager.Instance?.Login(LoginPlatform.None);

    /// <summary>Shows "确定要退出游戏？" unless it is already shown.</summary>
    protected void ShowExitConfirmation()
    {
        if (isShowExit) return;
        isShowExit = true;
        Dialog.ShowMessage(ExitQuestion, _exitHandler);
    }

#pragma warning disable IDE1006 // the shell's method name
    /// <summary>The confirmation's close: the player's OK quits; any other close leaves the game running.</summary>
    protected void exitHandler(UIDialogView? source, DialogState state)
    {
        isShowExit = false;
        if (IsPlayersOK(source, state)) Application.Quit();
    }
#pragma warning restore IDE1006

    /// <summary>
    /// The player chose OK: a confirmation that another dialog replaced also closes with OK, and that must
    /// not quit, switch accounts or report an exit.
    /// </summary>
    internal static bool IsPlayersOK(UIDialogView? source, DialogState state) => state == DialogState.OK && source is not { Replaced: true };
}
