namespace JavaSide.Android;

/// <summary>android.content.ContentResolver: only passed on to the secure settings.</summary>
public sealed class ContentResolver
{
    public const string JavaName = "android.content.ContentResolver";
}
