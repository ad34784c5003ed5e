/*
 * Looks drawables up by id in the current device's settings.
 */
namespace JavaSide.Android;

/// <summary>android.content.res.Resources: the drawables of the scenario.</summary>
public sealed class Resources
{
    public const string JavaName = "android.content.res.Resources";

    /// <summary>
    /// Each hit makes a new Bitmap from the listed width and height; an unknown id gives null.
    /// </summary>
    internal Bitmap? Drawable(int id) =>
        AndroidSystem.Device.Drawables.TryGetValue(id, out var size) ? new Bitmap(size.Width, size.Height) : null;
}
