using Engine;
using Engine.UI;
using LuaBinding.Exposure;
using Shell.Core.Assets;

namespace Shell.Presentation.UI;

/// <summary>
/// Gives its image the button shader's effects (light, dark, gray). Gray holds until it is switched off. Images
/// that still draw with the default UI material share one effect material per effect type.
/// </summary>
[LuaClass("UIButton")]
public class UIButton : ScriptBehaviour
{
    [LuaHidden] public const string ShaderArchive = "shader.zbk";
    [LuaHidden] public const string ShaderAsset = "UIButton";
    [LuaHidden] public const string DefaultShaderName = "UI/Default";
    [LuaHidden] public const string TypeProperty = "_type";

    private static readonly Material?[] s_shared = new Material?[4];
    private static Shader? s_shader;

    internal Image? mImage;
    internal bool mGray;

    static UIButton()
    {
        Runtime.Started += static () =>
        {
            Array.Clear(s_shared);
            s_shader = null;
        };
    }

    protected override void Awake() => mImage = GetComponent<Image>();

    public void SetGray(bool gray)
    {
        mGray = gray;
        SetShader(gray ? UIEffectType.Gray : UIEffectType.None);
    }

    public void SetUIEffect(UIEffectType type) => SetShader(type);

    /// <summary>Applies the effect unless gray is on and another one is asked for; leaves the image alone on failure.</summary>
    [LuaHidden]
    public void SetShader(UIEffectType type)
    {
        if (mImage is null || !mImage) mImage = GetComponent<Image>();
        var image = mImage;
        if (image is null || !image) return;
        var material = image.Material;
        if (material is null || !material) return;
        if (type != UIEffectType.Gray && mGray) return;
        if (material.Shader.Name == DefaultShaderName || IsShared(material))
        {
            if (SharedMaterial(type) is { } shared) image.Material = shared;
            return;
        }
        material.SetInt(TypeProperty, (int)type);
        image.SetMaterialDirty();
    }

    private static bool IsShared(Material material) => Array.IndexOf(s_shared, material) >= 0;

    /// <summary>The one material of that effect; the shader is loaded once (one archive reference for the run).</summary>
    private static Material? SharedMaterial(UIEffectType type)
    {
        int index = Math.Clamp((int)type, 0, s_shared.Length - 1);
        if (s_shared[index] is { } known && known && s_shader is not null && s_shader) return known;
        if (s_shader is null || !s_shader)
        {
            s_shader = AssetBundleManager.LoadAsset(ShaderArchive, ShaderAsset, typeof(Shader)) as Shader;
            if (s_shader is null) return null;
            Array.Clear(s_shared);
        }
        var made = new Material(s_shader) { Name = ShaderAsset + "#" + type };
        made.SetInt(TypeProperty, (int)type);
        return s_shared[index] = made;
    }
}
