using Engine;
using Engine.ChannelSdk;
using JavaSide;
using JavaSide.Channels;
using Shell.Channels;
using Shell.Core.Assets;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Presentation.UI;
using Shell.Tests.LuaHost;
using Shell.Tests.Platform;

namespace Shell.Tests.Channels;

/// <summary>
/// A headless run with the simulated Java side (the channels' SDK stand-ins), the dialogs' templates, the
/// facade's recording Lua class and fresh channel settings (built-in config platform "rudge").
/// </summary>
public abstract class ChannelTestBed : IDisposable
{
    private protected readonly ScriptArchiveFixture F = new(PlatformLua.Modules(), withScreens: true);
    private protected readonly PyxLuaManager Host;

    protected ChannelTestBed(JavaSideSettings? java = null)
    {
        ChannelSettings.Reset();
        Dialog.Reset();
        JavaSideClasses.Install(java);
        AssetBundleManager.Initialize();
        Host = F.Start();
        PlatformLua.Clear(Host);
    }

    protected static SceneObject HostObject => PyxSDKManager.Instance!.SceneObject;

    /// <summary>The Lua calls of the facade's class so far, joined by " ".</summary>
    protected string LuaCalls => PlatformLua.Calls(Host);

    /// <summary>The Java calls of a channel class so far, joined by " ".</summary>
    protected static string JavaCalls(string javaClass) => Joined(ChannelClasses.Get(javaClass).Sdk.Calls);

    protected static string Joined(IEnumerable<SdkCall> calls) => string.Join(" ", calls);

    /// <summary>The text of the toast shown last, or null.</summary>
    protected static string? Toast => Dialog.mCurrentAlert is { } alert && alert ? alert.m_text?.text : null;

    /// <summary>The waiting overlay's text, or null when none is shown.</summary>
    protected static string? Overlay =>
        Dialog.mWaiting is { } w && w ? w.Transform.Find("Text")?.SceneObject.GetComponent<Engine.UI.Text>()?.text : null;

    /// <summary>The shown message box's text, or null.</summary>
    protected static string? MessageBox =>
        Dialog.mTargetDialog is { } d && d ? d.Transform.Find("Text")?.SceneObject.GetComponent<Engine.UI.Text>()?.text : null;

    /// <summary>Closes the shown dialog with a state and lets its hide animation and close run.</summary>
    protected void Close(DialogState state)
    {
        Dialog.Hide(state, null);
        Run(0.5f);
    }

    /// <summary>Runs whole frames of a fixed length until <paramref name="seconds"/> of game time have passed.</summary>
    protected void Run(float seconds, float step = 0.05f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += step) F.Runtime.Step(step);
    }

    public virtual void Dispose()
    {
        PyxSDKManager.sdkImpl = null;
        ChannelSettings.Reset();
        JavaSideClasses.Uninstall();
        F.Dispose();
    }
}
