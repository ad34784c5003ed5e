/*
 * Exercises the ways an adapter can leave the game: its own message box, the channel's exit, the
 * aggregation SDK's dialog, and a direct quit. Each test makes the request on a real adapter,
 * steps a frame where a box could appear, and then reads the box text, the quit flag or the
 * recorded SDK calls. The last test instead checks how ChannelRoster turns the configured channel
 * name into an installed adapter.
 */
using Engine;
using Engine.ChannelSdk;
using Shell.Channels;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Tests.Channels;

/// <summary>The adapters' own exit confirmation and the exit styles that fall back to it.</summary>
public sealed class ExitConfirmationTests : ChannelTestBed
{
    [Fact]
    public void Two_requests_show_one_box_cancel_lets_the_next_show_it_again_and_OK_quits()
    {
        var tamsk = new TamskImpl();
        tamsk.ExitSDK();
        F.Runtime.Step();
        var box = Dialog.mTargetDialog;
        tamsk.ExitSDK();
        F.Runtime.Step();
        Assert.Equal(ChannelAdapter.ExitQuestion, MessageBox);
        Assert.Same(box, Dialog.mTargetDialog);
        // An empty next slot shows that the second request was dropped, not queued behind the open
        // box.
        Assert.Null(Dialog.mNextDialog);

        Close(DialogState.CANCEL);
        Assert.Null(MessageBox);
        Assert.False(Runtime.QuitRequested);

        tamsk.ExitSDK();
        F.Runtime.Step();
        Assert.Equal(ChannelAdapter.ExitQuestion, MessageBox);
        Close(DialogState.OK);
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void Sildo_starts_with_its_box_marked_shown_so_an_exit_request_shows_nothing()
    {
        new SildoImpl().ExitSDK();
        F.Runtime.Step();
        Assert.Null(MessageBox);
    }

    [Fact]
    public void Hybrid_exit_asks_the_channel_when_it_has_a_handle_and_asks_the_player_without_one()
    {
        var vantor = new VantorImpl();
        vantor.InitSDK(HostObject);
        vantor.ExitSDK();
        F.Runtime.Step();
        Assert.Null(MessageBox);

        // Must run before Selk's InitSDK, which then finds no channel class and is left without a
        // handle.
        JavaSide.JavaSideClasses.Install(new JavaSide.JavaSideSettings { HasChannelClasses = false });
        var selk = new SelkImpl();
        selk.InitSDK(HostObject);
        selk.ExitSDK();
        F.Runtime.Step();
        Assert.Equal(ChannelAdapter.ExitQuestion, MessageBox);
    }

    [Fact]
    public void Aggregation_exit_with_the_channels_own_dialog_shows_no_box()
    {
        ((DesktopAggregationSdk)ChannelSettings.AggregationSdk).HasExitDialog = true;
        new PellumImpl().ExitSDK();
        F.Runtime.Step();
        Assert.Null(MessageBox);
        Assert.Contains(((DesktopAggregationSdk)ChannelSettings.AggregationSdk).Sdk.Calls, c => c.Method == "exit");
    }

    [Fact]
    public void Tvsdk_exit_before_entering_the_game_reports_an_empty_creation_time_and_quits()
    {
        var tvsdk = new TvsdkImpl();
        tvsdk.InitSDK(HostObject);
        // Clears the calls InitSDK made, so only the exit report is compared.
        JavaSide.Channels.ChannelClasses.Get("xin.quilse.olkin.util.GameSdk").Sdk.Reset();

        // No role was ever reported, so the role fields go out empty.
        tvsdk.CallCustomMethod("exit", [""]);

        Assert.Equal("reportRoleInfo(,,,,,3,)", JavaCalls("xin.quilse.olkin.util.GameSdk"));
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void The_chosen_channel_is_installed_and_none_leaves_the_facade_without_an_adapter()
    {
        // The test bed has just reset the settings, so no channel is chosen.
        ChannelRoster.Install();
        Assert.Null(PyxSDKManager.sdkImpl);

        ChannelSettings.Channel = "Tamsk";
        ChannelRoster.Install();
        Assert.IsType<TamskImpl>(PyxSDKManager.sdkImpl);

        ChannelSettings.Channel = "Gant";
        ChannelRoster.Install();
        // Installing Gant also puts its callback receiver on the host object, where answers sent
        // by name can find it.
        Assert.NotNull(HostObject.GetComponent<GantSDKCallbackMessage>());

        ChannelSettings.Channel = "Nowhere";
        Assert.Throws<InvalidOperationException>(ChannelRoster.Install);
    }
}
