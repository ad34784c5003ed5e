using Engine;
using Engine.Java;
using JavaSide.Channels;
using Shell.Channels;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Tests.Channels;

/// <summary>
/// The channels' confirmations (exit, different account) closed because another dialog took their place, shown or
/// still waiting: that close carries OK, but only the player's own OK may quit, switch accounts or report an exit.
/// </summary>
public sealed class ReplacedConfirmationTests : ChannelTestBed
{
    private const string Another = "another box";

    public static TheoryData<string, bool> Confirmations => new()
    {
        // confirmation, replaced while still waiting behind a shown dialog (else while shown)
        { "Tamsk exit", false },
        { "Tamsk exit", true },
        { "Kesk exit", false },
        { "Kesk exit", true },
        { "Tvsdk exit", false },
        { "Tvsdk exit", true },
        { "Kesk different account", false },
        { "Kesk different account", true },
    };

    [Theory]
    [MemberData(nameof(Confirmations))]
    public void A_replaced_confirmation_quits_switches_and_reports_nothing(string confirmation, bool waiting)
    {
        var ask = Prepare(confirmation);
        if (waiting)
        {
            Dialog.ShowMessage("shown first");
            Run(0.5f);
        }
        ask();
        // One short frame delivers a Java answer; the first dialog is still closing, so the confirmation still waits.
        Run(waiting ? 0.05f : 0.5f);
        Assert.Equal(waiting, MessageBox == "shown first");

        Dialog.ShowMessage(Another);
        Run(0.5f);

        Assert.Equal(Another, MessageBox);
        Assert.False(Acted(confirmation));
        Close(DialogState.OK);
        Assert.False(Acted(confirmation));

        // The confirmation counts as closed: asking again shows it again, and the player's OK acts.
        ask();
        Run(0.5f);
        Assert.NotEqual(Another, MessageBox);
        Close(DialogState.OK);
        Assert.True(Acted(confirmation));
    }

    /// <summary>What the player's OK does: the exits quit (Tvsdk's after its exit report), the question switches.</summary>
    private static bool Acted(string confirmation) => confirmation == "Kesk different account"
        ? JavaCalls(ChannelClasses.KeskUtil).Contains("switchUser", StringComparison.Ordinal)
        : Runtime.QuitRequested;

    /// <summary>Installs the confirmation's channel and gives the request that shows it.</summary>
    private Action Prepare(string confirmation)
    {
        switch (confirmation)
        {
            case "Tamsk exit":
                var tamsk = new TamskImpl();
                PyxSDKManager.sdkImpl = tamsk;
                return tamsk.ExitSDK;
            case "Kesk exit":
                var kesk = new KeskImpl();
                PyxSDKManager.sdkImpl = kesk;
                return kesk.ExitSDK;
            case "Tvsdk exit":
                PyxSDKManager.sdkImpl = new TvsdkImpl();
                PyxSDKManager.Instance!.InitSDK();
                var receiver = HostObject.GetComponent<TvsdkCallbackMessage>()!;
                ChannelClasses.Get("xin.quilse.olkin.util.GameSdk").Sdk.Reset();
                return receiver.onExit;
            default:
                PyxSDKManager.sdkImpl = new KeskImpl();
                PyxSDKManager.Instance!.InitSDK();
                ChannelClasses.Get(ChannelClasses.KeskUtil).Sdk.Reset();
                return () => JavaBridge.SendMessage(PyxSingleton.HostObjectName, "onWakeup", """{"platform":"wx","flag":"2"}""");
        }
    }
}
