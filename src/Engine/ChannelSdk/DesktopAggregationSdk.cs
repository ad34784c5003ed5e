namespace Engine.ChannelSdk;

/// <summary>
/// The desktop's aggregation SDK: it records every call (<see cref="Sdk"/>) and answers through the listener's
/// object by the script, which starts as a channel whose every request succeeds at once.
/// </summary>
public sealed class DesktopAggregationSdk : IAggregationSdk
{
    public ScriptedSdk Sdk { get; } = new("_aggregation_listener_");

    /// <summary>What <see cref="isChannelHasExitDialog"/> answers.</summary>
    public bool HasExitDialog { get; set; }

    public DesktopAggregationSdk()
    {
        Sdk.Script("setListener", new SdkAnswer("onInitSuccess"));
        Sdk.Script("login", new SdkAnswer("onLoginSuccess", """{"uid":"desktop-uid","userName":"desktop","token":"desktop-token"}"""));
        Sdk.Script("logout", new SdkAnswer("onLogoutSuccess"));
        Sdk.Script("exit", new SdkAnswer("onExitSuccess"));
    }

    public void setListener(AggregationSdkListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Sdk.AnswerObject = listener.SceneObject.Name;
        Sdk.Receive(nameof(setListener), listener.GetType().Name);
    }

    public void login() => Sdk.Receive(nameof(login));

    public void logout() => Sdk.Receive(nameof(logout));

    public void pay(AggregationOrder order, AggregationRole role) => Sdk.Receive(nameof(pay), order, role);

    public void createRole(AggregationRole role) => Sdk.Receive(nameof(createRole), role);

    public void enterGame(AggregationRole role) => Sdk.Receive(nameof(enterGame), role);

    public void updateRole(AggregationRole role) => Sdk.Receive(nameof(updateRole), role);

    public bool isChannelHasExitDialog()
    {
        Sdk.Receive(nameof(isChannelHasExitDialog));
        return HasExitDialog;
    }

    public void exit() => Sdk.Receive(nameof(exit));
}
