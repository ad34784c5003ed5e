namespace Engine.ChannelSdk;

/// <summary>
/// The engine-side wrapper of the Jarn channel's SDK: each operation takes a parameter dictionary (text keys,
/// any values, in the order given); the SDK answers by name on the receiver's object.
/// </summary>
public interface IJarnSdk
{
    void initSDK(IReadOnlyDictionary<string, object?> parameters);

    void login(IReadOnlyDictionary<string, object?> parameters);

    void logout(IReadOnlyDictionary<string, object?> parameters);

    void exitSDK(IReadOnlyDictionary<string, object?> parameters);

    void pay(IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>The screen orientation the Jarn SDK lays its pages out for.</summary>
public enum JarnOrientation
{
    Portrait = 0,
    Landscape = 1,
}

#pragma warning disable IDE1006 // the SDK's field names
/// <summary>The game's parameters the Jarn SDK starts with (entry "gameParams" of <see cref="IJarnSdk.initSDK"/>).</summary>
public sealed record JarnGameParams(int gameId, bool enablePayHistory, bool enableUserChange, JarnOrientation orientation);
#pragma warning restore IDE1006

/// <summary>
/// The desktop's Jarn SDK: it records every call and answers by the script on the answer object, which starts
/// as a channel whose every request succeeds at once.
/// </summary>
public sealed class DesktopJarnSdk : IJarnSdk
{
    public DesktopJarnSdk(string answerObject)
    {
        Sdk = new ScriptedSdk(answerObject);
        Sdk.Script("initSDK", new SdkAnswer("onInitSucc"));
        Sdk.Script("login", new SdkAnswer("onLoginSucc", "desktop-sid"));
        Sdk.Script("logout", new SdkAnswer("onLogoutSucc"));
        Sdk.Script("exitSDK", new SdkAnswer("onExitSucc"));
    }

    public ScriptedSdk Sdk { get; }

    public void initSDK(IReadOnlyDictionary<string, object?> parameters) => Sdk.Receive(nameof(initSDK), parameters);

    public void login(IReadOnlyDictionary<string, object?> parameters) => Sdk.Receive(nameof(login), parameters);

    public void logout(IReadOnlyDictionary<string, object?> parameters) => Sdk.Receive(nameof(logout), parameters);

    public void exitSDK(IReadOnlyDictionary<string, object?> parameters) => Sdk.Receive(nameof(exitSDK), parameters);

    public void pay(IReadOnlyDictionary<string, object?> parameters) => Sdk.Receive(nameof(pay), parameters);
}
