using Engine;
using LuaBinding;
using Shell.LuaHost;

namespace Desktop;

/// <summary>
/// Opens the demo stage named by --scenario once the scripts have shown their menu, through the menu's own Lua
/// function (the name goes in as an argument, never as code), then goes.
/// </summary>
public sealed class DemoScenario : ScriptBehaviour
{
    private string _stage = "";

    /// <summary>Adds the opener, kept across the start-up's scene loads (a restart releases it with the rest).</summary>
    public static void Add(string stage)
    {
        var opener = new SceneObject("Scenario");
        SceneObject.DontDestroyOnLoad(opener);
        opener.AddComponent<DemoScenario>()._stage = stage;
    }

    /// <summary>Each frame on the main thread until the menu is up.</summary>
    protected override void Update()
    {
        if (!PyxLuaManager.luaIsReady || PyxLuaManager.Instance is not { } host) return;
        if (host.DoString("return require('demo.menu').bar ~= nil") is not true) return;
        if (host.DoString("return require('demo.menu').open") is LuaFunction open && open.CallFirst(_stage) is true)
            Log.Info($"scenario: stage \"{_stage}\" opened");
        else
            Log.Warning($"--scenario: the demo menu has no stage \"{_stage}\".");
        Destroy(SceneObject);
    }
}
