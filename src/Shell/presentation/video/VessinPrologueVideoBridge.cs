using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.Presentation.UI;

namespace Shell.Presentation.Video;

/// <summary>
/// The scripts' entry to the prologue video: a full-screen surface over the UI's Content layer that plays one clip
/// from an archive and reports once how it ended. At most one video plays at a time. Main thread only.
/// </summary>
[LuaClass("VessinPrologueVideoBridge")]
public static class VessinPrologueVideoBridge
{
    [LuaHidden] public const string SurfaceName = "vessin_modern_prologue_video";
    internal const string LogPrefix = "[VessinPrologueVideoBridge] ";

    internal static VessinPrologueVideoHost? activeHost;

    static VessinPrologueVideoBridge()
    {
        Runtime.Started += static () => activeHost = null;
    }

    public static bool IsAvailable() => true;

    /// <summary>
    /// Starts a video; true when it started (its end may already have been reported). Refuses empty names, a
    /// serial of 0 or below and a missing callback without touching the video that plays.
    /// </summary>
    public static bool Play(string assetBundleName, string assetName, int serial, LuaFunction? callback)
    {
        if (string.IsNullOrEmpty(assetBundleName) || string.IsNullOrEmpty(assetName) || serial <= 0 || callback is null) return false;
        CancelActiveHost();
        SceneObject? surface = null;
        try
        {
            surface = new SceneObject(SurfaceName, typeof(RectTransform), typeof(CanvasRenderer), typeof(RawImage));
            var rect = (RectTransform)surface.Transform;
            var content = UIManager.Instance.ContentRoot;
            rect.SetParent(content, false);
            // The UI camera draws only its layer's objects; the surface takes the layer of the UI it covers.
            surface.Layer = content is not null ? content.SceneObject.Layer : GameUtil.UILayer;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            rect.LocalScale = Vector3.One;
            var image = surface.GetComponent<RawImage>()!;
            image.Color = Color.White;
            image.RaycastTarget = true;
            var host = surface.AddComponent<VessinPrologueVideoHost>();
            activeHost = host;
            host.Begin(assetBundleName, assetName, serial, callback, image);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(LogPrefix + "start failed: " + e.Message);
            if (surface is not null && surface) EngineObject.Destroy(surface);
            activeHost = null;
            return false;
        }
    }

    /// <summary>Stops the active video when its serial matches, without a callback; true when it did.</summary>
    public static bool Cancel(int serial)
    {
        if (activeHost is not { } host || !host || host.Serial != serial) return false;
        activeHost = null;
        host.CancelPlayback();
        return true;
    }

    [LuaHidden]
    public static void CancelActiveHost()
    {
        var host = activeHost;
        activeHost = null;
        if (host is not null && host) host.CancelPlayback();
    }

    /// <summary>Forgets the host when it is the active one.</summary>
    internal static void Clear(VessinPrologueVideoHost host)
    {
        if (ReferenceEquals(activeHost, host)) activeHost = null;
    }
}
