namespace Engine;

/// <summary>How the runtime is started: clock, folders and the device facts it reports.</summary>
public sealed class RuntimeOptions
{
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>Writable folder for the app's data; default under the user's local data folder.</summary>
    public string PersistentDataPath { get; init; } = DefaultPersistentDataPath();

    /// <summary>Read-only folder of the assets shipped with the program.</summary>
    public string StreamingAssetsPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The platform reported to the app; the shell is a phone app, so the desktop emulates Android.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    public SystemLanguage Language { get; init; } = SystemLanguage.ChineseSimplified;

    public NetworkReachability Reachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>A frame never advances time by more than this (a stall does not fast-forward the game).</summary>
    public float MaximumDeltaTime { get; init; } = 1f / 3f;

    public static string DefaultPersistentDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Shell");
}
