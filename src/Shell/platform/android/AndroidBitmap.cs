/*
 * Wraps a Java bitmap, with scaling, compressing and recycling forwarded to Java. The constructor
 * copies the size facts over at once, while the static side holds the class reference and the
 * compress formats until the next engine start. A bitmap usually comes from AndroidBitmapfactory
 * or createScaledBitmap, and compress writes it into an AndroidOutputStream.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.graphics.Bitmap: the size facts are read when the wrapper is made.</summary>
public sealed partial class AndroidBitmap
{
    internal const string ClassName = "android.graphics.Bitmap";

    private static JavaClass? jclass_;
    private static bool s_lookedUp;
    private static ICompressFormat? _CompressFormat;

    static AndroidBitmap()
    {
        Runtime.Started += static () =>
        {
            jclass_ = null;
            // Must be cleared along with jclass_; otherwise the getter would skip the lookup and
            // return null for the whole new run.
            s_lookedUp = false;
            _CompressFormat = null;
        };
    }

    public AndroidBitmap(JavaObject jobject)
    {
        ArgumentNullException.ThrowIfNull(jobject);
        Jobject = jobject;
        // Three Java calls per wrapper, made once; the numbers stay as read here, even after
        // recycle.
        Width = jobject.Call<int>("getWidth");
        Height = jobject.Call<int>("getHeight");
        ByteCount = jobject.Call<int>("getByteCount");
    }

    public JavaObject Jobject { get; }

    public int Width { get; }

    public int Height { get; }

    public int ByteCount { get; }

    /// <summary>The class reference; the first lookup is guarded, a failure logged and the reference left null.</summary>
    internal static JavaClass? Jclass
    {
        get
        {
            if (!s_lookedUp)
            {
                // Set before the attempt, so a failed lookup is logged once and not repeated until
                // the next engine start.
                s_lookedUp = true;
                try
                {
                    jclass_ = new JavaClass(ClassName);
                }
                catch (Exception e)
                {
                    JavaCaught.Log(e);
                }
            }
            return jclass_;
        }
    }

    /// <summary>
    /// The one instance is kept so that the constants it has read are reused by later calls.
    /// </summary>
    public static ICompressFormat CompressFormat => _CompressFormat ??= new CompressFormatImpl();

    // ---- Java methods

    public static AndroidBitmap? createScaledBitmap(AndroidBitmap src, int width, int height, bool filter)
    {
        ArgumentNullException.ThrowIfNull(src);
        var jclass = Jclass ?? throw new InvalidOperationException("The bitmap class is not available.");
        // Android may return the source bitmap itself when the size is unchanged, so recycling the
        // result can also recycle src.
        return jclass.CallStatic<JavaObject>("createScaledBitmap", src.Jobject, width, height, filter) is { } scaled
            ? new AndroidBitmap(scaled)
            : null;
    }

    public bool compress(AndroidEnum.JEnum format, int quality, AndroidOutputStream stream)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(stream);
        // The stream wrapper stays open; the caller closes it after the bytes are written.
        return Jobject.Call<bool>("compress", format.Jobject, quality, stream.Jobject);
    }

    public void recycle() => Jobject.Call("recycle");
}
