/*
 * Checks that a toast requested through PyxSDKManager, either straight from C# or from a Lua
 * chunk, becomes Dialog's current alert with the requested text and hangs under the alert root.
 */
using LuaBinding;
using Shell.Platform;
using Shell.Presentation.UI;
using Shell.Tests.Presentation.UI;

namespace Shell.Tests.Platform;

/// <summary>The facade's toast request shows the screen layers' short toast.</summary>
public sealed class SdkToastTests : ScreenTestBed
{
    /// <summary>
    /// Dialog's current alert is static, so one left by an earlier test must go first.
    /// </summary>
    public SdkToastTests() => Dialog.Reset();

    [Fact]
    public void Toast_request_shows_the_short_toast()
    {
        PyxSDKManager.Instance!.toastMessage("网络异常");

        Assert.Equal("网络异常", Dialog.mCurrentAlert!.m_text!.text);
        Assert.Same(Manager.AlertRoot, Dialog.mCurrentAlert.Transform.Parent);
    }

    [Fact]
    public void Toast_request_from_a_script_shows_the_short_toast()
    {
        using var server = new LuaServer();
        server.StartBinding(null, null);

        server.DoString("PyxSDKManager.Instance:toastMessage('from lua')");

        Assert.Equal("from lua", Dialog.mCurrentAlert!.m_text!.text);
        Assert.Equal(1, Manager.AlertRoot!.ChildCount);
    }
}
