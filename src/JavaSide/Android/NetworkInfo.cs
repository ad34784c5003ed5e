/*
 * Carries the type number given at construction and returns it unchanged.
 */
namespace JavaSide.Android;

/// <summary>android.net.NetworkInfo.</summary>
public sealed class NetworkInfo(int type)
{
    public const string JavaName = "android.net.NetworkInfo";

    public int getType() => type;
}
