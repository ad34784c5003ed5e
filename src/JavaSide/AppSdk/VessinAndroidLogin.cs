using System.Globalization;
using System.Text.Json.Nodes;

namespace JavaSide.AppSdk;

/// <summary>
/// com.qe.tolvane.login.VessinAndroidLogin, the app's sign-in class over the Google and WeChat sign-in SDKs (static
/// methods only). Nobody signs in: each start is recorded and answered in the next frame, as
/// <see cref="AppSdkSettings.SignIn"/> chooses, by "OnThirdPartyLoginResult" to the host object with a JSON text
/// (keys "ops", "ok" 1 or 0, then "openid" and "token", visibly fake, or "err"). Method names are the Java ones.
/// Called through the Java bridge from any thread.
/// </summary>
public static class VessinAndroidLogin
{
    public const string JavaName = "com.qe.tolvane.login.VessinAndroidLogin";

    private const string AnswerMethod = "OnThirdPartyLoginResult";

    private static AppSdkSettings s_settings = new();
    private static int s_sessions;

    // ---- Java methods

    public static bool isSupported(string ops)
    {
        Record.Add(nameof(isSupported), ops);
        var settings = Volatile.Read(ref s_settings);
        if (settings.SignIn == SdkAnswer.Throw)
            throw new Engine.Java.JavaException("java.lang.IllegalStateException", "the sign-in SDK is not available (simulated)");
        return settings.SignInKinds.Contains(ops);
    }

    public static void authorize(string ops)
    {
        Record.Add(nameof(authorize), ops);
        var settings = Volatile.Read(ref s_settings);
        if (settings.SignIn != SdkAnswer.Throw && !settings.SignInKinds.Contains(ops))
        {
            Send(Failed(ops, "unsupported"));
            return;
        }
        string session = Interlocked.Increment(ref s_sessions).ToString(CultureInfo.InvariantCulture);
        var success = new JsonObject
        {
            ["ops"] = ops,
            ["ok"] = 1,
            ["openid"] = "FAKE-OPENID-" + ops + "-" + session,
            ["token"] = "FAKE-TOKEN-" + ops + "-" + session,
        };
        SdkReply.Send(settings.SignIn, "the sign-in SDK", (AnswerMethod, success.ToJsonString()),
            (AnswerMethod, Failed(ops, "cancel")), (AnswerMethod, Failed(ops, "auth_failed")));
    }

    // ---- inspection

    /// <summary>Every call since the area was installed.</summary>
    public static JavaCallRecord Record { get; } = new();

    internal static void Set(AppSdkSettings settings)
    {
        Volatile.Write(ref s_settings, settings);
        Volatile.Write(ref s_sessions, 0);
        Record.Clear();
    }

    private static string Failed(string ops, string err) => new JsonObject { ["ops"] = ops, ["ok"] = 0, ["err"] = err }.ToJsonString();

    private static void Send(string json) => Engine.Java.JavaBridge.SendMessage(JavaSideClasses.HostObjectName, AnswerMethod, json);
}
