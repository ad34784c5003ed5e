namespace JavaSide.Android;

/// <summary>
/// android.os.Build$VERSION_CODES as a system of a given level has it: a constant exists only from its own
/// level on, so reading "R" on an older system fails as a missing field does in Java.
/// </summary>
public static class BuildVersionCodes
{
    public const string JavaName = "android.os.Build$VERSION_CODES";

    /// <summary>The class that plays the constants of a system at <paramref name="sdkInt"/>.</summary>
    internal static Type ForLevel(int sdkInt) => sdkInt switch
    {
        >= 30 => typeof(FromR),
        >= 24 => typeof(FromN),
        >= 23 => typeof(FromM),
        _ => typeof(BeforeM),
    };

    public static class BeforeM
    {
    }

    public static class FromM
    {
        public const int M = 23;
    }

    public static class FromN
    {
        public const int M = 23;
        public const int N = 24;
    }

    public static class FromR
    {
        public const int M = 23;
        public const int N = 24;
        public const int R = 30;
    }
}
