/*
 * Checks small UI helpers on the live canvas: hit tests, effect materials, sprite lookup and
 * collider size. UiObject puts a rectangle under the content root, and a test then adds the
 * component it is about and reads back the result. The effect tests go through extension methods
 * on the image, which put a UIButton on it and swap or edit its material. Because buttons can
 * share such a material, those tests compare material identity as well as the effect value.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Shell.Core;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>The polygon image, the button effects and their GameUtil switches, the sprite list and the collider sizer.</summary>
public sealed class UIHelperTests : ScreenTestBed
{
    private static SceneObject UiObject(string name, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)o.Transform;
        // The false argument keeps the local values instead of the world pose, so the size and
        // position set next are relative to the content root.
        rect.SetParent(Manager.ContentRoot, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return o;
    }

    // ---- Polygon image --------------------------------------------------------------------------

    public static TheoryData<float, float, float, float, bool> TrianglePoints => new()
    {
        // at the canvas centre, then moved well away from it: the test works in the rectangle's own frame
        { 0, 0, 0, 0, true },
        { 0, 0, 0, 90, true },
        { 0, 0, -90, -90, true },
        { 0, 0, -90, 90, false }, // inside the rectangle, outside the triangle
        { 0, 0, 90, 90, false },
        { 0, 0, 0, -100.5f, false },
        { 300, -150, 0, 0, true },
        { 300, -150, 0, 90, true },
        { 300, -150, -90, 90, false },
        { 300, -150, 80, 80, false },
    };

    [Theory]
    [MemberData(nameof(TrianglePoints))]
    public void A_polygon_image_is_hit_only_inside_its_outline(float px, float py, float x, float y, bool hit)
    {
        var o = UiObject("shape", new Vector2(200, 200), new Vector2(px, py));
        // At height y the triangle's half-width is (100 - y) / 2. At y = -90 that is 95, so x =
        // -90 hits; at y = 90 it is 5, so x = -90 misses although it lies inside the rectangle.
        o.AddComponent<PolygonCollider2D>().Points = [new(-100, -100), new(100, -100), new(0, 100)];
        var image = o.AddComponent<ImagePlus>();
        var camera = Manager.uiCamera;
        // The local point goes through world space to a screen pixel using the same camera the
        // check receives, so the object's own offset must cancel out for the moved rows to give
        // the same answers.
        var screen = RectTransformUtility.WorldToScreenPoint(camera, o.Transform.TransformPoint(new Vector3(x, y, 0)));
        Assert.Equal(hit, image.IsRaycastLocationValid(screen, camera));
    }

    [Fact]
    public void A_polygon_image_without_an_outline_is_never_hit()
    {
        var o = UiObject("shape", new Vector2(200, 200), Vector2.Zero);
        var image = o.AddComponent<ImagePlus>();
        Assert.False(image.ContainsPoint(new Vector2(640, 360), Manager.uiCamera));
        // The first image had no collider at all; this second one is added after a collider with
        // an empty point list, which must count as no outline too.
        o.AddComponent<PolygonCollider2D>().Points = [];
        image = o.AddComponent<ImagePlus>();
        Assert.False(image.ContainsPoint(new Vector2(640, 360), Manager.uiCamera));
    }

    // ---- Button effects -------------------------------------------------------------------------

    [Fact]
    public void Gray_holds_over_other_effects_until_it_is_cleared()
    {
        var image = UiObject("button", new Vector2(80, 40), Vector2.Zero).AddComponent<Image>();
        Assert.Equal(UIButton.DefaultShaderName, image.Material.Shader.Name);
        image.SetGray(true);
        // The UIButton can be fetched only now, because SetGray is what put it on the image.
        var button = image.GetComponent<UIButton>()!;
        Assert.Equal(UIEffect.Gray, UIEffect.EffectOf(image.Material));
        image.SetUIEffect(UIEffectType.Light);
        Assert.Equal(UIEffect.Gray, UIEffect.EffectOf(image.Material));
        // Clearing gray gives None, not Light: an effect asked for while gray holds is dropped,
        // not kept for later.
        image.SetGray(false);
        Assert.Equal(UIEffect.None, UIEffect.EffectOf(image.Material));
        Assert.Equal(UIButton.ShaderAsset, image.Material.Shader.Name);
        button.SetUIEffect(UIEffectType.Dark);
        Assert.Equal(UIEffect.Dark, UIEffect.EffectOf(image.Material));
    }

    [Fact]
    public void Buttons_share_one_material_per_effect_and_load_the_shader_archive_once()
    {
        var a = UiObject("a", new Vector2(80, 40), Vector2.Zero).AddComponent<Image>();
        var b = UiObject("b", new Vector2(80, 40), Vector2.Zero).AddComponent<Image>();
        a.SetUIEffect(UIEffectType.Light);
        b.SetUIEffect(UIEffectType.Light);
        Assert.Same(a.Material, b.Material);
        // Changing b must move it to another material; writing Dark into the shared one would
        // change a as well.
        b.SetUIEffect(UIEffectType.Dark);
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(UIEffect.Light, UIEffect.EffectOf(a.Material)); // b's change did not reach a
        // Three effect calls on two buttons leave the archive's reference count at 1, so later
        // calls must not take a further reference.
        Assert.Equal(1, Shell.Core.Assets.AssetBundleManager.GetLoadedAssetBundle(UIButton.ShaderArchive)!.m_ReferencedCount);
    }

    [Fact]
    public void An_own_material_with_the_button_shader_gets_the_type_set_on_it()
    {
        var image = UiObject("a", new Vector2(80, 40), Vector2.Zero).AddComponent<Image>();
        // This material already uses the button shader, so the effect is written into its type
        // property and the image keeps the same instance, unlike an image on the default shader,
        // whose material is replaced.
        var own = new Material(Shader.Find(UIButton.ShaderAsset));
        image.Material = own;
        image.SetUIEffect(UIEffectType.Dark);
        Assert.Same(own, image.Material);
        Assert.Equal(UIEffect.Dark, own.GetInt(UIButton.TypeProperty));
    }

    [Fact]
    public void Gray_on_a_scene_object_needs_an_image()
    {
        var bare = UiObject("bare", new Vector2(10, 10), Vector2.Zero);
        // With no image there is nothing to tint, so the call must not leave a UIButton behind.
        bare.SetGray(true);
        Assert.Null(bare.GetComponent<UIButton>());
        var withImage = UiObject("img", new Vector2(10, 10), Vector2.Zero);
        var image = withImage.AddComponent<Image>();
        withImage.SetGray(true);
        Assert.True(withImage.GetComponent<UIButton>()!.mGray);
        Assert.Equal(UIEffect.Gray, UIEffect.EffectOf(image.Material));
    }

    [Fact]
    public void Without_the_shader_archive_the_image_is_left_alone()
    {
        var image = UiObject("a", new Vector2(80, 40), Vector2.Zero).AddComponent<Image>();
        var before = image.Material;
        // The file must go before the effect call, which is the first to need the shader; the
        // failed load then has to keep the old material.
        File.Delete(Path.Combine(Rt.Options.StreamingAssetsPath, "android", UIButton.ShaderArchive));
        image.SetUIEffect(UIEffectType.Light);
        Assert.Same(before, image.Material);
    }

    // ---- Sprite list and collider sizer ---------------------------------------------------------

    [Fact]
    public void Sprites_are_found_by_name()
    {
        var texture = new Texture2D(4, 4);
        Sprite Make(string name)
        {
            var s = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
            s.Name = name;
            return s;
        }
        var list = new SceneObject("list").AddComponent<SpriteReference>();
        Assert.Null(list.GetSprite("a"));
        var first = Make("a");
        // Two sprites are named "a", so the lookup has to return the earlier one in list order,
        // not the last match.
        list.m_spriteList = [Make("b"), first, Make("a")];
        Assert.Same(first, list.GetSprite("a"));
        Assert.Null(list.GetSprite("c"));
    }

    [Fact]
    public void The_box_collider_follows_the_rectangle_standing_on_its_bottom_edge()
    {
        var o = UiObject("box", new Vector2(120, 60), Vector2.Zero);
        var box = o.AddComponent<BoxCollider>();
        o.AddComponent<AutoResizeBoxCollider>();
        Rt.Step();
        // The centre's y is half the height, 60 / 2 = 30, which puts the box's lower face at y =
        // 0.
        Assert.Equal((new Vector3(0, 30, 0), new Vector3(120, 60, 0)), (box.Center, box.Size));
        ((RectTransform)o.Transform).SizeDelta = new Vector2(50, 10);
        // The collider is brought up to date during a frame, so a new size needs a step before it
        // can be read.
        Rt.Step();
        Assert.Equal((new Vector3(0, 5, 0), new Vector3(50, 10, 0)), (box.Center, box.Size));
    }
}
