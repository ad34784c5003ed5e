/*
 * Checks the pixel store of Texture2D: reading and writing single pixels, blocks and whole arrays,
 * decoding image bytes, and cutting sprites out of it. Row 0 is the bottom row throughout, and
 * pixel arrays run left to right and then upwards. Input that does not fit is refused with an
 * exception, except image bytes, which give false or null. The Revision number shows when the
 * pixels have changed as a whole, through Apply or LoadImage. Only the clone test needs a
 * RenderTestScene.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    // 2 x 2 PNG: top row red, green; bottom row blue, white at half alpha.
    private const string TwoByTwoPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    [Fact]
    public void A_new_texture_is_transparent_black_and_keeps_pixels_it_is_given()
    {
        var texture = new Texture2D(3, 2);

        Assert.All(texture.GetPixels(), c => Assert.Equal(Color.Clear, c));
        texture.SetPixel(2, 1, Color.Red);
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
        // Pixel (2, 1) of a texture 3 wide has index 1 * 3 + 2 = 5.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixels32()[5]);
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, -1, 5, 0, 1)]
    [InlineData(TextureWrapMode.Clamp, 7, -3, 3, 0)]
    [InlineData(TextureWrapMode.Repeat, -1, 5, 3, 1)]
    [InlineData(TextureWrapMode.Repeat, 9, -3, 1, 1)]
    public void Pixels_outside_the_texture_follow_the_wrap_mode(TextureWrapMode wrap, int x, int y, int expectedX, int expectedY)
    {
        var texture = new Texture2D(4, 2) { WrapMode = wrap };
        // Only the expected pixel is blue, so reading any other one fails. Clamp takes x = 7 to
        // the last column, 3, and Repeat takes x = 9 to 9 - 2 * 4 = 1. For negative values the C#
        // remainder is negative too: -3 % 2 is -1, which has to be moved up to 1.
        texture.SetPixel(expectedX, expectedY, Color.Blue);

        Assert.Equal(Color.Blue, texture.GetPixel(x, y));
    }

    [Fact]
    public void Blocks_read_and_write_over_an_integer_rectangle()
    {
        var texture = new Texture2D(4, 3);
        Color[] block = [Color.Red, Color.Green, Color.Blue, Color.White, Color.Black, Color.Magenta];

        // The block fills x 1..3 and y 1..2 from its bottom row up, so red lands at (1, 1) and
        // magenta, the last, at (3, 2).
        texture.SetPixels(1, 1, 3, 2, block);

        Assert.Equal(block, texture.GetPixels(1, 1, 3, 2));
        Assert.Equal([Color.Clear, Color.Red], texture.GetPixels(0, 1, 2, 1));
        Assert.Equal(Color.Magenta, texture.GetPixel(3, 2));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(3, 0, 2, 2)]
    [InlineData(0, 2, 1, 2)]
    [InlineData(0, 0, -1, 1)]
    public void Blocks_outside_the_texture_are_refused(int x, int y, int width, int height)
    {
        var texture = new Texture2D(4, 3);

        Assert.Throws<ArgumentException>(() => texture.GetPixels(x, y, width, height));
        // The array has the right length for its rectangle, so the rectangle is what gets refused.
        // Math.Max keeps the negative width from failing earlier, in the array allocation, with a
        // different exception.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(x, y, width, height, new Color[Math.Max(0, width * height)]));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, -2)]
    [InlineData(Texture.MaxSize + 1, 1)]
    public void Sizes_outside_one_to_the_maximum_are_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, 0));
    }

    [Fact]
    public void Arrays_of_the_wrong_length_are_refused()
    {
        var texture = new Texture2D(2, 2);

        // The length must be exactly 2 * 2 = 4: three is too few, and five is refused too instead
        // of being cut short.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[5]));
    }

    [Fact]
    public void Rgb_textures_read_opaque_alpha()
    {
        var texture = new Texture2D(1, 1, TextureFormat.RGB24, mipChain: false);
        // Without an alpha channel a new texture reads as opaque black, not as the clear colour
        // other textures start with.
        Assert.Equal(Color.Black, texture.GetPixel(0, 0));

        // The alpha of 0.2 is dropped on writing and reads back as 1.
        texture.SetPixel(0, 0, new Color(1f, 0f, 0f, 0.2f));

        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
    }

    [Fact]
    public void Png_bytes_load_with_row_zero_at_the_bottom()
    {
        // The texture starts at 1 x 1, so loading has to replace its size as well as its pixels.
        var texture = new Texture2D(1, 1);
        int revision = texture.Revision;

        Assert.True(texture.LoadImage(Convert.FromBase64String(TwoByTwoPng)));

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(
            [new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128), new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255)],
            texture.GetPixels32());
        // LoadImage moves the revision on by itself, with no call to Apply.
        Assert.NotEqual(revision, texture.Revision);
    }

    [Theory]
    [InlineData("")]
    [InlineData("bm90IGFuIGltYWdl")]
    [InlineData("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYA")]
    // A valid PNG 20000 pixels wide: larger than any texture may be.
    [InlineData("iVBORw0KGgoAAAANSUhEUgAATiAAAAABCAYAAAA7tJ6OAAAAZElEQVR42u3BgQAAAADDoPlTX+AIVQEAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAwDE4kAABnB+lJAAAAABJRU5ErkJggg==")]
    public void Bytes_that_are_not_an_image_leave_the_texture_as_it_was(string base64)
    {
        var texture = new Texture2D(3, 1);
        texture.SetPixel(1, 0, Color.Green);

        // Nothing may be resized or overwritten until the bytes have been decoded and the size
        // accepted, because the old size and the green pixel must survive a failure.
        Assert.False(texture.LoadImage(Convert.FromBase64String(base64)));

        Assert.Equal((3, 1), (texture.Width, texture.Height));
        Assert.Equal(Color.Green, texture.GetPixel(1, 0));
        Assert.Null(Texture2D.FromImage(Convert.FromBase64String(base64)));
    }

    [Fact]
    public void Apply_marks_the_pixels_for_upload()
    {
        var texture = new Texture2D(2, 2);
        int revision = texture.Revision;

        texture.SetPixel(0, 0, Color.White);
        // SetPixel alone does not count as a change to upload, so many pixels can be set for the
        // price of one Apply.
        Assert.Equal(revision, texture.Revision);
        texture.Apply();

        Assert.Equal(revision + 1, texture.Revision);
    }

    [Fact]
    public void Sprites_must_lie_inside_their_texture()
    {
        var texture = new Texture2D(8, 8);

        Sprite sprite = Sprite.Create(texture, new Rect(2, 2, 4, 2), new System.Numerics.Vector2(0.5f, 0.5f), 2f);

        // The size in units is the rectangle divided by pixels per unit: 4 / 2 by 2 / 2.
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), sprite.Size);
        // 6 + 4 = 10 runs past the width of 8.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(6, 0, 4, 4), default));
        // Zero pixels per unit would make the size a division by zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 4, 4), default, 0f));
    }

    [Fact]
    public void A_cloned_texture_has_its_own_pixels_and_no_gpu_copy()
    {
        using var scene = new RenderTestScene();
        var original = new Texture2D(2, 1);
        original.SetPixel(0, 0, Color.Red);
        // Any object will do as the handle, since the test only checks who holds it. A clone that
        // shared it could release the original's GPU copy when destroyed.
        original.BackendHandle = new object();

        Texture2D clone = EngineObject.Instantiate(original);
        clone.SetPixel(0, 0, Color.Blue);
        EngineObject.DestroyImmediate(clone);

        Assert.Equal(Color.Red, original.GetPixel(0, 0));
        Assert.NotNull(original.BackendHandle);
        Assert.Null(clone.BackendHandle);
    }
}
