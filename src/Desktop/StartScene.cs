using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Dungeon.TileMap;
using Shell.Startup;

namespace Desktop;

/// <summary>
/// The program's built-in scenes: "start", the first scene, holds the main camera and the bootstrap object (a
/// screen canvas with its own UI camera and <see cref="GameBootstrap"/>), where the start-up road begins; "empty"
/// holds nothing, for the scene changes of the archive manager.
/// </summary>
public static class StartScene
{
    public const string Name = AssetBundleManager.StartSceneName;
    public const string BootstrapObjectName = "Bootstrap";

    /// <summary>Below the screen layers' camera (depth 10), so that the start-up dialogs draw over the screen.</summary>
    private const float BootstrapCameraDepth = 5f;

    /// <summary>Points the shell's login server at the --game-server address (the remote config may replace it) and
    /// registers both scenes.</summary>
    public static void Register(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.GameServerHost is { Length: > 0 } host)
        {
            CoreSettings.LoginServer = host;
            GameUtil.loginServer = host;
        }
        if (settings.GameServerPort is { } port) GameUtil.loginServerPort = port;
        // The demo scripts load their tile sheet from "tilemap.zbk"; its data type must be known by then.
        DataAssetRegistry.Register<TileSheet>();
        SceneManager.RegisterBuiltInScene(Name, Build);
        SceneManager.RegisterBuiltInScene(AssetBundleManager.EmptySceneName, static _ => { });
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.16f);

        var bootstrap = new SceneObject(BootstrapObjectName) { Layer = GameUtil.UILayer };
        bootstrap.AddComponent<RectTransform>();
        var uiCamera = new SceneObject("UICamera") { Layer = GameUtil.UILayer }.AddComponent<Camera>();
        uiCamera.ClearFlags = CameraClearFlags.Depth;
        uiCamera.CullingMask = 1 << GameUtil.UILayer;
        uiCamera.Depth = BootstrapCameraDepth;
        uiCamera.Transform.SetParent(bootstrap.Transform, worldPositionStays: false);
        uiCamera.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        var canvas = bootstrap.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 100f;
        var scaler = bootstrap.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        bootstrap.AddComponent<GraphicRaycaster>();
        bootstrap.AddComponent<GameBootstrap>();
    }
}
