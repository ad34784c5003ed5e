using Engine;
using Engine.UI;
using Shell.Presentation.UI;

namespace Shell.Core;

// The gray and image-effect switches of controls, also offered to the scripts as methods of scene objects and images.
public static partial class GameUtil
{
    /// <summary>Gray on or off for the object's image, through its button component; nothing without an image.</summary>
    public static void SetGray(this SceneObject obj, bool gray)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<Image>() is null) return;
        obj.GetOrAddComponent<UIButton>().SetGray(gray);
    }

    public static void SetGray(this Image image, bool gray)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.SceneObject.GetOrAddComponent<UIButton>().SetGray(gray);
    }

    public static void SetUIEffect(this Image image, UIEffectType type)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.SceneObject.GetOrAddComponent<UIButton>().SetShader(type);
    }
}
