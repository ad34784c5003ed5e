using Engine;
using LuaBinding;

namespace Shell.LuaHost;

public abstract partial class LuaBehaviourBase
{
    private const string RecoveryModule = "game.main.VessinLoginTakeover";
    private const string RecoveryFunction = "RecoverAfterLuaNotReady";
    internal const string StartScene = "start";

    /// <summary>Behaviours waiting for the VM.</summary>
    internal static readonly List<PendingLuaBind> pendingLuaBinds = new();

    /// <summary>The flush is subscribed to <see cref="PyxLuaManager.ReadyChanged"/> (once per process).</summary>
    internal static bool watchingLuaReady;

    /// <summary>
    /// "start" has been reloaded once on this road; a second early bind is queued instead, so an early bind on
    /// every road cannot reload the scene for ever. Cleared when the VM becomes ready.
    /// </summary>
    internal static bool s_startReloaded;

    static LuaBehaviourBase()
    {
        Runtime.Started += static () =>
        {
            pendingLuaBinds.Clear();
            s_startReloaded = false;
        };
    }

    /// <summary>Loads the scene "start" so the start-up road runs again; the seam where the archive manager takes over.</summary>
    internal static Action<string> LoadScene { get; set; } = static name => SceneManager.LoadScene(name);

    private void HandleLuaNotReady(string fn)
    {
        string scene = SceneManager.ActiveScene?.Name ?? "";
        Log.Error($"[AppResumeRecovery] lua_not_ready scene={scene} script={fn}");
        if (scene is ("start" or "empty") && !s_startReloaded)
        {
            s_startReloaded = true;
            LoadScene(StartScene);
            return;
        }
        pendingLuaBinds.Add(new PendingLuaBind(this, fn));
        if (!watchingLuaReady)
        {
            watchingLuaReady = true;
            PyxLuaManager.ReadyChanged += FlushPendingLuaBinds;
        }
        TryRequestLuaRebind(fn, scene);
    }

    /// <summary>On every ReadyChanged: binds the waiting behaviours (forced) once the VM is ready, then asks the scripts to recover.</summary>
    internal static void FlushPendingLuaBinds()
    {
        if (!PyxLuaManager.m_isReady || PyxLuaManager.Instance is not { isReady: true }) return;
        s_startReloaded = false;
        var entries = pendingLuaBinds.ToArray();
        pendingLuaBinds.Clear();
        foreach (var e in entries)
            if (e.host) e.host.DoFile(e.fn, true);
        TryRequestLuaRebind("flush", SceneManager.ActiveScene?.Name ?? "");
    }

    /// <summary>
    /// Calls RecoverAfterLuaNotReady(nil, { script = ..., sceneName = ... }) of the recovery module when the scripts
    /// have it. The texts travel in a real table, never inside Lua source.
    /// </summary>
    private static void TryRequestLuaRebind(string? script, string? sceneName)
    {
        if (!PyxLuaManager.m_isReady || PyxLuaManager.Instance is not { isReady: true, Server: { } server }) return;
        if (!PyxLuaManager.HasModule(RecoveryModule)) return;
        try
        {
            using var module = server.Require(RecoveryModule) as LuaTable;
            using var recover = module?.GetFunction(RecoveryFunction);
            if (recover is null) return;
            using var args = server.NewTable();
            if (args is null) return;
            args["script"] = script ?? "";
            args["sceneName"] = sceneName ?? "";
            recover.Call(null, args);
        }
        catch (Exception e)
        {
            Log.Error(FormatException(e));
        }
    }
}
