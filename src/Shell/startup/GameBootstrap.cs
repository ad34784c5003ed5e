using System.Globalization;
using Engine;
using Engine.Http;
using Engine.UI;
using Shell.Core;
using Shell.Core.Assets;

namespace Shell.Startup;

/// <summary>
/// The bootstrap object's component in the first scene: installs the patch downloader's certificate check once per
/// process, then clones the start-up screen "bootstrap" from the start-up archive and fills the object with it; the
/// screen's <see cref="GameStartController"/> takes the road from there.
/// </summary>
public sealed class GameBootstrap : ScriptBehaviour
{
    /// <summary>True once the certificate check is installed.</summary>
    public static bool inited;

    public static string bootstrapPath = "bootstrap/bootstrap.zbk";

    /// <summary>Preference of the first-run unpack, which this build never runs.</summary>
    public static string UncompressedKey = "UncompressedKey" + CurrentBundleVersion.versionCode.ToString(CultureInfo.InvariantCulture);

    public const string ScreenName = "bootstrap";

    /// <summary>Installs the certificate check of the patch downloader, once per process.</summary>
    public static void Init()
    {
        if (inited) return;
        inited = true;
        BackgroundHttp.ServerCertificateValidation = StartupCertificateCheck.Validate;
    }

    /// <summary>First frame of the first scene, on the main thread.</summary>
    protected override void Start()
    {
        Init();
        OnGame();
    }

    /// <summary>Clones the start-up screen under this object, filling it, on the UI layer.</summary>
    public void OnGame()
    {
        var screen = AssetBundleManager.InstantiateSceneObject(bootstrapPath, ScreenName);
        if (screen is null)
        {
            Log.Error("\"" + bootstrapPath + "\" failed to load from the shipped asset folder; the start-up stops here.");
            return;
        }
        screen.Name = ScreenName;
        // Adding a rectangle transform replaces the plain one.
        if (screen.Transform is not RectTransform) screen.AddComponent<RectTransform>();
        var rect = (RectTransform)screen.Transform;
        rect.SetParent(Transform, worldPositionStays: false);
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        GameUtil.SetLayer(screen.Transform, GameUtil.UILayer);
    }
}
