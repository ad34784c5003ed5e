using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.content.ContentResolver, passed on to the secure settings.</summary>
public sealed class AndroidContentContentResolver(JavaObject? jobject)
{
    public JavaObject? Jobject { get; set; } = jobject;
}
