using LuaBinding.Exposure;
using Shell.Core;
using Shell.Presentation.UI;

namespace Shell.LuaHost;

/// <summary>
/// The Lua game manager on the host object: forwards application pause, focus and quit to the Lua class
/// "game.LuaGameManager". Main thread only.
/// </summary>
[LuaClass("PyxGameManager")]
public sealed class PyxGameManager : LuaBehaviourBase
{
    public const string FuncOnApplicationPause = "OnApplicationPause";
    public const string FuncOnApplicationFocus = "OnApplicationFocus";
    public const string FuncOnApplicationQuit = "OnApplicationQuit";

    internal const string LuaClass = "game.LuaGameManager";

    /// <summary>The manager on the host object, added on first use; null while the host object is marked destroyed.</summary>
    public static PyxGameManager? Instance => PyxSingleton.GetSingleTon<PyxGameManager>();

    /// <summary>Touching <see cref="Instance"/> is what makes the manager; this does nothing more.</summary>
    public static void Init()
    {
    }

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step: binds "game.LuaGameManager".</summary>
    protected override void Awake()
    {
        m_LuaClassName = LuaClass;
        base.Awake();
    }

    protected override void OnApplicationPause(bool paused) => CallMethod(FuncOnApplicationPause, paused);

    protected override void OnApplicationFocus(bool focused) => CallMethod(FuncOnApplicationFocus, focused);

    protected override void OnApplicationQuit() => CallMethod(FuncOnApplicationQuit);

    /// <summary>Destroy step: the scripts' text source goes first, then "OnDestroy".</summary>
    protected override void OnDestroy()
    {
        LocalizationImporter.OnDestroy();
        base.OnDestroy();
    }
}
