using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Physics;
using Engine.UI;
using Engine.Video;
using Engine.Web;

namespace LuaBinding.Exposure;

/// <summary>
/// The engine types scripts use, exposed by this table because the engine cannot reference the layer.
/// Lua names sit under "Engine." so they never hide Lua's own globals (math, os, string...).
/// </summary>
internal static class EngineClasses
{
    public static readonly (Type Type, string LuaName)[] All =
    [
        (typeof(EngineObject), "Engine.EngineObject"),
        (typeof(SceneObject), "Engine.SceneObject"),
        (typeof(Component), "Engine.Component"),
        (typeof(Behaviour), "Engine.Behaviour"),
        (typeof(ScriptBehaviour), "Engine.ScriptBehaviour"),
        (typeof(Engine.Transform), "Engine.Transform"),
        (typeof(Scene), "Engine.Scene"),
        (typeof(SceneManager), "Engine.SceneManager"),
        (typeof(Vector2), "Engine.Vector2"),
        (typeof(Vector3), "Engine.Vector3"),
        (typeof(Vector4), "Engine.Vector4"),
        (typeof(Quaternion), "Engine.Quaternion"),
        (typeof(EulerMath), "Engine.EulerMath"),
        (typeof(Color), "Engine.Color"),
        (typeof(Color32), "Engine.Color32"),
        (typeof(Rect), "Engine.Rect"),
        (typeof(Time), "Engine.Time"),
        (typeof(Screen), "Engine.Screen"),
        (typeof(ScreenOrientation), "Engine.ScreenOrientation"),
        (typeof(Application), "Engine.Application"),
        (typeof(RuntimePlatform), "Engine.RuntimePlatform"),
        (typeof(SystemLanguage), "Engine.SystemLanguage"),
        (typeof(NetworkReachability), "Engine.NetworkReachability"),
        (typeof(Preferences), "Engine.Preferences"),
        (typeof(Log), "Engine.Log"),
        (typeof(RandomSource), "Engine.Random"),
        (typeof(PerlinNoise), "Engine.PerlinNoise"),
        (typeof(WaitForSeconds), "Engine.WaitForSeconds"),
        (typeof(WaitForRealtimeSeconds), "Engine.WaitForRealtimeSeconds"),
        (typeof(WaitForEndOfFrame), "Engine.WaitForEndOfFrame"),
        (typeof(WaitForFixedUpdate), "Engine.WaitForFixedUpdate"),
        (typeof(Camera), "Engine.Camera"),
        (typeof(CameraClearFlags), "Engine.CameraClearFlags"),
        (typeof(Input), "Engine.Input"),
        (typeof(Touch), "Engine.Touch"),
        (typeof(TouchPhase), "Engine.TouchPhase"),
        (typeof(KeyCode), "Engine.KeyCode"),
        (typeof(Bounds), "Engine.Bounds"),

        // Rendering.
        (typeof(Texture), "Engine.Texture"),
        (typeof(Texture2D), "Engine.Texture2D"),
        (typeof(RenderTexture), "Engine.RenderTexture"),
        (typeof(RenderTextureFormat), "Engine.RenderTextureFormat"),
        (typeof(TextureFormat), "Engine.TextureFormat"),
        (typeof(FilterMode), "Engine.FilterMode"),
        (typeof(TextureWrapMode), "Engine.TextureWrapMode"),
        (typeof(Sprite), "Engine.Sprite"),
        (typeof(Material), "Engine.Material"),
        (typeof(Shader), "Engine.Shader"),
        (typeof(Mesh), "Engine.Mesh"),
        (typeof(Renderer), "Engine.Renderer"),
        (typeof(MeshRenderer), "Engine.MeshRenderer"),
        (typeof(MeshFilter), "Engine.MeshFilter"),
        (typeof(SpriteRenderer), "Engine.SpriteRenderer"),
        (typeof(TextAnchor), "Engine.TextAnchor"),

        // Text.
        (typeof(Font), "Engine.Font"),
        (typeof(FontStyle), "Engine.FontStyle"),
        (typeof(HorizontalWrapMode), "Engine.HorizontalWrapMode"),
        (typeof(VerticalWrapMode), "Engine.VerticalWrapMode"),

        // Assets.
        (typeof(TextAsset), "Engine.TextAsset"),
        (typeof(DataAsset), "Engine.DataAsset"),
        (typeof(AssetArchive), "Engine.AssetArchive"),
        (typeof(ArchiveManifest), "Engine.ArchiveManifest"),
        (typeof(AssetLoadRequest), "Engine.AssetLoadRequest"),
        (typeof(Resources), "Engine.Resources"),

        // UI.
        (typeof(RectTransform), "Engine.RectTransform"),
        (typeof(UIBehaviour), "Engine.UIBehaviour"),
        (typeof(Canvas), "Engine.Canvas"),
        (typeof(RenderMode), "Engine.RenderMode"),
        (typeof(CanvasGroup), "Engine.CanvasGroup"),
        (typeof(CanvasScaler), "Engine.CanvasScaler"),
        (typeof(CanvasRenderer), "Engine.CanvasRenderer"),
        (typeof(Graphic), "Engine.Graphic"),
        (typeof(Image), "Engine.Image"),
        (typeof(RawImage), "Engine.RawImage"),
        (typeof(Text), "Engine.Text"),
        (typeof(TextMesh), "Engine.TextMesh"),
        (typeof(Mask), "Engine.Mask"),
        (typeof(RectMask2D), "Engine.RectMask2D"),
        (typeof(Selectable), "Engine.Selectable"),
        (typeof(ColorBlock), "Engine.ColorBlock"),
        (typeof(Button), "Engine.Button"),
        (typeof(ScrollRect), "Engine.ScrollRect"),
        (typeof(LayoutRebuilder), "Engine.LayoutRebuilder"),
        (typeof(LayoutUtility), "Engine.LayoutUtility"),
        (typeof(LayoutElement), "Engine.LayoutElement"),
        (typeof(LayoutGroup), "Engine.LayoutGroup"),
        (typeof(HorizontalOrVerticalLayoutGroup), "Engine.HorizontalOrVerticalLayoutGroup"),
        (typeof(HorizontalLayoutGroup), "Engine.HorizontalLayoutGroup"),
        (typeof(VerticalLayoutGroup), "Engine.VerticalLayoutGroup"),
        (typeof(GridLayoutGroup), "Engine.GridLayoutGroup"),
        (typeof(ContentSizeFitter), "Engine.ContentSizeFitter"),
        (typeof(RectOffset), "Engine.RectOffset"),
        (typeof(RectTransformUtility), "Engine.RectTransformUtility"),
        (typeof(BaseEventData), "Engine.BaseEventData"),
        (typeof(PointerEventData), "Engine.PointerEventData"),
        (typeof(RaycastResult), "Engine.RaycastResult"),
        (typeof(EventSystem), "Engine.EventSystem"),
        (typeof(BaseRaycaster), "Engine.BaseRaycaster"),
        (typeof(GraphicRaycaster), "Engine.GraphicRaycaster"),

        // Audio and video.
        (typeof(AudioClip), "Engine.AudioClip"),
        (typeof(AudioDataLoadState), "Engine.AudioDataLoadState"),
        (typeof(AudioSource), "Engine.AudioSource"),
        (typeof(AudioListener), "Engine.AudioListener"),
        (typeof(AudioMixerGroup), "Engine.AudioMixerGroup"),
        (typeof(Microphone), "Engine.Microphone"),
        (typeof(VideoPlayer), "Engine.VideoPlayer"),
        (typeof(VideoClip), "Engine.VideoClip"),
        (typeof(VideoAudioOutputMode), "Engine.VideoAudioOutputMode"),

        // Effects and physics.
        (typeof(ParticleSystem), "Engine.ParticleSystem"),
        (typeof(ParticleSystemRenderer), "Engine.ParticleSystemRenderer"),
        (typeof(Animator), "Engine.Animator"),
        (typeof(AnimatorStateInfo), "Engine.AnimatorStateInfo"),
        (typeof(Animation), "Engine.Animation"),
        (typeof(Light), "Engine.Light"),
        (typeof(Rigidbody), "Engine.Rigidbody"),
        (typeof(Rigidbody2D), "Engine.Rigidbody2D"),
        (typeof(ConstantForce), "Engine.ConstantForce"),
        (typeof(HingeJoint), "Engine.HingeJoint"),
        (typeof(Collider), "Engine.Collider"),
        (typeof(BoxCollider), "Engine.BoxCollider"),
        (typeof(Collider2D), "Engine.Collider2D"),
        (typeof(PolygonCollider2D), "Engine.PolygonCollider2D"),
        (typeof(Collision), "Engine.Collision"),
        (typeof(Collision2D), "Engine.Collision2D"),

        // Web.
        (typeof(WebRequest), "Engine.WebRequest"),
        (typeof(WebForm), "Engine.WebForm"),
    ];

    // Wiring of the frame loop and the program, not for scripts (the engine cannot mark them itself).
    private static readonly HashSet<(Type, string)> s_hidden =
    [
        (typeof(Input), nameof(Input.Source)),
        (typeof(Input), nameof(Input.AttachToFrameLoop)),
        (typeof(Input), nameof(Input.DetachFromFrameLoop)),
        (typeof(Input), nameof(Input.Update)),
        (typeof(Input), nameof(Input.Reset)),
        (typeof(Log), nameof(Log.EchoToConsole)),
        (typeof(Log), nameof(Log.MessageLogged)),
        (typeof(Screen), nameof(Screen.SetSize)),
        (typeof(Microphone), nameof(Microphone.Backend)),
    ];

    /// <summary>
    /// Matches the exact type and the exact, case-sensitive name: Input with "Update" is hidden,
    /// while "update", or "Update" asked of another type, is not. For an inherited member the
    /// caller has to pass the type named in the row. nameof carries no signature, so one row covers
    /// all overloads of a name, and a member renamed in the engine stops the build here instead of
    /// slipping out to scripts. False says nothing about whether the type itself is listed;
    /// Contains answers that.
    /// </summary>
    public static bool IsHidden(Type type, string member) => s_hidden.Contains((type, member));

    /// <summary>
    /// Static fields are initialised in the order they are written, so this one has to stay below
    /// All. Above it, All would still be null, Select would throw inside the type initialiser, and
    /// later uses of the class would fail as well. The set is a snapshot, so replacing an element
    /// of All at run time would not reach it. It keeps the types only; the Lua names have to be
    /// read from All.
    /// </summary>
    private static readonly HashSet<Type> s_types = All.Select(e => e.Type).ToHashSet();

    /// <summary>
    /// Matches the type itself, not its relatives: a subclass of Component without a row of its own
    /// gives false, although Component is listed. Array and nullable forms such as Vector3[] and
    /// Vector3? are separate types and give false too, so a caller has to unwrap them first.
    /// </summary>
    public static bool Contains(Type t) => s_types.Contains(t);
}
