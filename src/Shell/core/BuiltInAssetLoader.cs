namespace Shell.Core;

/// <summary>
/// Loads typed data assets from the engine's built-in resources by name ("config", "des"); null when the
/// resource is missing or of another type.
/// </summary>
internal static class BuiltInAssetLoader
{
    /// <summary>Replaceable source (tests); by default the engine's built-in resources.</summary>
    internal static Func<string, Type, object?> Source { get; set; } = static (_, _) => null;

    public static T? Load<T>(string name) where T : class => Source(name, typeof(T)) as T;
}
