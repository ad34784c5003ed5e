/*
 * Turns a slice of a byte array or a scenario drawable id into a Bitmap, leaving the work to
 * Bitmap.Decode and Resources.Drawable.
 */
using Engine.Java;

namespace JavaSide.Android;

/// <summary>android.graphics.BitmapFactory: decodes what <see cref="Bitmap.compress"/> wrote; other bytes give null.</summary>
public static class BitmapFactory
{
    public const string JavaName = "android.graphics.BitmapFactory";

    public static Bitmap? decodeByteArray(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Subtracting avoids the overflow that offset + length could cause: with 10 bytes, offset
        // 8 and length 3, 8 > 7 throws.
        if (offset < 0 || length < 0 || offset > data.Length - length)
            throw new JavaException("java.lang.ArrayIndexOutOfBoundsException", $"offset {offset}, length {length}, array {data.Length}");
        return Bitmap.Decode(data.AsSpan(offset, length));
    }

    public static Bitmap? decodeResource(Resources res, int id)
    {
        ArgumentNullException.ThrowIfNull(res);
        return res.Drawable(id);
    }
}
