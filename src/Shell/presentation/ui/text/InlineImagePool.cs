using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core.Assets;

namespace Shell.Presentation.UI;

/// <summary>
/// The child images a rich text draws its inline sprites with: pooled for the text's life, grown only when a text
/// needs more than any before it, surplus ones disabled rather than destroyed.
/// </summary>
internal sealed class InlineImagePool
{
    /// <summary>The archive inline sprites are loaded from by name.</summary>
    public const string SpriteArchive = "atlasitem.zbk";

    private readonly List<Image> _images = new();

    public IReadOnlyList<Image> Images => _images;

    /// <summary>Makes sure there are <paramref name="count"/> images below <paramref name="owner"/>, adopting the ones already there.</summary>
    public void EnsureCount(Graphic owner, int count)
    {
        _images.RemoveAll(i => i is null || i.IsDestroyed);
        if (_images.Count == 0) _images.AddRange(owner.SceneObject.GetComponentsInChildren<Image>(includeInactive: true));
        while (_images.Count < count) _images.Add(NewImage(owner));
    }

    public void Show(int index, Sprite? sprite, bool enabled, Color color, Vector2 position, Vector2 size)
    {
        var image = _images[index];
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
    public void HideFrom(int start)
    {
        for (int i = start; i < _images.Count; i++)
        {
            _images[i].Sprite = null;
            _images[i].Enabled = false;
        }
    }

    /// <summary>Drops the pool (the images stay on the object).</summary>
    public void Clear() => _images.Clear();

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
