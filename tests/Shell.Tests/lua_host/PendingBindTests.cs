/*
 * Covers behaviours that ask for their Lua class before the script host is ready. In an ordinary
 * scene the request waits in pendingLuaBinds and is bound once the host starts; in the start-up
 * scenes the first one reloads the start scene instead. Tests therefore enter a scene and create
 * behaviours before calling Start on the fixture. A Lua recovery module and a counter of start
 * scene builds record what happened.
 */
using Engine;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

public sealed class PendingBindTests : IDisposable
{
    private const string Recovery = """
        local M = {}
        recovered = {}
        function M.RecoverAfterLuaNotReady(_, args) recovered[#recovered + 1] = args.script .. '@' .. args.sceneName end
        return M
        """;

    private readonly ScriptArchiveFixture _f;
    private int _startBuilds;

    public PendingBindTests()
    {
        var modules = LuaProbe.Modules();
        modules["game.main.VessinLoginTakeover"] = Recovery;
        _f = new ScriptArchiveFixture(modules);
        SceneManager.RegisterBuiltInScene(LuaBehaviourBase.StartScene, _ => _startBuilds++);
    }

    public void Dispose() => _f.Dispose();

    private void Enter(string scene)
    {
        SceneManager.LoadSceneAsync(scene, _ => { });
        _f.Runtime.Step();
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
    }

    private static LuaBehaviour Early(string name, string module = LuaProbe.Module)
    {
        var b = new SceneObject(name).AddComponent<LuaBehaviour>();
        b.DoFile(module);
        return b;
    }

    [Fact]
    public void A_behaviour_made_before_ready_in_another_scene_binds_forced_when_main_has_run()
    {
        Enter("level");
        var waiting = Early("waiting");
        var gone = Early("gone", "game.Gone");
        // Destroyed while its request may still be waiting; the start must get past it and leave
        // the queue empty.
        EngineObject.DestroyImmediate(gone.SceneObject);

        Assert.Null(waiting.GetLuaTable());
        Assert.Contains("[AppResumeRecovery] lua_not_ready scene=level script=game.Probe", _f.Errors);
        Assert.Contains(LuaBehaviourBase.pendingLuaBinds, p => p.host == waiting);

        _f.Start();

        Assert.NotNull(waiting.GetLuaTable());
        Assert.Equal(new[] { "Start", "OnEnable" }, LuaProbe.Names().Take(2));
        Assert.Empty(LuaBehaviourBase.pendingLuaBinds);
        Assert.Equal("flush@level", PyxLuaManager.Instance!.DoString("return table.concat(recovered, ',')"));
        Assert.Equal(0, _startBuilds);
    }

    [Fact]
    public void Every_later_ready_ReadyChanged_runs_the_recovery_with_flush_and_texts_pass_whole()
    {
        // The apostrophes in the scene and module names would end a single-quoted Lua string
        // early, so they show that the texts reach Lua intact.
        Enter("it's");
        var host = _f.Start();
        Early("late", "game.Pro'be");

        // A second Init raises ReadyChanged again, so the recovery list must hold two flush
        // entries.
        host.Init(null);
        _f.RunUntil(() => _f.ReadyEvents.Count == 2);

        Assert.Equal("flush@it's,flush@it's", host.DoString("return table.concat(recovered, ',')"));
    }

    [Theory]
    [InlineData("start")]
    [InlineData("empty")]
    public void In_the_start_up_scenes_an_early_bind_reloads_start_once_per_road_and_is_not_queued(string scene)
    {
        Enter(scene);
        Early("first");
        _f.Runtime.Step();

        Assert.Equal(1, _startBuilds);
        Assert.Empty(LuaBehaviourBase.pendingLuaBinds);

        // The start scene was already reloaded for the first behaviour, so this one is queued and
        // the count stays at 1.
        var second = Early("second");
        _f.Runtime.Step();
        Assert.Equal(1, _startBuilds);
        Assert.Contains(LuaBehaviourBase.pendingLuaBinds, p => p.host == second);

        _f.Start();
        Assert.NotNull(second.GetLuaTable());
        // After a completed start, dropping readiness begins a new road, so the next early bind
        // may reload the start scene again and the count reaches 2.
        PyxLuaManager.m_isReady = false;
        Early("next road");
        _f.Runtime.Step();
        Assert.Equal(2, _startBuilds);
    }
}
