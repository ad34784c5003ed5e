/*
 * Offers two shared instances behind a private constructor, so formats can be told apart by
 * reference as Java enum constants are.
 */
namespace JavaSide.Android;

/// <summary>android.graphics.Bitmap$CompressFormat: the enum constants PNG and JPEG.</summary>
public sealed class CompressFormat
{
    public const string JavaName = "android.graphics.Bitmap$CompressFormat";

    public static readonly CompressFormat PNG = new("PNG");
    public static readonly CompressFormat JPEG = new("JPEG");

    private CompressFormat(string name) => Name = name;

    internal string Name { get; }

    public string name() => Name;
}
