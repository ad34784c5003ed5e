/*
 * Holds the BitmapFactory class reference that AndroidBitmapfactory calls through. The lookup runs
 * in the constructor, so after a failure the instance stays with a null Jclass, and only the next
 * engine start leads to another try.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>The class reference of android.graphics.BitmapFactory, looked up (guarded) when first used.</summary>
public sealed class AndroidBitmapfactoryPrivate
{
    private static AndroidBitmapfactoryPrivate? s_instance;

    static AndroidBitmapfactoryPrivate()
    {
        Runtime.Started += static () => s_instance = null;
    }

    private AndroidBitmapfactoryPrivate()
    {
        try
        {
            Jclass = new JavaClass("android.graphics.BitmapFactory");
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }

    public static AndroidBitmapfactoryPrivate Instance => s_instance ??= new AndroidBitmapfactoryPrivate();

    public JavaClass? Jclass { get; }
}
