using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.content.Intent: a put that would store the text already stored under the name does not reach Java.</summary>
public sealed class AndroidContentIntent(JavaObject? jobject)
{
    private readonly Dictionary<string, object?> extras_ = new(StringComparer.Ordinal);

    public JavaObject? Jobject { get; set; } = jobject;

    public AndroidContentIntent putExtra(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (extras_.TryGetValue(name, out var stored) && stored is string text && string.Equals(text, value, StringComparison.Ordinal))
            return this;
        extras_[name] = value;
        JavaRef.Require(Jobject, nameof(AndroidContentIntent)).Call<JavaObject>("putExtra", name, value);
        return this;
    }
}
