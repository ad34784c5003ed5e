using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Engine.Java;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Platform;

/// <summary>
/// Sign-in with an outside account (Google or WeChat) through the app's Java sign-in class, on the host object
/// (Lua class "game.login.VessinThirdPartyLogin"). The result comes back later as a JSON text for Lua
/// "OnNativeResult"; a request that cannot start is answered at once with a failure JSON of the component's own.
/// The texts are never logged: they carry the sign-in tokens. Main thread only.
/// </summary>
[LuaClass("VessinLoginManager")]
public sealed partial class VessinLoginManager : LuaBehaviourBase
{
    internal const string LuaClass = "game.login.VessinThirdPartyLogin";
    internal const string AndroidLoginClass = "com.qe.tolvane.login.VessinAndroidLogin";
    internal const string FuncNativeResult = "OnNativeResult";

    // The component's own answers: the opening, the caller's ops text, then one of the closings.
    internal const string OpsOpening = "{\"ops\":\"";
    internal const string StartFailedClosing = "\",\"ok\":0,\"err\":\"native_call_failed\"}";
    internal const string UnsupportedClosing = "\",\"ok\":0,\"err\":\"unsupported\"}";
    internal const string EmptyAnswer = "{\"ok\":0,\"err\":\"empty_payload\"}";

    private const string Google = "google";
    private const string WeChat = "weixin";

    /// <summary>The Java class reference, made on first use and kept for the process.</summary>
    private static JavaClass? s_androidLogin;

    static VessinLoginManager()
    {
        // A run of the engine is a run of the process: the class is looked up again on the Java side of that run.
        Runtime.Started += static () => s_androidLogin = null;
    }

    /// <summary>The component on the host object, added when missing; null once the host object was destroyed.</summary>
    public static VessinLoginManager? Instance => PyxSingleton.GetSingleTon<VessinLoginManager>();

    // ---- requests

    /// <summary>Whether Java supports the sign-in kind "google" or "weixin"; any other text is false without asking Java.</summary>
    public bool IsSupported(string ops)
    {
        if (!IsKnown(ops)) return false;
        try
        {
            return AndroidLogin().CallStatic<bool>("isSupported", ops);
        }
        catch (Exception e)
        {
            Log.Warning("[VessinLoginManager] android isSupported failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Starts the sign-in "google" or "weixin"; its result arrives later by <see cref="OnThirdPartyLoginResult"/>.</summary>
    public void Authorize(string ops)
    {
        if (!IsKnown(ops))
        {
            OnThirdPartyLoginResult(OwnAnswer(ops, UnsupportedClosing));
            return;
        }
        try
        {
            AndroidLogin().CallStatic("authorize", ops);
        }
        catch (Exception e)
        {
            Log.Warning("[VessinLoginManager] android authorize failed: " + e.Message);
            OnThirdPartyLoginResult(OwnAnswer(ops, StartFailedClosing));
        }
    }

    // ---- Java answer, to the Lua class

    /// <summary>The result JSON for Lua "OnNativeResult"; none or an empty one gives the empty-answer text.</summary>
    [LuaHidden]
    public void OnThirdPartyLoginResult(string json) => CallMethod(FuncNativeResult, string.IsNullOrEmpty(json) ? EmptyAnswer : json);

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step: binds "game.login.VessinThirdPartyLogin".</summary>
    protected override void Awake()
    {
        m_LuaClassName = LuaClass;
        base.Awake();
    }

    // ---- helpers

    private static bool IsKnown(string? ops) => ops is Google or WeChat;

    private static JavaClass AndroidLogin() => s_androidLogin ??= new JavaClass(AndroidLoginClass);

    /// <summary>A failure JSON of the component's own; the caller's text is escaped, so it cannot change the JSON.</summary>
    private static string OwnAnswer(string? ops, string closing) =>
        OpsOpening + JsonEncodedText.Encode(ops ?? "", JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + closing;
}
