/*
 * Simulates a bitmap as a positive size plus a recycled flag, with no pixel data. Compressing
 * writes the size into a short ASCII header, and Decode rebuilds a bitmap from that header, so the
 * two must agree on its layout. Recycling blocks scaling and compressing, but the size getters
 * still answer.
 */
using System.Globalization;
using System.Text;
using JavaSide.Java;

namespace JavaSide.Android;

/// <summary>
/// android.graphics.Bitmap without pixels: a size, and a compressed form that is a visibly fake text header
/// ("FAKEBMP PNG 64x32 q100") which <see cref="BitmapFactory"/> decodes again.
/// </summary>
public sealed class Bitmap
{
    public const string JavaName = "android.graphics.Bitmap";

    private const string Magic = "FAKEBMP";
    private bool _recycled;

    public Bitmap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    private int Width { get; }

    private int Height { get; }

    // ---- Java methods

    public int getWidth() => Width;

    public int getHeight() => Height;

    public int getByteCount() => Width * Height * 4;

    /// <summary>
    /// The result is a new bitmap even at an unchanged size, and the constructor rejects sizes
    /// below 1; filter has no effect, as there are no pixels to smooth.
    /// </summary>
    public static Bitmap createScaledBitmap(Bitmap src, int dstWidth, int dstHeight, bool filter)
    {
        ArgumentNullException.ThrowIfNull(src);
        src.ThrowIfRecycled();
        return new Bitmap(dstWidth, dstHeight);
    }

    public bool compress(CompressFormat format, int quality, OutputStream stream)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(stream);
        ThrowIfRecycled();
        if (quality is < 0 or > 100) throw new Engine.Java.JavaException("java.lang.IllegalArgumentException", "quality must be 0..100");
        // The format name must hold no space, or Decode would count more than four parts and
        // return null.
        stream.write(Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Magic} {format.Name} {Width}x{Height} q{quality}")));
        return true;
    }

    public void recycle() => _recycled = true;

    // ---- the fake compressed form

    internal static Bitmap? Decode(ReadOnlySpan<byte> data)
    {
        var parts = Encoding.ASCII.GetString(data).Split(' ');
        // Only the marker and size are checked; the format and quality parts may hold any text.
        if (parts.Length != 4 || parts[0] != Magic) return null;
        var size = parts[2].Split('x');
        // Digits alone pass, so "64x32" gives 64 by 32, while "+64x32" or "0x32" gives null rather
        // than an exception from the constructor.
        return size.Length == 2
            && int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w > 0
            && int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h > 0
            ? new Bitmap(w, h)
            : null;
    }

    private void ThrowIfRecycled()
    {
        if (_recycled) throw new Engine.Java.JavaException("java.lang.IllegalStateException", "Can't call on a recycled bitmap");
    }
}
