/*
 * Checks that application pause, focus and quit, and the destruction of the game manager, reach
 * the functions of its Lua class in order and with their arguments. The fixture supplies that
 * class as a module, the engine's Runtime raises the events, and the Lua side collects them as
 * text for one comparison at the end.
 */
using Engine;
using LuaBinding;
using Shell.LuaHost;
using Shell.Presentation.UI;

namespace Shell.Tests.LuaHost;

public sealed class PyxGameManagerTests
{
    /// <summary>
    /// Each entry reads name(self is the class table, arguments, argument count). A pause with true
    /// gives "pause(true,true,1)", and quit, which has no argument, gives "quit(true,,0)".
    /// </summary>
    private const string GameManager = """
        events = {}
        local M = {}
        local function note(self, name, ...)
          local n, text = select('#', ...), {}
          for i = 1, n do text[i] = tostring((select(i, ...))) end
          events[#events + 1] = name .. '(' .. tostring(rawequal(self, M)) .. ',' .. table.concat(text, ',') .. ',' .. n .. ')'
        end
        function M.OnApplicationPause(self, ...) note(self, 'pause', ...) end
        function M.OnApplicationFocus(self, ...) note(self, 'focus', ...) end
        function M.OnApplicationQuit(self, ...) note(self, 'quit', ...) end
        function M.OnDestroy(self, ...) note(self, 'destroy', ...) end
        return M
        """;

    [Fact]
    public void Pause_focus_and_quit_reach_the_Lua_game_manager_and_its_teardown_drops_the_text_source()
    {
        using var f = new ScriptArchiveFixture(new Dictionary<string, string> { ["main"] = "", ["game.LuaGameManager"] = GameManager });
        var host = f.Start();
        var manager = PyxGameManager.Instance!;
        // A repeated Init must keep the manager that the start created.
        PyxGameManager.Init();
        Assert.Equal("game.LuaGameManager", manager.LuaClassName);
        Assert.Same(manager, PyxGameManager.Instance);

        Runtime.SetApplicationPause(true);
        Runtime.SetApplicationPause(false);
        Runtime.SetApplicationFocus(false);
        Runtime.NotifyQuit();
        // Registered before the manager is destroyed, so the null mTable checked at the end shows
        // that teardown lets go of it.
        LocalizationImporter.RegisterLuaFunction((LuaFunction)host.DoString("return function(id) return 'x' end")!);
        EngineObject.DestroyImmediate(manager);

        Assert.Equal("pause(true,true,1),pause(true,false,1),focus(true,false,1),quit(true,,0),destroy(true,,0)",
            host.DoString("return table.concat(events, ',')"));
        Assert.Null(LocalizationImporter.mTable);
    }
}
