using System.Numerics;
using Engine;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Dungeon.TileMap;
using Shell.LuaHost;

namespace Desktop;

/// <summary>
/// The scene the program loads first. This is a temporary road until the start-up road replaces it: it loads
/// the root manifest through the archive manager, starts the Lua host with the packed demo scripts ("lua.zbk")
/// and shows the binding progress as a bar; the scripts' "main" then builds the demo.
/// </summary>
public static class FirstScene
{
    public const string Name = "first";

    /// <summary>Points the shell's login server at the --game-server address, and makes the scene loadable by name.</summary>
    public static void Register(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.GameServerHost is { Length: > 0 } host)
        {
            CoreSettings.LoginServer = host;
            GameUtil.loginServer = host;
        }
        if (settings.GameServerPort is { } port) GameUtil.loginServerPort = port;
        SceneManager.RegisterBuiltInScene(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.16f);
        var bar = FirstSceneProgressBar.Create();
        DemoScreen.Show();

        var manifest = AssetBundleManager.Initialize();
        if (!manifest.IsSuccessful)
        {
            Log.Error("The demo cannot start: " + manifest.Error);
            return;
        }
        // The demo scripts load their tile sheet from "tilemap.zbk"; its data type must be known by then.
        DataAssetRegistry.Register<TileSheet>();
        PyxLuaManager.Instance!.Init(progress => bar.Progress = progress);
    }
}
