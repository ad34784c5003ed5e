namespace JavaSide.AppSdk;

/// <summary>How the app's pay, share and sign-in classes answer; by default every request succeeds.</summary>
public sealed class AppSdkSettings
{
    public SdkAnswer Pay { get; init; } = SdkAnswer.Success;

    public SdkAnswer Share { get; init; } = SdkAnswer.Success;

    public SdkAnswer SignIn { get; init; } = SdkAnswer.Success;

    /// <summary>The sign-in kinds the sign-in class supports.</summary>
    public IReadOnlyList<string> SignInKinds { get; init; } = ["google", "weixin"];
}
