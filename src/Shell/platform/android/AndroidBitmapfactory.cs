/*
 * Decodes Java bitmaps from a byte range or an app resource and wraps them as AndroidBitmap. Both
 * ways take the class from Factory, which throws when its lookup failed, so a null result means
 * that Java decoded nothing.
 */
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.graphics.BitmapFactory: bitmaps from bytes and from the app's resources; null where Java gives none.</summary>
public static class AndroidBitmapfactory
{
    public static AndroidBitmap? decodeByteArray(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Factory.CallStatic<JavaObject>("decodeByteArray", data, offset, length) is { } bitmap ? new AndroidBitmap(bitmap) : null;
    }

    public static AndroidBitmap? decodeResource(int id)
    {
        var activity = JavaRef.Require(AndroidActivity.Instance.Activity, nameof(AndroidActivity));
        // Only the Resources reference is released on return; the decoded bitmap has its own.
        using var resources = activity.Call<JavaObject>("getResources");
        return Factory.CallStatic<JavaObject>("decodeResource", resources, id) is { } bitmap ? new AndroidBitmap(bitmap) : null;
    }

    private static JavaClass Factory =>
        AndroidBitmapfactoryPrivate.Instance.Jclass ?? throw new InvalidOperationException("The bitmap factory class is not available.");
}
