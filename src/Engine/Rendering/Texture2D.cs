using StbImageSharp;

namespace Engine;

/// <summary>
/// A CPU-readable image. Pixels live on the CPU (row 0 is the bottom row); <see cref="Apply"/>
/// tells the backend to upload them before the next draw. Works the same with no window.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    /// <summary>Creates a texture of transparent black RGBA pixels.</summary>
    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32, mipChain: false)
    {
    }

    /// <summary>Creates a texture; mip chains are not kept, the flag is accepted for callers that pass it.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
        : base(width, height)
    {
        Format = format;
        Name = "";
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24)
            Array.Fill(_pixels, new Color32(0, 0, 0, 255));
    }

    // Querying

    /// <summary>Pixel layout.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>Pixels as the backend uploads them: rows bottom to top.</summary>
    internal ReadOnlySpan<Color32> RawPixels => _pixels;

    // Reading pixels

    /// <summary>The pixel at (x, y), with out-of-range coordinates clamped or repeated by <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Every pixel, rows bottom to top.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>The pixels of a block that lies inside the texture, rows bottom to top.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
        {
            int source = (y + row) * Width + x;
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = _pixels[source + col];
        }
        return result;
    }

    /// <summary>Every pixel as bytes, rows bottom to top.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    // Writing pixels (call Apply to show them)

    /// <summary>Sets the pixel at (x, y), with coordinates wrapped like <see cref="GetPixel"/>.</summary>
    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = Store(color);

    /// <summary>Sets every pixel from an array of Width × Height colours.</summary>
    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Sets the pixels of a block that lies inside the texture from an array of blockWidth × blockHeight colours.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckBlock(x, y, blockWidth, blockHeight);
        CheckLength(colors.Length, blockWidth * blockHeight);
        for (int row = 0; row < blockHeight; row++)
        {
            int target = (y + row) * Width + x;
            for (int col = 0; col < blockWidth; col++)
                _pixels[target + col] = Store(colors[row * blockWidth + col]);
        }
    }

    /// <summary>Sets every pixel from an array of Width × Height byte colours.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckLength(colors.Length, _pixels.Length);
        // Byte colours are stored as they are (a video picture is millions of them); only RGB24 drops alpha.
        colors.AsSpan().CopyTo(_pixels);
        if (Format != TextureFormat.RGB24) return;
        for (int i = 0; i < _pixels.Length; i++) _pixels[i].A = 255;
    }

    /// <summary>Marks the pixels for upload before the next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Revision++;

    // Loading

    /// <summary>
    /// Replaces size and pixels with a decoded PNG (or JPEG) image and applies them.
    /// Gives false and leaves the texture as it was when the bytes are not an image or either
    /// side exceeds <see cref="MaxSize"/>.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { Width: > 0 and <= MaxSize, Height: > 0 and <= MaxSize })
                return false;
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            // The decoder reports every bad input with a plain Exception.
            return false;
        }
        if (image.Width <= 0 || image.Height <= 0)
            return false;

        var pixels = new Color32[image.Width * image.Height];
        byte[] source = image.Data;
        for (int row = 0; row < image.Height; row++)
        {
            // Decoded images run top to bottom; ours run bottom to top.
            int from = (image.Height - 1 - row) * image.Width * 4;
            int to = row * image.Width;
            for (int col = 0; col < image.Width; col++, from += 4)
                pixels[to + col] = new Color32(source[from], source[from + 1], source[from + 2], source[from + 3]);
        }
        Width = image.Width;
        Height = image.Height;
        Format = TextureFormat.RGBA32;
        _pixels = pixels;
        Apply();
        return true;
    }

    /// <summary>Makes a texture from PNG (or JPEG) bytes; null when the bytes are not an image.</summary>
    public static Texture2D? FromImage(byte[] data)
    {
        var texture = new Texture2D(1, 1);
        return texture.LoadImage(data) ? texture : null;
    }

    private protected override EngineObject CloneObject(Transform? parent)
    {
        var copy = (Texture2D)base.CloneObject(parent);
        copy._pixels = (Color32[])_pixels.Clone();
        return copy;
    }

    private Color32 Store(Color color)
    {
        Color32 value = color;
        if (Format == TextureFormat.RGB24)
            value.A = 255;
        return value;
    }

    private int Index(int x, int y) => Wrap(y, Height) * Width + Wrap(x, Width);

    private int Wrap(int value, int size) => WrapMode == TextureWrapMode.Clamp
        ? Math.Clamp(value, 0, size - 1)
        : ((value % size) + size) % size;

    private void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0
            || (long)x + blockWidth > Width || (long)y + blockHeight > Height)
            throw new ArgumentException(
                $"Block ({x}, {y}, {blockWidth}, {blockHeight}) lies outside the {Width}x{Height} texture.");
    }

    private static void CheckLength(int actual, int expected)
    {
        if (actual != expected)
            throw new ArgumentException($"Expected {expected} colours, got {actual}.");
    }
}
