/*
 * Supplies the PNG and JPEG constants that AndroidBitmap.compress takes as its format. Each is
 * read from Java on first request and then comes from the dictionary that AndroidEnum keeps in the
 * instance.
 */
namespace Shell.Platform.Android;

public sealed partial class AndroidBitmap
{
    /// <summary>The formats a bitmap compresses to.</summary>
    public interface ICompressFormat
    {
        AndroidEnum.JEnum? PNG { get; }

        AndroidEnum.JEnum? JPEG { get; }
    }

    /// <summary>android.graphics.Bitmap$CompressFormat through the enum cache.</summary>
    public sealed class CompressFormatImpl() : AndroidEnum("android.graphics.Bitmap$CompressFormat"), ICompressFormat
    {
        public AndroidEnum.JEnum? PNG => GetEnum("PNG");

        public AndroidEnum.JEnum? JPEG => GetEnum("JPEG");
    }
}
