using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core.Assets;

namespace Shell.Presentation.UI;

/// <summary>
/// The child images a rich text draws its inline sprites with, kept in the text's own list (a plain list, so a
/// cloned text gets its own): pooled for the text's life, grown only when a text needs more than any before it,
/// surplus ones disabled rather than destroyed.
/// </summary>
internal static class InlineImagePool
{
    /// <summary>The archive inline sprites are loaded from by name.</summary>
    public const string SpriteArchive = "atlasitem.zbk";

    /// <summary>Makes sure there are <paramref name="count"/> images below <paramref name="owner"/>, adopting the ones already there.</summary>
    public static void EnsureCount(List<Image> images, Graphic owner, int count)
    {
        images.RemoveAll(i => i is null || i.IsDestroyed);
        if (images.Count == 0) images.AddRange(owner.SceneObject.GetComponentsInChildren<Image>(includeInactive: true));
        while (images.Count < count) images.Add(NewImage(owner));
    }

    public static void Show(List<Image> images, int index, Sprite? sprite, bool enabled, Color color, Vector2 position, Vector2 size)
    {
        var image = images[index];
        image.Sprite = sprite;
        image.Enabled = enabled;
        image.Color = color;
        if (image.RectTransform is { } rt)
        {
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        }
    }

    /// <summary>Takes the sprite off and disables every image from <paramref name="start"/> on.</summary>
    public static void HideFrom(List<Image> images, int start)
    {
        for (int i = start; i < images.Count; i++)
        {
            images[i].Sprite = null;
            images[i].Enabled = false;
        }
    }

    /// <summary>A default image (centred anchors and pivot) on the owner's layer and under it, letting clicks through to the text.</summary>
    public static Image NewImage(Graphic owner)
    {
        var o = DefaultControls.CreateImage();
        o.Layer = owner.SceneObject.Layer;
        var t = o.Transform;
        t.SetParent(owner.Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        var image = o.GetComponent<Image>()!;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The sprite of that name from the inline sprite archive, loaded without taking a reference; none for an empty name.</summary>
    public static Sprite? LoadSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return AssetBundleManager.LoadAsset(SpriteArchive, name, typeof(Sprite), false) as Sprite;
    }
}
